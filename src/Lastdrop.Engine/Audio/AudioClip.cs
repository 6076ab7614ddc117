namespace Lastdrop.Engine;

/// <summary>
/// A sound held in memory: float samples from -1 to 1, channels interleaved. A clip is an
/// asset: sources and copies of templates share it, and its samples are not to be changed
/// while it plays.
/// </summary>
public sealed class AudioClip
{
    public const int MinFrequency = 1000;
    public const int MaxFrequency = 192000;

    AudioClip(string name, float[] samples, int channels, int frequency)
    {
        this.name = name;
        this.samples = samples;
        this.channels = channels;
        this.frequency = frequency;
    }

    public string name { get; set; }
    /// <summary>Sample frames a second.</summary>
    public int frequency { get; }
    /// <summary>1 (mono) or 2 (stereo, left first).</summary>
    public int channels { get; }
    public float[] samples { get; }
    /// <summary>Sample frames (one value per channel each).</summary>
    public int samplesCount => samples.Length / channels;
    /// <summary>Seconds at normal pitch.</summary>
    public float length => samplesCount / (float)frequency;

    /// <summary>A clip from a copy of <paramref name="samples"/>; values that are not finite become silence.</summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> samples, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip has 1 or 2 channels.");
        if (frequency is < MinFrequency or > MaxFrequency)
            throw new ArgumentOutOfRangeException(nameof(frequency), frequency, $"A clip's frequency is {MinFrequency} to {MaxFrequency} Hz.");
        if (samples.Length % channels != 0)
            throw new ArgumentException($"{samples.Length} samples do not split into whole frames of {channels} channels.", nameof(samples));
        float[] copy = samples.ToArray();
        for (int i = 0; i < copy.Length; i++)
            if (!float.IsFinite(copy[i])) copy[i] = 0f;
        return new AudioClip(name, copy, channels, frequency);
    }

    public override string ToString() => $"{name} ({length:0.###} s, {channels} ch, {frequency} Hz)";
}
