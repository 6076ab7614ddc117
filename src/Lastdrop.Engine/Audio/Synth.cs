namespace Lastdrop.Engine;

/// <summary>
/// Small sounds made from code, so the game has audio without sound files. Every clip is
/// mono at <see cref="SampleRate"/> and the same arguments always give the same samples.
/// Make each clip once and keep it; they are assets.
/// </summary>
public static class Synth
{
    public const int SampleRate = 44100;

    /// <summary>A sine tone with short fades at both ends (no clicks).</summary>
    public static AudioClip Tone(float frequency, float seconds, float volume = 0.5f)
    {
        CheckSeconds(seconds);
        if (!float.IsFinite(frequency) || frequency <= 0f || frequency >= SampleRate / 2f)
            throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "A tone lies between 0 Hz and half the sample rate.");
        float[] s = new float[Frames(seconds)];
        double w = 2 * Math.PI * frequency / SampleRate;
        int fade = Math.Min(s.Length / 2, SampleRate / 200);
        for (int i = 0; i < s.Length; i++)
        {
            float env = fade == 0 ? 1f : MathF.Min(1f, MathF.Min(i, s.Length - 1 - i) / (float)fade);
            s[i] = (float)Math.Sin(w * i) * env * Math.Clamp(volume, 0f, 1f);
        }
        return Clip($"tone {frequency:0.#} Hz", s);
    }

    /// <summary>A burst of white noise that dies away over <paramref name="seconds"/>.</summary>
    public static AudioClip Noise(float seconds, int seed = 0, float volume = 0.5f)
    {
        CheckSeconds(seconds);
        var rng = new Rng(seed);
        float[] s = new float[Frames(seconds)];
        float tau = seconds / 5f;
        for (int i = 0; i < s.Length; i++)
            s[i] = rng.Next() * MathF.Exp(-Time(i) / tau) * Math.Clamp(volume, 0f, 1f);
        return Clip($"noise {seed}", s);
    }

    /// <summary>A gunshot: a bright crack, a noisy body and a low thump.</summary>
    public static AudioClip Gunshot(int seed = 0)
    {
        var rng = new Rng(seed ^ 0x5107);
        float[] s = new float[Frames(0.45f)];
        float low = 0f;
        float thumpPhase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = Time(i);
            float n = rng.Next();
            low += 0.12f * (n - low);
            float crack = n * MathF.Exp(-t / 0.012f);
            float body = low * 2.5f * MathF.Exp(-t / 0.09f);
            thumpPhase += 2f * MathF.PI * (45f + 60f * MathF.Exp(-t / 0.03f)) / SampleRate;
            float thump = MathF.Sin(thumpPhase) * MathF.Exp(-t / 0.07f);
            s[i] = Attack(t, 0.0008f) * (0.6f * crack + 0.5f * body + 0.7f * thump);
        }
        return Clip($"gunshot {seed}", Normalize(s, 0.9f));
    }

    /// <summary>One footstep: heel then toe, muffled. Variants differ in tone and timing.</summary>
    public static AudioClip Footstep(int variant = 0)
    {
        var rng = new Rng(variant * 7919 + 17);
        float cutoff = 0.03f + 0.03f * rng.Unit();
        float toeAt = 0.035f + 0.02f * rng.Unit();
        float toeLevel = 0.35f + 0.3f * rng.Unit();
        float[] s = new float[Frames(0.16f)];
        float low = 0f, lower = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = Time(i);
            float n = rng.Next();
            low += cutoff * (n - low);
            lower += cutoff * (low - lower);
            float heel = MathF.Exp(-t / 0.018f);
            float toe = t < toeAt ? 0f : toeLevel * MathF.Exp(-(t - toeAt) / 0.022f);
            s[i] = Attack(t, 0.002f) * lower * (heel + toe);
        }
        return Clip($"footstep {variant}", Normalize(s, 0.6f));
    }

    /// <summary>A short, dry click for buttons and empty magazines.</summary>
    public static AudioClip Click()
    {
        var rng = new Rng(3);
        float[] s = new float[Frames(0.025f)];
        for (int i = 0; i < s.Length; i++)
        {
            float t = Time(i);
            s[i] = (MathF.Sin(2f * MathF.PI * 2400f * t) * 0.8f + rng.Next() * 0.2f) * MathF.Exp(-t / 0.004f);
        }
        return Clip("click", Normalize(s, 0.5f));
    }

    /// <summary>An explosion: a sharp blast and a long, low rumble.</summary>
    public static AudioClip Explosion(int seed = 0)
    {
        var rng = new Rng(seed ^ 0xB00);
        float[] s = new float[Frames(2f)];
        float brown = 0f, low = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = Time(i);
            float n = rng.Next();
            brown = brown * 0.995f + n * 0.1f;
            low += 0.02f * (brown - low);
            float blast = n * MathF.Exp(-t / 0.04f);
            float rumble = low * 4f * MathF.Exp(-t / 0.55f);
            float boom = MathF.Sin(2f * MathF.PI * (30f + 25f * MathF.Exp(-t / 0.2f)) * t) * MathF.Exp(-t / 0.35f);
            s[i] = Attack(t, 0.003f) * (0.5f * blast + rumble + 0.6f * boom);
        }
        return Clip($"explosion {seed}", Normalize(s, 0.95f));
    }

    static void CheckSeconds(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds <= 0f || seconds > 60f)
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A synthesised clip lasts more than 0 and at most 60 seconds.");
    }

    static int Frames(float seconds) => Math.Max(1, (int)MathF.Round(seconds * SampleRate));

    static float Time(int i) => i / (float)SampleRate;

    static float Attack(float t, float seconds) => t >= seconds ? 1f : t / seconds;

    static float[] Normalize(float[] s, float peak)
    {
        float max = 0f;
        foreach (float v in s) max = MathF.Max(max, MathF.Abs(v));
        if (max > 0f)
            for (int i = 0; i < s.Length; i++) s[i] *= peak / max;
        return s;
    }

    static AudioClip Clip(string name, float[] s) => AudioClip.Create(name, s, 1, SampleRate);

    /// <summary>A mono clip of <paramref name="samples"/> scaled so its loudest sample is <paramref name="peak"/> (the array is scaled in place).</summary>
    public static AudioClip NormalizedClip(string name, float[] samples, float peak) => Clip(name, Normalize(samples, peak));

    /// <summary>xorshift: the same numbers on every machine and runtime.</summary>
    struct Rng
    {
        uint state;

        public Rng(int seed) => state = (uint)seed * 2654435761u ^ 0x9E3779B9u | 1u;

        uint NextU()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return state;
        }

        /// <summary>-1..1.</summary>
        public float Next() => (NextU() >> 8) / (float)(1 << 23) - 1f;

        /// <summary>0..1.</summary>
        public float Unit() => (NextU() >> 8) / (float)(1 << 24);
    }
}
