/*
 * Synthesises the cars' three clips from sines and noise. Each property reads a Lazy, so the first
 * read runs the generator and later reads share its clip. Every generator seeds Next with its own
 * constant, so the noise repeats from run to run, and ends in Clip.
 */
namespace Lastdrop.Game;

/// <summary>
/// The cars' sounds, made once per process: the engine's loop (a low hum of a few harmonics with
/// a rough edge; its source's pitch follows the engine), the tyres' squeal and a crash's thud.
/// </summary>
public static class CarSounds
{
    static readonly Lazy<AudioClip> engine = new(Engine);
    static readonly Lazy<AudioClip> skid = new(Skid);
    static readonly Lazy<AudioClip> clash = new(Clash);

    public static AudioClip EngineLoop => engine.Value;
    public static AudioClip SkidLoop => skid.Value;
    public static AudioClip Crash => clash.Value;

    static int Rate => Synth.SampleRate;

    /// <summary>One second of whole-hertz tones, so the loop joins without a click.</summary>
    static AudioClip Engine()
    {
        var s = new float[Rate];
        uint noise = 12345;
        float rough = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            rough += 0.05f * (Next(ref noise) - rough);
            // Swings between 0 and 1 thirty times a second, half the 60 Hz hum, so the noise comes
            // in pulses.
            float firing = 0.5f + 0.5f * MathF.Sin(MathF.Tau * 30f * t);
            s[i] = 0.6f * MathF.Sin(MathF.Tau * 60f * t) + 0.3f * MathF.Sin(MathF.Tau * 120f * t) + 0.15f * MathF.Sin(MathF.Tau * 180f * t)
                + 1.4f * rough * firing;
        }
        return Clip("engine", s, 0.5f);
    }

    static AudioClip Skid()
    {
        // Half a second holds 450 whole cycles of 900 Hz and 7 of the 14 Hz wobble, so both meet
        // cleanly at the loop's join.
        var s = new float[Rate / 2];
        uint noise = 777;
        float band = 0f, low = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float n = Next(ref noise);
            low += 0.3f * (n - low);
            band = n - low;
            s[i] = 0.5f * band + 0.4f * MathF.Sin(MathF.Tau * 900f * t) * (0.7f + 0.3f * MathF.Sin(MathF.Tau * 14f * t));
        }
        return Clip("skid", s, 0.35f);
    }

    static AudioClip Clash()
    {
        var s = new float[(int)(Rate * 0.5f)];
        uint noise = 4242;
        float low = 0f, phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            low += 0.08f * (Next(ref noise) - low);
            // Summed step by step because the pitch slides from 110 Hz towards 55 Hz; multiplying
            // a changing pitch by t would bend it wrongly.
            phase += MathF.Tau * 55f * (1f + MathF.Exp(-t / 0.04f)) / Rate;
            float fade = MathF.Min(1f, (s.Length - 1 - i) / (0.004f * Rate));
            s[i] = fade * (2.5f * low * MathF.Exp(-t / 0.12f) + 0.8f * MathF.Sin(phase) * MathF.Exp(-t / 0.1f));
        }
        return Clip("car crash", s, 0.9f);
    }

    /// <summary>
    /// One xorshift step, scaled to -1 up to just under 1. A state of 0 would stay 0, so seeds must
    /// not be 0.
    /// </summary>
    static float Next(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) / (float)(1 << 23) - 1f;
    }

    static AudioClip Clip(string name, float[] s, float peak) => Synth.NormalizedClip(name, s, peak);
}
