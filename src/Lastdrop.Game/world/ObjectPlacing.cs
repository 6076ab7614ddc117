namespace Lastdrop.Game;

/// <summary>
/// The identity of a placed object: the item it was placed from, the item data it carries (a
/// storage box's contents text) and its own unique id. Set on the server, synchronised to every
/// peer: 0x1 ItemID, 0x2 ItemData, 0x4 ItemUID.
/// </summary>
public class ObjectPlacing : NetworkBehaviour
{
    static readonly SyncLevel Sync = SyncLevel.Declare<ObjectPlacing>(3);

    public string ItemID = "";
    public string ItemData = "";
    public string ItemUID = "";

    public string NetworkItemID { get => ItemID; set => SetSyncVar(Sync, ref ItemID, value ?? "", 0x1); }
    public string NetworkItemData { get => ItemData; set => SetSyncVar(Sync, ref ItemData, value ?? "", 0x2); }
    public string NetworkItemUID { get => ItemUID; set => SetSyncVar(Sync, ref ItemUID, value ?? "", 0x4); }

    public void SetItemID(string text) => NetworkItemID = text;

    public void SetItemUID(string text) => NetworkItemUID = text;

    public void SetItemData(string text) => NetworkItemData = text;

    /// <summary>A new unique id text.</summary>
    public string GetUniqueID() => UniqueIdText.New();

    public override bool OnSerialize(NetworkWriter writer, bool initialState)
    {
        bool wrote = base.OnSerialize(writer, initialState);
        uint bits = BeginSyncSection(Sync, writer, initialState);
        if ((bits & 0x1) != 0) writer.WriteString(ItemID);
        if ((bits & 0x2) != 0) writer.WriteString(ItemData);
        if ((bits & 0x4) != 0) writer.WriteString(ItemUID);
        return wrote | bits != 0;
    }

    public override void OnDeserialize(NetworkReader reader, bool initialState)
    {
        base.OnDeserialize(reader, initialState);
        uint bits = ReadSyncSection(Sync, reader, initialState);
        if ((bits & 0x1) != 0) ReceiveSyncVar(Sync, ref ItemID, reader.ReadString(), 0x1, initialState);
        if ((bits & 0x2) != 0) ReceiveSyncVar(Sync, ref ItemData, reader.ReadString(), 0x2, initialState);
        if ((bits & 0x4) != 0) ReceiveSyncVar(Sync, ref ItemUID, reader.ReadString(), 0x4, initialState);
    }
}
