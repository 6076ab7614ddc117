namespace Lastdrop.Game;

/// <summary>
/// A list's background as a drop target ("Inventory" or "Ground"): a ground card dropped on the
/// carried list is picked up, a carried card dropped on the ground list is dropped whole, a worn
/// slot dropped on the carried list is taken off and on the ground list dropped.
/// </summary>
public sealed class DropItemArea : Behaviour, IDropHandler
{
    public GUIItemLoader? loader;
    public string Type = "";

    public void OnDrop(PointerEventData eventData) => Drop(eventData.pointerDrag);

    public void Drop(GameObject? dragged)
    {
        if (dragged == null) return;
        CharacterInventory? mine = GUICrafting.LocalInventory();
        if (dragged.GetComponent<GUIItemEquipped>() is { CurrentItemCollector: { } worn })
        {
            if (mine == null) return;
            if (Type == GUIItemCollector.KindInventory) mine.UnEquipItem(worn);
            else if (Type == GUIItemCollector.KindGround) mine.DropItemByCollector(worn, worn.Num);
            return;
        }
        if (dragged.GetComponent<DropShortcut>() is { } quick && Type == GUIItemCollector.KindInventory)
        {
            // A quick-bar slot dragged back onto the list lets its item go from the bar.
            quick.Unbind();
            return;
        }
        if (dragged.GetComponent<GUIItemCollector>() is { Item.Item: not null } card) Across(card, Type);
    }

    /// <summary>
    /// A card brought to a list of the kind <paramref name="to"/>: a ground card to the carried
    /// list is picked up, a carried card to the ground dropped whole; false for any other pair.
    /// </summary>
    public static bool Across(GUIItemCollector card, string to)
    {
        if (card.Item is not { Item: not null } entry) return false;
        if (card.Type == GUIItemCollector.KindGround && to == GUIItemCollector.KindInventory)
        {
            GUIItemUse.Use(card);
            return true;
        }
        if (card.Type != GUIItemCollector.KindInventory || to != GUIItemCollector.KindGround) return false;
        card.currentInventory?.DropItemByCollector(entry, entry.Num);
        return true;
    }
}
