namespace Lastdrop.Game;

/// <summary>
/// The main menu of the start scene: its panels, and the entry to single-player, hosted and
/// joined games. Its screens and buttons arrive with the interface work; entering a game works now.
/// </summary>
public sealed class MainMenuManager : PanelsManager
{
    /// <summary>The level hosting or playing alone loads.</summary>
    public string SceneStart = "zombieland";
    /// <summary>How the last game was entered.</summary>
    public VarnixGameType StartType = VarnixGameType.Single;

    /// <summary>The main menu of the current world's start scene.</summary>
    public static MainMenuManager? menu
    {
        get
        {
            MainMenuManager? m = World.CurrentOrNull?.GetService<MainMenuManager>();
            return m ? m : null;
        }
    }

    protected override void Awake()
    {
        world.SetService(this);
        base.Awake();
    }

    protected override void OnDestroy()
    {
        if (world.GetService<MainMenuManager>() == this) world.SetService<MainMenuManager>(null);
    }

    public void EnterGame(VarnixGameType type)
    {
        StartType = type;
        GameNetwork? net = Varnix.gameNetwork;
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

    public void ConnectingDeny() => Varnix.gameNetwork?.Disconnect();
}
