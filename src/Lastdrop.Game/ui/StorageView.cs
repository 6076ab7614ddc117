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
        if (Across(mine, entry, card.Type, all ? entry.Num : 1) is { } said) Tell(said);
    }

    /// <summary>
    /// Moves <paramref name="num"/> of <paramref name="entry"/>, of the kind <paramref name="kind"/>,
    /// across: a box's to the player, the player's into the box, each asked of the server. Returns
    /// what the status line says then, or null when the kind moves nowhere.
    /// </summary>
    public static string? Across(CharacterInventory mine, ItemCollector entry, string kind, int num)
    {
        if (mine.PeerTrade == null) return "The box is closed.";
        if (kind == GUIItemCollector.KindStock) return mine.TakeFromStock(entry, num) ? "" : "Your inventory is full.";
        if (kind != GUIItemCollector.KindInventory) return null;
        mine.PutIntoStock(entry, num);
        return "";
    }

    /// <summary>The status line under the grids ("" clears it).</summary>
    public void Tell(string text)
    {
        if (Status != null) Status.text = text;
    }
}
