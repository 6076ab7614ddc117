namespace Lastdrop.Game;

/// <summary>
/// The identity of a placed object: the item it was placed from, the item data it carries (a
/// storage box's contents text) and its own unique id. Set on the server, synchronised to every
/// peer: 0x1 ItemID, 0x2 ItemData, 0x4 ItemUID. When a copy starts, the server tells every client
/// the three again and each answers with "OnPlacingReady", so the object's other components know
/// their identity has arrived.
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

    bool tellPending;

    // The spawners set the identity just after the spawn call, so it goes out a frame step later.
    public override void OnStartClient()
    {
        if (isServer) tellPending = true;
        base.OnStartClient();
    }

    protected override void Update()
    {
        if (!tellPending) return;
        tellPending = false;
        if (isServer) RpcTellAllItemData(ItemID, ItemData, ItemUID);
    }

    /// <summary>Client RPC: the identity, then "OnPlacingReady" to the object's components.</summary>
    public void RpcTellAllItemData(string itemID, string itemData, string itemUID)
    {
        if (Networked && SendRpc(nameof(RpcTellAllItemData), itemID, itemData, itemUID) && !ServerAlone) return;
        // The server's own fields are the truth; only its clients' copies take the call's.
        if (!isServer)
        {
            ItemID = itemID ?? "";
            ItemData = itemData ?? "";
            ItemUID = itemUID ?? "";
        }
        SendMessage("OnPlacingReady");
    }
}
