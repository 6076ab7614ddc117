using System.Globalization;

namespace Lastdrop.Game;

/// <summary>
/// The lobby panel: the rows of the connected players in join order, the bot count (host only),
/// and the start, ready and leave buttons. The rows are the lobby players themselves, kept under
/// <see cref="playerListContentTransform"/>; the interface draws them from there.
/// </summary>
public sealed class GameLobby : Behaviour
{
    /// <summary>Container of the player rows.</summary>
    public Transform? playerListContentTransform;
    /// <summary>Warning shown to a host that plays without the match-making service.</summary>
    public GameObject? warningDirectPlayServer;
    /// <summary>Row held as the last child of the list.</summary>
    public Transform? addButtonRow;
    /// <summary>The rows, in join order.</summary>
    public List<PlayerLobby> players = new();
    /// <summary>The local player's own row.</summary>
    public PlayerLobby? currentPlayerLobby;
    /// <summary>The bot-count field, shown to the host only.</summary>
    public InputField? BotNumber;
    /// <summary>The bot field's caption; shown and hidden with it.</summary>
    public GameObject? BotLabel;
    /// <summary>The host's choice of a quick match (the level's short zone stages).</summary>
    public Toggle? QuickMatch;
    public Button? StartButton;
    public Button? ReadyButton;
    /// <summary>Shown while the local player is ready.</summary>
    public GameObject? ReadyIcon;
    /// <summary>The list's caption: how many have joined, and on the host of how many.</summary>
    public Text? PlayerCount;
    /// <summary>Height the container needs for every row.</summary>
    public float contentHeight;

    /// <summary>The bot field's text (kept here when the panel has no field).</summary>
    public string BotNumberText
    {
        get => BotNumber != null ? BotNumber.text : botNumberText;
        set
        {
            if (BotNumber != null) BotNumber.SetTextWithoutNotify(value);
            else botNumberText = value;
        }
    }

    string botNumberText = "";

    /// <summary>The lobby panel of the current world, registered when it is created and each time it is enabled.</summary>
    public static GameLobby? instance
    {
        get
        {
            GameLobby? l = World.CurrentOrNull?.GetService<GameLobby>();
            return l ? l : null;
        }
    }

    protected override void Awake()
    {
        world.SetService(this);
        if (QuickMatch != null) QuickMatch.onValueChanged.AddListener(on => { if (Varnix.gameManager is { } g) g.QuickMatch = on; });
    }

    protected override void OnEnable()
    {
        world.SetService(this);
        // The field starts with the count the profile already has.
        GameManager? gm = Varnix.gameManager;
        if (gm != null && BotNumberText.Length == 0) BotNumberText = gm.BotNumber.ToString(CultureInfo.InvariantCulture);
        if (gm != null && QuickMatch != null) QuickMatch.SetIsOnWithoutNotify(gm.QuickMatch);
    }

    protected override void OnDestroy()
    {
        // The rows are networked and outlive the menu: hand them back before the panel goes.
        foreach (PlayerLobby row in players)
        {
            if (!row || row.transform.parent == null) continue;
            row.transform.SetParent(null, false);
            DontDestroyOnLoad(row.gameObject);
        }
        players.Clear();
        if (world.GetService<GameLobby>() == this) world.SetService<GameLobby>(null);
    }

    protected override void Update()
    {
        PlayerLobby? me = currentPlayerLobby;
        if (me == null) return;
        bool onServer = me.isServer;
        if (BotNumber != null && BotNumber.gameObject.activeSelf != onServer) BotNumber.gameObject.SetActive(onServer);
        if (BotLabel != null && BotLabel.activeSelf != onServer) BotLabel.SetActive(onServer);
        if (QuickMatch != null && QuickMatch.gameObject.activeSelf != onServer) QuickMatch.gameObject.SetActive(onServer);
        GameManager? gm = Varnix.gameManager;
        if (gm != null)
        {
            int bots = ParseBots(BotNumberText, gm.BotMax);
            gm.BotNumber = bots;
            string shown = bots.ToString(CultureInfo.InvariantCulture);
            if (BotNumberText != shown) BotNumberText = shown;
        }
        if (ReadyButton != null && ReadyButton.gameObject.activeSelf == onServer) ReadyButton.gameObject.SetActive(!onServer);
        if (StartButton != null && StartButton.gameObject.activeSelf != onServer) StartButton.gameObject.SetActive(onServer);
        if (ReadyIcon != null && ReadyIcon.activeSelf != me.IsReady) ReadyIcon.SetActive(me.IsReady);
        if (PlayerCount != null)
        {
            // Only the host knows its limit; a client counts the rows it sees.
            GameNetwork? net = Varnix.gameNetwork;
            string count = onServer && net != null ? $"PLAYERS  {players.Count}/{net.maxPlayers}" : $"PLAYERS  {players.Count}";
            if (PlayerCount.text != count) PlayerCount.text = count;
        }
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

    public void AddPlayer(PlayerLobby player)
    {
        if (player == null || players.Contains(player)) return;
        players.Add(player);
        if (playerListContentTransform != null)
        {
            player.transform.SetParent(playerListContentTransform, false);
            // A drawn row spans the container's width and keeps its height; the container grows to hold them all.
            if (player.GetComponent<RectTransform>() is { } row && playerListContentTransform.GetComponent<RectTransform>() is { } content)
            {
                float rowHeight = row.rect.height;
                row.anchorMin = new Vector2(0f, 1f);
                row.anchorMax = new Vector2(1f, 1f);
                row.pivot = new Vector2(0.5f, 1f);
                row.sizeDelta = new Vector2(0f, rowHeight);
                content.sizeDelta = new Vector2(content.sizeDelta.X, (rowHeight + PlayerLobby.Gap) * players.Count);
            }
        }
        contentHeight = player.rowHeight * players.Count;
        if (addButtonRow != null) addButtonRow.SetSiblingIndex(int.MaxValue);
        PlayerListModified();
    }

    public void RemovePlayer(PlayerLobby player)
    {
        if (!players.Remove(player)) return;
        contentHeight = players.Count == 0 ? 0 : players[0].rowHeight * players.Count;
        PlayerListModified();
    }

    public void PlayerListModified()
    {
        players.RemoveAll(p => !p);
        for (int i = 0; i < players.Count; i++) players[i].OnPlayerListChanged(i);
    }

    // ---- buttons ----

    public void StartMatch()
    {
        if (currentPlayerLobby == null || !currentPlayerLobby.isServer) return;
        GameNetwork? net = Varnix.gameNetwork;
        if (net != null) net.StartServerGame();
    }

    public void GetReady()
    {
        if (currentPlayerLobby != null) currentPlayerLobby.OnReadyClicked();
    }

    public void DisconnectMatch()
    {
        GameNetwork? net = Varnix.gameNetwork;
        if (currentPlayerLobby == null || net == null) return;
        if (currentPlayerLobby.isServer) net.DestroyMatch();
        else net.LeaveMatch();
    }

    public void DisplayDirectServerWarning(bool enabled)
    {
        if (warningDirectPlayServer != null) warningDirectPlayServer.SetActive(enabled);
    }
}
