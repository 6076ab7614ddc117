namespace Lastdrop.Game;

/// <summary>
/// A connection's row in the lobby: its name and team on top of the library's slot and ready
/// flag. Its own synchronised section follows the library's: bit 0x1 <see cref="playerName"/>
/// (a string), bit 0x2 <see cref="playerTeam"/> (packed). A delta passes through
/// <see cref="OnMyName"/> and <see cref="OnMyTeam"/>; a full state is assigned directly.
/// </summary>
public sealed partial class PlayerLobby : NetworkLobbyPlayer
{
    /// <summary>Names longer than this are cut on the server, so a row never carries a wall of text.</summary>
    public const int MaxNameLength = 48;

    [SyncField(0x1, Hook = nameof(OnMyName))] public string playerName = "";
    [SyncField(0x2, Hook = nameof(OnMyTeam))] public byte playerTeam;
    /// <summary>The row's remove button: shown (on the host, as a kick button) and clickable.</summary>
    public bool RemoveButtonShown;
    public bool RemoveButtonInteractable;
    /// <summary>The name label's text.</summary>
    public string Name = "";
    /// <summary>The status label's text: "Ready" or "Waiting".</summary>
    public string Status = "";
    /// <summary>The last ready state received.</summary>
    public bool IsReady;
    /// <summary>Height of a row in the list; rows stack downwards 3 units apart.</summary>
    public float rowHeight = 40f;
    /// <summary>The last countdown value the server announced.</summary>
    public int countdown = -1;
    /// <summary>Space between two rows.</summary>
    public const float Gap = 3f;
    /// <summary>The drawn row: name and status labels, the ready mark and the remove (leave or kick) button.</summary>
    public Text? NameText;
    public Text? StatusText;
    public GameObject? ReadyMark;
    public Button? RemoveButton;

    static GameNetwork? Net => Varnix.gameNetwork;

    protected override void Awake()
    {
        base.Awake();
        if (RemoveButton != null) RemoveButton.onClick.AddListener(OnRemovePlayerClick);
        ShowRemoveButton();
    }

    void ShowRemoveButton()
    {
        if (RemoveButton == null) return;
        RemoveButton.gameObject.SetActive(RemoveButtonShown || isLocalPlayer);
        RemoveButton.interactable = RemoveButtonInteractable;
        // One's own row removes oneself: it must not read as a kick.
        if (RemoveButton.GetComponentInChildren<Text>() is { } label) label.text = isLocalPlayer ? "Leave" : "Kick";
    }

    // ---- entering the lobby ----

    public override void OnClientEnterLobby()
    {
        GameLobby? lobby = GameLobby.instance;
        if (lobby != null)
        {
            lobby.AddPlayer(this);
            GameNetwork? net = Net;
            lobby.DisplayDirectServerWarning(isServer && (net == null || net.matchMaker is null));
        }
        if (isLocalPlayer) SetupLocalPlayer();
        else SetupOtherPlayer();
        OnMyName(playerName);
        OnMyTeam(playerTeam);
    }

    public override void OnStartAuthority()
    {
        // The row arrived before its owner was known: set it up as ours now.
        if (startedClient) SetupLocalPlayer();
    }

    public override void OnStartClient()
    {
        startedClient = true;
        base.OnStartClient();
    }

    bool startedClient;

    void SetupLocalPlayer()
    {
        OnPlayerSetup();
        // The host is always ready.
        if (isServer) SendReadyToBeginMessage();
        GameLobby? lobby = GameLobby.instance;
        if (lobby != null && lobby.playerListContentTransform != null)
        {
            GameManager? gm = Varnix.gameManager;
            string user = gm != null ? gm.UserName : "";
            // The number is the container's row count at this moment, less one, with no separator.
            CmdNameChanged(user + (lobby.playerListContentTransform.childCount - 1));
            lobby.currentPlayerLobby = this;
        }
        CmdTeamChange();
    }

    void SetupOtherPlayer()
    {
        GameNetwork? net = Net;
        // The host sees a kick button on everyone else's row.
        RemoveButtonShown = net != null && net.server is { active: true };
        RemoveButtonInteractable = RemoveButtonShown;
        ShowRemoveButton();
        OnClientReady(readyToBegin);
    }

    /// <summary>The local player's own row: removing is possible only with more than one local player here.</summary>
    public void OnPlayerSetup()
    {
        if (!isLocalPlayer) return;
        // One player per connection, so a row never removes itself; the lobby's leave button does.
        RemoveButtonInteractable = LocalPlayerCount() > 1;
        ShowRemoveButton();
    }

    int LocalPlayerCount()
    {
        NetworkClient? c = NetworkClient.Current;
        return c?.localPlayer is null ? 0 : 1;
    }

    public override void OnClientReady(bool readyState)
    {
        IsReady = readyState;
        Status = readyState ? "Ready" : "Waiting";
        if (StatusText != null)
        {
            StatusText.text = Status;
            StatusText.color = readyState ? Palette.UiGood : Palette.UiMuted;
        }
        if (ReadyMark != null) ReadyMark.SetActive(readyState);
    }

    // ---- synchronised fields ----

    public void OnMyName(string name)
    {
        NetworkplayerName = name;
        Name = name;
        if (NameText != null) NameText.text = name;
    }

    public void OnMyTeam(byte team) => NetworkplayerTeam = team;

    public void OnPlayerListChanged(int idx)
    {
        transform.localPosition = new Vector3(0, -(rowHeight + Gap) * idx, 0);
        // A drawn row stacks by its own height.
        if (GetComponent<RectTransform>() is { } rt) rt.anchoredPosition = new Vector2(0f, -(rt.rect.height + Gap) * idx);
    }

    // ---- buttons ----

    public void OnReadyClicked() => SendReadyToBeginMessage();

    public void OnRemovePlayerClick()
    {
        GameNetwork? net = Net;
        if (net == null) return;
        if (isLocalPlayer) net.LeaveMatch();
        else if (net.server is { active: true }) net.KickPlayer(connectionToClient);
    }

    // ---- remote calls ----

    public void CmdNameChanged(string name)
    {
        if (SendCommand(nameof(CmdNameChanged), name)) return;
        // Shown in every peer's lobby: no line breaks or terminal codes.
        NetworkplayerName = LogText.Printable(name, MaxNameLength);
    }

    /// <summary>The team is always 0, whatever the caller wants.</summary>
    public void CmdTeamChange()
    {
        if (SendCommand(nameof(CmdTeamChange))) return;
        NetworkplayerTeam = 0;
    }

    /// <summary>The countdown's remaining whole seconds; clients only keep it.</summary>
    public void RpcUpdateCountdown(int countdown)
    {
        if (SendRpc(nameof(RpcUpdateCountdown), countdown)) return;
        this.countdown = countdown;
    }

    public void RpcUpdatePlayerLobby()
    {
        if (SendRpc(nameof(RpcUpdatePlayerLobby))) return;
        OnPlayerSetup();
    }

    protected override void OnDestroy()
    {
        GameLobby? lobby = GameLobby.instance;
        if (lobby != null) lobby.RemovePlayer(this);
    }
}
