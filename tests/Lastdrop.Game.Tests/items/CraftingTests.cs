/*
 * Drives ItemCrafterManager against a single inventory in a world whose frames last exactly a
 * quarter of a second. A test builds a Bench from an inventory text, starts a recipe with Start,
 * advances time with Wait or Step, and compares the inventory text, item counts and log lines.
 * Ingredients are checked at the start and again while the craft runs, but they are taken only
 * when it completes. That is why a stopped or cancelled craft must leave the inventory text as it
 * was.
 */
namespace Lastdrop.Game.Tests.Items;

/// <summary>Crafting over time from one inventory: timing, the counting rule, losing an ingredient, cancelling, what comes out.</summary>
public class CraftingTests
{
    /// <summary>A world of quarter-second frames with the gear table, a crafting manager and one plain inventory.</summary>
    sealed class Bench : IDisposable
    {
        /// <summary>
        /// The frame length divides the times used here evenly, so a test can name the exact frame
        /// in which a craft ends.
        /// </summary>
        public readonly GameTestWorld T = new(0.25f);
        public readonly ItemCrafterManager Manager;
        public readonly CharacterInventory Inventory;
        public readonly List<string> Log = new();

        public Bench(string items)
        {
            // Subscribed before the manager exists, so its completion and stop messages end up in
            // Log.
            T.World.Log.LineWritten += (_, line) => Log.Add(line);
            GearKit.Fill(create: true);
            Manager = new GameObject("Crafting").AddComponent<ItemCrafterManager>();
            Inventory = new GameObject("Pack").AddComponent<CharacterInventory>();
            T.Step();
            // The setter reports whether it could take the text, so a malformed starting text
            // fails here and not as a wrong count later.
            Assert.True(Inventory.SetItemsFromText(items));
        }

        public static ItemData Item(int index) => Varnix.itemManager!.ItemsList[index];

        public ItemCrafter Recipe(int result, int num, float time, params (int item, int num)[] needs) => new()
        {
            ItemResult = Item(result),
            NumResult = num,
            CraftTime = time,
            ItemNeeds = needs.Select(n => new ItemNeeded { Item = Item(n.item), Num = n.num }).ToArray(),
        };

        /// <summary>
        /// Selecting comes first because Craft takes only the inventory and works on the recipe
        /// selected before. The result is false when the craft is refused.
        /// </summary>
        public bool Start(ItemCrafter recipe)
        {
            Manager.CraftSelected(recipe);
            return Manager.Craft(Inventory);
        }

        public string Text => Inventory.GetItemDataText();

        /// <summary>A second entry of the first entry's item (adding would stack onto the first).</summary>
        public void Split()
        {
            ItemCollector first = Inventory.Items[0];
            // Added straight to the list, since adding through the inventory would raise the first
            // entry's count. Both entries then hold the same number, so 2 wood become 2 + 2.
            Inventory.Items.Add(new ItemCollector { Item = first.Item, ItemIndex = first.ItemIndex, Num = first.Num, NumTag = -1, Shortcut = -1, EquipIndex = -1, InventoryIndex = 1 });
        }

        /// <summary>
        /// Seconds become whole frames: 1.5 s is 6 frames of 0.25 s.
        /// </summary>
        public void Wait(float seconds) => T.Step((int)MathF.Round(seconds / T.FrameTime));

        public void Dispose() => T.Dispose();
    }

    // Wood ×5 and pills ×2, in two entries.
    const string WoodAndPills = "GK6,GK4,|5,2,|-1,-1,|-1,-1,";

    [Fact]
    public void A_craft_counts_down_on_the_game_clock_and_pays_and_delivers_in_the_first_frame_its_time_has_run()
    {
        using var b = new Bench(WoodAndPills);
        float t = Time.time;
        Assert.True(b.Start(b.Recipe(GearKit.Ammo, 3, 2f, (GearKit.Wood, 3), (GearKit.Pills, 1))));
        // Starting the craft has taken nothing yet.
        Assert.Equal(WoodAndPills, b.Text);
        b.Wait(1f);
        Assert.Equal(t + 1f, Time.time);
        // One of two seconds has run: half as a fraction, and one second as a duration.
        Assert.Equal(0.5f, b.Manager.CraftingDurationNormalize, 4);
        Assert.Equal(1f, b.Manager.CraftingDuration, 4);
        // Three more frames reach 1.75 s, one frame short of the end, so nothing may be paid or
        // delivered yet.
        b.Wait(0.75f);
        Assert.True(b.Manager.crafting);
        Assert.Equal(WoodAndPills, b.Text);
        b.T.Step();
        Assert.Equal(t + 2f, Time.time);
        Assert.False(b.Manager.crafting);
        Assert.Null(b.Manager.ItemSelected);
        Assert.Equal(0f, b.Manager.CraftingDurationNormalize);
        // Wood falls from 5 to 2 and pills from 2 to 1, and the 3 ammunition are appended as a new
        // entry.
        Assert.Equal("GK6,GK4,GK0,|2,1,3,|-1,-1,-1,|-1,-1,-1,", b.Text);
        // A stop message also contains "craft", so this exact list rules out a stop as well as a
        // second completion.
        Assert.Equal(["craft complete"], b.Log.Where(l => l.Contains("craft")));
    }

    /// <summary>
    /// Each row gives a name, the starting text and the needs. One unmet need refuses the whole
    /// recipe: 5 wood against 6, or wood present but ammunition missing.
    /// </summary>
    public static TheoryData<string, string, (int item, int num)[]> Refused => new()
    {
        // Only the first entry of an item counts: 2 + 2 wood are not 3.
        { "split wood", "GK6,|2,|-1,|-1,", [(GearKit.Wood, 3)] },
        { "one short", WoodAndPills, [(GearKit.Wood, 6)] },
        { "missing item", WoodAndPills, [(GearKit.Wood, 1), (GearKit.Ammo, 1)] },
        { "empty inventory", "|||", [(GearKit.Wood, 1)] },
        // A gun does not stack: each is its own entry, so two can never be needed.
        { "two guns", "GK1,GK1,|1,1,|-1,-1,|-1,-1,", [(GearKit.Rifle, 2)] },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Crafting_without_the_ingredients_starts_nothing_and_changes_nothing(string why, string items, (int item, int num)[] needs)
    {
        using var b = new Bench(items);
        if (why == "split wood") b.Split();
        string before = b.Text;
        ItemCrafter recipe = b.Recipe(GearKit.Ammo, 1, 1f, needs);
        Assert.False(b.Manager.CheckNeeds(recipe, b.Inventory), why);
        Assert.False(b.Start(recipe), why);
        // Twice the recipe's craft time, so a craft started in spite of the refusal would have
        // finished and shown up in the text.
        b.Wait(2f);
        Assert.False(b.Manager.crafting, why);
        Assert.Equal(before, b.Text);
        Assert.DoesNotContain("craft complete", b.Log);
    }

    [Fact]
    public void Without_a_recipe_or_an_inventory_nothing_starts()
    {
        using var b = new Bench(WoodAndPills);
        Assert.False(b.Manager.Craft(b.Inventory));
        Assert.False(b.Manager.CheckNeeds(null!, b.Inventory));
        // This recipe needs no ingredients, which leaves the null inventory as the reason for the
        // refusal.
        b.Manager.CraftSelected(b.Recipe(GearKit.Ammo, 1, 1f));
        Assert.False(b.Manager.Craft(null!));
        Assert.False(b.Manager.crafting);
    }

    [Fact]
    public void Losing_an_ingredient_meanwhile_stops_the_craft_and_a_cancel_gives_nothing_and_takes_nothing()
    {
        using var b = new Bench(WoodAndPills);
        Assert.True(b.Start(b.Recipe(GearKit.Ammo, 1, 2f, (GearKit.Wood, 3), (GearKit.Pills, 2))));
        b.T.Step();
        // The recipe needs both pills, so with one left the check in the next frame fails and the
        // craft stops.
        b.Inventory.RemoveItem(Bench.Item(GearKit.Pills), 1);
        b.T.Step();
        Assert.False(b.Manager.crafting);
        Assert.Contains("stop crafting", b.Log);
        b.Wait(3f);
        // The 5 wood are untouched, and the pill missing is the one the test itself removed.
        Assert.Equal("GK6,GK4,|5,1,|-1,-1,|-1,-1,", b.Text);

        string before = b.Text;
        Assert.True(b.Start(b.Recipe(GearKit.Ammo, 1, 2f, (GearKit.Wood, 3))));
        b.Wait(1f);
        b.Manager.CancelCraft();
        Assert.False(b.Manager.crafting);
        Assert.Null(b.Manager.ItemSelected);
        // Waits past the two-second craft time, so a cancelled craft that kept counting would
        // still deliver here.
        b.Wait(3f);
        Assert.Equal(before, b.Text);
        Assert.DoesNotContain("craft complete", b.Log);
    }

    [Fact]
    public void Five_of_a_stacking_result_make_one_stack_of_five_of_a_gun_one_gun_and_a_recipe_of_empty_lines_is_free()
    {
        using var b = new Bench(WoodAndPills);
        Assert.True(b.Start(b.Recipe(GearKit.Ammo, 5, 1f, (GearKit.Wood, 1))));
        b.Wait(1.5f);
        Assert.Equal(5, b.Inventory.GetItemNumByIndex(GearKit.Ammo));
        Assert.Single(b.Inventory.Items, c => c.ItemIndex == GearKit.Ammo);

        Assert.True(b.Start(b.Recipe(GearKit.Rifle, 5, 1f, (GearKit.Wood, 1))));
        b.Wait(1.5f);
        Assert.Single(b.Inventory.Items, c => c.ItemIndex == GearKit.Rifle);
        // Two crafts at one wood each leave 3 of the 5.
        Assert.Equal(3, b.Inventory.GetItemNumByIndex(GearKit.Wood));

        string before = b.Text;
        // The single need has a count of 4 but no item, so it is skipped: the craft starts, takes
        // nothing and adds 2 ammunition to the 5.
        var free = new ItemCrafter { ItemResult = Bench.Item(GearKit.Ammo), NumResult = 2, CraftTime = 1f, ItemNeeds = [new ItemNeeded { Num = 4 }] };
        Assert.True(b.Start(free));
        b.Wait(1.5f);
        Assert.Equal(7, b.Inventory.GetItemNumByIndex(GearKit.Ammo));
        Assert.Equal(3, b.Inventory.GetItemNumByIndex(GearKit.Wood));
    }
}
