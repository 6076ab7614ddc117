/*
 * Creates the menu's whole object tree in code. Build makes an inactive canvas, adds the manager,
 * runs one builder per panel, stores the panels in the manager's Pages, adds the pop-ups and only
 * then activates the canvas. A panel builder lays out its controls with the shared helpers and
 * wires them to the manager or to a component it puts on the panel, which does the work once the
 * menu runs. Panels are opened by name, so a name passed to OpenPanelByName must match the one its
 * panel was built with. DressRow stands apart: it furnishes a lobby row it is handed.
 */
namespace Lastdrop.Game;

/// <summary>
/// Builds the main menu's screen: the title over the backdrop, the panels ("Home", "HostGame",
/// "JoinGame", "FindGame", "Options", "Lobby", "Connecting" and the character screens) under a
/// <see cref="MainMenuManager"/>, and the question and password pop-ups on top.
/// </summary>
public static class MainMenuCanvas
{
    /// <summary>Panels of the main menu, "Home" first (it opens when the menu wakes).</summary>
    public static readonly string[] PanelNames =
        ["Home", "HostGame", "JoinGame", "FindGame", "Options", "Lobby", "Connecting", "NewCharacter", "CreateCharacter", "EnterWorld", "Characters", "ChangeLook", "Levels"];

    /// <summary>
    /// Used as both anchor and pivot. Y grows upwards, so an offset below the parent's top edge is
    /// negative: Top, at -200, starts a column 200 units down.
    /// </summary>
    static readonly Vector2 TopLeft = new(0, 1);
    const float Left = 64f, Top = -200f, ColumnWidth = 400f;

    /// <param name="previewSpot">Where the picked character's model stands in the backdrop; none, no model.</param>
    public static MainMenuManager Build(Transform? previewSpot = null)
    {
        Canvas canvas = UiKit.Canvas("MainMenu", 0);
        // Kept inactive while it is filled, so the manager does not wake inside AddComponent, when
        // Pages is still unset and there is no "Home" to open.
        canvas.gameObject.SetActive(false);
        Transform root = canvas.transform;
        // Siblings draw in the order they are made, later ones on top, so the shade has to come
        // before the title and the panels.
        UiKit.LeftShade(root, 760);
        BuildTitle(root);

        var manager = canvas.gameObject.AddComponent<MainMenuManager>();
        // The builders run in this order, and "Home" must stay first. They need the manager
        // already added, since their buttons take its methods as actions.
        var pages = new List<PanelInstance>
        {
            Home(root, manager),
            HostGame(root, manager),
            JoinGame(root, manager),
            FindGame(root, manager),
            Options(root, manager),
            Lobby(root, manager),
            Connecting(root, manager),
        };
        pages.AddRange(CharacterScreens.Build(root, manager, previewSpot));
        pages.Add(LevelScreen.Build(root, manager));
        manager.Pages = pages.ToArray();
        // Made after the panels so that the pop-ups' shade covers them.
        BuildPopup(root);
        // The manager and the panels' components come alive here, with their fields filled;
        // anything they read on waking must be set above this line.
        canvas.gameObject.SetActive(true);
        return manager;
    }

    /// <summary>
    /// Places the fixed lettering: title, accent bar and tagline from the top left, the version at
    /// the bottom left and the key hints at the bottom right. The title ends 138 units down and the
    /// tagline 158 down, which leaves 42 free above the columns.
    /// </summary>
    static void BuildTitle(Transform root)
    {
        RectTransform title = UiKit.Place(root, "Title", TopLeft, new Vector2(Left - 4, -48), new Vector2(700, 90), TopLeft);
        Text t = UiKit.Label(title, "Text", "LASTDROP", UiKit.TitleSize, Palette.UiText, TextAnchor.MiddleLeft, bold: true);
        t.shadowColor = new Color(0, 0, 0, 0.45f);
        t.shadowOffset = new Vector2(3, 3);
        RectTransform bar = UiKit.Place(root, "Accent", TopLeft, new Vector2(Left, -142), new Vector2(64, 5), TopLeft);
        UiKit.Fill(bar, Palette.UiAccent, 2f);
        // Set beside the accent bar: the bar runs from 64 to 128 across, so the text starts 16
        // units after it, at 144. Its box spans 130 to 158 down, which centres it on the bar at
        // about 144.
        RectTransform tag = UiKit.Place(root, "Tagline", TopLeft, new Vector2(Left + 80, -130), new Vector2(600, 28), TopLeft);
        UiKit.Label(tag, "Text", "survive the drop", UiKit.BodySize, Palette.UiAccent, TextAnchor.MiddleLeft);
        RectTransform version = UiKit.Place(root, "Version", Vector2.Zero, new Vector2(Left, 24), new Vector2(400, 24), Vector2.Zero);
        UiKit.Label(version, "Text", $"v{Application.version}", UiKit.SmallSize, Palette.UiMuted);
        RectTransform hint = UiKit.Place(root, "Keys", new Vector2(1, 0), new Vector2(-40, 24), new Vector2(600, 24), new Vector2(1, 0));
        UiKit.Label(hint, "Text", "Enter  choose     Esc  back     Tab  next", UiKit.SmallSize, Palette.UiMuted, TextAnchor.MiddleRight);
    }

    /// <summary>A panel whose content is a column at the menu's left, under the title.</summary>
    static (PanelInstance panel, RectTransform column) Column(Transform root, string name, float width = ColumnWidth)
    {
        PanelInstance panel = UiKit.Panel(root, name);
        RectTransform col = UiKit.Place(panel.transform, "Column", TopLeft, new Vector2(Left, Top), new Vector2(width, 460), TopLeft);
        var v = col.gameObject.AddComponent<VerticalLayoutGroup>();
        v.spacing = 10f;
        return (panel, col);
    }

    /// <summary>
    /// A panel holding a titled card. The returned content is a vertical layout inside the card, so
    /// rows added to it stack by themselves. The card's top is 184 units down, 16 higher than a
    /// plain column's.
    /// </summary>
    static (PanelInstance panel, RectTransform content) CardPanel(Transform root, string name, string title, float width, float height)
    {
        PanelInstance panel = UiKit.Panel(root, name);
        RectTransform content = UiKit.Card(panel.transform, "Card", title, TopLeft, new Vector2(Left, Top + 16), width, height, TopLeft);
        return (panel, content);
    }

    /// <summary>
    /// Tells the panel's PanelKeys which buttons stand for submit and cancel; null leaves that key
    /// without a button. The component must already be on the panel, or the first assignment
    /// throws.
    /// </summary>
    static void Keys(PanelInstance panel, Button? submit, Button? cancel)
    {
        var keys = panel.GetComponent<PanelKeys>()!;
        keys.SubmitButton = submit;
        keys.CancelButton = cancel;
    }

    /// <summary>
    /// The first page: a column of buttons at the left and a profile card at the bottom right. Most
    /// buttons open a panel by name, while single game, online search and quit go straight to the
    /// manager's methods.
    /// </summary>
    static PanelInstance Home(Transform root, MainMenuManager menu)
    {
        var (panel, col) = Column(root, "Home");
        Button single = UiKit.RowButton(col, "SingleGame", "Single game", ButtonStyle.Primary, menu.StartSinglePlayer, 54, UiKit.BodySize + 2);
        UiKit.RowButton(col, "HostGame", "Host game", ButtonStyle.Secondary, () => menu.OpenPanelByName("HostGame"));
        UiKit.RowButton(col, "JoinGame", "Join game", ButtonStyle.Secondary, () => menu.OpenPanelByName("JoinGame"));
        // Goes through the manager's search instead of opening the panel by name; the panel's own
        // Refresh button calls the same method.
        UiKit.RowButton(col, "FindGame", "Find online game", ButtonStyle.Secondary, menu.FindInternetGame);
        UiKit.RowButton(col, "Options", "Options", ButtonStyle.Secondary, () => menu.OpenPanelByName("Options"));
        UiKit.RowButton(col, "Characters", "Characters", ButtonStyle.Secondary, () => menu.OpenPanelByName("Characters"));
        UiKit.Space(col, 6);
        UiKit.RowButton(col, "Quit", "Quit", ButtonStyle.Ghost, menu.ExitGame, 40);
        panel.GetComponent<FocusScope>()!.firstSelected = single;

        // The profile card: who plays, and where.
        RectTransform card = UiKit.Card(panel.transform, "Profile", "Survivor", new Vector2(1, 0), new Vector2(-48, 64), 380, 398, new Vector2(1, 0));
        // Hung on the content's parent, not on the content, whose vertical layout would stack it
        // as another row. This way it sits at the card's upper right, level with the title.
        RectTransform nameAt = UiKit.Place(card.parentRect!, "CharacterName", new Vector2(1, 1), new Vector2(-28, -22), new Vector2(200, 40), new Vector2(1, 1));
        menu.CharacterName = UiKit.Label(nameAt, "Text", "", UiKit.BodySize + 2, Palette.UiAccent, TextAnchor.MiddleRight, bold: true);
        UiKit.Caption(card, "Name");
        InputField name = UiKit.Field(card, "PlayerName", "Type your name", InputContentType.Standard, 24);
        // Runs when editing ends, not at each keystroke, so the profile is updated once per edit.
        // Outer spaces are dropped: " Ann " is stored as "Ann". With no game manager the text is
        // not stored.
        name.onEndEdit.AddListener(text =>
        {
            GameManager? gm = Varnix.gameManager;
            if (gm == null) return;
            gm.UserName = text.Trim();
            gm.UpdateProfile();
        });
        name.gameObject.AddComponent<ProfileNameField>().Field = name;
        UiKit.Caption(card, "Level");
        // Both texts start empty, because LevelShown below writes them.
        Text level = UiKit.RowLabel(card, "Level", "", UiKit.BodySize, Palette.UiText, 26, bold: true);
        Text detail = UiKit.RowLabel(card, "Detail", "", UiKit.SmallSize, Palette.UiMuted, 40);
        // The description may run over several lines, so it wraps from the top of its 40-unit row
        // instead of being cut with an ellipsis.
        detail.wrap = true;
        detail.ellipsis = false;
        detail.alignment = TextAnchor.UpperLeft;
        // Rewrites both texts in each LateUpdate from the preset whose SceneName equals the menu's
        // SceneStart, so a newly chosen level appears without a call from here. With no matching
        // preset the scene name itself is shown and the description is empty.
        var shown = card.gameObject.AddComponent<LevelShown>();
        shown.Name = level;
        shown.Detail = detail;
        // This device's record over every finished match.
        UiKit.Caption(card, "Record");
        RectTransform record = UiKit.Row(card, "Record", 28);
        var counters = record.gameObject.AddComponent<updateKills>();
        counters.Wins = UiKit.Label(record, "Wins", "", UiKit.BodySize, Palette.UiText, TextAnchor.MiddleLeft, bold: true);
        // The number and its caption share one row; starting the number 64 units in keeps it clear
        // of the word "WINS".
        counters.Wins.rectTransform.offsetMin = new Vector2(64, 0);
        UiKit.Label(record, "WinsCaption", "WINS", UiKit.SmallSize, Palette.UiMuted, TextAnchor.MiddleLeft, bold: true);
        // Anchored at the row's centre with its pivot on the left edge, so the kills begin exactly
        // halfway across and the wins keep the left half.
        RectTransform k = UiKit.Place(record, "KillsAt", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(170, 28), new Vector2(0, 0.5f));
        counters.kills = UiKit.Label(k, "Kills", "", UiKit.BodySize, Palette.UiText, TextAnchor.MiddleLeft, bold: true);
        counters.kills.rectTransform.offsetMin = new Vector2(64, 0);
        UiKit.Label(k, "KillsCaption", "KILLS", UiKit.SmallSize, Palette.UiMuted, TextAnchor.MiddleLeft, bold: true);
        return panel;
    }

    /// <summary>A captioned text field that hands itself to <paramref name="onEndEdit"/> when editing ends.</summary>
    static InputField Entry(Transform c, string caption, string name, string placeholder, InputContentType type, int limit, Action<InputField> onEndEdit, float height = 44)
    {
        UiKit.Caption(c, caption);
        InputField field = UiKit.Field(c, name, placeholder, type, limit, height);
        // Passes the field itself and drops the text, because the setters handed in here take an
        // InputField.
        field.onEndEdit.AddListener(_ => onEndEdit(field));
        return field;
    }

    /// <summary>
    /// Five characters fit the largest port, 65535; the limit bounds the length, not the value.
    /// HostGame makes its own port field because it needs a lower one.
    /// </summary>
    static InputField PortEntry(Transform c, ConnectionInfo info)
        => Entry(c, "Port", "Port", "7777", InputContentType.IntegerNumber, 5, info.SetPort);

    /// <summary>
    /// The hosting form. The same ConnectionInfo takes the fields and the map label, and the two
    /// host buttons differ only in the manager method they call. The card reaches from 184 to 706
    /// units down.
    /// </summary>
    static PanelInstance HostGame(Transform root, MainMenuManager menu)
    {
        // Four fields must leave the buttons inside a 720-pixel window: they are a little lower here.
        const float field = 38;
        var (panel, c) = CardPanel(root, "HostGame", "Host a game", 520, 522);
        // Each connection panel gets its own ConnectionInfo and fills just the fields it shows:
        // this one name, port, player limit and password, JoinGame address and port, FindGame the
        // name filter.
        var info = panel.gameObject.AddComponent<ConnectionInfo>();
        // At 38 units instead of the default 44, the four fields together save 24 units of height.
        info.ServerNameText = Entry(c, "Match name", "MatchName", "Lastdrop match", InputContentType.Standard, 32, info.SetServerName, field);
        info.PortText = Entry(c, "Port", "Port", "7777", InputContentType.IntegerNumber, 5, info.SetPort, field);
        info.MaxPlayersText = Entry(c, $"Players, you included ({GameNetwork.MinPlayersLimit}–{GameNetwork.MaxPlayersLimit})", "MaxPlayers",
            GameNetwork.DefaultMaxPlayers.ToString(System.Globalization.CultureInfo.InvariantCulture), InputContentType.IntegerNumber, 2, info.SetMaxPlayers, field);
        info.PaasswordText = Entry(c, "Password (online matches)", "Password", "None", InputContentType.Password, 32, info.SetPassword, field);
        info.MapSelect = UiKit.RowLabel(c, "Map", "", UiKit.BodySize, Palette.UiAccent, 30, bold: true);
        // The level list, from the level's own line: the card keeps its height.
        RectTransform choose = UiKit.Place(info.MapSelect.transform.parent!, "ChooseLevel", new Vector2(1, 0.5f), Vector2.Zero, new Vector2(130, 30), new Vector2(1, 0.5f));
        // "Levels" is the panel LevelScreen adds in Build.
        UiKit.Button(choose, "Button", "Choose level", ButtonStyle.Secondary, () => menu.OpenPanelByName("Levels"), UiKit.SmallSize);
        RectTransform bar = UiKit.ButtonBar(c);
        Button lan = UiKit.BarButton(bar, "HostLan", "Host on LAN", ButtonStyle.Primary, menu.HostGame, 170);
        UiKit.BarButton(bar, "HostOnline", "Host online", ButtonStyle.Secondary, menu.HostGameOnline, 150);
        Button back = UiKit.BarButton(bar, "Back", "Back", ButtonStyle.Ghost, menu.OpenPreviousPanel, 120);
        // The submit key hosts on the LAN; hosting online takes its own button.
        Keys(panel, lan, back);
        panel.GetComponent<FocusScope>()!.firstSelected = info.ServerNameText;
        return panel;
    }

    /// <summary>
    /// The form for joining by address. Its two fields write to the panel's ConnectionInfo when
    /// editing ends, and Connect starts the manager's ConnectIP.
    /// </summary>
    static PanelInstance JoinGame(Transform root, MainMenuManager menu)
    {
        var (panel, c) = CardPanel(root, "JoinGame", "Join by address", 520, 340);
        var info = panel.gameObject.AddComponent<ConnectionInfo>();
        info.ServerIPText = Entry(c, "Address", "Address", "127.0.0.1", InputContentType.Standard, 64, info.SetServerIP);
        info.PortText = PortEntry(c, info);
        UiKit.Space(c, 4);
        RectTransform bar = UiKit.ButtonBar(c);
        Button connect = UiKit.BarButton(bar, "Connect", "Connect", ButtonStyle.Primary, menu.ConnectIP, 170);
        Button back = UiKit.BarButton(bar, "Back", "Back", ButtonStyle.Ghost, menu.OpenPreviousPanel, 120);
        Keys(panel, connect, back);
        panel.GetComponent<FocusScope>()!.firstSelected = info.ServerIPText;
        return panel;
    }

    /// <summary>
    /// The online match list: a filter field, a clipped scrolling area and a MatchListView that
    /// fills it. The view gets its row container, its message label and a function for making rows,
    /// so the styling stays here.
    /// </summary>
    static PanelInstance FindGame(Transform root, MainMenuManager menu)
    {
        var (panel, c) = CardPanel(root, "FindGame", "Online games", 640, 452);
        var info = panel.gameObject.AddComponent<ConnectionInfo>();
        info.ServerNameFillterText = Entry(c, "Name filter", "Filter", "Any name", InputContentType.Standard, 32, info.SetServerNameFillter);
        RectTransform list = UiKit.Row(c, "Matches", 190);
        UiKit.Fill(list, Palette.UiField, 8f, Palette.UiPanelEdge);
        // Clips the rows to the list's box; without it, scrolled rows would draw over the filter
        // and the buttons.
        list.gameObject.AddComponent<RectMask>();
        var scroll = list.gameObject.AddComponent<ScrollRect>();
        RectTransform rows = UiKit.Place(list, "Rows", TopLeft, new Vector2(6, -6), new Vector2(-12, 0), TopLeft);
        // Stretches the container across the list, which makes its width of -12 relative: in a
        // list 500 wide the rows get 488, with 6 free on each side.
        rows.anchorMax = new Vector2(1, 1);
        var stack = rows.gameObject.AddComponent<VerticalLayoutGroup>();
        stack.spacing = 6f;
        // The container starts at height 0 and has to grow with its rows, or the scroll area would
        // have nothing to scroll.
        stack.fitContent = true;
        scroll.content = rows;
        var view = panel.gameObject.AddComponent<MatchListView>();
        view.Rows = rows;
        // A child of the list and not of the row container, so it neither scrolls nor takes a
        // place in the stack.
        view.Message = UiKit.Label(list, "Empty", MatchListView.EmptyText, UiKit.BodySize, Palette.UiMuted, TextAnchor.MiddleCenter);
        view.Message.wrap = true;
        // The view supplies the parent, the text and the join action; this function decides only
        // how a match row looks.
        view.MakeRow = (parent, text, join) => UiKit.RowButton(parent, "Match", text, ButtonStyle.Secondary, join, 44);
        RectTransform bar = UiKit.ButtonBar(c);
        Button refresh = UiKit.BarButton(bar, "Refresh", "Refresh", ButtonStyle.Secondary, menu.FindInternetGame, 150);
        // Stops the search before leaving. The cancel key is bound to this same button, so both
        // ways out should keep running both calls.
        Button back = UiKit.BarButton(bar, "Back", "Back", ButtonStyle.Ghost, () => { menu.StopFindGame(); menu.OpenPreviousPanel(); }, 120);
        Keys(panel, refresh, back);
        return panel;
    }

    /// <summary>
    /// Builds the settings controls and hands them to OptionsMenu. Apart from Back, the buttons get
    /// no action here.
    /// </summary>
    static PanelInstance Options(Transform root, MainMenuManager menu)
    {
        var (panel, c) = CardPanel(root, "Options", "Options", 560, 568);
        // Tightens the card's own row spacing, as this panel has more rows than the others.
        c.GetComponent<VerticalLayoutGroup>()!.spacing = 4f;
        var o = panel.gameObject.AddComponent<OptionsMenu>();
        o.Sensitivity = UiKit.Slider(c, "Sensitivity", "Mouse sensitivity", GameSettings.MinSensitivity, 4f, false, out o.SensitivityValue);
        o.FieldOfView = UiKit.Slider(c, "FieldOfView", "Field of view", GameSettings.MinFieldOfView, GameSettings.MaxFieldOfView, true, out o.FieldOfViewValue);
        o.Volume = UiKit.Slider(c, "Volume", "Master volume", 0f, 1f, false, out o.VolumeValue);
        o.InvertLook = UiKit.Toggle(c, "InvertLook", "Invert look");
        o.SoundCues = UiKit.Toggle(c, "SoundCues", "Show where unseen shots and steps come from");
        o.FullScreen = UiKit.Toggle(c, "FullScreen", "Full screen");
        RectTransform res = UiKit.Row(c, "Resolution", 44);
        UiKit.Label(res, "Label", "Window size", UiKit.BodySize, Palette.UiText);
        // The three parts are measured from the row's right edge: next covers 0 to 40, the value
        // 48 to 192 and previous 196 to 236. Widening one means moving those to its left.
        RectTransform prev = UiKit.Place(res, "Previous", new Vector2(1, 0.5f), new Vector2(-196, 0), new Vector2(40, 40), new Vector2(1, 0.5f));
        o.ResolutionPrevious = UiKit.Button(prev, "Button", "←", ButtonStyle.Secondary);
        RectTransform value = UiKit.Place(res, "Value", new Vector2(1, 0.5f), new Vector2(-48, 0), new Vector2(144, 40), new Vector2(1, 0.5f));
        o.ResolutionValue = UiKit.Label(value, "Text", "", UiKit.BodySize, Palette.UiAccent, TextAnchor.MiddleCenter, bold: true);
        RectTransform next = UiKit.Place(res, "Next", new Vector2(1, 0.5f), Vector2.Zero, new Vector2(40, 40), new Vector2(1, 0.5f));
        o.ResolutionNext = UiKit.Button(next, "Button", "→", ButtonStyle.Secondary);
        RectTransform aa = UiKit.Row(c, "AntiAliasing", 44);
        UiKit.Label(aa, "Label", "Anti-aliasing", UiKit.BodySize, Palette.UiText);
        // Same offset and width as the window size's value, so the two line up; there is no
        // previous button, only a step forward.
        RectTransform aaValue = UiKit.Place(aa, "Value", new Vector2(1, 0.5f), new Vector2(-48, 0), new Vector2(144, 40), new Vector2(1, 0.5f));
        o.AntiAliasingValue = UiKit.Label(aaValue, "Text", "", UiKit.BodySize, Palette.UiAccent, TextAnchor.MiddleCenter, bold: true);
        RectTransform aaNext = UiKit.Place(aa, "Next", new Vector2(1, 0.5f), Vector2.Zero, new Vector2(40, 40), new Vector2(1, 0.5f));
        o.AntiAliasingNext = UiKit.Button(aaNext, "Button", "→", ButtonStyle.Secondary);
        o.AntiAliasingNote = UiKit.RowLabel(c, "AntiAliasingNote", "", UiKit.SmallSize, Palette.UiMuted, 20);
        RectTransform bar = UiKit.ButtonBar(c);
        o.ApplyDisplay = UiKit.BarButton(bar, "Apply", "Apply window", ButtonStyle.Primary, null, 180);
        Button back = UiKit.BarButton(bar, "Back", "Back", ButtonStyle.Ghost, menu.OpenPreviousPanel, 120);
        // No submit button is set, so Enter as a panel key does not apply the window settings.
        Keys(panel, null, back);
        panel.GetComponent<FocusScope>()!.firstSelected = o.Sensitivity;
        return panel;
    }

    /// <summary>
    /// The waiting room before a match. GameLobby receives the controls and the row container, and
    /// the buttons call it rather than the menu manager. DressRow draws the rows themselves.
    /// </summary>
    static PanelInstance Lobby(Transform root, MainMenuManager menu)
    {
        var (panel, c) = CardPanel(root, "Lobby", "Lobby", 720, 478);
        var lobby = panel.gameObject.AddComponent<GameLobby>();
        RectTransform head = UiKit.Row(c, "Header", 22);
        lobby.PlayerCount = UiKit.Label(head, "Player", "PLAYER", UiKit.SmallSize, Palette.UiMuted, TextAnchor.MiddleLeft, bold: true);
        lobby.PlayerCount.rectTransform.offsetMin = new Vector2(16, 0);
        // Ends 120 units short of the right edge, which leaves the column of Kick buttons without
        // a heading.
        UiKit.Label(head, "Status", "STATUS", UiKit.SmallSize, Palette.UiMuted, TextAnchor.MiddleRight, bold: true).rectTransform.offsetMax = new Vector2(-120, 0);

        // Three rows in view (the list scrolls), so the bot field, the quick-match toggle and the
        // buttons still fit the card when the warning shows.
        RectTransform view = UiKit.Row(c, "Players", 140);
        UiKit.Fill(view, Palette.UiField, 8f, Palette.UiPanelEdge);
        view.gameObject.AddComponent<RectMask>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        RectTransform content = UiKit.Place(view, "Rows", TopLeft, new Vector2(6, -6), new Vector2(-12, 0), TopLeft);
        // Stretched across the view as in FindGame, but with no layout group: nothing here stacks
        // the rows or sizes the container.
        content.anchorMax = new Vector2(1, 1);
        scroll.content = content;
        lobby.playerListContentTransform = content;
        // Held as the list's last child; a row's name number counts it.
        RectTransform addRow = UiKit.Place(content, "AddButtonRow", TopLeft, Vector2.Zero, Vector2.Zero, TopLeft);
        lobby.addButtonRow = addRow.transform;

        RectTransform warn = UiKit.Row(c, "DirectPlayWarning", 24);
        UiKit.Label(warn, "Text", "Playing without the match-making service: friends join by your address.", UiKit.SmallSize, Palette.UiAccent);
        lobby.warningDirectPlayServer = warn.gameObject;
        // Starts hidden; GameLobby holds the object and can switch it on.
        warn.gameObject.SetActive(false);

        RectTransform bots = UiKit.Row(c, "BotRow", 44);
        lobby.BotLabel = UiKit.Label(bots, "Label", "Bots", UiKit.BodySize, Palette.UiText).gameObject;
        RectTransform fieldSlot = UiKit.Place(bots, "Slot", new Vector2(0, 0.5f), new Vector2(90, 0), new Vector2(110, 44), new Vector2(0, 0.5f));
        lobby.BotNumber = UiKit.Field(fieldSlot, "BotNumber", "0", InputContentType.IntegerNumber, 3);
        // The slot has no layout group to size its children, so the field is stretched over the
        // slot's 110 by 44.
        lobby.BotNumber.rectTransform.Stretch();
        RectTransform icon = UiKit.Place(bots, "ReadyIcon", new Vector2(1, 0.5f), Vector2.Zero, new Vector2(160, 32), new Vector2(1, 0.5f));
        UiKit.Fill(icon, Palette.UiGood.WithAlpha(0.18f), 16f, Palette.UiGood);
        UiKit.Label(icon, "Text", "You are ready", UiKit.SmallSize, Palette.UiGood, TextAnchor.MiddleCenter, bold: true);
        lobby.ReadyIcon = icon.gameObject;
        icon.gameObject.SetActive(false);

        lobby.QuickMatch = UiKit.Toggle(c, "QuickMatch", "Quick match: short zone stages");

        RectTransform bar = UiKit.ButtonBar(c);
        // Start and Ready are both built and both handed to GameLobby, which has the references it
        // needs to show or hide either.
        lobby.StartButton = UiKit.BarButton(bar, "Start", "Start match", ButtonStyle.Primary, lobby.StartMatch, 180);
        lobby.ReadyButton = UiKit.BarButton(bar, "Ready", "Ready", ButtonStyle.Primary, lobby.GetReady, 180);
        Button leave = UiKit.BarButton(bar, "Leave", "Leave", ButtonStyle.Danger, lobby.DisconnectMatch, 140);
        // The cancel key leaves the match through DisconnectMatch, not through OpenPreviousPanel
        // as on the form panels.
        Keys(panel, null, leave);
        return panel;
    }

    /// <summary>Draws a lobby row on <paramref name="row"/>: name, status, ready mark and a kick or leave button.</summary>
    public static void DressRow(GameObject row, PlayerLobby r)
    {
        RectTransform rt = RectTransform.Of(row);
        rt.anchorMin = rt.anchorMax = new Vector2(0, 1);
        // With the pivot at the top centre, a row's position names the middle of its top edge: at
        // 600 wide, an x of 300 puts its left side flush with the container. The position itself
        // is left to the caller.
        rt.pivot = new Vector2(0.5f, 1);
        rt.sizeDelta = new Vector2(600, 44);
        UiKit.Fill(rt, Palette.UiButton, 6f);
        RectTransform mark = UiKit.Place(rt, "ReadyMark", new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(10, 10), new Vector2(0, 0.5f));
        UiKit.Fill(mark, Palette.UiGood, 5f);
        r.ReadyMark = mark.gameObject;
        mark.gameObject.SetActive(false);
        r.NameText = UiKit.Label(rt, "Name", "", UiKit.BodySize, Palette.UiText, TextAnchor.MiddleLeft, bold: true);
        r.NameText.rectTransform.offsetMin = new Vector2(38, 0);
        // In a 600-wide row the name gets 38 to 360, the status ends at 488 and the button covers
        // 504 to 594. Only the name's right edge keeps a long name off the status.
        r.NameText.rectTransform.offsetMax = new Vector2(-240, 0);
        r.StatusText = UiKit.Label(rt, "Status", "Waiting", UiKit.BodySize, Palette.UiMuted, TextAnchor.MiddleRight);
        r.StatusText.rectTransform.offsetMax = new Vector2(-112, 0);
        RectTransform kick = UiKit.Place(rt, "Remove", new Vector2(1, 0.5f), new Vector2(-6, 0), new Vector2(90, 32), new Vector2(1, 0.5f));
        // Made without an action; PlayerLobby gets the button, so its click has to be attached
        // through that reference.
        r.RemoveButton = UiKit.Button(kick, "Button", "Kick", ButtonStyle.Danger, null, UiKit.SmallSize);
    }

    /// <summary>
    /// Shown while joining: a spinner and a status line, both handed to ConnectingEvent. Cancel, by
    /// button or key, goes through CancelConnecting rather than just stepping back a panel.
    /// </summary>
    static PanelInstance Connecting(Transform root, MainMenuManager menu)
    {
        var (panel, c) = CardPanel(root, "Connecting", "Joining", 520, 250);
        var ev = panel.gameObject.AddComponent<ConnectingEvent>();
        RectTransform status = UiKit.Row(c, "Status", 60);
        Image spin = UiKit.Spinner(status, "Preloading", new Vector2(0, 0.5f), new Vector2(22, 0), 40);
        ev.Preloading = spin.gameObject;
        ev.TextInfo = UiKit.Label(status, "Text", ConnectingEvent.ConnectingText, UiKit.BodySize, Palette.UiText);
        ev.TextInfo.rectTransform.offsetMin = new Vector2(60, 0);
        RectTransform bar = UiKit.ButtonBar(c);
        Button cancel = UiKit.BarButton(bar, "Cancel", "Cancel", ButtonStyle.Danger, menu.CancelConnecting, 150);
        Keys(panel, null, cancel);
        return panel;
    }

    /// <summary>
    /// Builds two full-screen views under one Popup, a question and a password prompt. Each has its
    /// own shade, card, focus scope and keys, holds a reference back to the Popup, and is
    /// registered with it at the end.
    /// </summary>
    static void BuildPopup(Transform root)
    {
        RectTransform holder = UiKit.Stretch(root, "Popup");
        var popup = holder.gameObject.AddComponent<Popup>();

        // The message view: a dimmed screen that catches every click, and the question card.
        RectTransform info = UiKit.Stretch(holder, "PopupInfo");
        UiKit.Fill(info, Palette.UiShade);
        // These views are not made by UiKit.Panel, so they must add the FocusScope and the
        // PanelKeys themselves.
        info.gameObject.AddComponent<FocusScope>();
        var view = info.gameObject.AddComponent<PopUpInfo>();
        view.popup = popup;
        RectTransform c = UiKit.Card(info, "Card", Popup.DefaultTitle, new Vector2(0.5f, 0.5f), Vector2.Zero, 500, 250);
        // Looks the title up by name, beside the card's content. The true includes inactive
        // objects, which is needed because the canvas is still switched off here. If no "Title" is
        // found, TitleText is null and nothing throws.
        view.TitleText = c.transform.parent?.Find("Title")?.GetComponentInChildren<Text>(true);
        view.ContentText = UiKit.RowLabel(c, "Message", "", UiKit.BodySize, Palette.UiText, 70);
        view.ContentText.wrap = true;
        view.ContentText.ellipsis = false;
        view.ContentText.alignment = TextAnchor.UpperLeft;
        RectTransform bar = UiKit.ButtonBar(c);
        // The captions are only defaults: the button texts are kept in OkText and CloseText, so a
        // question can set its own.
        Button ok = UiKit.BarButton(bar, "Ok", Popup.DefaultYes, ButtonStyle.Primary, view.Ok, 140);
        Button close = UiKit.BarButton(bar, "Close", Popup.DefaultNo, ButtonStyle.Ghost, view.Close, 120);
        (view.OkText, view.CloseText) = (ok.GetComponentInChildren<Text>(true), close.GetComponentInChildren<Text>(true));
        info.gameObject.GetComponent<FocusScope>()!.firstSelected = ok;
        var keys = info.gameObject.AddComponent<PanelKeys>();
        keys.SubmitButton = ok;
        keys.CancelButton = close;
        popup.PopupObject = view;

        // The password view.
        RectTransform pass = UiKit.Stretch(holder, "PopupPassword");
        UiKit.Fill(pass, Palette.UiShade);
        pass.gameObject.AddComponent<FocusScope>();
        var pview = pass.gameObject.AddComponent<PopUpPassword>();
        pview.popup = popup;
        RectTransform pc = UiKit.Card(pass, "Card", "Private match", new Vector2(0.5f, 0.5f), Vector2.Zero, 500, 290);
        UiKit.Caption(pc, "Password");
        // Despite its name, ServerNameText is the password field here.
        pview.ServerNameText = UiKit.Field(pc, "Password", "Ask the host", InputContentType.Password, 32);
        // Passes the password on at each change as well as when editing ends, so Join has the
        // latest text even if the field is still being edited.
        pview.ServerNameText.onValueChanged.AddListener(_ => pview.SetPassword(pview.ServerNameText));
        pview.ServerNameText.onEndEdit.AddListener(_ => pview.SetPassword(pview.ServerNameText));
        UiKit.Space(pc, 6);
        RectTransform pbar = UiKit.ButtonBar(pc);
        Button pok = UiKit.BarButton(pbar, "Ok", "Join", ButtonStyle.Primary, pview.Ok, 140);
        Button pclose = UiKit.BarButton(pbar, "Close", "Cancel", ButtonStyle.Ghost, pview.Close, 120);
        // The field takes the focus first, so the password can be typed at once, and the submit
        // key then joins.
        pass.gameObject.GetComponent<FocusScope>()!.firstSelected = pview.ServerNameText;
        var pkeys = pass.gameObject.AddComponent<PanelKeys>();
        pkeys.SubmitButton = pok;
        pkeys.CancelButton = pclose;
        popup.PopupPasswordObject = pview;
    }
}
