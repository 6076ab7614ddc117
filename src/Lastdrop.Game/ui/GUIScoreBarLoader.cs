namespace Lastdrop.Game;

/// <summary>
/// The scoreboard's rows: under each named team its header, then the team's players; players
/// without a team come under the empty name with no header. Built each time the board opens
/// and again while it is open whenever the table changes.
/// </summary>
public sealed class GUIScoreBarLoader : Behaviour
{
    /// <summary>Holds the rows; its height follows their number.</summary>
    public RectTransform? Canvas;
    public GUIScoreBar? GUIScorePrefab;
    public GUITeamBar? GUITeamPrefab;
    /// <summary>Shown while the board has no rows.</summary>
    public GameObject? Empty;
    /// <summary>The table read; the match's own when not set.</summary>
    public IPlayerTable? Table;

    string drawn = "";

    IPlayerTable? Current => Table ?? MatchBoards.Table();

    protected override void OnEnable() => DrawScoreboard();

    protected override void Update()
    {
        if (Key(Current) != drawn) DrawScoreboard();
    }

    /// <summary>What the board shows, in order: a team header (player null) or a player's row.</summary>
    public static List<(string team, PlayerData? player)> Lines(IPlayerTable table)
    {
        var lines = new List<(string, PlayerData?)>();
        foreach (string team in table.TeamsList)
        {
            if (!string.IsNullOrEmpty(team)) lines.Add((team, null));
            foreach (PlayerData p in table.PlayerList)
                if ((p.Team ?? "") == (team ?? "")) lines.Add((team ?? "", p));
        }
        return lines;
    }

    public void DrawScoreboard()
    {
        IPlayerTable? table = Current;
        drawn = Key(table);
        if (table == null || Canvas == null || GUIScorePrefab == null) return;
        ClearCanvas();
        float hRow = RectTransform.Of(GUIScorePrefab.gameObject).sizeDelta.Y;
        float y = 0f;
        int rows = 0;
        foreach (var (team, player) in Lines(table))
        {
            if (player is { } p)
            {
                GameObject row = Instantiate(GUIScorePrefab.gameObject, Canvas.transform);
                row.SetActive(true);
                row.GetComponent<GUIScoreBar>()!.Player = p;
                Place(row, GUIScorePrefab.gameObject, y);
                y += hRow;
                rows++;
            }
            else if (GUITeamPrefab != null)
            {
                GameObject head = Instantiate(GUITeamPrefab.gameObject, Canvas.transform);
                head.SetActive(true);
                if (head.GetComponent<GUITeamBar>()!.TeamName is { } label) label.text = team;
                Place(head, GUITeamPrefab.gameObject, y);
                y += RectTransform.Of(GUITeamPrefab.gameObject).sizeDelta.Y;
            }
        }
        Canvas.sizeDelta = new Vector2(Canvas.sizeDelta.X, y);
        if (Empty != null) Empty.SetActive(rows == 0);
    }

    static void Place(GameObject copy, GameObject template, float y)
    {
        RectTransform rt = RectTransform.Of(copy);
        rt.transform.localScale = template.transform.localScale;
        rt.anchoredPosition = new Vector2(0, -y);
    }

    public void ClearCanvas()
    {
        if (Canvas == null) return;
        for (int i = Canvas.transform.childCount - 1; i >= 0; i--)
        {
            GameObject child = Canvas.transform.GetChild(i).gameObject;
            child.SetActive(false);
            Destroy(child);
        }
    }

    // Names, teams and numbers in order: a change to any of them redraws the open board.
    static string Key(IPlayerTable? table)
    {
        if (table == null) return "";
        var sb = new System.Text.StringBuilder();
        foreach (PlayerData p in table.PlayerList) sb.Append(p.ID).Append(',').Append(p.Team).Append(',').Append(p.Score).Append(',').Append(p.Dead).Append(',').Append(p.Name).Append('\n');
        foreach (string t in table.TeamsList) sb.Append(t).Append('|');
        return sb.ToString();
    }
}
