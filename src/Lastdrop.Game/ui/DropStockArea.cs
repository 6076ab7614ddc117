namespace Lastdrop.Game;

/// <summary>
/// One side of the storage screen as a drop target: a card from the other side asks how many
/// to move (the amount dialog), and the move is asked of the server like every storage move.
/// </summary>
public sealed class DropStockArea : Behaviour, IDropHandler
{
    public CharacterInventory? inventory;
    public GUIItemLoader? loader;
    /// <summary>The player's own side.</summary>
    public bool IsMine;
    public string Type = "";
    public GUIItemCollector? itemDrop;
    public ItemData? Currency;

    /// <summary>The dialog was asked for by keys (it opens mid-screen, not at the pointer).</summary>
    [NonSerialized] public bool KeyboardStarted;

    // The dropped card's entry, kind and inventory as they were at the drop: a rebuild of the
    // grids while the dialog is open replaces the card, not the entry.
    ItemCollector? entry;
    string kind = "";
    CharacterInventory? from;

    static CharacterInventory? Mine => GUICrafting.LocalInventory();

    public void OnDrop(PointerEventData eventData) => Drop(eventData.pointerDrag?.GetComponent<GUIItemCollector>(), byKeys: false);

    /// <summary>A card from the other side arrives; false when it is not one this side takes.</summary>
    public bool Drop(GUIItemCollector? card, bool byKeys)
    {
        itemDrop = card;
        if (loader == null || card?.Item is not { Item: not null } dropped) return false;
        inventory = loader.currentInventory;
        if (card.currentInventory == inventory || card.Type == GUIItemCollector.KindGround) return false;
        (entry, kind, from, KeyboardStarted) = (dropped, card.Type, card.currentInventory, byKeys);
        if (TooltipTrade.Instance is not { } dialog) return false;
        dialog.StartTrade(dropped, this);
        return true;
    }

    /// <summary>Moves <paramref name="number"/> of the dropped entry here (at least one, at most all of it).</summary>
    public void Trade(int number)
    {
        if (entry?.Item == null || inventory == null || from == inventory) return;
        number = Math.Clamp(number, 1, Math.Max(1, entry.Num));
        CharacterInventory? mine = Mine;
        if (mine == null || mine.PeerTrade == null) return;
        // Into the player's list from the box, or from the player's list into the box; nothing else.
        bool taking = kind == GUIItemCollector.KindStock && inventory == mine;
        bool putting = kind == GUIItemCollector.KindInventory && from == mine && inventory == mine.PeerTrade;
        if (!taking && !putting) return;
        if (putting) Debug.Log("Move to Stock " + inventory.name);
        if (StorageView.Across(mine, entry, kind, number) is { } said) GetComponentInParent<StorageView>()?.Tell(said);
    }
}
