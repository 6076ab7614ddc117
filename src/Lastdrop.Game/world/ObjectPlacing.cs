namespace Lastdrop.Game;

/// <summary>
/// The identity of a placed object: the item it was placed from, the item data it carries (a
/// storage box's contents text) and its own unique id. Set on the server, synchronised to every
/// peer: 0x1 ItemID, 0x2 ItemData, 0x4 ItemUID.
/// </summary>
public partial class ObjectPlacing : NetworkBehaviour
{
    [SyncField(0x1)] public string ItemID = "";
    [SyncField(0x2)] public string ItemData = "";
    [SyncField(0x4)] public string ItemUID = "";

    public void SetItemID(string text) => NetworkItemID = text;

    public void SetItemUID(string text) => NetworkItemUID = text;

    public void SetItemData(string text) => NetworkItemData = text;

    /// <summary>A new unique id text.</summary>
    public string GetUniqueID() => UniqueIdText.New();
}
