namespace Lastdrop.Game;

/// <summary>
/// The main menu of the start scene: its panels, and the way into a game (single, hosted,
/// joined). Registers itself as <see cref="menu"/> on start; the level to play is kept in the
/// preference store under "StartScene".
/// </summary>
/// <remarks>
/// Every game goes through <see cref="GameNetwork"/>: a single game is a host that takes no
/// port and starts at once.
/// </remarks>
public sealed class MainMenuManager : PanelsManager
{
    public const string StartSceneKey = "StartScene";

    /// <summary>The level scene to load when hosting or playing alone.</summary>
    public string SceneStart = "zombieland";
    /// <summary>Shows the player's name.</summary>
    public Text? CharacterName;
    /// <summary>How the last game was entered.</summary>
    public VarnixGameType StartType = VarnixGameType.Single;
    /// <summary>Which character template a single game plays.</summary>
    public int CharacterIndex;
    /// <summary>The character screen; found on start.</summary>
    public CharacterCreatorCanvas? characterCreator;

    /// <summary>The main menu of the loaded start scene, or null.</summary>
    public static MainMenuManager? menu
    {
        get
        {
            MainMenuManager? m = World.CurrentOrNull is { } w ? UiRegistry.Of(w).menu : null;
            return m != null ? m : null;
        }
        set => UiRegistry.Of(World.Current).menu = value;
    }

    protected override void Awake()
    {
        // The network manager opens the lobby as soon as hosting starts, before this starts.
        menu = this;
        base.Awake();
    }

    protected override void Start()
    {
        GameManager? gm = Varnix.gameManager;
        if (gm != null) gm.IsPlaying = false;
        PlayerHUDCanvas? hud = Varnix.Hud;
        if (hud != null) hud.ResetAllHud();
        menu = this;
        MouseLock.MouseLocked = false;
        characterCreator = FindObjectOfType<CharacterCreatorCanvas>();
        string stored = PlayerPrefs.GetString(StartSceneKey, "");
        if (stored != "")
        {
            // A store from another build may name a level this one lacks.
            if (SceneCatalog.Find(stored) is not null) SceneStart = stored;
            else Debug.LogWarning($"Stored start level '{stored}' does not exist; playing '{SceneStart}'.");
        }
    }

    protected override void Update()
    {
        GameManager? gm = Varnix.gameManager;
        if (CharacterName != null && gm != null) CharacterName.text = gm.UserName;
    }

    public void EnterGame(VarnixGameType type)
    {
        StartType = type;
        if (characterCreator != null) characterCreator.SetCharacter();
        GameNetwork? net = Varnix.gameNetwork;
        // A stored or typed level this build lacks is said at once, before any hosting starts.
        if (type != VarnixGameType.Connect && SceneCatalog.Find(SceneStart) is null)
        {
            string why = $"The level '{SceneStart}' does not exist.";
            Debug.LogError(why);
            Popup? pop = Popup.Pop;
            if (pop != null) pop.Asking(why, null, null);
            return;
        }
        switch (type)
        {
            case VarnixGameType.Connect:
                Debug.Log("Connect Game");
                if (net != null) net.JoinGame();
                break;
            case VarnixGameType.HostOnline:
                Debug.Log("Host Game Online");
                if (net == null) break;
                net.acceptClients = true;
                net.HostGame(SceneStart, true);
                break;
            case VarnixGameType.HostLan:
                Debug.Log("Host Game");
                if (net == null) break;
                net.acceptClients = true;
                net.HostGame(SceneStart, false);
                break;
            case VarnixGameType.Single:
                Debug.Log("Single Game");
                if (net == null) break;
                // Nobody joins a single game, so it takes no port.
                net.acceptClients = false;
                net.HostGame(SceneStart, false);
                net.StartServerGame();
                break;
        }
    }

    public void ConnectIP() => EnterGame(VarnixGameType.Connect);

    public void StartSinglePlayer()
    {
        Varnix.gameNetwork?.StopMatchMaker();
        EnterGame(VarnixGameType.Single);
    }

    public void HostGameOnline()
    {
        Varnix.gameNetwork?.StartMatchMaker();
        EnterGame(VarnixGameType.HostOnline);
    }

    public void HostGame()
    {
        Varnix.gameNetwork?.StopMatchMaker();
        EnterGame(VarnixGameType.HostLan);
    }

    /// <summary>Opens the online match list and asks the match-making service for it.</summary>
    public void FindInternetGame()
    {
        // Refreshing from the list itself must not make the list its own way back.
        if (currentPanel == null || currentPanel.name != "FindGame" || !IsPanelOpened("FindGame")) OpenPanelByName("FindGame");
        GameNetwork? net = Varnix.gameNetwork;
        if (net != null) net.FindInternetMatch();
    }

    /// <summary>Leaving the match list stops the match-making client.</summary>
    public void StopFindGame() => Varnix.gameNetwork?.StopMatchMaker();

    public void ConnectingDeny()
    {
        GameNetwork? net = Varnix.gameNetwork;
        if (net != null) net.Disconnect();
    }

    /// <summary>The connecting panel's cancel: stops an attempt still running (which goes back by itself), or goes back.</summary>
    public void CancelConnecting()
    {
        GameNetwork? net = Varnix.gameNetwork;
        bool running = net != null && net.client is { active: true, isLocalClient: false };
        ConnectingDeny();
        if (!running) OpenPreviousPanel();
    }

    public void ExitGame()
    {
        GameNetwork? net = Varnix.gameNetwork;
        if (net != null) net.Disconnect();
        Application.Quit();
    }

    public void LevelSelected(string name)
    {
        SceneStart = name;
        PlayerPrefs.SetString(StartSceneKey, name);
    }
}
