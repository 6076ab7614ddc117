namespace Lastdrop.Networking;

public sealed partial class NetworkServer
{
    readonly Dictionary<uint, NetworkIdentity> spawned = new();
    readonly HashSet<NetworkIdentity> dirtyObjects = new();
    readonly List<NetworkIdentity> dirtyScratch = new();
    readonly NetworkWriter payload = new(1024);
    uint nextNetId = 1;
    bool changingScene;
    string? pendingScene;

    /// <summary>Objects the server has spawned, by net id.</summary>
    public IReadOnlyDictionary<uint, NetworkIdentity> spawnedObjects => spawned;

    /// <summary>The scene clients are told to load ("" when the server's scene isn't a catalogued one).</summary>
    public string sceneName { get; private set; } = "";
    public bool isChangingScene => changingScene;

    internal NetworkIdentity? FindSpawned(uint netId) => spawned.GetValueOrDefault(netId);

    public NetworkIdentity? FindObject(uint netId) => spawned.TryGetValue(netId, out NetworkIdentity? id) && id ? id : null;

    // ---- spawning ----

    /// <summary>
    /// Networks an object: it gets a net id, its behaviours hear <see cref="NetworkBehaviour.OnStartServer"/>,
    /// and every ready client gets a copy with its initial state. With an owner, that connection's
    /// client gets authority over it.
    /// </summary>
    public bool Spawn(GameObject go, NetworkConnection? owner = null)
    {
        if (!active) { world.Log.Error($"Spawn of '{go?.name}' while the server is not running."); return false; }
        if (!go) { world.Log.Error("Spawn of a missing or destroyed object."); return false; }
        NetworkIdentity? id = go.GetComponent<NetworkIdentity>();
        if (id is null) { world.Log.Error($"Spawn of '{go.name}', which has no NetworkIdentity."); return false; }
        if (id.IsSpawnedOnServer) return true;
        if (!id.isSceneObject && string.IsNullOrEmpty(id.assetId))
        {
            world.Log.Error($"Spawn of '{go.name}', which has no template name: register its template with NetworkPrefabs.");
            return false;
        }
        id.netId = nextNetId++;
        id.isServer = true;
        id.server = this;
        spawned[id.netId] = id;
        if (owner is not null) SetOwner(id, owner);
        foreach (NetworkBehaviour b in id.Behaviours) id.Safe(b, static x => x.OnStartServer());
        // Whatever was set before now travels in the initial state.
        foreach (NetworkBehaviour b in id.Behaviours) b.ClearDirty();
        if (!id.IsSpawnedOnServer) return false; // OnStartServer destroyed it
        if (!id.serverOnly)
        {
            byte[] state = InitialState(id);
            foreach (NetworkConnection c in AllConnections())
                if (c.isReady) Show(c, id, state);
        }
        return true;
    }

    void SetOwner(NetworkIdentity id, NetworkConnection owner)
    {
        if (id.connectionToClient is { } old && old != owner) old.Owned.Remove(id);
        id.connectionToClient = owner;
        owner.Owned.Add(id);
    }

    byte[] InitialState(NetworkIdentity id)
    {
        payload.Reset();
        StateCodec.WriteInitial(id, payload);
        return payload.ToArray();
    }

    /// <summary>Sends one object to one ready connection; the host's client just starts using the server's object.</summary>
    void Show(NetworkConnection c, NetworkIdentity id, byte[] state)
    {
        bool owner = id.connectionToClient == c;
        bool localPlayer = c.identity == id;
        if (c.isLocal)
        {
            NetworkClient? client = localClient;
            if (client is null) return;
            id.isClient = true;
            id.client = client;
            client.AddHostObject(id);
            id.StartOnClient();
            id.UpdateAuthority(owner, localPlayer);
            if (localPlayer) client.SetLocalPlayer(id);
            return;
        }
        NetworkWriter w = writerPool;
        w.Reset();
        w.WritePackedUInt32(MessageIds.Spawn);
        w.WritePackedUInt32(id.netId);
        byte flags = (byte)((id.isSceneObject ? 1 : 0) | (owner ? 2 : 0) | (localPlayer ? 4 : 0)
            | (id.gameObject.Scene?.isPersistent == true ? 8 : 0));
        w.WriteByte(flags);
        if (id.isSceneObject) w.WritePackedUInt32(id.sceneId);
        else w.WriteString(id.assetId);
        Transform t = id.transform;
        w.WriteVector3(t.position);
        w.WriteQuaternion(t.rotation);
        w.WriteVector3(t.localScale);
        w.WriteRaw(state);
        if (w.Length > MaxMessageSize)
        {
            world.Log.Error($"'{id.name}' has {w.Length} bytes of state, over the message limit; it can't be sent.");
            return;
        }
        c.SendRaw(w.AsSpan(), NetworkChannel.Reliable);
    }

    /// <summary>Destroys a spawned object here and on every client.</summary>
    public void Destroy(GameObject go)
    {
        if (!go) return;
        NetworkIdentity? id = go.GetComponent<NetworkIdentity>();
        if (id is not null && id.IsSpawnedOnServer) Forget(id, destroyed: true);
        EngineObject.Destroy(go);
    }

    /// <summary>Stops networking an object: clients lose their copy (a scene object is hidden), the server keeps it.</summary>
    public void UnSpawn(GameObject go)
    {
        if (!go) return;
        NetworkIdentity? id = go.GetComponent<NetworkIdentity>();
        if (id is null || !id.IsSpawnedOnServer) return;
        Forget(id, destroyed: false);
    }

    void Forget(NetworkIdentity id, bool destroyed)
    {
        uint netId = id.netId;
        foreach (NetworkBehaviour b in id.Behaviours) id.Safe(b, static x => x.OnNetworkDestroy());
        spawned.Remove(netId);
        dirtyObjects.Remove(id);
        if (id.connectionToClient is { } owner)
        {
            owner.Owned.Remove(id);
            if (owner.identity == id) owner.identity = null;
        }
        if (!id.serverOnly)
        {
            NetworkWriter w = writerPool;
            w.Reset();
            w.WritePackedUInt32(!destroyed && id.isSceneObject ? MessageIds.UnSpawn : MessageIds.Destroy);
            w.WritePackedUInt32(netId);
            SendToReadyRemotes(w.AsSpan(), NetworkChannel.Reliable);
        }
        if (id.isClient) localClient?.RemoveHostObject(netId);
        id.startedOnClient = false;
        id.ClearServerState();
        id.isClient = false;
        id.client = null;
        id.UpdateAuthority(false, false);
    }

    /// <summary>An object the engine destroyed (a timed destroy, a scene unload) leaves every client too.</summary>
    internal void IdentityDestroyed(NetworkIdentity id)
    {
        if (!spawned.TryGetValue(id.netId, out NetworkIdentity? known) || known != id) return;
        if (changingScene && !(id.gameObject.Scene?.isPersistent ?? false))
        {
            // The clients unload the old scene themselves.
            if (id.isClient) localClient?.RemoveHostObject(id.netId);
            spawned.Remove(id.netId);
            dirtyObjects.Remove(id);
            if (id.connectionToClient is { } owner)
            {
                owner.Owned.Remove(id);
                if (owner.identity == id) owner.identity = null;
            }
            return;
        }
        Forget(id, destroyed: true);
    }

    // ---- synchronised fields ----

    internal void MarkDirty(NetworkIdentity id)
    {
        if (id.IsSpawnedOnServer) dirtyObjects.Add(id);
    }

    /// <summary>Sends the updates that are due, then pushes the transport.</summary>
    internal void SendUpdates()
    {
        if (!active) return;
        if (dirtyObjects.Count > 0)
        {
            float now = world.Time.unscaledTime;
            dirtyScratch.Clear();
            dirtyScratch.AddRange(dirtyObjects);
            foreach (NetworkIdentity id in dirtyScratch)
            {
                if (!id || !id.IsSpawnedOnServer) { dirtyObjects.Remove(id); continue; }
                NetworkWriter w = writerPool;
                w.Reset();
                w.WritePackedUInt32(MessageIds.SyncUpdate);
                w.WritePackedUInt32(id.netId);
                bool any = StateCodec.WriteUpdate(id, w, now, out bool stillDirty);
                if (!stillDirty) dirtyObjects.Remove(id);
                if (any && !id.serverOnly) SendToReadyRemotes(w.AsSpan(), NetworkChannel.Reliable);
            }
        }
        transport?.Flush();
    }

    // ---- readiness and players ----

    /// <summary>Marks a client ready and sends it every spawned object.</summary>
    public void SetClientReady(NetworkConnection c)
    {
        if (!c.isConnected) return;
        c.isReady = true;
        if (changingScene) return;
        foreach (NetworkIdentity id in spawned.Values.OrderBy(x => x.netId).ToArray())
            if (id && !id.serverOnly) Show(c, id, c.isLocal ? [] : InitialState(id));
        Guard("a ready handler", () => ClientReady?.Invoke(c));
    }

    /// <summary>Stops sending objects to a client until it reports ready again.</summary>
    public void SetClientNotReady(NetworkConnection c)
    {
        if (!c.isReady) return;
        c.isReady = false;
        SendSystem(c, MessageIds.NotReady, null);
    }

    /// <summary>Makes <paramref name="player"/> the connection's player object, spawning it when needed.</summary>
    public bool AddPlayerForConnection(NetworkConnection c, GameObject player)
    {
        NetworkIdentity? id = player ? player.GetComponent<NetworkIdentity>() : null;
        if (id is null) { world.Log.Error($"AddPlayer: '{player?.name}' has no NetworkIdentity."); return false; }
        if (c.identity is not null) { world.Log.Error($"AddPlayer: {c} already has a player; use ReplacePlayerForConnection."); return false; }
        c.identity = id;
        SetOwner(id, c);
        if (!id.IsSpawnedOnServer && !Spawn(player, c))
        {
            c.identity = null;
            c.Owned.Remove(id);
            id.connectionToClient = null;
            return false;
        }
        AnnounceOwner(c, id);
        return true;
    }

    /// <summary>Gives the connection a new player object; the old one stays, and keeps its authority only when asked.</summary>
    public bool ReplacePlayerForConnection(NetworkConnection c, GameObject player, bool keepAuthority = false)
    {
        NetworkIdentity? id = player ? player.GetComponent<NetworkIdentity>() : null;
        if (id is null) { world.Log.Error($"ReplacePlayer: '{player?.name}' has no NetworkIdentity."); return false; }
        NetworkIdentity? old = c.identity;
        if (old == id) return true;
        c.identity = id;
        SetOwner(id, c);
        if (old is not null && old)
        {
            if (!keepAuthority)
            {
                old.connectionToClient = null;
                c.Owned.Remove(old);
            }
            if (old.IsSpawnedOnServer) AnnounceOwner(c, old);
        }
        if (!id.IsSpawnedOnServer) return Spawn(player, c);
        AnnounceOwner(c, id);
        return true;
    }

    void AnnounceOwner(NetworkConnection c, NetworkIdentity id)
    {
        bool owner = id.connectionToClient == c;
        bool localPlayer = c.identity == id;
        if (!c.isReady) return;
        if (c.isLocal)
        {
            id.UpdateAuthority(owner, localPlayer);
            if (localPlayer) localClient?.SetLocalPlayer(id);
            return;
        }
        SendSystem(c, MessageIds.Owner, w =>
        {
            w.WritePackedUInt32(id.netId);
            w.WriteByte((byte)((owner ? 2 : 0) | (localPlayer ? 4 : 0)));
        });
    }

    // ---- scenes ----

    /// <summary>
    /// Moves the match to another scene: every client is set not ready, the server loads the scene,
    /// then tells the clients, which load it and report ready, and get the scene's objects and the
    /// persistent ones.
    /// </summary>
    public void ChangeScene(string name)
    {
        if (!active) { world.Log.Error($"ChangeScene '{name}' while the server is not running."); return; }
        if (SceneCatalog.Find(name) is null) { world.Log.Error($"Scene '{name}' couldn't be loaded because it is not in the scene catalog."); return; }
        foreach (NetworkConnection c in AllConnections()) SetClientNotReady(c);
        changingScene = true;
        pendingScene = name;
        world.Scenes.LoadSceneAsync(name);
    }

    void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (!active) return;
        bool ours = changingScene && scene.name == pendingScene;
        if (ours)
        {
            changingScene = false;
            pendingScene = null;
            sceneName = scene.name;
        }
        SpawnSceneObjects(scene);
        if (!ours) return;
        foreach (NetworkConnection c in AllConnections())
        {
            c.isReady = false;
            c.sceneSent = sceneName;
            SendSystem(c, MessageIds.Scene, w => w.WriteString(sceneName));
        }
        RestartProgress();
        Guard("a scene-changed handler", () => SceneChanged?.Invoke(scene.name));
    }

    void SpawnSceneObjects(Scene scene)
    {
        foreach (NetworkIdentity id in SceneIds.Assign(scene, world.Log))
            if (!id.IsSpawnedOnServer) Spawn(id.gameObject);
    }
}
