namespace Lastdrop.Game;

/// <summary>
/// A door's two sounds, made once per process: a dry creak of the hinge as it opens (a wavering
/// tone with rough noise), and the low knock of the leaf meeting its frame as it shuts.
/// </summary>
public static class DoorSounds
{
    static readonly Lazy<AudioClip> creak = new(Creak);
    static readonly Lazy<AudioClip> thud = new(Thud);

    public static AudioClip Open => creak.Value;
    public static AudioClip Close => thud.Value;

    static AudioClip Creak()
    {
        const float seconds = 0.55f;
        var s = new float[(int)(seconds * Synth.SampleRate)];
        uint state = 0x9E3779B9u;
        float phase = 0f, low = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Synth.SampleRate;
            low = Rough(ref state, low, 0.08f);
            // The hinge sticks and slips: the pitch climbs and trembles.
            float tone = 380f + 260f * t / seconds + 45f * MathF.Sin(2f * MathF.PI * 23f * t);
            phase += 2f * MathF.PI * tone / Synth.SampleRate;
            float body = MathF.Sin(phase) + 0.4f * MathF.Sin(2f * phase);
            float envelope = MathF.Min(1f, t / 0.04f) * MathF.Min(1f, (seconds - t) / 0.12f);
            s[i] = envelope * (0.5f * body * (0.6f + 0.4f * MathF.Sin(2f * MathF.PI * 9f * t)) + 0.6f * low);
        }
        return Clip("door creak", s, 0.55f);
    }

    static AudioClip Thud()
    {
        const float seconds = 0.35f;
        var s = new float[(int)(seconds * Synth.SampleRate)];
        uint state = 0x2545F491u;
        float phase = 0f, low = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Synth.SampleRate;
            low = Rough(ref state, low, 0.05f);
            phase += 2f * MathF.PI * (75f + 60f * MathF.Exp(-t / 0.02f)) / Synth.SampleRate;
            float edge = MathF.Min(1f, i / (0.0008f * Synth.SampleRate)) * MathF.Min(1f, (s.Length - 1 - i) / (0.004f * Synth.SampleRate));
            s[i] = edge * (1.6f * low * MathF.Exp(-t / 0.05f) + 0.9f * MathF.Sin(phase) * MathF.Exp(-t / 0.09f));
        }
        return Clip("door thud", s, 0.85f);
    }

    /// <summary>The next sample of smoothed noise: white noise (xorshift) through a one-pole low-pass.</summary>
    static float Rough(ref uint state, float low, float smooth)
    {
        state ^= state << 13; state ^= state >> 17; state ^= state << 5;
        float n = (state & 0xFFFF) / 32768f - 1f;
        return low + smooth * (n - low);
    }

    static AudioClip Clip(string name, float[] s, float peak) => Synth.NormalizedClip(name, s, peak);
}
