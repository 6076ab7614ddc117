namespace Lastdrop.Game;

/// <summary>
/// One player's row in the lobby panel: name, "Ready" or "Waiting", and a remove button (leave
/// for one's own row, kick on the host). The lobby player of the multiplayer layer drives it;
/// the row itself knows nothing of the network.
/// </summary>
public sealed class LobbyPlayerRow : Behaviour
{
    public const float Gap = 3f;

    public Button? RemoveButton;
    public Text? Name;
    public Text? Status;
    public GameObject? ReadyMark;
    public string playerName = "";
    public bool IsReady;
    /// <summary>This row is the local player's own.</summary>
    public bool isLocalPlayer;
    /// <summary>The local device hosts the game (its rows show kick buttons).</summary>
    public bool isServer;
    /// <summary>The remove button was pressed: the multiplayer layer leaves or kicks.</summary>
    public UIEvent onRemove = new();

    protected override void Awake()
    {
        if (RemoveButton != null) RemoveButton.onClick.AddListener(OnRemovePlayerClick);
    }

    public void OnMyName(string name)
    {
        playerName = name ?? "";
        if (Name != null) Name.text = playerName;
    }

    public void OnReadyStateChanged(bool ready)
    {
        IsReady = ready;
        if (Status != null)
        {
            Status.text = ready ? "Ready" : "Waiting";
            Status.color = ready ? Palette.UiGood : Palette.UiMuted;
        }
        if (ReadyMark != null) ReadyMark.SetActive(ready);
    }

    /// <summary>Another player's row: the remove button is there only for the host, as a kick button.</summary>
    public void SetupOtherPlayer()
    {
        if (RemoveButton != null) RemoveButton.gameObject.SetActive(isServer);
        OnReadyStateChanged(IsReady);
    }

    /// <summary>Stacks the rows downwards with a 3-unit gap.</summary>
    public void OnPlayerListChanged(int idx)
    {
        RectTransform rt = RectTransform.Of(gameObject);
        rt.anchoredPosition = new Vector2(0f, -(rt.rect.height + Gap) * idx);
    }

    public void OnRemovePlayerClick() => onRemove.Invoke();

    protected override void OnDestroy()
    {
        GameLobby? lobby = GameLobby.instance;
        if (lobby != null) lobby.RemovePlayer(this);
    }
}
