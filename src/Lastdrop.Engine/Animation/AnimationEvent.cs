namespace Lastdrop.Engine;

/// <summary>
/// A message a pose sends to its animator's object when its clock passes <see cref="phase"/>
/// (0..1 of one cycle): every component method named <see cref="functionName"/> receives
/// <see cref="parameter"/> (or nothing, when it takes no argument).
/// </summary>
public sealed class AnimationEvent
{
    public AnimationEvent(float phase, string functionName, object? parameter = null)
    {
        if (!(phase >= 0f && phase <= 1f)) throw new ArgumentOutOfRangeException(nameof(phase), phase, "An event's phase lies in 0..1.");
        ArgumentException.ThrowIfNullOrWhiteSpace(functionName);
        this.phase = phase;
        this.functionName = functionName;
        this.parameter = parameter;
    }

    public float phase { get; }
    public string functionName { get; }
    public object? parameter { get; }
}
