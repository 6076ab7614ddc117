namespace Lastdrop.Engine;

/// <summary>
/// A text label in the game's font. Sizes are canvas units, so text grows with the window.
/// Lines break at '\n'; with <see cref="wrap"/> long lines also break between words, and with
/// <see cref="ellipsis"/> a line too wide for the rectangle ends in "…" instead of spilling out.
/// Labels let the pointer through unless <see cref="Graphic.raycastTarget"/> is set.
/// </summary>
public sealed class Text : Graphic
{
    [SerializeField] string value = "";
    public int fontSize = 18;
    public FontStyle fontStyle;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public bool wrap;
    public bool ellipsis;
    /// <summary>A copy drawn behind the text, offset by <see cref="shadowOffset"/> (canvas units, x right, y down).</summary>
    public Color shadowColor = Color.clear;
    public Vector2 shadowOffset = new(1.5f, 1.5f);

    /// <summary>The field that draws this label itself (caret, selection, scrolling).</summary>
    internal InputField? editor;

    // The lines of the last layout, kept until the text, size or width changes.
    readonly List<(int start, int length, float width)> lines = new(2);
    string? laidText;
    int laidSize = -1;
    float laidWidth = -1f;
    bool laidBold, laidWrap, laidEllipsis;
    ITextMeasurer? laidMeasurer;
    string? shortened;

    public Text() => raycastTarget = false;

    public string text
    {
        get => value;
        set => this.value = value ?? "";
    }

    public bool bold => fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;

    /// <summary>Height in pixels between the tops of two lines at <paramref name="pixelSize"/>.</summary>
    public static float LineStep(int pixelSize) => MathF.Ceiling(pixelSize * 1.17f);

    /// <summary>Width of the widest line, canvas units.</summary>
    public float preferredWidth
    {
        get
        {
            ITextMeasurer m = world.UI.measurer;
            float widest = 0f;
            ReadOnlySpan<char> rest = value;
            while (true)
            {
                int nl = rest.IndexOf('\n');
                widest = MathF.Max(widest, m.MeasureWidth(nl < 0 ? rest : rest[..nl], fontSize, bold));
                if (nl < 0) break;
                rest = rest[(nl + 1)..];
            }
            return widest;
        }
    }

    internal static int PixelSize(int size, float scale) => Math.Clamp((int)MathF.Round(size * scale), 4, 256);

    protected internal override void OnPopulate(UIDrawList list, in UIPaintContext ctx)
    {
        if (editor is { } field && ReferenceEquals(field.textComponent, this) && field.isActiveAndEnabled)
        {
            field.PopulateText(list, ctx, this);
            return;
        }
        if (value.Length == 0) return;
        Color c = DrawColor(ctx);
        if (c.a <= 0f) return;
        Rect r = ctx.rect;
        int px = PixelSize(fontSize, ctx.scale);
        bool b = bold;
        // Unchanged text at an unchanged size and width keeps its lines.
        if (!ReferenceEquals(laidText, value) || laidSize != px || laidBold != b || laidWrap != wrap || laidEllipsis != ellipsis
            || ((wrap || ellipsis) && MathF.Abs(laidWidth - r.width) >= 0.5f) || !ReferenceEquals(laidMeasurer, ownerWorld!.UI.measurer))
            Layout(ownerWorld!.UI.measurer, px, r.width);
        float step = LineStep(px);
        float block = px + (lines.Count - 1) * step;
        int column = (int)alignment % 3, row = (int)alignment / 3;
        float y = row switch
        {
            0 => r.y,
            1 => r.y + (r.height - block) * 0.5f,
            _ => r.y + r.height - block,
        };
        Color shadow = shadowColor;
        float sx = 0f, sy = 0f;
        if (shadow.a > 0f)
        {
            shadow.a *= ctx.alpha * color.a;
            sx = MathF.Round(shadowOffset.X * ctx.scale);
            sy = MathF.Round(shadowOffset.Y * ctx.scale);
        }
        for (int i = 0; i < lines.Count; i++, y += step)
        {
            var (start, length, width) = lines[i];
            string s = value;
            if (start < 0)
            {
                s = shortened!;
                start = 0;
            }
            float x = column switch
            {
                0 => r.x,
                1 => r.x + (r.width - width) * 0.5f,
                _ => r.x + r.width - width,
            };
            x = MathF.Round(x);
            float ly = MathF.Round(y);
            if (shadow.a > 0f) list.Text(x + sx, ly + sy, s, start, length, px, b, shadow);
            list.Text(x, ly, s, start, length, px, b, c);
        }
    }

    /// <summary>Breaks the text into lines for <paramref name="px"/> pixels and a rectangle <paramref name="width"/> wide; cached.</summary>
    void Layout(ITextMeasurer m, int px, float width)
    {
        bool b = bold;
        if (ReferenceEquals(laidText, value) && laidSize == px && laidBold == b && laidWrap == wrap && laidEllipsis == ellipsis
            && ReferenceEquals(laidMeasurer, m) && ((!wrap && !ellipsis) || MathF.Abs(laidWidth - width) < 0.5f))
            return;
        laidText = value;
        laidSize = px;
        laidBold = b;
        laidWrap = wrap;
        laidEllipsis = ellipsis;
        laidMeasurer = m;
        laidWidth = width;
        shortened = null;
        lines.Clear();
        string t = value;
        int i = 0;
        while (true)
        {
            int nl = t.IndexOf('\n', i);
            int end = nl < 0 ? t.Length : nl;
            int lineEnd = end;
            if (lineEnd > i && t[lineEnd - 1] == '\r') lineEnd--;
            if (wrap) WrapLine(m, t, i, lineEnd, px, b, width);
            else AddLine(m, t, i, lineEnd - i, px, b, width);
            if (nl < 0) break;
            i = nl + 1;
        }
    }

    void AddLine(ITextMeasurer m, string t, int start, int length, int px, bool b, float width)
    {
        float w = m.MeasureWidth(t.AsSpan(start, length), px, b);
        if (ellipsis && w > width && shortened is null && length > 0)
        {
            // Keep as much as fits before the "…"; only the first too-long line is shortened.
            float dots = m.MeasureWidth("…", px, b);
            int keep = length;
            while (keep > 0 && m.MeasureWidth(t.AsSpan(start, keep), px, b) + dots > width) keep--;
            if (keep > 0 && char.IsHighSurrogate(t[start + keep - 1])) keep--;
            shortened = string.Concat(t.AsSpan(start, keep), "…");
            lines.Add((-1, shortened.Length, m.MeasureWidth(shortened, px, b)));
            return;
        }
        lines.Add((start, length, w));
    }

    void WrapLine(ITextMeasurer m, string t, int start, int end, int px, bool b, float width)
    {
        if (start >= end)
        {
            lines.Add((start, 0, 0f));
            return;
        }
        int lineStart = start;
        while (lineStart < end)
        {
            // Longest run that fits, broken after a space when there is one.
            int fit = lineStart;
            int lastSpace = -1;
            for (int k = lineStart + 1; k <= end; k++)
            {
                if (m.MeasureWidth(t.AsSpan(lineStart, k - lineStart), px, b) > width && k - 1 > lineStart) break;
                fit = k;
                if (k < end && t[k] == ' ') lastSpace = k;
            }
            int stop = fit;
            if (fit < end && lastSpace > lineStart) stop = lastSpace;
            if (stop < end && char.IsHighSurrogate(t[stop - 1]) && stop - 1 > lineStart) stop--;
            AddLine(m, t, lineStart, stop - lineStart, px, b, width);
            lineStart = stop;
            while (lineStart < end && t[lineStart] == ' ') lineStart++;
        }
    }
}
