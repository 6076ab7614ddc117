namespace Lastdrop.Game;

/// <summary>
/// A storage box: an inventory beside it holds the contents, the server publishes them to every
/// peer as inventory text and, for a placed box, keeps them in the preference store under the
/// box's unique id. The player opens it with the interact key; every move in or out is the
/// server's (see the inventory's trade commands). Synchronised: 0x1 DataText.
/// </summary>
public partial class ItemStocker : NetworkBehaviour, IItemStock
{
    /// <summary>The preference key; a placed box takes its unique id once that is known.</summary>
    public string StockID = "mybox";
    [NonSerialized] public CharacterInventory? inventory;
    public int updateTemp;
    public bool stockLoaded;
    [NonSerialized] public ObjectPlacing? placing;
    /// <summary>The open view closes when its user is farther than this.</summary>
    public float DistanceLimit = 2f;
    /// <summary>Added to the user's position for that distance.</summary>
    public Vector3 Offset;
    public string ActiveText = "Interactive";
    /// <summary>The character that has the box open on this peer.</summary>
    [NonSerialized] public CharacterSystem? characterTemp;
    [SyncField(0x1, Hook = nameof(OnStockChanged))] public string DataText = "";
    public bool AddStarterItem;
    public bool DestroyIfEmpty;
    public float DestroyDelay = 1f;
    /// <summary>The title of the open view.</summary>
    public string Title = "Stock";

    /// <summary>
    /// Extra metres the server allows over <see cref="DistanceLimit"/> for a move: it sees the
    /// mover where the last position report put it, a fifth of a second late at most.
    /// </summary>
    public const float ReachSlack = 1.5f;

    bool destroying;

    ICharacterInventory? IItemStock.inventory => inventory;

    protected override void Awake()
    {
        inventory = GetComponent<CharacterInventory>();
        placing = GetComponent<ObjectPlacing>();
        // A scene box starts with whatever its inventory holds and is never stored.
        if (placing == null) stockLoaded = true;
    }

    public override void OnStartServer()
    {
        if (AddStarterItem && inventory != null) inventory.SetupStarterItem();
        TryLoad();
    }

    protected override void Start()
    {
        // A copy that joins late got the contents without the hook.
        if (!isServer && DataText.Length > 0) GetUpdateStock();
    }

    /// <summary>Server: loads once the box's unique id has arrived (it is set after the spawn, or restored from the scene save).</summary>
    void TryLoad()
    {
        if (stockLoaded || placing == null || string.IsNullOrEmpty(placing.ItemUID)) return;
        StockID = placing.ItemUID;
        LoadStock();
    }

    /// <summary>Server: the stored contents replace the box's, or the box's (empty) contents are stored.</summary>
    public void LoadStock()
    {
        if (inventory == null || placing == null || string.IsNullOrEmpty(StockID)) return;
        if (PlayerPrefs.HasKey(StockID))
        {
            inventory.SetItemsFromText(PlayerPrefs.GetString(StockID));
            stockLoaded = true;
        }
        else
        {
            stockLoaded = true;
            SaveStock();
        }
        updateTemp = inventory.UpdateCount;
        UpdateStock();
    }

    /// <summary>Publishes the contents and, for a placed box, writes them under its id.</summary>
    public void SaveStock()
    {
        if (inventory == null || placing == null || !stockLoaded || string.IsNullOrEmpty(StockID)) return;
        string text = inventory.GetItemDataText();
        NetworkDataText = text;
        PlayerPrefs.SetString(StockID, text);
    }

    /// <summary>Server: every peer gets the contents.</summary>
    public void UpdateStock()
    {
        if (inventory != null) NetworkDataText = inventory.GetItemDataText();
    }

    /// <summary>A copy's contents follow the server's text; the server's own list is the real one.</summary>
    public void GetUpdateStock() => Apply(DataText);

    public void OpenStock() => GetUpdateStock();

    // The field is stored after its hook (storing it here would hide the change from the clients).
    void OnStockChanged(string text) => Apply(text);

    void Apply(string text)
    {
        if (inventory == null || isServer || !Networked || string.IsNullOrEmpty(text)) return;
        if (text != inventory.GetItemDataText()) inventory.SetItemsFromText(text);
    }

    protected override void Update()
    {
        if (inventory == null) return;
        if (isServer || !Networked)
        {
            if (!stockLoaded) TryLoad();
            if (stockLoaded && inventory.UpdateCount != updateTemp)
            {
                updateTemp = inventory.UpdateCount;
                UpdateStock();
                SaveStock();
            }
            if (DestroyIfEmpty && !destroying && stockLoaded && inventory.Items.Count == 0)
            {
                destroying = true;
                Destroy(gameObject, DestroyDelay);
            }
        }
        if (characterTemp != null && !InReach(characterTemp, DistanceLimit)) OnExit();
    }

    /// <summary>Whether <paramref name="character"/> stands within <paramref name="limit"/> metres of the box.</summary>
    public bool InReach(CharacterSystem character, float limit)
        => character != null && Vector3.Distance(transform.position, character.transform.position + Offset) <= limit;

    /// <summary>The "Pickup" message: the character's server side links the two inventories and opens the box for its player.</summary>
    public void Pickup(CharacterSystem character)
    {
        if (character == null || !InReach(character, DistanceLimit + ReachSlack)) return;
        character.SendMessage("PickupStockCallback", this);
    }

    /// <summary>On the user's own peer: the view opens on the box.</summary>
    public void PickUpStock(CharacterSystem character)
    {
        if (character == null) return;
        if (character.IsMine)
        {
            if (character.inventory is CharacterInventory mine) mine.PeerTrade = inventory;
            GetUpdateStock();
            if (Varnix.Hud is { } hud && inventory != null)
            {
                hud.OpenSecondInventory(inventory, Title);
                // The interact key again closed the view: the box is closed too.
                if (hud.SecondInventory != inventory) return;
            }
        }
        characterTemp = character;
    }

    /// <summary>The user walked away or closed the view.</summary>
    public void OnExit()
    {
        CharacterSystem? user = characterTemp;
        characterTemp = null;
        if (user != null && user.IsMine && Varnix.Hud is { } hud && hud.SecondInventory == inventory) hud.CloseSecondInventory();
        if (user != null && user.inventory is CharacterInventory theirs && theirs.PeerTrade == inventory)
        {
            theirs.PeerTrade = null;
            // The server forgets the link too, so a closed box takes no more moves.
            if (!isServer && user.IsMine) theirs.CmdCloseTrade();
        }
    }

    public void OnStay() { }

    /// <summary>The "GetInfo" message: the label shows at the box.</summary>
    public void GetInfo()
    {
        if (Varnix.Hud is { } hud) hud.ShowInfo(ActiveText, transform.position);
    }
}
