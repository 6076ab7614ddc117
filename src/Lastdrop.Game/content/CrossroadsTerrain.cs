namespace Lastdrop.Game;

/// <summary>
/// The ground of "crossroads": a shallow valley 256 m across, a ridge round its edge, and a
/// flattened plot where the hamlet stands at the meeting of two roads, with a smaller one for
/// the mill. Deterministic: every peer builds the same.
/// </summary>
public static class CrossroadsTerrain
{
    /// <summary>Side of the square map in metres; the map is centred on the origin.</summary>
    public const float Size = 256f;
    public const float MaxHeight = 60f;
    public const int Resolution = 129;
    public static readonly Vector3 Origin = new(-Size / 2, 0, -Size / 2);

    /// <summary>Flat plots: centre, radius of the flat part, width of the blend to the slopes.</summary>
    public static readonly (Vector2 centre, float radius, float blend)[] Plots =
    {
        (new Vector2(0, 0), 34f, 22f),      // the hamlet
        (new Vector2(-62, 58), 14f, 16f),   // the mill
    };

    /// <summary>Slopes before the plots are cut in: low swells in the valley, steeper towards the rim.</summary>
    public static float BaseHeight(float x, float z)
    {
        float n = Noise.Perlin(x * 0.018f + 7.1f, z * 0.018f - 2.3f) * 0.7f + Noise.Perlin(x * 0.045f - 1.9f, z * 0.045f + 4.4f) * 0.3f;
        float h = 2f + 16f * Mathf.Clamp01(n * 1.3f - 0.25f);
        float edge = MathF.Max(MathF.Abs(x), MathF.Abs(z)) / (Size / 2);
        h += Mathf.SmoothStep(0f, 1f, Mathf.InverseLerp(0.7f, 1f, edge)) * 30f;
        return h;
    }

    /// <summary>Ground height at a world (x, z).</summary>
    public static float HeightAt(float x, float z) => LevelKit.Flattened(x, z, BaseHeight, Plots);

    public static TerrainData Build() => LevelKit.Ground(Resolution, Size, MaxHeight, Origin, HeightAt, GroundColor);

    /// <summary>Green valley floor, dry grass up the rim, dirt where it is steep and along the roads.</summary>
    static Color GroundColor(TerrainData data, int x, int z)
    {
        var (h, slope, wx, wz) = LevelKit.Sample(data, x, z, Origin);
        Color c = LevelKit.Hillside(h, slope, Noise.Perlin(wx * 0.04f + 3f, wz * 0.04f + 8f), 10f, 40f);
        // The roads beyond the hamlet's asphalt are dirt tracks.
        float road = MathF.Min(MathF.Abs(wx), MathF.Abs(wz));
        c = Color.Lerp(c, Palette.Dirt, (1f - Mathf.InverseLerp(2.5f, 4.5f, road)) * 0.7f);
        float shade = 0.94f + Noise.Perlin(wx * 0.2f, wz * 0.2f) * 0.12f;
        return new Color(c.r * shade, c.g * shade, c.b * shade);
    }

    /// <summary>True where nothing should be scattered: a plot, a road or too close to the map's edge.</summary>
    public static bool IsReserved(float x, float z, float margin = 0f)
    {
        if (MathF.Max(MathF.Abs(x), MathF.Abs(z)) > Size / 2 - 8f) return true;
        if (MathF.Min(MathF.Abs(x), MathF.Abs(z)) < 5f + margin) return true;
        foreach (var (centre, radius, _) in Plots)
            if (Vector2.Distance(new Vector2(x, z), centre) < radius + margin) return true;
        return false;
    }
}
