namespace Lastdrop.Engine;

/// <summary>
/// One thing the user interface draws this frame, in screen pixels from the top left (y down),
/// the way the window draws. A text command draws <c>text[start..start+length]</c>.
/// </summary>
public readonly record struct UIDrawCommand(
    UIDrawKind kind,
    Rect rect,
    Color color,
    float radius = 0f,
    float thickness = 0f,
    float amount = 1f,
    float rotation = 0f,
    Texture2D? texture = null,
    Rect uv = default,
    string? text = null,
    int start = 0,
    int length = 0,
    int fontSize = 0,
    bool bold = false);
