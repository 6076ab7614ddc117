namespace Lastdrop.Game;

/// <summary>
/// Zombieland's day: the three colour strips of its <see cref="DayNightCycle"/> and the cycle
/// itself. With the sun turning, 0 is dawn, 0.25 noon, 0.5 dusk and 0.75 midnight. Noon is the
/// level's own look; the night stays blue and light enough to see the ground, the houses and the
/// zone by (the sun is below the ground then, so the ambient light carries it).
/// </summary>
public static class DayNightLook
{
    /// <summary>A whole day in seconds: a full match sees morning, dusk and night.</summary>
    public const float DayLength = 720f;
    /// <summary>Early morning, just after the sun is up.</summary>
    public const float StartTime = 0.06f;
    /// <summary>One step every two seconds; the colours ease between steps.</summary>
    public const float Steps = 360f;
    const int Width = 64;

    public static readonly Color NoonFog = Palette.Fog;
    /// <summary>
    /// Brighter than the level's fixed look: the sun stands overhead at noon and lights no wall,
    /// so the ambient light alone keeps the walls from looking darker than by night.
    /// </summary>
    static readonly Color NoonAmbient = new(0.50f, 0.53f, 0.57f);

    // (time, sky tint and fog, sun, ambient)
    static readonly (float t, Color sky, Color sun, Color ambient)[] Keys =
    [
        (0.00f, new(0.82f, 0.62f, 0.55f), new(1.00f, 0.62f, 0.42f), new(0.36f, 0.34f, 0.40f)),
        (0.10f, new(0.76f, 0.78f, 0.80f), new(1.00f, 0.88f, 0.74f), new(0.42f, 0.44f, 0.48f)),
        (0.25f, NoonFog, Palette.Sun, NoonAmbient),
        (0.40f, new(0.72f, 0.74f, 0.76f), new(1.00f, 0.90f, 0.76f), new(0.44f, 0.46f, 0.49f)),
        (0.50f, new(0.74f, 0.50f, 0.42f), new(1.00f, 0.52f, 0.32f), new(0.34f, 0.31f, 0.38f)),
        (0.58f, new(0.28f, 0.28f, 0.42f), new(0.40f, 0.40f, 0.60f), new(0.30f, 0.32f, 0.44f)),
        (0.75f, new(0.10f, 0.13f, 0.22f), new(0.30f, 0.36f, 0.55f), new(0.26f, 0.30f, 0.44f)),
        (0.92f, new(0.26f, 0.26f, 0.38f), new(0.45f, 0.42f, 0.55f), new(0.30f, 0.31f, 0.42f)),
        (1.00f, new(0.82f, 0.62f, 0.55f), new(1.00f, 0.62f, 0.42f), new(0.36f, 0.34f, 0.40f)),
    ];

    /// <summary>Adds the cycle to the scene being built, driving <paramref name="sun"/>, and sets the sky's base colours so the noon tint gives the level's own sky.</summary>
    public static DayNightCycle Add(Light sun, RenderSettings look)
    {
        look.skyColorTop = Divide(Palette.SkyTop, NoonFog);
        look.skyColorHorizon = Divide(Palette.SkyHorizon, NoonFog);
        var cycle = new GameObject("DayNightCycle").AddComponent<DayNightCycle>();
        cycle.DirectionLight = sun;
        cycle.SkyColors = Strip("sky strip", k => k.sky);
        cycle.LightColor = Strip("sun strip", k => k.sun);
        cycle.AmbientColor = Strip("ambient strip", k => k.ambient);
        cycle.TimePerDay = DayLength;
        cycle.MaxFade = Steps;
        cycle.Timer = StartTime;
        cycle.FadeOnTime = true;
        cycle.LightRotation = true;
        return cycle;
    }

    /// <summary>A strip one pixel high, the keys blended smoothly across its width.</summary>
    static Texture2D Strip(string name, Func<(float t, Color sky, Color sun, Color ambient), Color> pick)
    {
        var strip = new Texture2D(Width, 1) { name = name, repeat = true, filterMode = FilterMode.Bilinear };
        for (int x = 0; x < Width; x++)
        {
            // Pixel centres, so a read at u lands where the keys say.
            float u = (x + 0.5f) / Width;
            int k = 0;
            while (k + 2 < Keys.Length && Keys[k + 1].t <= u) k++;
            float t = Mathf.SmoothStep(0f, 1f, Mathf.InverseLerp(Keys[k].t, Keys[k + 1].t, u));
            strip.SetPixel(x, 0, Color.Lerp(pick(Keys[k]), pick(Keys[k + 1]), t));
        }
        strip.Apply();
        return strip;
    }

    static Color Divide(Color c, Color by) => new(c.r / MathF.Max(by.r, 1e-3f), c.g / MathF.Max(by.g, 1e-3f), c.b / MathF.Max(by.b, 1e-3f), c.a);
}
