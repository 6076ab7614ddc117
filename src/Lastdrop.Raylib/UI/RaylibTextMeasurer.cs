using Lastdrop.Engine;
using Lastdrop.Raylib.Render;

namespace Lastdrop.Raylib.UI;

/// <summary>Measures with the window's own font atlases, so layout matches what is drawn. Window thread only.</summary>
internal sealed class RaylibTextMeasurer : ITextMeasurer
{
    readonly GuiPainter painter;

    public RaylibTextMeasurer(GuiPainter painter) => this.painter = painter;

    public float MeasureWidth(ReadOnlySpan<char> text, int pixelSize, bool bold) => painter.MeasureWidth(text, pixelSize, bold);
}
