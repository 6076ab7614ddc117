namespace Lastdrop.Game;

/// <summary>
/// An equipment slot card as a drop target: a carried card of a kind that fits is worn there (a
/// holdable one dropped on the hand is held), a ground card is picked up, and another slot of the
/// same kind changes places with this one.
/// </summary>
public sealed class DropEquipSlot : Behaviour, IDropHandler
{
    public GUIItemEquipped? Slot;

    protected override void Awake() => Slot ??= GetComponent<GUIItemEquipped>();

    public void OnDrop(PointerEventData eventData) => Drop(eventData.pointerDrag);

    /// <summary>False when the dropped card does not go into this slot.</summary>
    public bool Drop(GameObject? dragged)
    {
        CharacterInventory? mine = GUICrafting.LocalInventory();
        if (dragged == null || mine == null || Slot?.CurrentSticker is not { } sticker || ReferenceEquals(dragged, gameObject)) return false;
        if (dragged.GetComponent<GUIItemEquipped>() is { CurrentSticker: { } other } && other.equipType == sticker.equipType)
        {
            mine.SwapEquppedSticker(other, sticker);
            return true;
        }
        if (dragged.GetComponent<GUIItemCollector>() is not { Item: { Item: not null } entry } card) return false;
        if (card.Type == GUIItemCollector.KindGround) return GUIItemUse.Use(card);
        if (card.Type != GUIItemCollector.KindInventory || card.currentInventory != mine) return false;
        return Fits(entry, sticker) && Wear(mine, entry, sticker);
    }

    /// <summary>Whether <paramref name="entry"/> can go into <paramref name="sticker"/>: its kind, or anything holdable for the hand.</summary>
    public static bool Fits(ItemCollector entry, ItemSticker sticker)
        => sticker.equipType == EquipType.PrimaryUse ? entry.Item?.FPSTemplate != null : entry.Item?.EquipTemplate?.itemType == sticker.equipType;

    static bool Wear(CharacterInventory mine, ItemCollector entry, ItemSticker sticker)
    {
        if (sticker.equipType == EquipType.PrimaryUse) mine.ToggleUseEquipped(entry);
        else mine.EquipItemToStickerByCollector(entry, sticker);
        return true;
    }
}
