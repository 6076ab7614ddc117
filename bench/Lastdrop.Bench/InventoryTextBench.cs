/*
 * Times writing and reading an inventory's text against plain string code on the same data. Setup
 * fills a world with 40 items, draws 60 entries from them, and stores each entry both as a
 * collector and in four plain arrays. It then writes the text that both readers use, and throws if
 * the two writers differ or the reader rejects the text. Writing and reading are separate
 * categories, each with its own baseline.
 */
using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Lastdrop.Engine;
using Lastdrop.Game;

namespace Lastdrop.Bench;

/// <summary>
/// The inventory text of a 60-entry inventory, written and read, against a plain join and split
/// of the same four lists (ids, counts, tags, quick-bar slots). Reading resolves every id to its
/// database entry and checks the whole text; the baseline only splits and parses.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class InventoryTextBench : IDisposable
{
    public const int Entries = 60;

    readonly World world = new("inventory-bench");
    readonly List<ItemCollector> items = new();
    readonly List<InventoryTextEntry> read = new(Entries);
    readonly string[] ids = new string[Entries];
    /// <summary>
    /// Index-aligned with items: position i in all four arrays describes the same entry.
    /// </summary>
    readonly int[] nums = new int[Entries], tags = new int[Entries], slots = new int[Entries];
    ItemManager db = null!;
    string text = "";

    [GlobalSetup]
    public void Setup()
    {
        using (world.Enter())
        {
            db = new GameObject("Items").AddComponent<ItemManager>();
            for (int i = 0; i < 40; i++)
            {
                ItemData item = GameObject.CreateTemplate("Item" + i).AddComponent<ItemData>();
                item.ItemName = "Item" + i;
                db.ItemsList.Add(item);
            }
            // Called once the list is full and before the loop below reads ItemID and ItemIndex
            // from its items.
            db.SetupItems();
        }
        // A fixed seed gives every run the same entries, so results can be compared.
        var random = new Random(5);
        for (int i = 0; i < Entries; i++)
        {
            ItemData item = db.ItemsList[random.Next(db.ItemsList.Count)];
            // The upper bounds are exclusive: Num is 1 to 299 and NumTag -1 to 39. The first eight
            // entries take slots 0 to 7 and the rest get -1. With 60 draws from 40 items, some
            // items must repeat.
            var c = new ItemCollector { Item = item, ItemIndex = item.ItemIndex, Num = random.Next(1, 300), NumTag = random.Next(-1, 40), Shortcut = i < 8 ? i : -1 };
            items.Add(c);
            (ids[i], nums[i], tags[i], slots[i]) = (item.ItemID, c.Num, c.NumTag, c.Shortcut);
        }
        text = InventoryText.Write(items);
        if (text != JoinText()) throw new InvalidOperationException("the two writers disagree");
        if (!InventoryText.TryRead(text, db, read, out string why)) throw new InvalidOperationException(why);
    }

    [Benchmark, BenchmarkCategory("write")]
    public string Write() => InventoryText.Write(items);

    [Benchmark(Baseline = true), BenchmarkCategory("write")]
    public string JoinText()
    {
        // Every value is followed by a comma and the lists are parted by a bar, so two entries
        // read like "a,b,|3,1,|-1,4,|0,-1,". Setup compares this with InventoryText.Write, so a
        // change to that format has to be made here too.
        var b = new System.Text.StringBuilder();
        foreach (string id in ids) b.Append(id).Append(',');
        b.Append('|');
        foreach (int n in nums) b.Append(n.ToString(CultureInfo.InvariantCulture)).Append(',');
        b.Append('|');
        foreach (int t in tags) b.Append(t.ToString(CultureInfo.InvariantCulture)).Append(',');
        b.Append('|');
        foreach (int s in slots) b.Append(s.ToString(CultureInfo.InvariantCulture)).Append(',');
        return b.ToString();
    }

    [Benchmark, BenchmarkCategory("read")]
    public int Read()
    {
        InventoryText.TryRead(text, db, read, out _);
        return read.Count;
    }

    [Benchmark(Baseline = true), BenchmarkCategory("read")]
    public int SplitText()
    {
        string[] lists = text.Split('|');
        string[] idList = lists[0].Split(',');
        string[] numList = lists[1].Split(','), tagList = lists[2].Split(','), slotList = lists[3].Split(',');
        int sum = 0;
        // The trailing comma leaves an empty last piece, so 60 entries split into 61 and the loop
        // stops one short. The sum is returned so the parsing cannot be optimised away.
        for (int i = 0; i < idList.Length - 1; i++)
            sum += idList[i].Length + int.Parse(numList[i], CultureInfo.InvariantCulture) + int.Parse(tagList[i], CultureInfo.InvariantCulture) + int.Parse(slotList[i], CultureInfo.InvariantCulture);
        return sum;
    }

    public void Dispose() => world.Dispose();
}
