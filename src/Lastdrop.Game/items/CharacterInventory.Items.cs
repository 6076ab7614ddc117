/*
 * Changes and searches Items, the character's list of entries. The adding methods share Add, which
 * tops up a stack or appends an entry; those that may equip the result then call AfterAdd. Removal
 * by item, entry or index goes through CanRemove and Remove, and an entry that reaches 0 leaves
 * its slot and the list. ReceiveItem combines dropping, adding and equipping for a pickup.
 * Searches by item or number return the first match, so list order matters where entries repeat.
 */
namespace Lastdrop.Game;

// Adding, removing, counting and finding entries.
public partial class CharacterInventory
{
    /// <summary>Entries that hold an item (what counts against <see cref="LimitedSlot"/>).</summary>
    int Filled()
    {
        int n = 0;
        foreach (ItemCollector c in Items) if (c.Item != null) n++;
        return n;
    }

    /// <summary>
    /// Null for a non-stacking item, so each add of one makes its own entry.
    /// </summary>
    ItemCollector? StackOf(ItemData template)
    {
        if (!template.Stack) return null;
        foreach (ItemCollector c in Items)
            if (c.Item != null && c.Item.ItemID == template.ItemID) return c;
        return null;
    }

    /// <summary>The shared rule of every add: stack onto the first entry of a stacking item, else a new entry within the limit.</summary>
    ItemCollector? Add(ItemData? item, int num, int numtag, int shortcut, bool limit)
    {
        // Runs before the checks, so a refused add is counted as a change too.
        Changed();
        ItemManager? db = Database;
        if (db == null || item == null || num < 1) return null;
        ItemData? template = db.CloneItemData(item);
        if (template == null) return null;
        // Looked up before the limit is tested, so a full inventory still accepts more of a stack
        // it holds. The stack keeps its own NumTag and Shortcut; the ones passed in are not used.
        ItemCollector? stack = StackOf(template);
        if (stack != null)
        {
            stack.Num += num;
            return stack;
        }
        if (limit && Limited && Filled() >= LimitedSlot) return null;
        // A non-stacking item gets Num 1 whatever num says. InventoryIndex is read before the
        // append, so it equals the entry's position: the fourth entry gets 3.
        var entry = new ItemCollector
        {
            Item = template,
            ItemIndex = template.ItemIndex,
            NumTag = numtag,
            Shortcut = shortcut,
            EquipIndex = -1,
            Num = template.Stack ? num : 1,
            InventoryIndex = Items.Count,
        };
        Items.Add(entry);
        return entry;
    }

    /// <summary>
    /// Accepts the null of a refused add and does nothing. With toggleToo, equipment that has only
    /// AutoToggle is equipped as well, and EquipInto then puts it in the hand.
    /// </summary>
    void AfterAdd(ItemCollector? entry, bool toggleToo)
    {
        if (entry?.Item?.EquipTemplate is { } equip && (equip.AutoEquip || (toggleToo && equip.AutoToggle))) EquipItem(entry);
    }

    /// <summary>
    /// Null means refused, and the caller still has the item to place: ReceiveTrade then leaves it
    /// on the ground. AutoToggle alone does not equip here.
    /// </summary>
    public ItemCollector? AddItemByItemData(ItemData item, int num, int numtag, int shortcut)
    {
        ItemCollector? entry = Add(item, num, numtag, shortcut, limit: true);
        AfterAdd(entry, toggleToo: false);
        return entry;
    }

    /// <summary>
    /// Skips both the slot limit and the automatic equipping. OnDestroy uses it to put back
    /// unconfirmed trades, which must not fail because the list is full.
    /// </summary>
    public ItemCollector? AddItemByItemDataNoLimit(ItemData item, int num, int numtag, int shortcut)
        => Add(item, num, numtag, shortcut, limit: false);

    public ItemCollector? AddItemByIndex(int index, int num, int numtag)
    {
        ItemManager? db = Database;
        ItemCollector? entry = Add(db?.GetItem(index), num, numtag, -1, limit: true);
        AfterAdd(entry, toggleToo: true);
        return entry;
    }

    /// <summary>
    /// A null entry turns into a count of 0, which Add refuses.
    /// </summary>
    public ItemCollector? AddItemByCollector(ItemCollector item) => AddItemByCollector(item, item?.Num ?? 0, item?.Shortcut ?? -1);

    public ItemCollector? AddItemByCollector(ItemCollector item, int num) => AddItemByCollector(item, num, item?.Shortcut ?? -1);

    /// <summary>
    /// The given entry is only read. The result has its own EquipIndex of -1, whatever slot the
    /// source was in.
    /// </summary>
    public ItemCollector? AddItemByCollector(ItemCollector item, int num, int shortcut)
    {
        ItemCollector? entry = Add(item?.Item, num, item?.NumTag ?? -1, shortcut, limit: true);
        AfterAdd(entry, toggleToo: true);
        return entry;
    }

    /// <summary>
    /// Answers whether Add would succeed, without changing anything. It repeats Add's order, stack
    /// before limit, so a change to either rule belongs in both.
    /// </summary>
    public bool AddItemTest(ItemData itemdata, int num)
    {
        ItemManager? db = Database;
        if (db == null || itemdata == null || num < 1) return false;
        ItemData? template = db.CloneItemData(itemdata);
        if (template == null) return false;
        if (StackOf(template) != null) return true;
        return !Limited || Filled() < LimitedSlot;
    }

    public bool AddItemTest(ItemCollector item, int num) => item?.Item != null && AddItemTest(item.Item, num);

    /// <summary>
    /// Takes in an item picked up from the ground: makes room for a unique item (the targeted
    /// slot's occupant, or one of its kind), adds it, and equips it into a targeted slot.
    /// </summary>
    public void ReceiveItem(ItemData item, int num, int numtag)
    {
        ItemSticker? target = stickerTarget;
        if (target == null)
        {
            DropItemBySameEquipType(item);
            AddItemByItemData(item, num, numtag, -1);
            return;
        }
        // Room is made before the add so that the freed place counts: at a limit of 10 with 10
        // filled, the drop leaves 9 and the add fits. The same-kind search runs only if the
        // targeted slot was empty.
        if (!DropItemBySticker(target)) DropItemBySameEquipType(item);
        ItemCollector? added = AddItemByItemData(item, num, numtag, -1);
        if (added != null)
        {
            EquipItemToStickerByCollector(added, target);
            // Rebuilds hand and view, as the new item may have replaced what was shown there.
            OnViewChanged();
        }
        // Cleared even when the add was refused, so a target serves one pickup only.
        stickerTarget = null;
    }

    /// <summary>
    /// Places an item in the world without touching Items; it is for one that never got into the
    /// list.
    /// </summary>
    public void ReturnItem(ItemData item, int num, int numtag)
    {
        if (item == null || num < 1) return;
        CmdDropitem(item.ItemID, numtag, num, transform.position, item.transform.rotation);
    }

    // ---- removing ----

    bool Remove(ItemCollector? entry, int num, bool quiet)
    {
        if (entry == null) return false;
        if (entry.Num < 1)
        {
            if (!quiet) Debug.Log(entry.Item?.ItemName + " Is no more");
            return false;
        }
        // Taking 2 from 5 leaves an entry of 3; taking 5 leaves 0, and the entry goes.
        entry.Num -= num;
        if (entry.Num < 1)
        {
            RemoveEquipItemByCollector(entry);
            // RemoveEquipItemByCollector returns early for an entry without a body slot, so a held
            // one still has InUse set here.
            if (entry.InUse) entry.InUse = false;
            Items.Remove(entry);
        }
        return true;
    }

    /// <summary>
    /// Index-based callers pass this as what, since they have no object that could be null.
    /// </summary>
    bool CanRemove(object? what, int num)
    {
        Changed();
        return Database != null && what != null && num >= 1;
    }

    /// <summary>
    /// Takes from the first entry of the item only; the count is not spread over further entries.
    /// </summary>
    public bool RemoveItem(ItemData itemdata, int num)
        => CanRemove(itemdata, num) && Remove(Items.Find(c => c.Item != null && c.Item.ItemID == itemdata.ItemID), num, quiet: false);

    /// <summary>
    /// Matches by reference, so an equal entry that is not in this list removes nothing.
    /// </summary>
    public bool RemoveItemByCollector(ItemCollector itemcollector, int num)
        => CanRemove(itemcollector, num) && Remove(Items.Find(c => ReferenceEquals(c, itemcollector)), num, quiet: false);

    public bool RemoveItemByIndex(int index, int num)
        => CanRemove(this, num) && Remove(Items.Find(c => c.ItemIndex == index), num, quiet: true);

    /// <summary>
    /// Here index is a position in Items, whereas RemoveItemByIndex matches the item's ItemIndex.
    /// </summary>
    public bool RemoveItemByCollectorIndex(int index, int num)
        => CanRemove(this, num) && index >= 0 && index < Items.Count && Remove(Items[index], num, quiet: false);

    public void RemoveAllItem()
    {
        Changed();
        if (Database == null) return;
        foreach (ItemCollector c in Items.ToArray())
        {
            // Zeroed so that a reference kept elsewhere reads as used up. Unequipping each entry
            // before the list is cleared also empties the body slots.
            c.Num = 0;
            RemoveEquipItemByCollector(c);
            c.InUse = false;
        }
        Items.Clear();
    }

    // ---- counting and look-ups ----

    public int GetItemNum(ItemData itemdata)
    {
        if (Database == null || itemdata == null) return 0;
        return Items.Find(c => c.Item != null && c.Item.ItemID == itemdata.ItemID)?.Num ?? 0;
    }

    public int GetItemNumByIndex(int index) => Database == null ? 0 : Items.Find(c => c.ItemIndex == index)?.Num ?? 0;

    /// <summary>Some single entry of the item has at least <paramref name="num"/> (separate entries are not added up).</summary>
    public bool CheckItem(ItemData itemdata, int num)
        => Database != null && itemdata != null && Items.Exists(c => c.Item != null && c.Item.ItemID == itemdata.ItemID && c.Num >= num);

    public bool CheckItemByIndex(int index, int num) => Database != null && Items.Exists(c => c.ItemIndex == index && c.Num >= num);

    public ItemCollector? GetItemCollectorByItemIndex(int index) => Items.Find(c => c.ItemIndex == index);

    /// <summary>
    /// Meant for a slot's Index: -1 would return the first entry that is not equipped.
    /// </summary>
    public ItemCollector? GetItemCollectorByEquipIndex(int index) => Items.Find(c => c.EquipIndex == index);

    public ItemCollector? GetItemCollectorByShortCutIndex(int index) => Items.Find(c => c.Shortcut == index);

    /// <summary>
    /// The last entry in the list; topping up an older stack does not move that stack here.
    /// </summary>
    public ItemCollector? GetLatestItemCollector() => Items.Count > 0 ? Items[^1] : null;

    public ItemSticker? GetStickerByItemCollector(ItemCollector collector)
        => collector == null ? null : itemStickers.Find(s => s.Index == collector.EquipIndex);

    public ItemSticker? GetItemSticker(EquipType Type, string tag) => itemStickers.Find(s => s.equipType == Type && s.Tag == tag);

    // ---- shortcuts and moving entries ----

    public void DeleteShortcut(ItemCollector itemCollector, int shortcut)
    {
        // Other entries give up the number first, so it leads to one entry only.
        foreach (ItemCollector c in Items)
            if (!ReferenceEquals(c, itemCollector) && c.Shortcut == shortcut) c.Shortcut = -1;
        itemCollector.Shortcut = shortcut;
    }

    /// <summary>Binds <paramref name="entry"/> to quick-bar slot <paramref name="shortcut"/> (-1 lets it go), counted as a change so it is sent and saved.</summary>
    public void SetShortcut(ItemCollector entry, int shortcut)
    {
        if (entry == null || entry.Shortcut == shortcut) return;
        // Other entries with the same number keep it, unlike in DeleteShortcut.
        entry.Shortcut = shortcut;
        Changed();
    }

    public void SwarpShortcut(ItemCollector item1, ItemCollector item2)
    {
        Changed();
        (item1.Shortcut, item2.Shortcut) = (item2.Shortcut, item1.Shortcut);
    }

    public void CopyShortcut(ItemCollector item, ItemCollector source) => item.Shortcut = source.Shortcut;

    /// <summary>
    /// InUse and InventoryIndex are not copied; they stay with the object.
    /// </summary>
    public void CopyCollector(ItemCollector item, ItemCollector source)
    {
        item.Active = source.Active;
        item.ItemIndex = source.ItemIndex;
        item.Item = source.Item;
        item.Num = source.Num;
        item.NumTag = source.NumTag;
        item.Shortcut = source.Shortcut;
        item.EquipIndex = source.EquipIndex;
    }

    /// <summary>
    /// The two objects keep their places in the list and trade contents, so a reference to either
    /// now reads the other's item. The third entry holds the first one's values while they are
    /// overwritten.
    /// </summary>
    public void SwarpCollector(ItemCollector item1, ItemCollector item2)
    {
        Changed();
        var keep = new ItemCollector();
        CopyCollector(keep, item1);
        CopyCollector(item1, item2);
        CopyCollector(item2, keep);
    }

    /// <summary>The items lying within <paramref name="radius"/>, as entries of their own world copies.</summary>
    public List<ItemCollector> GetAllItemAround(float radius)
    {
        var around = new List<ItemCollector>();
        foreach (GameObject go in GameObject.FindGameObjectsWithTag("Pickup"))
        {
            // An item exactly at the radius still counts.
            if (Vector3.Distance(go.transform.position, transform.position) > radius) continue;
            ItemData? item = go.GetComponent<ItemData>();
            // These entries are not in Items, and Item is the component of the object on the
            // ground, so RemoveItemByCollector would not find them.
            if (item != null) around.Add(new ItemCollector { Item = item, ItemIndex = item.ItemIndex, Num = item.Quantity, NumTag = item.NumTag });
        }
        return around;
    }
}
