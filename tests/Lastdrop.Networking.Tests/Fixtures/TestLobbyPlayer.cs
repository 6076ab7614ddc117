namespace Lastdrop.Networking.Tests;

/// <summary>A lobby row with a name of its own: its level's bits start again at 0x1.</summary>
public class TestLobbyPlayer : NetworkLobbyPlayer
{
    static readonly SyncLevel Sync = SyncLevel.Declare<TestLobbyPlayer>(1);

    public string playerName = "";
    [NonSerialized] public List<bool> readyChanges = new();

    public string NetworkplayerName { get => playerName; set => SetSyncVar(Sync, ref playerName, value, 0x1); }

    public override void OnClientReady(bool readyState) => readyChanges.Add(readyState);

    public override bool OnSerialize(NetworkWriter writer, bool initialState)
    {
        bool wrote = base.OnSerialize(writer, initialState);
        uint bits = BeginSyncSection(Sync, writer, initialState);
        if ((bits & 0x1) != 0) writer.WriteString(playerName);
        return wrote | bits != 0;
    }

    public override void OnDeserialize(NetworkReader reader, bool initialState)
    {
        base.OnDeserialize(reader, initialState);
        uint bits = ReadSyncSection(Sync, reader, initialState);
        if ((bits & 0x1) != 0) ReceiveSyncVar(Sync, ref playerName, reader.ReadString(), 0x1, initialState);
    }
}
