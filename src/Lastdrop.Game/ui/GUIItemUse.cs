namespace Lastdrop.Game;

/// <summary>
/// What a card does when used (a right click, or the menu's first action): a ground item is
/// picked up the ordinary way, a box's item is asked of the server, the player's own item is
/// equipped, or, on the storage screen, put into the box.
/// </summary>
public sealed class GUIItemUse : Behaviour, IPointerClickHandler
{
    public GUIItemCollector? guiitem;
    /// <summary>Shown except on ground cards, which can't be dropped.</summary>
    public GameObject? DropBT;
    /// <summary>On the storage screen the player's cards go into the open box instead.</summary>
    public bool PutsIntoStock;
    /// <summary>On the storage screen a click (or Enter) moves one across and a right click the whole stack, with no menu.</summary>
    public bool MovesOnClick;

    protected override void Awake() => guiitem ??= GetComponent<GUIItemCollector>();

    protected override void OnEnable()
    {
        if (DropBT != null) DropBT.SetActive(guiitem?.Type != GUIItemCollector.KindGround);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (MovesOnClick && eventData.button is PointerButton.Left or PointerButton.Right) Move(eventData.button == PointerButton.Right);
        else if (eventData.button == PointerButton.Right) Use();
    }

    /// <summary>Moves one or all of the card's entry between the player and the open box, telling the storage screen how it went.</summary>
    public void Move(bool all)
    {
        if (guiitem?.Item is not { } entry) return;
        StorageView? view = GetComponentInParent<StorageView>();
        if (view != null) view.Move(guiitem, all);
        else Use(guiitem, PutsIntoStock, all ? entry.Num : 1);
    }

    public void Use() => Use(guiitem, PutsIntoStock);

    /// <summary>Uses <paramref name="card"/>'s entry as its kind says; false when nothing could be done.</summary>
    public static bool Use(GUIItemCollector? card, bool putsIntoStock = false, int amount = -1)
    {
        if (card?.Item is not { } entry || entry.Item == null) return false;
        CharacterSystem? me = Varnix.playerManager?.PlayingCharacter;
        CharacterInventory? mine = GUICrafting.LocalInventory();
        switch (card.Type)
        {
            case GUIItemCollector.KindGround:
                if (me == null) return false;
                // The world copy itself: the server hands it over as for the interact key.
                me.Interactive(entry.Item.gameObject);
                return true;
            case GUIItemCollector.KindStock:
                return mine != null && mine.PeerTrade != null && mine.TakeFromStock(entry, amount > 0 ? amount : entry.Num);
            case GUIItemCollector.KindInventory:
                if (card.currentInventory == null) return false;
                if (putsIntoStock) return mine != null && mine.PeerTrade != null && mine.PutIntoStock(entry, amount > 0 ? amount : entry.Num);
                card.currentInventory.EquipItemByCollector(entry);
                return true;
        }
        return false;
    }

    public void DropToGround()
    {
        if (guiitem is { Type: GUIItemCollector.KindInventory, Item: { } entry, currentInventory: { } inventory }) inventory.DropItemByCollector(entry, entry.Num);
    }
}
