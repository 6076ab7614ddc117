using System.Globalization;

namespace Lastdrop.Game;

/// <summary>One entry read from an inventory text, its item resolved to a database index.</summary>
public readonly record struct InventoryTextEntry(int ItemIndex, int Num, int NumTag, int Shortcut);

/// <summary>
/// The inventory text: four lists (item ids, counts, tag values, quick-bar slots) separated by
/// "|", one value per entry, each value followed by ",". Saves, storage boxes, bags and peers
/// carry it, so the reader checks a whole text before anyone acts on it: a text is taken in full
/// or not at all, and its size is bounded before anything is allocated for it.
/// </summary>
public static class InventoryText
{
    /// <summary>Longest text read; a storage box of <see cref="MaxEntries"/> long ids fits.</summary>
    public const int MaxLength = 64 * 1024;
    /// <summary>Most entries one text may hold.</summary>
    public const int MaxEntries = 2048;
    /// <summary>Largest count of one entry.</summary>
    public const int MaxCount = 1_000_000;

    /// <summary>The text of <paramref name="items"/>, skipping entries that hold no item.</summary>
    public static string Write(IReadOnlyList<ItemCollector> items)
    {
        int length = 3;
        for (int i = 0; i < items.Count; i++)
        {
            ItemCollector c = items[i];
            if (c.Item == null) continue;
            length += c.Item.ItemID.Length + Digits(c.Num) + Digits(c.NumTag) + Digits(c.Shortcut) + 4;
        }
        return string.Create(length, items, static (span, items) =>
        {
            int at = 0;
            for (int list = 0; list < 4; list++)
            {
                if (list > 0) span[at++] = '|';
                for (int i = 0; i < items.Count; i++)
                {
                    ItemCollector c = items[i];
                    if (c.Item == null) continue;
                    if (list == 0)
                    {
                        c.Item.ItemID.AsSpan().CopyTo(span[at..]);
                        at += c.Item.ItemID.Length;
                    }
                    else
                    {
                        int v = list == 1 ? c.Num : list == 2 ? c.NumTag : c.Shortcut;
                        v.TryFormat(span[at..], out int n, default, CultureInfo.InvariantCulture);
                        at += n;
                    }
                    span[at++] = ',';
                }
            }
        });
    }

    static int Digits(int v)
    {
        if (v == int.MinValue) return 11;
        int n = v < 0 ? 2 : 1;
        uint u = (uint)Math.Abs(v);
        while (u >= 10) { u /= 10; n++; }
        return n;
    }

    /// <summary>
    /// Reads <paramref name="text"/> into <paramref name="into"/> (cleared first). With
    /// <paramref name="slots"/> false only the first three lists are read and every slot is −1.
    /// False, with <paramref name="error"/> saying why, for a text that is not whole and well
    /// formed or names an item the database lacks; <paramref name="into"/> is then empty.
    /// </summary>
    public static bool TryRead(ReadOnlySpan<char> text, ItemManager db, List<InventoryTextEntry> into, out string error, bool slots = true)
    {
        into.Clear();
        error = Check(text, db, into, slots);
        if (error.Length == 0) return true;
        into.Clear();
        return false;
    }

    static string Check(ReadOnlySpan<char> text, ItemManager db, List<InventoryTextEntry> into, bool slots)
    {
        if (text.Length > MaxLength) return $"is {text.Length} characters long, more than {MaxLength}";
        // The four lists; a fifth, empty, part is what a writer that ends with "|" leaves.
        Span<Range> parts = stackalloc Range[6];
        int count = text.Split(parts, '|');
        // A bag's text needs only the ids, counts and tags.
        if (count < (slots ? 4 : 3)) return $"has {count} of the {(slots ? 4 : 3)} lists";
        if (count > 5 || (count == 5 && !text[parts[4]].IsEmpty)) return "has more than 4 lists";
        ReadOnlySpan<char> ids = text[parts[0]], nums = text[parts[1]], tags = text[parts[2]], shortcuts = count > 3 ? text[parts[3]] : default;
        int entries = Values(ids);
        if (entries < 0) return "has an id list that does not end with \",\"";
        if (entries > MaxEntries) return $"has {entries} entries, more than {MaxEntries}";
        if (Values(nums) != entries) return $"has a count list of another length than its {entries} ids";
        if (Values(tags) != entries) return $"has a tag list of another length than its {entries} ids";
        if (slots && Values(shortcuts) != entries) return $"has a quick-bar list of another length than its {entries} ids";
        for (int i = 0; i < entries; i++)
        {
            ReadOnlySpan<char> id = Next(ref ids), num = Next(ref nums), tag = Next(ref tags);
            ReadOnlySpan<char> slot = slots ? Next(ref shortcuts) : "-1";
            int index = IndexOf(db, id);
            if (index < 0) return $"names {(id.IsEmpty ? "an empty id" : "\"" + id.ToString() + "\"")}, which the item table does not hold (entry {i})";
            if (!Number(num, out int n) || n < 0 || n > MaxCount) return $"has count \"{num}\" for {id} (entry {i}); counts run from 0 to {MaxCount}";
            if (!Number(tag, out int t) || t < -1) return $"has tag \"{tag}\" for {id} (entry {i})";
            if (!Number(slot, out int s) || s < -1 || s >= MaxEntries) return $"has quick-bar slot \"{slot}\" for {id} (entry {i})";
            into.Add(new InventoryTextEntry(index, n, t, s));
        }
        return "";
    }

    /// <summary>How many values a list holds (each followed by ","), or −1 when it doesn't end with one.</summary>
    static int Values(ReadOnlySpan<char> list)
    {
        if (list.IsEmpty) return 0;
        if (list[^1] != ',') return -1;
        return list.Count(',');
    }

    static ReadOnlySpan<char> Next(ref ReadOnlySpan<char> list)
    {
        int comma = list.IndexOf(',');
        ReadOnlySpan<char> value = list[..comma];
        list = list[(comma + 1)..];
        return value;
    }

    /// <summary>A decimal integer as written: an optional "-", digits, no leading zeros, no spaces.</summary>
    static bool Number(ReadOnlySpan<char> s, out int value)
    {
        value = 0;
        ReadOnlySpan<char> digits = s.Length > 0 && s[0] == '-' ? s[1..] : s;
        if (digits.IsEmpty || digits.Length > 10) return false;
        if (digits[0] == '0' && (digits.Length > 1 || digits.Length != s.Length)) return false;
        long v = 0;
        foreach (char c in digits)
        {
            if (c < '0' || c > '9') return false;
            v = v * 10 + (c - '0');
        }
        if (digits.Length != s.Length) v = -v;
        if (v < int.MinValue || v > int.MaxValue) return false;
        value = (int)v;
        return true;
    }

    /// <summary>The database index of an id; the id usually names its own position, so that is tried first.</summary>
    static int IndexOf(ItemManager db, ReadOnlySpan<char> id)
    {
        if (id.IsEmpty) return -1;
        List<ItemData> list = db.ItemsList;
        if (id.StartsWith(db.Suffix, StringComparison.Ordinal)
            && int.TryParse(id[db.Suffix.Length..], NumberStyles.None, CultureInfo.InvariantCulture, out int guess)
            && guess < list.Count && list[guess] != null && id.SequenceEqual(list[guess].ItemID))
            return guess;
        for (int i = 0; i < list.Count; i++)
            if (list[i] != null && id.SequenceEqual(list[i].ItemID)) return i;
        return -1;
    }
}
