/*
 * Draws all values from one seeded generator, so the same seed and the same order of calls repeat
 * the same results. The float Range feeds the vector and rotation draws; the sphere and circle
 * draws retry until a point fits, so one call can use a varying number of draws and shift those
 * that follow.
 */
namespace Lastdrop.Engine;

/// <summary>
/// Random numbers of one world. Whole-number draws exclude the upper bound, real-number
/// draws include both bounds.
/// </summary>
public sealed class GameRandom
{
    System.Random rng;

    public GameRandom(int seed) => rng = new System.Random(seed);

    public void InitState(int seed) => rng = new System.Random(seed);

    /// <summary>
    /// An empty or reversed range gives minInclusive without using a draw: Range(3, 3) is 3 and the
    /// sequence stays put.
    /// </summary>
    public int Range(int minInclusive, int maxExclusive)
        => maxExclusive <= minInclusive ? minInclusive : rng.Next(minInclusive, maxExclusive);

    public float Range(float min, float max)
    {
        if (max < min) (min, max) = (max, min);
        // NextDouble never reaches 1; scaling by the next value up makes max reachable.
        double u = rng.NextDouble() * (1.0 + 1e-7);
        // The scaled u can slightly exceed 1, so the cap keeps the result from passing max.
        return (float)Math.Min(max, min + (max - min) * u);
    }

    public float value => Range(0f, 1f);

    public Vector3 insideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                // Redrawing points in the cube's corners, about 48% of tries, keeps the density
                // even throughout the sphere.
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    public Vector3 onUnitSphere
    {
        get
        {
            while (true)
            {
                Vector3 v = insideUnitSphere;
                float l = v.Length();
                // A zero vector has no direction and would divide to NaN, so very short ones are
                // redrawn.
                if (l > 1e-3f) return v / l;
            }
        }
    }

    public Vector2 insideUnitCircle
    {
        get
        {
            while (true)
            {
                var v = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    public Quaternion rotation => Quaternion.Euler(Range(0f, 360f), Range(0f, 360f), Range(0f, 360f));
}
