namespace Lastdrop.Engine;

/// <summary>
/// A pose made of a sampling function: the usual way to write one. Build it once (events
/// included) and share it; its clock rate may follow the animator's parameters.
/// </summary>
public sealed class PoseClip : IPose
{
    readonly PoseSampler sampler;
    readonly List<AnimationEvent> eventList = new();

    public PoseClip(string name, float length, bool loop, PoseSampler sampler)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (!(length > 0f) || !float.IsFinite(length)) throw new ArgumentOutOfRangeException(nameof(length), length, "A pose lasts a positive, finite time.");
        ArgumentNullException.ThrowIfNull(sampler);
        this.name = name;
        this.length = length;
        this.loop = loop;
        this.sampler = sampler;
    }

    public string name { get; }
    public float length { get; }
    public bool loop { get; }
    public string? syncGroup { get; init; }

    /// <summary>The clock rate for an animator; 1 when not set.</summary>
    public Func<Animator, float>? rate { get; init; }

    public IReadOnlyList<AnimationEvent> events => eventList;

    /// <summary>Adds an event at <paramref name="phase"/> of the cycle; returns the clip for chaining.</summary>
    public PoseClip AddEvent(float phase, string functionName, object? parameter = null)
    {
        eventList.Add(new AnimationEvent(phase, functionName, parameter));
        return this;
    }

    public float GetRate(Animator animator)
    {
        if (rate is null) return 1f;
        float r = rate(animator);
        return float.IsFinite(r) ? r : 0f;
    }

    public void Sample(in PoseContext context, PoseBuffer pose) => sampler(in context, pose);

    public override string ToString() => name;
}
