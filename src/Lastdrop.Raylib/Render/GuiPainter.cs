/*
 * Walks recorded GUI commands in list order, so later ones cover earlier ones, and turns each into
 * raylib draw calls. Text takes its font from FontFor, which makes one font cache per size and
 * weight on demand, and then goes through Encode, which writes it as null-terminated UTF-8 into
 * one buffer shared by measuring and drawing. Each call overwrites that buffer, so calls must not
 * overlap. Measuring and drawing use the same clamped size and zero letter spacing, which keeps
 * aligned text true to its measured width.
 */
using System.Numerics;
using System.Text;
using Lastdrop.Engine;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RTexture = Raylib_cs.Texture2D;

namespace Lastdrop.Raylib.Render;

/// <summary>
/// Draws a world's recorded GUI commands over the 3D view. Text uses an atlas rasterised at
/// exactly the asked pixel size (loaded on first use), placed on whole pixels, so it stays crisp.
/// </summary>
internal sealed class GuiPainter : IDisposable
{
    /// <summary>
    /// Sizes outside this range are clamped, not refused: 0 becomes 6 and 1000 becomes 256. This
    /// also caps each font dictionary at 251 entries.
    /// </summary>
    const int MinSize = 6, MaxSize = 256;

    readonly string regularPath, boldPath;
    readonly Dictionary<int, FontCache> regular = new(), bold = new();
    byte[] utf8 = new byte[256];

    public GuiPainter(string fontDirectory)
    {
        regularPath = Path.Combine(fontDirectory, "DejaVuSans.ttf");
        boldPath = Path.Combine(fontDirectory, "DejaVuSans-Bold.ttf");
        // Checked here so that a missing font fails at construction and not at the first text
        // drawn.
        if (!File.Exists(regularPath)) throw new FileNotFoundException($"GUI font not found: {regularPath}", regularPath);
        if (!File.Exists(boldPath)) throw new FileNotFoundException($"GUI font not found: {boldPath}", boldPath);
    }

    public void Paint(IReadOnlyList<GuiCommand> commands, GpuTextureCache textures, int frame)
    {
        for (int i = 0; i < commands.Count; i++)
        {
            GuiCommand c = commands[i];
            // A texture command without a texture, or a text command with no text, fails its
            // guard, matches no case and draws nothing.
            switch (c.kind)
            {
                case GuiCommandKind.Fill:
                    RL.DrawRectangleRec(new Rectangle(c.rect.x, c.rect.y, c.rect.width, c.rect.height), RaylibColors.ToRaylib(c.color));
                    break;
                case GuiCommandKind.Texture when c.texture is not null:
                    // Passing the frame on marks the texture as used, which keeps it from being
                    // evicted while the interface still shows it.
                    RTexture t = textures.Get(c.texture, frame);
                    // Engine row 0 is the picture's bottom; a negative source height puts it at the bottom on screen.
                    RL.DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height),
                        new Rectangle(c.rect.x, c.rect.y, c.rect.width, c.rect.height), Vector2.Zero, 0f, RaylibColors.ToRaylib(c.color));
                    break;
                case GuiCommandKind.Text when !string.IsNullOrEmpty(c.text):
                    DrawText(c);
                    break;
            }
        }
    }

    /// <summary>Size in pixels of one line of text, for layout checks.</summary>
    public Vector2 Measure(string text, int size, bool isBold)
    {
        Font font = FontFor(size, isBold);
        // Clamped again because FontFor clamps only its own copy; measuring at the raw size would
        // scale the result away from the font's size.
        return MeasureLine(font, text, Math.Clamp(size, MinSize, MaxSize));
    }

    /// <summary>Width in pixels of one line, for the retained interface's layout.</summary>
    internal float MeasureWidth(ReadOnlySpan<char> text, int size, bool isBold)
    {
        if (text.IsEmpty) return 0f;
        size = Math.Clamp(size, MinSize, MaxSize);
        return MeasureLine(FontFor(size, isBold), text, size).X;
    }

    /// <summary>One line with its top left at <paramref name="at"/>.</summary>
    internal void DrawSpan(ReadOnlySpan<char> text, Vector2 at, int size, bool isBold, Raylib_cs.Color colour)
    {
        if (text.IsEmpty) return;
        size = Math.Clamp(size, MinSize, MaxSize);
        DrawLine(FontFor(size, isBold), text, at, size, colour);
    }

    void DrawText(in GuiCommand c)
    {
        int size = Math.Clamp(c.fontSize, MinSize, MaxSize);
        Font font = FontFor(size, c.bold);
        ReadOnlySpan<char> text = c.text;
        int lines = 1;
        foreach (char ch in text)
            if (ch == '\n') lines++;
        // At size 20 the step is 23.4 rounded up to 24, so three lines make a block of 20 + 2 * 24
        // = 68 pixels. The whole step keeps the lines evenly spaced after rounding to pixels.
        float lineStep = MathF.Ceiling(size * 1.17f);
        float blockHeight = size + (lines - 1) * lineStep;
        Rect r = c.rect;
        // The alignment value is read as row * 3 + column: 5 gives column 2 and row 1, which is
        // right-aligned and vertically centred.
        int column = (int)c.alignment % 3, row = (int)c.alignment / 3;
        float y = row switch
        {
            0 => r.y,
            1 => r.y + (r.height - blockHeight) * 0.5f,
            _ => r.y + r.height - blockHeight,
        };
        Raylib_cs.Color colour = RaylibColors.ToRaylib(c.color);
        while (true)
        {
            int nl = text.IndexOf('\n');
            ReadOnlySpan<char> line = nl < 0 ? text : text[..nl];
            // Drops the carriage return of a Windows line ending, which would otherwise be
            // measured and drawn as a character.
            if (line.Length > 0 && line[^1] == '\r') line = line[..^1];
            // An empty line draws nothing but still moves y down below.
            if (line.Length > 0)
            {
                // Each line is measured by itself, so centred and right-aligned lines of different
                // lengths each get their own x.
                float width = MeasureLine(font, line, size).X;
                float x = column switch
                {
                    0 => r.x,
                    1 => r.x + (r.width - width) * 0.5f,
                    _ => r.x + r.width - width,
                };
                DrawLine(font, line, new Vector2(MathF.Round(x), MathF.Round(y)), size, colour);
            }
            if (nl < 0) break;
            text = text[(nl + 1)..];
            y += lineStep;
        }
    }

    unsafe Vector2 MeasureLine(Font font, ReadOnlySpan<char> line, int size)
    {
        // Encode must run before the pin, as it may replace the buffer with a larger one.
        Encode(line);
        fixed (byte* p = utf8) return RL.MeasureTextEx(font, (sbyte*)p, size, 0f);
    }

    unsafe void DrawLine(Font font, ReadOnlySpan<char> line, Vector2 at, int size, Raylib_cs.Color colour)
    {
        Encode(line);
        fixed (byte* p = utf8) RL.DrawTextEx(font, (sbyte*)p, at, size, 0f, colour);
    }

    void Encode(ReadOnlySpan<char> line)
    {
        // Room for the worst case plus the terminator. 100 characters need at most 303 + 1 bytes,
        // so a 256-byte buffer is replaced by one of 512; doubling keeps slowly growing texts from
        // reallocating each time.
        int needed = Encoding.UTF8.GetMaxByteCount(line.Length) + 1;
        if (utf8.Length < needed) utf8 = new byte[Math.Max(needed, utf8.Length * 2)];
        int n = Encoding.UTF8.GetBytes(line, utf8);
        // Raylib reads up to this zero, which also cuts off what a longer earlier text left
        // behind.
        utf8[n] = 0;
    }

    Font FontFor(int size, bool isBold)
    {
        // Clamped before the lookup so that all out-of-range sizes share the entry of the nearest
        // limit.
        size = Math.Clamp(size, MinSize, MaxSize);
        Dictionary<int, FontCache> set = isBold ? bold : regular;
        if (!set.TryGetValue(size, out FontCache? cache))
        {
            cache = new FontCache(isBold ? boldPath : regularPath, [size]);
            set.Add(size, cache);
        }
        return cache.FontFor(size);
    }

    public void Dispose()
    {
        foreach (FontCache f in regular.Values) f.Dispose();
        foreach (FontCache f in bold.Values) f.Dispose();
        // Emptying the sets means a second Dispose finds nothing to free.
        regular.Clear();
        bold.Clear();
    }
}
