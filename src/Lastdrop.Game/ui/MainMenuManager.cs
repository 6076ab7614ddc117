namespace Lastdrop.Game;

/// <summary>
/// The main menu of the start scene: its panels, and the way into a game (single, hosted,
/// joined). Registers itself as <see cref="menu"/> on start; the level to play is kept in the
/// preference store under "StartScene".
/// </summary>
/// <remarks>
/// Hosting, joining and the online match list go through <see cref="GameNetwork"/>; until the
/// multiplayer layer provides them, those buttons report that networking is not available.
/// A single game loads its level directly and puts the local player in it
/// (<see cref="OfflineMatch"/>).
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

    protected override void Start()
    {
        GameManager? gm = Varnix.gameManager;
        if (gm != null) gm.IsPlaying = false;
        PlayerHUDCanvas? hud = Varnix.Hud;
        if (hud != null) hud.ResetAllHud();
        menu = this;
        MouseLock.MouseLocked = false;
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
        GameNetwork? net = Varnix.gameNetwork;
        switch (type)
        {
            case VarnixGameType.Connect:
                Debug.Log("Connect Game");
                SetPreviousPanel(currentPanel);
                if (net != null) net.ReportNetworkingUnavailable("Join game");
                break;
            case VarnixGameType.HostOnline:
                Debug.Log("Host Game Online");
                if (net != null) net.ReportNetworkingUnavailable("Host online game");
                break;
            case VarnixGameType.HostLan:
                Debug.Log("Host Game");
                if (net != null) net.ReportNetworkingUnavailable("Host game");
                break;
            case VarnixGameType.Single:
                Debug.Log("Single Game");
                OfflineMatch.Begin(SceneStart, CharacterIndex);
                break;
        }
    }

    public void ConnectIP() => EnterGame(VarnixGameType.Connect);

    public void StartSinglePlayer() => EnterGame(VarnixGameType.Single);

    public void HostGameOnline() => EnterGame(VarnixGameType.HostOnline);

    public void HostGame() => EnterGame(VarnixGameType.HostLan);

    /// <summary>The room list; it needs the match-making service of the multiplayer layer.</summary>
    public void FindInternetGame()
    {
        OpenPanelByName("FindGame");
        GameNetwork? net = Varnix.gameNetwork;
        if (net != null) net.ReportNetworkingUnavailable("Find online game");
    }

    /// <summary>Stops the match-making service; none runs in this build.</summary>
    public void StopFindGame() { }

    public void ConnectingDeny()
    {
        GameNetwork? net = Varnix.gameNetwork;
        if (net != null) net.Disconnect();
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
