namespace Lastdrop.Game;

/// <summary>
/// The item database: the ordered list of item templates. When the scene starts every template
/// gets its id (<see cref="Suffix"/> followed by its position in the list) and its index, and
/// so does the first-person equipment of its in-hand template; then the templates, and the
/// networked objects their equipment places or throws, are registered for spawning. Ids are
/// positional, so reordering the list changes every id that saves and messages carry.
/// </summary>
public sealed class ItemManager : Behaviour
{
    /// <summary>Every kind of item, in database order.</summary>
    public List<ItemData> ItemsList = new();
    /// <summary>The first-person equipment of each item that has one, by database index.</summary>
    [NonSerialized] public Dictionary<int, FPSItemEquipment> ItemEquipments = new();
    public string Suffix = "QK";

    protected override void Awake() => SetupItems();

    protected override void Start()
    {
        // Content often fills the list right after adding the database to a live object, after its creation step.
        SetupItems();
        RegisterNetworkTemplates();
    }

    /// <summary>Gives every template its id and index, and its first-person equipment the same two.</summary>
    public void SetupItems()
    {
        ItemEquipments = new Dictionary<int, FPSItemEquipment>();
        for (int i = 0; i < ItemsList.Count; i++)
        {
            ItemData item = ItemsList[i];
            if (item == null) continue;
            item.ItemID = Suffix + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            item.ItemIndex = i;
            FPSItemEquipment? fps = item.ItemFPS != null ? item.ItemFPS.GetComponent<FPSItemEquipment>() : null;
            if (fps == null) continue;
            fps.ItemID = item.ItemID;
            fps.ItemIndex = i;
            ItemEquipments[i] = fps;
        }
    }

    /// <summary>Registers the item templates and the placed and thrown objects that are networked.</summary>
    void RegisterNetworkTemplates()
    {
        NetworkPrefabs prefabs = NetworkPrefabs.For(world);
        foreach (ItemData item in ItemsList)
        {
            if (item == null) continue;
            Register(prefabs, item.gameObject);
            if (!ItemEquipments.TryGetValue(item.ItemIndex, out FPSItemEquipment? fps)) continue;
            if (fps is FPSItemPlacing placing) Register(prefabs, placing.Item);
            else if (fps is FPSItemThrow thrown) Register(prefabs, thrown.Item);
        }
    }

    static void Register(NetworkPrefabs prefabs, GameObject? template)
    {
        if (template != null && template.IsTemplate && template.GetComponent<NetworkIdentity>() != null) prefabs.Register(template);
    }

    // ---- look-ups: linear, in list order, exact and case-sensitive ----

    /// <summary>The template at <paramref name="index"/>, or null outside the list.</summary>
    public ItemData? GetItem(int index) => index >= 0 && index < ItemsList.Count ? ItemsList[index] : null;

    /// <summary>The first-person equipment of the item at <paramref name="index"/>, or null when it has none.</summary>
    public FPSItemEquipment? GetFPSitem(int index)
        => ItemEquipments.TryGetValue(index, out FPSItemEquipment? fps) && fps != null ? fps : null;

    /// <summary>The index of the first template with this id, or −1.</summary>
    public int GetIndexByID(string itemid)
    {
        for (int i = 0; i < ItemsList.Count; i++)
            if (ItemsList[i] != null && ItemsList[i].ItemID == itemid) return i;
        return -1;
    }

    /// <summary>The index of the first template with this name, or −1.</summary>
    public int GetIndexByName(string itemname)
    {
        for (int i = 0; i < ItemsList.Count; i++)
            if (ItemsList[i] != null && ItemsList[i].ItemName == itemname) return i;
        return -1;
    }

    /// <summary>The index of the template with the same id as <paramref name="item"/> (a template or a world copy), or −1.</summary>
    public int GetItemIndexByItemData(ItemData item) => item == null ? -1 : GetIndexByID(item.ItemID);

    /// <summary>The first template with this id, or null.</summary>
    public ItemData? GetItemDataByID(string itemid) => GetItem(GetIndexByID(itemid));

    /// <summary>The first template with this name, or null.</summary>
    public ItemData? GetItemDataByName(string itemname) => GetItem(GetIndexByName(itemname));

    /// <summary>The shared template of <paramref name="item"/>: inventories refer to templates, never to copies.</summary>
    public ItemData? CloneItemData(ItemData item) => item == null ? null : GetItemDataByID(item.ItemID);

    /// <summary>The shared template with this id.</summary>
    public ItemData? CloneItemDataByIndex(string itemID) => GetItemDataByID(itemID);

    // ---- placing ----

    /// <summary>Server: builds the placed object of a placeable item at <paramref name="position"/>, facing along <paramref name="normal"/>.</summary>
    public GameObject? PlacingObject(string itemid, Vector3 position, Vector3 normal)
    {
        // Turned before it is spawned, so every peer builds it facing the same way.
        Quaternion facing = normal.sqrMagnitude > 1e-8f ? Quaternion.LookRotation(normal.normalized) : Quaternion.Identity;
        return Place(itemid, position, facing, null);
    }

    /// <summary>Server: the same with a given rotation and unique id (a saved scene being rebuilt).</summary>
    public GameObject? DirectPlacingObject(string itemid, string itemuid, Vector3 position, Quaternion rotation)
        => Place(itemid, position, rotation, itemuid ?? "");

    GameObject? Place(string itemid, Vector3 position, Quaternion rotation, string? itemuid)
    {
        ItemData? item = GetItemDataByID(itemid);
        if (item == null || GetFPSitem(item.ItemIndex) is not FPSItemPlacing { Item: { } template }) return null;
        GameNetwork? net = Varnix.gameNetwork;
        GameObject? placed = net != null ? net.RequestSpawnObject(template, position, rotation) : null;
        if (placed == null) return null;
        ObjectPlacing? placing = placed.GetComponent<ObjectPlacing>();
        if (placing != null)
        {
            placing.SetItemID(item.ItemID);
            if (itemuid != null) placing.SetItemUID(itemuid);
        }
        return placed;
    }
}
