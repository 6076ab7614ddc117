namespace Lastdrop.Engine;

/// <summary>
/// A value that changes over time through keys joined by cubic Hermite segments. Before the
/// first key and after the last the curve holds the end values. Game code uses it for tuning
/// tables such as speed by slope angle.
/// </summary>
[Serializable]
public sealed class AnimationCurve
{
    Keyframe[] keyFrames;

    public AnimationCurve() => keyFrames = [];

    /// <summary>A curve through these keys (sorted by time; a key at an existing time replaces it).</summary>
    public AnimationCurve(params Keyframe[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        keyFrames = [];
        foreach (Keyframe k in keys) AddKey(k);
    }

    /// <summary>A copy of the keys, in time order. Setting replaces them all.</summary>
    public Keyframe[] keys
    {
        get => (Keyframe[])keyFrames.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            keyFrames = [];
            foreach (Keyframe k in value) AddKey(k);
        }
    }

    public int length => keyFrames.Length;

    public Keyframe this[int index] => keyFrames[index];

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        float slope = timeEnd == timeStart ? 0f : (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    public static AnimationCurve Constant(float timeStart, float timeEnd, float value)
        => new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    /// <summary>Adds a key and returns its index; a non-finite time or value is refused.</summary>
    public int AddKey(Keyframe key)
    {
        if (!float.IsFinite(key.time) || !float.IsFinite(key.value))
            throw new ArgumentException($"A key needs a finite time and value, not ({key.time}, {key.value}).", nameof(key));
        int i = 0;
        while (i < keyFrames.Length && keyFrames[i].time < key.time) i++;
        if (i < keyFrames.Length && keyFrames[i].time == key.time)
        {
            keyFrames[i] = key;
            return i;
        }
        var grown = new Keyframe[keyFrames.Length + 1];
        Array.Copy(keyFrames, 0, grown, 0, i);
        grown[i] = key;
        Array.Copy(keyFrames, i, grown, i + 1, keyFrames.Length - i);
        keyFrames = grown;
        return i;
    }

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>The curve's value at <paramref name="time"/>; 0 for a curve without keys.</summary>
    public float Evaluate(float time)
    {
        Keyframe[] k = keyFrames;
        if (k.Length == 0) return 0f;
        if (float.IsNaN(time)) return k[0].value;
        if (time <= k[0].time) return k[0].value;
        if (time >= k[^1].time) return k[^1].value;
        int i = 1;
        while (k[i].time < time) i++;
        Keyframe a = k[i - 1], b = k[i];
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent)) return a.value;
        float span = b.time - a.time;
        float t = (time - a.time) / span;
        float t2 = t * t, t3 = t2 * t;
        float h00 = 2f * t3 - 3f * t2 + 1f;
        float h10 = t3 - 2f * t2 + t;
        float h01 = -2f * t3 + 3f * t2;
        float h11 = t3 - t2;
        return h00 * a.value + h10 * a.outTangent * span + h01 * b.value + h11 * b.inTangent * span;
    }
}
