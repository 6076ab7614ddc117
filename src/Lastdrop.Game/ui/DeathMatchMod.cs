namespace Lastdrop.Game;

/// <summary>
/// The team death-match mode: no saving and no respawn offers; a player without a living
/// character comes back only by choosing a team with one of the two big buttons.
/// </summary>
public sealed class DeathMatchMod : Behaviour
{
    /// <summary>The screen with the two team buttons, shown while the player has no living character.</summary>
    public GameObject? Choice;
    public Button? TeamA, TeamB;
    public PlayerConnector? playerConnector;

    protected override void Awake()
    {
        PlayerManager? pm = Varnix.playerManager;
        if (pm != null)
        {
            pm.SavePlayer = false;
            pm.AskForRespawn = false;
            pm.AutoRespawn = false;
        }
    }

    /// <summary>Hooks the two buttons to their teams; the screen's builder calls it once.</summary>
    public void Wire()
    {
        TeamA?.onClick.AddListener(() => Pick(1, 0));
        TeamB?.onClick.AddListener(() => Pick(2, 1));
    }

    protected override void Update()
    {
        PlayerManager? pm = Varnix.playerManager;
        if (pm == null)
        {
            if (Choice != null && Choice.activeSelf) Choice.SetActive(false);
            return;
        }
        CharacterSystem? c = pm.PlayingCharacter;
        bool choosing = c == null || !c.IsAlive;
        if (choosing) MouseLock.MouseLocked = false;
        if (playerConnector != null) playerConnector.AutoSpawn = false;
        else playerConnector = FindObjectOfType<PlayerConnector>();
        if (Choice != null && Choice.activeSelf != choosing) Choice.SetActive(choosing);
        // Here a team button is the only way back: the death panel's respawn would skip the choice.
        if (choosing && Choice != null && Varnix.Hud is { } hud && hud.IsPanelOpened("Lose")) hud.ClosePanelByName("Lose");
    }

    /// <summary>Comes back in <paramref name="team"/> at <paramref name="spawn"/>: through the connector while it exists, else by respawning the dead character.</summary>
    public void Pick(byte team, int spawn)
    {
        if (playerConnector != null) playerConnector.RequestSpawnWithTeam(team, spawn);
        else Varnix.playerManager?.Respawn(team, spawn);
    }
}
