namespace Lastdrop.Game;

/// <summary>
/// Score changes (server only) and the kill notice every peer shows. No synchronised fields:
/// the table travels in <see cref="PlayersManager.PlayersData"/>, the notice as an RPC.
/// </summary>
public sealed partial class ScoreManager : NetworkBehaviour
{
    /// <summary>The scene's kill notice list; found by type when not set.</summary>
    public IKillNotices? guiBadgeManager;

    protected override void Start()
    {
        guiBadgeManager ??= FindObjectOfType<IKillNotices>(includeInactive: true);
    }

    static PlayersManager? Players => Varnix.NetworkGameplay is { } match ? match.playersManager : null;

    /// <summary>Server: adds kills and deaths to a row; elsewhere nothing.</summary>
    public void UpdatePlayerScore(int id, int score, int dead)
    {
        if (!isServer) return;
        PlayersManager? players = Players;
        if (players != null) players.AddScore(id, score, dead);
    }

    /// <summary>A point for <paramref name="id"/> (amount first).</summary>
    public void AddScore(int score, int id) => UpdatePlayerScore(id, score, 0);

    public void AddDead(int dead, int id) => UpdatePlayerScore(id, 0, dead);

    /// <summary>Server: a kill, counted and told to every peer as a notice; elsewhere nothing.</summary>
    public void UpdateScore(int killer, int victim, int score)
    {
        if (!isServer) return;
        CmdScoreUpdate(killer, victim, score);
    }

    public void CmdScoreUpdate(int killer, int victim, int score)
    {
        if (SendCommand(nameof(CmdScoreUpdate), killer, victim, score)) return;
        if (victim != -1) UpdatePlayerScore(victim, 0, 1);
        // Killing oneself (a grenade at one's feet) is a death, not a point.
        if (killer != -1 && killer != victim) UpdatePlayerScore(killer, score, 0);
        PlayersManager? players = Players;
        int killerscore = players != null ? players.GetPlayerData(killer).Score : 0;
        RpcScoreReceived(killer, victim, killerscore);
    }

    /// <summary>Every peer: the notice of a kill; <paramref name="score"/> is the killer's new total.</summary>
    public void RpcScoreReceived(int killer, int victim, int score)
    {
        if (SendRpc(nameof(RpcScoreReceived), killer, victim, score)) return;
        AddKillText(killer, victim, "Kill", score);
    }

    /// <summary>Shows a kill on this peer: a row in the notice list, and the pop-up for the local killer.</summary>
    public void AddKillText(int killer, int victim, string killtype, int killerscore)
    {
        guiBadgeManager ??= FindObjectOfType<IKillNotices>(includeInactive: true);
        PlayersManager? players = Players;
        if (players == null) return;
        string killerName = NameOf(players, killer);
        string victimName = NameOf(players, victim);
        guiBadgeManager?.PushKillText(killerName + "(" + killerscore + ")", victimName, killtype);
        GameManager? gm = Varnix.gameManager;
        if (gm != null && gm.PlayerNetID == killer)
        {
            IKillPopup? popup = FindObjectOfType<IKillPopup>(includeInactive: true);
            popup?.Kill(victimName, killerName, killerscore, killtype);
        }
        LastNotice = killerName + "(" + killerscore + ") " + killtype + " " + victimName;
    }

    /// <summary>The last notice shown here, as plain text (status lines and tests read it).</summary>
    public string LastNotice { get; private set; } = "";

    static string NameOf(PlayersManager players, int id)
    {
        if (id == -1) return "Bot";
        if (id == NetworkGameplayManager.ZoneAttacker) return "Zone";
        string? name = players.GetPlayerData(id).Name;
        return string.IsNullOrEmpty(name) ? "N/A" : name;
    }
}
