namespace Lastdrop.Engine;

/// <summary>One thing the GUI pass asked to draw; the window draws them in order over the 3D view.</summary>
public readonly record struct GuiCommand(
    GuiCommandKind kind,
    Rect rect,
    Color color,
    string? text = null,
    Texture2D? texture = null,
    int fontSize = 0,
    TextAnchor alignment = TextAnchor.UpperLeft,
    bool bold = false);
