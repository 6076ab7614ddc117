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
        if (dragged.GetComponent<GUIItemCollector>() is not { Item: { Item: not null } entry } card) return;
        if (card.Type == GUIItemCollector.KindGround && Type == GUIItemCollector.KindInventory) GUIItemUse.Use(card);
        else if (card.Type == GUIItemCollector.KindInventory && Type == GUIItemCollector.KindGround && card.currentInventory != null)
            card.currentInventory.DropItemByCollector(entry, entry.Num);
    }
}
