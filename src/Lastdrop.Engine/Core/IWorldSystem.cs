namespace Lastdrop.Engine;

/// <summary>
/// A subsystem that joins the frame of a world: input, physics, audio, network.
/// Systems run in ascending <see cref="Order"/> within each hook.
/// </summary>
public interface IWorldSystem
{
    int Order { get; }

    /// <summary>After the clock, before the fixed steps: input polling, network receive.</summary>
    void OnFrameBegin() { }

    /// <summary>Once per fixed step, before FixedUpdate: the physics step.</summary>
    void OnFixedStep(float dt) { }

    /// <summary>After Update and routines, before LateUpdate: animation poses the bodies, so LateUpdate sees this frame's pose.</summary>
    void OnBeforeLateUpdate() { }

    /// <summary>After LateUpdate, before drawing: work that reads the settled frame (audio listeners).</summary>
    void OnAfterLateUpdate() { }

    /// <summary>Last in the frame: network send, commits.</summary>
    void OnFrameEnd() { }

    void OnWorldDisposed() { }
}
