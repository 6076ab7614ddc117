/*
 * Runs NetworkManager through hosting, joining, changing scene and leaving, with a host and a
 * client that each have their own world and manager. Manager prepares a world the same way on
 * either side, so that both know the player template before the network starts. The tests then
 * call the manager inside its own world through NetworkHarness.In and step the harness until the
 * other side has caught up.
 */
namespace Lastdrop.Networking.Tests;

public class NetworkManagerTests
{
    static NetworkManager Manager(World w) => NetworkHarness.In(w, () =>
    {
        GameObject t = GameObject.CreateTemplate("Player");
        t.AddComponent<NetworkIdentity>();
        t.AddComponent<Fighter>();
        w.RegisterTemplate(t);
        var go = new GameObject("NetworkManager");
        // The manager has to outlive the scene changes it brings about; as an ordinary scene
        // object it would be destroyed with the old scene.
        EngineObject.DontDestroyOnLoad(go);
        NetworkManager m = go.AddComponent<NetworkManager>();
        m.playerPrefab = t;
        m.networkAddress = "127.0.0.1";
        // The scene a client returns to after StopClient, which the first test waits for at its
        // end.
        m.offlineScene = ArenaScene.First;
        return m;
    });

    [Fact]
    public void Every_peer_gets_a_player_and_gets_a_new_one_after_a_scene_change_took_the_old()
    {
        ArenaScene.Register();
        using var h = new NetworkHarness();
        World host = h.CreateWorld("host");
        NetworkManager hm = Manager(host);
        NetworkHarness.In(host, () => host.Scenes.LoadSceneImmediate(ArenaScene.First));
        NetworkHarness.In(host, () => hm.StartHost());
        World cw = h.CreateWorld("client");
        NetworkManager cm = Manager(cw);
        NetworkHarness.In(cw, () => cm.StartClient());
        Assert.True(h.RunUntil(() => cm.client?.localPlayer is not null && hm.client?.localPlayer is not null));
        Assert.True(hm.isHost);
        // Kept from before the scene change, to tell a new player from the old one still in place.
        NetworkIdentity first = cm.client!.localPlayer!;

        NetworkHarness.In(host, () => hm.ServerChangeScene(ArenaScene.Second));
        Assert.True(h.RunUntil(() => cw.Scenes.activeScene.name == ArenaScene.Second
            && cm.client!.localPlayer is not null && cm.client.localPlayer != first));
        // A destroyed engine object converts to false even though the reference itself isn't null.
        Assert.False(first);
        Assert.True(h.RunUntil(() => hm.client!.localPlayer is not null));
        // One player for the host and one for the client; a leftover from the first scene would
        // make it three.
        Assert.Equal(2, hm.server!.spawnedObjects.Values.Count(i => i.GetComponent<Fighter>() is not null));

        // The client leaves: the server frees its player, and the client goes back to the offline scene.
        NetworkHarness.In(cw, () => cm.StopClient());
        Assert.True(h.RunUntil(() => cw.Scenes.activeScene.name == ArenaScene.First
            && hm.server!.spawnedObjects.Values.Count(i => i.GetComponent<Fighter>() is not null) == 1));
        Assert.False(cm.isNetworkActive);
    }

    [Fact]
    public void A_client_already_in_the_servers_scene_keeps_it_and_its_scene_objects_join_the_match()
    {
        ArenaScene.Register();
        using var h = new NetworkHarness();
        World host = h.CreateWorld("host");
        NetworkManager hm = Manager(host);
        NetworkHarness.In(host, () => host.Scenes.LoadSceneImmediate(ArenaScene.First));
        NetworkHarness.In(host, () => hm.StartHost());
        World cw = h.CreateWorld("client");
        NetworkManager cm = Manager(cw);
        NetworkHarness.In(cw, () => cw.Scenes.LoadSceneImmediate(ArenaScene.First));
        // The ground and the crate are fetched before the client starts, so the checks after
        // joining are about these very instances and not about replacements.
        GameObject ground = NetworkHarness.In(cw, () => GameObject.Find("Ground")!);
        Health crate = NetworkHarness.In(cw, () => EngineObject.FindObjectsOfType<Health>()[0]);
        int loads = 0;
        // Subscribed after the client's own load, so the count begins at zero and shows only loads
        // caused by joining or by the server.
        cw.Scenes.sceneLoaded += (_, _) => loads++;
        NetworkHarness.In(cw, () => cm.StartClient());
        // A scene object's net id is 0 until it has joined the match.
        Assert.True(h.RunUntil(() => cm.client?.localPlayer is not null && crate.netId != 0));
        Assert.Equal(0, loads);
        Assert.True(ground);
        Assert.True(crate.isClient);

        // A later change to the same scene is a real reload.
        NetworkHarness.In(host, () => hm.ServerChangeScene(ArenaScene.First));
        Assert.True(h.RunUntil(() => loads == 1 && !ground));
    }
}
