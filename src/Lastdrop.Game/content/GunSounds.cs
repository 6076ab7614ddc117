namespace Lastdrop.Game;

/// <summary>
/// The sounds of what is held, made once per process: a shot of its own per gun (the pistol a
/// short bark, the rifle a hard crack, the shotgun a deep boom), the dry click, the reload's start
/// and end, a throw's swish, eating, drinking, pills and a placed object's thud. Each is a few
/// decaying layers of filtered noise and swept tones.
/// </summary>
public static class GunSounds
{
    static readonly Lazy<AudioClip> pistol = new(() => Shot("pistol shot", 21, crack: 0.008f, cutoff: 0.18f, body: 0.06f, thump: 90f, seconds: 0.3f));
    static readonly Lazy<AudioClip> rifle = new(() => Shot("rifle shot", 22, crack: 0.012f, cutoff: 0.12f, body: 0.1f, thump: 60f, seconds: 0.45f));
    static readonly Lazy<AudioClip> shotgun = new(() => Shot("shotgun shot", 23, crack: 0.02f, cutoff: 0.06f, body: 0.18f, thump: 40f, seconds: 0.7f));
    static readonly Lazy<AudioClip> dry = new(() => Clicks("dry click", 31, [0f], 0.06f, 0.5f));
    static readonly Lazy<AudioClip> reloadStart = new(() => Clicks("reload start", 32, [0f, 0.09f], 0.2f, 0.6f));
    static readonly Lazy<AudioClip> reloadEnd = new(() => Clicks("reload end", 33, [0f, 0.05f, 0.13f], 0.22f, 0.7f));
    static readonly Lazy<AudioClip> swish = new(() => Swish("throw", 41, 0.35f));
    static readonly Lazy<AudioClip> eat = new(() => Crunch("eat", 51));
    static readonly Lazy<AudioClip> drink = new(() => Gulps("drink", 3));
    static readonly Lazy<AudioClip> pills = new(() => Clicks("pills", 52, [0f, 0.04f, 0.07f, 0.12f, 0.14f, 0.19f, 0.23f], 0.32f, 0.45f));
    static readonly Lazy<AudioClip> placed = new(() => Shot("placed", 61, crack: 0.003f, cutoff: 0.04f, body: 0.08f, thump: 70f, seconds: 0.3f));

    public static AudioClip PistolShot => pistol.Value;
    public static AudioClip RifleShot => rifle.Value;
    public static AudioClip ShotgunShot => shotgun.Value;
    public static AudioClip DryClick => dry.Value;
    public static AudioClip ReloadStart => reloadStart.Value;
    public static AudioClip ReloadEnd => reloadEnd.Value;
    public static AudioClip Throw => swish.Value;
    public static AudioClip Eat => eat.Value;
    public static AudioClip Drink => drink.Value;
    public static AudioClip Pills => pills.Value;
    public static AudioClip Placed => placed.Value;

    /// <summary>A crack of raw noise, a body of low-passed noise and a falling thump.</summary>
    static AudioClip Shot(string name, int seed, float crack, float cutoff, float body, float thump, float seconds)
    {
        var s = new float[Frames(seconds)];
        var noise = new Noise(seed);
        float low = 0f, phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = T(i);
            float n = noise.Next();
            low += cutoff * (n - low);
            phase += 2f * MathF.PI * thump * (1f + 1.5f * MathF.Exp(-t / 0.025f)) / Synth.SampleRate;
            s[i] = Edge(i, s.Length) * (0.7f * n * MathF.Exp(-t / crack) + 2.2f * low * MathF.Exp(-t / body)
                + 0.8f * MathF.Sin(phase) * MathF.Exp(-t / (body * 0.8f)));
        }
        return Clip(name, s, 0.9f);
    }

    /// <summary>Short metallic ticks at the given times: bright noise ringing at a high tone.</summary>
    static AudioClip Clicks(string name, int seed, float[] at, float seconds, float peak)
    {
        var s = new float[Frames(seconds)];
        var noise = new Noise(seed);
        for (int k = 0; k < at.Length; k++)
        {
            float ring = 2400f + 700f * k;
            int start = Frames(at[k]);
            for (int i = start; i < s.Length; i++)
            {
                float t = T(i - start);
                if (t > 0.05f) break;
                s[i] += (0.6f * noise.Next() + MathF.Sin(2f * MathF.PI * ring * t)) * MathF.Exp(-t / 0.006f);
            }
        }
        for (int i = 0; i < s.Length; i++) s[i] *= Edge(i, s.Length);
        return Clip(name, s, peak);
    }

    /// <summary>Air: band of noise that swells and fades.</summary>
    static AudioClip Swish(string name, int seed, float seconds)
    {
        var s = new float[Frames(seconds)];
        var noise = new Noise(seed);
        float low = 0f, lower = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = T(i) / seconds;
            low += 0.15f * (noise.Next() - low);
            lower += 0.15f * (low - lower);
            s[i] = (low - lower) * MathF.Sin(MathF.PI * t) * MathF.Sin(MathF.PI * t);
        }
        return Clip(name, s, 0.5f);
    }

    /// <summary>Three bites: bursts of coarse noise.</summary>
    static AudioClip Crunch(string name, int seed)
    {
        var s = new float[Frames(0.7f)];
        var noise = new Noise(seed);
        float low = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = T(i);
            float bite = t % 0.22f;
            low += 0.3f * (noise.Next() - low);
            s[i] = Edge(i, s.Length) * low * MathF.Exp(-bite / 0.04f) * (noise.Next() > 0.2f ? 1f : 0.3f);
        }
        return Clip(name, s, 0.45f);
    }

    /// <summary>Gulps: low tones that bend up, one after another.</summary>
    static AudioClip Gulps(string name, int count)
    {
        float each = 0.26f;
        var s = new float[Frames(each * count)];
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = T(i) % each;
            phase += 2f * MathF.PI * (140f + 260f * t / each) / Synth.SampleRate;
            s[i] = Edge(i, s.Length) * MathF.Sin(phase) * MathF.Sin(MathF.PI * MathF.Min(1f, t / (each * 0.6f)));
        }
        return Clip(name, s, 0.4f);
    }

    static int Frames(float seconds) => (int)(seconds * Synth.SampleRate);

    static float T(int i) => i / (float)Synth.SampleRate;

    /// <summary>A short attack and a fade at the end keep the clip free of clicks.</summary>
    static float Edge(int i, int n) => MathF.Min(1f, MathF.Min(i / (0.0008f * Synth.SampleRate), (n - 1 - i) / (0.004f * Synth.SampleRate)));

    static AudioClip Clip(string name, float[] s, float peak) => Synth.NormalizedClip(name, s, peak);

    /// <summary>White noise from a seed (xorshift), the same every run.</summary>
    struct Noise(int seed)
    {
        uint state = (uint)seed * 2654435761u | 1u;

        public float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return (state >> 8) / (float)(1 << 23) - 1f;
        }
    }
}
