using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Lastdrop.Raylib.Render;

/// <summary>
/// One TrueType face rasterised at a few pixel sizes. Text is drawn from the smallest atlas at
/// least as big as the wanted size and scaled down, which stays sharp; past the largest atlas it
/// is scaled up.
/// </summary>
public sealed class FontCache : IDisposable
{
    /// <summary>Pixel sizes loaded when none are given.</summary>
    public static IReadOnlyList<int> defaultSizes { get; } = [16, 24, 32, 48, 72];

    /// <summary>Printable ASCII, Latin-1 Supplement, Latin Extended-A, common punctuation and arrows.</summary>
    public static IReadOnlyList<int> codepoints { get; } = BuildCodepoints();

    readonly Font[] fonts;
    readonly int[] pixelSizes;
    bool disposed;

    /// <summary>Loads <paramref name="ttfPath"/> at each size. Needs an open window.</summary>
    public FontCache(string ttfPath, IReadOnlyList<int>? sizes = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(ttfPath);
        if (!RL.IsWindowReady())
        {
            throw new InvalidOperationException("FontCache needs an open window.");
        }
        if (!File.Exists(ttfPath))
        {
            throw new FileNotFoundException($"Font file not found: {ttfPath}", ttfPath);
        }
        sizes ??= defaultSizes;
        if (sizes.Count == 0)
        {
            throw new ArgumentException("At least one pixel size is needed.", nameof(sizes));
        }
        pixelSizes = [.. sizes.Distinct().Order()];
        if (pixelSizes[0] < 4 || pixelSizes[^1] > 512)
        {
            throw new ArgumentOutOfRangeException(nameof(sizes), "Pixel sizes must be between 4 and 512.");
        }

        this.path = ttfPath;
        int[] glyphs = [.. codepoints];
        uint defaultTexture = RL.GetFontDefault().Texture.Id;
        fonts = new Font[pixelSizes.Length];
        for (int i = 0; i < pixelSizes.Length; i++)
        {
            // Tall accented capitals (Ĵ) reach past the em size, which the loader warns about for
            // every start though it packs them whole; whether the font loaded is checked below.
            RL.SetTraceLogLevel(TraceLogLevel.Error);
            Font font;
            try
            {
                font = RL.LoadFontEx(ttfPath, pixelSizes[i], glyphs, glyphs.Length);
            }
            finally
            {
                RL.SetTraceLogLevel(TraceLogLevel.Warning);
            }
            // A file raylib cannot parse comes back as its built-in font rather than an error.
            if (!RL.IsFontValid(font) || font.Texture.Id == defaultTexture || font.GlyphCount != glyphs.Length)
            {
                if (RL.IsFontValid(font) && font.Texture.Id != defaultTexture)
                {
                    RL.UnloadFont(font);
                }
                for (int j = 0; j < i; j++)
                {
                    RL.UnloadFont(fonts[j]);
                }
                throw new InvalidDataException($"{ttfPath} is not a usable TrueType font (size {pixelSizes[i]}).");
            }
            RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            fonts[i] = font;
        }
    }

    /// <summary>The DejaVu Sans files shipped in Assets/fonts next to the executable.</summary>
    public static string DefaultPath(bool bold = false) =>
        Path.Combine(AppContext.BaseDirectory, "Assets", "fonts", bold ? "DejaVuSans-Bold.ttf" : "DejaVuSans.ttf");

    /// <summary>The file this cache was loaded from.</summary>
    public string path { get; }

    /// <summary>Loaded pixel sizes, smallest first.</summary>
    public IReadOnlyList<int> sizes => pixelSizes;

    /// <summary>Draws <paramref name="text"/> with its top left at <paramref name="position"/>, <paramref name="size"/> pixels tall.</summary>
    public void Draw(string text, Vector2 position, float size, Color colour, float spacing = 0f)
    {
        ArgumentNullException.ThrowIfNull(text);
        RL.DrawTextEx(FontFor(size), text, position, size, spacing, colour);
    }

    /// <summary>Size in pixels <paramref name="text"/> takes when drawn at <paramref name="size"/>.</summary>
    public Vector2 Measure(string text, float size, float spacing = 0f)
    {
        ArgumentNullException.ThrowIfNull(text);
        return RL.MeasureTextEx(FontFor(size), text, size, spacing);
    }

    /// <summary>The atlas used for <paramref name="size"/>.</summary>
    public Font FontFor(float size)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (!(size > 0f) || !float.IsFinite(size))
        {
            throw new ArgumentOutOfRangeException(nameof(size), size, "Text size must be positive.");
        }
        for (int i = 0; i < pixelSizes.Length; i++)
        {
            if (pixelSizes[i] >= size)
            {
                return fonts[i];
            }
        }
        return fonts[^1];
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        bool hasContext = RL.IsWindowReady();
        foreach (Font font in fonts)
        {
            if (hasContext)
            {
                RL.UnloadFont(font);
            }
            else
            {
                // The window already closed and took the atlas textures with it.
                unsafe
                {
                    RL.UnloadFontData(font.Glyphs, font.GlyphCount);
                    RL.MemFree(font.Recs);
                }
            }
        }
    }

    static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 0x20; c <= 0x7E; c++)
        {
            list.Add(c);
        }
        // Latin-1 Supplement (from the no-break space) and Latin Extended-A run on without a gap.
        for (int c = 0xA0; c <= 0x17F; c++)
        {
            list.Add(c);
        }
        // Dashes, curly quotes, bullet and ellipsis; the euro and trade mark signs; arrows (menus and hints).
        for (int c = 0x2010; c <= 0x2027; c++)
        {
            list.Add(c);
        }
        list.Add(0x20AC);
        list.Add(0x2122);
        for (int c = 0x2190; c <= 0x2195; c++)
        {
            list.Add(c);
        }
        return [.. list];
    }
}
