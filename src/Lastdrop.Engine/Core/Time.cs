/*
 * Forwards each clock read to the GameTime of World.Current, so the values follow whichever world
 * is being stepped on the calling thread.
 */
namespace Lastdrop.Engine;

/// <summary>The current world's clock, in the shape game code reads it.</summary>
public static class Time
{
    /// <summary>
    /// Looked up again on each access, so with no world current on this thread, reads and writes
    /// alike throw InvalidOperationException.
    /// </summary>
    static GameTime T => World.Current.Time;
    public static float time => T.time;
    public static float deltaTime => T.deltaTime;
    public static float unscaledTime => T.unscaledTime;
    public static float unscaledDeltaTime => T.unscaledDeltaTime;
    public static float fixedDeltaTime { get => T.fixedDeltaTime; set => T.fixedDeltaTime = value; }
    public static float fixedTime => T.fixedTime;
    public static float timeScale { get => T.timeScale; set => T.timeScale = value; }
    public static int frameCount => T.frameCount;
    public static float realtimeSinceStartup => T.realtimeSinceStartup;
    public static float timeSinceLevelLoad => T.timeSinceLevelLoad;
}
