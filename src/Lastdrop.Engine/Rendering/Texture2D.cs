/*
 * Holds an image as one row-by-row colour array with sampling settings; pixel writes leave version
 * unchanged until Apply raises it, so several edits can count as one change.
 */
namespace Lastdrop.Engine;

public enum FilterMode
{
    Point,
    Bilinear,
    Trilinear,
}

/// <summary>An RGBA image in memory; <see cref="Apply"/> tells the window to upload it again.</summary>
public sealed class Texture2D
{
    public string name = "texture";
    public int width { get; }
    public int height { get; }
    public FilterMode filterMode = FilterMode.Bilinear;
    public bool repeat = true;
    readonly Color[] pixels;

    public Texture2D(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        this.width = width;
        this.height = height;
        pixels = new Color[width * height];
    }

    public int version { get; private set; }

    public Color GetPixel(int x, int y) => pixels[Math.Clamp(y, 0, height - 1) * width + Math.Clamp(x, 0, width - 1)];

    public void SetPixel(int x, int y, Color c)
    {
        // The unsigned casts turn negatives into huge values, so one comparison per axis drops
        // writes beyond either edge, whereas GetPixel clamps.
        if ((uint)x < (uint)width && (uint)y < (uint)height) pixels[y * width + x] = c;
    }

    /// <summary>
    /// A view of the live array, not a copy: later pixel writes show through it.
    /// </summary>
    public ReadOnlySpan<Color> GetPixels() => pixels;

    public void SetPixels(ReadOnlySpan<Color> source)
    {
        if (source.Length != pixels.Length) throw new ArgumentException($"Expected {pixels.Length} pixels, got {source.Length}.", nameof(source));
        source.CopyTo(pixels);
    }

    public void Apply() => version++;
}
