using System.Globalization;

namespace Lastdrop.Game;

/// <summary>
/// The lobby panel: one row per player in join order, the bot number (host only), and the ready
/// or start button. Registered as <see cref="instance"/> when created and each time it is shown.
/// </summary>
/// <remarks>
/// Rows come from the multiplayer layer's lobby players, which call <see cref="AddPlayer"/> and
/// set <see cref="currentPlayerLobby"/>; start, ready and leave reach <see cref="GameNetwork"/>.
/// </remarks>
public sealed class GameLobby : Behaviour
{
    /// <summary>Container of the player rows.</summary>
    public RectTransform? playerListContentTransform;
    /// <summary>Warning for a host that plays without the match-making service.</summary>
    public GameObject? warningDirectPlayServer;
    /// <summary>Kept as the last child of the list.</summary>
    public Transform? addButtonRow;
    public List<LobbyPlayerRow> players = new();
    /// <summary>The local player's row.</summary>
    public LobbyPlayerRow? currentPlayerLobby;
    public InputField? BotNumber;
    public Button? StartButton;
    public Button? ReadyButton;
    /// <summary>Shown while the local player is ready.</summary>
    public GameObject? ReadyIcon;
    /// <summary>Raised by <see cref="GetReady"/>: the multiplayer layer sends the ready message.</summary>
    public UIEvent onReady = new();

    public static GameLobby? instance
    {
        get
        {
            GameLobby? l = World.CurrentOrNull?.GetService<LobbyHolder>()?.lobby;
            return l != null ? l : null;
        }
        set => Holder(World.Current).lobby = value;
    }

    sealed class LobbyHolder
    {
        public GameLobby? lobby;
    }

    static LobbyHolder Holder(World w)
    {
        LobbyHolder? h = w.GetService<LobbyHolder>();
        if (h is null) w.SetService(h = new LobbyHolder());
        return h;
    }

    protected override void Awake() => instance = this;

    protected override void OnEnable() => instance = this;

    public void AddPlayer(LobbyPlayerRow player)
    {
        if (player == null || players.Contains(player)) return;
        players.Add(player);
        if (playerListContentTransform != null)
        {
            player.transform.SetParent(playerListContentTransform.transform, false);
            RectTransform row = RectTransform.Of(player.gameObject);
            float rowHeight = row.rect.height;
            // The row spans the container's width and keeps its height.
            row.anchorMin = new Vector2(0f, 1f);
            row.anchorMax = new Vector2(1f, 1f);
            row.pivot = new Vector2(0.5f, 1f);
            row.sizeDelta = new Vector2(0f, rowHeight);
            playerListContentTransform.sizeDelta = new Vector2(playerListContentTransform.sizeDelta.X, (rowHeight + LobbyPlayerRow.Gap) * players.Count);
        }
        if (addButtonRow != null) addButtonRow.SetSiblingIndex(int.MaxValue);
        PlayerListModified();
    }

    public void RemovePlayer(LobbyPlayerRow player)
    {
        if (!players.Remove(player)) return;
        PlayerListModified();
    }

    public void PlayerListModified()
    {
        players.RemoveAll(p => p == null);
        for (int i = 0; i < players.Count; i++) players[i].OnPlayerListChanged(i);
    }

    protected override void Update()
    {
        LobbyPlayerRow? me = currentPlayerLobby;
        if (me == null) return;
        bool server = me.isServer;
        if (BotNumber != null)
        {
            if (BotNumber.gameObject.activeSelf != server) BotNumber.gameObject.SetActive(server);
            GameManager? gm = Varnix.gameManager;
            if (gm != null)
            {
                int bots = ParseBots(BotNumber.text, gm.BotMax);
                gm.BotNumber = bots;
                string shown = bots.ToString(CultureInfo.InvariantCulture);
                if (BotNumber.text != shown) BotNumber.SetTextWithoutNotify(shown);
            }
        }
        if (ReadyButton != null && ReadyButton.gameObject.activeSelf == server) ReadyButton.gameObject.SetActive(!server);
        if (StartButton != null && StartButton.gameObject.activeSelf != server) StartButton.gameObject.SetActive(server);
        if (ReadyIcon != null && ReadyIcon.activeSelf != me.IsReady) ReadyIcon.SetActive(me.IsReady);
    }

    /// <summary>The bot number the field asks for: unparsable text is 0, and it stays between 0 and <paramref name="max"/>.</summary>
    public static int ParseBots(string text, int max)
    {
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n))
        {
            // Digits past what an int holds still mean "as many as allowed".
            n = text.Length > 0 && text.TrimStart('0').Length > 9 && text.All(char.IsAsciiDigit) ? max : 0;
        }
        return Math.Clamp(n, 0, Math.Max(0, max));
    }

    public void StartMatch()
    {
        if (currentPlayerLobby == null || !currentPlayerLobby.isServer) return;
        GameNetwork? net = Varnix.gameNetwork;
        if (net != null) net.ReportNetworkingUnavailable("Start match");
    }

    public void GetReady()
    {
        if (currentPlayerLobby == null) return;
        onReady.Invoke();
    }

    public void DisconnectMatch()
    {
        if (currentPlayerLobby == null) return;
        GameNetwork? net = Varnix.gameNetwork;
        if (net != null) net.ReportNetworkingUnavailable(currentPlayerLobby.isServer ? "Close match" : "Leave match");
    }

    public void DisplayDirectServerWarning(bool enabled)
    {
        if (warningDirectPlayServer != null) warningDirectPlayServer.SetActive(enabled);
    }
}
