namespace Lastdrop.Game;

/// <summary>
/// A list card as a drop target. Within one list the two entries change places; between the
/// player's list and an open box they are exchanged, the server writing the box's side; a ground
/// card dropped on a carried one is picked up and a carried one on a ground card dropped.
/// </summary>
public sealed class DropSwapItem : Behaviour, IDropHandler
{
    public GUIItemCollector? GUIItem;

    protected override void Awake() => GUIItem ??= GetComponent<GUIItemCollector>();

    public void OnDrop(PointerEventData eventData) => Drop(eventData.pointerDrag);

    public void Drop(GameObject? dragged)
    {
        if (dragged == null || GUIItem is not { Item: { } target } t || ReferenceEquals(dragged, gameObject)) return;
        CharacterInventory? mine = GUICrafting.LocalInventory();
        if (dragged.GetComponent<GUIItemEquipped>() is { } slot && t.Type == GUIItemCollector.KindInventory)
        {
            // A slot dropped on a carried card wears that card's item there, or, when it does not
            // fit the slot, takes the slot's item off.
            if (mine == null) return;
            if (!mine.EquipItemToStickerByCollector(target, slot.Tag) && slot.CurrentItemCollector is { } worn) mine.UnEquipItem(worn);
            return;
        }
        if (dragged.GetComponent<GUIItemCollector>() is not { Item: { Item: not null } source } s || DropItemArea.Across(s, t.Type)) return;
        if (s.currentInventory == null || t.Type is not (GUIItemCollector.KindStock or GUIItemCollector.KindInventory) || s.Type == "Shop") return;
        if (mine == null) return;
        if (ReferenceEquals(s.currentInventory, t.currentInventory))
        {
            if (s.currentInventory == mine) Rearrange(mine, source, target);
            else if (s.currentInventory == mine.PeerTrade) mine.SwapInStock(source, target);
            return;
        }
        if (mine.PeerTrade == null) return;
        if (source.Item == target.Item && source.Item.Stack)
        {
            // The same stacking item: this is a move onto its stack, so the amount is asked.
            GetComponentInParent<DropStockArea>()?.Drop(s, byKeys: false);
            return;
        }
        // One server call each way: the player's entry is given for the box's, which comes back.
        if (t.currentInventory == mine && s.currentInventory == mine.PeerTrade) mine.PutCollectorSync(target, source.InventoryIndex);
        else if (s.currentInventory == mine && t.currentInventory == mine.PeerTrade) mine.PutCollectorSync(source, target.InventoryIndex);
    }

    /// <summary>Two of the player's own entries change places; worn and held ones stay where they are, their slots point at them.</summary>
    static void Rearrange(CharacterInventory mine, ItemCollector a, ItemCollector b)
    {
        if (a.EquipIndex != -1 || b.EquipIndex != -1 || a.InUse || b.InUse) return;
        mine.SwarpCollector(b, a);
    }
}
