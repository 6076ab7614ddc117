namespace Lastdrop.Engine;

/// <summary>What feeds a named axis entry.</summary>
public enum InputAxisType
{
    /// <summary>Keys or buttons, smoothed by gravity and sensitivity.</summary>
    KeyOrButton,
    /// <summary>Mouse motion this frame, times sensitivity.</summary>
    MouseMovement,
    /// <summary>A gamepad stick or trigger, after the dead zone.</summary>
    GamepadAxis,
}
