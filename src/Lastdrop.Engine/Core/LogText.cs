using System.Globalization;
using System.Text;

namespace Lastdrop.Engine;

/// <summary>
/// Text from peers made safe for a log line or a label: control characters (line breaks,
/// terminal escapes), direction overrides and line separators are written as visible escapes,
/// and very long text is cut, so a name or a key can neither forge log lines nor drive a
/// console.
/// </summary>
public static class LogText
{
    /// <summary>Longest peer text kept whole in a line; the rest is counted.</summary>
    public const int MaxLength = 160;

    public static string Escape(string? text) => Escape(text, MaxLength);

    public static string Escape(string? text, int maxLength)
    {
        if (string.IsNullOrEmpty(text)) return "";
        if (text.Length <= maxLength && !NeedsEscape(text)) return text;
        var sb = new StringBuilder(Math.Min(text.Length, maxLength) + 16);
        int taken = 0;
        for (; taken < text.Length && sb.Length < maxLength; taken++)
        {
            char c = text[taken];
            switch (c)
            {
                case '\\': sb.Append(@"\\"); break;
                case '\n': sb.Append(@"\n"); break;
                case '\r': sb.Append(@"\r"); break;
                case '\t': sb.Append(@"\t"); break;
                default:
                    if (Unsafe(c)) sb.Append(c <= 0xFF ? $@"\x{(int)c:X2}" : $@"\u{(int)c:X4}");
                    else sb.Append(c);
                    break;
            }
        }
        if (taken < text.Length) sb.Append(CultureInfo.InvariantCulture, $"…(+{text.Length - taken})");
        return sb.ToString();
    }

    static bool NeedsEscape(string text)
    {
        foreach (char c in text)
            if (c == '\\' || Unsafe(c)) return true;
        return false;
    }

    static bool Unsafe(char c)
        => char.IsControl(c) // C0, DEL, C1 (ESC and CSI among them)
            || c is '\u2028' or '\u2029' // line and paragraph separators
            || c is >= '\u202A' and <= '\u202E' || c is >= '\u2066' and <= '\u2069'; // direction overrides
}
