namespace Lastdrop.Networking;

/// <summary>
/// The client of one world: its connection to the server and the copies of the server's objects.
/// It loads the scene the server names and reports ready; the server then sends every object. On
/// a host the client shares the server's objects and talks to it without a socket. What the server
/// sends is checked as strictly as what clients send to it.
/// </summary>
public sealed class NetworkClient : ITransportHandler
{
    readonly Dictionary<uint, NetworkIdentity> spawned = new();
    readonly Dictionary<uint, NetworkIdentity> sceneObjects = new();
    readonly Dictionary<ushort, NetworkMessageHandler> handlers = new();
    readonly LocalQueue localInbox = new();
    readonly NetworkReader reader = new([]);
    readonly NetworkReader section = new([]);
    internal readonly NetworkWriter writerPool = new(512);
    ITransport? transport;
    NetworkServer? hostServer;
    int serverConnectionId;
    string? loadingScene;
    bool started;
    // The first scene message (sent on connecting) has been handled.
    bool welcomed;

    public NetworkClient(World world, ITransport? transport = null)
    {
        this.world = world;
        this.transport = transport;
        reader.Lookup = FindSpawned;
        section.Lookup = FindSpawned;
    }

    /// <summary>The client of the current world, when one is running.</summary>
    public static NetworkClient? Current => World.CurrentOrNull?.GetService<NetworkClient>();

    public World world { get; }
    /// <summary>The connection to the server; null until connected.</summary>
    public NetworkConnection? connection { get; private set; }
    public bool isConnected => connection is { isConnected: true };
    /// <summary>What the client's transport moved; nothing on a host's own client.</summary>
    public TransportTraffic Traffic => transport?.Traffic ?? default;
    public bool transportActive => transport is { IsActive: true };
    /// <summary>Connecting or connected.</summary>
    public bool active => started;
    /// <summary>This is the host's own client.</summary>
    public bool isLocalClient => hostServer is not null;
    public bool isReady { get; private set; }
    /// <summary>A scene the server moved to is still loading here.</summary>
    public bool isLoadingScene => loadingScene is not null;
    // The server's scene as last loaded here.
    string sceneHere = "";
    /// <summary>This peer's own player object, once the server made one.</summary>
    public NetworkIdentity? localPlayer
    {
        get => localPlayerIdentity ? localPlayerIdentity : null;
        private set => localPlayerIdentity = value;
    }

    NetworkIdentity? localPlayerIdentity;
    public IReadOnlyDictionary<uint, NetworkIdentity> spawnedObjects => spawned;
    public int MaxMessageSize { get; set; } = 64 * 1024;

    public event Action<NetworkConnection>? Connected;
    /// <summary>The connection closed, or never opened.</summary>
    public event Action<string>? Disconnected;
    /// <summary>The server's scene is loaded here and ready has been reported.</summary>
    public event Action<string>? SceneReady;
    /// <summary>A scene message arrived; loading starts now.</summary>
    public event Action<string>? SceneChanging;

    float Now => world.Time.realtimeSinceStartup;

    internal NetworkIdentity? FindSpawned(uint netId) => spawned.GetValueOrDefault(netId);

    public NetworkIdentity? FindObject(uint netId) => spawned.TryGetValue(netId, out NetworkIdentity? id) && id ? id : null;

    void Begin()
    {
        if (started) throw new InvalidOperationException("The client is already running.");
        if (world.GetService<NetworkClient>() is { active: true }) throw new InvalidOperationException($"World '{world.Name}' already runs a client.");
        started = true;
        welcomed = false;
        world.SetService(this);
        NetworkLoop.Ensure(world);
        world.Scenes.sceneLoaded += OnSceneLoaded;
    }

    /// <summary>Connects through the transport; <see cref="Connected"/> or <see cref="Disconnected"/> follows.</summary>
    public void Connect(string address, int port) => Connect(address, port, "");

    /// <summary>Connects carrying <paramref name="token"/> (a join ticket) for the server's approval; the token is never logged.</summary>
    public void Connect(string address, int port, string token)
    {
        if (transport is null) throw new InvalidOperationException("This client has no transport.");
        Begin();
        world.Log.Info($"Client connecting to {address}:{port}.");
        try
        {
            transport.Connect(address, port, token);
        }
        catch
        {
            // Nothing started: the world must not keep a client that can never end.
            Abandon();
            throw;
        }
    }

    void Abandon()
    {
        started = false;
        world.Scenes.sceneLoaded -= OnSceneLoaded;
        transport?.Dispose();
        transport = null;
        if (world.GetService<NetworkClient>() == this) world.SetService<NetworkClient>(null);
    }

    /// <summary>Becomes the host's own client of <paramref name="server"/>, in the same world.</summary>
    public void ConnectLocal(NetworkServer server)
    {
        if (server.world != world) throw new ArgumentException("The host's client lives in the server's world.", nameof(server));
        Begin();
        hostServer = server;
        connection = new NetworkConnection(0, "local", null, server.FromLocalClient, world.Log) { client = this };
        server.AttachLocalClient(this, localInbox.Enqueue);
        RaiseConnected();
    }

    void RaiseConnected()
    {
        world.Log.Info(isLocalClient ? "Client connected to the local server." : "Client connected.");
        try
        {
            Connected?.Invoke(connection!);
        }
        catch (Exception e)
        {
            world.Log.Error($"Exception in a connect handler: {e}");
        }
    }

    public void Disconnect() => Shutdown("disconnect called");

    void Shutdown(string reason)
    {
        if (!started) return;
        started = false;
        world.Scenes.sceneLoaded -= OnSceneLoaded;
        if (connection is not null) connection.isConnected = false;
        if (hostServer is not null)
        {
            hostServer.DetachLocalClient();
            hostServer = null;
        }
        else
        {
            // Copies of the server's objects mean nothing without it.
            foreach (NetworkIdentity id in spawned.Values.ToArray())
                if (id)
                {
                    id.netId = 0;
                    id.client = null;
                    id.isClient = false;
                    EngineObject.Destroy(id.gameObject);
                }
        }
        spawned.Clear();
        sceneObjects.Clear();
        localInbox.Clear();
        transport?.Stop();
        transport?.Dispose();
        transport = null;
        isReady = false;
        localPlayer = null;
        if (world.GetService<NetworkClient>() == this) world.SetService<NetworkClient>(null);
        world.Log.Info($"Client disconnected ({reason}).");
        try
        {
            Disconnected?.Invoke(reason);
        }
        catch (Exception e)
        {
            world.Log.Error($"Exception in a disconnect handler: {e}");
        }
    }

    // ---- messages ----

    /// <summary>Handles a game message id (above <see cref="MessageIds.Highest"/>) sent by the server.</summary>
    public void RegisterHandler(ushort messageId, NetworkMessageHandler handler)
    {
        if (messageId <= MessageIds.Highest)
            throw new ArgumentOutOfRangeException(nameof(messageId), $"Ids up to {MessageIds.Highest} belong to the library.");
        handlers[messageId] = handler;
    }

    public void UnregisterHandler(ushort messageId) => handlers.Remove(messageId);

    /// <summary>Game message handlers registered.</summary>
    public int HandlerCount => handlers.Count;

    /// <summary>Sends a game message to the server.</summary>
    public bool Send(ushort messageId, NetworkWriter? payload = null, int channel = NetworkChannel.Reliable)
        => connection?.Send(messageId, payload, channel) ?? false;

    internal void SendRaw(ReadOnlySpan<byte> message, int channel) => connection?.SendRaw(message, channel);

    void SendSystem(ushort id, NetworkWriter? extra = null)
    {
        NetworkWriter w = writerPool;
        w.Reset();
        w.WritePackedUInt32(id);
        if (extra is not null) w.WriteRaw(extra.AsSpan());
        connection?.SendRaw(w.AsSpan(), NetworkChannel.Reliable);
    }

    /// <summary>Tells the server the scene is loaded; it answers with every object.</summary>
    public void Ready()
    {
        if (!isConnected || isReady) return;
        isReady = true;
        // Naming the scene lets the server tell this ready from one sent before it moved on.
        NetworkWriter w = writerPool;
        w.Reset();
        w.WritePackedUInt32(MessageIds.Ready);
        w.WriteString(sceneHere);
        connection?.SendRaw(w.AsSpan(), NetworkChannel.Reliable);
    }

    /// <summary>Asks the server for this client's player object; <paramref name="extra"/> reaches the server's handler.</summary>
    public void AddPlayer(NetworkWriter? extra = null)
    {
        if (!isConnected) return;
        if (!isReady) Ready();
        SendSystem(MessageIds.AddPlayer, extra);
    }

    internal void Flush() => transport?.Flush();

    // ---- receiving ----

    internal void Receive()
    {
        if (!started) return;
        int n = localInbox.Count;
        for (int i = 0; i < n && connection is not null && started && localInbox.TryDequeue(out byte[] data, out int length, out int channel); i++)
        {
            try
            {
                OnMessage(data, 0, length, channel);
            }
            finally
            {
                EndOfMessage();
                localInbox.Return(data);
            }
        }
        transport?.Poll(this);
        connection?.Drops.Flush(Now);
    }

    void ITransportHandler.OnConnected(int connectionId)
    {
        if (!started || connection is not null) return;
        serverConnectionId = connectionId;
        connection = new NetworkConnection(connectionId, transport!.GetAddress(connectionId), transport, null, world.Log) { client = this };
        RaiseConnected();
    }

    void ITransportHandler.OnDisconnected(int connectionId, string reason)
    {
        if (connection is not null && connectionId != serverConnectionId) return;
        Shutdown(reason);
    }

    void ITransportHandler.OnData(int connectionId, byte[] buffer, int offset, int count, int channel)
    {
        if (connectionId != serverConnectionId) return;
        try
        {
            OnMessage(buffer, offset, count, channel);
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

    void OnMessage(byte[] buffer, int offset, int count, int channel)
    {
        NetworkConnection? c = connection;
        if (c is null || !c.isConnected) return;
        c.lastMessageTime = Now;
        if (count > MaxMessageSize)
        {
            Malformed($"{count} bytes is over the limit of {MaxMessageSize}");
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
            Malformed($"message {id}: {e.Message}");
        }
    }

    // Dropped, never a reason to leave: anyone who can forge the server's address could send it.
    void Malformed(string reason) => connection!.Drops.Drop("malformed, " + reason, Now);

    void Drop(string reason) => connection!.Drops.Drop(reason, Now);

    void Dispatch(NetworkConnection c, ushort id, NetworkReader r)
    {
        switch (id)
        {
            case MessageIds.Scene: OnSceneMessage(r.ReadString()); return;
            case MessageIds.NotReady: isReady = false; return;
            case MessageIds.Spawn: if (!isLocalClient) OnSpawn(r); return;
            case MessageIds.Destroy: if (!isLocalClient) OnDestroyMessage(r.ReadPackedUInt32(), destroy: true); return;
            case MessageIds.UnSpawn: if (!isLocalClient) OnDestroyMessage(r.ReadPackedUInt32(), destroy: false); return;
            case MessageIds.SyncUpdate: if (!isLocalClient) OnUpdate(r); return;
            case MessageIds.Rpc: OnCall(r, CallKind.ClientRpc); return;
            case MessageIds.TargetRpc: OnCall(r, CallKind.TargetRpc); return;
            case MessageIds.Owner: if (!isLocalClient) OnOwner(r); return;
        }
        if (id > MessageIds.Highest && handlers.TryGetValue(id, out NetworkMessageHandler? h))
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
            return;
        }
        Drop($"unknown message id {id}");
    }

    // ---- scenes ----

    void OnSceneMessage(string name)
    {
        isReady = false;
        try
        {
            SceneChanging?.Invoke(name);
        }
        catch (Exception e)
        {
            world.Log.Error($"Exception in a scene handler: {e}");
        }
        bool first = !welcomed;
        welcomed = true;
        // Joining a server whose scene is already loaded here (a lobby in the menu both show) keeps it.
        bool alreadyHere = first && name.Length > 0 && world.Scenes.activeScene.name == name;
        if (isLocalClient || name.Length == 0 || alreadyHere)
        {
            // The host's client shares the server's scene; "" means keep whatever is loaded.
            if (!isLocalClient) foreach (Scene s in world.Scenes.LoadedScenes) CollectSceneObjects(s);
            SceneLoadedHere(name);
            return;
        }
        if (SceneCatalog.Find(name) is null)
        {
            world.Log.Error($"The server's scene '{LogText.Escape(name)}' is not in this game's catalog.");
            Disconnect();
            return;
        }
        loadingScene = name;
        world.Scenes.LoadSceneAsync(name);
    }

    void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (isLocalClient || loadingScene != scene.name) return;
        loadingScene = null;
        CollectSceneObjects(scene);
        SceneLoadedHere(scene.name);
    }

    void CollectSceneObjects(Scene scene)
    {
        foreach (NetworkIdentity id in SceneIds.Assign(scene, world.Log))
        {
            if (spawned.ContainsValue(id)) continue;
            id.awaitingSpawn = true;
            sceneObjects[id.sceneId] = id;
            // A scene's networked object waits, hidden, until the server says it exists.
            id.gameObject.SetActive(false);
        }
    }

    void SceneLoadedHere(string name)
    {
        sceneHere = name;
        Ready();
        try
        {
            SceneReady?.Invoke(name);
        }
        catch (Exception e)
        {
            world.Log.Error($"Exception in a scene handler: {e}");
        }
    }

    // ---- objects ----

    void OnSpawn(NetworkReader r)
    {
        uint netId = r.ReadPackedUInt32();
        byte flags = r.ReadByte();
        if ((flags & ~0xF) != 0) throw new NetworkReadException($"spawn flags 0x{flags:X}");
        bool isScene = (flags & 1) != 0;
        uint sceneId = isScene ? r.ReadPackedUInt32() : 0;
        string assetId = isScene ? "" : r.ReadString();
        Vector3 position = Finite(r.ReadVector3());
        Quaternion rotation = r.ReadQuaternion();
        Vector3 scale = Finite(r.ReadVector3());
        if (!(float.IsFinite(rotation.X) && float.IsFinite(rotation.Y) && float.IsFinite(rotation.Z) && float.IsFinite(rotation.W)))
            throw new NetworkReadException("spawn rotation is not finite");
        if (netId == 0) throw new NetworkReadException("spawn of net id 0");

        if (spawned.TryGetValue(netId, out NetworkIdentity? existing) && existing)
        {
            // Sent again after a scene change: the copy survived; bring its state up to date.
            StateCodec.ReadInitial(existing, r, section);
            Authority(existing, flags);
            return;
        }

        NetworkIdentity? id;
        bool created = false;
        if (isScene)
        {
            if (!sceneObjects.Remove(sceneId, out id) || !id)
            {
                Drop($"spawn of scene object {sceneId:X8}, which this scene doesn't have");
                return;
            }
            id.awaitingSpawn = false;
            id.transform.position = position;
            id.transform.rotation = rotation;
            id.transform.localScale = scale;
        }
        else
        {
            GameObject? template = NetworkPrefabs.For(world).Find(assetId);
            if (template is null)
            {
                Drop($"spawn of template '{LogText.Escape(assetId)}', which isn't registered here");
                return;
            }
            GameObject go;
            using (world.Enter()) go = EngineObject.Instantiate(template, position, rotation);
            go.transform.localScale = scale;
            id = go.GetComponent<NetworkIdentity>();
            if (id is null) { EngineObject.Destroy(go); return; }
            created = true;
        }

        id.netId = netId;
        id.isClient = true;
        id.client = this;
        spawned[netId] = id;
        try
        {
            StateCodec.ReadInitial(id, r, section);
        }
        catch (NetworkReadException)
        {
            spawned.Remove(netId);
            id.netId = 0;
            if (created) EngineObject.Destroy(id.gameObject);
            throw;
        }
        if ((flags & 8) != 0) EngineObject.DontDestroyOnLoad(id.gameObject);
        if (isScene) id.gameObject.SetActive(true);
        id.StartOnClient();
        Authority(id, flags);
    }

    static Vector3 Finite(Vector3 v)
        => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z) ? v : throw new NetworkReadException("spawn vector is not finite");

    void Authority(NetworkIdentity id, byte flags)
    {
        bool localPlayerFlag = (flags & 4) != 0;
        id.UpdateAuthority((flags & 2) != 0, localPlayerFlag);
        if (localPlayerFlag) SetLocalPlayer(id);
        else if (localPlayer == id) localPlayer = null;
    }

    void OnOwner(NetworkReader r)
    {
        uint netId = r.ReadPackedUInt32();
        byte flags = r.ReadByte();
        if ((flags & ~0x6) != 0) throw new NetworkReadException($"owner flags 0x{flags:X}");
        if (!spawned.TryGetValue(netId, out NetworkIdentity? id) || !id) { Drop($"owner change of unknown object {netId}"); return; }
        Authority(id, flags);
    }

    void OnDestroyMessage(uint netId, bool destroy)
    {
        // Destroys cross with local timed destroys; an unknown id here is normal.
        if (!spawned.Remove(netId, out NetworkIdentity? id) || !id) return;
        foreach (NetworkBehaviour b in id.Behaviours) id.Safe(b, static x => x.OnNetworkDestroy());
        if (localPlayer == id) localPlayer = null;
        id.netId = 0;
        id.isClient = false;
        id.startedOnClient = false;
        id.UpdateAuthority(false, false);
        if (id.isSceneObject && !destroy)
        {
            id.awaitingSpawn = true;
            sceneObjects[id.sceneId] = id;
            id.gameObject.SetActive(false);
            return;
        }
        id.client = null;
        EngineObject.Destroy(id.gameObject);
    }

    void OnUpdate(NetworkReader r)
    {
        uint netId = r.ReadPackedUInt32();
        if (!spawned.TryGetValue(netId, out NetworkIdentity? id) || !id) { Drop($"update of unknown object {netId}"); return; }
        StateCodec.ReadUpdate(id, r, section);
    }

    void OnCall(NetworkReader r, CallKind kind)
    {
        uint netId = r.ReadPackedUInt32();
        byte index = r.ReadByte();
        ushort callId = r.ReadUShort();
        if (!spawned.TryGetValue(netId, out NetworkIdentity? id) || !id) { Drop($"{kind} for unknown object {netId}"); return; }
        NetworkBehaviour[] bs = id.Behaviours;
        if (index >= bs.Length) throw new NetworkReadException($"component {index} of '{id.name}' doesn't exist");
        NetworkBehaviour b = bs[index];
        RemoteCall? call = RemoteCall.For(b.GetType()).ById(callId);
        if (call is null || call.kind != kind)
        {
            Drop($"unknown {kind} id {callId} for {b.GetType().Name}");
            return;
        }
        try
        {
            b.Invoke(call, r, connection);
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

    // ---- the host's shared objects ----

    internal void AddHostObject(NetworkIdentity id) => spawned[id.netId] = id;

    internal void RemoveHostObject(uint netId)
    {
        if (spawned.Remove(netId, out NetworkIdentity? id) && localPlayer == id) localPlayer = null;
    }

    internal void SetLocalPlayer(NetworkIdentity id) => localPlayer = id;

    /// <summary>A copy the engine destroyed (a timed destroy, a scene unload) is forgotten here.</summary>
    internal void IdentityDestroyed(NetworkIdentity id)
    {
        if (isLocalClient) return;
        if (spawned.TryGetValue(id.netId, out NetworkIdentity? known) && known == id)
        {
            spawned.Remove(id.netId);
            if (localPlayer == id) localPlayer = null;
        }
        if (id.sceneId != 0 && sceneObjects.TryGetValue(id.sceneId, out NetworkIdentity? s) && s == id) sceneObjects.Remove(id.sceneId);
    }
}
