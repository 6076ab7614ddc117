namespace Lastdrop.Engine;

/// <summary>Mouse buttons as the event system reports them; a finger is the left button.</summary>
public enum PointerButton
{
    Left = 0,
    Right = 1,
    Middle = 2,
}
