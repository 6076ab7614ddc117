namespace Lastdrop.Engine;

/// <summary>
/// The pointer the immediate-mode GUI reads for its buttons, set by the window (mouse or the
/// first touch). Separate from the game's input axes so the GUI works whatever input layer runs.
/// </summary>
public interface IGuiPointer
{
    /// <summary>Pixels from the screen's top left.</summary>
    Vector2 position { get; }

    /// <summary>The primary button (or a finger) is down.</summary>
    bool pressed { get; }
}
