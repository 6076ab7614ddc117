namespace Lastdrop.Game;

// Moves between a character's inventory and the storage it has open (PeerTrade). The storage's
// list is the server's, the character's lives on its owner's peer, so the server decides every
// move: the mover must have this storage open and stand near it, and what it takes must be
// there. A take leaves the storage at once and waits for the owner's receipt; should the owner
// leave before that, the server puts it back, so nothing is lost or made twice.
public partial class CharacterInventory
{
    /// <summary>A take the server sent to the owner and has no receipt for yet.</summary>
    readonly record struct PendingTake(int Seq, CharacterInventory Storage, ItemData Template, int Num, int NumTag);

    readonly List<PendingTake> pendingTakes = new();
    int takeSeq;
    // The owner's puts the server has not confirmed yet.
    readonly List<PendingTake> pendingPuts = new();
    int putSeq;

    /// <summary>Takes waiting for the owner's receipt (the server's count).</summary>
    public int PendingTakes => pendingTakes.Count;

    /// <summary>Server: the storage this character may trade with now: open, and within its reach; none otherwise.</summary>
    CharacterInventory? OpenStorage()
    {
        CharacterInventory? storage = PeerTrade;
        if (storage == null || storage.GetComponent<ItemStocker>() is not { } stocker) return null;
        if (character != null && !stocker.InReach(character, stocker.DistanceLimit + ItemStocker.ReachSlack)) return null;
        return storage;
    }

    static ItemData? TemplateOf(string? itemid)
    {
        ItemManager? db = Database;
        return db != null && !string.IsNullOrEmpty(itemid) ? db.GetItemDataByID(itemid) : null;
    }

    // ---- the owner's side ----

    /// <summary>Asks the server for <paramref name="num"/> of the open storage's <paramref name="entry"/>; false when it would not fit here.</summary>
    public bool TakeFromStock(ItemCollector entry, int num)
    {
        if (PeerTrade == null || entry?.Item == null) return false;
        num = Math.Clamp(num, 1, Math.Max(1, entry.Num));
        if (!AddItemTest(entry, num))
        {
            Debug.Log("Inventory is full");
            return false;
        }
        CmdTakeStock(PeerTrade.Items.IndexOf(entry), entry.Item.ItemID, num);
        return true;
    }

    /// <summary>Puts <paramref name="num"/> of one of this inventory's entries into the open storage.</summary>
    public bool PutIntoStock(ItemCollector entry, int num)
    {
        if (PeerTrade == null || entry?.Item == null || !Items.Contains(entry)) return false;
        num = Math.Clamp(num, 1, Math.Max(1, entry.Num));
        ItemData item = entry.Item;
        int numtag = entry.NumTag;
        if (!RemoveItemByCollector(entry, num)) return false;
        int seq = ++putSeq;
        pendingPuts.Add(new PendingTake(seq, PeerTrade, item, num, numtag));
        CmdPutStock(seq, item.ItemID, num, numtag);
        SaveOwner();
        return true;
    }

    /// <summary>The owner's save follows every move at once: a player who quits right after one comes back with what the box does not hold.</summary>
    void SaveOwner()
    {
        if (character is { IsMine: true } c && Varnix.playerManager is { SavePlayer: true } pm && Varnix.playerSave != null && c.IsAlive) c.SaveCharacterData(pm.SaveToServer);
    }

    public void AddItemByCollectorSync(ItemCollector item)
    {
        if (item?.Item != null) CmdAddItemSync(item.Item.ItemID, item.Num, item.NumTag, item.Shortcut);
    }

    public void AddItemByCollectorSync(ItemCollector item, int num, int shortcut)
    {
        if (item?.Item != null) CmdAddItemSync(item.Item.ItemID, num, item.NumTag, shortcut);
    }

    /// <summary>The server takes <paramref name="num"/> of the storage's entry and hands it to this inventory.</summary>
    public void RemoveItemByCollectorSync(ItemCollector itemcollector, int num)
        => CmdRemoveItemSync(PeerTrade != null ? PeerTrade.Items.IndexOf(itemcollector) : -1, num);

    /// <summary>Gives this inventory's <paramref name="item"/> for the storage's entry at <paramref name="invindex"/>, which comes here.</summary>
    public void PutCollectorSync(ItemCollector item, int invindex)
    {
        if (item?.Item == null || PeerTrade == null || !Items.Contains(item)) return;
        ItemData given = item.Item;
        int num = item.Num, numtag = item.NumTag;
        if (!RemoveItemByCollector(item, num)) return;
        CmdPutCollector(given.ItemID, invindex, num, numtag);
    }

    /// <summary>Asks the server to let two entries of the open storage change places.</summary>
    public void SwapInStock(ItemCollector a, ItemCollector b)
    {
        if (PeerTrade == null || a?.Item == null || b?.Item == null || ReferenceEquals(a, b)) return;
        CmdSwapStock(PeerTrade.Items.IndexOf(a), a.Item.ItemID, PeerTrade.Items.IndexOf(b), b.Item.ItemID);
    }

    // ---- the server's side ----

    /// <summary>Server: the open storage's entries at <paramref name="a"/> and <paramref name="b"/> change places, when they still hold what the owner saw there.</summary>
    public void CmdSwapStock(int a, string ida, int b, string idb)
    {
        if (Networked && SendCommand(nameof(CmdSwapStock), a, ida, b, idb)) return;
        CharacterInventory? storage = OpenStorage();
        if (storage == null || a == b) return;
        List<ItemCollector> list = storage.Items;
        if (a < 0 || b < 0 || a >= list.Count || b >= list.Count || list[a].Item?.ItemID != ida || list[b].Item?.ItemID != idb) return;
        storage.SwarpCollector(list[a], list[b]);
    }


    /// <summary>Server: the open storage takes an item the owner gave up.</summary>
    public void CmdAddItemSync(string itemid, int num, int numtag, int shortcut)
    {
        if (Networked && SendCommand(nameof(CmdAddItemSync), itemid, num, numtag, shortcut)) return;
        Debug.Log("***Reciev Trad from " + itemid);
        ItemData? template = TemplateOf(itemid);
        if (template == null || num < 1 || num > InventoryText.MaxCount) return;
        CharacterInventory? storage = OpenStorage();
        if (storage != null && storage.AddItemByItemData(template, num, numtag, shortcut) != null) return;
        // A closed, far or full storage: the item goes back to where it came from.
        Deliver(storage ?? PeerTrade, template, num, numtag, returnToStorage: false);
    }

    /// <summary>Server: as <see cref="CmdAddItemSync"/>, confirmed to the owner, which holds the item until then.</summary>
    public void CmdPutStock(int seq, string itemid, int num, int numtag)
    {
        if (Networked && SendCommand(nameof(CmdPutStock), seq, itemid, num, numtag)) return;
        NetworkConnection? owner = connectionToClient;
        if (Networked && owner is not null) TargetStockPutDone(owner, seq);
        else pendingPuts.RemoveAll(p => p.Seq == seq);
        CmdAddItemSync(itemid, num, numtag, -1);
    }

    public void TargetStockPutDone(NetworkConnection target, int seq)
    {
        if (SendTargetRpc(target, nameof(TargetStockPutDone), seq)) return;
        pendingPuts.RemoveAll(p => p.Seq == seq);
    }

    /// <summary>Server: the open storage gives up <paramref name="num"/> of its entry at <paramref name="index"/> to this inventory.</summary>
    public void CmdRemoveItemSync(int index, int num)
    {
        if (Networked && SendCommand(nameof(CmdRemoveItemSync), index, num)) return;
        if (PeerTrade == null) return;
        Debug.Log("Remove " + PeerTrade.name + " index " + index);
        Take(index, null, num);
    }

    /// <summary>Server: as <see cref="CmdRemoveItemSync"/>, only when the entry still holds <paramref name="itemid"/> (another player may have taken it first).</summary>
    public void CmdTakeStock(int index, string itemid, int num)
    {
        if (Networked && SendCommand(nameof(CmdTakeStock), index, itemid, num)) return;
        if (!string.IsNullOrEmpty(itemid)) Take(index, itemid, num);
    }

    /// <summary>Server: the open storage's entry at <paramref name="invid"/> becomes the given item, and what it held comes to this inventory.</summary>
    public void CmdPutCollector(string itemid, int invid, int num, int numtag)
    {
        if (Networked && SendCommand(nameof(CmdPutCollector), itemid, invid, num, numtag)) return;
        ItemData? template = TemplateOf(itemid);
        if (template == null || num < 1 || num > InventoryText.MaxCount) return;
        CharacterInventory? storage = OpenStorage();
        if (storage == null || invid < 0 || invid >= storage.Items.Count || storage.Items[invid].Item is not { } held)
        {
            Deliver(PeerTrade, template, num, numtag, returnToStorage: false);
            return;
        }
        ItemCollector at = storage.Items[invid];
        int heldNum = at.Num, heldTag = at.NumTag;
        storage.PutCollector(itemid, invid, num, numtag);
        Deliver(storage, held, heldNum, heldTag, returnToStorage: true);
    }

    /// <summary>Server: the owner closed the storage; it takes no more moves from this character.</summary>
    public void CmdCloseTrade()
    {
        if (Networked && SendCommand(nameof(CmdCloseTrade))) return;
        if (PeerTrade != null && ReferenceEquals(PeerTrade.PeerTrade, this)) PeerTrade.PeerTrade = null;
        PeerTrade = null;
    }

    void Take(int index, string? itemid, int num)
    {
        CharacterInventory? storage = OpenStorage();
        if (storage == null || num < 1) return;
        List<ItemCollector> list = storage.Items;
        ItemCollector? entry = index >= 0 && index < list.Count ? list[index] : null;
        // The list may have moved under the client since it looked: the first entry of the item will do.
        if (itemid != null && entry?.Item?.ItemID != itemid) entry = list.Find(c => c.Item != null && c.Item.ItemID == itemid);
        if (entry?.Item == null || entry.Num < num) return;
        ItemData template = entry.Item;
        int numtag = entry.NumTag;
        if (!storage.RemoveItemByCollector(entry, num)) return;
        Deliver(storage, template, num, numtag, returnToStorage: true);
    }

    /// <summary>Server: hands items to this inventory's owner; with <paramref name="returnToStorage"/> they go back to the storage if the owner leaves before its receipt.</summary>
    void Deliver(CharacterInventory? storage, ItemData template, int num, int numtag, bool returnToStorage)
    {
        NetworkConnection? owner = connectionToClient;
        if (!Networked || owner is null)
        {
            // Nobody plays this character: the server holds its list.
            ReceiveTrade(template.ItemID, num, numtag);
            return;
        }
        int seq = ++takeSeq;
        if (returnToStorage && storage != null) pendingTakes.Add(new PendingTake(seq, storage, template, num, numtag));
        TargetStockTaken(owner, seq, template.ItemID, num, numtag);
    }

    public void TargetStockTaken(NetworkConnection target, int seq, string itemid, int num, int numtag)
    {
        if (SendTargetRpc(target, nameof(TargetStockTaken), seq, itemid, num, numtag)) return;
        ReceiveTrade(itemid, num, numtag);
        CmdStockTakeDone(seq);
        SaveOwner();
    }

    void ReceiveTrade(string itemid, int num, int numtag)
    {
        ItemData? template = TemplateOf(itemid);
        if (template == null) return;
        // What no longer fits is left at the character's feet rather than lost.
        if (AddItemByItemData(template, num, numtag, -1) == null) ReturnItem(template, num, numtag);
    }

    /// <summary>Server: the owner has the take; it no longer goes back.</summary>
    public void CmdStockTakeDone(int seq)
    {
        if (Networked && SendCommand(nameof(CmdStockTakeDone), seq)) return;
        pendingTakes.RemoveAll(p => p.Seq == seq);
    }

    protected override void OnDestroy()
    {
        // The owner left with takes on the way: they never arrived, so the storage has them again.
        foreach (PendingTake p in pendingTakes)
            if (p.Storage != null) p.Storage.AddItemByItemDataNoLimit(p.Template, p.Num, p.NumTag, -1);
        pendingTakes.Clear();
        // The owner lost the server before it confirmed these puts: the server never had them, so they stay here.
        if (pendingPuts.Count > 0 && !isServer)
        {
            foreach (PendingTake p in pendingPuts) AddItemByItemDataNoLimit(p.Template, p.Num, p.NumTag, -1);
            pendingPuts.Clear();
            SaveOwner();
        }
        base.OnDestroy();
    }
}
