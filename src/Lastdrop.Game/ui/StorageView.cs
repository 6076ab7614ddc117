namespace Lastdrop.Game;

/// <summary>
/// The storage screen: the local player's cards beside the open box's. A click on a card moves
/// one across, a right click the whole stack; every move is asked of the server through the
/// player's inventory, and both grids follow the two inventories. Closing the screen (Esc, the
/// Close button, the interact key again) closes the box.
/// </summary>
public sealed class StorageView : Behaviour
{
    public Text? BoxTitle;
    public Text? Status;
    public GUIPlayerItemLoader? Mine;
    public GUIIStockItemLoader? Box;

    CharacterInventory? shownBox;

    static CharacterInventory? Player => GUICrafting.LocalInventory();

    static CharacterInventory? Open => Varnix.Hud?.SecondInventory;

    protected override void OnEnable()
    {
        if (Status != null) Status.text = "";
        shownBox = null;
        Refresh();
    }

    protected override void OnDisable()
    {
        CharacterInventory? box = shownBox;
        shownBox = null;
        Box?.OpenInventory(null, GUIItemCollector.KindStock);
        if (box != null && box.GetComponent<ItemStocker>() is { characterTemp: not null } stocker) stocker.OnExit();
    }

    protected override void Update() => Refresh();

    void Refresh()
    {
        CharacterInventory? box = Open;
        if (box == shownBox) return;
        shownBox = box;
        if (BoxTitle != null) BoxTitle.text = (Varnix.Hud?.SecondType is { Length: > 0 } t ? t : "Stock").ToUpperInvariant();
        Box?.OpenInventory(box, GUIItemCollector.KindStock);
    }

    /// <summary>Moves one or all of a card's entry: the player's into the box, the box's to the player.</summary>
    public void Move(GUIItemCollector card, bool all)
    {
        CharacterInventory? mine = Player;
        if (mine == null || card.Item is not { Item: not null } entry) return;
        if (mine.PeerTrade == null)
        {
            Tell("The box is closed.");
            return;
        }
        int num = all ? entry.Num : 1;
        if (card.Type == GUIItemCollector.KindStock) Tell(mine.TakeFromStock(entry, num) ? "" : "Your inventory is full.");
        else if (card.Type == GUIItemCollector.KindInventory)
        {
            mine.PutIntoStock(entry, num);
            Tell("");
        }
    }

    /// <summary>The status line under the grids ("" clears it).</summary>
    public void Tell(string text)
    {
        if (Status != null) Status.text = text;
    }
}
