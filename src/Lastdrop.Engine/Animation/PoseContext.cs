namespace Lastdrop.Engine;

/// <summary>What a pose is sampled with: its animator (for parameters and the rig) and its own clock.</summary>
public readonly struct PoseContext
{
    public PoseContext(Animator animator, float time, float length, bool loop, int layerIndex)
    {
        this.animator = animator;
        this.time = time;
        this.length = length;
        this.loop = loop;
        this.layerIndex = layerIndex;
    }

    public Animator animator { get; }

    /// <summary>Seconds on the pose's clock since it started (scaled by its rate).</summary>
    public float time { get; }

    public float length { get; }
    public bool loop { get; }
    public int layerIndex { get; }

    /// <summary>Cycles completed, fraction included.</summary>
    public float normalizedTime => length > 0f ? time / length : 1f;

    /// <summary>Position in the current cycle, 0..1 (a finished one-shot stays at 1).</summary>
    public float phase => loop ? Mathf.Repeat(normalizedTime, 1f) % 1f : Mathf.Clamp01(normalizedTime);

    public float GetFloat(string name) => animator.GetFloat(name);
    public int GetInteger(string name) => animator.GetInteger(name);
    public bool GetBool(string name) => animator.GetBool(name);
}
