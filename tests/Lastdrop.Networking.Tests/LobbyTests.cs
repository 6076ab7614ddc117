/*
 * Tests the lobby from joining to play: rows and slots, ready flags, the move to the play scene,
 * late joiners and a full lobby. Each test builds a Lobby with a host and some clients, each in
 * its own world, then runs the harness until the expected state appears. Calls that act for one
 * peer go through NetworkHarness.In with that peer's world. Server state is read from HostManager
 * and client state from each client's own manager.
 */
namespace Lastdrop.Networking.Tests;

public class LobbyTests
{
    /// <summary>
    /// The constructor doesn't wait for clients to finish joining, so tests first run until
    /// EveryoneHasAPlayer.
    /// </summary>
    sealed class Lobby : IDisposable
    {
        public readonly NetworkHarness H = new();
        public readonly World Host;
        public readonly TestLobbyManager HostManager;
        public readonly List<(World world, TestLobbyManager manager)> Clients = new();

        public Lobby(int clients)
        {
            // The scenes must be in the catalog before the lobby scene is loaded by name, and the
            // host must be running before the first client joins.
            ArenaScene.Register();
            Host = H.CreateWorld("host");
            NetworkHarness.In(Host, () => Host.Scenes.LoadSceneImmediate(ArenaScene.First));
            HostManager = TestLobbyManager.Create(Host);
            H.Step();
            NetworkHarness.In(Host, () => Assert.NotNull(HostManager.StartHost()));
            for (int i = 0; i < clients; i++) Join();
        }

        /// <summary>
        /// Returns once the client has started, not once it has connected; the caller has to run
        /// the harness before using its player.
        /// </summary>
        public (World world, TestLobbyManager manager) Join()
        {
            World w = H.CreateWorld("client" + Clients.Count);
            TestLobbyManager m = TestLobbyManager.Create(w);
            H.Step();
            NetworkHarness.In(w, () => Assert.NotNull(m.StartClient()));
            Clients.Add((w, m));
            return (w, m);
        }

        public NetworkServer Server => HostManager.server!;

        /// <summary>
        /// Server.Connections counts remote clients only, so the host's local connection is
        /// appended for the ready check. Clients are asked too, since a player exists on the server
        /// before its copy reaches the owner.
        /// </summary>
        public bool EveryoneHasAPlayer() => Server.Connections.Count == Clients.Count
            && Server.Connections.Values.Append(Server.localConnection!).All(c => c.isReady && c.identity is not null)
            && Clients.All(c => c.manager.client?.localPlayer is not null);

        public static TestLobbyPlayer Row(TestLobbyManager m) => m.client!.localPlayer!.GetComponent<TestLobbyPlayer>()!;

        public void Dispose() => H.Dispose();
    }

    [Fact]
    public void Each_connection_gets_a_lobby_row_in_its_own_slot_and_ready_flags_reach_every_peer()
    {
        using var l = new Lobby(clients: 2);
        Assert.True(l.H.RunUntil(l.EveryoneHasAPlayer));
        Assert.Equal([0, 1, 2], l.HostManager.lobbySlots.Select(s => (int)s!.slot));
        TestLobbyPlayer clientRow = Lobby.Row(l.Clients[1].manager);
        Assert.True(clientRow.isLocalPlayer);
        NetworkHarness.In(l.Clients[1].world, () => { clientRow.SendReadyToBeginMessage(); });
        // Looked up by net id, because a client's place in Clients need not match its slot.
        NetworkLobbyPlayer serverRow = l.HostManager.lobbySlots.Single(s => s!.netId == clientRow.netId)!;
        Assert.True(l.H.RunUntil(() => serverRow.readyToBegin));
        TestLobbyPlayer seenByOther = l.Clients[0].manager.client!.FindObject(clientRow.netId)!.GetComponent<TestLobbyPlayer>()!;
        // The sender waits for its own flag as well, because it comes back from the server.
        Assert.True(l.H.RunUntil(() => seenByOther.readyToBegin && clientRow.readyToBegin));
        // Exactly one entry: the hook ran once for the change and not for the initial false.
        Assert.Equal([true], seenByOther.readyChanges);
        Assert.Equal([true], ((TestLobbyPlayer)serverRow).readyChanges);
        // One of three is ready, so the all-ready hook must not have run.
        Assert.Equal(0, l.HostManager.allReady);
    }

    [Fact]
    public void When_all_are_ready_the_server_moves_to_play_and_hands_each_lobby_row_over_to_a_game_player()
    {
        using var l = new Lobby(clients: 2);
        Assert.True(l.H.RunUntil(l.EveryoneHasAPlayer));
        int fired = 0;
        l.HostManager.allPlayersReady += () => fired++;
        var names = new[] { "host", "ana", "bo" };
        NetworkHarness.In(l.Host, () => { Lobby.Row(l.HostManager).NetworkplayerName = names[0]; Lobby.Row(l.HostManager).SendReadyToBeginMessage(); });
        for (int i = 0; i < 2; i++)
        {
            var (w, m) = l.Clients[i];
            // The name is the server's to set; the client asks with its ready flag only.
            NetworkHarness.In(l.Host, () => l.HostManager.lobbySlots[i + 1]!.GetComponent<TestLobbyPlayer>()!.NetworkplayerName = names[i + 1]);
            NetworkHarness.In(w, () => Lobby.Row(m).SendReadyToBeginMessage());
        }
        // The scene changes before the players are swapped, so the wait also asks for a Fighter on
        // each connection.
        Assert.True(l.H.RunUntil(() => l.Host.Scenes.activeScene.name == ArenaScene.Second
            && l.Server.Connections.Values.Append(l.Server.localConnection!).All(c => c.isReady && c.identity?.GetComponent<Fighter>() is not null)));
        Assert.Equal(1, fired);
        Assert.Equal(1, l.HostManager.allReady);
        // Compared sorted, as the order in which players are handed over isn't part of the rule.
        Assert.Equal(names.Order(), l.HostManager.handedOver.Order());
        foreach (var (w, m) in l.Clients)
        {
            Assert.True(l.H.RunUntil(() => m.client!.localPlayer?.GetComponent<Fighter>() is not null));
            Fighter mine = m.client!.localPlayer!.GetComponent<Fighter>()!;
            Assert.True(mine.isLocalPlayer && mine.hasAuthority);
            // Checks only that the name is one of the three, because client i may sit in a slot
            // other than i + 1.
            Assert.Contains(mine.UserName, names);
            Assert.Equal(ArenaScene.Second, w.Scenes.activeScene.name);
            // The lobby rows live on, one per connection.
            Assert.Equal(3, NetworkHarness.In(w, () => EngineObject.FindObjectsOfType<TestLobbyPlayer>()).Length);
        }
        Assert.Equal(3, l.HostManager.lobbySlots.Count(s => s is not null));
    }

    [Fact]
    public void Not_everyone_ready_starts_nothing_and_a_player_joining_during_play_gets_the_game_player_directly()
    {
        using var l = new Lobby(clients: 1);
        Assert.True(l.H.RunUntil(l.EveryoneHasAPlayer));
        NetworkHarness.In(l.Host, () => Lobby.Row(l.HostManager).SendReadyToBeginMessage());
        // The host alone is ready. Ten steps give a mistaken start time to show before the
        // asserts.
        l.H.Step(10);
        Assert.Equal(0, l.HostManager.allReady);
        Assert.Equal(ArenaScene.First, l.Host.Scenes.activeScene.name);

        NetworkHarness.In(l.Clients[0].world, () => Lobby.Row(l.Clients[0].manager).SendReadyToBeginMessage());
        Assert.True(l.H.RunUntil(() => l.Host.Scenes.activeScene.name == ArenaScene.Second));
        var (late, lateManager) = l.Join();
        Assert.True(l.H.RunUntil(l.EveryoneHasAPlayer));
        Assert.NotNull(lateManager.client!.localPlayer!.GetComponent<Fighter>());
        Assert.Equal(ArenaScene.Second, late.Scenes.activeScene.name);
        // Only the host and the first client have rows; the late player went straight to a
        // Fighter.
        Assert.Equal(2, l.HostManager.lobbySlots.Count(s => s is not null));
        // The newest connection has the highest id, so Max picks the late client.
        Assert.DoesNotContain(l.HostManager.lobbySlots, s => s?.connectionToClient?.connectionId == l.Server.Connections.Keys.Max());
    }

    [Fact]
    public void A_full_lobby_gives_no_row_and_a_leaving_player_frees_its_slot()
    {
        using var l = new Lobby(clients: 2);
        // Host and two clients fill all three places, so the next to join finds none.
        l.HostManager.maxPlayers = 3;
        Assert.True(l.H.RunUntil(l.EveryoneHasAPlayer));
        var (_, extra) = l.Join();
        // Runs for a fixed time, since the test expects nothing to happen and has no condition to
        // wait for. EveryoneHasAPlayer would stay false here.
        l.H.Advance(0.5f);
        Assert.Null(extra.client!.localPlayer);
        Assert.Contains(l.H.Problems(l.Host), p => p.Contains("lobby is full"));

        NetworkHarness.In(l.Clients[0].world, () => l.Clients[0].manager.StopClient());
        // Three rows drop to two.
        Assert.True(l.H.RunUntil(() => l.HostManager.lobbySlots.Count(s => s is not null) == 2));
    }
}
