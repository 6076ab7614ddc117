using System.Globalization;

namespace Lastdrop.Game;

/// <summary>
/// A short fingerprint of an item database that two peers compare before a match: the number
/// of kinds, a hash over every kind's id, name, in-hand kind and stacking rule, and a 16-bit
/// code per kind (as many as fit) so that a difference can be placed. Written as text:
/// "items:" count ":" hash (8 hex digits) ":" codes (4 hex digits each).
/// </summary>
public readonly record struct ItemTableStamp(int Count, uint Hash, ushort[] Codes)
{
    public const string Prefix = "items:";

    /// <summary>Codes past this many are left out of the text (connection requests are short).</summary>
    public const int MaxCodes = 32;

    public static ItemTableStamp Of(ItemManager? database)
    {
        List<ItemData> list = database != null ? database.ItemsList : new List<ItemData>();
        uint hash = Fnv.Offset;
        var codes = new ushort[list.Count];
        for (int i = 0; i < list.Count; i++)
        {
            string entry = Entry(database!, i);
            uint h = Fnv.Of(entry, Fnv.Offset);
            codes[i] = (ushort)(h ^ (h >> 16));
            hash = Fnv.Of(entry + "\n", hash);
        }
        return new ItemTableStamp(list.Count, hash, codes);
    }

    /// <summary>What must agree between peers about kind <paramref name="i"/>: its id, what it is, and whether it stacks.</summary>
    static string Entry(ItemManager database, int i)
    {
        ItemData? item = database.ItemsList[i];
        if (item == null) return "-";
        FPSItemEquipment? fps = database.GetFPSitem(i);
        return $"{item.ItemID}|{item.ItemName}|{(fps != null ? fps.GetType().Name : "")}|{(item.Stack ? 1 : 0)}";
    }

    public override string ToString() => ToString(int.MaxValue);

    /// <summary>The text in at most <paramref name="room"/> characters: codes are left out from the end to fit (the count and hash always stay).</summary>
    public string ToString(int room)
    {
        var text = new System.Text.StringBuilder(Prefix.Length + 24 + Math.Min(Codes.Length, MaxCodes) * 4);
        text.Append(Prefix).Append(Count.ToString(CultureInfo.InvariantCulture)).Append(':').Append(Hash.ToString("X8", CultureInfo.InvariantCulture)).Append(':');
        for (int i = 0; i < Codes.Length && i < MaxCodes && text.Length + 4 <= room; i++) text.Append(Codes[i].ToString("X4", CultureInfo.InvariantCulture));
        return text.ToString();
    }

    /// <summary>Reads a stamp a peer sent; false for anything else, never allocating more than the text holds.</summary>
    public static bool TryParse(string? text, out ItemTableStamp stamp)
    {
        stamp = default;
        if (text is null || !text.StartsWith(Prefix, StringComparison.Ordinal)) return false;
        string[] parts = text[Prefix.Length..].Split(':');
        if (parts.Length != 3) return false;
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int count) || parts[0].Length > 6) return false;
        if (parts[1].Length != 8 || !uint.TryParse(parts[1], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint hash)) return false;
        string c = parts[2];
        if (c.Length % 4 != 0 || c.Length / 4 > Math.Min(count, MaxCodes)) return false;
        var codes = new ushort[c.Length / 4];
        for (int i = 0; i < codes.Length; i++)
            if (!ushort.TryParse(c.AsSpan(i * 4, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out codes[i])) return false;
        stamp = new ItemTableStamp(count, hash, codes);
        return true;
    }

    /// <summary>Whether the two tables are the same.</summary>
    public bool Matches(ItemTableStamp other) => Count == other.Count && Hash == other.Hash;

    /// <summary>
    /// The position of the first kind that differs between this table and <paramref name="other"/>
    /// (which may carry only the first codes): a kind whose codes differ, else the first kind only
    /// the longer table has. Null when it can't be placed from what the other sent.
    /// </summary>
    public int? FirstDifference(ItemTableStamp other)
    {
        int common = Math.Min(Count, other.Count);
        int known = Math.Min(Math.Min(common, Codes.Length), other.Codes.Length);
        for (int i = 0; i < known; i++)
            if (Codes[i] != other.Codes[i]) return i;
        if (known < common) return null;
        return Count != other.Count ? common : null;
    }

    static class Fnv
    {
        public const uint Offset = 2166136261;

        public static uint Of(string text, uint hash)
        {
            foreach (char ch in text)
            {
                hash = (hash ^ (byte)ch) * 16777619;
                hash = (hash ^ (byte)(ch >> 8)) * 16777619;
            }
            return hash;
        }
    }
}
