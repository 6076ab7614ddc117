/*
 * A lobby manager for tests that records its server hooks and can build itself, ready to start, in
 * any world. Create makes the lobby row and game player templates, registers them in that world
 * and points the manager at the two arena scenes. Host and client worlds each need their own call,
 * since templates belong to a world.
 */
namespace Lastdrop.Networking.Tests;

/// <summary>The lobby base with its hooks counted; the game player carries the row's name over.</summary>
public class TestLobbyManager : NetworkLobbyManager
{
    [NonSerialized] public int allReady;
    [NonSerialized] public List<string> handedOver = new();

    public override void OnLobbyServerPlayersReady()
    {
        allReady++;
        base.OnLobbyServerPlayersReady();
    }

    public override bool OnLobbyServerSceneLoadedForPlayer(NetworkLobbyPlayer lobbyPlayer, GameObject gamePlayer)
    {
        // The cast holds because Create puts TestLobbyPlayer on the row template; another row type
        // would throw here.
        string name = ((TestLobbyPlayer)lobbyPlayer).playerName;
        gamePlayer.GetComponent<Fighter>()!.UserName = name;
        handedOver.Add(name);
        return true;
    }

    /// <summary>Builds the manager object and the templates in <paramref name="w"/>.</summary>
    public static TestLobbyManager Create(World w) => NetworkHarness.In(w, () =>
    {
        GameObject row = GameObject.CreateTemplate("LobbyRow");
        row.AddComponent<NetworkIdentity>();
        row.AddComponent<TestLobbyPlayer>();
        w.RegisterTemplate(row);
        GameObject game = GameObject.CreateTemplate("GamePlayer");
        game.AddComponent<NetworkIdentity>();
        game.AddComponent<Fighter>();
        w.RegisterTemplate(game);
        var go = new GameObject("NetworkManager");
        // Keeps the manager alive through the change from the lobby scene to the play scene.
        EngineObject.DontDestroyOnLoad(go);
        TestLobbyManager m = go.AddComponent<TestLobbyManager>();
        m.lobbyScene = ArenaScene.First;
        m.playScene = ArenaScene.Second;
        m.lobbyPlayerPrefab = row;
        m.gamePlayerPrefab = game;
        // The host's own player takes one of these, which leaves room for two clients.
        m.maxPlayers = 3;
        m.networkAddress = "127.0.0.1";
        return m;
    });
}
