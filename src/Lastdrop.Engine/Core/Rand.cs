/*
 * Forwards each draw to the current world's generator, or to one shared generator seeded from the
 * tick count when no world is current. The choice is made anew on every access.
 */
namespace Lastdrop.Engine;

/// <summary>The current world's random numbers, in the shape game code draws them.</summary>
public static class Rand
{
    static readonly GameRandom shared = new(Environment.TickCount);

    static GameRandom R => World.CurrentOrNull?.Random ?? shared;

    public static int Range(int minInclusive, int maxExclusive) => R.Range(minInclusive, maxExclusive);
    public static float Range(float min, float max) => R.Range(min, max);
    public static float value => R.value;
    public static Vector3 insideUnitSphere => R.insideUnitSphere;
    public static Vector3 onUnitSphere => R.onUnitSphere;
    public static Vector2 insideUnitCircle => R.insideUnitCircle;
    public static Quaternion rotation => R.rotation;
    /// <summary>
    /// Reseeds only the generator selected at this moment.
    /// </summary>
    public static void InitState(int seed) => R.InitState(seed);
}
