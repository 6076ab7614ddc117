namespace Lastdrop.Game;

/// <summary>The networked templates of a session: the lobby row, the player connector and the match service.</summary>
public static class SessionTemplates
{
    public const string LobbyPlayer = "PlayerLobby";
    public const string Connector = "PlayerConnector";
    public const string Gameplay = "NetworkGamePlay";

    /// <summary>Builds the templates in the current world (once) and hands them to <paramref name="net"/>.</summary>
    public static void Apply(GameNetwork net)
    {
        net.lobbyPlayerPrefab = Template(LobbyPlayer, go => MainMenuCanvas.DressRow(go, go.AddComponent<PlayerLobby>()));
        GameObject connector = Template(Connector, go => go.AddComponent<PlayerConnector>());
        // A connection that joins a running game gets the connector as its player straight away.
        net.gamePlayerPrefab = connector;
        net.playerPrefab = connector;
        net.NetworkGamePlay = Template(Gameplay, go =>
        {
            go.AddComponent<ChatLog>();
            go.AddComponent<PlayersManager>();
            go.AddComponent<ScoreManager>();
            var match = go.AddComponent<NetworkGameplayManager>();
            (match.SafeArea, match.DeadArea) = ZoneTemplates.Build();
            go.AddComponent<NetworkTracer>();
        });
    }

    static GameObject Template(string name, Action<GameObject> build)
    {
        World w = World.Current;
        GameObject? t = w.FindTemplate(name);
        if (t is not null) return t;
        t = GameObject.CreateTemplate(name);
        t.AddComponent<NetworkIdentity>();
        build(t);
        w.RegisterTemplate(t);
        return t;
    }
}
