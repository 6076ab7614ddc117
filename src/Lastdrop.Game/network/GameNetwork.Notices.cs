namespace Lastdrop.Game;

// Connecting by address with its time-out, and the sentences a player reads when a session
// can't start or ends against their will: a question pop-up in the main menu, held back while
// the menu is still loading (the host left mid-match).
public sealed partial class GameNetwork
{
    /// <summary>How long a join by address waits for the host's answer before it gives up.</summary>
    public float connectTimeout = 10f;

    /// <summary>
    /// Each reason a session could not start or ended against the player's will, as the
    /// sentence the screen shows; a scripted run reports it and quits.
    /// </summary>
    public event Action<string>? sessionFailed;

    /// <summary>The sentence waiting for the main menu's pop-up, or null.</summary>
    public string? pendingNotice { get; private set; }

    // The reason a client gives when it is stopped on this side.
    const string OwnDisconnect = "disconnect called";

    float? connectingSince;
    bool connectTimedOut;
    bool kicked;
    string connectingTo = "";

    /// <summary>Starts a client to <see cref="NetworkManager.networkAddress"/> and shows the connecting panel.</summary>
    void Connect(string token)
    {
        connectingTo = $"{networkAddress}:{networkPort}";
        if (StartClient(WithItemStamp(token)) is null)
        {
            Tell($"Could not connect to {connectingTo}.");
            return;
        }
        connectingSince = Time.realtimeSinceStartup;
        MainMenuManager? menu = MainMenuManager.menu;
        if (menu != null) menu.OpenPanelByName("Connecting");
    }

    void WatchConnecting()
    {
        if (connectingSince is not float since) return;
        if (client is not { active: true } c || c.isConnected)
        {
            connectingSince = null;
            return;
        }
        if (Time.realtimeSinceStartup < since + connectTimeout) return;
        connectTimedOut = true;
        StopClient();
    }

    ConnectingEvent? ConnectingPanel()
    {
        MainMenuManager? menu = MainMenuManager.menu;
        if (menu == null || !menu.IsPanelOpened("Connecting")) return null;
        return menu.currentPanel != null ? menu.currentPanel.GetComponent<ConnectingEvent>() : null;
    }

    string CouldNotHost() => $"Could not host on UDP port {networkPort}: another program (or another game) is using it. Choose another port.";

    /// <summary>What a player reads when a join by address failed before it connected.</summary>
    string JoinFailure(string reason) => reason switch
    {
        // The host said why: its own sentence.
        _ when reason.StartsWith(ITransport.Rejected + ": ", StringComparison.Ordinal) => reason[(ITransport.Rejected.Length + 2)..],
        "unknown host" => $"The address '{networkAddress}' could not be found. Check it and try again.",
        "connection rejected" => $"The host at {connectingTo} refused to let you in: the game is full or private.",
        "invalid protocol" => $"The host at {connectingTo} runs another version of the game.",
        _ => $"Could not connect to {connectingTo} ({reason}).",
    };

    /// <summary>Logs <paramref name="text"/>, tells a scripted run, and shows it in the menu's pop-up (now, or once the menu is up).</summary>
    void Tell(string text)
    {
        // A scripted run logs it itself, as the reason it quits.
        if (sessionFailed is null) Debug.LogWarning(text);
        else sessionFailed(text);
        pendingNotice = text;
        ShowPendingNotice();
    }

    void ShowPendingNotice()
    {
        if (pendingNotice is null || !IsOnLobby("") || world.Scenes.isLoadPending) return;
        Popup? pop = Popup.Pop;
        if (pop == null || MainMenuManager.menu == null) return;
        pop.Asking(pendingNotice, null, () => { });
        pendingNotice = null;
    }

    /// <summary>The menu's password pop-up: OK joins with the typed password, Cancel leaves; each hides it.</summary>
    void AskPasswordOnScreen(string header, Action<string> ok, Action cancel)
    {
        Popup? pop = Popup.Pop;
        if (pop == null)
        {
            Tell("This match is private, and there is no way to type its password here.");
            cancel();
            return;
        }
        PopUpPassword? view = pop.PopupPasswordObject;
        void Hide()
        {
            if (view != null) view.gameObject.SetActive(false);
        }
        pop.AskingPassword(header, () =>
        {
            Hide();
            ok(view != null ? view.Password : "");
        }, () =>
        {
            cancel();
            Hide();
        });
    }
}
