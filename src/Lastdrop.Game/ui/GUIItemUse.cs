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

    protected override void Awake() => guiitem ??= GetComponent<GUIItemCollector>();

    protected override void OnEnable()
    {
        if (DropBT != null) DropBT.SetActive(guiitem?.Type != GUIItemCollector.KindGround);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button == PointerButton.Right) Use();
    }

    public void Use() => Use(guiitem, PutsIntoStock);

    /// <summary>Uses <paramref name="card"/>'s entry as its kind says; false when nothing could be done.</summary>
    public static bool Use(GUIItemCollector? card, bool putsIntoStock = false)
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
                return mine != null && mine.PeerTrade != null && mine.TakeFromStock(entry, entry.Num);
            case GUIItemCollector.KindInventory:
                if (card.currentInventory == null) return false;
                if (putsIntoStock) return mine != null && mine.PeerTrade != null && mine.PutIntoStock(entry, entry.Num);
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
