namespace Lastdrop.Game;

/// <summary>
/// The blast and bounce clips, made once per process: a blast is a sharp crack over a deep,
/// rolling boom; a bounce is a short metallic clink (two ringing tones and a tick), in three
/// pitches so a rolling grenade does not repeat itself.
/// </summary>
public static class BlastSounds
{
    static readonly Lazy<AudioClip> blast = new(() => Blast("grenade", 21));
    static readonly Lazy<AudioClip[]> bounces = new(() => [Clink("clink 0", 31, 2150f, 3400f), Clink("clink 1", 32, 2400f, 3900f), Clink("clink 2", 33, 1900f, 3100f)]);

    public static AudioClip Explosion => blast.Value;

    public static IReadOnlyList<AudioClip> Bounces => bounces.Value;

    static float Noise(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) / (float)(1 << 23) - 1f;
    }

    static AudioClip Blast(string name, int seed)
    {
        const float seconds = 2.2f;
        int n = (int)(seconds * Synth.SampleRate);
        var s = new float[n];
        uint state = (uint)seed * 2654435761u | 1u;
        float low = 0f, lower = 0f, max = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Synth.SampleRate;
            float noise = Noise(ref state);
            // The cut-off falls as the boom rolls away: bright at first, a rumble at the end.
            float cutoff = 0.02f + 0.12f * MathF.Exp(-t / 0.08f);
            low += cutoff * (noise - low);
            lower += cutoff * (low - lower);
            float crack = t < 0.03f ? noise * (1f - t / 0.03f) : 0f;
            float boom = lower * 6f * MathF.Exp(-t / 0.55f);
            float thump = MathF.Sin(MathF.Tau * (55f - 25f * t) * t) * MathF.Exp(-t / 0.25f);
            float edge = MathF.Min(1f, MathF.Min(t / 0.001f, (n - 1 - i) / (0.05f * Synth.SampleRate)));
            s[i] = (0.6f * crack + boom + 0.8f * thump) * edge;
            max = MathF.Max(max, MathF.Abs(s[i]));
        }
        if (max > 0f)
            for (int i = 0; i < n; i++) s[i] *= 0.95f / max;
        return AudioClip.Create("blast " + name, s, 1, Synth.SampleRate);
    }

    static AudioClip Clink(string name, int seed, float toneA, float toneB)
    {
        const float seconds = 0.12f;
        int n = (int)(seconds * Synth.SampleRate);
        var s = new float[n];
        uint state = (uint)seed * 2654435761u | 1u;
        float max = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Synth.SampleRate;
            float ring = 0.6f * MathF.Sin(MathF.Tau * toneA * t) * MathF.Exp(-t / 0.03f) + 0.4f * MathF.Sin(MathF.Tau * toneB * t) * MathF.Exp(-t / 0.018f);
            float tick = t < 0.004f ? Noise(ref state) * (1f - t / 0.004f) : 0f;
            float edge = MathF.Min(1f, (n - 1 - i) / (0.01f * Synth.SampleRate));
            s[i] = (ring + 0.5f * tick) * edge;
            max = MathF.Max(max, MathF.Abs(s[i]));
        }
        if (max > 0f)
            for (int i = 0; i < n; i++) s[i] *= 0.5f / max;
        return AudioClip.Create("bounce " + name, s, 1, Synth.SampleRate);
    }
}
