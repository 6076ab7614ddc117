namespace Lastdrop.Networking;

/// <summary>
/// A network manager with a lobby: in the lobby scene each connection gets a lobby player in a
/// free slot; when every row is ready (and there are at least <see cref="minPlayers"/>) the server
/// raises <see cref="allPlayersReady"/> and, by default, changes to the play scene; once a client
/// has loaded it, its lobby player hands over to a game player. A connection that joins during
/// play gets the game player at once, with no lobby row. Every step is a virtual hook.
/// </summary>
public class NetworkLobbyManager : NetworkManager
{
    public int maxPlayers = 4;
    public int minPlayers = 1;
    public string lobbyScene = "";
    public string playScene = "";
    /// <summary>The template of a lobby row; carries a <see cref="NetworkLobbyPlayer"/>.</summary>
    public GameObject? lobbyPlayerPrefab;
    /// <summary>The template of a player in the play scene.</summary>
    public GameObject? gamePlayerPrefab;

    NetworkLobbyPlayer?[] slots = [];

    /// <summary>Server: every occupied slot is ready.</summary>
    public event Action? allPlayersReady;

    /// <summary>The lobby rows by slot (server side); empty slots are null.</summary>
    public IReadOnlyList<NetworkLobbyPlayer?> lobbySlots => Slots;

    NetworkLobbyPlayer?[] Slots
    {
        get
        {
            if (slots.Length != maxPlayers) Array.Resize(ref slots, Math.Max(0, maxPlayers));
            for (int i = 0; i < slots.Length; i++)
                if (slots[i] is not null && !slots[i]) slots[i] = null;
            return slots;
        }
    }

    public bool InLobby => world.Scenes.activeScene.name == lobbyScene;

    protected override IEnumerable<GameObject?> NetworkTemplates() => base.NetworkTemplates().Append(lobbyPlayerPrefab).Append(gamePlayerPrefab);

    public override void OnServerAddPlayer(NetworkConnection conn, NetworkReader extra)
    {
        if (!InLobby)
        {
            // Joining a match in progress: straight to a game player, no lobby row.
            GameObject? game = OnLobbyServerCreateGamePlayer(conn, null) ?? DefaultGamePlayer();
            if (game is not null) server!.AddPlayerForConnection(conn, game);
            return;
        }
        NetworkLobbyPlayer?[] s = Slots;
        int free = Array.FindIndex(s, x => x is null);
        if (free < 0)
        {
            world.Log.Warning($"The lobby is full; {conn} gets no row.");
            return;
        }
        GameObject? row = OnLobbyServerCreateLobbyPlayer(conn) ?? (lobbyPlayerPrefab ? Instantiate(lobbyPlayerPrefab!, Vector3.Zero, Quaternion.Identity) : null);
        NetworkLobbyPlayer? lp = row ? row!.GetComponent<NetworkLobbyPlayer>() : null;
        if (lp is null)
        {
            world.Log.Error("The lobby player template has no NetworkLobbyPlayer.");
            if (row) Destroy(row);
            return;
        }
        lp.slot = (byte)free;
        lp.readyToBegin = false;
        DontDestroyOnLoad(row!);
        s[free] = lp;
        server!.AddPlayerForConnection(conn, row!);
        OnLobbyServerAddedLobbyPlayer(conn, lp);
    }

    GameObject? DefaultGamePlayer()
    {
        GameObject? t = gamePlayerPrefab ?? playerPrefab;
        return t ? Instantiate(t!, Vector3.Zero, Quaternion.Identity) : null;
    }

    public override void OnServerReady(NetworkConnection conn)
    {
        if (InLobby || conn.identity is null) return;
        NetworkLobbyPlayer? lp = conn.identity.GetComponent<NetworkLobbyPlayer>();
        if (lp is null) return;
        GameObject? game = OnLobbyServerCreateGamePlayer(conn, lp) ?? DefaultGamePlayer();
        if (game is null) return;
        if (!OnLobbyServerSceneLoadedForPlayer(lp, game)) return;
        // The row stays (it is persistent) and keeps its owner, so the lobby is whole when play ends.
        server!.ReplacePlayerForConnection(conn, game, keepAuthority: true);
    }

    public override void OnServerDisconnect(NetworkConnection conn)
    {
        NetworkLobbyPlayer?[] s = Slots;
        for (int i = 0; i < s.Length; i++)
            if (s[i] is { } lp && lp.connectionToClient == conn) s[i] = null;
        OnLobbyServerDisconnect(conn);
    }

    /// <summary>Raises the all-ready event when every occupied slot is ready; called when a ready flag changes.</summary>
    public void CheckReadyToBegin()
    {
        if (server is not { active: true } || !InLobby) return;
        NetworkLobbyPlayer?[] s = Slots;
        int count = 0;
        foreach (NetworkLobbyPlayer? lp in s)
        {
            if (lp is null) continue;
            if (!lp.readyToBegin) return;
            count++;
        }
        if (count < Math.Max(1, minPlayers)) return;
        allPlayersReady?.Invoke();
        OnLobbyServerPlayersReady();
    }

    /// <summary>Back to the lobby scene; every row becomes not ready and the connections get their rows back.</summary>
    public void ServerReturnToLobby()
    {
        if (server is not { active: true }) return;
        foreach (NetworkLobbyPlayer? lp in Slots) if (lp is not null) lp.NetworkreadyToBegin = false;
        ServerChangeScene(lobbyScene);
    }

    public override void OnServerSceneChanged(string sceneName)
    {
        if (sceneName != lobbyScene) return;
        foreach (NetworkLobbyPlayer? lp in Slots)
            if (lp is { connectionToClient: { } conn } && conn.identity != lp.netIdentity)
            {
                GameObject? old = conn.playerObject;
                server!.ReplacePlayerForConnection(conn, lp.gameObject, keepAuthority: false);
                if (old) server.Destroy(old!);
            }
    }

    // ---- hooks ----

    /// <summary>All ready: changes to <see cref="playScene"/> by default.</summary>
    public virtual void OnLobbyServerPlayersReady()
    {
        if (playScene.Length > 0) ServerChangeScene(playScene);
    }

    /// <summary>Makes a lobby row for a connection; null makes one from <see cref="lobbyPlayerPrefab"/>.</summary>
    public virtual GameObject? OnLobbyServerCreateLobbyPlayer(NetworkConnection conn) => null;

    /// <summary>
    /// Makes a connection's game player; null makes one from <see cref="gamePlayerPrefab"/>.
    /// <paramref name="lobbyPlayer"/> is null for a connection that joined during play.
    /// </summary>
    public virtual GameObject? OnLobbyServerCreateGamePlayer(NetworkConnection conn, NetworkLobbyPlayer? lobbyPlayer) => null;

    /// <summary>The play scene is loaded for this player: carry lobby choices over; false keeps the lobby player.</summary>
    public virtual bool OnLobbyServerSceneLoadedForPlayer(NetworkLobbyPlayer lobbyPlayer, GameObject gamePlayer) => true;

    public virtual void OnLobbyServerAddedLobbyPlayer(NetworkConnection conn, NetworkLobbyPlayer lobbyPlayer) { }

    public virtual void OnLobbyServerDisconnect(NetworkConnection conn) { }
}
