namespace Lastdrop.Networking;

/// <summary>
/// One link between a client and the server. On the server there is one per client (id 0 is the
/// host's own client, which never touches a socket); on a client, its one connection to the server.
/// </summary>
public sealed class NetworkConnection
{
    readonly HashSet<NetworkIdentity> owned = new();
    readonly ITransport? transport;
    readonly LocalDelivery? local;

    internal NetworkConnection(int id, string address, ITransport? transport, LocalDelivery? local, Log log)
    {
        connectionId = id;
        this.address = address;
        addressKey = NetworkServer.AddressKey(address);
        this.transport = transport;
        this.local = local;
        Drops = new DropLog(log, id == 0 ? "the local connection" : $"connection {id} ({address})");
    }

    public int connectionId { get; }
    public string address { get; }
    /// <summary>The client has loaded the server's scene and receives objects.</summary>
    public bool isReady { get; internal set; }
    /// <summary>The host's own client and server talking inside one world.</summary>
    public bool isLocal => local is not null && !isRecorder;
    /// <summary>A recorder on the server: it is sent what a spectator would be and answers nothing.</summary>
    public bool isRecorder => connectionId < 0;
    public bool isConnected { get; internal set; } = true;
    /// <summary>The connection's player object (server side), or null.</summary>
    public NetworkIdentity? identity { get; internal set; }
    public GameObject? playerObject => identity ? identity!.gameObject : null;
    /// <summary>Objects this connection's client has authority over (server side).</summary>
    public IReadOnlyCollection<NetworkIdentity> ownedObjects => owned;
    /// <summary>Realtime of the last message received on it.</summary>
    public float lastMessageTime { get; internal set; }

    /// <summary>The scene the server last told this client to load (server side).</summary>
    internal string? sceneSent;
    /// <summary>The address without its port: what the server's per-address limits count by.</summary>
    internal readonly string addressKey;
    /// <summary>Server side: made progress in the current scene (<see cref="NetworkServer.ProgressCheck"/>).</summary>
    internal bool progressed;
    /// <summary>Server side: realtime it connected or the scene last changed.</summary>
    internal float stageStart;

    internal NetworkServer? server;
    internal NetworkClient? client;
    internal DropLog Drops { get; }
    internal HashSet<NetworkIdentity> Owned => owned;

    /// <summary>Sends a game message: its id, then the payload's bytes.</summary>
    public bool Send(ushort messageId, NetworkWriter? payload = null, int channel = NetworkChannel.Reliable)
    {
        if (messageId <= MessageIds.Highest)
            throw new ArgumentOutOfRangeException(nameof(messageId), $"Ids up to {MessageIds.Highest} belong to the library.");
        return SendMessage(messageId, payload, channel);
    }

    internal bool SendMessage(ushort messageId, NetworkWriter? payload, int channel)
    {
        // The transport copies what it is handed, so one writer serves every message; a send made
        // while another is being handed over (a local delivery that answers at once) gets its own.
        bool nested = sending;
        NetworkWriter w = nested ? new NetworkWriter(8 + (payload?.Length ?? 0)) : sendScratch ??= new NetworkWriter(256);
        w.Reset();
        w.WritePackedUInt32(messageId);
        if (payload is not null) w.WriteRaw(payload.AsSpan());
        sending = true;
        try
        {
            return SendRaw(w.AsSpan(), channel);
        }
        finally
        {
            if (!nested) sending = false;
        }
    }

    NetworkWriter? sendScratch;
    bool sending;

    internal bool SendRaw(ReadOnlySpan<byte> message, int channel)
    {
        if (!isConnected) return false;
        if (local is not null)
        {
            local(message, channel);
            return true;
        }
        return transport!.Send(connectionId, message, channel);
    }

    /// <summary>Closes the connection; the server frees its objects.</summary>
    public void Disconnect()
    {
        if (server is not null) server.Disconnect(this);
        else client?.Disconnect();
    }

    internal void CloseTransport()
    {
        if (local is null) transport?.Disconnect(connectionId);
    }

    public override string ToString() => $"connection {connectionId} ({LogText.Escape(address)})";
}
