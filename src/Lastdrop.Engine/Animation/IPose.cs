namespace Lastdrop.Engine;

/// <summary>
/// A procedural pose: from its own clock and the animator's parameters it writes bone
/// rotations (relative to the rest pose) and a root offset into a <see cref="PoseBuffer"/>.
/// Poses are shared assets: they keep no state, so one pose serves every animator and world.
/// </summary>
public interface IPose
{
    string name { get; }

    /// <summary>Seconds of one cycle at rate 1.</summary>
    float length { get; }

    /// <summary>Cycles forever; otherwise the clock stops at <see cref="length"/> and the pose is finished.</summary>
    bool loop { get; }

    /// <summary>Looping poses of one group keep the phase when one fades into another (walk into run).</summary>
    string? syncGroup { get; }

    IReadOnlyList<AnimationEvent> events { get; }

    /// <summary>How fast the clock runs for this animator now (a walk follows the ground speed); negative runs it backwards.</summary>
    float GetRate(Animator animator);

    void Sample(in PoseContext context, PoseBuffer pose);
}
