namespace Lastdrop.Networking;

/// <summary>
/// A connection's row in the lobby: its slot and whether it is ready to begin. The owning client
/// sets its ready flag through a command; the lobby manager starts the match when every row is
/// ready. Games derive from it; their own synchronised fields start again at bit 0x1, in their own section after this one.
/// </summary>
[RestartSyncBitsInSubclasses]
public partial class NetworkLobbyPlayer : NetworkBehaviour
{
    [SyncField(0x1)] public byte slot;
    [SyncField(0x2, Hook = nameof(OnreadyToBeginChanged))] public bool readyToBegin;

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
}
