namespace Lastdrop.Game;

/// <summary>
/// A dropped bag holding a whole inventory as text. The text lives on the server's copy only
/// (it is not synchronised); picking the bag up hands the text to the character.
/// </summary>
public class ItemBackpack : ItemData
{
    /// <summary>Entries of the bag; kept for templates, nothing fills it (the contents travel as <see cref="SyncItemdata"/>).</summary>
    public List<ItemCollector> Items = new();
    /// <summary>The inventory text of the bag's contents; set on the server.</summary>
    public string SyncItemdata = "";

    // A bag keeps the tag its template gives it.
    protected override void Retag() { }

    /// <summary>Server: stores the contents text.</summary>
    public void SetDropItem(string itemdata) => SyncItemdata = itemdata ?? "";

    public override void Pickup(CharacterSystem character)
    {
        if (!TakeOnce(character)) return;
        character.SendMessage("PickupItemBackpackCallback", this, SendMessageOptions.RequireReceiver);
        Destroy(gameObject);
    }
}
