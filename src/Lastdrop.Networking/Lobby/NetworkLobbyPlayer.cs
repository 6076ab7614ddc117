namespace Lastdrop.Networking;

/// <summary>
/// A connection's row in the lobby: its slot and whether it is ready to begin. The owning client
/// sets its ready flag through a command; the lobby manager starts the match when every row is
/// ready. Games derive from it; their own synchronised fields start again at bit 0x1, in their own section after this one.
/// </summary>
public class NetworkLobbyPlayer : NetworkBehaviour
{
    static readonly SyncLevel Sync = SyncLevel.Declare<NetworkLobbyPlayer>(2, restartBitsInSubclasses: true);

    public byte slot;
    public bool readyToBegin;

    public byte Networkslot { get => slot; set => SetSyncVar(Sync, ref slot, value, 0x1); }
    public bool NetworkreadyToBegin { get => readyToBegin; set => SetSyncVar(Sync, ref readyToBegin, value, 0x2, OnreadyToBeginChanged); }

    NetworkLobbyManager? Lobby => world.GetService<NetworkManager>() as NetworkLobbyManager ?? FindObjectOfType<NetworkLobbyManager>(includeInactive: true);

    void OnreadyToBeginChanged(bool ready)
    {
        NetworkreadyToBegin = ready;
        OnClientReady(ready);
    }

    /// <summary>Asks the server to mark this row ready.</summary>
    public void SendReadyToBeginMessage() => CmdChangeReadyState(true);

    public void SendNotReadyToBeginMessage() => CmdChangeReadyState(false);

    public void CmdChangeReadyState(bool ready)
    {
        if (SendCommand(nameof(CmdChangeReadyState), ready)) return;
        NetworkreadyToBegin = ready;
        Lobby?.CheckReadyToBegin();
    }

    public override void OnStartClient() => OnClientEnterLobby();

    public override void OnNetworkDestroy() => OnClientExitLobby();

    /// <summary>The row appeared on this client.</summary>
    public virtual void OnClientEnterLobby() { }

    public virtual void OnClientExitLobby() { }

    /// <summary>The ready flag changed (on clients from the update, on the host when the server set it).</summary>
    public virtual void OnClientReady(bool readyState) { }

    public override bool OnSerialize(NetworkWriter writer, bool initialState)
    {
        bool wrote = base.OnSerialize(writer, initialState);
        uint bits = BeginSyncSection(Sync, writer, initialState);
        if ((bits & 0x1) != 0) writer.WritePackedUInt32(slot);
        if ((bits & 0x2) != 0) writer.WriteBool(readyToBegin);
        return wrote | bits != 0;
    }

    public override void OnDeserialize(NetworkReader reader, bool initialState)
    {
        base.OnDeserialize(reader, initialState);
        uint bits = ReadSyncSection(Sync, reader, initialState);
        if ((bits & 0x1) != 0)
        {
            uint s = reader.ReadPackedUInt32();
            if (s > byte.MaxValue) throw new NetworkReadException($"slot {s}");
            ReceiveSyncVar(Sync, ref slot, (byte)s, 0x1, initialState);
        }
        if ((bits & 0x2) != 0) ReceiveSyncVar(Sync, ref readyToBegin, reader.ReadBool(), 0x2, initialState, OnreadyToBeginChanged);
    }
}
