namespace Lastdrop.Game.Tests.Ui;

/// <summary>The storage screen on the HUD: both lists, moves with the pointer and the keyboard, and closing.</summary>
public class StorageViewTests
{
    static (PlayerHUDCanvas hud, CharacterSystem me, CharacterInventory mine, ItemStocker box) Open(GameTestWorld t)
    {
        var (_, hud, me) = HudTests.Playing(t);
        ItemTable.Register(Varnix.itemManager!);
        Varnix.itemManager!.SetupItems();
        CharacterInventory mine = me.gameObject.AddComponent<CharacterInventory>();
        me.inventory = mine;
        var go = new GameObject("Box");
        go.transform.position = new Vector3(0, 0, 1.5f);
        CharacterInventory items = go.AddComponent<CharacterInventory>();
        ItemStocker box = go.AddComponent<ItemStocker>();
        t.Step();
        mine.AddItemByItemData(ItemTable.Template(ItemTable.Wood)!, 3, -1, -1);
        items.AddItemByItemData(ItemTable.Template(ItemTable.Cloth)!, 2, -1, -1);
        box.PickUpStock(me);
        t.Step(2);
        return (hud, me, mine, box);
    }

    static Text Label(PlayerHUDCanvas hud, string column, int row)
        => UiDriver.Find(UiDriver.Find(UiDriver.Find(hud.transform, "InventoryTrade").transform, column).transform, "Row" + row).transform.Find("Item")!.GetComponent<Text>()!;

    static GameObject Move(PlayerHUDCanvas hud, string column, int row, string which)
        => UiDriver.Find(UiDriver.Find(UiDriver.Find(UiDriver.Find(hud.transform, "InventoryTrade").transform, column).transform, "Row" + row).transform, which).transform.Find("Button")!.gameObject;

    [Fact]
    public void The_open_box_shows_both_lists_and_its_buttons_move_one_or_all_across()
    {
        using var t = new GameTestWorld(0.05f);
        var (hud, _, mine, box) = Open(t);
        Assert.True(hud.IsPanelOpened("InventoryTrade"));
        Assert.False(MouseLock.MouseLocked);
        string wood = ItemTable.Template(ItemTable.Wood)!.ItemName, cloth = ItemTable.Template(ItemTable.Cloth)!.ItemName;
        Assert.Equal(wood + "  ×3", Label(hud, "YouColumn", 0).text);
        Assert.Equal(cloth + "  ×2", Label(hud, "BoxColumn", 0).text);

        UiDriver.Click(t, Move(hud, "YouColumn", 0, "One"));
        t.Step();
        Assert.Equal(2, mine.GetItemNum(ItemTable.Template(ItemTable.Wood)!));
        Assert.Equal(wood, Label(hud, "BoxColumn", 1).text);
        UiDriver.Click(t, Move(hud, "BoxColumn", 0, "All"));
        t.Step();
        Assert.Equal(2, mine.GetItemNum(ItemTable.Template(ItemTable.Cloth)!));
        // The box holds the one wood now; its list shifts up and the second row goes.
        Assert.Equal(wood, Label(hud, "BoxColumn", 0).text);
        Assert.False(UiDriver.Find(UiDriver.Find(hud.transform, "BoxColumn").transform, "Row1").activeSelf);
        Assert.Single(((CharacterInventory)box.inventory!).Items);
    }

    [Fact]
    public void Escape_the_interact_key_and_walking_away_close_the_box()
    {
        using var t = new GameTestWorld(0.05f);
        var (hud, me, mine, box) = Open(t);
        UiDriver.Key(t, KeyCode.Escape);
        Assert.False(hud.IsPanelOpened("InventoryTrade"));
        Assert.Null(mine.PeerTrade);
        Assert.Null(box.characterTemp);

        // Used again while open, the box closes.
        box.PickUpStock(me);
        t.Step();
        Assert.True(hud.IsPanelOpened("InventoryTrade"));
        box.PickUpStock(me);
        t.Step();
        Assert.False(hud.IsPanelOpened("InventoryTrade"));
        Assert.Null(mine.PeerTrade);

        box.PickUpStock(me);
        t.Step();
        me.transform.position = new Vector3(0, 0, 6);
        t.Step(2);
        Assert.False(hud.IsPanelOpened("InventoryTrade"));
        Assert.Null(mine.PeerTrade);
    }
}
