namespace Lastdrop.Networking;

/// <summary>
/// The component that runs a world's network session: hosting (server plus the host's own
/// client), a server alone, or a client, with the templates every peer registers, the player
/// template made for each connection, and scene changes driven by the server. Games derive from
/// it (or from <see cref="NetworkLobbyManager"/>) and override the callbacks; each default does
/// the plain thing. The transport is the world's <see cref="ITransportProvider"/>, UDP otherwise.
/// </summary>
public class NetworkManager : Behaviour
{
    public string networkAddress = "localhost";
    public int networkPort = 7777;
    public int maxConnections = 16;
    /// <summary>Made for each connection that asks for a player, when set.</summary>
    public GameObject? playerPrefab;
    /// <summary>Templates the server may spawn; registered on every peer when it starts.</summary>
    public List<GameObject> spawnPrefabs = new();
    /// <summary>A client asks for its player once the server's scene is loaded and it has none.</summary>
    public bool autoCreatePlayer = true;
    /// <summary>Loaded when the session stops, when set.</summary>
    public string offlineScene = "";
    /// <summary>The server changes to it when it starts, when set.</summary>
    public string onlineScene = "";
    /// <summary>Seconds a connection has, after connecting and after each scene change, to make progress (<see cref="OnServerCheckProgress"/>) before it is closed; 0 never closes one.</summary>
    public float progressTimeout = 30f;
    /// <summary>Connections one address may open within <see cref="reconnectWindow"/> seconds; 0 for no limit.</summary>
    public int reconnectLimit = 20;
    public float reconnectWindow = 60f;
    /// <summary>Connections from one address that may be joining at once; 0 for no limit.</summary>
    public int pendingPerAddress = 4;

    /// <summary>The manager of the current world.</summary>
    public static NetworkManager? singleton => World.CurrentOrNull?.GetService<NetworkManager>();

    public NetworkServer? server { get; private set; }
    public NetworkClient? client { get; private set; }
    public bool isNetworkActive => server is { active: true } || client is { active: true };
    public bool isHost => server is { active: true } && client is { isLocalClient: true };
    /// <summary>The scene the server runs (what clients are told to load).</summary>
    public string networkSceneName => server?.sceneName ?? "";
    /// <summary>What this peer's transports moved since they started: the server's and the client's together.</summary>
    public TransportTraffic Traffic => (server?.Traffic ?? default) + (client?.Traffic ?? default);
    /// <summary>A socket (or test transport) runs: not in a single-player match, whose host talks only to itself.</summary>
    public bool transportActive => server is { active: true, transportActive: true } || client is { transportActive: true };

    protected override void Awake() => world.SetService(this);

    protected override void OnDestroy()
    {
        if (isNetworkActive) StopHost();
        if (world.GetService<NetworkManager>() == this) world.SetService<NetworkManager>(null);
    }

    ITransport CreateTransport() => (world.GetService<ITransportProvider>() ?? UdpTransportProvider.Default).Create(world);

    /// <summary>Every template this manager's peers spawn over the network.</summary>
    protected virtual IEnumerable<GameObject?> NetworkTemplates() => spawnPrefabs.Append(playerPrefab);

    void RegisterPrefabs()
    {
        NetworkPrefabs prefabs = NetworkPrefabs.For(world);
        foreach (GameObject? t in NetworkTemplates())
            if (t && t!.IsTemplate && t.GetComponent<NetworkIdentity>() is not null) prefabs.Register(t);
    }

    // ---- starting and stopping ----

    /// <summary>Starts a server alone; false when it couldn't listen.</summary>
    public virtual bool StartServer() => StartServerInner(withTransport: true);

    bool StartServerInner(bool withTransport)
    {
        if (server is { active: true }) { world.Log.Warning("The server is already running."); return false; }
        // An override of Awake that skipped the base still leaves the manager findable.
        world.SetService<NetworkManager>(this);
        RegisterPrefabs();
        var s = new NetworkServer(world, withTransport ? CreateTransport() : null);
        s.Connected += c => OnServerConnect(c);
        s.Disconnected += c => OnServerDisconnect(c);
        s.ClientReady += c => OnServerReady(c);
        s.AddPlayerRequested += (c, r) => OnServerAddPlayer(c, r);
        s.SceneChanged += n => OnServerSceneChanged(n);
        s.ConnectionApproval = OnServerApproveConnection;
        s.ProgressCheck = OnServerCheckProgress;
        s.ProgressTimeout = progressTimeout;
        s.ReconnectLimit = reconnectLimit;
        s.ReconnectWindow = reconnectWindow;
        s.PendingPerAddress = pendingPerAddress;
        try
        {
            s.Start(networkPort, maxConnections);
        }
        catch (Exception e)
        {
            world.Log.Error($"Could not start the server on port {networkPort}: {e.Message}");
            return false;
        }
        server = s;
        OnStartServer();
        if (onlineScene.Length > 0 && world.Scenes.activeScene.name != onlineScene) ServerChangeScene(onlineScene);
        return true;
    }

    /// <summary>Connects to <see cref="networkAddress"/>:<see cref="networkPort"/>.</summary>
    public virtual NetworkClient? StartClient() => StartClient("");

    /// <summary>Connects carrying <paramref name="connectToken"/> (a join ticket) for the server's approval.</summary>
    public NetworkClient? StartClient(string connectToken)
    {
        if (client is { active: true }) { world.Log.Warning("The client is already running."); return null; }
        world.SetService<NetworkManager>(this);
        RegisterPrefabs();
        NetworkClient c = NewClient(CreateTransport());
        try
        {
            c.Connect(networkAddress, networkPort, connectToken);
        }
        catch (Exception e)
        {
            world.Log.Error($"Could not connect to {networkAddress}:{networkPort}: {e.Message}");
            client = null;
            return null;
        }
        OnStartClient(c);
        return c;
    }

    /// <summary>Starts the server and the host's own client in this world.</summary>
    public virtual NetworkClient? StartHost() => StartHost(listen: true);

    /// <summary>With <paramref name="listen"/> false nobody else can join (a single-player match).</summary>
    public NetworkClient? StartHost(bool listen)
    {
        if (!StartServerInner(listen)) return null;
        NetworkClient c = NewClient(null);
        c.ConnectLocal(server!);
        OnStartHost();
        OnStartClient(c);
        return c;
    }

    NetworkClient NewClient(ITransport? transport)
    {
        var c = new NetworkClient(world, transport);
        c.Connected += conn => OnClientConnect(conn);
        c.Disconnected += reason => ClientGone(reason);
        c.SceneReady += n => OnClientSceneChanged(n);
        client = c;
        return c;
    }

    void ClientGone(string reason)
    {
        OnClientDisconnect(reason);
        OnStopClient();
        bool hostStillRuns = server is { active: true };
        client = null;
        if (!hostStillRuns && offlineScene.Length > 0 && world.Scenes.activeScene.name != offlineScene) world.Scenes.LoadScene(offlineScene);
    }

    public void StopHost()
    {
        bool wasHost = isHost;
        StopClient();
        StopServer();
        if (wasHost) OnStopHost();
    }

    public void StopServer()
    {
        if (server is not { active: true }) return;
        OnStopServer();
        server.Stop();
        server = null;
        if (offlineScene.Length > 0 && world.Scenes.activeScene.name != offlineScene) world.Scenes.LoadScene(offlineScene);
    }

    public void StopClient() => client?.Disconnect();

    /// <summary>Moves the server and every client to another scene.</summary>
    public virtual void ServerChangeScene(string sceneName)
    {
        if (server is not { active: true }) { world.Log.Error($"ServerChangeScene '{sceneName}' without a running server."); return; }
        server.ChangeScene(sceneName);
    }

    // ---- server callbacks ----

    public virtual void OnStartServer() { }

    /// <summary>Server: whether a connection has made the progress expected of it in the current scene (by default: it loaded the scene).</summary>
    public virtual bool OnServerCheckProgress(NetworkConnection conn) => conn.isReady;
    public virtual void OnStopServer() { }
    public virtual void OnStartHost() { }
    public virtual void OnStopHost() { }
    /// <summary>
    /// A peer asks to connect with <paramref name="token"/>; false refuses it, and a non-empty
    /// <paramref name="refusal"/> is what the peer is told. Everyone, by default.
    /// </summary>
    public virtual bool OnServerApproveConnection(string address, string token, out string refusal)
    {
        refusal = "";
        return true;
    }

    public virtual void OnServerConnect(NetworkConnection conn) { }
    /// <summary>The connection is gone; its objects are being destroyed on every peer.</summary>
    public virtual void OnServerDisconnect(NetworkConnection conn) { }
    /// <summary>The client loaded the scene and got every object.</summary>
    public virtual void OnServerReady(NetworkConnection conn) { }

    /// <summary>A client asked for its player: makes <see cref="playerPrefab"/> at the origin, by default.</summary>
    public virtual void OnServerAddPlayer(NetworkConnection conn, NetworkReader extra)
    {
        if (playerPrefab is null) return;
        GameObject player = Instantiate(playerPrefab, Vector3.Zero, Quaternion.Identity);
        server!.AddPlayerForConnection(conn, player);
    }

    public virtual void OnServerSceneChanged(string sceneName) { }

    // ---- client callbacks ----

    public virtual void OnStartClient(NetworkClient client) { }
    public virtual void OnStopClient() { }
    public virtual void OnClientConnect(NetworkConnection conn) { }
    public virtual void OnClientDisconnect(string reason) { }

    /// <summary>The server's scene is loaded here and ready was reported; asks for a player when there is none yet.</summary>
    public virtual void OnClientSceneChanged(string sceneName)
    {
        if (autoCreatePlayer && client is { localPlayer: null }) client.AddPlayer();
    }
}
