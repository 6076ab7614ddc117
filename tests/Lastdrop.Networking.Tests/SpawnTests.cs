/*
 * Exercises the life of networked objects shared between one host world and its client worlds:
 * spawning, late joining, scene objects, player ownership, disconnects, scene changes and custom
 * messages. Each test builds a Match, acts inside one world through NetworkHarness.In, then steps
 * the harness until the effect shows up on the clients. Match.Copy looks up a client's counterpart
 * of a server object by client index, so assertions compare two separate instances. The stepping
 * between an action and a client assertion matters, because the clients learn of the change
 * through messages.
 */
namespace Lastdrop.Networking.Tests;

public class SpawnTests
{
    /// <summary>
    /// The exact type test leaves out subclasses such as Fighter, and inactive objects are included
    /// so a hidden crate still counts. Sorting by X and then by name gives a crate the same index
    /// in each world, which is what lets the tests compare serverCrates[i] with clientCrates[i].
    /// </summary>
    static Health[] Crates(World w) => NetworkHarness.In(w, () => EngineObject.FindObjectsOfType<Health>(includeInactive: true))
        .Where(h => h.GetType() == typeof(Health)).OrderBy(h => h.transform.position.X).ThenBy(h => h.name).ToArray();

    [Fact]
    public void A_spawned_object_arrives_with_its_state_and_leaves_when_destroyed_either_way()
    {
        using var m = new Match(clients: 2);
        Fighter f = m.Spawn(setup: x => { x.HP = 33; x.Key = "abc"; x.transform.position = new Vector3(1, 2, 3); });
        Assert.True(m.H.RunUntil(() => m.OnAllClients(f)));
        Fighter copy = m.Copy<Fighter>(1, f)!;
        Assert.Equal((33, "abc"), (copy.HP, copy.Key));
        Assert.Equal(new Vector3(1, 2, 3), copy.transform.position);
        Assert.True(copy.isClient);
        Assert.False(copy.isServer);
        // The host runs a server and a client in one world, so its single instance has both roles,
        // unlike the copy above.
        Assert.True(f.isServer && f.isClient);

        NetworkHarness.In(m.Host, () => m.Server.Destroy(f.gameObject));
        // A destroyed engine object converts to false although the C# reference is still set. The
        // held reference covers client 1, and the lookup covers client 0.
        Assert.True(m.H.RunUntil(() => !copy && m.Copy<Fighter>(0, f) is null));

        // A timed destroy on the server (a corpse's lifetime) reaches the clients too.
        Fighter g = m.Spawn();
        Assert.True(m.H.RunUntil(() => m.OnAllClients(g)));
        Fighter gCopy = m.Copy<Fighter>(0, g)!;
        NetworkHarness.In(m.Host, () => EngineObject.Destroy(g.gameObject, 0.5f));
        m.H.Advance(0.3f);
        // Only 0.3 s of the 0.5 s lifetime has passed, so the copy must still exist. The next wait
        // allows up to one more second for the destroy to arrive.
        Assert.True(gCopy);
        Assert.True(m.H.RunUntil(() => !gCopy, 1f));
        // The server's table must drop an entry whichever way the object was destroyed, or later
        // walks over it would meet dead identities.
        Assert.DoesNotContain(m.Server.spawnedObjects.Values, i => !i);
    }

    [Fact]
    public void A_late_client_gets_every_object_with_its_current_state()
    {
        using var m = new Match(clients: 1);
        Fighter f = m.Spawn();
        m.H.Step(3);
        // Both fields change while only the first client is connected, so the newcomer can learn
        // 12 and "late" only from the state sent when it joins.
        NetworkHarness.In(m.Host, () => { f.NetworkHP = 12; f.NetworkKey = "late"; });
        m.H.Step(3);
        m.AddClient();
        Assert.True(m.H.RunUntil(m.AllReady));
        Fighter copy = m.Copy<Fighter>(1, f)!;
        Assert.Equal((12, "late"), (copy.HP, copy.Key));
        // An empty hook list shows that the values came as initial state, which runs no hooks,
        // rather than as an update.
        Assert.Empty(copy.hpHooks);
    }

    [Fact]
    public void Scene_objects_match_by_scene_id_and_one_destroyed_before_a_client_joined_stays_hidden_there()
    {
        using var m = new Match(clients: 1, scene: ArenaScene.First);
        Health[] serverCrates = Crates(m.Host);
        Assert.Equal(4, serverCrates.Length);
        // Scene ids must be distinct, since they are what pairs a client's own crate with the
        // server's.
        Assert.Equal(4, serverCrates.Select(c => c.netIdentity!.sceneId).Distinct().Count());
        Health[] clientCrates = Crates(m.Clients[0]);
        // Scene crates exist on the client from its own scene load. A netId other than 0 shows
        // that the server's spawn has been bound to them.
        Assert.True(m.H.RunUntil(() => clientCrates.All(c => c.netId != 0)));
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(serverCrates[i].netIdentity!.sceneId, clientCrates[i].netIdentity!.sceneId);
            Assert.Equal(serverCrates[i].netId, clientCrates[i].netId);
        }

        // Crate 1 is changed while crate 0 is destroyed below, so the late client is tested for
        // both a modified and a missing scene object.
        NetworkHarness.In(m.Host, () => serverCrates[1].NetworkHP = 5);
        Assert.True(m.H.RunUntil(() => clientCrates[1].HP == 5));

        NetworkHarness.In(m.Host, () => m.Server.Destroy(serverCrates[0].gameObject));
        m.H.Step(2);
        World late = m.AddClient();
        Assert.True(m.H.RunUntil(m.AllReady));
        m.H.Step(2);
        Health[] lateCrates = Crates(late);
        Assert.Equal(4, lateCrates.Length);
        // The late client's scene load creates all four crates, but no spawn arrives for crate 0,
        // so it stays inactive with netId 0.
        Assert.False(lateCrates[0].gameObject.activeSelf);
        Assert.Equal(0u, lateCrates[0].netId);
        Assert.True(lateCrates.Skip(1).All(c => c.gameObject.activeSelf && c.netId != 0));
        Assert.Equal(5, lateCrates[1].HP);
    }

    [Fact]
    public void Player_objects_are_the_local_player_only_on_their_owner_and_can_be_replaced()
    {
        using var m = new Match(clients: 2);
        GameObject player = NetworkHarness.In(m.Host, () => EngineObject.Instantiate(m.Host.FindTemplate("Fighter")!));
        // The player is only instantiated by hand. Adding it for the connection also spawns it, as
        // the wait for copies on all clients relies on.
        NetworkHarness.In(m.Host, () => Assert.True(m.Server.AddPlayerForConnection(m.Conn(0), player)));
        Fighter f = player.GetComponent<Fighter>()!;
        Assert.True(m.H.RunUntil(() => m.OnAllClients(f)));
        Assert.True(m.Copy<Fighter>(0, f)!.isLocalPlayer);
        Assert.True(m.Copy<Fighter>(0, f)!.hasAuthority);
        Assert.False(m.Copy<Fighter>(1, f)!.isLocalPlayer);
        // The server's instance isn't the local player either, because its owner is a remote
        // connection and not the host's own client.
        Assert.False(f.isLocalPlayer);
        Assert.Same(m.Copy<NetworkIdentity>(0, f), m.Peers[0].localPlayer);
        Assert.Same(f.netIdentity, m.Conn(0).identity);

        GameObject next = NetworkHarness.In(m.Host, () => EngineObject.Instantiate(m.Host.FindTemplate("Fighter")!));
        NetworkHarness.In(m.Host, () => Assert.True(m.Server.ReplacePlayerForConnection(m.Conn(0), next)));
        Fighter n = next.GetComponent<Fighter>()!;
        // Both halves are needed: the new player must exist everywhere and the old one must have
        // lost its role. The old object itself stays spawned, so its copy can still be looked up.
        Assert.True(m.H.RunUntil(() => m.OnAllClients(n) && !m.Copy<Fighter>(0, f)!.isLocalPlayer));
        Assert.True(m.Copy<Fighter>(0, n)!.isLocalPlayer);
        Assert.False(m.Copy<Fighter>(0, f)!.hasAuthority);
        Assert.Same(m.Copy<NetworkIdentity>(0, n), m.Peers[0].localPlayer);

        // The host's own player is its local player, with no message at all.
        GameObject mine = NetworkHarness.In(m.Host, () => EngineObject.Instantiate(m.Host.FindTemplate("Fighter")!));
        // No harness step follows, so the assertions below hold only if the role is given within
        // this call.
        NetworkHarness.In(m.Host, () => m.Server.AddPlayerForConnection(m.Server.localConnection!, mine));
        Assert.True(mine.GetComponent<Fighter>()!.isLocalPlayer);
        Assert.Same(mine.GetComponent<NetworkIdentity>(), m.HostClient.localPlayer);
    }

    [Fact]
    public void A_disconnect_frees_the_connections_objects_on_every_peer()
    {
        using var m = new Match(clients: 2);
        // Kept in a variable because its id and its owned objects are inspected after the server
        // has dropped the connection.
        NetworkConnection leaving = m.Conn(0);
        Fighter a = m.Spawn(leaving);
        Fighter b = m.Spawn(leaving);
        // Owned by the other client, this object must survive, which shows that the clean-up goes
        // by owner.
        Fighter kept = m.Spawn(m.Conn(1));
        Assert.True(m.H.RunUntil(() => m.OnAllClients(a) && m.OnAllClients(b) && m.OnAllClients(kept)));
        Fighter seenByOther = m.Copy<Fighter>(1, a)!;
        NetworkHarness.In(m.Clients[0], () => m.Peers[0].Disconnect());
        Assert.True(m.H.RunUntil(() => !a && !b && !seenByOther));
        Assert.False(m.Server.Connections.ContainsKey(leaving.connectionId));
        Assert.Empty(leaving.ownedObjects);
        Assert.True(m.Copy<Fighter>(1, kept));
        // The client that left dropped its copies too.
        m.H.Step();
        Assert.Empty(NetworkHarness.In(m.Clients[0], () => EngineObject.FindObjectsOfType<Fighter>()));
    }

    [Fact]
    public void A_scene_change_moves_every_client_which_reports_ready_and_gets_the_new_scene_and_the_persistent_objects()
    {
        using var m = new Match(clients: 2, scene: ArenaScene.First);
        // One object is marked to outlive scene loads and the other isn't, so the same scene
        // change must keep the first and destroy the second.
        Fighter kept = m.Spawn(m.Conn(0), x => EngineObject.DontDestroyOnLoad(x.gameObject));
        Fighter lost = m.Spawn();
        Assert.True(m.H.RunUntil(() => m.OnAllClients(kept) && m.OnAllClients(lost)));
        Fighter keptCopy = m.Copy<Fighter>(0, kept)!;
        var changed = new List<string>();
        m.Server.SceneChanged += changed.Add;

        NetworkHarness.In(m.Host, () => m.Server.ChangeScene(ArenaScene.Second));
        // Clients stop being ready at once, so the wait below can't succeed on the readiness left
        // from the first scene.
        Assert.False(m.AllReady());
        Assert.True(m.H.RunUntil(() => m.AllReady() && m.Clients.All(w => w.Scenes.activeScene.name == ArenaScene.Second)));
        m.H.Step(3);
        // Comparing the whole list also proves that the event fired exactly once.
        Assert.Equal([ArenaScene.Second], changed);
        foreach (World c in m.Clients)
            Assert.True(Crates(c).All(x => x.netId != 0 && x.gameObject.activeSelf));
        Assert.Equal(Crates(m.Host).Select(x => x.netId), Crates(m.Clients[1]).Select(x => x.netId));
        Assert.False(lost);
        Assert.Null(m.Copy<Fighter>(1, lost));
        // The persistent object is the same copy, not a second one.
        Assert.Same(keptCopy, m.Copy<Fighter>(0, kept));
        Assert.True(keptCopy.hasAuthority);
        Assert.Single(NetworkHarness.In(m.Clients[0], () => EngineObject.FindObjectsOfType<Fighter>()));
    }

    [Fact]
    public void Custom_messages_travel_both_ways_by_id_and_library_ids_are_refused()
    {
        using var m = new Match(clients: 2);
        var got = new List<string>();
        foreach (NetworkClient c in m.Peers) c.RegisterHandler(49, (conn, r) => got.Add("client " + r.ReadString()));
        m.HostClient.RegisterHandler(49, (conn, r) => got.Add("host " + r.ReadString()));
        m.Server.RegisterHandler(48, (conn, r) => got.Add($"server {conn.connectionId} {r.ReadPackedInt32()}"));
        var w = new NetworkWriter();
        w.WriteString("begin");
        m.Server.SendToAll(49, w);
        var w2 = new NetworkWriter();
        w2.WritePackedInt32(-7);
        m.Peers[1].Send(48, w2);
        // Four entries are expected: message 49 reaches two remote clients and the host's client,
        // and message 48 reaches the server once.
        Assert.True(m.H.RunUntil(() => got.Count == 4));
        Assert.Equal(3, got.Count(g => g == "client begin" || g == "host begin"));
        Assert.Contains($"server {m.Conn(1).connectionId} -7", got);
        // Ids up to and including Highest are reserved, while 48 and 49 above are accepted. The
        // check covers sending as well as registering.
        Assert.Throws<ArgumentOutOfRangeException>(() => m.Server.RegisterHandler(MessageIds.Highest, (_, _) => { }));
        Assert.Throws<ArgumentOutOfRangeException>(() => m.Peers[0].Send(MessageIds.Spawn));
    }
}
