namespace Lastdrop.Game;

/// <summary>
/// The online match list of the "FindGame" panel (the room list): one button per match the
/// service listed, in its order (name, players, private), which picks that match and joins it;
/// a line instead while the list is asked for, when it is empty, or when the service could not
/// be reached (the client gives up after ten seconds).
/// </summary>
public sealed class MatchListView : Behaviour
{
    public const string EmptyText = "No matches listed.";
    public const string LookingText = "Looking for matches…";
    public const string UnreachableText = "Couldn't reach the match-making service.";

    /// <summary>Holds one row per match.</summary>
    public RectTransform? Rows;
    /// <summary>Shown instead of rows.</summary>
    public Text? Message;
    /// <summary>Builds one row under the parent with its text and its click action.</summary>
    public Func<Transform, string, Action, Button>? MakeRow;

    GameNetwork? net;
    readonly List<GameObject> made = new();
    bool askOnOpen;

    protected override void OnEnable()
    {
        net = Varnix.gameNetwork;
        if (net == null) return;
        net.matchListRequested += OnRequested;
        net.matchListReceived += Show;
        // What was listed when the panel last shut is old news (back from a lobby, players have
        // come and gone): the list asks again, unless whoever opened it asks in the same frame.
        if (net.MatchListResponse is { } known) Show(known);
        askOnOpen = true;
    }

    protected override void OnDisable()
    {
        askOnOpen = false;
        if (net == null) return;
        net.matchListRequested -= OnRequested;
        net.matchListReceived -= Show;
        net = null;
    }

    protected override void Update()
    {
        if (!askOnOpen) return;
        askOnOpen = false;
        net?.FindInternetMatch();
    }

    /// <summary>The rows shown now.</summary>
    public IReadOnlyList<GameObject> rows => made;

    void OnRequested()
    {
        askOnOpen = false;
        Clear();
        Say(LookingText);
    }

    void Show(List<MatchDescription>? matches)
    {
        Clear();
        if (matches is null)
        {
            Say(UnreachableText);
            return;
        }
        if (matches.Count == 0 || Rows == null || MakeRow == null)
        {
            Say(EmptyText);
            return;
        }
        Say("");
        foreach (MatchDescription m in matches)
        {
            Button row = MakeRow(Rows.transform, RoomName(m), () => Join(m));
            made.Add(row.gameObject);
        }
    }

    /// <summary>A row's text: the match's name, how full it is, and whether it wants a password.</summary>
    public static string RoomName(MatchDescription m)
        => $"{m.name} Players {m.currentSize}/{m.maxSize}{(m.isPrivate ? " is Private" : "")}";

    static void Join(MatchDescription match)
    {
        GameNetwork? net = Varnix.gameNetwork;
        MainMenuManager? menu = MainMenuManager.menu;
        if (net == null || menu == null) return;
        net.MatchSelect(match);
        menu.EnterGame(VarnixGameType.Connect);
    }

    void Say(string text)
    {
        if (Message == null) return;
        Message.text = text;
        Message.gameObject.SetActive(text.Length > 0);
    }

    void Clear()
    {
        foreach (GameObject row in made)
            if (row != null) Destroy(row);
        made.Clear();
    }
}
