namespace Lastdrop.Game;

/// <summary>
/// One kind of item. On a database template it is the definition; on a spawned copy it is the
/// item lying in the world, tagged "Pickup" for the interaction ray, carrying its count and tag
/// value, and gone once a character picks it up. Synchronised: 0x1 Quantity, 0x2 NumTag.
/// </summary>
public partial class ItemData : NetworkBehaviour
{
    /// <summary>Icon of the inventory, shop and crafting screens.</summary>
    public Texture2D? ImageSprite;
    /// <summary>Display name; also a look-up key.</summary>
    public string ItemName = "";
    /// <summary>Tooltip text.</summary>
    public string Description = "";
    /// <summary>Kept with the item; no rule reads it yet.</summary>
    public int Price;
    /// <summary>Copies merge into one inventory entry whose count grows; otherwise each copy is its own entry of 1.</summary>
    public bool Stack = true;
    /// <summary>A character holds at most as many of these per equipment kind as it has body slots of that kind.</summary>
    public bool UniqueItem;
    /// <summary>The inventory list hides the entry while it is worn in a body slot.</summary>
    public bool HideOnUse = true;
    /// <summary>Template of what the local player holds in view when the item is in hand (carries an <see cref="FPSItemEquipment"/>).</summary>
    public GameObject? ItemFPS;
    /// <summary>Template of what is attached to a character's body when the item is equipped.</summary>
    public GameObject? ItemEquip;
    /// <summary>Count carried by a world copy.</summary>
    [SyncField(0x1)] public int Quantity = 1;
    /// <summary>Per-copy tag value of a world copy (a gun's loaded cartridges); −1 = none.</summary>
    [SyncField(0x2)] public int NumTag = -1;
    public AudioClip? SoundPickup;
    /// <summary>The persistent id, written by the database: its suffix and this item's index.</summary>
    public string ItemID = "";
    /// <summary>Position in the database list, written by the database.</summary>
    public int ItemIndex;
    /// <summary>Taken into the hands, it becomes the item to switch back to once a consumable is used up.</summary>
    public bool SavePreviousUse = true;

    /// <summary>Tag of the collider that collects items by touch (a hand).</summary>
    public const string HandTag = "Mao";

    bool pickedUp;

    protected override void Awake() => Retag();

    /// <summary>A world copy is found by the interaction ray through its tag; a bag keeps its template's.</summary>
    protected virtual void Retag() => gameObject.tag = "Pickup";

    /// <summary>
    /// Server: hands this item to <paramref name="character"/> (which puts it into its owner's
    /// inventory) and removes the world copy. A copy is handed over once, however many
    /// characters reach for it in the same frame.
    /// </summary>
    public virtual void Pickup(CharacterSystem character)
    {
        if (!TakeOnce(character)) return;
        character.SendMessage("PickupItemCallback", this, SendMessageOptions.RequireReceiver);
        Destroy(gameObject);
    }

    /// <summary>False when the copy is already taken, there is nobody to take it, or this is a client's mirror of it.</summary>
    protected bool TakeOnce(CharacterSystem? character)
    {
        if (!CanBeTaken || character == null) return false;
        pickedUp = true;
        return true;
    }

    bool CanBeTaken => !pickedUp && (netId == 0 || isServer);

    /// <summary>Server: the tag value and count of a freshly spawned world copy.</summary>
    public void SetupDrop(int numtag, int num)
    {
        NetworkNumTag = numtag;
        NetworkQuantity = num;
    }

    /// <summary>The label over a looked-at item: its name and count ("Ammo x 30").</summary>
    public string InfoText => ItemName + " x " + Quantity.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Shows the label at the item; the interaction ray asks every frame the crosshair is on it.</summary>
    public void GetInfo()
    {
        PlayerHUDCanvas? hud = Varnix.Hud;
        if (hud != null) hud.ShowInfo(InfoText, transform.position);
    }

    /// <summary>Destroys this world copy now.</summary>
    public void RemoveItem() => Destroy(gameObject);

    // A hand collider collects items by touch.
    void OnTriggerStay(Collider other)
    {
        if (other == null || other.tag != HandTag || !CanBeTaken) return;
        CharacterPick? hand = other.GetComponent<CharacterPick>();
        if (hand == null || hand.Player == null) return;
        Debug.Log("Entrou");
        Pickup(hand.Player);
    }
}
