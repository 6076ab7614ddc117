/*
 * Plays matches back to back in one session and checks what carries over from one to the next.
 * Begin takes everyone from a full lobby into a running battle, and End decides that match and
 * waits until all are back in the lobby; they must alternate, since each starts from the state the
 * other leaves. Deciding a match means setting IsBattleEnded on the host, after which a host with
 * AutoStart returns by itself once RoundEndDelay has passed. The leak test repeats the same cycle
 * and compares object counts and heap size between rounds.
 */
namespace Lastdrop.Game.Tests.Network;

/// <summary>A host that starts on its own plays match after match: back to the lobby once a match is decided, everyone with it.</summary>
public class RoundsTests
{
    internal const float RoundEndSeconds = RoundEnd;
    const float RoundEnd = 1f;

    static Session.Peer Host(Session s) => s.HostLan(configure: n =>
    {
        n.AutoStart = true;
        n.RoundEndDelay = RoundEnd;
    });

    /// <summary>The clients in the lobby ready themselves; the match runs until every peer has every character.</summary>
    internal static void Begin(Session s)
    {
        Assert.True(s.Until(s.LobbyFull), string.Join('\n', s.Host.Lines.TakeLast(30)));
        // The host is the first peer and is skipped, as it is ready without a click. A row that is
        // already ready is left alone.
        foreach (Session.Peer p in s.Peers.Skip(1))
            p.Run(() => { if (!p.MyRow!.readyToBegin) p.MyRow.OnReadyClicked(); });
        Assert.True(s.Until(s.EveryoneHasACharacter, 15f), string.Join('\n', s.Host.Lines.TakeLast(30)));
        // The battle's start clears a decision made before it.
        Assert.True(s.UntilBattle());
    }

    /// <summary>The host's match is decided; everyone is back in a lobby that lists them all.</summary>
    internal static void End(Session s)
    {
        Session.Peer host = s.Host;
        Assert.True(s.Until(() => host.Run(() => Varnix.NetworkGameplay != null)));
        // The decision has to come after the battle's start, which would otherwise clear it and
        // leave the match running.
        Assert.True(s.UntilBattle());
        host.Run(() => Varnix.NetworkGameplay!.IsBattleEnded = true);
        Assert.True(s.Until(() => s.Peers.All(p => p.Scene == Session.Lobby) && s.LobbyFull(), 15f), string.Join('\n', host.Lines.TakeLast(30)));
    }

    /// <summary>
    /// Writes the world's status fields as a JSON object and reads "round" back from it; a missing
    /// field throws and fails the test.
    /// </summary>
    static int StatusRound(Session.Peer p) => p.Run(() =>
    {
        using var buffer = new MemoryStream();
        using (var w = new System.Text.Json.Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            Lastdrop.Engine.StatusFields.Of(p.World).WriteAll(w);
            w.WriteEndObject();
        }
        using var doc = System.Text.Json.JsonDocument.Parse(buffer.ToArray());
        return doc.RootElement.GetProperty("round").GetInt32();
    });

    static string Panel(Session.Peer p) => p.Run(() => MainMenuManager.menu?.currentPanel?.name ?? "");

    [Fact]
    public void A_decided_match_brings_everyone_back_to_the_lobby_after_the_delay_and_the_next_round_starts_when_all_are_ready()
    {
        using var s = new Session();
        Session.Peer host = Host(s);
        // With two players required, the host cannot begin a round before Bob is there.
        host.Run(() => host.Net.minPlayers = 2);
        Session.Peer bob = s.Join("Bob");
        Begin(s);
        Assert.Equal(1, host.Net.round);
        Assert.Contains("Round 1", host.Lines);

        Stage.Run("the match waits out the delay before going back", () =>
        {
            host.Run(() => Varnix.NetworkGameplay!.IsBattleEnded = true);
            // Half of the one-second delay: the end is already announced, but nobody may have left
            // the play scene.
            s.H.Advance(RoundEnd * 0.5f);
            Assert.Contains("Match over: back to the lobby in 1 s", host.Lines);
            Assert.All(s.Peers, p => Assert.Equal(Session.Play, p.Scene));
            Assert.True(s.Until(() => s.Peers.All(p => p.Scene == Session.Lobby) && s.LobbyFull(), 10f));
        });

        Stage.Run("in the lobby the client sees its lobby panel, with both rows, and is not ready; the host is", () =>
        {
            Assert.Equal(("Lobby", "Lobby"), (Panel(bob), Panel(host)));
            Assert.False(bob.MyRow!.readyToBegin);
            Assert.True(host.MyRow!.readyToBegin);
            Assert.Equal(2, bob.Run(() => EngineObject.FindObjectsOfType<PlayerLobby>().Count(r => r.transform.parent == GameLobby.instance!.playerListContentTransform)));
            Assert.Same(bob.MyRow, bob.Run(() => GameLobby.instance!.currentPlayerLobby));
            // Two more seconds with Bob not ready: AutoStart must not begin round 2 without him.
            s.H.Advance(2f);
            Assert.Equal(Session.Lobby, host.Scene);
            Assert.Equal(1, host.Net.round);
        });

        Stage.Run("the client readies and a second match is played in a new play scene", () =>
        {
            Begin(s);
            Assert.Equal(2, host.Net.round);
            Assert.Contains("Round 2", host.Lines);
            Assert.Equal(2, StatusRound(host));
            // The client logs this once per match, so two lines mean it took part in both.
            Assert.Equal(2, bob.Count("Game is begin.."));
            Assert.Empty(s.H.Problems(host.World));
            Assert.Empty(s.H.Problems(bob.World));
        });
    }

    [Fact]
    public void A_player_who_left_during_a_match_is_gone_from_the_next_lobby_and_one_who_joined_has_a_row()
    {
        using var s = new Session();
        Session.Peer host = Host(s);
        Session.Peer bob = s.Join("Bob");
        Begin(s);

        // Carol joins while the match is running and gets a character at once, but has no part in
        // the lobby it came from.
        Session.Peer carol = s.Join("Carol");
        Assert.True(s.Until(() => s.EveryoneHasACharacter()));
        bob.Run(() => bob.Net.LeaveMatch());
        // Bob's world still exists, so he is taken off the list; otherwise LobbyFull and End would
        // wait for him for good.
        s.Peers.Remove(bob);
        // The host's own connection is not in this count: the one left is Carol's.
        Assert.True(s.Until(() => host.Net.server!.Connections.Count == 1));

        End(s);
        Assert.Equal(2, host.Net.lobbySlots.Count(r => r is not null));
        // The row can exist before its name has arrived, so the name is waited for separately.
        Assert.True(s.Until(() => host.Net.lobbySlots.Any(r => r is PlayerLobby row && row.playerName.StartsWith("Carol", StringComparison.Ordinal))),
            string.Join(", ", host.Net.lobbySlots.OfType<PlayerLobby>().Select(r => r.playerName)));
        Assert.Equal("Lobby", Panel(carol));
        Begin(s);
        Assert.Equal(2, host.Net.round);
    }

    [Fact]
    public void A_host_that_does_not_start_on_its_own_stays_in_its_match()
    {
        using var s = new Session();
        // AutoStart stays unset. With a delay of 0 a return to the lobby would happen at once, so
        // the two seconds waited below are ample to notice one.
        Session.Peer host = s.HostLan(configure: n => n.RoundEndDelay = 0f);
        Session.Peer bob = s.Join("Bob");
        Assert.True(s.Until(s.LobbyFull));
        bob.Run(() => bob.MyRow!.OnReadyClicked());
        Assert.True(s.Until(() => host.Net.lobbySlots.All(r => r is null || r.readyToBegin)));
        // Without AutoStart the ready players are not enough; the host has to start the match
        // itself.
        host.Run(() => host.Net.StartServerGame());
        Assert.True(s.Until(s.EveryoneHasACharacter, 15f));
        Assert.True(s.UntilBattle());
        host.Run(() => Varnix.NetworkGameplay!.IsBattleEnded = true);
        s.H.Advance(2f);
        Assert.All(s.Peers, p => Assert.Equal(Session.Play, p.Scene));
    }
}

/// <summary>
/// The heap figure covers the whole process, so a test running alongside would distort it.
/// </summary>
[CollectionDefinition(nameof(RoundsLeakTests), DisableParallelization = true)]
public sealed class RoundsLeakCollection;

/// <summary>Round after round the same host and client hold the same: the heap is measured with no other test running.</summary>
[Collection(nameof(RoundsLeakTests))]
public class RoundsLeakTests
{
    /// <summary>What a round leaves behind on one peer, read in the lobby.</summary>
    sealed record Leftovers(int Objects, int Networked, int Handlers, int StatusFields, int Routines)
    {
        /// <summary>
        /// A hosting peer is counted by its server's spawned objects, a pure client by its own.
        /// Being a record, the result compares by value, so one assertion covers all five counts.
        /// </summary>
        public static Leftovers Of(Session.Peer p) => p.Run(() => new Leftovers(
            p.World.ObjectCount,
            p.Net.server is { active: true } srv ? srv.spawnedObjects.Count : p.Net.client!.spawnedObjects.Count,
            (p.Net.server?.HandlerCount ?? 0) + (p.Net.client?.HandlerCount ?? 0),
            Lastdrop.Engine.StatusFields.Of(p.World).Count,
            p.World.RoutineCount));
    }

    /// <summary>
    /// The second collection frees what finalizers released after the first, so the figure holds
    /// only objects still reachable.
    /// </summary>
    static long Heap()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    /// <summary>
    /// Only the six-round case in memory reaches the comparisons between rounds, which need a third
    /// entry. The two-round UDP case checks that the first match was released and that no problems
    /// were logged.
    /// </summary>
    [Theory]
    [InlineData(false, 6)]
    [InlineData(true, 2)]
    public void Rounds_leave_nothing_behind(bool udp, int rounds)
    {
        using var s = new Session(udp);
        Session.Peer host = s.HostLan(configure: n =>
        {
            n.AutoStart = true;
            n.RoundEndDelay = RoundsTests.RoundEndSeconds;
        });
        host.Run(() => host.Net.minPlayers = 2);
        Session.Peer bob = s.Join("Bob");
        var after = new List<(Leftovers host, Leftovers bob, long heap)>();
        var match = new List<List<WeakReference>>();
        for (int r = 1; r <= rounds; r++)
        {
            RoundsTests.Begin(s);
            Assert.Equal(r, host.Net.round);
            // The match's own objects on both peers must be gone for good once it is over.
            var mine = new List<WeakReference>();
            foreach (Session.Peer p in s.Peers)
            {
                // Weak references let the test watch the objects without keeping them alive
                // itself.
                mine.Add(new WeakReference(p.Run(() => Varnix.NetworkGameplay)));
                mine.AddRange(p.Characters().Select(c => new WeakReference(c.gameObject)));
            }
            match.Add(mine);
            RoundsTests.End(s);
            // Gives the lobby half a second to settle, so each round is measured at the same
            // point.
            s.H.Advance(0.5f);
            after.Add((Leftovers.Of(host), Leftovers.Of(bob), Heap()));
        }
        // The world lets go of destroyed objects in batches, so the latest match may still be held;
        // every match before it must be gone.
        Assert.All(match.SkipLast(1).SelectMany(m => m), m => Assert.False(m.IsAlive, $"{m.Target} outlived its match"));
        Assert.True(s.H.Problems(host.World).Count == 0, string.Join('\n', s.H.Problems(host.World)));
        Assert.True(s.H.Problems(bob.World).Count == 0, string.Join('\n', s.H.Problems(bob.World)));
        // The first round warms caches up; from the second on nothing may pile up.
        for (int i = 2; i < after.Count; i++)
        {
            Assert.Equal(after[1].host, after[i].host);
            Assert.Equal(after[1].bob, after[i].bob);
        }
        // A match kept alive costs this test about 180 KB a round; rounds that leave nothing grow by a few KB.
        const long PerRound = 50_000;
        // Six rounds leave four after the second, so growth must stay below 4 * 50,000 = 200,000
        // bytes; a match leaked each round would add about 720 KB.
        if (after.Count > 2)
            Assert.True(after[^1].heap - after[1].heap < PerRound * (rounds - 2), $"the heap grew {after[^1].heap - after[1].heap} bytes from round 2 to {rounds}");
    }
}
