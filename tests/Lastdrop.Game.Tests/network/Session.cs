namespace Lastdrop.Game.Tests.Network;

/// <summary>
/// A host and clients of the real game managers, each its own world, stepped in turn by the
/// network harness (in memory or over UDP on 127.0.0.1). The lobby is a small scene with the
/// main menu's panels; the play scene is empty but for spawn markers.
/// </summary>
public sealed class Session : IDisposable
{
    public const string Lobby = "test-session-lobby";
    public const string Play = "test-session-play";

    sealed class Scene(string name, Action build) : SceneBuilder
    {
        public override string Name => name;

        public override IEnumerable<float> Build(Lastdrop.Engine.Scene scene)
        {
            build();
            yield return 1f;
        }
    }

    static Session()
    {
        SceneCatalog.Register(new Scene(Lobby, () => MainMenuCanvas.Build()));
        SceneCatalog.Register(new Scene(Play, () =>
        {
            for (int i = 0; i < 3; i++) GameSetup.Marker(new Vector3(i * 5, 0, 10), "Spawn" + i);
        }));
    }

    public sealed class Peer
    {
        public required World World { get; init; }
        public required GameSetup Setup { get; init; }
        public readonly List<string> Lines = new();
        public GameNetwork Net => Setup.Network!;
        public GameManager Game => Setup.Game!;

        public int Count(string text) => Lines.Count(l => l.Contains(text, StringComparison.Ordinal));

        public T Run<T>(Func<T> action) => NetworkHarness.In(World, action);

        public void Run(Action action) => NetworkHarness.In(World, action);

        public PlayerLobby? MyRow => Net.client?.localPlayer?.GetComponent<PlayerLobby>();

        public CharacterSystem[] Characters() => Run(() => EngineObject.FindObjectsOfType<CharacterSystem>());

        public string Scene => World.Scenes.activeScene.name;
    }

    public readonly NetworkHarness H;
    public readonly List<Peer> Peers = new();
    public readonly int Port;
    static int nextPort = 47100;

    public Session(bool udp = false, float frameTime = 0.02f, int seed = 1)
    {
        H = new NetworkHarness(frameTime, udp, seed);
        Port = udp ? FreePort.Udp() : Interlocked.Increment(ref nextPort);
    }

    public Peer Host => Peers[0];

    /// <summary>A world with the manager object in the lobby scene, its character named <paramref name="user"/>.</summary>
    public Peer Add(string user, Action<GameNetwork>? configure = null)
    {
        World w = H.CreateWorld(user);
        var lines = new List<string>();
        w.Log.LineWritten += (_, line) => lines.Add(line);
        GameSetup setup = NetworkHarness.In(w, () =>
        {
            // A character in the store, so the menu opens on "Home" rather than the creation screen.
            Ui.CharacterScreenTests.Seed((user, 0));
            w.Scenes.LoadSceneImmediate(Lobby);
            GameSetup s = GameSetup.Build(GameSetup.Without.Hud);
            GameNetwork net = s.Network!;
            net.lobbyScene = Lobby;
            net.playScene = Play;
            net.minPlayers = 1;
            net.maxPlayers = 4;
            net.networkAddress = "127.0.0.1";
            net.networkPort = Port;
            SessionTemplates.Apply(net);
            // A short countdown, long enough for everyone's character to arrive first.
            net.NetworkGamePlay!.GetComponent<NetworkGameplayManager>()!.CountdownToPlane = BattleCountdown;
            s.Characters!.CharacterPresets = CharacterTemplates.Build();
            configure?.Invoke(net);
            return s;
        });
        var peer = new Peer { World = w, Setup = setup };
        peer.Lines.AddRange(lines);
        w.Log.LineWritten += (_, line) => peer.Lines.Add(line);
        Peers.Add(peer);
        // Start runs: the profile loads, the templates register.
        H.Step();
        peer.Run(() =>
        {
            peer.Game.UserName = user;
            peer.Game.CharacterKey = "key-" + user;
            peer.Game.UserID = "uid-" + user;
        });
        return peer;
    }

    public Peer HostLan(string user = "Host", Action<GameNetwork>? configure = null)
    {
        Peer p = Add(user, configure);
        p.Run(() => p.Net.HostGame(Play, online: false));
        Assert.True(p.Net.isHost, string.Join('\n', p.Lines));
        return p;
    }

    public Peer Join(string user, Action<GameNetwork>? configure = null)
    {
        Peer p = Add(user, configure);
        p.Run(() => p.Net.JoinGame());
        return p;
    }

    /// <summary>Every client has its lobby row and the host lists them all.</summary>
    public bool LobbyFull() => Peers.All(p => p.MyRow is not null)
        && Host.Net.lobbySlots.Count(s => s is not null) == Peers.Count;

    public bool Until(Func<bool> condition, float seconds = 10f) => H.RunUntil(condition, seconds);

    /// <summary>Seconds from the play scene to the battle (damage counts from then).</summary>
    public const float BattleCountdown = 3f;

    /// <summary>Runs until every peer's battle has begun.</summary>
    public bool UntilBattle() => Until(() => Peers.All(p => p.Run(() => p.Game.IsBattleStart)), BattleCountdown + 5f);

    /// <summary>Every peer in the play scene holds a character for every peer, each with its player's name and key.</summary>
    public bool EveryoneHasACharacter() => Peers.All(p => p.Scene == Play
        && Peers.All(q => p.Characters().Any(c => c.UserName == q.Game.UserName && c.CharacterKey == q.Game.CharacterKey)));

    public void Dispose() => H.Dispose();
}
