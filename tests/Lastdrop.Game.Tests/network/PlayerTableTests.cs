/*
 * Checks that the host's player table reaches every peer as one text, and that chat is held to a
 * pace. Match builds a host and clients, spawns the service object carrying the table, score and
 * chat components, and waits until each peer has its copy. Tests then change state on the host
 * through Register, damage or destruction, step the harness, and compare the peers' tables with
 * Same. Since changes take frames to arrive, most checks wait for a condition before reading rows.
 * The Notices component records kill messages so they can be compared as plain strings.
 */
using Lastdrop.Game.Tests.Characters;

namespace Lastdrop.Game.Tests.Network;

/// <summary>The match's player table on every peer: registration, kills, deaths, leaving, late joiners, refused texts, and the chat's pace.</summary>
public class PlayerTableTests
{
    const string Service = "TestMatchService";

    /// <summary>The scene's kill notice list and kill pop-up, recording what they were asked to show.</summary>
    sealed class Notices : Behaviour, IKillNotices, IKillPopup
    {
        public readonly List<string> rows = new();
        public readonly List<string> popups = new();
        public void PushKillText(string killer, string victim, string killtype) => rows.Add(killer + " " + killtype + " " + victim);
        public void Kill(string victim, string killer, int killcount, string killtype) => popups.Add(killtype + " " + killcount + " " + victim);
    }

    // Each peer: the match service's template and a notice list in the scene.
    static void Content()
    {
        // Content runs inside each peer's own world, so the template and the notice list exist
        // once per peer.
        World w = World.Current;
        GameObject t = GameObject.CreateTemplate(Service);
        t.AddComponent<NetworkIdentity>();
        t.AddComponent<ChatLog>();
        t.AddComponent<PlayersManager>();
        t.AddComponent<ScoreManager>();
        // A table without a countdown: damage counts from the start.
        t.AddComponent<NetworkGameplayManager>().CountdownToPlane = 0f;
        w.RegisterTemplate(t);
        // The host finds the template through its world to spawn it; the network registration lets
        // a client build its copy when the spawn message arrives.
        NetworkPrefabs.For(w).Register(t);
        new GameObject("Notices").AddComponent<Notices>();
    }

    static CharacterMatch Match(int clients, bool udp = false)
    {
        var m = new CharacterMatch(clients, udp, content: Content);
        m.Host.Run(() => Assert.True(m.Server.Spawn(EngineObject.Instantiate(m.Host.World.FindTemplate(Service)!))));
        // The helpers below dereference playersManager without a null check, so no test may go on
        // before every peer has one.
        Assert.True(m.H.RunUntil(() => m.All.All(p => p.Run(() => Varnix.NetworkGameplay?.playersManager != null))));
        return m;
    }

    static PlayersManager Players(CharacterMatch.Peer p) => p.Run(() => Varnix.NetworkGameplay!.playersManager!);
    static Notices NoticesOf(CharacterMatch.Peer p) => p.Run(() => EngineObject.FindObjectOfType<Notices>()!);
    static string Chat(CharacterMatch.Peer p) => p.Run(() => Varnix.NetworkGameplay!.chatLog!.Log);

    /// <summary>
    /// Turns a table into its text form, so rows, their order and the team list are compared in one
    /// step.
    /// </summary>
    static string Table(PlayersManager p) => PlayersManager.Write(p.PlayerList, p.TeamsList);

    /// <summary>Every peer holds the host's table (and the host's text reads back to it).</summary>
    static bool Same(CharacterMatch m) => m.All.All(p => Table(Players(p)) == Table(Players(m.Host)));

    /// <summary>
    /// Registration happens on the host only; clients learn of it through the synchronised text.
    /// </summary>
    static void Register(CharacterMatch m, int id, string name, string team) =>
        m.Host.Run(() => Players(m.Host).UpdatePlayerInfo(id, 5, 0, name, team, "key", true));

    static PlayerData Row(CharacterMatch.Peer p, int id) => Players(p).GetPlayerData(id);

    [Fact]
    public void The_text_form_round_trips_and_an_empty_table_reads_as_the_single_empty_team()
    {
        PlayerData[] rows =
        [
            new() { ID = 7, Name = "Ann", Team = "A", Score = 2, Dead = 1 },
            new() { ID = 9, Name = "Bob", Team = "", Score = 0, Dead = 2 },
        ];
        string text = PlayersManager.Write(rows, ["A", ""]);
        // Six parts split by bars: ids, each row's team, scores, deaths, names and the team list.
        // Every entry ends with a comma, so Bob's empty team still takes a place: teams "A" and ""
        // become "A,,".
        Assert.Equal("7,9,|A,,|2,0,|1,2,|Ann,Bob,|A,,", text);
        Assert.True(PlayersManager.TryRead(text, out List<PlayerData> read, out List<string> teams, out _));
        Assert.Equal(rows, read);
        Assert.Equal(["A", ""], teams);

        Assert.Equal("|||||", PlayersManager.Write([], []));
        Assert.True(PlayersManager.TryRead("|||||", out read, out teams, out _));
        Assert.Empty(read);
        // An empty list and a list with one empty team are not told apart on reading: no teams
        // were written, yet one empty team comes back.
        Assert.Equal([""], teams);
    }

    [Fact]
    public void Joins_kills_deaths_team_changes_and_leaves_keep_every_peers_table_the_hosts_and_a_late_joiner_gets_it_whole()
    {
        using var m = Match(clients: 2);
        PlayerCharacter ann = m.SpawnPlayer(netID: 1, client: 0);
        PlayerCharacter bob = m.SpawnPlayer(netID: 2, client: 1);
        Register(m, 1, "Ann", "A");
        Register(m, 2, "Bob", "");
        Stage.Run("both joined, in order, with their names and teams, at 0 kills", () =>
        {
            // Same is also true while all tables are still empty, so the row count is needed to
            // prove that both joins arrived.
            Assert.True(m.H.RunUntil(() => Same(m) && Players(m.Clients[1]).PlayerList.Count == 2));
            Assert.Equal(new PlayerData { ID = 1, Name = "Ann", Team = "A" }, Row(m.Clients[1], 1));
            Assert.Equal(["A", ""], Players(m.Clients[0]).TeamsList);
        });

        Stage.Run("a kill gives the killer a point and the victim a death, with its notice on every peer and the pop-up on the killer's", () =>
        {
            // The third argument is the attacker's player id, here 1 for Ann; 255 damage is enough
            // to kill.
            m.Host.Run(() => bob.ApplyDamage(255, Vector3.UnitX, 1, 0));
            Assert.True(m.H.RunUntil(() => Same(m) && Row(m.Clients[1], 2).Dead == 1));
            Assert.Equal((1, 0), (Row(m.Clients[1], 1).Score, Row(m.Clients[1], 1).Dead));
            Assert.True(m.H.RunUntil(() => m.All.All(p => NoticesOf(p).rows.Count == 1)));
            // The number in brackets is the killer's score with this kill already counted.
            Assert.All(m.All, p => Assert.Equal("Ann(1) Kill Bob", NoticesOf(p).rows.Single()));
            Assert.Equal(["Kill 1 Bob"], NoticesOf(m.Clients[0]).popups);
            Assert.Empty(NoticesOf(m.Clients[1]).popups);
        });

        Stage.Run("a kill of oneself is a death and no point", () =>
        {
            // Ann is named as her own attacker, so her deaths go from 0 to 1 while her score stays
            // at 1.
            m.Host.Run(() => ann.ApplyDamage(255, Vector3.UnitX, 1, 0));
            Assert.True(m.H.RunUntil(() => Same(m) && Row(m.Clients[1], 1).Dead == 1));
            Assert.Equal(1, Row(m.Clients[1], 1).Score);
        });

        Stage.Run("a computer fighter's kill counts only the death and names the killer Bot; a fighter's death gives its killer a point", () =>
        {
            // Bob died in an earlier stage and must be alive again before a second death can be
            // counted.
            m.Host.Run(() => bob.CmdRespawn(0, 0));
            m.H.Step(3);
            // Attacker id -1 belongs to no player, so no row gains a point and the notice says Bot
            // with score 0.
            m.Host.Run(() => bob.ApplyDamage(255, Vector3.UnitX, -1, 0));
            Assert.True(m.H.RunUntil(() => Same(m) && Row(m.Clients[0], 2).Dead == 2));
            // The list still holds the notices of earlier kills, so only the newest one is
            // compared.
            Assert.True(m.H.RunUntil(() => NoticesOf(m.Clients[0]).rows.LastOrDefault() == "Bot(0) Kill Bob"));

            HumanCharacter fighter = m.Spawn<HumanCharacter>(CharacterTemplates.FighterTemplate, new Vector3(4, 0, 4));
            m.H.Step(3);
            m.Host.Run(() => fighter.ApplyDamage(255, Vector3.UnitX, 2, 0));
            Assert.True(m.H.RunUntil(() => Same(m) && Row(m.Clients[0], 2).Score == 1));
            Assert.True(m.H.RunUntil(() => NoticesOf(m.Clients[0]).rows.LastOrDefault() == "Bob(1) Kill Bot"));
            // The fighter has no row of its own: its death scores for Bob without adding a third
            // entry.
            Assert.Equal(2, Players(m.Host).PlayerList.Count);
        });

        Stage.Run("a late joiner receives the whole table at once", () =>
        {
            CharacterMatch.Peer late = m.AddClient();
            Assert.True(m.H.RunUntil(m.AllReady));
            Assert.True(m.H.RunUntil(() => late.Run(() => Varnix.NetworkGameplay?.playersManager != null)));
            // Compared without another wait: the table must be complete as soon as the joiner has
            // the service object.
            Assert.Equal(Table(Players(m.Host)), Table(Players(late)));
            // Bob's totals so far: one point for the fighter, one death by Ann and one by the
            // computer fighter.
            Assert.Equal((1, 2), (Row(late, 2).Score, Row(late, 2).Dead));
        });

        Stage.Run("a team change registers again, at 0 kills, and adds the team", () =>
        {
            // Registering a known id replaces its row, which wipes Bob's 1 point and 2 deaths.
            Register(m, 2, "Bob", "B");
            Assert.True(m.H.RunUntil(() => Same(m) && Row(m.Clients[0], 2).Team == "B"));
            Assert.Equal((0, 0), (Row(m.Clients[0], 2).Score, Row(m.Clients[0], 2).Dead));
            // Teams keep their order of arrival, and the empty team stays listed although Bob was
            // the last one in it.
            Assert.Equal(["A", "", "B"], Players(m.Clients[2]).TeamsList);
        });

        Stage.Run("a player whose character leaves is removed everywhere", () =>
        {
            // Nothing unregisters Bob explicitly; destroying his character on the server is what
            // must drop his row.
            m.Host.Run(() => m.Server.Destroy(bob.gameObject));
            Assert.True(m.H.RunUntil(() => Same(m) && Players(m.Clients[2]).PlayerList.Count == 1));
            Assert.Equal(1, Players(m.Clients[0]).PlayerList.Single().ID);
        });
        Assert.All(m.All, p => Assert.Empty(m.H.Problems(p.World)));
    }

    [Fact]
    public void A_table_text_that_does_not_read_is_refused_and_the_last_good_table_kept()
    {
        using var m = Match(clients: 1);
        Register(m, 1, "Ann", "A");
        Assert.True(m.H.RunUntil(() => Players(m.Clients[0]).PlayerList.Count == 1));
        string good = Table(Players(m.Clients[0]));
        // Ids from 1 to one past the row limit. The other columns get the same number of empty
        // entries, so their lengths agree with the ids.
        string tooMany = string.Concat(Enumerable.Range(1, PlayersManager.MaxRows + 1).Select(i => i + ","));
        string commas = new(',', PlayersManager.MaxRows + 1);
        (string why, string text)[] cases =
        [
            ("five parts", "1,|A,|0,|0,|Ann,"),
            ("seven parts", "1,|A,|0,|0,|Ann,|A,|"),
            ("a name list shorter than the ids (a name with a comma)", "1,2,|A,,|0,0,|0,0,|A,n,Bob,|A,,"),
            ("an id that is not a number", "x1,|A,|0,|0,|Ann,|A,"),
            ("more rows than a match holds", string.Join('|', tooMany, commas, commas, commas, commas, ",")),
            ("overlong", "1,|A,|0,|0,|" + new string('n', PlayersManager.MaxTextLength) + ",|A,"),
        ];
        foreach (var (why, text) in cases)
        {
            // Problems pile up over the cases, so the count taken here lets each case look only at
            // its own refusal.
            int before = m.H.Problems(m.Clients[0].World).Count;
            // Writes the synchronised text directly, going around Write, which is how a malformed
            // table gets to the client.
            m.Host.Run(() => Players(m.Host).NetworkPlayersData = text);
            m.H.Step(10);
            // The client's table is compared with the copy taken before the first case, so a
            // refused text must not change even part of it.
            Assert.True(good == Table(Players(m.Clients[0])), why);
            Assert.True(m.H.Problems(m.Clients[0].World).Skip(before).Count(l => l.Contains("Refused a player table")) == 1, why);
        }
    }

    [Fact]
    public void Names_that_would_break_the_text_are_stored_with_blanks()
    {
        using var m = Match(clients: 1);
        Register(m, 1, "A,n|n", "T|1,");
        Assert.True(m.H.RunUntil(() => Players(m.Clients[0]).PlayerList.Count == 1));
        // Each comma and bar turns into exactly one blank, including the trailing one in the team
        // name: "T|1," becomes "T 1 ".
        Assert.Equal(("A n n", "T 1 "), (Row(m.Clients[0], 1).Name, Row(m.Clients[0], 1).Team));
    }

    [Fact]
    public void A_chat_flood_from_one_client_is_cut_to_the_pace_and_the_others_still_chat()
    {
        using var m = Match(clients: 2);
        PlayerCharacter ann = m.SpawnPlayer(netID: 1, client: 0);
        PlayerCharacter bob = m.SpawnPlayer(netID: 2, client: 1);
        // Commands are sent from the owning client's copy of the character, not from the host's
        // object.
        PlayerCharacter annMine = m.Clients[0].Copy<PlayerCharacter>(ann)!;
        PlayerCharacter bobMine = m.Clients[1].Copy<PlayerCharacter>(bob)!;
        // Counts log lines by their beginning; "ann" also matches "ann again", so the later count
        // covers both floods.
        int Lines(CharacterMatch.Peer p, string who) => Chat(p).Split('\n').Count(l => l.StartsWith(who, StringComparison.Ordinal));

        // All 30 messages leave within one frame, leaving no time for the allowance to grow
        // between them.
        m.Clients[0].Run(() => { for (int i = 0; i < 30; i++) annMine.CmdSendMessage("ann " + i); });
        m.Clients[1].Run(() => bobMine.CmdSendMessage("bob hello"));
        m.H.Step(10);
        Assert.All(m.All, p => Assert.Equal((int)ChatLog.Burst, Lines(p, "ann")));
        // The leading line break shows that Bob's message starts a line of its own in the shared
        // log.
        Assert.All(m.All, p => Assert.Contains("\nbob hello", Chat(p)));
        Assert.All(m.All, p => Assert.True(p.Run(() => Varnix.NetworkGameplay!.chatLog!.showLog)));

        // A second later the sender has its pace again, no more.
        m.H.Advance(1f);
        m.Clients[0].Run(() => { for (int i = 0; i < 30; i++) annMine.CmdSendMessage("ann again " + i); });
        m.H.Step(10);
        // The first flood spent the burst, so one second earns LinesPerSecond more lines, not a
        // new full burst.
        Assert.All(m.All, p => Assert.Equal((int)ChatLog.Burst + (int)ChatLog.LinesPerSecond, Lines(p, "ann")));
        // Dropped lines are not reported one by one: two floods leave a single problem on the
        // host.
        Assert.Equal(1, m.H.Problems(m.Host.World).Count(l => l.Contains("chat line")));
    }
}
