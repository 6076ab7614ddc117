/*
 * Checks the texts that carry an inventory, its equipment and its in-hand entry, on bodies in a
 * single world without a network. An inventory text holds four lists (ids, counts, tags, quick-bar
 * slots), each list closed by "|" except the last and each value by ",", while a bag's text has
 * only the first three. Tests write a text from one inventory and read it into the same or another
 * one. A refused text must change nothing and leave a line among the world's problems, so the
 * tests compare the state before and after and then look into that log.
 */
namespace Lastdrop.Game.Tests.Items;

/// <summary>The inventory text, the equipment text and the in-hand index: written, read back, and refused when bad.</summary>
public class InventoryTextTests
{
    /// <summary>
    /// Hands out the template from the table itself, so Fill must have run before.
    /// </summary>
    static ItemData Item(int index) => Varnix.itemManager!.ItemsList[index];

    [Fact]
    public void The_inventory_text_lists_ids_counts_tags_and_slots_and_reads_back_to_the_same_text_for_every_kind()
    {
        using var t = new GameTestWorld(0.02f);
        GearKit.Fill(create: true);
        CharacterInventory inv = CharacterInventoryTests.Body();
        Assert.Equal("|||", inv.GetItemDataText());
        // The numbers after the item are count, tag and slot, in the order in which the text lists
        // them.
        inv.AddItemByItemData(Item(GearKit.Rifle), 1, -1, 0);
        inv.AddItemByItemData(Item(GearKit.Ammo), 30, 25, -1);
        Assert.Equal("GK1,GK0,|1,30,|-1,25,|0,-1,", inv.GetItemDataText());

        // One of every kind, equipped or not, in the hand or not, with tags and slots of every sign.
        for (int i = 0; i < GearKit.Count; i++) inv.AddItemByItemData(Item(i), 7 + i, i * 1000 - 1, i - 1);
        inv.ToggleUseEquipped(inv.Items[0]);
        string text = inv.GetItemDataText();
        CharacterInventory other = CharacterInventoryTests.Body("Other");
        // Read by a second body, so nothing left over in the first one can make the texts agree.
        Assert.True(other.SetItemsFromText(text));
        Assert.Equal(text, other.GetItemDataText());
        Assert.All(other.Items, c => Assert.True(c.Active));
        // And an empty text empties it.
        Assert.True(other.SetItemsFromText("|||"));
        Assert.Empty(other.Items);
        Assert.Empty(t.Problems);
    }

    [Fact]
    public void Reading_merges_a_stacking_item_written_twice_and_adding_keeps_what_is_there_without_slots()
    {
        using var t = new GameTestWorld(0.02f);
        GearKit.Fill(create: true);
        CharacterInventory inv = CharacterInventoryTests.Body();
        // The two ammunition entries become one of 5 + 7 = 12 that keeps the first one's tag and
        // slot 2. Rifles do not stack, so both stay, with tags 3 and 4.
        Assert.True(inv.SetItemsFromText("GK0,GK1,GK0,GK1,|5,1,7,1,|-1,3,-1,4,|2,0,-1,1,"));
        Assert.Equal("GK0,GK1,GK1,|12,1,1,|-1,3,4,|2,0,1,", inv.GetItemDataText());

        // Three lists are a bag's text: adding takes them, replacing refuses them.
        Assert.True(inv.AddItemFromText("GK6,GK1,|2,1,|-1,9,"));
        Assert.Equal("GK0,GK1,GK1,GK6,GK1,|12,1,1,2,1,|-1,3,4,-1,9,|2,0,1,-1,-1,", inv.GetItemDataText());
        Assert.False(inv.SetItemsFromText("GK6,|2,|-1,"));
        // The refused text would have left a single entry, so five entries show that the list was
        // not cleared before the text was checked.
        Assert.Equal(5, inv.Items.Count);
    }

    // text, what the log line says, whether a bag's reader (ids, counts and tags only) refuses it too
    public static TheoryData<string, string, bool> BadTexts => new()
    {
        { "GK0,GK1,|3,1,|-1,-1,", "3 of the 4 lists", false },
        { "GK0,GK1,|3,1,|-1,-1,|0,", "quick-bar list of another length", false },
        { "GK0,GK1,|3,|-1,-1,|0,1,", "count list of another length", true },
        { "GK0,GK1|3,1|-1,-1|0,1", "does not end with", true },
        { "GK0;GK1;|3;1;|-1;-1;|0;1;", "does not end with", true },
        { "GK0,GK1,|3,1,|-1,-1,|0,1,|GK2,", "more than 4 lists", false },
        { "GK0,XX9,|3,1,|-1,-1,|0,1,", "\"XX9\", which the item table does not hold", true },
        { "GK0,GK99,|3,1,|-1,-1,|0,1,", "\"GK99\"", true },
        { "GK0,,|3,1,|-1,-1,|0,1,", "an empty id", true },
        { "GK0,GK1,|-3,1,|-1,-1,|0,1,", "count \"-3\"", true },
        { "GK0,GK1,|3,99999999999,|-1,-1,|0,1,", "count \"99999999999\"", true },
        { "GK0,GK1,|3,1000001,|-1,-1,|0,1,", "count \"1000001\"", true },
        { "GK0,GK1,|3, 1,|-1,-1,|0,1,", "count \" 1\"", true },
        { "GK0,GK1,|03,1,|-1,-1,|0,1,", "count \"03\"", true },
        { "GK0,GK1,|3,1,|-1,x,|0,1,", "tag \"x\"", true },
        { "GK0,GK1,|3,1,|-1,-2,|0,1,", "tag \"-2\"", true },
        { "GK0,GK1,|3,1,|-1,-1,|0,-7,", "quick-bar slot \"-7\"", false },
        { "", "1 of the 4 lists", false },
    };

    [Theory]
    [MemberData(nameof(BadTexts))]
    public void A_bad_inventory_text_is_refused_with_a_log_line_and_leaves_the_inventory_as_it_was(string text, string why, bool bagToo)
    {
        using var t = new GameTestWorld(0.02f);
        GearKit.Fill(create: true);
        CharacterInventory inv = CharacterInventoryTests.Body();
        inv.SetItemsFromText("GK2,GK0,|1,40,|-1,-1,|-1,3,");
        // The helmet is worn so that a refusal which had already taken equipment off would show in
        // the equipment text.
        inv.EquipItemByCollector(inv.Items[0]);
        string before = inv.GetItemDataText(), equipment = inv.GenStickerTextData();
        // The helmet's index 2 stands in the second of the eight slots.
        Assert.Equal("-1,2,-1,-1,-1,-1,-1,-1,", equipment);

        Assert.False(inv.SetItemsFromText(text));
        // Rows marked false are bad only for the four-list reader, so the bag's reader is not
        // tried on them.
        if (bagToo) Assert.False(inv.AddItemFromText(text));
        Assert.Equal((before, equipment), (inv.GetItemDataText(), inv.GenStickerTextData()));
        // Both readers may have logged the same reason, so one line is picked before Single; the
        // assertion then demands at least one match.
        string line = Assert.Single(t.Problems.Where(p => p.Contains(why, StringComparison.Ordinal)).Take(1));
        Assert.StartsWith("Inventory text refused for Body: it ", line);
    }

    [Fact]
    public void A_huge_text_from_a_peer_is_refused_before_anything_is_allocated_for_it()
    {
        using var t = new GameTestWorld(0.02f);
        ItemManager db = GearKit.Fill(create: true);
        // The capacity is fixed so that the last assertion can tell whether the reader ever made
        // the list grow.
        var into = new List<InventoryTextEntry>(16);
        // Unlike the other two, this text has well-formed lists of ids and counts, 5000 long each,
        // so it looks valid for longer before it is refused.
        string many = string.Concat(Enumerable.Repeat("GK0,", 5000)) + "|" + string.Concat(Enumerable.Repeat("1,", 5000)) + "||";
        string[] texts = [new string(',', 10_000_000), new string('|', 10_000_000), many];
        // This first pass also gets one-time costs such as compilation and static set-up out of
        // the way, so they do not count in the measured pass.
        foreach (string text in texts) Assert.False(InventoryText.TryRead(text, db, into, out _));
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (string text in texts) InventoryText.TryRead(text, db, into, out _);
        // The three refusals' messages are the only allocations.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 2_000, "the reader allocated for a refused text");
        Assert.Equal(16, into.Capacity);
    }

    [Fact]
    public void An_equipment_text_applies_its_values_to_the_slots_it_reaches_and_leaves_the_rest()
    {
        using var t = new GameTestWorld(0.02f);
        GearKit.Fill(create: true);
        CharacterInventory inv = CharacterInventoryTests.Body();
        // Helmet on both heads, a rifle on the back; values past the eight slots and garbage are ignored.
        inv.onReceivedStickers("-1,2,2,x,1,-1,-1,-1,5,5,5,");
        Assert.Equal("-1,2,2,-1,1,-1,-1,-1,", inv.GenStickerTextData());
        // Fewer values leave the remaining slots as they are; -1 clears.
        inv.onReceivedStickers("-1,-1,");
        Assert.Equal("-1,-1,2,-1,1,-1,-1,-1,", inv.GenStickerTextData());
        // An empty text reaches no slot, so it is no way to undress a body; that takes a -1 for
        // each slot.
        inv.onReceivedStickers("");
        Assert.Equal("-1,-1,2,-1,1,-1,-1,-1,", inv.GenStickerTextData());
        // The rifle was set by the first text and not touched by the later ones, so exactly one
        // object hangs in its slot.
        Assert.Equal(1, inv.itemStickers[4].transform.childCount);
    }

    [Fact]
    public void An_in_hand_index_past_the_end_is_refused_and_one_in_the_list_takes_that_entry_into_the_hand()
    {
        using var t = new GameTestWorld(0.02f);
        GearKit.Fill(create: true);
        CharacterInventory inv = CharacterInventoryTests.Body();
        inv.SetItemsFromText("GK0,GK3,|40,1,|-1,-1,|-1,-1,");
        // With two entries the valid indexes are 0 and 1, so 2 is the first one past the end. Each
        // refusal logs one line, which makes three.
        foreach (int bad in new[] { 2, -1, int.MaxValue }) Assert.False(inv.SetCollectorFPSindex(bad));
        Assert.Equal(3, t.Problems.Count(p => p.StartsWith("In-hand index ", StringComparison.Ordinal)));
        Assert.DoesNotContain(inv.Items, c => c.InUse);
        Assert.True(inv.SetCollectorFPSindex(1));
        Assert.Equal(1, inv.GetCollectorFPSindex());
        Assert.True(inv.Items[1].InUse);
    }
}
