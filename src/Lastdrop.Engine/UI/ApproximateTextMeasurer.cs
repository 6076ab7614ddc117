namespace Lastdrop.Engine;

/// <summary>
/// A fixed table of glyph widths close to the game's sans-serif face: layout, caret placement
/// and wrapping work headless and repeat exactly in tests.
/// </summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public static ApproximateTextMeasurer Instance { get; } = new();

    public float MeasureWidth(ReadOnlySpan<char> text, int pixelSize, bool bold)
    {
        float sum = 0f;
        foreach (char c in text) sum += Advance(c);
        return sum * pixelSize * (bold ? 1.07f : 1f);
    }

    /// <summary>Width of one character in ems.</summary>
    public static float Advance(char c) => c switch
    {
        ' ' => 0.32f,
        'i' or 'l' or 'j' or '!' or '|' or '.' or ',' or ':' or ';' or '\'' => 0.28f,
        'f' or 't' or 'r' or 'I' or '(' or ')' or '[' or ']' or '-' => 0.4f,
        'm' or 'w' or 'M' or 'W' => 0.86f,
        >= 'A' and <= 'Z' => 0.68f,
        >= '0' and <= '9' => 0.64f,
        // The second half of a surrogate pair adds nothing: the pair is one glyph.
        _ when char.IsLowSurrogate(c) => 0f,
        _ => 0.56f,
    };
}
