namespace Lastdrop.Engine;

/// <summary>
/// Tyre grip against sliding speed: grip rises to <see cref="extremumValue"/> by
/// <see cref="extremumSlip"/>, then falls to <see cref="asymptoteValue"/> at
/// <see cref="asymptoteSlip"/> and stays there; <see cref="stiffness"/> scales the lot.
/// Slips are sliding speeds of the contact patch in metres per second.
/// </summary>
[Serializable]
public struct WheelFrictionCurve
{
    public float extremumSlip;
    public float extremumValue;
    public float asymptoteSlip;
    public float asymptoteValue;
    public float stiffness;

    public static WheelFrictionCurve DefaultForward => new() { extremumSlip = 0.4f, extremumValue = 1f, asymptoteSlip = 0.8f, asymptoteValue = 0.5f, stiffness = 1f };
    public static WheelFrictionCurve DefaultSideways => new() { extremumSlip = 0.2f, extremumValue = 1f, asymptoteSlip = 0.5f, asymptoteValue = 0.75f, stiffness = 1f };

    /// <summary>
    /// The grip limit at a sliding speed. Below the extremum the full extremum value holds:
    /// a tyre that barely slides still grips fully (it is what holds a car parked on a slope).
    /// </summary>
    public readonly float Grip(float slip)
    {
        slip = MathF.Abs(slip);
        float v;
        if (slip <= extremumSlip) v = extremumValue;
        else if (slip >= asymptoteSlip || asymptoteSlip <= extremumSlip) v = asymptoteValue;
        else v = Mathf.LerpUnclamped(extremumValue, asymptoteValue, (slip - extremumSlip) / (asymptoteSlip - extremumSlip));
        return MathF.Max(0f, v * stiffness);
    }
}
