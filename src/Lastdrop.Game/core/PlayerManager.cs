namespace Lastdrop.Game;

/// <summary>
/// The local player's side of a match: builds player characters at spawn points (server),
/// finds the local player's own character once it exists, autosaves it, and handles its
/// death: automatic respawn, the "Lose" panel and a respawn on request, or spectating.
/// </summary>
/// <remarks>
/// States: no character (searched for every frame) → alive (autosave every
/// <see cref="SaveInterval"/>, <see cref="timeAlivetmp"/> tracked) → dead (waiting) → alive
/// again when the respawn arrives. A destroyed character counts as missing.
/// Times are scaled game seconds.
/// </remarks>
public sealed partial class PlayerManager : Behaviour
{
    public CharacterSystem? PlayingCharacter;
    public float AutoRespawnDelay = 3f;
    public bool AutoRespawn;
    /// <summary>Respawn on request from the "Lose" panel; kept and restored with <see cref="AutoRespawn"/>.</summary>
    public bool AskForRespawn = true;
    public float SaveInterval = 5f;
    /// <summary>Load the character's saved state when it is found, and autosave it.</summary>
    public bool SavePlayer = true;
    /// <summary>Keep the save on the host instead of on this device.</summary>
    public bool SaveToServer;
    public SpectreCamera? Spectre;
    public float timeTemp;
    public bool savePlayerTemp;
    public float timeAlivetmp;
    public bool autoRespawntmp;
    public bool askForRespawntmp = true;
    public bool spectreMode;
    /// <summary>Seconds left until the automatic respawn; negative once the delay has passed.</summary>
    public float respawnTimer;

    const string LosePanel = "Lose";

    protected override void Start()
    {
        savePlayerTemp = SavePlayer;
        autoRespawntmp = AutoRespawn;
        askForRespawntmp = AskForRespawn;
    }

    /// <summary>Back to the start values; called when a match is left or restarted.</summary>
    public void Reset()
    {
        spectreMode = false;
        SavePlayer = savePlayerTemp;
        AutoRespawn = autoRespawntmp;
        AskForRespawn = askForRespawntmp;
    }

    protected override void Update()
    {
        GameManager? gm = Varnix.gameManager;
        if (gm != null && gm.IsPlaying) PlayingStep();
    }

    void PlayingStep()
    {
        float now = Time.time;
        CharacterSystem? character = PlayingCharacter;
        if (character == null)
        {
            // Every local character found is loaded; the last one found is kept.
            foreach (CharacterSystem c in FindObjectsOfType<CharacterSystem>())
            {
                if (!c.IsMine) continue;
                PlayingCharacter = c;
                spectreMode = false;
                if (SavePlayer) c.LoadCharacterData(SaveToServer);
            }
        }
        else
        {
            PlayerHUDCanvas? hud = Varnix.Hud;
            if (Varnix.playerSave != null && character.IsAlive)
            {
                // Not before the saved state is back: a client asking its host would otherwise
                // send its fresh starter state over the one it is waiting for.
                if (now >= timeTemp + SaveInterval && !character.AwaitingSave)
                {
                    timeTemp = now;
                    if (SavePlayer) character.SaveCharacterData(SaveToServer);
                }
                if (hud != null && hud.IsPanelOpened(LosePanel)) hud.ClosePanelByName(LosePanel);
                // Without the save store this is never refreshed: the respawn delay then runs from the last refresh.
                timeAlivetmp = now;
            }

            if (!character.IsAlive)
            {
                if (!AutoRespawn)
                {
                    // Put back every frame, except over the scoreboard or the pause menu the
                    // dead player opened: closing that brings it back.
                    if (hud != null && !hud.IsPanelOpened(LosePanel) && !spectreMode && !hud.IsPanelOpened("Scoreboard") && !hud.IsPanelOpened("InGameMenu"))
                        hud.OpenPanelByName(LosePanel);
                }
                else
                {
                    respawnTimer = timeAlivetmp + AutoRespawnDelay - now;
                    if (now > timeAlivetmp + AutoRespawnDelay)
                    {
                        // Repeated every frame until the respawn comes back alive.
                        Respawn(-1);
                        if (hud != null) hud.ClosePanelByName(LosePanel);
                        Debug.Log("Chaacter respawned (" + Time.timeSinceLevelLoad + ")");
                    }
                }
            }
        }

        character = PlayingCharacter;
        if (Spectre != null && character != null)
        {
            if (character.IsAlive)
            {
                Spectre.Active(false);
                Spectre.LookAtPosition = character.transform.position;
                character.spectreThis = true;
            }
            else
            {
                Spectre.Active(true);
            }
        }
        else if (Spectre == null)
        {
            Spectre = FindObjectOfType<SpectreCamera>();
        }
    }

    /// <summary>
    /// Saves the local character now (leaving the match or quitting the game), when it lives and
    /// its saved state has been loaded; a dead one's save was blanked by its death.
    /// </summary>
    public void SaveNow()
    {
        CharacterSystem? c = PlayingCharacter;
        if (c == null || !SavePlayer || !c.IsAlive || c.AwaitingSave || Varnix.playerSave == null) return;
        timeTemp = Time.time;
        c.SaveCharacterData(SaveToServer);
    }

    /// <summary>Asks the dead character to come back in its own team at spawn point <paramref name="spawner"/> (-1: any).</summary>
    public void Respawn(int spawner)
    {
        CharacterSystem? c = PlayingCharacter;
        if (c != null && !c.IsAlive) c.ReSpawn(spawner);
    }

    public void Respawn(byte team, int spawner)
    {
        CharacterSystem? c = PlayingCharacter;
        if (c != null && !c.IsAlive) c.ReSpawn(team, spawner);
    }

    /// <summary>Spectating swaps the follow camera for the free-flying one and puts the "Lose" panel away.</summary>
    public void SpectreMode(bool enable)
    {
        spectreMode = enable;
        if (Spectre != null)
        {
            Spectre.enabled = !enable;
            FPSFlyCamera? fly = Spectre.GetComponent<FPSFlyCamera>();
            if (fly != null) fly.enabled = enable;
        }
        PlayerHUDCanvas? hud = Varnix.Hud;
        if (hud != null && hud.IsPanelOpened(LosePanel)) hud.ClosePanelByName(LosePanel);
    }

    /// <summary>
    /// Server side: builds a player's character from template <paramref name="characterIndex"/>
    /// at a spawn point, stamped with the player's identity. Null when there is no such template;
    /// the caller then binds the object to the connection.
    /// </summary>
    public GameObject? InstantiatePlayer(int playerID, string userID, string userName, string characterKey, int characterIndex, byte team, int spawner)
    {
        CharacterManager? cm = Varnix.characterManager;
        if (cm == null || characterIndex < 0 || characterIndex >= cm.CharacterPresets.Length) return null;
        CharacterSystem? prefab = cm.CharacterPresets[characterIndex]?.CharacterPrefab;
        if (prefab == null) return null;

        GameObject clone = Instantiate(prefab.gameObject, FindASpawnPoint(spawner), Quaternion.identity);
        CharacterSystem? c = clone.GetComponent<CharacterSystem>();
        if (c != null)
        {
            c.NetID = playerID;
            c.Team = team;
            c.CharacterKey = characterKey;
            c.UserName = userName;
            c.UserID = userID;
        }
        MouseLock.MouseLocked = true;
        return clone;
    }
}
