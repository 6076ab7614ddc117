/*
 * Sets up a running match for tests: a host world, client worlds and the harness that steps them
 * all. The constructor registers scenes and templates, starts the host, adds the clients and runs
 * until all are ready, so a test can act at once. Spawn creates an object on the server, and Copy
 * finds a client's version of it by net id. Disposing the match disposes the harness.
 */
namespace Lastdrop.Networking.Tests;

/// <summary>
/// A host and some clients over the harness, every world with the test templates registered,
/// every client connected and ready before the test starts.
/// </summary>
public sealed class Match : IDisposable
{
    /// <param name="hostTransports">The host's own transport provider instead of the harness's.</param>
    public Match(int clients = 2, bool udp = false, float frameTime = 0.02f, string? scene = null, ITransportProvider? hostTransports = null)
    {
        ArenaScene.Register();
        H = new NetworkHarness(frameTime, udp);
        Host = H.CreateWorld("host", hostTransports);
        // Done before the host starts, and likewise before each client starts, so a world knows
        // its templates before any spawn can arrive.
        Register(Host);
        if (scene is not null) NetworkHarness.In(Host, () => Host.Scenes.LoadSceneImmediate(scene));
        Server = H.StartHost(Host, udp ? 0 : 7777);
        for (int i = 0; i < clients; i++) AddClient();
        // Real sockets get ten seconds, the in-memory network two.
        Assert.True(H.RunUntil(AllReady, udp ? 10f : 2f), "clients did not become ready");
    }

    public NetworkHarness H { get; }
    public World Host { get; }
    public NetworkServer Server { get; }
    /// <summary>
    /// Runs parallel to Peers: index i in both is the same client. Add through AddClient to keep
    /// them in step.
    /// </summary>
    public List<World> Clients { get; } = new();
    public List<NetworkClient> Peers { get; } = new();

    public NetworkClient HostClient => Host.GetService<NetworkClient>()!;

    /// <summary>
    /// Counts remote clients only; the host's own client isn't among them.
    /// </summary>
    public bool AllReady() => Server.Connections.Count == Clients.Count && Server.Connections.Values.All(c => c.isReady);

    /// <summary>
    /// The client is started but not yet ready. A test that adds one later must run until AllReady
    /// again.
    /// </summary>
    public World AddClient()
    {
        World w = H.CreateWorld("client" + Clients.Count);
        Register(w);
        NetworkClient c = H.StartClient(w);
        Clients.Add(w);
        Peers.Add(c);
        return w;
    }

    /// <summary>
    /// Templates belong to one world, so the host and each client need their own registration under
    /// the same names.
    /// </summary>
    public static void Register(World w) => NetworkHarness.In(w, () =>
    {
        GameObject t = GameObject.CreateTemplate("Fighter");
        t.AddComponent<NetworkIdentity>();
        t.AddComponent<Fighter>();
        NetworkPrefabs.For(w).Register(t);
        GameObject f = GameObject.CreateTemplate("Forgetful");
        f.AddComponent<NetworkIdentity>();
        f.AddComponent<Forgetful>();
        NetworkPrefabs.For(w).Register(f);
    });

    /// <summary>The server-side connection of client <paramref name="i"/>.</summary>
    public NetworkConnection Conn(int i) => Server.Connections.Values.Where(c => !c.isLocal).OrderBy(c => c.connectionId).ElementAt(i);

    public Fighter Spawn(NetworkConnection? owner = null, Action<Fighter>? setup = null, string template = "Fighter")
        => NetworkHarness.In(Host, () =>
        {
            GameObject go = EngineObject.Instantiate(Host.FindTemplate(template)!, Vector3.Zero, Quaternion.Identity);
            Fighter f = go.GetComponent<Fighter>()!;
            // Setup runs after the object is made and before it is spawned, so the values it sets
            // are already there when the server first announces the object.
            setup?.Invoke(f);
            Assert.True(Server.Spawn(go, owner));
            return f;
        });

    /// <summary>Client <paramref name="i"/>'s copy of a server object, or null.</summary>
    public T? Copy<T>(int i, NetworkBehaviour serverSide) where T : class
        => Peers[i].FindObject(serverSide.netId)?.GetComponent<T>();

    /// <summary>
    /// Looks for a Fighter, so an object without one gives false however long the test waits. With
    /// no clients it is true at once.
    /// </summary>
    public bool OnAllClients(NetworkBehaviour serverSide) => Enumerable.Range(0, Peers.Count).All(i => Copy<Fighter>(i, serverSide) is not null);

    public void Dispose() => H.Dispose();
}
