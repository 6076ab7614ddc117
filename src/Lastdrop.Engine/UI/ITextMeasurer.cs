namespace Lastdrop.Engine;

/// <summary>
/// How wide a line of text is in pixels at a given pixel size. The window gives the real font's
/// measure; headless runs use <see cref="ApproximateTextMeasurer"/>, so layout works everywhere.
/// </summary>
public interface ITextMeasurer
{
    float MeasureWidth(ReadOnlySpan<char> text, int pixelSize, bool bold);
}
