namespace Lastdrop.Engine;

/// <summary>The current world's cursor wishes; the window applies them at the end of the frame.</summary>
public static class Cursor
{
    static InputSystem I => World.Current.Input;

    public static CursorLockMode lockState { get => I.cursorLockState; set => I.cursorLockState = value; }
    public static bool visible { get => I.cursorVisible; set => I.cursorVisible = value; }
}
