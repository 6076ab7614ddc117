namespace Lastdrop.Game;

/// <summary>
/// A placeholder in a scene or template: when it is made it puts a local copy of <see cref="Item"/>
/// in its place, hands it <see cref="ItemID"/> and <see cref="ItemUID"/> ("SetItemID",
/// "SetItemUID"), and removes itself.
/// </summary>
public sealed class ObjectSpawn : Behaviour
{
    public string ItemID = "";
    public string ItemUID = "";
    /// <summary>The real object.</summary>
    public GameObject? Item;
    /// <summary>Grouping number; nothing depends on it.</summary>
    public int Group = 2;

    protected override void Awake()
    {
        if (Item != null)
        {
            GameObject copy = Instantiate(Item, transform.position, transform.rotation);
            copy.SendMessage("SetItemID", ItemID, SendMessageOptions.DontRequireReceiver);
            copy.SendMessage("SetItemUID", ItemUID, SendMessageOptions.DontRequireReceiver);
        }
        Destroy(gameObject);
    }

    public void SetItemID(string text) => ItemID = text;

    public void SetItemUID(string text) => ItemUID = text;

    public void GenItemUID() => ItemUID = GetUniqueID();

    public string GetUniqueID() => UniqueIdText.New();
}
