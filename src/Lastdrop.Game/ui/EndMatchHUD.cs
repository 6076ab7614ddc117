namespace Lastdrop.Game;

/// <summary>
/// The end of the match as the player sees it: name, kills and rank, with the lifetime counters
/// "Win" and "Kills" of this device grown each time the screen opens.
/// </summary>
public sealed class EndMatchHUD : Behaviour
{
    public Text? PlayerName, KillCount, Rank, Rank2;
    /// <summary>The table read; the match's own when not set.</summary>
    public IPlayerTable? Table;
    /// <summary>The final rank and player count; the match's own when not set.</summary>
    public Func<(int rank, int playersAliveMax)>? Result;

    public const string WinKey = "Win";
    public const string KillsKey = "Kills";

    protected override void OnEnable()
    {
        if (!PlayerPrefs.HasKey(WinKey)) PlayerPrefs.SetInt(WinKey, 0);
        if (!PlayerPrefs.HasKey(KillsKey)) PlayerPrefs.SetInt(KillsKey, 0);
        var (rank, alive) = (Result ?? MatchBoards.Result)();
        if (rank == 1) PlayerPrefs.SetInt(WinKey, PlayerPrefs.GetInt(WinKey) + 1);
        GameManager? gm = Varnix.gameManager;
        PlayerData me = default;
        if (gm != null && (Table ?? MatchBoards.Table()) is { } table)
            foreach (PlayerData p in table.PlayerList)
                if (p.ID == gm.PlayerNetID) { me = p; break; }
        PlayerPrefs.SetInt(KillsKey, PlayerPrefs.GetInt(KillsKey) + me.Score);
        PlayerPrefs.Save();
        if (PlayerName != null) PlayerName.text = me.Name ?? "";
        if (KillCount != null) KillCount.text = me.Score.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Before the match is decided there is no rank to show.
        if (Rank != null) Rank.text = rank > 0 ? "#" + rank : "";
        if (Rank2 != null) Rank2.text = rank > 0 ? "#" + rank + "/" + alive : "";
    }

    public void EnableSpectre(bool on) => Varnix.playerManager?.SpectreMode(on);

    public void QutGame()
    {
        gameObject.SetActive(false);
        Varnix.gameManager?.QuitGame();
        MouseLock.MouseLocked = false;
    }
}
