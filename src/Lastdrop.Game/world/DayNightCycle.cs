namespace Lastdrop.Game;

/// <summary>
/// The time of day of a game scene: moves <see cref="Timer"/> from 0 to 1 over
/// <see cref="TimePerDay"/> seconds and, from it, colours the sky and the fog, the ambient light
/// and the sun from three colour strips (and turns the sun with <see cref="LightRotation"/>).
/// Local to each peer: nothing of it is networked or saved.
/// </summary>
public sealed class DayNightCycle : Behaviour
{
    public Light? DirectionLight;
    /// <summary>Sky tint and fog colour; read along the bottom row at <see cref="Timer"/>.</summary>
    public Texture2D? SkyColors;
    public Texture2D? LightColor;
    public Texture2D? AmbientColor;
    /// <summary>Seconds for one whole cycle.</summary>
    public float TimePerDay = 2f;
    /// <summary>Cycle position; 0 and 1 are the two ends of each strip.</summary>
    public float Timer;
    [NonSerialized] public float timeTemp;
    [NonSerialized] public float fade;
    /// <summary>Steps in one cycle (stepped mode).</summary>
    public float MaxFade = 20f;
    /// <summary>True: the cycle moves in steps that the colours ease towards; false: it moves every frame.</summary>
    public bool FadeOnTime = true;
    /// <summary>Stops the clock; the colours (and the angle) are still applied every frame.</summary>
    public bool Freeze;
    public bool LightRotation;

    protected override void Start()
    {
        timeTemp = Time.time;
        fade = Timer;
    }

    /// <summary>Puts the cycle at <paramref name="timer"/> at once, without easing there.</summary>
    public void SetTime(float timer)
    {
        Timer = fade = Mathf.Clamp01(timer);
        Apply();
    }

    protected override void Update()
    {
        if (!Freeze) Advance(Time.time, Time.deltaTime);
        Apply();
    }

    void Advance(float now, float dt)
    {
        if (FadeOnTime)
        {
            if (now >= timeTemp + TimePerDay / MaxFade)
            {
                timeTemp = now;
                fade += 1f / MaxFade;
            }
            if (fade > 1f)
            {
                Timer = 0f;
                fade = 0f;
            }
            else Timer += (fade - Timer) / 10f;
        }
        else if (Timer <= 1f) Timer += dt / TimePerDay;
        else Timer = 0f;
    }

    void Apply()
    {
        RenderSettings look = world.RenderSettings;
        if (LightRotation && DirectionLight != null)
            DirectionLight.transform.rotation = Quaternion.Euler(Timer * 360f, 0f, 0f);
        if (SkyColors != null)
        {
            Color sky = Sample(SkyColors, Timer);
            look.skyTint = sky;
            look.fogColor = sky;
        }
        if (AmbientColor != null) look.ambientLight = Sample(AmbientColor, Timer);
        if (LightColor != null && DirectionLight != null) DirectionLight.color = Sample(LightColor, Timer);
    }

    /// <summary>
    /// The strip's colour at horizontal position <paramref name="u"/> (0..1) on its bottom row,
    /// filtered between the two nearest pixels as a bilinear texture read is (clamped at the
    /// ends, or wrapped round for a repeating strip).
    /// </summary>
    public static Color Sample(Texture2D strip, float u)
    {
        if (!float.IsFinite(u)) u = 0f;
        int w = strip.width;
        float x = u * w - 0.5f;
        int x0 = (int)MathF.Floor(x);
        float t = x - x0;
        int x1 = x0 + 1;
        if (strip.repeat)
        {
            x0 = ((x0 % w) + w) % w;
            x1 = ((x1 % w) + w) % w;
        }
        if (strip.filterMode == FilterMode.Point) return strip.GetPixel(t < 0.5f ? x0 : x1, 0);
        // GetPixel clamps at the ends.
        return Color.Lerp(strip.GetPixel(x0, 0), strip.GetPixel(x1, 0), t);
    }
}
