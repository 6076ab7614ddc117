namespace Lastdrop.Bench;

/// <summary>
/// The rays the ground benchmarks cast over a square of terrain: seven in ten straight down from
/// above the hills, the rest slanting gently from just above them, as pellets and camera rays do.
/// </summary>
public static class RaySet
{
    public static (Vector3[] origins, Vector3[] directions, float[] lengths) OverGround(Random rng, int count, float min, float span, float above, float low)
    {
        var origins = new Vector3[count];
        var directions = new Vector3[count];
        var lengths = new float[count];
        for (int i = 0; i < count; i++)
        {
            float x = min + (float)rng.NextDouble() * span, z = min + (float)rng.NextDouble() * span;
            if (i % 10 < 7)
            {
                origins[i] = new Vector3(x, above, z);
                directions[i] = -Vector3.UnitY;
                lengths[i] = 1000f;
            }
            else
            {
                float a = (float)rng.NextDouble() * MathF.Tau;
                origins[i] = new Vector3(x, low, z);
                directions[i] = Vector3.Normalize(new Vector3(MathF.Cos(a), -0.15f, MathF.Sin(a)));
                lengths[i] = 100f;
            }
        }
        return (origins, directions, lengths);
    }
}
