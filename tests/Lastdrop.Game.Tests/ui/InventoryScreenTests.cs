/*
 * Exercises the Inventory panel in a single GameTestWorld, with pointer and keys driven through
 * UiDriver or the scripted input. Most tests call Open for a playing character with an open panel,
 * fill the inventory from its text form, and step the world so the grids take in the change. They
 * then read the cards, the floating details and the item menu, or the inventory behind them. The
 * theories on clamping and arrow targets call the pure functions directly, without a world.
 */
using Lastdrop.Game.Tests.Items;

namespace Lastdrop.Game.Tests.Ui;

/// <summary>
/// The Inventory panel's cards: the player's grid, the equipment slots and the ground list
/// following the world, the details on hover and focus, the item menu, and the keyboard alone.
/// </summary>
public class InventoryScreenTests
{
    /// <summary>The playing character with the body's slots and an inventory, and the Inventory panel open.</summary>
    internal static (PlayerHUDCanvas hud, CharacterSystem me, CharacterInventory inv) Open(GameTestWorld t)
    {
        var (_, hud, me) = HudTests.Playing(t);
        GearKit.Fill();
        // Each slot kind gets a sticker under the character with the type and tag from the table,
        // giving worn items a place on the body.
        foreach (var (kind, tag, _) in ItemCards.Slots)
        {
            var slot = new GameObject("Slot" + kind);
            slot.transform.SetParent(me.transform, false);
            ItemSticker s = slot.AddComponent<ItemSticker>();
            (s.equipType, s.Tag) = (kind, tag);
        }
        CharacterInventory inv = me.gameObject.AddComponent<CharacterInventory>();
        // The character must know its inventory before the panel opens and reads it; the two steps
        // that follow let the panel fill.
        me.inventory = inv;
        hud.OpenPanelByName("Inventory");
        t.Step(2);
        return (hud, me, inv);
    }

    /// <summary>
    /// Finds a list by its object's name in the HUD: "Carried" for the player's items, "Ground" for
    /// what lies about.
    /// </summary>
    internal static GUIItemLoader Grid(PlayerHUDCanvas hud, string area) => UiDriver.Find(hud.transform, area).GetComponent<GUIItemLoader>()!;

    /// <summary>
    /// Steps once first, so a change made just before the call is already in the cards, then gives
    /// each card as name, x and count, such as Woodx4.
    /// </summary>
    static string[] Shown(GameTestWorld t, GUIItemLoader grid)
    {
        t.Step();
        return grid.Cards().Select(c => c.Name!.text + "x" + c.Num!.text).ToArray();
    }

    /// <summary>
    /// Lays an item in this one world only: it gets a network identity and its quantity directly,
    /// with no spawn. The count defaults to one.
    /// </summary>
    internal static ItemData Lay(int kind, Vector3 at, int num = 1)
    {
        ItemData copy = EngineObject.Instantiate(Varnix.itemManager!.ItemsList[kind].gameObject, at, Quaternion.Identity).GetComponent<ItemData>()!;
        copy.gameObject.AddComponent<NetworkIdentity>();
        copy.Quantity = num;
        return copy;
    }

    /// <summary>
    /// Layout runs first, because the card's screen rectangle is out of date after a rebuild. The
    /// offset counts from the card's centre, so a large one such as 400 down takes the pointer off
    /// the card. The single step lets the move be noticed.
    /// </summary>
    static void Hover(GameTestWorld t, GameObject card, Vector2? offset = null)
    {
        World.Current.UI.Layout();
        World.Current.Input.Script!.MoveMouse(RectTransform.Of(card).screenRect.center + (offset ?? Vector2.Zero));
        t.Step();
    }

    [Fact]
    public void The_grid_follows_the_inventory_row_by_row_and_is_rebuilt_only_when_it_changes()
    {
        using var t = new GameTestWorld(0.05f);
        var (hud, _, inv) = Open(t);
        GUIItemLoader grid = Grid(hud, "Carried");
        Assert.Empty(Shown(t, grid));
        Assert.True(UiDriver.Find(hud.transform, "Carried").transform.Find("Empty")!.gameObject.activeSelf);

        // The text is four lists parted by bars, with one value per item in each: id, count,
        // rounds in the magazine, and quick bar slot, where -1 means none. Here that is 4 wood, 30
        // ammo and five rifles holding 1 to 5 rounds.
        Assert.True(inv.SetItemsFromText("GK6,GK0,GK1,GK1,GK1,GK1,GK1,|4,30,1,1,1,1,1,|-1,-1,1,2,3,4,5,|-1,-1,-1,-1,-1,-1,-1,"));
        Assert.Equal(["Woodx4", "Ammox30", "Riflex1", "Riflex1", "Riflex1", "Riflex1", "Riflex1"], Shown(t, grid));
        // Five a row: the seventh card starts the second, and the window is two rows tall.
        Assert.Equal((1, 2), (grid.numRaw, grid.numItem));
        Assert.Equal(2 * (ItemCards.CardHeight + ItemCards.Spacing), grid.Canvas!.sizeDelta.Y);
        // Index 6 is the second column of the second row. Across, it has a gap, one card and
        // another gap before it; down, the same with the card's height, negative because y grows
        // upwards.
        Assert.Equal(new Vector2(ItemCards.Spacing + ItemCards.CardWidth + ItemCards.Spacing, -(2 * ItemCards.Spacing + ItemCards.CardHeight)),
            RectTransform.Of(grid.Cards()[6].gameObject).anchoredPosition);
        Assert.False(UiDriver.Find(hud.transform, "Carried").transform.Find("Empty")!.gameObject.activeSelf);

        // Idle steps must leave this count alone, which shows that the grid compares before it
        // rebuilds.
        int built = grid.Rebuilds;
        t.Step(5);
        Assert.Equal(built, grid.Rebuilds);

        // Three changes fall between two steps and cost one rebuild. The wood grows from 4 to 7;
        // the ammo goes entirely, which moves the first rifle up to index 1, where the next line
        // removes it. Five cards remain.
        inv.AddItemByItemData(Varnix.itemManager!.ItemsList[GearKit.Wood], 3, -1, -1);
        inv.RemoveItemByCollector(inv.Items[1], 30);
        inv.RemoveItemByCollector(inv.Items[1], 1);
        Assert.Equal(["Woodx7", "Riflex1", "Riflex1", "Riflex1", "Riflex1"], Shown(t, grid));
        Assert.Equal(built + 1, grid.Rebuilds);
        // Exactly a row full: room for the next row is made already.
        Assert.Equal((1, 0), (grid.numRaw, grid.numItem));
        Assert.Equal(2 * (ItemCards.CardHeight + ItemCards.Spacing), grid.Canvas!.sizeDelta.Y);

        // A card holds the live entry: a count that falls to nothing hides it before any rebuild.
        GUIItemCollector wood = grid.Cards()[0];
        // The count is set on the entry directly, past the inventory's own methods.
        inv.Items[0].Num = 0;
        t.Step();
        Assert.False(wood.Name!.gameObject.activeSelf);
        Assert.False(wood.Icon!.gameObject.activeSelf);
    }

    /// <summary>
    /// Equips a helmet and a rifle through the inventory, then checks three views of it: the slots,
    /// the grid and the text form.
    /// </summary>
    [Fact]
    public void The_slots_show_what_is_worn_and_a_worn_item_that_hides_has_no_card_in_the_grid()
    {
        using var t = new GameTestWorld(0.05f);
        var (hud, _, inv) = Open(t);
        Assert.True(inv.SetItemsFromText("GK2,GK1,GK6,|1,1,2,|-1,9,-1,|-1,-1,-1,"));
        inv.EquipItemByCollector(inv.Items[0]);
        inv.EquipItemByCollector(inv.Items[1]);
        t.Step(2);
        GUIItemCollector Slot(EquipType kind) => UiDriver.Find(hud.transform, "Slot" + kind).GetComponent<GUIItemCollector>()!;
        Assert.Equal("Helmet", Slot(EquipType.Head).Name!.text);
        Assert.Equal("Rifle", Slot(EquipType.PrimaryGun).Name!.text);
        Assert.Equal("", Slot(EquipType.Armor).Name!.text);
        Assert.False(Slot(EquipType.Head).GetComponent<GUIItemEquipped>()!.Caption!.gameObject.activeSelf);
        Assert.True(Slot(EquipType.Armor).GetComponent<GUIItemEquipped>()!.Caption!.gameObject.activeSelf);
        // Helmet and rifle are both worn and hidden from the grid, so only the wood keeps a card.
        Assert.Equal(["Woodx2"], Shown(t, Grid(hud, "Carried")));

        // Taken off, the helmet's slot empties and its card comes back to the grid; the entry is kept.
        Slot(EquipType.Head).GetComponent<GUIItemEquipped>()!.DropBackToInventory();
        t.Step(2);
        Assert.Equal("", Slot(EquipType.Head).Name!.text);
        Assert.Equal(["Helmetx1", "Woodx2"], Shown(t, Grid(hud, "Carried")));
        Assert.Equal("Rifle", Slot(EquipType.PrimaryGun).Name!.text);
        // Forgetting the mapping leaves the inventory's own entries whole (the rifle landed on the quick bar's first slot).
        UiDriver.Find(hud.transform, "Worn").GetComponent<GUIItemEquippedLoader>()!.RestEquipShortcut();
        Assert.Equal("GK2,GK1,GK6,|1,1,2,|-1,9,-1,|-1,0,-1,", inv.GetItemDataText());
    }

    /// <summary>
    /// Places items at 1.5, 1.9 and 3.5 ahead of the player; the first two are within reach and the
    /// third is not.
    /// </summary>
    [Fact]
    public void The_ground_list_shows_what_lies_within_reach_keys_on_kinds_and_a_right_click_picks_up()
    {
        using var t = new GameTestWorld(0.05f);
        var (hud, me, inv) = Open(t);
        var ground = (GUIItemGroundLoader)Grid(hud, "Ground");
        ItemData near = Lay(GearKit.Wood, new Vector3(0, 0, 1.5f), 3);
        Lay(GearKit.Rifle, new Vector3(0, 0, 1.9f));
        Lay(GearKit.Ammo, new Vector3(0, 0, 3.5f));
        // Sorting backwards puts Woodx3 before Riflex1 whatever order the ground search found them
        // in.
        Assert.Equal(["Woodx3", "Riflex1"], Shown(t, ground).Order().Reverse().ToArray());
        // The list remembers what it shows as comma-ended kind numbers in tmp. Two kinds lie in
        // reach, so splitting gives two entries.
        Assert.Equal(2, ground.tmp.Split(',', StringSplitOptions.RemoveEmptyEntries).Length);
        Assert.Contains(GearKit.Wood + ",", ground.tmp);
        Assert.Equal("Nothing within reach.", UiDriver.Find(hud.transform, "Ground").transform.Find("Empty")!.GetComponent<Text>()!.text);

        // Another wood in the first one's place keeps the cards.
        int built = ground.Rebuilds;
        // The old wood goes and the new one comes with no step between them, so the list sees the
        // same kinds on its next look. Neither the other object nor the count of 5 in place of 3
        // changes its key.
        Destroy(near);
        ItemData other = Lay(GearKit.Wood, new Vector3(0, 0, 1.5f), 5);
        t.Step(2);
        Assert.Equal(built, ground.Rebuilds);

        // Walking off empties the list.
        me.transform.position = new Vector3(0, 0, -5);
        Assert.Empty(Shown(t, ground));
        me.transform.position = Vector3.Zero;
        t.Step();
        GUIItemCollector wood = ground.Cards().Single(c => c.Item!.Item!.ItemName == "Wood");
        UiDriver.Click(t, wood.gameObject);
        // The left click has not picked anything up.
        Assert.Equal(0, inv.GetItemNumByIndex(GearKit.Wood));
        // The left click opened the menu, which offers the pick-up; a right click takes it at once.
        Assert.True(TooltipUsing.Instance!.Shown);
        Assert.Equal("Pick up", TooltipUsing.Instance.UseLabel!.text);
        Assert.False(TooltipUsing.Instance.DropButton!.gameObject.activeSelf);
        // Escape closes only the topmost thing: the menu goes, while the panel stays open and the
        // game menu does not come up.
        UiDriver.Key(t, KeyCode.Escape);
        Assert.False(TooltipUsing.Instance.Shown);
        Assert.True(hud.IsPanelOpened("Inventory"));
        Assert.False(hud.IsPanelOpened("InGameMenu"));
        RightClick(t, wood.gameObject);
        Assert.Equal(5, inv.GetItemNumByIndex(GearKit.Wood));
        // The engine's == treats a destroyed object as null. The C# reference is still set, so
        // Assert.Null would fail here.
        Assert.True(other == null);
        Assert.Equal(["Riflex1"], Shown(t, ground));
    }

    /// <summary>
    /// For a component the whole game object is destroyed; destroying the component alone would
    /// leave the object lying in the world.
    /// </summary>
    static void Destroy(EngineObject o) => EngineObject.Destroy(o is Component c ? c.gameObject : o);

    /// <summary>
    /// Move, press and release each get their own step, so the UI sees them as separate events in
    /// that order. Mouse button 1 is the right one.
    /// </summary>
    static void RightClick(GameTestWorld t, GameObject element)
    {
        World.Current.UI.Layout();
        var script = World.Current.Input.Script!;
        script.MoveMouse(RectTransform.Of(element).screenRect.center);
        t.Step();
        script.PressMouse(1);
        t.Step();
        script.ReleaseMouse(1);
        t.Step();
    }

    [Fact]
    public void Details_wait_for_a_resting_pointer_tell_what_matters_stay_on_screen_and_go_with_the_pointer_or_the_cursor_lock()
    {
        using var t = new GameTestWorld(0.05f);
        var (hud, _, inv) = Open(t);
        // The text is long enough to wrap, which gives the check that it fits its panel something
        // to prove.
        Varnix.itemManager!.ItemsList[GearKit.Rifle].Description = "A long gun for long shots. It kicks hard and is loud, so every zombie within a street hears it.";
        Assert.True(inv.SetItemsFromText("GK1,GK6,|1,2,|12,-1,|-1,-1,"));
        t.Step(2);
        List<GUIItemCollector> cards = Grid(hud, "Carried").Cards();
        TooltipDetails details = TooltipDetails.Instance!;

        Hover(t, cards[0].gameObject);
        // One step of hovering is too short; five more let the delay run out.
        Assert.False(details.Shown);
        t.Step(5);
        Assert.True(details.Shown);
        Assert.Equal("Rifle", details.Header!.text);
        Assert.StartsWith("A long gun", details.Content!.text);
        Assert.Contains("Damage 10", details.Content.text);
        Assert.Contains("Magazine 12 / 30", details.Content.text);
        World.Current.UI.Layout();
        Rect panel = RectTransform.Of(details.gameObject).screenRect, text = details.Content.rectTransform.screenRect;
        Assert.True(panel.yMin <= text.yMin && text.yMax <= panel.yMax, "the description fits its panel");
        // Screen y grows upwards, so a panel top lower than the card's centre means the panel
        // hangs beneath the pointer.
        Assert.True(panel.yMax < RectTransform.Of(cards[0].gameObject).screenRect.center.Y, "the details hang below the pointer");

        // Off the card, the details go; a brief pass over another card shows none.
        Hover(t, cards[0].gameObject, new Vector2(0, -400));
        t.Step();
        Assert.False(details.Shown);
        // The pointer rests on this card for one step and leaves. Six further steps would have
        // been enough to show the details had the wait not been called off.
        Hover(t, cards[1].gameObject);
        Hover(t, cards[1].gameObject, new Vector2(0, -400));
        t.Step(6);
        Assert.False(details.Shown);

        // The card under the pointer goes in a rebuild (its item used up): the details go with it.
        Hover(t, cards[0].gameObject);
        t.Step(5);
        Assert.True(details.Shown);
        inv.RemoveItemByCollector(inv.Items[0], 1);
        t.Step(2);
        Assert.False(details.Shown);

        // Moving off and back on makes this a fresh hover over the card that is left, with its own
        // full wait.
        Hover(t, Grid(hud, "Carried").Cards()[0].gameObject, new Vector2(0, -400));
        Hover(t, Grid(hud, "Carried").Cards()[0].gameObject);
        t.Step(5);
        Assert.True(details.Shown);
        MouseLock.MouseLocked = true;
        t.Step();
        Assert.False(details.Shown);
    }

    /// <summary>
    /// The position is the panel's top left corner, with y growing upwards, and 4 units stay free
    /// at each edge. For a panel of 300 by 150 on a screen of 1280 by 720, x lies between 4 and 976
    /// (1280 - 300 - 4) and y between 154 (150 + 4) and 716 (720 - 4).
    /// </summary>
    [Theory]
    [InlineData(100f, 400f, 100f, 400f)]      // room enough: where asked
    [InlineData(1200f, 400f, 976f, 400f)]     // past the right edge: pulled in
    [InlineData(-50f, 400f, 4f, 400f)]        // past the left edge
    [InlineData(600f, 60f, 600f, 154f)]       // its bottom below the screen: lifted
    [InlineData(600f, 900f, 600f, 716f)]      // its top above the screen
    public void A_panel_is_kept_inside_the_screen(float x, float y, float ex, float ey)
        => Assert.Equal(new Vector2(ex, ey), TooltipInstance.Clamp(new Vector2(x, y), new Vector2(300, 150), new Vector2(1280, 720)));

    /// <summary>
    /// Takes one menu through its whole life on 12 wood and a helmet: equip from a card, take off
    /// from a slot, close by a click elsewhere, drop. Cards are read from the grid again before
    /// each click, because equipping and taking off rebuild it.
    /// </summary>
    [Fact]
    public void The_item_menu_uses_takes_off_and_drops_a_whole_stack_and_a_click_elsewhere_closes_it()
    {
        using var t = new GameTestWorld(0.05f);
        var (hud, _, inv) = Open(t);
        Assert.True(inv.SetItemsFromText("GK6,GK2,|12,1,|-1,-1,|-1,-1,"));
        t.Step(2);
        GUIItemLoader grid = Grid(hud, "Carried");
        TooltipUsing menu = TooltipUsing.Instance!;

        UiDriver.Click(t, grid.Cards()[1].gameObject);
        Assert.True(menu.Shown);
        Assert.Equal(("Helmet", "Equip"), (menu.Header!.text, menu.UseLabel!.text));
        Assert.False(menu.UnequipButton!.gameObject.activeSelf);
        // While the menu is up, resting on another card explains nothing.
        Hover(t, grid.Cards()[0].gameObject);
        t.Step(6);
        Assert.False(TooltipDetails.Instance!.Shown);
        UiDriver.Click(t, menu.UseButton!.gameObject);
        Assert.False(menu.Shown);
        // EquipIndex is -1 for an item that is not worn, so any other value shows that the button
        // equipped the helmet.
        Assert.NotEqual(-1, inv.Items[1].EquipIndex);

        t.Step(2);
        // A worn item has no card in the grid, so its slot is where the menu opens for it.
        UiDriver.Click(t, UiDriver.Find(hud.transform, "SlotHead"));
        Assert.True(menu.Shown);
        UiDriver.Click(t, menu.UnequipButton.gameObject);
        Assert.Equal(-1, inv.Items[1].EquipIndex);

        t.Step(2);
        UiDriver.Click(t, grid.Cards()[0].gameObject);
        Assert.True(menu.Shown);
        // A click off the menu closes it and does nothing else.
        UiDriver.Click(t, UiDriver.Find(hud.transform, "CraftingHeading"));
        Assert.False(menu.Shown);
        Assert.Equal(12, inv.GetItemNumByIndex(GearKit.Wood));

        UiDriver.Click(t, grid.Cards()[0].gameObject);
        UiDriver.Click(t, menu.DropButton!.gameObject);
        // All twelve leave; where they land is the network's part (a match test sees them on every peer).
        Assert.Equal(0, inv.GetItemNumByIndex(GearKit.Wood));
        Assert.False(menu.Shown);
    }

    /// <summary>
    /// The place is decided before the kind: on the ground or in a box the label is the same act of
    /// taking, whatever the item. Only in the player's inventory does the kind count, and wood,
    /// which can be neither worn nor used, gives an empty label.
    /// </summary>
    [Theory]
    [InlineData(ItemTable.Wood, GUIItemCollector.KindInventory, "")]
    [InlineData(ItemTable.Helmet, GUIItemCollector.KindInventory, "Equip")]
    [InlineData(ItemTable.Pills, GUIItemCollector.KindInventory, "Use")]
    [InlineData(ItemTable.Wood, GUIItemCollector.KindGround, "Pick up")]
    [InlineData(ItemTable.Wood, GUIItemCollector.KindStock, "Take")]
    public void The_menus_first_action_is_named_for_the_game_items_kind_and_place(int kind, string where, string action)
    {
        using var t = new GameTestWorld(0.05f);
        HudTests.Playing(t);
        // The game's own item table is used here in place of the test gear, so the labels are
        // checked against real kinds. Items are registered first and set up afterwards.
        ItemTable.Register(Varnix.itemManager!);
        Varnix.itemManager!.SetupItems();
        var card = new GameObject("Card").AddComponent<GUIItemCollector>();
        (card.Item, card.Type) = (new ItemCollector { Item = ItemTable.Template(kind), Num = 1, ItemIndex = kind }, where);
        Assert.Equal(action, TooltipUsing.UseText(card));
    }

    [Fact]
    public void The_arrows_alone_reach_every_card_scrolling_the_grid_and_Enter_opens_the_menu_that_Escape_closes()
    {
        using var t = new GameTestWorld(0.05f);
        var (hud, _, inv) = Open(t);
        // 27 guns: six rows, more than the window shows.
        Assert.True(inv.SetItemsFromText(string.Concat(Enumerable.Repeat("GK1,", 27)) + "|" + string.Concat(Enumerable.Repeat("1,", 27)) + "|" + string.Concat(Enumerable.Repeat("-1,", 27)) + "|" + string.Concat(Enumerable.Repeat("-1,", 27))));
        t.Step(2);
        GUIItemLoader grid = Grid(hud, "Carried");
        List<GUIItemCollector> cards = grid.Cards();
        Assert.Equal(27, cards.Count);
        EventSystem es = World.Current.UI.events;
        es.SetSelectedGameObject(cards[0].gameObject);
        var reached = new HashSet<GameObject>();
        // Walks the grid like a snake, right along even rows and left along odd ones, with one
        // step down at each row's end.
        for (int row = 0; row < 6; row++)
        {
            // The last row has 27 - 25 = 2 cards, so it takes one sideways step. Down from the
            // fifth card of the row above has no card beneath it and lands on the last card, index
            // 26; the left arrow then reaches index 25.
            for (int i = 0; i < Math.Min(5, 27 - 5 * row) - 1; i++)
            {
                reached.Add(es.currentSelectedGameObject!);
                UiDriver.Key(t, row % 2 == 0 ? KeyCode.RightArrow : KeyCode.LeftArrow);
            }
            reached.Add(es.currentSelectedGameObject!);
            if (row < 5) UiDriver.Key(t, KeyCode.DownArrow);
        }
        // Intersecting with the grid's cards keeps other selectable elements from counting, so 27
        // means that each card had the focus.
        Assert.Equal(27, reached.Intersect(cards.Select(c => c.gameObject)).Count());
        // The last card reached is in view: the window scrolled.
        World.Current.UI.Layout();
        Rect view = RectTransform.Of(UiDriver.Find(hud.transform, "Carried")).screenRect;
        Assert.True(view.Contains(RectTransform.Of(es.currentSelectedGameObject!).screenRect.center));
        Assert.True(grid.Canvas!.anchoredPosition.Y > 0f);
        // The focus shows the details at once.
        Assert.True(TooltipDetails.Instance!.Shown);

        GameObject card = es.currentSelectedGameObject!;
        UiDriver.Key(t, KeyCode.Return);
        TooltipUsing menu = TooltipUsing.Instance!;
        Assert.True(menu.Shown);
        // The menu takes the focus to its first button, so the keyboard can go on without the
        // pointer; closing it must hand the focus back to the card it came from.
        Assert.Same(menu.UseButton!.gameObject, es.currentSelectedGameObject);
        UiDriver.Key(t, KeyCode.Escape);
        Assert.False(menu.Shown);
        Assert.True(hud.IsPanelOpened("Inventory"));
        Assert.Same(card, es.currentSelectedGameObject);
    }

    /// <summary>
    /// Seven cards make a row of 0 to 4 and a row of 5 and 6; -1 means there is no card that way. A
    /// sideways step does not run on into another row, so 4 to the right gives -1. A step down past
    /// the end lands on the last card if a lower row exists: 2 + 5 = 7 becomes 6. From 6 there is
    /// no lower row, hence -1, and up gives 6 - 5 = 1.
    /// </summary>
    [Theory]
    [InlineData(0, -1, -1)]
    [InlineData(3, 1, 4)]
    [InlineData(4, 1, -1)]
    [InlineData(5, -1, -1)]
    [InlineData(6, 5, -1)]
    [InlineData(2, 5, 6)]
    [InlineData(4, 5, 6)]
    [InlineData(6, -5, 1)]
    public void Arrows_in_a_grid_of_seven_five_a_row(int at, int step, int to) => Assert.Equal(to, GUIItemCardKeys.Target(at, step, 5, 7));
}
