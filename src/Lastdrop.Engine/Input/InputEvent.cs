namespace Lastdrop.Engine;

public enum InputEventKind
{
    KeyDown,
    KeyUp,
    Text,
}

/// <summary>
/// One thing that happened between two frames, kept in the order it happened: a key or button
/// going down or up, or typed text. A frame's held state says only where things ended; the
/// events say how they got there (Ctrl+A and then "3", a key tapped twice).
/// </summary>
public readonly record struct InputEvent(InputEventKind kind, KeyCode key, string text)
{
    public static InputEvent Down(KeyCode key) => new(InputEventKind.KeyDown, key, "");
    public static InputEvent Up(KeyCode key) => new(InputEventKind.KeyUp, key, "");
    public static InputEvent Typed(string text) => new(InputEventKind.Text, KeyCode.None, text);
}
