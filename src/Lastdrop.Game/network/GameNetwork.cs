using System.Collections;

namespace Lastdrop.Game;

/// <summary>
/// The game's network manager, on the persistent manager object: hosts (on the local network or
/// as an online match), joins (by address or through the match-making service), runs the lobby
/// countdown and tells every client that the game begins (messages 48 kick and 49 begin), moves
/// everyone to the play scene, creates the match service there, and spawns networked objects for
/// the rest of the game.
/// </summary>
/// <remarks>
/// Session states: idle → match-making request pending → hosting or connected in the lobby →
/// counting down (<see cref="startingServer"/>) → in the play scene → idle again through
/// <see cref="Disconnect"/>, <see cref="LeaveMatch"/> or <see cref="DestroyMatch"/>. A host that
/// starts on its own goes from a decided match back to the lobby with everyone (rounds).
/// </remarks>
public sealed partial class GameNetwork : NetworkLobbyManager
{
    /// <summary>Message id of the kick message; its body is empty.</summary>
    public const short MsgKicked = 48;
    /// <summary>Message id of the begin message; its body is empty.</summary>
    public const short MsgBegin = 49;

    /// <summary>The template of the networked match service made when a play scene loads.</summary>
    public GameObject? NetworkGamePlay;
    /// <summary>Start the countdown on its own when every lobby player is ready.</summary>
    public bool AutoStart;
    /// <summary>The start countdown is running.</summary>
    public bool startingServer;
    /// <summary>The countdown has sent the begin; no lobby row or second countdown until the match is back in the lobby.</summary>
    public bool gameBegun { get; private set; }
    /// <summary>The session runs through the match-making service.</summary>
    public bool isMatchMaking;
    /// <summary>Others may join a hosted game; a single-player game listens on no port.</summary>
    public bool acceptClients = true;

    /// <summary>This client has finished loading the networked scene (the loading picture waits for it).</summary>
    public bool clientLoadedScene => client is not { isLoadingScene: true };

    /// <summary>Players a host takes by default, itself included.</summary>
    public const int DefaultMaxPlayers = 16;
    /// <summary>The most players a host may take.</summary>
    public const int MaxPlayersLimit = 64;
    /// <summary>The fewest: the host and one other.</summary>
    public const int MinPlayersLimit = 2;

    // The countdown is 1 second, not the usual 5 of lobby countdowns.
    const float CountdownSeconds = 1f;

    public GameNetwork()
    {
        // The main menu is the lobby; leaving a session returns there.
        lobbyScene = "mainmenu";
    }

    protected override void Awake()
    {
        base.Awake();
        StatusFields.Of(world).Set("network", WriteStatus);
    }

    protected override void OnDestroy()
    {
        StatusFields.Of(world).Remove("network");
        base.OnDestroy();
        StopMatchMaker();
    }

    protected override void Update()
    {
        PollMatchMaking();
        WatchConnecting();
        ShowPendingNotice();
        WatchRound();
    }

    /// <summary>
    /// How many players the host takes, itself included: the lobby's rows and the peers the
    /// transport lets in (everyone but the host). Kept between <see cref="MinPlayersLimit"/> and
    /// <see cref="MaxPlayersLimit"/>; a running session keeps the number it started with.
    /// </summary>
    public bool SetMaxPlayers(int players)
    {
        if (isNetworkActive) return false;
        maxPlayers = Math.Clamp(players, MinPlayersLimit, MaxPlayersLimit);
        maxConnections = maxPlayers - 1;
        return true;
    }

    // ---- templates ----

    /// <summary>Adds a template to <see cref="NetworkManager.spawnPrefabs"/>; none, or one already there, is skipped.</summary>
    public void RegisterPrefab(GameObject? prefab)
    {
        if (prefab == null || spawnPrefabs.Contains(prefab)) return;
        spawnPrefabs.Add(prefab);
        // A template added while a session runs is known at once, not at the next start.
        if (isNetworkActive && prefab.IsTemplate && prefab.GetComponent<NetworkIdentity>() is not null) NetworkPrefabs.For(world).Register(prefab);
    }

    protected override IEnumerable<GameObject?> NetworkTemplates() => base.NetworkTemplates().Append(NetworkGamePlay);

    // ---- hosting and joining ----

    /// <summary>Hosts a game that will play <paramref name="levelname"/>, on the local network or as an online match.</summary>
    public void HostGame(string levelname, bool online)
    {
        isMatchMaking = online;
        playScene = levelname;
        startingServer = false;
        offlineScene = lobbyScene;
        if (!online)
        {
            if (StartHost(listen: acceptClients) is null) Tell(CouldNotHost());
        }
        else
        {
            ProcessPopup(true);
            StartMatchMaker();
            CreateMatch();
        }
        Debug.Log("Host game Max" + maxConnections);
    }

    /// <summary>Joins by address when no match is picked, or the picked online match.</summary>
    public void JoinGame()
    {
        MainMenuManager? menu = MainMenuManager.menu;
        if (menu != null) menu.SetPreviousPanel(menu.currentPanel);
        offlineScene = lobbyScene;
        MatchDescription? match = MatchSelected;
        if (match is null)
        {
            isMatchMaking = false;
            Connect("");
            Debug.Log("Connecting to IP : " + networkAddress);
            return;
        }
        isMatchMaking = true;
        StartMatchMaker();
        if (match.isPrivate)
        {
            Debug.Log("Need password");
            Action<string, Action<string>, Action>? ask = passwordPrompt ?? AskPasswordOnScreen;
            ask("need password ", password =>
            {
                Debug.Log("Access with Password ");
                JoinMatch(match, password);
            }, LeaveMatch);
            Debug.Log("Connecting to matchMaker");
            return;
        }
        ProcessPopup(true);
        JoinMatch(match, "");
        Debug.Log("Connecting to matchMaker");
    }

    /// <summary>True when <paramref name="scenename"/> (or the active scene's name for "") is the lobby scene.</summary>
    public bool IsOnLobby(string scenename)
    {
        string name = scenename.Length == 0 ? world.Scenes.activeScene.name : scenename;
        return name == lobbyScene;
    }

    public void SetServerInfo(string status, string host) => Debug.Log("Received server info " + status + " " + host);

    // ---- leaving ----

    /// <summary>The host ends its session: the online match is taken off the list, or hosting stops.</summary>
    public void DestroyMatch()
    {
        if (isMatchMaking && hostedMatch is not null) DestroyHostedMatch(stopHostAfter: true);
        else StopHost();
        OpenPreviousMenuPanel();
    }

    /// <summary>A client leaves the session.</summary>
    public void LeaveMatch()
    {
        MatchSelected = null;
        StopClient();
        if (isMatchMaking) StopMatchMaker();
        OpenPreviousMenuPanel();
    }

    /// <summary>Stops host or client and returns to the lobby scene (the main menu).</summary>
    public void Disconnect()
    {
        MatchSelected = null;
        if (isNetworkActive) StopHost();
        if (!IsOnLobby("")) SceneManager.LoadScene(lobbyScene);
    }

    /// <summary>Removes a connection from the session by sending it the kick message.</summary>
    public void KickPlayer(NetworkConnection? connection)
    {
        if (connection is null || server is not { active: true }) return;
        connection.Send(unchecked((ushort)MsgKicked));
    }

    /// <summary>Tells a connection that the game begins.</summary>
    public void Begin(NetworkConnection? connection)
    {
        if (connection is null || server is not { active: true }) return;
        connection.Send(unchecked((ushort)MsgBegin));
    }

    /// <summary>
    /// Asks a lobby player to remove itself. A connection has one player here, so removing a
    /// local one that is not ready yet is leaving the session.
    /// </summary>
    public void RemovePlayer(PlayerLobby? player)
    {
        if (player != null && player.isLocalPlayer && !player.readyToBegin) LeaveMatch();
    }

    // ---- starting ----

    /// <summary>Starts the countdown when every lobby player is ready; a running countdown is not started twice.</summary>
    public void StartServerGame()
    {
        // Only the server counts down; a client's start button is hidden anyway.
        if (server is not { active: true }) return;
        bool allReady = true;
        foreach (NetworkLobbyPlayer? row in lobbySlots)
        {
            if (row is null || row.readyToBegin) continue;
            Debug.Log("Can't Start!, Some one not ready");
            allReady = false;
        }
        if (!allReady || startingServer || gameBegun) return;
        startingServer = true;
        StartCoroutine(ServerCountdown());
        ProcessPopup(true);
    }

    IEnumerator ServerCountdown()
    {
        startingServer = true;
        float remaining = CountdownSeconds;
        int shown = (int)CountdownSeconds;
        while (remaining > 0f)
        {
            yield return null;
            remaining -= Time.deltaTime;
            int now = (int)MathF.Floor(remaining);
            if (now == shown) continue;
            shown = now;
            foreach (PlayerLobby row in LobbyRows()) row.RpcUpdateCountdown(now);
        }
        // Whoever has a row now begins with the others; anyone later joins the match in progress.
        gameBegun = true;
        BeginRound();
        foreach (PlayerLobby row in LobbyRows())
        {
            row.RpcUpdateCountdown(0);
            Begin(row.connectionToClient);
        }
        startingServer = false;
        ProcessPopup(false);
        if (server is { active: true }) ServerChangeScene(playScene);
        // A scene that could not be loaded leaves the lobby open to start again.
        if (server is not { isChangingScene: true }) gameBegun = false;
    }

    /// <summary>The occupied lobby slots' rows, in slot order.</summary>
    IEnumerable<PlayerLobby> LobbyRows()
    {
        foreach (NetworkLobbyPlayer? row in lobbySlots)
            if (row is PlayerLobby p && p) yield return p;
    }

    void UpdateEveryRow()
    {
        foreach (PlayerLobby row in LobbyRows())
            if (row.netId != 0) row.RpcUpdatePlayerLobby();
    }

    // ---- the lobby manager's hooks ----

    public override void OnStartHost()
    {
        Debug.Log("On Start Host");
        MainMenuManager? menu = MainMenuManager.menu;
        if (menu != null) menu.OpenPanelByName("Lobby");
        SetServerInfo("Hosting", networkAddress);
    }

    public override void OnStopServer()
    {
        startingServer = false;
        gameBegun = false;
        round = 0;
        returnAt = null;
        if (hostedMatch is not null) DestroyHostedMatch(stopHostAfter: false);
        tickets = null;
    }

    public override void OnClientConnect(NetworkConnection conn)
    {
        everConnected = true;
        NetworkClient? c = client;
        if (c is null) return;
        c.RegisterHandler(unchecked((ushort)MsgKicked), KickedMessageHandler);
        c.RegisterHandler(unchecked((ushort)MsgBegin), BeginMessageHandler);
        if (server is { active: true }) return;
        MainMenuManager? menu = MainMenuManager.menu;
        if (menu != null)
        {
            PanelInstance? from = menu.currentPanel;
            menu.OpenPanelByName("Lobby");
            // Back from the lobby is where the join was chosen; the connecting panel is over.
            if (from != null && from.name == "Connecting" && menu.currentPanel != null) menu.currentPanel.PanelBefore = from.PanelBefore;
        }
        SetServerInfo("Client", networkAddress);
    }

    public override void OnStartClient(NetworkClient client)
    {
        // The host's own client is connected before it is reported started.
        everConnected = client.isConnected;
        clientScene = "";
    }

    public override void OnClientDisconnect(string reason)
    {
        bool timedOut = connectTimedOut, kickedOut = kicked;
        connectingSince = null;
        connectTimedOut = kicked = false;
        if (!everConnected)
        {
            // A connection that never opened (refused, unreachable) is an error, not a leave.
            Debug.Log("Cient error : " + reason);
            if (timedOut)
            {
                // The connecting panel says so itself and stays up until the player goes back.
                Debug.Log(ConnectingEvent.TimedOutText);
                string why = $"{connectingTo} did not answer within {connectTimeout:0} s.";
                if (ConnectingPanel() is { } shown)
                {
                    shown.ShowTimedOut();
                    sessionFailed?.Invoke(why);
                }
                else Tell(why);
                return;
            }
            OpenPreviousMenuPanel();
            if (reason != OwnDisconnect) Tell(JoinFailure(reason));
            return;
        }
        // Leaving on purpose goes back from where it was asked (LeaveMatch, DestroyMatch), once.
        if (reason != OwnDisconnect) OpenPreviousMenuPanel();
        if (kickedOut) Tell("The host removed you from the game.");
        else if (reason != OwnDisconnect && server is not { active: true }) Tell(reason == "timeout" ? "The connection to the host was lost." : "The host left the game.");
    }

    public override void OnClientSceneChanged(string sceneName)
    {
        string before = clientScene;
        clientScene = sceneName;
        // Back from a match; the scene a client first joins in is not a return. Brought back by
        // the host, the player is still in the session and sees its lobby; otherwise it left.
        if (IsOnLobby(sceneName) && before.Length > 0 && !IsOnLobby(before))
        {
            ForgetMatch();
            bool stillIn = client is { isConnected: true };
            MainMenuManager? menu = MainMenuManager.menu;
            if (menu != null) menu.OpenPanelByName(stillIn ? "Lobby" : "Home");
            // The server hands the row this client kept back to it; asking for a player would be twice.
            if (stillIn && ShowRowsAgain()) return;
        }
        // In a play scene the local player plays and the loading picture the begin message raised
        // goes. Damage counts from the battle's start, which the match service decides; a session
        // without one fights from the start.
        GameManager? gm = Varnix.gameManager;
        if (gm != null && !IsOnLobby(sceneName))
        {
            gm.IsPlaying = true;
            gm.IsBattleStart = NetworkGamePlay == null || Varnix.NetworkGameplay is { IsBattleStart: true };
            LevelManager? levels = Varnix.levelManager;
            if (levels != null) levels.OnGameplay();
        }
        base.OnClientSceneChanged(sceneName);
    }

    void KickedMessageHandler(NetworkConnection conn, NetworkReader reader)
    {
        Debug.Log("Kicked by Server");
        kicked = true;
        conn.Disconnect();
    }

    void BeginMessageHandler(NetworkConnection conn, NetworkReader reader)
    {
        Debug.Log("Game is begin..");
        gameObject.BroadcastMessage("OnGameIsBegin");
    }

    public override void OnServerAddPlayer(NetworkConnection conn, NetworkReader extra)
    {
        // While the host loads the level a row or a player would be shown to nobody (or lost with
        // the old scene); the client asks again once it has loaded the level.
        if (server!.isChangingScene || (gameBegun && IsOnLobby(""))) return;
        if (IsOnLobby(""))
        {
            base.OnServerAddPlayer(conn, extra);
            return;
        }
        // Joining a game in progress: the player template at once, no lobby row.
        if (playerPrefab == null) return;
        GameObject player = Instantiate(playerPrefab, Vector3.zero, Quaternion.identity);
        server!.AddPlayerForConnection(conn, player);
    }

    /// <summary>
    /// In the lobby a connection progresses by getting its row (waiting there unready as long as
    /// it likes is honest); in play, by its character, or by a connector that waits for the
    /// player to choose where to spawn.
    /// </summary>
    public override bool OnServerCheckProgress(NetworkConnection conn)
    {
        GameObject? player = conn.playerObject;
        if (!conn.isReady || player == null) return false;
        if (IsOnLobby("")) return player.GetComponent<PlayerLobby>() != null;
        return player.GetComponent<CharacterSystem>() != null || player.GetComponent<PlayerConnector>() is { AutoSpawn: false };
    }

    public override GameObject? OnLobbyServerCreateLobbyPlayer(NetworkConnection conn)
    {
        Debug.Log("On Lobby server create lobby player");
        if (lobbyPlayerPrefab == null) return null;
        GameObject row = Instantiate(lobbyPlayerPrefab, Vector3.zero, Quaternion.identity);
        UpdateEveryRow();
        return row;
    }

    public override void OnServerDisconnect(NetworkConnection conn)
    {
        bool hadRow = lobbySlots.Any(s => s is not null && s.connectionToClient == conn);
        base.OnServerDisconnect(conn);
        Debug.Log("On server disconnect");
        if (hadRow) Debug.Log("On Lobby server remove lobby player");
        UpdateEveryRow();
    }

    public override void OnLobbyServerPlayersReady()
    {
        // The countdown changes the scene, not the all-ready event itself.
        if (AutoStart) StartServerGame();
    }

    public override void OnServerSceneChanged(string sceneName)
    {
        if (IsOnLobby(sceneName))
        {
            gameBegun = false;
            ForgetMatch();
        }
        if (!IsOnLobby(sceneName) && server is { active: true } && NetworkGamePlay != null && Varnix.NetworkGameplay == null)
            RequestSpawnObject(NetworkGamePlay, Vector3.zero, Quaternion.identity);
        base.OnServerSceneChanged(sceneName);
        if (!IsOnLobby(sceneName)) return;
        HostRowReadyAgain();
        CheckReadyToBegin();
    }

    // ---- menus and pop-ups ----

    void OpenPreviousMenuPanel()
    {
        MainMenuManager? menu = MainMenuManager.menu;
        if (menu != null) menu.OpenPreviousPanel();
    }

    static void ProcessPopup(bool show)
    {
        GameObject? popup = Varnix.Hud != null ? Varnix.Hud.ProcessPopup : null;
        if (popup != null) popup.SetActive(show);
    }

    bool everConnected;
    string clientScene = "";
}
