namespace Lastdrop.Engine;

/// <summary>Weight of GUI text. The window has no italic face, so italic draws upright.</summary>
public enum FontStyle
{
    Normal,
    Bold,
    Italic,
    BoldAndItalic,
}
