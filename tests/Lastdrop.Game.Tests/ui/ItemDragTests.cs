using Lastdrop.Game.Tests.Items;

namespace Lastdrop.Game.Tests.Ui;

/// <summary>
/// Dragging cards on the Inventory panel and the storage screen with the pointer (and a finger):
/// picking up, dropping, wearing, taking off, rearranging, binding the quick bar and the amount
/// dialog; and the same moves with the keyboard alone.
/// </summary>
public class ItemDragTests
{
    static ScriptedInputSource Script => World.Current.Input.Script!;

    static Vector2 Centre(GameObject go)
    {
        World.Current.UI.Layout();
        return RectTransform.Of(go).screenRect.center;
    }

    /// <summary>Press on <paramref name="from"/>, move over a few frames, release on <paramref name="to"/>.</summary>
    static void Drag(GameTestWorld t, GameObject from, GameObject to, bool touch = false, Vector2? detour = null)
    {
        Vector2 a = Centre(from), b = Centre(to);
        if (touch) Script.TouchBegin(0, a);
        else
        {
            Script.MoveMouse(a);
            t.Step();
            Script.PressMouse();
        }
        t.Step();
        for (int i = 1; i <= 4; i++)
        {
            Vector2 at = Vector2.Lerp(a, b, i / 4f) + (i < 4 ? detour ?? Vector2.Zero : Vector2.Zero);
            if (touch) Script.TouchMove(0, at);
            else Script.MoveMouse(at);
            t.Step();
        }
        if (touch) Script.TouchEnd(0);
        else Script.ReleaseMouse();
        t.Step(2);
    }

    static GameObject Area(PlayerHUDCanvas hud, string name) => UiDriver.Find(hud.transform, name);

    static GameObject Slot(PlayerHUDCanvas hud, EquipType kind) => UiDriver.Find(hud.transform, "Slot" + kind);

    static Transform Panel(PlayerHUDCanvas hud) => hud.Pages.Single(p => p.name == "Inventory").transform;

    /// <summary>A slot of the heads-up quick bar.</summary>
    static GameObject Quick(PlayerHUDCanvas hud, int key) => UiDriver.Find(hud.QuickBar!.transform, "Quick" + key);

    static GUIItemCollector Card(PlayerHUDCanvas hud, string area, string name)
        => InventoryScreenTests.Grid(hud, area).Cards().Single(c => c.Item?.Item?.ItemName == name);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Dragging_picks_up_wears_takes_off_drops_and_rearranges(bool touch)
    {
        using var t = new GameTestWorld(0.05f);
        var (hud, _, inv) = InventoryScreenTests.Open(t);
        Assert.True(inv.SetItemsFromText("GK2,GK6,|1,4,|-1,-1,|-1,-1,"));
        InventoryScreenTests.Lay(GearKit.Ammo, new Vector3(0, 0, 1.5f), 30);
        t.Step(3);

        // Ground to the carried list: picked up.
        Drag(t, Card(hud, "Ground", "Ammo").gameObject, Area(hud, "Carried"), touch);
        Assert.Equal(30, inv.GetItemNumByIndex(GearKit.Ammo));
        Assert.False(Varnix.Hud!.ImageDrag!.gameObject.activeSelf);

        // Onto the head slot: worn, and its card leaves the grid for the slot.
        Drag(t, Card(hud, "Carried", "Helmet").gameObject, Slot(hud, EquipType.Head), touch);
        Assert.NotEqual(-1, inv.GetItemCollectorByItemIndex(GearKit.Helmet)!.EquipIndex);
        t.Step(2);
        Assert.Equal("Helmet", Slot(hud, EquipType.Head).GetComponent<GUIItemCollector>()!.Name!.text);
        // Wood does not go on the body: dropped on the vest's slot, nothing happens.
        Drag(t, Card(hud, "Carried", "Wood").gameObject, Slot(hud, EquipType.Armor), touch);
        Assert.Equal(-1, inv.GetItemCollectorByItemIndex(GearKit.Wood)!.EquipIndex);

        // The slot back onto the list: taken off, kept.
        Drag(t, Slot(hud, EquipType.Head), Area(hud, "Carried"), touch);
        Assert.Equal(-1, inv.GetItemCollectorByItemIndex(GearKit.Helmet)!.EquipIndex);
        Assert.Equal(1, inv.GetItemNumByIndex(GearKit.Helmet));

        // A card onto another card of the same list: they change places.
        t.Step(2);
        string[] before = inv.Items.Select(c => c.Item!.ItemName).ToArray();
        Drag(t, Card(hud, "Carried", before[0]).gameObject, Card(hud, "Carried", before[2]).gameObject, touch);
        Assert.Equal([before[2], before[1], before[0]], inv.Items.Select(c => c.Item!.ItemName).ToArray());

        // The carried wood onto the ground list: all four leave.
        Drag(t, Card(hud, "Carried", "Wood").gameObject, Area(hud, "Ground"), touch);
        Assert.Equal(0, inv.GetItemNumByIndex(GearKit.Wood));
        // A drag that comes back to where it began opens no menu.
        GameObject ammo = Card(hud, "Carried", "Ammo").gameObject;
        Drag(t, ammo, ammo, touch, detour: new Vector2(60, 0));
        Assert.False(TooltipUsing.Instance!.Shown);
        Assert.Equal(30, inv.GetItemNumByIndex(GearKit.Ammo));
    }

    [Fact]
    public void The_quick_bar_takes_new_holdables_binds_dropped_cards_and_its_keys_take_them_into_the_hand()
    {
        using var t = new GameTestWorld(0.05f);
        var (hud, _, inv) = InventoryScreenTests.Open(t);
        Assert.True(inv.SetItemsFromText("GK3,GK4,GK6,|1,5,9,|-1,-1,-1,|-1,-1,-1,"));
        t.Step(3);
        ItemCollector knife = inv.Items[0], pills = inv.Items[1], wood = inv.Items[2];
        // What can be held lands on the first free slots; wood does not.
        Assert.Equal((0, 1, -1), (knife.Shortcut, pills.Shortcut, wood.Shortcut));
        Transform panelBar = UiDriver.Find(Panel(hud), "QuickBar").transform;
        GameObject OnPanel(int key) => UiDriver.Find(panelBar, "Quick" + key);
        t.Step(2);
        Assert.Equal("Knife", OnPanel(1).GetComponent<GUIItemCollector>()!.Item!.Item!.ItemName);

        // The pills onto slot 3, then the knife onto slot 3: the pills take the knife's old slot.
        Drag(t, Card(hud, "Carried", "Pills").gameObject, OnPanel(3));
        Assert.Equal((0, 2), (knife.Shortcut, pills.Shortcut));
        Drag(t, Card(hud, "Carried", "Knife").gameObject, OnPanel(3));
        Assert.Equal((2, 0), (knife.Shortcut, pills.Shortcut));
        // A slot dragged onto another swaps them; one dragged back onto the list lets its item go.
        Drag(t, OnPanel(1), OnPanel(3));
        Assert.Equal((0, 2), (knife.Shortcut, pills.Shortcut));
        Drag(t, OnPanel(3), Area(hud, "Carried"));
        Assert.Equal(-1, pills.Shortcut);
        t.Step(3);
        // Let go by the player, it stays off the bar.
        Assert.Equal(-1, pills.Shortcut);

        // The keyboard alone: a focused card and a number key bind it.
        World.Current.UI.events.SetSelectedGameObject(Card(hud, "Carried", "Wood").gameObject);
        UiDriver.Key(t, KeyCode.Alpha5);
        Assert.Equal(4, wood.Shortcut);

        // Back in play, the key takes the slot's item into the hand; the heads-up bar shows it lit.
        hud.ClosePanelByName("Inventory");
        World.Current.UI.events.SetSelectedGameObject(null);
        t.Step(3);
        UiDriver.Key(t, KeyCode.Alpha1);
        Assert.True(knife.InUse);
        t.Step();
        Assert.Equal(Palette.UiAccent, Quick(hud, 1).GetComponent<DropShortcut>()!.Frame!.outlineColor);
        Assert.Equal("Knife", Quick(hud, 1).GetComponent<GUIItemCollector>()!.Item!.Item!.ItemName);
        // An empty slot's key does nothing.
        UiDriver.Key(t, KeyCode.Alpha9);
        Assert.True(knife.InUse);
    }

    [Fact]
    public void The_drag_picture_follows_the_pointer_and_goes_with_the_screen_that_started_it()
    {
        using var t = new GameTestWorld(0.05f);
        var (hud, _, inv) = InventoryScreenTests.Open(t);
        Assert.True(inv.SetItemsFromText("GK6,|4,|-1,|-1,"));
        Varnix.itemManager!.ItemsList[GearKit.Wood].ImageSprite = new Texture2D(2, 2);
        t.Step(2);
        Vector2 from = Centre(Card(hud, "Carried", "Wood").gameObject);
        Script.MoveMouse(from);
        t.Step();
        Script.PressMouse();
        t.Step();
        Script.MoveMouse(from + new Vector2(80, 40));
        t.Step(2);
        Image icon = hud.ImageDrag!;
        Assert.True(icon.gameObject.activeSelf);
        Assert.Equal(from + new Vector2(80, 40), Centre(icon.gameObject));
        // The panel closes under the drag (Tab): the picture does not stay behind on the play screen.
        hud.ClosePanelByName("Inventory");
        t.Step(3);
        Assert.False(icon.gameObject.activeSelf);
        Script.ReleaseMouse();
        t.Step();
        Assert.Equal(4, inv.GetItemNumByIndex(GearKit.Wood));
    }

    [Fact]
    public void Slots_step_along_the_bar_both_ways_and_wrap()
    {
        using var t = new GameTestWorld(0.05f);
        var (_, _, inv) = InventoryScreenTests.Open(t);
        Assert.True(inv.SetItemsFromText("GK3,GK1,|1,1,|-1,-1,|4,7,"));
        t.Step(2);
        Assert.Equal(4, QuickSlots.Step(inv, 1));
        Assert.True(inv.Items[0].InUse);
        Assert.Equal(7, QuickSlots.Step(inv, 1));
        Assert.Equal(4, QuickSlots.Step(inv, 1));
        Assert.Equal(7, QuickSlots.Step(inv, -1));
    }

    // ---- the storage screen ----

    static GameObject Side(PlayerHUDCanvas hud, string column) => UiDriver.Find(UiDriver.Find(hud.transform, "InventoryTrade").transform, column);

    static GUIItemCollector OnSide(PlayerHUDCanvas hud, string column, int kind)
        => StorageViewTests.Cards(hud, column).Single(c => c.Item?.Item == ItemTable.Template(kind));

    /// <summary>Types <paramref name="amount"/> over what the dialog offers and presses its OK.</summary>
    static void Confirm(GameTestWorld t, string amount)
    {
        TooltipTrade dialog = TooltipTrade.Instance!;
        Assert.True(dialog.Shown);
        dialog.Number!.text = amount;
        UiDriver.Click(t, dialog.OkButton!.gameObject);
        t.Step();
        Assert.False(dialog.Shown);
    }

    static int Held(CharacterInventory inv, int kind) => inv.GetItemNum(ItemTable.Template(kind)!);

    [Fact]
    public void A_stack_dragged_across_the_storage_screen_asks_how_many_and_moves_at_least_one_and_at_most_all()
    {
        using var t = new GameTestWorld(0.05f);
        var (hud, _, mine, stocker) = StorageViewTests.Open(t);
        var box = (CharacterInventory)stocker.inventory!;
        box.AddItemByItemData(ItemTable.Template(ItemTable.Cloth)!, 8, -1, -1);
        t.Step(2);

        Drag(t, OnSide(hud, "BoxColumn", ItemTable.Cloth).gameObject, Side(hud, "YouColumn"));
        TooltipTrade dialog = TooltipTrade.Instance!;
        Assert.Equal(("Move Cloth", "10"), (dialog.Header!.text, dialog.Number!.text));
        Confirm(t, "25");
        Assert.Equal(10, Held(mine, ItemTable.Cloth));
        Assert.Empty(box.Items);

        // From the player's side into the box: 0 moves one.
        Drag(t, OnSide(hud, "YouColumn", ItemTable.Wood).gameObject, Side(hud, "BoxColumn"));
        Confirm(t, "0");
        Assert.Equal((2, 1), (Held(mine, ItemTable.Wood), Held(box, ItemTable.Wood)));

        // Cancelled, nothing moves, and a later trade moves only its own amount.
        Drag(t, OnSide(hud, "YouColumn", ItemTable.Cloth).gameObject, Side(hud, "BoxColumn"));
        UiDriver.Key(t, KeyCode.Escape);
        Assert.False(dialog.Shown);
        Assert.True(hud.IsPanelOpened("InventoryTrade"));
        Assert.Equal(10, Held(mine, ItemTable.Cloth));
        Drag(t, OnSide(hud, "YouColumn", ItemTable.Wood).gameObject, Side(hud, "BoxColumn"));
        Confirm(t, "2");
        Assert.Equal((0, 3, 10), (Held(mine, ItemTable.Wood), Held(box, ItemTable.Wood), Held(mine, ItemTable.Cloth)));
        // Dropped back on its own side, a card asks nothing.
        Drag(t, OnSide(hud, "YouColumn", ItemTable.Cloth).gameObject, Side(hud, "YouColumn"));
        Assert.False(dialog.Shown);
    }

    [Fact]
    public void With_every_slot_taken_a_new_kind_is_refused_on_the_screen_and_more_of_a_carried_stack_still_fits()
    {
        using var t = new GameTestWorld(0.05f);
        var (hud, _, mine, stocker) = StorageViewTests.Open(t);
        var box = (CharacterInventory)stocker.inventory!;
        box.AddItemByItemData(ItemTable.Template(ItemTable.Wood)!, 4, -1, -1);
        (mine.Limited, mine.LimitedSlot) = (true, 1);
        t.Step(2);
        Drag(t, OnSide(hud, "BoxColumn", ItemTable.Cloth).gameObject, Side(hud, "YouColumn"));
        Confirm(t, "2");
        Assert.Equal(0, Held(mine, ItemTable.Cloth));
        Assert.Equal("Your inventory is full.", UiDriver.Find(Side(hud, "YouColumn").transform.parent!.parent!, "Status").GetComponentInChildren<Text>()!.text);
        Drag(t, OnSide(hud, "BoxColumn", ItemTable.Wood).gameObject, Side(hud, "YouColumn"));
        Confirm(t, "4");
        Assert.Equal(7, Held(mine, ItemTable.Wood));
    }

    [Fact]
    public void A_card_dropped_on_a_card_exchanges_them_across_the_screen_and_reorders_the_box()
    {
        using var t = new GameTestWorld(0.05f);
        var (hud, _, mine, stocker) = StorageViewTests.Open(t);
        var box = (CharacterInventory)stocker.inventory!;
        box.AddItemByItemData(ItemTable.Template(ItemTable.Metal)!, 1, -1, -1);
        t.Step(2);
        // The player's wood for the box's cloth: whole entries, the box's side written by the server.
        Drag(t, OnSide(hud, "YouColumn", ItemTable.Wood).gameObject, OnSide(hud, "BoxColumn", ItemTable.Cloth).gameObject);
        Assert.Equal((0, 2), (Held(mine, ItemTable.Wood), Held(mine, ItemTable.Cloth)));
        Assert.Equal(["Wood", "Metal"], box.Items.Select(c => c.Item!.ItemName).ToArray());
        // Two of the box's cards change places.
        t.Step(2);
        Drag(t, OnSide(hud, "BoxColumn", ItemTable.Metal).gameObject, OnSide(hud, "BoxColumn", ItemTable.Wood).gameObject);
        Assert.Equal(["Metal", "Wood"], box.Items.Select(c => c.Item!.ItemName).ToArray());
        // The same stacking item on both sides: a move onto the stack, so the amount is asked.
        mine.AddItemByItemData(ItemTable.Template(ItemTable.Wood)!, 5, -1, -1);
        t.Step(2);
        Drag(t, OnSide(hud, "YouColumn", ItemTable.Wood).gameObject, OnSide(hud, "BoxColumn", ItemTable.Wood).gameObject);
        Confirm(t, "2");
        Assert.Equal((3, 5), (Held(mine, ItemTable.Wood), Held(box, ItemTable.Wood)));
    }

    [Fact]
    public void The_keyboard_alone_asks_how_many_with_shift_enter_and_enter_confirms_without_opening_the_chat()
    {
        using var t = new GameTestWorld(0.05f);
        var (hud, _, mine, stocker) = StorageViewTests.Open(t);
        World.Current.UI.events.SetSelectedGameObject(OnSide(hud, "YouColumn", ItemTable.Wood).gameObject);
        t.Step();
        Script.Press(KeyCode.LeftShift);
        UiDriver.Key(t, KeyCode.Return);
        Script.Release(KeyCode.LeftShift);
        TooltipTrade dialog = TooltipTrade.Instance!;
        Assert.True(dialog.Shown);
        Assert.Equal(dialog.Number!.gameObject, World.Current.UI.events.currentSelectedGameObject);
        // Typed digits are the field's, not the quick bar's.
        UiDriver.Type(t, "2");
        UiDriver.Key(t, KeyCode.Return);
        Assert.False(dialog.Shown);
        Assert.Equal((1, 2), (Held(mine, ItemTable.Wood), Held((CharacterInventory)stocker.inventory!, ItemTable.Wood)));
        Assert.False(hud.Chat!.Typing);
        Assert.True(hud.IsPanelOpened("InventoryTrade"));
    }
}
