namespace Lastdrop.Engine;

/// <summary>Gamepad axes. Sticks run -1..1 with +X right and +Y up; triggers run 0 (released) to 1.</summary>
public enum GamepadAxis
{
    LeftStickX,
    LeftStickY,
    RightStickX,
    RightStickY,
    LeftTrigger,
    RightTrigger,
}
