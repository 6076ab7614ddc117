namespace Lastdrop.Engine;

/// <summary>The system clipboard for text fields; the window gives the real one.</summary>
public interface IClipboard
{
    /// <summary>The clipboard's text; "" when it holds none.</summary>
    string GetText();

    void SetText(string text);
}
