namespace Lastdrop.Game;

/// <summary>
/// The ground of "zombieland": rolling hills, a mountain rim at the edge of the map, and
/// flattened plots where the town and the farms stand. Deterministic: every peer builds the same.
/// </summary>
public static class ZombielandTerrain
{
    /// <summary>Side of the square map in metres; the map is centred on the origin.</summary>
    public const float Size = 512f;
    public const float MaxHeight = 90f;
    public const int Resolution = 257;
    public static readonly Vector3 Origin = new(-Size / 2, 0, -Size / 2);

    /// <summary>Flat plots: centre, radius of the flat part, width of the blend to the hills.</summary>
    public static readonly (Vector2 centre, float radius, float blend)[] Plots =
    {
        (new Vector2(0, 0), 55f, 40f),        // the town
        (new Vector2(-150, 110), 28f, 30f),   // the farm
        (new Vector2(140, -120), 24f, 30f),   // the depot
        (new Vector2(120, 140), 18f, 25f),    // the cabin
    };

    static float Fbm(float x, float z)
    {
        float sum = 0, amp = 0.55f, freq = 1f, norm = 0;
        for (int o = 0; o < 4; o++)
        {
            sum += amp * Noise.Perlin(x * freq + 17.3f * o, z * freq - 9.1f * o);
            norm += amp;
            amp *= 0.5f;
            freq *= 2.03f;
        }
        return sum / norm;
    }

    /// <summary>Hills before the plots are cut in.</summary>
    public static float BaseHeight(float x, float z)
    {
        float n = Fbm(x * 0.0065f + 3.7f, z * 0.0065f + 1.3f);
        float h = 3f + 42f * MathF.Pow(Mathf.Clamp01(n * 1.35f - 0.2f), 1.5f);
        float edge = MathF.Max(MathF.Abs(x), MathF.Abs(z)) / (Size / 2);
        h += Mathf.SmoothStep(0f, 1f, Mathf.InverseLerp(0.72f, 1f, edge)) * 38f;
        return h;
    }

    /// <summary>Ground height at a world (x, z).</summary>
    public static float HeightAt(float x, float z) => LevelKit.Flattened(x, z, BaseHeight, Plots);

    public static TerrainData Build() => LevelKit.Ground(Resolution, Size, MaxHeight, Origin, HeightAt, GroundColor);

    /// <summary>Grass in the valleys, drier grass up the hills, dirt and rock where it is steep.</summary>
    static Color GroundColor(TerrainData data, int x, int z)
    {
        var (h, slope, wx, wz) = LevelKit.Sample(data, x, z, Origin);
        Color c = LevelKit.Hillside(h, slope, Noise.Perlin(wx * 0.03f + 5f, wz * 0.03f + 9f), 18f, 55f);
        // Town and farm plots are worn to dirt in their middle.
        foreach (var (centre, radius, _) in Plots)
        {
            float d = Vector2.Distance(new Vector2(wx, wz), centre);
            c = Color.Lerp(c, Palette.Dirt, (1f - Mathf.InverseLerp(radius * 0.5f, radius, d)) * 0.35f);
        }
        float shade = 0.94f + Noise.Perlin(wx * 0.2f, wz * 0.2f) * 0.12f;
        return new Color(c.r * shade, c.g * shade, c.b * shade);
    }

    /// <summary>True where nothing should be scattered: inside a plot or too close to the map's edge.</summary>
    public static bool IsReserved(float x, float z, float margin = 0f)
    {
        if (MathF.Max(MathF.Abs(x), MathF.Abs(z)) > Size / 2 - 12f) return true;
        foreach (var (centre, radius, _) in Plots)
            if (Vector2.Distance(new Vector2(x, z), centre) < radius + margin) return true;
        return false;
    }
}
