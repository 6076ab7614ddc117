namespace Lastdrop.Game;

/// <summary>
/// One kind of item. On a database template it is the definition; on a spawned copy it is the
/// item lying in the world, tagged "Pickup" for the interaction ray, carrying its count and tag
/// value, and gone once a character picks it up. Synchronised: 0x1 Quantity, 0x2 NumTag.
/// </summary>
public partial class ItemData : NetworkBehaviour
{
    /// <summary>Display name; also a look-up key.</summary>
    public string ItemName = "";
    /// <summary>Template of what the local player holds in view when the item is in hand (carries an <see cref="FPSItemEquipment"/>).</summary>
    public GameObject? ItemFPS;
    /// <summary>Count carried by a world copy.</summary>
    [SyncField(0x1)] public int Quantity = 1;
    /// <summary>Per-copy tag value of a world copy (a gun's loaded cartridges); −1 = none.</summary>
    [SyncField(0x2)] public int NumTag = -1;
    public AudioClip? SoundPickup;
    /// <summary>The persistent id, written by the database: its suffix and this item's index.</summary>
    public string ItemID = "";
    /// <summary>Position in the database list, written by the database.</summary>
    public int ItemIndex;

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
        if (pickedUp || character == null || (netId != 0 && !isServer)) return false;
        pickedUp = true;
        return true;
    }

    /// <summary>Server: the tag value and count of a freshly spawned world copy.</summary>
    public void SetupDrop(int numtag, int num)
    {
        NetworkNumTag = numtag;
        NetworkQuantity = num;
    }
}
