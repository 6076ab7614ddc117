namespace Lastdrop.Game;

/// <summary>
/// One kill notice row. The text keeps its colour tag; labels draw no tags, so the row splits
/// it and draws the tagged word in its own label and colour between the two names.
/// </summary>
public sealed class GUIKillBadge : Behaviour
{
    /// <summary>The row's text, colour tag included.</summary>
    public string KillText = "";
    /// <summary>Time the row was made; 0 sends it at the next frame.</summary>
    public float timeTemp;
    public Text? Before, Word, After;

    string shown = "\0";

    protected override void Update()
    {
        if (shown == KillText) return;
        shown = KillText;
        var (before, word, colour, after) = Split(KillText);
        Set(Before, before, null);
        Set(Word, word, colour);
        Set(After, after, null);
        // Right-aligned: the victim ends at the row's edge, the word and the killer go before it.
        float x = 0f;
        foreach (Text? t in new[] { After, Word, Before })
        {
            if (t == null) continue;
            float w = t.text.Length == 0 ? 0f : t.preferredWidth + 6f;
            RectTransform rt = t.rectTransform;
            rt.anchorMin = new Vector2(1, 0);
            rt.anchorMax = new Vector2(1, 1);
            rt.pivot = new Vector2(1, 0.5f);
            rt.anchoredPosition = new Vector2(-x, 0);
            rt.sizeDelta = new Vector2(w, 0);
            x += w;
        }
    }

    static void Set(Text? label, string text, Color? colour)
    {
        if (label == null) return;
        label.text = text;
        if (colour is { } c) label.color = c;
    }

    /// <summary>
    /// The text before a colour tag, the tagged word, its colour and the text after the closing
    /// tag; a text without a well-formed tag is all "before".
    /// </summary>
    public static (string before, string word, Color? colour, string after) Split(string text)
    {
        int open = text.IndexOf("<color=", StringComparison.Ordinal);
        int end = open < 0 ? -1 : text.IndexOf('>', open);
        int close = end < 0 ? -1 : text.IndexOf("</color>", end, StringComparison.Ordinal);
        if (close < 0) return (text, "", null, "");
        string value = text[(open + 7)..end].Trim('\'', '"');
        return (text[..open].TrimEnd(), text[(end + 1)..close], ParseColour(value), text[(close + 8)..].TrimStart());
    }

    static Color? ParseColour(string value)
    {
        if (value.Equals("yellow", StringComparison.OrdinalIgnoreCase)) return new Color(1f, 0.92f, 0.016f, 1f);
        string hex = value.TrimStart('#');
        if ((hex.Length != 6 && hex.Length != 8) || !uint.TryParse(hex, System.Globalization.NumberStyles.HexNumber, null, out uint v)) return null;
        if (hex.Length == 6) v = (v << 8) | 0xFF;
        return new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
    }
}
