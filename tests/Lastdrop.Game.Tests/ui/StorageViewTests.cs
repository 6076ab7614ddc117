/*
 * Drives the storage screen from opening to closing and checks the two inventories behind it as
 * well as the cards drawn. Open builds the scene: a player holding three wood and a box holding
 * two cloth, which is then used so that the panel comes up. The tests act on that state through
 * UiDriver or scripted mouse input and read it back through Cards and Shown. Within a test the
 * steps build on one another, so the counts expected late depend on every earlier move.
 */
namespace Lastdrop.Game.Tests.Ui;

/// <summary>The storage screen on the HUD: both lists, moves with the pointer and the keyboard, and closing.</summary>
public class StorageViewTests
{
    /// <summary>
    /// The caller owns the world and disposes it. PickUpStock is followed by two frames, so a test
    /// may look up the panel's cards straight away.
    /// </summary>
    internal static (PlayerHUDCanvas hud, CharacterSystem me, CharacterInventory mine, ItemStocker box) Open(GameTestWorld t)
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

    /// <summary>
    /// The column is searched beneath the InventoryTrade panel, so an object of the same name
    /// elsewhere on the HUD is not picked up. UiDriver.Find throws when the panel or the column is
    /// missing or inactive, so call this while the screen is open.
    /// </summary>
    internal static List<GUIItemCollector> Cards(PlayerHUDCanvas hud, string column)
        => UiDriver.Find(UiDriver.Find(hud.transform, "InventoryTrade").transform, column).GetComponent<GUIItemLoader>()!.Cards();

    /// <summary>
    /// Steps one frame before reading, so the cards show the move just made. The order of the cards
    /// counts in the comparisons.
    /// </summary>
    static (string, string)[] Shown(GameTestWorld t, PlayerHUDCanvas hud, string column)
    {
        t.Step();
        return Cards(hud, column).Select(c => (c.Name!.text, c.Num!.text)).ToArray();
    }

    [Fact]
    public void The_open_box_shows_both_grids_a_click_moves_one_across_and_a_right_click_the_stack()
    {
        using var t = new GameTestWorld(0.05f);
        var (hud, _, mine, box) = Open(t);
        Assert.True(hud.IsPanelOpened("InventoryTrade"));
        Assert.False(MouseLock.MouseLocked);
        string wood = ItemTable.Template(ItemTable.Wood)!.ItemName, cloth = ItemTable.Template(ItemTable.Cloth)!.ItemName;
        Assert.Equal([(wood, "3")], Shown(t, hud, "YouColumn"));
        Assert.Equal([(cloth, "2")], Shown(t, hud, "BoxColumn"));
        Assert.All(Cards(hud, "BoxColumn"), c => Assert.Equal("Stock", c.Type));

        UiDriver.Click(t, Cards(hud, "YouColumn")[0].gameObject);
        Assert.Equal(2, mine.GetItemNum(ItemTable.Template(ItemTable.Wood)!));
        Assert.Equal([(cloth, "2"), (wood, "1")], Shown(t, hud, "BoxColumn"));
        // No menu on this screen: the click was the move.
        Assert.False(TooltipUsing.Instance!.Shown);

        // UiDriver.Click presses the default button, so the right click is scripted here. The
        // layout must run before the card's rectangle is read, or the pointer could go to a stale
        // place.
        GameObject clothCard = Cards(hud, "BoxColumn")[0].gameObject;
        World.Current.UI.Layout();
        World.Current.Input.Script!.MoveMouse(RectTransform.Of(clothCard).screenRect.center);
        t.Step();
        World.Current.Input.Script!.PressMouse(1);
        t.Step();
        World.Current.Input.Script!.ReleaseMouse(1);
        t.Step(2);
        Assert.Equal(2, mine.GetItemNum(ItemTable.Template(ItemTable.Cloth)!));
        Assert.Equal([(wood, "1")], Shown(t, hud, "BoxColumn"));
        // The moved stack must leave the box's inventory itself, not just its column: wood is the
        // one entry left.
        Assert.Single(((CharacterInventory)box.inventory!).Items);

        // The keyboard alone: Enter on a focused card moves one.
        World.Current.UI.events.SetSelectedGameObject(Cards(hud, "BoxColumn")[0].gameObject);
        UiDriver.Key(t, KeyCode.Return);
        Assert.Equal(3, mine.GetItemNum(ItemTable.Template(ItemTable.Wood)!));
        Assert.Empty(Shown(t, hud, "BoxColumn"));
        Assert.True(UiDriver.Find(hud.transform, "BoxColumn").transform.Find("Empty")!.gameObject.activeSelf);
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
        // The box stands at z 1.5, so this puts the player 4.5 m away from it.
        me.transform.position = new Vector3(0, 0, 6);
        t.Step(2);
        Assert.False(hud.IsPanelOpened("InventoryTrade"));
        Assert.Null(mine.PeerTrade);
    }
}
