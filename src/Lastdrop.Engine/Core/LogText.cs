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

    /// <summary>
    /// Peer text for a label or a stored name: every character <see cref="Escape(string?)"/>
    /// would escape becomes "?", and the text is cut to <paramref name="maxLength"/>. Honest
    /// names come through unchanged.
    /// </summary>
    public static string Printable(string? text, int maxLength)
    {
        if (string.IsNullOrEmpty(text)) return "";
        if (text.Length > maxLength) text = text[..maxLength];
        bool clean = true;
        foreach (char c in text)
            if (Unsafe(c)) { clean = false; break; }
        if (clean) return text;
        var chars = text.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
            if (Unsafe(chars[i])) chars[i] = '?';
        return new string(chars);
    }

    /// <summary>
    /// A whole log line with its terminal controls escaped; line breaks and tabs stay (a
    /// multi-line exception is the game's own text). The last guard for the console.
    /// </summary>
    public static string ConsoleSafe(string line)
    {
        bool clean = true;
        foreach (char c in line)
            if (c is not ('\n' or '\t') && Unsafe(c)) { clean = false; break; }
        if (clean) return line;
        var sb = new StringBuilder(line.Length + 16);
        foreach (char c in line)
        {
            if (c is '\n' or '\t' || !Unsafe(c)) sb.Append(c);
            else if (c == '\r') sb.Append(@"\r");
            else sb.Append(c <= 0xFF ? $@"\x{(int)c:X2}" : $@"\u{(int)c:X4}");
        }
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
