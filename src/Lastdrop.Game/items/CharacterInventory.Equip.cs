/*
 * Ties the entries of Items to body slots (itemStickers), the hand (the PrimaryUse slot) and the
 * view (FPSObject). An entry belongs to a body slot when its EquipIndex equals the slot's Index,
 * and to the hand when InUse is set, so a held entry can keep its body slot. The equip methods
 * choose a slot and end in EquipInto; AutoToggle equipment goes on to ToggleUseEquipped, which
 * fills the hand and then the view. Drops take the entry out of the list first and only then ask
 * for the copy in the world.
 */
namespace Lastdrop.Game;

// Equipment on the body, in the hand and in view; dropping; starter items.
public partial class CharacterInventory
{
    // ---- body slots ----

    public void EquipItemByCollector(ItemCollector itemCollector)
    {
        Changed();
        if (itemCollector != null && itemCollector.ItemIndex != -1 && itemCollector.Num >= 1) EquipItem(itemCollector);
    }

    /// <summary>Into the first empty slot of the item's kind, else the last slot of that kind (its model replaced).</summary>
    public void EquipItem(ItemCollector itemCollector)
    {
        Changed();
        if (Database == null || itemCollector?.Item?.EquipTemplate is not { } equip) return;
        // Ends on the first empty slot of the kind, or on the last one when all are taken: with
        // two slots, both full, the second is replaced. With no slot of the kind it stays null and
        // nothing is equipped.
        ItemSticker? slot = null;
        foreach (ItemSticker s in itemStickers)
        {
            if (s.equipType != equip.itemType) continue;
            slot = s;
            if (s.IsEmpty()) break;
        }
        if (slot != null) EquipInto(itemCollector, equip, slot);
    }

    /// <summary>
    /// Takes the slot with this tag whether empty or not; its occupant loses the slot but stays in
    /// Items. False when no slot has both the tag and the item's kind.
    /// </summary>
    public bool EquipItem(ItemCollector itemCollector, string tag)
    {
        Changed();
        if (Database == null || itemCollector?.Item?.EquipTemplate is not { } equip) return false;
        ItemSticker? slot = itemStickers.Find(s => s.Tag == tag && s.equipType == equip.itemType);
        if (slot == null) return false;
        EquipInto(itemCollector, equip, slot);
        return true;
    }

    /// <summary>
    /// A null, unindexed or used-up entry gives false before EquipItem runs, so it is not counted
    /// as a change.
    /// </summary>
    public bool EquipItemToStickerByCollector(ItemCollector itemCollector, string Tag)
        => itemCollector != null && itemCollector.ItemIndex != -1 && itemCollector.Num >= 1 && EquipItem(itemCollector, Tag);

    public void EquipItemToStickerByCollector(ItemCollector itemCollector, ItemSticker sticker)
    {
        Changed();
        if (Database == null || sticker == null || itemCollector?.Item?.EquipTemplate is not { } equip || equip.itemType != sticker.equipType) return;
        EquipInto(itemCollector, equip, sticker);
    }

    void EquipInto(ItemCollector entry, ItemEquipment equip, ItemSticker slot)
    {
        // Keeps one entry per slot. GetItemCollectorByEquipIndex returns the first match, so an
        // old occupant still pointing here could be found instead of the new one.
        foreach (ItemCollector c in Items)
            if (!ReferenceEquals(c, entry) && c.EquipIndex == slot.Index) c.EquipIndex = -1;
        entry.EquipIndex = slot.Index;
        // AttachSticker goes through RemoveSticker, which sets ItemIndex to -1, so the slot's
        // fields must be written after it.
        AttachSticker(slot, equip);
        slot.ItemIndex = entry.ItemIndex;
        slot.itemCollector = entry;
        // Last, because UpdatePrimaryInUse hides the holstered copy through slot.itemCollector,
        // which must already be this entry.
        if (equip.AutoToggle) ToggleUseEquipped(entry);
    }

    public void EquipItemByItemIndex(int index)
    {
        ItemCollector? entry = GetItemCollectorByItemIndex(index);
        if (entry != null) EquipItem(entry);
    }

    public void AutoEquiping(ItemData itemdata)
    {
        if (itemdata == null) return;
        foreach (ItemCollector c in Items.ToArray())
            if (c.Item != null && c.Item.ItemID == itemdata.ItemID && c.Item.EquipTemplate is { AutoEquip: true }) EquipItem(c);
    }

    public void UnEquipItem(ItemCollector itemCollector) => RemoveEquipItemByCollector(itemCollector);

    /// <summary>
    /// Takes an entry off its body slot, and out of the hand if it is there. An entry without a
    /// body slot returns early, even when it is held.
    /// </summary>
    public void RemoveEquipItemByCollector(ItemCollector item)
    {
        Changed();
        if (item == null || item.EquipIndex == -1) return;
        // Found while EquipIndex is still set: this search and the test in UnEquippedItem both
        // match on it, which is why it is cleared last.
        ItemSticker? slot = GetStickerByItemCollector(item);
        RemovePrimaryEquip(item);
        if (slot != null)
        {
            UnEquippedItem(slot);
            if (ReferenceEquals(slot.itemCollector, item)) slot.itemCollector = null;
        }
        int index = item.EquipIndex;
        foreach (ItemCollector c in Items)
            if (c.EquipIndex == index) c.EquipIndex = -1;
        // Set directly as well, since the loop reaches only entries that are in Items.
        item.EquipIndex = -1;
    }

    public void SwapEquppedSticker(ItemSticker sticker1, ItemSticker sticker2)
    {
        if (sticker1 == null || sticker2 == null || sticker1.equipType != sticker2.equipType) return;
        // Both are looked up before either is removed, because removal clears the EquipIndex used
        // to find them. One may be null; the other then simply moves across.
        ItemCollector? a = GetItemCollectorByEquipIndex(sticker1.Index), b = GetItemCollectorByEquipIndex(sticker2.Index);
        if (a != null) RemoveEquipItemByCollector(a);
        if (b != null) RemoveEquipItemByCollector(b);
        if (a != null) EquipItemToStickerByCollector(a, sticker2);
        if (b != null) EquipItemToStickerByCollector(b, sticker1);
        // Removal has cleared InUse on a swapped entry that was held, so this rebuilds the hand
        // for an entry still in use: a third one, or one AutoToggle has just put back.
        ToggleInUseEquipped();
    }

    // ---- the hand ----

    ItemSticker? HandSlot => itemStickers.Find(s => s.equipType == EquipType.PrimaryUse);

    /// <summary>
    /// Puts an entry into the hand, then into view. Without an FPSTemplate neither changes.
    /// </summary>
    public void ToggleUseEquipped(ItemCollector collector)
    {
        if (collector?.Item?.FPSTemplate is not { } fps) return;
        EquipPrimaryItem(collector);
        AttachFPSItemViewAndCollector(fps, collector);
        Changed();
    }

    /// <summary>The <paramref name="n"/>-th entry (from 0, in list order) of what can be held, into the hand; false when there is none.</summary>
    public bool TakeHoldableIntoHand(int n)
    {
        foreach (ItemCollector c in Items)
        {
            if (c.Item?.FPSTemplate == null || c.Num < 1) continue;
            // Counts down over the holdable entries: n = 1 passes the first, becomes 0 and takes
            // the second. A negative n takes the first, as 0 does.
            if (n-- > 0) continue;
            ToggleUseEquipped(c);
            return true;
        }
        return false;
    }

    /// <summary>
    /// Makes this the entry in use and shows its model in the hand. EquipIndex is left alone, so
    /// its body slot stays reserved. Without a hand slot it stops before touching InUse.
    /// </summary>
    public void EquipPrimaryItem(ItemCollector itemCollector)
    {
        if (itemCollector?.Item?.EquipTemplate is not { } equip) return;
        ItemSticker? hand = HandSlot;
        if (hand == null) return;
        // An item without SavePreviousUse leaves the earlier choice standing, so
        // EquipPreviousPrimary can return to what was held before it.
        if (itemCollector.Item.SavePreviousUse) previousPrimaryItem = itemCollector;
        // Cleared on the whole list first, so that one entry at most is in use;
        // ToggleInUseEquipped takes the first it finds.
        foreach (ItemCollector c in Items) c.InUse = false;
        itemCollector.InUse = true;
        AttachSticker(hand, equip);
        hand.ItemIndex = itemCollector.ItemIndex;
        hand.itemCollector = itemCollector;
        UpdatePrimaryInUse();
    }

    /// <summary>A holstered copy shows exactly while its entry is not in the hand.</summary>
    public void UpdatePrimaryInUse()
    {
        // The hand and view slots are skipped: their entry is the one in use, so this rule would
        // hide it there.
        foreach (ItemSticker s in itemStickers)
            if (s.equipType is not (EquipType.PrimaryUse or EquipType.FPSItemView) && s.itemCollector != null && !s.IsEmpty())
                s.Visible(!s.itemCollector.InUse);
    }

    public void EquipPreviousPrimary()
    {
        // The remembered entry may have left the inventory since; the hand then stays as it is.
        if (previousPrimaryItem != null && Items.Contains(previousPrimaryItem)) ToggleUseEquipped(previousPrimaryItem);
    }

    /// <summary>
    /// Rebuilds hand and view from the entry marked InUse. With none marked, the present models
    /// stay.
    /// </summary>
    public void ToggleInUseEquipped()
    {
        ItemCollector? inUse = Items.Find(c => c.InUse);
        if (inUse != null) ToggleUseEquipped(inUse);
    }

    /// <summary>Message sent when the camera switches between first and third person.</summary>
    public void OnViewChanged()
    {
        // Needed when no entry is in use, because the next call then does nothing and the old view
        // would remain.
        ClearView();
        ToggleInUseEquipped();
    }

    /// <summary>
    /// Empties the hand only if this very entry is in it, compared by reference because two entries
    /// can hold the same item. InUse is cleared before UpdatePrimaryInUse so that the holstered
    /// copy shows again.
    /// </summary>
    public void RemovePrimaryEquip(ItemCollector item)
    {
        foreach (ItemSticker s in itemStickers)
        {
            if (s.equipType != EquipType.PrimaryUse || !ReferenceEquals(s.itemCollector, item)) continue;
            s.ItemIndex = -1;
            s.itemCollector = null;
            DestroyChildren(s.transform);
            if (TDEquipment != null && !TDEquipment) TDEquipment = null;
            item.InUse = false;
            UpdatePrimaryInUse();
        }
    }

    /// <summary>
    /// Clears hand and view once no entry with a count is in use. This covers an entry held without
    /// a body slot: Remove resets its InUse but leaves its models standing.
    /// </summary>
    public void IsPrimaryCollectorStillExist()
    {
        if (Items.Exists(c => c.InUse && c.Num > 0)) return;
        if (FPSObject != null)
        {
            FPSObject.ItemIndex = -1;
            FPSObject.itemCollector = null;
            DestroyChildren(FPSObject.transform);
        }
        ItemSticker? hand = HandSlot;
        if (hand != null)
        {
            hand.ItemIndex = -1;
            hand.itemCollector = null;
            DestroyChildren(hand.transform);
        }
        FPSEquipment = null;
        TDEquipment = null;
        collectorAttachedTemp = null;
        Changed();
    }

    // ---- models ----

    /// <summary>Detached first, so a slot reads empty in the same frame.</summary>
    static void DestroyChildren(Transform parent)
    {
        // Runs from the last child down, since each detach lowers childCount and would shift the
        // children after it.
        for (int i = parent.childCount - 1; i >= 0; i--)
        {
            GameObject child = parent.GetChild(i).gameObject;
            child.transform.SetParent(null);
            Destroy(child);
        }
    }

    /// <summary>
    /// Removes the model only; the holder keeps its itemCollector, which UnEquippedItem clears
    /// itself.
    /// </summary>
    void ClearView()
    {
        if (FPSObject == null) return;
        DestroyChildren(FPSObject.transform);
        FPSEquipment = null;
    }

    public void AttachFPSItemView(FPSItemEquipment item) => AttachView(item != null ? item.gameObject : null);

    public void AttachFPSItemViewAndCollector(FPSItemEquipment item, ItemCollector itemcollector)
    {
        FPSItemEquipment? view = AttachView(item != null ? item.gameObject : null);
        if (FPSObject == null) return;
        collectorAttachedTemp = itemcollector;
        // UnEquippedItem compares this entry's EquipIndex with a slot's Index to decide whether
        // the view must go too.
        FPSObject.itemCollector = itemcollector;
        if (view != null) view.CollectorSlot = itemcollector;
        if (view is FPSWeaponEquipment gun) SaveDataToItemCollector(gun, itemcollector);
    }

    FPSItemEquipment? AttachView(GameObject? template)
    {
        if (FPSObject == null || template == null) return null;
        Transform holder = FPSObject.transform;
        // Angles are added axis by axis: a holder at (0, 90, 0) with an offset of (0, -90, 0)
        // gives (0, 0, 0).
        Quaternion turn = Quaternion.Euler(holder.rotation.eulerAngles + FPSObject.RotationOffset);
        // Must precede Instantiate: the new model becomes a child of the same holder and would be
        // destroyed with the old one.
        ClearView();
        GameObject view = Instantiate(template, holder.position, turn, holder);
        FPSEquipment = view.GetComponent<FPSItemEquipment>();
        FPSObject.SendMessage("OnAttached", view);
        return FPSEquipment;
    }

    /// <summary>The gun in view loads the cartridges its entry carries, and writes them back there.</summary>
    public void SaveDataToItemCollector(FPSWeaponEquipment gun, ItemCollector collector) => gun.SetCollectorSlot(collector);

    public void AttachSticker(ItemSticker sticker, ItemEquipment equip)
    {
        if (sticker == null || equip == null) return;
        RemoveSticker(sticker);
        Transform slot = sticker.transform;
        Quaternion turn = Quaternion.Euler(slot.rotation.eulerAngles + sticker.RotationOffset);
        GameObject model = Instantiate(equip.gameObject, slot.position, turn, slot);
        ItemEquipment? attached = model.GetComponent<ItemEquipment>();
        // Only the hand's model is kept here, as the one EquipmentOnAction drives.
        if (sticker.equipType == EquipType.PrimaryUse) TDEquipment = attached;
        // A model attached to a hidden slot stays hidden with it.
        if (!sticker.IsVisible) sticker.Visible(false);
        sticker.SendMessage("OnAttached", model);
        // Sent for body slots as well as the hand, so equipping an AutoToggle item that can be
        // held sends it twice.
        SendMessage("OnEquipChanged", equip.UsingType);
        Changed();
    }

    /// <summary>
    /// Clears the model and ItemIndex only. The slot's itemCollector and the entry's EquipIndex
    /// remain, for the caller to overwrite or clear.
    /// </summary>
    public void RemoveSticker(ItemSticker sticker)
    {
        Changed();
        if (sticker == null) return;
        sticker.ItemIndex = -1;
        if (sticker.equipType == EquipType.PrimaryUse) TDEquipment = null;
        DestroyChildren(sticker.transform);
    }

    public void RemoveEquippedItem(ItemSticker sticker)
    {
        RemoveSticker(sticker);
        ClearView();
    }

    public void UnEquippedItem(ItemSticker sticker)
    {
        if (sticker == null) return;
        // The view goes only when its entry belongs to this slot: emptying the slot with Index 2
        // leaves an entry with EquipIndex 1 in view.
        if (FPSObject?.itemCollector != null && FPSObject.itemCollector.EquipIndex == sticker.Index)
        {
            ClearView();
            FPSObject.itemCollector = null;
            collectorAttachedTemp = null;
        }
        DestroyChildren(sticker.transform);
        sticker.ItemIndex = -1;
        // Back in its holster the copy shows again.
        sticker.IsVisible = true;
        Changed();
    }

    public void EquipmentOnAction(Vector3 direction, byte num, byte spread, byte seed)
    {
        if (TDEquipment != null) TDEquipment.Action(direction, num, spread, seed);
    }

    // ---- free hands ----

    public bool IsFreeHanded() => FPSObject != null && FPSObject.IsEmpty();

    /// <summary>
    /// Shows DefaultHand as a bare model with no entry behind it; InUse and the hand slot are not
    /// changed.
    /// </summary>
    public void MeleeMode()
    {
        if (DefaultHand == null || FPSObject == null) return;
        Changed();
        AttachView(DefaultHand);
    }

    public void FreeHandsChecker()
    {
        if (IsFreeHanded()) MeleeMode();
    }

    // ---- dropping ----

    public void DropItem(ItemData itemdata, int num, int numtag)
    {
        Changed();
        // Removal must succeed first, or a copy would appear in the world while the entry stayed
        // here.
        if (itemdata == null || !RemoveItem(itemdata, num)) return;
        CmdDropitem(itemdata.ItemID, numtag, num, transform.position, itemdata.transform.rotation);
    }

    /// <summary>Leaves <paramref name="num"/> of an entry in the world, 2 units back on x and z from the character.</summary>
    public void DropItemByCollector(ItemCollector item, int num)
    {
        Changed();
        if (item?.Item is not { } template) return;
        int numtag = item.NumTag;
        if (!RemoveItemByCollector(item, num)) return;
        CmdDropitem(template.ItemID, numtag, num, transform.position + new Vector3(-2f, 0f, -2f), template.transform.rotation);
    }

    /// <summary>
    /// Drops the whole count of the slot's entry. False means the slot had none, which tells
    /// ReceiveItem to look for one of the same kind instead.
    /// </summary>
    public bool DropItemBySticker(ItemSticker sticker)
    {
        if (sticker == null) return false;
        ItemCollector? entry = GetItemCollectorByEquipIndex(sticker.Index);
        if (entry == null) return false;
        DropItemByCollector(entry, entry.Num);
        return true;
    }

    /// <summary>A new unique item of an equipment kind makes room: a loose copy first, else the one equipped past the slot count.</summary>
    public bool DropItemBySameEquipType(ItemData itemdata)
    {
        if (itemdata?.EquipTemplate is not { } equip) return false;
        EquipType kind = equip.itemType;
        int slots = itemStickers.Count(s => s.equipType == kind);
        // UniqueItem is tested on the carried entries, not on itemdata.
        bool Unique(ItemCollector c) => c.Item is { UniqueItem: true } && c.Item.EquipTemplate?.itemType == kind;
        ItemCollector? loose = Items.Find(c => Unique(c) && c.EquipIndex == -1);
        if (loose != null)
        {
            Debug.Log("Drop from inventory" + loose.Item!.ItemName);
            DropItemByCollector(loose, loose.Num);
            return true;
        }
        int count = 0;
        foreach (ItemCollector c in Items.ToArray())
        {
            if (!Unique(c)) continue;
            count++;
            // No loose copy is left at this point, so the count runs over equipped ones. With two
            // slots, one equipped copy drops nothing; with two, the second in list order goes.
            if (count >= slots && c.EquipIndex != -1)
            {
                Debug.Log("Drop from slot" + c.Item!.ItemName);
                DropItemByCollector(c, c.Num);
                return true;
            }
        }
        return false;
    }

    // ---- starter items ----

    public void SetupStarterItem()
    {
        RemoveAllItem();
        int s = 0;
        foreach (ItemDataPackage p in StarterItems)
        {
            if (p?.item == null) continue;
            // Shortcuts number the packages that have an item: item, empty, item gives 0 and 1.
            AddItemByItemData(p.item, p.Num, -1, s++);
        }
        foreach (ItemCollector c in Items)
        {
            if (c.Item?.EquipTemplate is not { } equip || equip.itemType is not (EquipType.PrimaryGun or EquipType.SecondaryGun or EquipType.MeleeWeapon)) continue;
            if (equip.AutoEquip || equip.AutoToggle)
            {
                EquipItem(c);
                // EquipItem has already filled the hand for AutoToggle; this covers a weapon that
                // has only AutoEquip.
                if (!c.InUse) ToggleUseEquipped(c);
                Changed();
            }
            // Only the first weapon in the list is considered, even if it has neither flag and a
            // later one does.
            break;
        }
    }

    public void ApplyStarterItem()
    {
        Changed();
        SetupStarterItem();
        UpdateInventoryToAll();
    }
}
