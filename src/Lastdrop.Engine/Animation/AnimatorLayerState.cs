namespace Lastdrop.Engine;

/// <summary>
/// What one layer of one animator is playing: the current (newest) pose and, while a
/// cross-fade runs, the older poses fading out. The poses' weights always sum to one; a null
/// pose stands for "the layers below".
/// </summary>
public sealed class AnimatorLayerState
{
    internal sealed class Entry
    {
        public IPose? pose;
        public float time;
        public float weight;
        // The first advance counts an event at the very start of the clock.
        public bool fresh = true;
    }

    // A burst of changes keeps at most this many poses blending.
    const int MaxEntries = 4;

    internal readonly List<Entry> entries = new(MaxEntries);
    float fadeDuration;

    internal AnimatorLayerState(AnimatorLayer layer, int index)
    {
        this.layer = layer;
        this.index = index;
    }

    public AnimatorLayer layer { get; }
    public int index { get; }

    internal bool started => entries.Count > 0;

    Entry? Target => entries.Count > 0 ? entries[^1] : null;

    /// <summary>The pose this layer is playing or fading into.</summary>
    public IPose? currentPose => Target?.pose;

    /// <summary>Seconds on the current pose's clock.</summary>
    public float currentTime => Target?.time ?? 0f;

    public float normalizedTime => Target is { pose: { } p } e ? e.time / p.length : 0f;

    /// <summary>A one-shot current pose has reached its end.</summary>
    public bool isFinished => Target is { pose: { loop: false } p } e && e.time >= p.length;

    public bool isInTransition => entries.Count > 1;

    public int poseCount => entries.Count;

    /// <summary>The <paramref name="i"/>-th blending pose, oldest first; the last is the current one.</summary>
    public PoseWeight GetPoseWeight(int i)
    {
        Entry e = entries[i];
        return new PoseWeight(e.pose, e.weight, e.time);
    }

    /// <summary>Starts <paramref name="pose"/> from its beginning, fading it in over <paramref name="duration"/> seconds (even when it is already playing).</summary>
    public void CrossFade(IPose? pose, float duration)
    {
        if (!float.IsFinite(duration) || duration < 0f) throw new ArgumentOutOfRangeException(nameof(duration), duration, "A fade lasts zero or more seconds.");
        var e = new Entry { pose = pose };
        Entry? from = Target;
        // Feet keep their step when a walk turns into a run.
        if (from is { pose: { loop: true, syncGroup: { } group } fp } && pose is { loop: true } && pose.syncGroup == group)
        {
            e.time = Mathf.Repeat(from.time / fp.length, 1f) * pose.length;
            e.fresh = false;
        }
        if (entries.Count == 0 || duration <= 0f)
        {
            entries.Clear();
            e.weight = 1f;
            entries.Add(e);
            fadeDuration = 0f;
            return;
        }
        if (entries.Count >= MaxEntries)
        {
            int weakest = 0;
            for (int i = 1; i < entries.Count; i++)
                if (entries[i].weight < entries[weakest].weight) weakest = i;
            entries.RemoveAt(weakest);
            Normalise();
        }
        e.weight = 0f;
        entries.Add(e);
        fadeDuration = duration;
    }

    /// <summary>Switches to <paramref name="pose"/> at once.</summary>
    public void Play(IPose? pose) => CrossFade(pose, 0f);

    /// <summary>Advances the fade by <paramref name="dt"/> seconds: the current pose gains what the older ones lose.</summary>
    internal void AdvanceFade(float dt)
    {
        if (entries.Count <= 1) return;
        Entry target = entries[^1];
        float gained = fadeDuration > 0f ? MathF.Abs(dt) / fadeDuration : 1f;
        float newTarget = MathF.Min(1f, target.weight + gained);
        float othersBefore = 1f - target.weight;
        float othersAfter = 1f - newTarget;
        target.weight = newTarget;
        if (othersAfter <= 1e-4f || othersBefore <= 0f)
        {
            entries.Clear();
            target.weight = 1f;
            entries.Add(target);
            return;
        }
        float scale = othersAfter / othersBefore;
        for (int i = entries.Count - 2; i >= 0; i--)
        {
            entries[i].weight *= scale;
            if (entries[i].weight < 1e-4f) entries.RemoveAt(i);
        }
        Normalise();
    }

    void Normalise()
    {
        float sum = 0f;
        foreach (Entry e in entries) sum += e.weight;
        if (sum <= 0f)
        {
            entries[^1].weight = 1f;
            return;
        }
        foreach (Entry e in entries) e.weight /= sum;
    }
}
