namespace Lastdrop.Engine;

/// <summary>The look of an immediate-mode GUI element. Copy one from <see cref="GUI.skin"/> to vary it.</summary>
public sealed class GUIStyle
{
    /// <summary>Text height in pixels; 0 takes the skin's default.</summary>
    public int fontSize;
    public FontStyle fontStyle;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    /// <summary>Pixels kept clear between the rectangle's edge and its text, on every side.</summary>
    public int padding = 2;
    public GUIStyleState normal = new();
    /// <summary>Buttons under the pointer.</summary>
    public GUIStyleState hover = new();
    /// <summary>Buttons being pressed.</summary>
    public GUIStyleState active = new();

    public GUIStyle() { }

    /// <summary>A copy of <paramref name="other"/> with its own states.</summary>
    public GUIStyle(GUIStyle other)
    {
        ArgumentNullException.ThrowIfNull(other);
        fontSize = other.fontSize;
        fontStyle = other.fontStyle;
        alignment = other.alignment;
        padding = other.padding;
        normal = other.normal.Clone();
        hover = other.hover.Clone();
        active = other.active.Clone();
    }
}
