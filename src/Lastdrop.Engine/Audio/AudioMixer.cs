namespace Lastdrop.Engine;

/// <summary>
/// A software mixer: sums its voices into interleaved stereo float frames on demand, with
/// resampling for clip rate and pitch, gain and pan ramped across each block (no zipper
/// noise), exact loops, and a soft limit so a pile of gunshots does not clip harshly.
/// <see cref="Mix"/> may run on an audio thread while the game thread starts, updates and
/// stops voices.
/// </summary>
public sealed class AudioMixer : IAudioBackend
{
    const float Knee = 0.75f;

    readonly object gate = new();
    readonly Dictionary<int, Voice> voices = new();
    readonly List<int> finished = new();
    int next = 1;
    float volume = 1f;

    sealed class Voice
    {
        public required AudioClip clip;
        public bool loop;
        public double position;
        public VoiceMix mix;
        public float left, right;
        public bool fresh = true;
    }

    public AudioMixer(int sampleRate = 48000)
    {
        if (sampleRate is < AudioClip.MinFrequency or > AudioClip.MaxFrequency)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "Unsupported output rate.");
        SampleRate = sampleRate;
    }

    /// <summary>Output frames a second.</summary>
    public int SampleRate { get; }

    /// <summary>Overall output level, 0..1, after every voice.</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    public int VoiceCount
    {
        get { lock (gate) return voices.Count; }
    }

    public int Start(AudioClip clip, bool loop, float time, VoiceMix mix)
    {
        ArgumentNullException.ThrowIfNull(clip);
        lock (gate)
        {
            int id = next++;
            voices[id] = new Voice { clip = clip, loop = loop, mix = mix, position = FrameAt(clip, time) };
            return id;
        }
    }

    public void Update(int voice, VoiceMix mix)
    {
        lock (gate)
            if (voices.TryGetValue(voice, out Voice? v)) v.mix = mix;
    }

    public void Seek(int voice, float time)
    {
        lock (gate)
            if (voices.TryGetValue(voice, out Voice? v)) v.position = FrameAt(v.clip, time);
    }

    public void Stop(int voice)
    {
        lock (gate) voices.Remove(voice);
    }

    static double FrameAt(AudioClip clip, float time)
        => float.IsFinite(time) ? Math.Clamp(time * (double)clip.frequency, 0, clip.samplesCount) : 0;

    /// <summary>Overwrites <paramref name="output"/> (left, right, left, …) with the next frames of every voice.</summary>
    public void Mix(Span<float> output)
    {
        if (output.Length % 2 != 0) throw new ArgumentException("Stereo output needs an even number of samples.", nameof(output));
        output.Clear();
        int frames = output.Length / 2;
        if (frames == 0) return;
        lock (gate)
        {
            foreach ((int id, Voice v) in voices)
                if (MixVoice(v, output, frames, SampleRate)) finished.Add(id);
            foreach (int id in finished) voices.Remove(id);
            finished.Clear();
        }
        float vol = volume;
        for (int i = 0; i < output.Length; i++) output[i] = Limit(output[i] * vol);
    }

    /// <summary>Adds one voice into the block; true when a non-looping voice ran out.</summary>
    static bool MixVoice(Voice v, Span<float> output, int frames, int outputRate)
    {
        AudioClip clip = v.clip;
        int n = clip.samplesCount;
        // Nothing to play, looping or not.
        if (n == 0) return true;
        VoiceMix m = v.mix;
        float gain = float.IsFinite(m.Gain) ? Math.Clamp(m.Gain, 0f, 4f) : 0f;
        float pan = float.IsFinite(m.Pan) ? Math.Clamp(m.Pan, -1f, 1f) : 0f;
        // Balance: the centre keeps both sides at full level, a hard pan silences the far side.
        float targetL = m.Paused ? 0f : gain * MathF.Min(1f, 1f - pan);
        float targetR = m.Paused ? 0f : gain * MathF.Min(1f, 1f + pan);
        if (v.fresh)
        {
            // The first block plays at its level at once so attacks stay sharp.
            v.left = targetL;
            v.right = targetR;
            v.fresh = false;
        }
        float l0 = v.left, r0 = v.right;
        v.left = targetL;
        v.right = targetR;
        double step = m.Paused || !float.IsFinite(m.Pitch) ? 0 : clip.frequency / (double)outputRate * Math.Clamp(m.Pitch, 0f, 8f);
        if (step <= 0) return false;

        float[] data = clip.samples;
        bool stereo = clip.channels == 2;
        double pos = v.position;
        float inv = 1f / frames;
        for (int i = 0; i < frames; i++)
        {
            if (pos >= n)
            {
                if (!v.loop) { v.position = pos; return true; }
                pos %= n;
            }
            int i0 = (int)pos;
            float frac = (float)(pos - i0);
            int i1 = i0 + 1;
            if (i1 >= n) i1 = v.loop ? 0 : i0;
            float t = (i + 1) * inv;
            float gl = l0 + (targetL - l0) * t;
            float gr = r0 + (targetR - r0) * t;
            float sl, sr;
            if (stereo)
            {
                sl = data[2 * i0] + (data[2 * i1] - data[2 * i0]) * frac;
                sr = data[2 * i0 + 1] + (data[2 * i1 + 1] - data[2 * i0 + 1]) * frac;
            }
            else
            {
                sl = sr = data[i0] + (data[i1] - data[i0]) * frac;
            }
            output[2 * i] += sl * gl;
            output[2 * i + 1] += sr * gr;
            pos += step;
        }
        if (!v.loop && pos >= n) { v.position = pos; return true; }
        v.position = v.loop ? pos % n : pos;
        return false;
    }

    static float Limit(float x)
    {
        float a = MathF.Abs(x);
        if (a <= Knee) return x;
        // Above the knee, ease towards full scale with the slope matched at the knee.
        float over = (a - Knee) / (1f - Knee);
        return MathF.Sign(x) * (Knee + (1f - Knee) * MathF.Tanh(over));
    }
}
