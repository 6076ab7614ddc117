namespace Lastdrop.Game;

/// <summary>
/// The footstep clips every body shares, made once per process: boots are a low thud with a
/// brighter scuff, paws a short, soft pat. Each variant is filtered noise with its own cut-off,
/// so a run of steps does not sound like one clip repeated.
/// </summary>
public static class FootstepSounds
{
    static readonly Lazy<AudioClip[]> boots = new(() => [Step("boot 0", 1, 0.035f, 0.16f, 0.6f), Step("boot 1", 2, 0.05f, 0.15f, 0.6f),
        Step("boot 2", 3, 0.07f, 0.17f, 0.55f), Step("boot 3", 4, 0.025f, 0.14f, 0.6f)]);
    static readonly Lazy<AudioClip[]> paws = new(() => [Step("paw 0", 11, 0.02f, 0.07f, 0.25f), Step("paw 1", 12, 0.03f, 0.06f, 0.22f),
        Step("paw 2", 13, 0.015f, 0.08f, 0.25f)]);

    public static IReadOnlyList<AudioClip> Boots => boots.Value;

    public static IReadOnlyList<AudioClip> Paws => paws.Value;

    /// <summary>A burst of noise through two low-pass stages of <paramref name="cutoff"/> (per sample), a heel and a toe.</summary>
    static AudioClip Step(string name, int seed, float cutoff, float seconds, float peak)
    {
        int n = (int)(seconds * Synth.SampleRate);
        var s = new float[n];
        uint state = (uint)seed * 2654435761u | 1u;
        float low = 0f, lower = 0f, max = 0f;
        float toeAt = seconds * 0.3f;
        for (int i = 0; i < n; i++)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            float noise = (state >> 8) / (float)(1 << 23) - 1f;
            low += cutoff * (noise - low);
            lower += cutoff * (low - lower);
            float t = i / (float)Synth.SampleRate;
            float heel = MathF.Exp(-t / (seconds * 0.12f));
            float toe = t < toeAt ? 0f : 0.5f * MathF.Exp(-(t - toeAt) / (seconds * 0.14f));
            // A short attack and a fade at the end keep the clip free of clicks.
            float edge = MathF.Min(1f, MathF.Min(t / 0.002f, (n - 1 - i) / (0.004f * Synth.SampleRate)));
            s[i] = lower * (heel + toe) * edge;
            max = MathF.Max(max, MathF.Abs(s[i]));
        }
        if (max > 0f)
            for (int i = 0; i < n; i++) s[i] *= peak / max;
        return AudioClip.Create("footstep " + name, s, 1, Synth.SampleRate);
    }
}
