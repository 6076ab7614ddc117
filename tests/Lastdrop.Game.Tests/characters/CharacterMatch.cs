namespace Lastdrop.Game.Tests.Characters;

/// <summary>
/// A host and clients, each its own world with the game's managers, a floor, spawn markers and
/// the character templates, stepped by the network harness (in memory or over UDP on
/// 127.0.0.1). The battle has started, so damage counts. The host spawns the characters.
/// With <c>gameNetwork</c> each peer's session runs through the game's own network manager
/// (what the spawning helpers of the registry need); it asks for no players, so the characters
/// are still the host's to make.
/// </summary>
sealed class CharacterMatch : IDisposable
{
    public const float Frame = 0.02f;
    public static readonly Vector3[] SpawnPoints = [new(10, 0, 0), new(0, 0, 10)];

    public sealed class Peer
    {
        public required World World { get; init; }
        public required GameSetup Setup { get; init; }
        public GameManager Game => Setup.Game!;
        public NetworkClient Client => World.GetService<NetworkClient>()!;

        public T Run<T>(Func<T> action) => NetworkHarness.In(World, action);

        public void Run(Action action) => NetworkHarness.In(World, action);

        /// <summary>This peer's copy of a networked object, a character or an item (null when it has none).</summary>
        public T? Copy<T>(NetworkBehaviour onHost) where T : class
        {
            uint id = onHost.netId;
            return Run(() => Client.FindObject(id)?.GetComponent<T>());
        }

        // The freeze removes a corpse's ragdoll component after a while; its settling stays (switched off).
        public int Corpses() => Run(() => EngineObject.FindObjectsOfType<CorpseSettle>(includeInactive: true).Length);
    }

    public readonly NetworkHarness H;
    public readonly Peer Host;
    public readonly List<Peer> Clients = new();
    public readonly NetworkServer Server;

    readonly bool managed;
    readonly int port;
    readonly Action? content;
    readonly Action? beforeTemplates;
    readonly bool saves;

    /// <param name="content">Builds more of each peer's world (templates, tables), before its first frame.</param>
    /// <param name="beforeTemplates">Runs before the character templates are built (the item table a template's items come from).</param>
    /// <param name="saves">The player manager loads and autosaves the local character (a blank save resets its items to the starter ones).</param>
    public CharacterMatch(int clients = 1, bool udp = false, bool gameNetwork = false, Action? content = null, Action? beforeTemplates = null, bool saves = false)
    {
        this.saves = saves;
        H = new NetworkHarness(Frame, udp);
        // Over sockets the game's manager listens on a free port, so tests running at once don't clash.
        port = udp && gameNetwork ? FreePort.Udp() : 7777;
        managed = gameNetwork;
        this.content = content;
        this.beforeTemplates = beforeTemplates;
        Host = Make("host");
        Server = NetworkHarness.In(Host.World, () =>
        {
            if (!managed) return H.StartHost(Host.World, udp ? 0 : 7777);
            GameNetwork net = Host.Setup.Network!;
            // One frame first, as on a client (see AddClient): both compare item tables at the join.
            Host.World.Step(0f);
            Assert.NotNull(net.StartHost());
            return net.server!;
        });
        for (int i = 0; i < clients; i++) AddClient();
        Assert.True(H.RunUntil(AllReady, udp ? 10f : 2f), "clients did not become ready: " + string.Join(" / ", All.SelectMany(p => H.Problems(p.World))));
    }

    Peer Make(string name, ITransportProvider? transports = null)
    {
        World w = H.CreateWorld(name, transports);
        GameSetup setup = NetworkHarness.In(w, () =>
        {
            var floor = new GameObject("Floor");
            floor.transform.position = new Vector3(0, -0.5f, 0);
            floor.AddComponent<BoxCollider>().size = new Vector3(200, 1, 200);
            for (int i = 0; i < SpawnPoints.Length; i++) GameSetup.Marker(SpawnPoints[i], "Spawn" + i);
            GameSetup s = GameSetup.Build(managed ? GameSetup.Without.Hud : GameSetup.Without.Network | GameSetup.Without.Hud);
            if (s.Network is { } net)
            {
                // Not the lobby: the session is a match in progress from the start.
                net.lobbyScene = "no-lobby";
                net.offlineScene = "";
                net.autoCreatePlayer = false;
                net.networkAddress = "127.0.0.1";
                net.networkPort = port;
            }
            s.Game!.IsBattleStart = true;
            if (!saves) s.Players!.SavePlayer = false;
            beforeTemplates?.Invoke();
            s.Characters!.CharacterPresets = CharacterTemplates.Build();
            content?.Invoke();
            return s;
        });
        return new Peer { World = w, Setup = setup };
    }

    /// <param name="transports">This client's transport instead of the harness's (a wrapper that delays or bunches its messages).</param>
    public Peer AddClient(ITransportProvider? transports = null)
    {
        Peer p = Make("client" + Clients.Count, transports);
        NetworkHarness.In(p.World, () =>
        {
            if (!managed) H.StartClient(p.World);
            else
            {
                // One frame first, as a game has run many before it joins: the item database sets up
                // its in-hand kinds at start, and the join request carries the table's stamp.
                p.World.Step(0f);
                Assert.NotNull(p.Setup.Network!.StartClient());
            }
        });
        Clients.Add(p);
        return p;
    }

    public bool AllReady() => Server.Connections.Count == Clients.Count && Server.Connections.Values.All(c => c.isReady);

    /// <summary>The server-side connection of client <paramref name="i"/>.</summary>
    public NetworkConnection Conn(int i) => Server.Connections.Values.OrderBy(c => c.connectionId).ElementAt(i);

    /// <summary>
    /// The host builds a character from <paramref name="template"/> at <paramref name="at"/>:
    /// a player's (the player object of <paramref name="owner"/>, whose peer learns its id) or,
    /// with no owner, one nobody owns.
    /// </summary>
    public T Spawn<T>(string template, Vector3 at, int netID = -1, NetworkConnection? owner = null, string name = "") where T : CharacterSystem
        => Host.Run(() =>
        {
            GameObject go = EngineObject.Instantiate(Host.World.FindTemplate(template)!, at, Quaternion.Identity);
            T c = go.GetComponent<T>()!;
            c.NetID = netID;
            c.UserName = name;
            c.UserID = "uid-" + name;
            c.CharacterKey = "key-" + name;
            if (owner is null) Assert.True(Server.Spawn(go));
            else Assert.True(Server.AddPlayerForConnection(owner, go));
            return c;
        });

    /// <summary>A player's character for the host itself (its own connection) or for client <paramref name="client"/>.</summary>
    public PlayerCharacter SpawnPlayer(int netID, int client = -1, Vector3? at = null, string template = "CharacterScout")
    {
        NetworkConnection conn = client < 0 ? Server.localConnection! : Conn(client);
        Peer peer = client < 0 ? Host : Clients[client];
        peer.Run(() => peer.Game.PlayerNetID = netID);
        PlayerCharacter c = Spawn<PlayerCharacter>(template, at ?? new Vector3(netID * 3, 0, 0), netID, conn, "P" + netID);
        Assert.True(H.RunUntil(() => Clients.All(p => p.Copy<PlayerCharacter>(c) is not null)), "the character did not reach every client");
        return c;
    }

    public IEnumerable<Peer> All => Clients.Prepend(Host);

    public void Dispose() => H.Dispose();
}
