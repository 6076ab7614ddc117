namespace Lastdrop.Game;

/// <summary>
/// What a character (player, bot, animal) or a storage object carries: an ordered list of
/// entries, the body's attachment points and the three visible forms of equipment (a model on a
/// body slot, a model in the hand, and the local player's first-person view). The list lives on
/// the owner's peer; the others see only the equipment text, synchronised through the server.
/// Synchronised: 0x1 StickerTextData (equipment text), 0x2 UpdateCount.
/// </summary>
public partial class CharacterInventory : NetworkBehaviour, ICharacterInventory, IFPSItemHolder
{
    [NonSerialized] public CharacterSystem? character;
    /// <summary>Bare-hands view shown when nothing is in view (carries an <see cref="FPSItemEquipment"/>).</summary>
    public GameObject? DefaultHand;
    [NonSerialized] public List<ItemSticker> itemStickers = new();
    [NonSerialized] public List<ItemCollector> Items = new();
    [NonSerialized] public PlayerView? playerView;
    [NonSerialized] public FPSItemEquipment? FPSEquipment;
    [NonSerialized] public ItemEquipment? TDEquipment;
    /// <summary>The equipment text the server holds for this body.</summary>
    [SyncField(0x1, Hook = nameof(OnInventoryChanged))] public string StickerTextData = "";
    public bool Toggle;
    /// <summary>What a fresh character receives.</summary>
    public List<ItemDataPackage> StarterItems = new();
    /// <summary>Grows with every change; the owner publishes its equipment when it moves.</summary>
    [SyncField(0x2)] public int UpdateCount;
    /// <summary>Enforce <see cref="LimitedSlot"/>.</summary>
    public bool Limited;
    public int LimitedSlot = 30;
    public bool IsReady;
    /// <summary>The first-person view holder.</summary>
    [NonSerialized] public ItemSticker? FPSObject;
    /// <summary>Aim origin for first-person weapons.</summary>
    [NonSerialized] public Transform? Pointer;
    /// <summary>Give the starter items when the object starts.</summary>
    public bool EquipStarter;
    /// <summary>The storage inventory the character has open; the storage sets and clears it.</summary>
    [NonSerialized] public CharacterInventory? PeerTrade;
    /// <summary>The body slot the next item picked up from the ground goes to.</summary>
    [NonSerialized] public ItemSticker? stickerTarget;
    [NonSerialized] public ItemCollector? previousPrimaryItem;
    /// <summary>The entry whose first-person view is attached.</summary>
    [NonSerialized] public ItemCollector? collectorAttachedTemp;
    /// <summary>The last <see cref="UpdateCount"/> published.</summary>
    public int LateUpdateCount;

    /// <summary>Longest equipment text taken from a peer; a body has a few dozen slots at most.</summary>
    public const int MaxStickerTextLength = 4096;
    /// <summary>
    /// Seconds after which the owner sends its equipment again while the server's copy still
    /// differs: the update travels on the channel that may drop, and a lost last update would
    /// otherwise leave every other peer showing old equipment for good.
    /// </summary>
    public const float RepublishInterval = 1f;
    float publishedAt;

    readonly List<InventoryTextEntry> readBuffer = new();

    // A destroyed view compares equal to null only through the engine's own comparison.
    IFPSItem? IFPSItemHolder.FPSEquipment => FPSEquipment != null ? FPSEquipment : null;

    ICharacterInventory? ICharacterInventory.PeerTrade
    {
        get => PeerTrade;
        set => PeerTrade = value as CharacterInventory;
    }

    /// <summary>
    /// This copy holds the real list: the driving peer of a character (its player's, or the
    /// server for one nobody plays), the server for a storage object, any copy off the network.
    /// </summary>
    public bool IsOwnerCopy => !Networked || (character != null ? character.IsDriving : isServer);

    static ItemManager? Database => Varnix.itemManager;

    protected override void Awake()
    {
        character = GetComponent<CharacterSystem>();
        playerView = GetComponent<PlayerView>();
        itemStickers = new List<ItemSticker>(GetComponentsInChildren<ItemSticker>(includeInactive: true));
        for (int i = 0; i < itemStickers.Count; i++)
        {
            ItemSticker s = itemStickers[i];
            s.Index = i;
            s.ItemIndex = -1;
            if (s.equipType == EquipType.FPSItemView) FPSObject = s;
        }
    }

    protected override void Start()
    {
        if (playerView != null && GetComponentInChildren<FPSCamera>(includeInactive: true) is { RayPointer: { } pointer }) Pointer = pointer;
        if (EquipStarter) ApplyStarterItem();
        // A copy made after the owner equipped itself (a late join) got the text without its hook.
        if (!IsOwnerCopy && StickerTextData.Length > 0 && StickerTextData != GenStickerTextData()) onReceivedStickers(StickerTextData);
        IsReady = true;
    }

    protected override void Update()
    {
        for (int i = 0; i < Items.Count; i++) Items[i].InventoryIndex = i;
        if (!IsReady && StickerTextData.Length > 0 && StickerTextData != GenStickerTextData()) onReceivedStickers(StickerTextData);
    }

    protected override void LateUpdate()
    {
        // After every component's update, so changes made in this frame go out as one.
        if (IsReady && IsOwnerCopy) Publish();
        FreeHandsChecker();
    }

    void Publish()
    {
        float now = Time.time;
        if (LateUpdateCount != UpdateCount)
        {
            LateUpdateCount = UpdateCount;
            publishedAt = now;
            CmdUpdateOtherInventory(GenStickerTextData(), UpdateCount);
        }
        else if (Networked && !isServer && now - publishedAt >= RepublishInterval)
        {
            // Checked once an interval: writing the text costs a string.
            publishedAt = now;
            string shown = GenStickerTextData();
            if (StickerTextData != shown) CmdUpdateOtherInventory(shown, UpdateCount);
        }
    }

    void Changed()
    {
        LocalChanges++;
        NetworkUpdateCount = UpdateCount + 1;
    }

    /// <summary>
    /// Changes made to this copy's list here, counted apart from the synchronised <see cref="UpdateCount"/>:
    /// a copy that takes its server's text moves this even when the server's count arrived first.
    /// </summary>
    public int LocalChanges { get; private set; }

    // ---- texts ----

    /// <summary>The inventory text of every entry that holds an item.</summary>
    public string GetItemDataText() => InventoryText.Write(Items);

    /// <summary>One value per body slot: the database index it shows, or −1 when it shows nothing visible.</summary>
    public string GenStickerTextData()
    {
        var text = new System.Text.StringBuilder(itemStickers.Count * 3);
        foreach (ItemSticker s in itemStickers)
            text.Append(s != null && !s.IsEmpty() && s.IsVisible ? s.ItemIndex : -1).Append(',');
        return text.ToString();
    }

    /// <summary>The list position of the entry whose first-person view is attached, 0 when there is none.</summary>
    public int GetCollectorFPSindex()
    {
        int i = collectorAttachedTemp != null ? Items.IndexOf(collectorAttachedTemp) : -1;
        return i < 0 ? 0 : i;
    }

    /// <summary>Takes the entry at a saved in-hand index into the hand; an index outside the list is refused and logged.</summary>
    public bool SetCollectorFPSindex(int index)
    {
        if (Database == null) return false;
        if (index < 0 || index >= Items.Count)
        {
            Debug.LogWarning($"In-hand index {index} refused: the inventory has {Items.Count} entries.");
            return false;
        }
        EquipItemByCollector(Items[index]);
        return true;
    }

    /// <summary>
    /// Replaces the whole inventory with a text's entries, in text order (equipment and the hand
    /// are not restored). A text that is not whole and well formed, or names an item the table
    /// lacks, is refused with a log line and the inventory stays as it was.
    /// </summary>
    public bool SetItemsFromText(string itemdatatext)
    {
        Changed();
        ItemManager? db = Database;
        if (db == null) return false;
        if (!Read(itemdatatext, db, slots: true)) return false;
        RemoveAllItem();
        AddRead(db, slots: true);
        return true;
    }

    /// <summary>Adds a text's entries (ids, counts and tags; no quick-bar slots) to what is there; a bad text adds nothing.</summary>
    public bool AddItemFromText(string itemdatatext)
    {
        Changed();
        ItemManager? db = Database;
        if (db == null || !Read(itemdatatext, db, slots: false)) return false;
        AddRead(db, slots: false);
        return true;
    }

    void ICharacterInventory.AddItemFromText(string itemdata) => AddItemFromText(itemdata);

    bool Read(string? text, ItemManager db, bool slots)
    {
        if (InventoryText.TryRead(text ?? "", db, readBuffer, out string why, slots)) return true;
        Debug.LogWarning($"Inventory text refused for {name}: it {why}.");
        return false;
    }

    void AddRead(ItemManager db, bool slots)
    {
        foreach (InventoryTextEntry e in readBuffer)
        {
            ItemData? item = db.GetItem(e.ItemIndex);
            if (item == null) continue;
            ItemCollector? added = AddItemByItemDataNoLimit(item, e.Num, e.NumTag, slots ? e.Shortcut : -1);
            if (added != null) added.Active = true;
        }
        readBuffer.Clear();
    }

    /// <summary>Rebuilds the body models from an equipment text: values past the slots, and values that aren't numbers, are ignored.</summary>
    public void onReceivedStickers(string text)
    {
        if (string.IsNullOrEmpty(text)) return;
        IsReady = true;
        if (text.Length > MaxStickerTextLength)
        {
            Debug.LogWarning($"Equipment text refused for {name}: {text.Length} characters, more than {MaxStickerTextLength}.");
            return;
        }
        ReadOnlySpan<char> rest = text;
        for (int i = 0; i < itemStickers.Count && !rest.IsEmpty; i++)
        {
            int comma = rest.IndexOf(',');
            ReadOnlySpan<char> part = comma < 0 ? rest : rest[..comma];
            rest = comma < 0 ? default : rest[(comma + 1)..];
            ItemManager? db = Database;
            if (db == null) return;
            if (part.IsEmpty || !int.TryParse(part, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int v)) continue;
            ItemSticker sticker = itemStickers[i];
            if (v == -1) RemoveSticker(sticker);
            else if (db.GetItem(v) is { EquipTemplate: { } equip })
            {
                AttachSticker(sticker, equip);
                sticker.ItemIndex = v;
            }
        }
    }

    /// <summary>Publishes an equipment text as this body's (the save loader uses it).</summary>
    public void UpdateSticker(string text)
    {
        text ??= "";
        NetworkStickerTextData = text;
        // The owner's own body shows the saved equipment too.
        if (IsOwnerCopy) onReceivedStickers(text);
        CmdUpdateOtherInventory(text, UpdateCount);
        IsReady = true;
    }

    /// <summary>Hook of <see cref="StickerTextData"/>: every copy but the owner's shows what the server holds.</summary>
    void OnInventoryChanged(string text)
    {
        // The field is stored after the hook (storing it here would hide the change from the clients).
        if (!IsOwnerCopy) onReceivedStickers(text);
    }

    /// <summary>Publishes the equipment text at once.</summary>
    public void UpdateInventoryToAll()
    {
        IsReady = true;
        LateUpdateCount = UpdateCount;
        CmdUpdateOtherInventory(GenStickerTextData(), UpdateCount);
    }

    // ---- server commands ----

    [NetworkChannel(NetworkChannel.Sequenced)]
    public void CmdUpdateOtherInventory(string text, int updatecout)
    {
        if (Networked && SendCommand(nameof(CmdUpdateOtherInventory), text, updatecout)) return;
        text ??= "";
        if (text.Length > MaxStickerTextLength)
        {
            Debug.LogWarning($"Equipment text refused for {name}: {text.Length} characters, more than {MaxStickerTextLength}.");
            return;
        }
        if (text == StickerTextData) return;
        NetworkUpdateCount = updatecout;
        LateUpdateCount = updatecout;
        NetworkStickerTextData = text;
    }

    /// <summary>Server: leaves <paramref name="num"/> of an item in the world, near this object.</summary>
    public void CmdDropitem(string itemid, int numtag, int num, Vector3 position, Quaternion rotation)
    {
        if (Networked && SendCommand(nameof(CmdDropitem), itemid, numtag, num, position, rotation)) return;
        ItemManager? db = Database;
        ItemData? template = db != null ? db.GetItemDataByID(itemid) : null;
        if (template == null || num < 1 || num > InventoryText.MaxCount) return;
        // The list lives on the owner's peer, so the server can't check the item; it can keep the drop near the body.
        if (Vector3.Distance(position, transform.position) > CharacterSystem.ObjectRequestReach) return;
        float length = rotation.Length();
        Quaternion turn = length > 1e-6f ? Quaternion.Normalize(rotation) : Quaternion.Identity;
        SpawnDrop(template, numtag, num, position, turn);
    }

    /// <summary>Server: a world copy of <paramref name="template"/> with its tag value and count, on every peer.</summary>
    static ItemData? SpawnDrop(ItemData template, int numtag, int num, Vector3 position, Quaternion rotation)
    {
        GameNetwork? net = Varnix.gameNetwork;
        if (net == null)
        {
            Debug.LogError("Drop called without the game's network manager.");
            return null;
        }
        GameObject? go = net.RequestSpawnItem(template.gameObject, numtag, num, position, rotation);
        return go != null ? go.GetComponent<ItemData>() : null;
    }

    /// <summary>The entry at <paramref name="invindex"/> becomes <paramref name="item"/>'s item, count and tag.</summary>
    public void PutCollector(ItemCollector item, int invindex)
    {
        if (item?.Item != null) PutCollector(item.Item.ItemID, invindex, item.Num, item.NumTag);
    }

    void PutCollector(string itemid, int invindex, int num, int numtag)
    {
        ItemManager? db = Database;
        ItemData? template = db != null ? db.GetItemDataByID(itemid) : null;
        if (template == null || invindex < 0 || invindex >= Items.Count) return;
        ItemCollector at = Items[invindex];
        at.Item = template;
        at.ItemIndex = template.ItemIndex;
        at.Num = num;
        at.NumTag = numtag;
        at.Shortcut = -1;
        Changed();
    }
}
