namespace Lastdrop.Networking;

/// <summary>
/// The server of one world: its connections, its spawned objects, the messages it accepts.
/// Created by <see cref="NetworkManager"/> (or a test), it joins the world's frame: messages are
/// received at the frame's start and synchronised fields go out at its end. Nothing a client
/// sends is trusted: every message is size- and range-checked, a malformed one is dropped and
/// counted but costs the connection nothing more (anyone who can forge a client's source
/// address could have sent it), commands are run only for the owner.
/// </summary>
public sealed partial class NetworkServer : ITransportHandler
{
    readonly Dictionary<int, NetworkConnection> connections = new();
    readonly Dictionary<ushort, NetworkMessageHandler> handlers = new();
    readonly LocalQueue localInbox = new();
    readonly NetworkReader reader = new([]);
    readonly NetworkReader section = new([]);
    internal readonly NetworkWriter writerPool = new(1024);
    ITransport? transport;

    public NetworkServer(World world, ITransport? transport)
    {
        this.world = world;
        this.transport = transport;
        reader.Lookup = FindSpawned;
        section.Lookup = FindSpawned;
    }

    /// <summary>The server of the current world, when one is running.</summary>
    public static NetworkServer? Current => World.CurrentOrNull?.GetService<NetworkServer>();

    public World world { get; }
    public bool active { get; private set; }
    public int maxConnections { get; private set; }
    /// <summary>Largest message accepted, in bytes; a larger one is dropped as malformed.</summary>
    public int MaxMessageSize { get; set; } = 64 * 1024;
    public int listenPort => transport?.LocalPort ?? 0;
    /// <summary>What the server's transport moved (nothing for the host's own client, which skips it).</summary>
    public TransportTraffic Traffic => transport?.Traffic ?? default;
    /// <summary>A transport is running: false for a server only its host's own client can join.</summary>
    public bool transportActive => transport is { IsActive: true };

    /// <summary>The remote clients' connections, by id; the host's own client is <see cref="localConnection"/>.</summary>
    public IReadOnlyDictionary<int, NetworkConnection> Connections => connections;
    public NetworkConnection? localConnection { get; private set; }
    public bool localClientActive => localConnection is not null;

    /// <summary>A client connected; its scene is being sent.</summary>
    public event Action<NetworkConnection>? Connected;
    public event Action<NetworkConnection>? Disconnected;
    /// <summary>A client loaded the scene and has been sent every object.</summary>
    public event Action<NetworkConnection>? ClientReady;
    /// <summary>A ready client asks for its player object; the reader holds whatever the game added.</summary>
    public event Action<NetworkConnection, NetworkReader>? AddPlayerRequested;
    /// <summary>The server finished loading a scene it changed to and told the clients.</summary>
    public event Action<string>? SceneChanged;

    /// <summary>
    /// Asked for each peer that wants to connect, with its address and the token it sent; false
    /// refuses it before it is connected, telling it the refusal when there is one. Unset,
    /// everyone may connect.
    /// </summary>
    public ConnectionApprover? ConnectionApproval { get; set; }

    float Now => world.Time.realtimeSinceStartup;

    /// <summary>Starts accepting clients (no transport: only the host's own client can join).</summary>
    public void Start(int port, int maxConnections)
    {
        if (active) throw new InvalidOperationException("The server is already running.");
        if (world.GetService<NetworkServer>() is { active: true }) throw new InvalidOperationException($"World '{world.Name}' already runs a server.");
        this.maxConnections = maxConnections;
        transport?.Listen(port, maxConnections);
        active = true;
        world.SetService(this);
        NetworkLoop.Ensure(world);
        world.Scenes.sceneLoaded += OnSceneLoaded;
        Scene activeScene = world.Scenes.activeScene;
        sceneName = SceneCatalog.Find(activeScene.name) is not null ? activeScene.name : "";
        foreach (Scene s in world.Scenes.LoadedScenes) SpawnSceneObjects(s);
        world.Log.Info($"Server started{(transport is null ? "" : $" on port {transport.LocalPort}")}.");
    }

    public void Stop()
    {
        if (!active) return;
        StopRecording();
        // The host's own client can't outlive its server.
        localClient?.Disconnect();
        active = false;
        world.Scenes.sceneLoaded -= OnSceneLoaded;
        foreach (NetworkConnection c in connections.Values.ToArray())
        {
            c.isConnected = false;
            c.CloseTransport();
        }
        connections.Clear();
        if (localConnection is not null)
        {
            localConnection.isConnected = false;
            localConnection = null;
        }
        foreach (NetworkIdentity id in spawned.Values.ToArray()) id.ClearServerState();
        spawned.Clear();
        dirtyObjects.Clear();
        transport?.Stop();
        transport?.Dispose();
        transport = null;
        if (world.GetService<NetworkServer>() == this) world.SetService<NetworkServer>(null);
        world.Log.Info("Server stopped.");
    }

    // ---- messages ----

    /// <summary>Handles a game message id (above <see cref="MessageIds.Highest"/>) sent by clients.</summary>
    public void RegisterHandler(ushort messageId, NetworkMessageHandler handler)
    {
        if (messageId <= MessageIds.Highest)
            throw new ArgumentOutOfRangeException(nameof(messageId), $"Ids up to {MessageIds.Highest} belong to the library.");
        handlers[messageId] = handler;
    }

    public void UnregisterHandler(ushort messageId) => handlers.Remove(messageId);

    /// <summary>Game message handlers registered.</summary>
    public int HandlerCount => handlers.Count;

    /// <summary>Sends a game message to every connection (only the ready ones when asked).</summary>
    public void SendToAll(ushort messageId, NetworkWriter? payload = null, int channel = NetworkChannel.Reliable, bool readyOnly = false)
    {
        foreach (NetworkConnection c in AllConnections())
            if (!readyOnly || c.isReady) c.Send(messageId, payload, channel);
    }

    IEnumerable<NetworkConnection> AllConnections()
    {
        if (localConnection is not null) yield return localConnection;
        foreach (NetworkConnection c in connections.Values) yield return c;
        foreach (Recorder r in recorders) yield return r.connection;
    }

    internal void SendToReadyRemotes(ReadOnlySpan<byte> message, int channel)
    {
        foreach (NetworkConnection c in connections.Values)
            if (c.isReady && c.SendRaw(message, channel)) MessageSent?.Invoke(message.Length, channel);
        foreach (Recorder r in recorders)
            if (r.connection.isReady) r.connection.SendRaw(message, channel);
    }

    /// <summary>Bytes and channel of each object message handed to a transport (measurements).</summary>
    internal event Action<int, int>? MessageSent;

    void SendSystem(NetworkConnection c, ushort id, Action<NetworkWriter>? body)
    {
        NetworkWriter w = writerPool;
        w.Reset();
        w.WritePackedUInt32(id);
        body?.Invoke(w);
        c.SendRaw(w.AsSpan(), NetworkChannel.Reliable);
    }

    /// <summary>Closes a client's connection; its objects are destroyed on every peer.</summary>
    public void Disconnect(NetworkConnection connection)
    {
        if (connection.isLocal)
        {
            if (localConnection != connection) return;
            localConnection = null;
            connection.isConnected = false;
            Cleanup(connection, "local client stopped");
            return;
        }
        if (!connections.Remove(connection.connectionId)) return;
        connection.isConnected = false;
        connection.CloseTransport();
        Cleanup(connection, "disconnected by the server");
    }

    void Cleanup(NetworkConnection c, string reason)
    {
        c.isReady = false;
        world.Log.Info($"Server: {c} left ({reason}).");
        try
        {
            Disconnected?.Invoke(c);
        }
        catch (Exception e)
        {
            world.Log.Error($"Exception in a disconnect handler: {e}");
        }
        foreach (NetworkIdentity id in c.Owned.ToArray())
            if (id.IsSpawnedOnServer) Destroy(id.gameObject);
        c.Owned.Clear();
        c.identity = null;
    }

    // ---- receiving ----

    internal void Receive()
    {
        if (!active) return;
        int n = localInbox.Count;
        for (int i = 0; i < n && localConnection is not null && localInbox.TryDequeue(out byte[] data, out int length, out int channel); i++)
        {
            try
            {
                OnMessage(localConnection, data, 0, length, channel);
            }
            finally
            {
                EndOfMessage();
                localInbox.Return(data);
            }
        }
        ReadyRecorders();
        transport?.Poll(this);
        foreach (NetworkConnection c in connections.Values) c.Drops.Flush(Now);
        CheckProgress();
    }

    void ITransportHandler.OnConnected(int connectionId)
    {
        if (!active || connectionId <= 0) return;
        var c = new NetworkConnection(connectionId, transport!.GetAddress(connectionId), transport, null, world.Log) { server = this };
        c.stageStart = Now;
        connections[connectionId] = c;
        Opened(c);
        world.Log.Info($"Server: {c} connected.");
        Welcome(c);
    }

    void Welcome(NetworkConnection c)
    {
        c.lastMessageTime = Now;
        c.sceneSent = sceneName;
        SendSystem(c, MessageIds.Scene, w => w.WriteString(sceneName));
        try
        {
            Connected?.Invoke(c);
        }
        catch (Exception e)
        {
            world.Log.Error($"Exception in a connect handler: {e}");
        }
    }

    bool ITransportHandler.ApproveConnection(string address, string token, out string refusal)
    {
        refusal = "";
        if (!active) return false;
        if (AdmissionRefusal(address) is { } why)
        {
            Refuse(address, why);
            refusal = AdmissionSentence(why);
            return false;
        }
        bool approved;
        try
        {
            if (ConnectionApproval is not { } approve) approved = true;
            else
            {
                approved = approve(address, token, out string reason);
                if (!approved) refusal = reason ?? "";
            }
        }
        catch (Exception e)
        {
            world.Log.Error($"Exception in the connection approval: {e}");
            approved = false;
        }
        if (approved) Admitted(address);
        return approved;
    }

    void ITransportHandler.OnDisconnected(int connectionId, string reason)
    {
        if (!connections.Remove(connectionId, out NetworkConnection? c)) return;
        c.isConnected = false;
        Cleanup(c, reason);
    }

    void ITransportHandler.OnData(int connectionId, byte[] buffer, int offset, int count, int channel)
    {
        if (!connections.TryGetValue(connectionId, out NetworkConnection? c)) return;
        try
        {
            OnMessage(c, buffer, offset, count, channel);
        }
        finally
        {
            EndOfMessage();
        }
    }

    /// <summary>The message's buffer goes back to its owner: a reader kept past the handler reads nothing.</summary>
    void EndOfMessage()
    {
        reader.Detach();
        section.Detach();
    }

    void OnMessage(NetworkConnection c, byte[] buffer, int offset, int count, int channel)
    {
        if (!c.isConnected) return;
        c.lastMessageTime = Now;
        if (count > MaxMessageSize)
        {
            Malformed(c, $"{count} bytes is over the limit of {MaxMessageSize}");
            return;
        }
        reader.Reset(buffer, offset, count);
        ushort id = 0;
        try
        {
            id = MessageIds.Read(reader);
            Dispatch(c, id, reader);
        }
        catch (NetworkReadException e)
        {
            Malformed(c, $"message {id}: {e.Message}");
        }
    }

    void Dispatch(NetworkConnection c, ushort id, NetworkReader r)
    {
        switch (id)
        {
            case MessageIds.Ready:
                // Sent before the client heard of the scene change: it reports again once it has the new scene.
                if (!c.isLocal && r.Remaining > 0 && r.ReadString() != c.sceneSent) { c.Drops.Drop("ready for a scene the server has left", Now); return; }
                if (!c.isReady) SetClientReady(c);
                return;
            case MessageIds.AddPlayer:
                if (!c.isReady) { c.Drops.Drop("player asked for before the client was ready", Now); return; }
                if (c.identity is not null) { c.Drops.Drop("player asked for twice", Now); return; }
                AddPlayer(c, r);
                return;
            case MessageIds.Command:
                HandleCommand(c, r);
                return;
        }
        if (id > MessageIds.Highest && handlers.TryGetValue(id, out NetworkMessageHandler? h))
        {
            RunHandler(h, c, r, id);
            return;
        }
        Unknown(c, $"unknown message id {id}");
    }

    // Its own method: a lambda over the connection and reader in Dispatch would cost every message an allocation.
    void AddPlayer(NetworkConnection c, NetworkReader r) => Guard("an add-player handler", () => AddPlayerRequested?.Invoke(c, r));

    void RunHandler(NetworkMessageHandler h, NetworkConnection c, NetworkReader r, ushort id)
    {
        try
        {
            h(c, r);
        }
        catch (NetworkReadException)
        {
            throw;
        }
        catch (Exception e)
        {
            world.Log.Error($"Exception in the handler of message {id}: {e}");
        }
    }

    void Guard(string what, Action a)
    {
        try
        {
            a();
        }
        catch (NetworkReadException)
        {
            throw;
        }
        catch (Exception e)
        {
            world.Log.Error($"Exception in {what}: {e}");
        }
    }

    // Neither costs the connection more than the message: the datagram may not be its at all.
    void Unknown(NetworkConnection c, string reason) => c.Drops.Drop(reason, Now);

    void Malformed(NetworkConnection c, string reason) => c.Drops.Drop("malformed, " + reason, Now);

    void HandleCommand(NetworkConnection c, NetworkReader r)
    {
        uint netId = r.ReadPackedUInt32();
        byte index = r.ReadByte();
        ushort callId = r.ReadUShort();
        if (!spawned.TryGetValue(netId, out NetworkIdentity? id) || !id)
        {
            // Ids are never reused: one the server gave out and has since destroyed is a command that
            // crossed the destroy (a scene change takes many at once), not the client's fault, and
            // is dropped quietly. An id never given out is worth a word.
            if (netId == 0 || netId >= nextNetId) c.Drops.Drop($"command for unknown object {netId}", Now);
            return;
        }
        NetworkBehaviour[] bs = id.Behaviours;
        if (index >= bs.Length) throw new NetworkReadException($"component {index} of '{id.name}' doesn't exist");
        NetworkBehaviour b = bs[index];
        RemoteCall? call = RemoteCall.For(b.GetType()).ById(callId);
        if (call is null || call.kind != CallKind.Command)
        {
            Unknown(c, $"unknown command id {callId} for {b.GetType().Name}");
            return;
        }
        if (id.connectionToClient != c)
        {
            c.Drops.Drop($"command {call.fullName} for '{id.name}', which it doesn't own", Now);
            return;
        }
        InvokeCall(b, call, r, c);
    }

    internal void InvokeCall(NetworkBehaviour b, RemoteCall call, NetworkReader r, NetworkConnection? c)
    {
        try
        {
            b.Invoke(call, r, c);
        }
        catch (NetworkReadException e)
        {
            throw new NetworkReadException($"{call.fullName}: {e.Message}", e);
        }
        catch (Exception e)
        {
            world.Log.Error($"Exception in {call.fullName} on '{b.name}': {e}");
        }
    }

    // ---- the host's own client ----

    internal NetworkConnection AttachLocalClient(NetworkClient client, LocalDelivery toClient)
    {
        if (!active) throw new InvalidOperationException("The server is not running.");
        if (localConnection is not null) throw new InvalidOperationException("The server already has a local client.");
        localClient = client;
        var c = new NetworkConnection(0, "local", null, toClient, world.Log) { server = this };
        localConnection = c;
        Welcome(c);
        return c;
    }

    internal void FromLocalClient(ReadOnlySpan<byte> data, int channel) => localInbox.Enqueue(data, channel);

    internal void DetachLocalClient()
    {
        if (localConnection is not null) Disconnect(localConnection);
        foreach (NetworkIdentity id in spawned.Values)
        {
            id.isClient = false;
            id.client = null;
            id.startedOnClient = false;
            id.UpdateAuthority(false, false);
        }
        localClient = null;
        localInbox.Clear();
    }

    internal NetworkClient? localClient;
}
