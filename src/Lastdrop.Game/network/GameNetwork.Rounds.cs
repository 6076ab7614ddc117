namespace Lastdrop.Game;

// Match after match: a host that starts on its own brings everyone back to the lobby once a match
// is decided, and the next countdown starts when they are all ready again.
public sealed partial class GameNetwork
{
    /// <summary>Seconds between a decided match and the return to the lobby, so players read their result.</summary>
    public float RoundEndDelay = 10f;
    /// <summary>Matches begun since this server started.</summary>
    public int round { get; private set; }

    // When the decided match goes back to the lobby; null while none is decided.
    float? returnAt;

    /// <summary>Whether this server brings everyone back to the lobby after a match: a host that starts on its own.</summary>
    public bool RunsRounds => AutoStart;

    void BeginRound()
    {
        round++;
        returnAt = null;
        Debug.Log("Round " + round);
    }

    void WatchRound()
    {
        if (!RunsRounds || server is not { active: true } || server.isChangingScene || IsOnLobby("")) return;
        if (returnAt is null)
        {
            NetworkGameplayManager? match = Varnix.NetworkGameplay;
            if (match == null || !match.IsBattleEnded) return;
            float delay = Math.Max(0f, RoundEndDelay);
            returnAt = Time.time + delay;
            Debug.Log($"Match over: back to the lobby in {delay:0} s");
            return;
        }
        if (Time.time < returnAt) return;
        returnAt = null;
        Debug.Log("Back to the lobby");
        ServerReturnToLobby();
    }

    /// <summary>The host's own row is always ready; the lobby made every row not ready on the way back.</summary>
    void HostRowReadyAgain()
    {
        foreach (PlayerLobby row in LobbyRows())
            if (row.connectionToClient is { isLocal: true }) row.NetworkreadyToBegin = true;
    }

    /// <summary>The lobby panel of this new lobby scene lists the rows that came back from the match; true when one is this client's own.</summary>
    bool ShowRowsAgain()
    {
        GameLobby? lobby = GameLobby.instance;
        bool own = false;
        foreach (PlayerLobby row in FindObjectsOfType<PlayerLobby>())
        {
            // The row becomes the local player again only when the server's word arrives; it stayed ours all match.
            bool mine = row.isLocalPlayer || row.hasAuthority;
            own |= mine;
            if (lobby == null) continue;
            lobby.AddPlayer(row);
            if (mine) lobby.currentPlayerLobby = row;
        }
        return own;
    }

    /// <summary>The registry and the player manager let go of the match that ended, so it does not stay in memory until the next.</summary>
    static void ForgetMatch()
    {
        if (Varnix.NetworkGameplay is { } match && !match) Varnix.NetworkGameplay = null;
        if (Varnix.playerManager is { } players && players.PlayingCharacter is { } playing && !playing) players.PlayingCharacter = null;
    }
}
