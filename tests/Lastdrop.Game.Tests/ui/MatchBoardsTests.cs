/*
 * Drives the in-match HUD inside a simulated world: scoreboard, kill notices, kill pop-up,
 * match-end screens, chat line and team choice. Apart from two theories that call a pure function
 * directly, a test creates a GameTestWorld with a fixed step length, gets a HUD and a living
 * character from Playing, and reads the widgets back after stepping time. Scores and chat come
 * from the Table and Chat stubs, which a test hands to the HUD and may change in place. Widgets
 * mostly catch up during a step, so a check moved ahead of its Step call would see the state
 * before the change.
 */
using static Lastdrop.Game.Tests.GameSetup;

namespace Lastdrop.Game.Tests.Ui;

public class MatchBoardsTests
{
    /// <summary>
    /// Both interface properties return the very lists that the tests edit, so a change to Players
    /// or Teams reaches a reader at its next look without assigning the table again.
    /// </summary>
    sealed class Table : IPlayerTable
    {
        public List<PlayerData> Players = new();
        public List<string> Teams = new();
        public IReadOnlyList<PlayerData> PlayerList => Players;
        public IReadOnlyList<string> TeamsList => Teams;
    }

    /// <summary>
    /// Send only records the line. It does not touch Log or timeTemp, so a test that wants log text
    /// on screen has to set both itself.
    /// </summary>
    sealed class Chat : IChatBox
    {
        public readonly List<string> Sent = new();
        public string Log { get; set; } = "";
        public bool ActiveChat { get; set; }
        public string chattext { get; set; } = "";
        public bool showLog { get; set; }
        public float timeTemp { get; set; }
        public float ShowTextDuration { get; set; } = 5f;
        public void Send(string line) => Sent.Add(line);
    }

    /// <summary>
    /// Goes through direct children in sibling order, hidden ones included, so callers filter on
    /// activeSelf themselves.
    /// </summary>
    static IEnumerable<Transform> Kids(Transform t) => Enumerable.Range(0, t.childCount).Select(t.GetChild);

    static PlayerData P(int id, string name, string team, int kills = 0, int deaths = 0) =>
        new() { ID = id, Name = name, Team = team, Score = kills, Dead = deaths };

    static (GameSetup s, PlayerHUDCanvas hud, CharacterSystem me) Playing(GameTestWorld t) => HudTests.Playing(t);

    /// <summary>
    /// Each row holds the team list, the players as (id, team), and the expected lines, where "#A"
    /// is a header and a bare number is a player's ID. The last row shows that with no teams listed
    /// even a player who has a team yields no line.
    /// </summary>
    public static TheoryData<string[], (int id, string team)[], string[]> Boards => new()
    {
        // Named teams get a header, then their players in joining order.
        { ["A", "B"], [(1, "B"), (2, "A"), (3, "B")], ["#A", "2", "#B", "1", "3"] },
        // Players without a team come under the empty name, with no header.
        { ["", "A"], [(1, ""), (2, "A"), (3, "")], ["1", "3", "#A", "2"] },
        // A team missing from the list hides its players; a team without players still shows.
        { ["A", "C"], [(1, "A"), (2, "Z")], ["#A", "1", "#C"] },
        { [], [(1, "A")], [] },
    };

    [Theory]
    [MemberData(nameof(Boards))]
    public void The_scoreboard_lists_each_team_under_its_header(string[] teams, (int id, string team)[] players, string[] expected)
    {
        var table = new Table { Teams = [.. teams] };
        foreach (var (id, team) in players) table.Players.Add(P(id, "P" + id, team));
        // A line that carries a player turns into that player's ID and any other into "#" plus its
        // team, so one sequence comparison checks both the order and the kind of the lines.
        var lines = GUIScoreBarLoader.Lines(table).Select(l => l.player is { } p ? p.ID.ToString() : "#" + l.team);
        Assert.Equal(expected, lines);
    }

    [Fact]
    public void The_open_scoreboard_shows_names_kills_and_deaths_and_follows_the_table()
    {
        using var t = new GameTestWorld(0.05f);
        var (_, hud, _) = Playing(t);
        // Bob's empty team comes second in the list, so his row follows Ann's without a header:
        // "#Red;Ann 2 1;Bob 0 2".
        var table = new Table { Teams = ["Red", ""], Players = [P(7, "Ann", "Red", 2, 1), P(9, "Bob", "", 0, 2)] };
        // The search has to include inactive objects, because the scoreboard panel is still closed
        // until N is pressed.
        var loader = hud.GetComponentInChildren<GUIScoreBarLoader>(true)!;
        loader.Table = table;
        UiDriver.Key(t, KeyCode.N);
        Assert.True(hud.IsPanelOpened("Scoreboard"));
        // Reads only the active children and tells headers from player rows by their component. An
        // active child of neither kind would appear as "?" and fail the comparison.
        string Shown() => string.Join(";", Kids(loader.Canvas!.transform).Where(c => c.gameObject.activeSelf).Select(c =>
            c.GetComponent<GUITeamBar>() is { } team ? "#" + team.TeamName!.text
            : c.GetComponent<GUIScoreBar>() is { } bar ? $"{bar.Name!.text} {bar.Kills!.text} {bar.Deads!.text}" : "?"));
        Assert.Equal("#Red;Ann 2 1;Bob 0 2", Shown());
        Assert.False(loader.Empty!.activeSelf);

        // Nothing tells the loader about this change or the clearing below; the open board must
        // notice by itself within two steps.
        table.Players[1] = P(9, "Bob", "", 1, 2);
        t.Step(2);
        Assert.Equal("#Red;Ann 2 1;Bob 1 2", Shown());
        table.Players.Clear();
        table.Teams.Clear();
        t.Step(2);
        Assert.Equal("", Shown());
        Assert.True(loader.Empty.activeSelf);
    }

    [Fact]
    public void Kill_notices_show_the_word_in_gold_cap_at_the_limit_and_age_out()
    {
        using var t = new GameTestWorld(0.25f);
        var (_, hud, _) = Playing(t);
        GUIKillBadgeManager notices = hud.KillNotices!;
        notices.PushKillText("Ann(3)", "Bob", "Kill");
        t.Step();
        GUIKillBadge row = notices.badgeList[0];
        Assert.Equal(("Ann(3)", "Kill", "Bob"), (row.Before!.text, row.Word!.text, row.After!.text));
        Assert.Equal(new Color(0xF0 / 255f, 0xC2 / 255f, 0, 1), row.Word.color);

        // With the first notice these make five. The limit is applied during the step and not by
        // the push, so the list briefly holds all five before the oldest, Ann's, is dropped.
        for (int i = 0; i < 4; i++) notices.PushKillText("K" + i, "V" + i, "Kill");
        Assert.Equal(5, notices.badgeList.Count);
        t.Step();
        Assert.Equal(["K0", "K1", "K2", "K3"], notices.badgeList.Select(b => b.Before!.text));

        // Read one 0.25 s step after the pushes. At the first check the notices are therefore
        // LifeTime - 0.25 s old and must all remain; at the second they are past LifeTime and must
        // be gone.
        float pushed = t.World.Time.time;
        t.StepUntil(pushed + notices.LifeTime - 0.5f);
        Assert.Equal(4, notices.badgeList.Count);
        t.StepUntil(pushed + notices.LifeTime + 0.25f);
        Assert.Empty(notices.badgeList);
        // Leaving badgeList is not enough: the row objects must be hidden as well, or old notices
        // would stay on screen.
        Assert.DoesNotContain(Kids(notices.transform), c => c.gameObject.activeSelf);
    }

    /// <summary>
    /// Only a complete pair of tags splits the text. The last row has an opening tag without its
    /// closing one, so the whole string, markup included, comes back as the part before and the
    /// other parts are empty.
    /// </summary>
    [Theory]
    [InlineData("Ann(3) <color='#F0C200FF'>Kill</color> Bob", "Ann(3)", "Kill", "Bob")]
    [InlineData("Bot(0) <color='#F0C200FF'>Kill</color> N/A", "Bot(0)", "Kill", "N/A")]
    [InlineData("no tag here", "no tag here", "", "")]
    [InlineData("broken <color='#F0C200FF'>Kill", "broken <color='#F0C200FF'>Kill", "", "")]
    public void A_notice_splits_at_its_colour_tag(string text, string before, string word, string after)
    {
        var (b, w, _, a) = GUIKillBadge.Split(text);
        Assert.Equal((before, word, after), (b, w, a));
    }

    [Fact]
    public void The_kill_pop_up_says_the_new_total_and_hides_after_its_time()
    {
        using var t = new GameTestWorld(0.25f);
        var (_, hud, _) = Playing(t);
        IKillPopup popup = hud.KillFeed!;
        popup.Kill("Bob", "Ann", 4, "Kill");
        Assert.True(hud.KillFeed!.Frame!.activeSelf);
        Assert.Equal("Kill 4", hud.KillFeed.KillCount!.text);
        // Taken straight after Kill with no step between, so it is the moment the pop-up started.
        // The checks sit one 0.25 s step either side of Duration and leave the exact boundary
        // open.
        float at = t.World.Time.time;
        t.StepUntil(at + hud.KillFeed.Duration - 0.25f);
        Assert.True(hud.KillFeed.Frame.activeSelf);
        t.StepUntil(at + hud.KillFeed.Duration + 0.25f);
        Assert.False(hud.KillFeed.Frame.activeSelf);
    }

    [Fact]
    public void Each_match_end_adds_its_kills_and_win_once_and_a_new_world_on_the_same_file_shows_them()
    {
        // A fresh directory for each run means the totals start from nothing. The finally block
        // removes it even when an assertion fails.
        string dir = Directory.CreateTempSubdirectory("lastdrop-record-").FullName;
        string file = Path.Combine(dir, "prefs.db");
        try
        {
        // This world must be disposed before the second one opens the same file, which is why each
        // has its own using block. Only what was really written to the file can then reach the
        // second world.
        using (var t = new GameTestWorld(0.05f))
        {
            // Any message the store reports fails the test, so a problem with the file cannot pass
            // unnoticed as missing values.
            t.World.Prefs = SqlitePreferenceStore.Open(file, message => Assert.Fail(message));
            var (_, hud, _) = Playing(t);
            // Bob is listed first and has more kills, yet the screen must show Ann, ID 7. Taking
            // the first or the best row would give 5 kills instead of 3.
            var table = new Table { Teams = [""], Players = [P(9, "Bob", "", 5), P(7, "Ann", "", 3)] };
            var win = hud.Pages.First(p => p.name == "Win").GetComponent<EndMatchHUD>()!;
            win.Table = table;
            // The pair is the rank and the number of players, shown as "#1/20".
            win.Result = () => (1, 20);
            hud.OpenPanelByName("Win");
            t.Step();
            Assert.Equal(("Ann", "3", "#1/20"), (win.PlayerName!.text, win.KillCount!.text, win.Rank2!.text));
            Assert.Equal((1, 3), (PlayerPrefs.GetInt("Win"), PlayerPrefs.GetInt("Kills")));
            // The page stays open for five more steps. If the record were added on each update,
            // these totals would grow.
            t.Step(5);
            Assert.Equal((1, 3), (PlayerPrefs.GetInt("Win"), PlayerPrefs.GetInt("Kills")));

            // A lost match adds its kills and no win.
            hud.ClosePanelByName("Win");
            var lose = hud.Pages.First(p => p.name == "Lose").GetComponent<EndMatchHUD>()!;
            lose.Table = table;
            lose.Result = () => (3, 20);
            hud.OpenPanelByName("Lose");
            t.Step();
            Assert.Equal("#3/20", lose.Rank2!.text);
            // The same table counts again for the second match: 3 + 3 = 6 kills, while the wins
            // stay at 1.
            Assert.Equal((1, 6), (PlayerPrefs.GetInt("Win"), PlayerPrefs.GetInt("Kills")));
        }
        using (var t = new GameTestWorld(0.05f))
        {
            t.World.Prefs = SqlitePreferenceStore.Open(file, message => Assert.Fail(message));
            var go = new GameObject("Record");
            // The object stays inactive until both text fields are assigned, because activating it
            // is what makes the component fill them. The check below follows without a step.
            go.SetActive(false);
            var record = go.AddComponent<updateKills>();
            record.Wins = go.AddComponent<Text>();
            record.kills = new GameObject("Kills").AddComponent<Text>();
            go.SetActive(true);
            Assert.Equal(("1", "6"), (record.Wins.text, record.kills.text));
        }
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Typing_a_chat_line_keeps_the_character_still_and_enter_sends_it()
    {
        using var t = new GameTestWorld(0.05f);
        var (_, hud, me) = Playing(t);
        // With a name stored, a HUD that put the sender in front of the line would be caught by
        // the check on Sent.
        PlayerPrefs.SetString("user_name", "Ann");
        var chat = new Chat();
        hud.Chat!.Chat = chat;
        FPSController fps = me.GetComponent<FPSController>()!;
        var script = t.World.Input.Script!;

        // The board may stay open while the player chats.
        UiDriver.Key(t, KeyCode.N);
        UiDriver.Key(t, KeyCode.Return);
        Assert.True(chat.ActiveChat);
        Assert.True(hud.Chat.Field!.gameObject.activeInHierarchy);
        // W is held down while the chat line is open, so a zero direction shows that the key is
        // being withheld from movement.
        script.Press(KeyCode.W);
        t.Step(3);
        Assert.Equal(Vector3.Zero, fps.inputDirection);
        // Released before typing goes on, so that the held key does not carry over into the later
        // walking check.
        script.Release(KeyCode.W);
        Assert.True(hud.Chat.Field.isFocused);
        UiDriver.Type(t, "hi all");
        Assert.Equal("hi all", hud.Chat.Field.text);
        // N is a letter of the line while it is open: the board stays.
        UiDriver.Type(t, "n");
        Assert.True(hud.IsPanelOpened("Scoreboard"));
        UiDriver.Key(t, KeyCode.Return);
        Assert.False(chat.ActiveChat);
        // The bare line: the match's chat puts the sender's name in front.
        Assert.Equal("hi alln", Assert.Single(chat.Sent));

        // Closed again, W walks.
        script.Press(KeyCode.W);
        t.Step(3);
        Assert.NotEqual(Vector3.Zero, fps.inputDirection);
        script.Release(KeyCode.W);
    }

    [Fact]
    public void The_chat_log_shows_for_its_time_after_a_line_and_escape_closes_the_line_unsent()
    {
        using var t = new GameTestWorld(0.25f);
        var (_, hud, _) = Playing(t);
        // The log begins with a line break and holds a colour tag; the shown text has neither.
        // Setting timeTemp to the present starts the display time, so with a duration of 5 s the
        // text must be gone at 5.25 s.
        var chat = new Chat { Log = "\n<color=yellow>Bob : </color>hello", showLog = true, timeTemp = t.World.Time.time };
        hud.Chat!.Chat = chat;
        t.Step();
        Assert.True(hud.Chat.LogText!.gameObject.activeSelf);
        Assert.Equal("Bob : hello", hud.Chat.LogText.text);
        t.StepUntil(chat.timeTemp + chat.ShowTextDuration + 0.25f);
        Assert.False(hud.Chat.LogText.gameObject.activeSelf);

        UiDriver.Key(t, KeyCode.Return);
        UiDriver.Type(t, "oops");
        // Escape must be used up by the chat line: it drops the text and must not open the in-game
        // menu as well.
        UiDriver.Key(t, KeyCode.Escape);
        Assert.False(chat.ActiveChat);
        Assert.False(hud.IsPanelOpened("InGameMenu"));
        Assert.Empty(chat.Sent);
    }

    [Theory]
    [InlineData("TeamA", 1)]
    [InlineData("TeamB", 2)]
    public void In_team_death_match_a_dead_player_comes_back_only_through_a_team_button(string button, int team)
    {
        using var t = new GameTestWorld(0.05f);
        var (s, hud, me) = Playing(t);
        DeathMatchMod mode = HudCanvas.TeamChoice(hud.transform);
        // None of the three respawn settings is on once the mode is set up, so the dead character
        // waits for a team button.
        Assert.Equal((false, false, false), (s.Players!.SavePlayer, s.Players.AskForRespawn, s.Players.AutoRespawn));
        t.Step();
        Assert.False(mode.Choice!.activeSelf);

        // The team choice takes the place of the "Lose" page, and the mouse must be unlocked or
        // the buttons could not be clicked.
        me.NetworkHP = 0;
        t.Step(3);
        Assert.True(mode.Choice.activeSelf);
        Assert.False(hud.IsPanelOpened("Lose"));
        Assert.False(MouseLock.MouseLocked);
        UiDriver.Click(t, UiDriver.Find(hud.transform, button));
        // The click revives the character and sets the team at once, without a step; the choice is
        // only expected to hide after the next one.
        Assert.True(me.IsAlive);
        Assert.Equal(team, me.Team);
        t.Step();
        Assert.False(mode.Choice.activeSelf);
    }
}
