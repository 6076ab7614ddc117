/*
 * Plays last-survivor matches on a host and its clients, using a match service built from a
 * template on each peer. Kit prepares the peers, clears the battle flag, starts collecting log
 * lines, then spawns the service on the host and waits until each client has its copy. A test then
 * spawns players and moves time along with Until and RunFor. The host's service is read through
 * Match and a client's through On, inside that peer's Run. Kills and damage are applied on the
 * host, while a client's body is moved on the client that owns it.
 */
using Lastdrop.Game.Tests.Characters;
using Lastdrop.Game.Tests.Vehicles;

namespace Lastdrop.Game.Tests.Network;

/// <summary>
/// The last-survivor match as every peer sees it: the countdown and the battle's start, the
/// aircraft for everyone, the zone's stages and its damage, ranks and the winner, and the peers
/// that leave or arrive in the middle.
/// </summary>
public class MatchTests
{
    const string Service = "TestMatchService";

    // Short stages: a free period, one closing, a last one.
    static DeadArea[] Stages => [
        new() { Time = 1f, EscapeTime = 0f, Radius = 60f, Damage = 0 },
        new() { Time = 1f, EscapeTime = 1f, Radius = 20f, Damage = 7 },
        new() { Time = 1f, EscapeTime = 1f, Radius = 8f, Damage = 9 },
    ];

    /// <summary>The match service's template, built alike on every peer (with looks of the zone and the aircraft).</summary>
    static void BuildKit(DeadArea[]? stages, float countdown, bool aircraft)
    {
        World w = World.Current;
        // Comes before the transport template is looked up for AirplaneObject further down.
        if (aircraft) VehicleKit.Build(eject: 400f, fly: 800f);
        GameObject ring = GameObject.CreateTemplate("TestRing");
        ring.transform.localScale = new Vector3(1, 3, 1);
        w.RegisterTemplate(ring);
        GameObject t = GameObject.CreateTemplate(Service);
        t.AddComponent<NetworkIdentity>();
        t.AddComponent<ChatLog>();
        t.AddComponent<PlayersManager>();
        t.AddComponent<ScoreManager>();
        var match = t.AddComponent<NetworkGameplayManager>();
        // A test that passes no stages gets an empty list, so its match is decided by kills or
        // departures alone.
        match.DeadAreas = stages ?? [];
        match.CountdownToPlane = countdown;
        // One ring template serves as the look of both the safe area and the dead area.
        match.SafeArea = ring;
        match.DeadArea = ring;
        match.AirplaneObject = aircraft ? w.FindTemplate(AircraftTemplates.TransportTemplate) : null;
        w.RegisterTemplate(t);
        // The template goes into two registries: the world's, where the host finds it by name to
        // instantiate it, and the network prefabs', from which a client can build its copy when
        // the host spawns it.
        NetworkPrefabs.For(w).Register(t);
        if (aircraft)
        {
            // The spawner is a live object and not a template, so it stands in the world as soon
            // as the content is built.
            var entry = new GameObject("AirplaneSpawner");
            entry.transform.position = new Vector3(0, 250, 0);
            entry.transform.localScale = new Vector3(150, 1, 150);
            entry.AddComponent<AirplaneSpawner>();
        }
    }

    sealed class Kit : IDisposable
    {
        public readonly CharacterMatch M;
        public readonly NetworkGameplayManager Match;
        public readonly List<string>[] Lines;

        public Kit(int clients, bool udp = false, DeadArea[]? stages = null, float countdown = 0.5f, bool aircraft = false)
        {
            M = new CharacterMatch(clients, udp, content: () => BuildKit(stages, countdown, aircraft));
            // The match starts from its own countdown, not the harness's open battle.
            foreach (CharacterMatch.Peer p in M.All) p.Run(() => p.Game.IsBattleStart = false);
            // The lists follow the order of M.All: Lines[0] is the host, Lines[1] the first client
            // and Lines[2] the second. ToArray subscribes at once, before the service is spawned,
            // so its earliest lines are caught too. A peer added later has no list.
            Lines = M.All.Select(p =>
            {
                var lines = new List<string>();
                p.World.Log.LineWritten += (_, line) => lines.Add(line);
                return lines;
            }).ToArray();
            // Only the host instantiates and spawns the service; the clients receive theirs over
            // the network.
            Match = M.Host.Run(() =>
            {
                GameObject go = EngineObject.Instantiate(M.Host.World.FindTemplate(Service)!, Vector3.zero, Quaternion.identity);
                Assert.True(M.Server.Spawn(go));
                return go.GetComponent<NetworkGameplayManager>()!;
            });
            // Once this wait has passed, On can be used for any of these clients without meeting a
            // null. Real sockets get five seconds where the memory transport gets one.
            Assert.True(M.H.RunUntil(() => M.Clients.All(c => c.Copy<NetworkGameplayManager>(Match) is not null), udp ? 5f : 1f));
        }

        /// <summary>
        /// A client's copy is looked up afresh on each call. The host has the instance it spawned,
        /// so it needs no lookup.
        /// </summary>
        public NetworkGameplayManager On(CharacterMatch.Peer p) => p == M.Host ? Match : p.Copy<NetworkGameplayManager>(Match)!;

        public bool Until(Func<bool> done, float seconds) => M.H.RunUntil(done, seconds);

        /// <summary>
        /// Time advances in whole frames, so the seconds are rounded to the nearest frame count.
        /// </summary>
        public void RunFor(float seconds) => M.H.Step((int)MathF.Round(seconds / CharacterMatch.Frame));

        /// <summary>
        /// Two flags must agree on every peer: the service's own and the game's, which the
        /// constructor cleared.
        /// </summary>
        public bool Started() => M.All.All(p => p.Run(() => On(p).IsBattleStart && p.Game.IsBattleStart));

        /// <summary>The host kills <paramref name="c"/> with a hit from <paramref name="by"/>.</summary>
        public void Kill(CharacterSystem c, int by = 99) => M.Host.Run(() => c.ApplyDamage(255, Vector3.forward, by, 0));

        public void Dispose() => M.Dispose();
    }

    [Fact]
    public void The_battle_starts_after_the_countdown_with_everyone_in_the_aircraft_and_damage_counts_only_from_then()
    {
        using var k = new Kit(clients: 2, countdown: 1f, aircraft: true);
        PlayerCharacter host = k.M.SpawnPlayer(netID: 1);
        // The client argument is an index into the clients, so 0 is the first one. Leaving it out,
        // as above, gives the character to the host.
        PlayerCharacter bob = k.M.SpawnPlayer(netID: 2, client: 0);
        k.M.SpawnPlayer(netID: 3, client: 1);

        // Waiting: nobody is hurt and the service says so everywhere.
        k.M.Host.Run(() => bob.ApplyDamage(30, Vector3.forward, 1, 0));
        // One frame lets the hit take effect, if it is going to, before the health is read.
        k.M.H.Step();
        Assert.Equal(100, k.M.Host.Run(() => bob.HP));
        Assert.Equal("waiting", k.M.Host.Run(() => k.Match.Phase));
        Assert.False(k.Started());

        Assert.True(k.Until(k.Started, 3f), "the battle did not start on every peer");
        Assert.Contains(k.Lines[0], l => l.Contains("Spawn plane"));
        float started = k.M.Host.Run(() => Time.timeSinceLevelLoad);
        // The start may not come sooner than the one-second countdown after timeTmp. The extra 0.2
        // s allows for the frames it takes until every peer has seen it.
        Assert.InRange(started - k.M.Host.Run(() => k.Match.timeTmp), 1f, 1.2f);

        // Everyone who can ride sits in the aircraft, on every peer.
        Assert.True(k.Until(() => k.M.All.All(p => p.Run(() =>
            EngineObject.FindObjectsOfType<PlayerCharacter>().All(c => c.GetComponent<CharacterDriver>()!.CurrentVehicle is Airplane))), 2f),
            "not everyone boarded");
        Assert.Equal(3, k.M.Host.Run(() => k.Match.PlayersAliveMax));
        // The host's counts need time to reach the clients, so these are waited for and not
        // asserted at once.
        Assert.True(k.Until(() => k.M.Clients.All(c => c.Run(() => k.On(c).PlayersAliveMax) == 3 && c.Run(() => k.On(c).PlayersAlive) == 3), 1f));

        k.M.Host.Run(() => bob.ApplyDamage(30, Vector3.forward, 1, 0));
        k.M.H.Step();
        // The same hit of 30 that left 100 untouched while waiting now takes it to 70.
        Assert.Equal(70, k.M.Host.Run(() => bob.HP));
        Assert.NotNull(host);
    }

    [Fact]
    public void The_zone_spares_stage_zero_hurts_outside_the_ring_once_a_second_and_stops_after_the_last_stage()
    {
        using var k = new Kit(clients: 1, stages: Stages);
        PlayerCharacter inside = k.M.SpawnPlayer(netID: 1, at: new Vector3(0, 0, 0));
        PlayerCharacter outside = k.M.SpawnPlayer(netID: 2, client: 0, at: new Vector3(0, 0, 0));
        Assert.True(k.Until(k.Started, 2f));

        // Stage 0: a free period, the zone is not shown and hurts nobody, wherever they stand.
        CharacterMatch.Peer bobPeer = k.M.Clients[0];
        // Bob's own peer moves his body; the host follows.
        void Put(Vector3 at) => bobPeer.Run(() => bobPeer.Copy<PlayerCharacter>(outside)!.transform.position = at);
        Put(new Vector3(90, 0, 0));
        // Reaching stage 1 with full health shows that standing far out during the whole of stage
        // 0 cost nothing.
        Assert.True(k.Until(() => k.M.Host.Run(() => k.Match.currentArea) == 1, 3f));
        byte before = k.M.Host.Run(() => outside.HP);
        Assert.Equal(100, before);

        // Stage 1: the ring is stage 0's circle (radius 60 round the centre); one metre past it hurts, 7 a tick.
        Vector3 centre = k.M.Host.Run(() => k.Match.lastDeadArea!.transform.position);
        // The ring's scale is a diameter, so half of it is the radius: a scale of 120 gives the 60
        // expected below.
        float reach = k.M.Host.Run(() => k.Match.lastDeadArea!.transform.localScale.X / 2f);
        Assert.Equal(60f, reach, 3);
        Put(centre + new Vector3(reach + 1f, 0, 0));
        k.M.Host.Run(() => inside.transform.position = centre);
        // The zone is judged by where the host sees the body, so the client's move must arrive
        // first. With a reach of 60 he is put at 61, and the host must see him beyond 60.5.
        Assert.True(k.Until(() => k.M.Host.Run(() => Vector3.Distance(outside.transform.position, centre)) > reach + 0.5f, 1f));
        k.RunFor(0.9f);
        byte after = k.M.Host.Run(() => outside.HP);
        // Ticks are a second apart, so 0.9 s holds one at most, but another may already have
        // fallen while the position was on its way. That leaves 93 or 86.
        Assert.True(after is 100 - 7 or 100 - 14, $"hp {after} after 0.9 s of stage 1");
        // Zone damage is recorded under its own attacker id, so it is not mistaken for a player's
        // hit.
        Assert.Equal(NetworkGameplayManager.ZoneAttacker, k.M.Host.Run(() => outside.LastHitByID));
        Assert.Equal(100, k.M.Host.Run(() => inside.HP));
        // The client follows: its ring and circle are the host's.
        Assert.True(k.Until(() => bobPeer.Run(() => k.On(bobPeer).currentArea) == 1 && bobPeer.Run(() => k.On(bobPeer).lastDeadArea is { activeSelf: true }), 1f));
        Assert.Equal(k.M.Host.Run(() => k.Match.positionTmp), bobPeer.Run(() => k.On(bobPeer).positionTmp));

        // The last stage closes: no more stage changes and no more damage.
        Assert.True(k.Until(() => k.M.Host.Run(() => k.Match.ZoneFinished), 8f), "the last stage never closed");
        // There are three stages counted from zero, so the last is 2, and it must not move on
        // after closing.
        Assert.Equal(2, k.M.Host.Run(() => k.Match.currentArea));
        // Health is filled up again so that any further tick would show. At one a second, the 2.5
        // s that follow would hold at least two.
        k.M.Host.Run(() => outside.NetworkHP = 100);
        k.RunFor(2.5f);
        Assert.Equal(100, k.M.Host.Run(() => outside.HP));
        Assert.Equal(2, k.M.Host.Run(() => k.Match.currentArea));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Each_player_who_dies_learns_their_rank_and_the_last_one_standing_wins_once(bool udp)
    {
        using var k = new Kit(clients: 2, udp);
        PlayerCharacter a = k.M.SpawnPlayer(netID: 1);
        PlayerCharacter b = k.M.SpawnPlayer(netID: 2, client: 0);
        PlayerCharacter c = k.M.SpawnPlayer(netID: 3, client: 1);
        Assert.True(k.Until(k.Started, udp ? 5f : 2f));
        // Ranks come from the number still alive, so all three must be counted before the first
        // kill.
        Assert.True(k.Until(() => k.M.Host.Run(() => k.Match.PlayersAlive) == 3, 1f));

        // Of three alive, the first to die is ranked 3, the next 2, and the survivor is left with
        // 1. Each rank is looked for in the victim's own log: b plays on the first client and c on
        // the second.
        k.Kill(b, by: 3);
        Assert.True(k.Until(() => k.Lines[1].Any(l => l.Contains(NetworkGameplayManager.RankLine + "3")), udp ? 5f : 1f), string.Join("\n", k.Lines[1].TakeLast(5)));
        k.Kill(c, by: 1);
        Assert.True(k.Until(() => k.Lines[2].Any(l => l.Contains(NetworkGameplayManager.RankLine + "2")), udp ? 5f : 1f));
        Assert.True(k.Until(() => k.M.Host.Run(() => k.Match.IsBattleEnded), 1f));
        // Leaves time for a repeated win line to turn up, which the Single below would then catch.
        k.RunFor(0.5f);

        Assert.Equal(1, k.M.Host.Run(() => k.Match.EndgameRanked));
        Assert.Single(k.Lines[0], l => l.Contains("You win"));
        Assert.DoesNotContain(k.Lines[1].Concat(k.Lines[2]), l => l.Contains("You win"));
        // EndgameRanked differs from peer to peer: each holds the rank of its own player, so the
        // host's 1 is not what the clients show.
        Assert.Equal(3, k.M.Clients[0].Run(() => k.On(k.M.Clients[0]).EndgameRanked));
        Assert.Equal(2, k.M.Clients[1].Run(() => k.On(k.M.Clients[1]).EndgameRanked));
        Assert.Equal("decided", k.M.Host.Run(() => k.Match.Phase));
        Assert.NotNull(a);
    }

    [Fact]
    public void Once_the_match_is_decided_the_zone_hurts_nobody_so_the_winner_stays_a_winner()
    {
        using var k = new Kit(clients: 1, stages: Stages);
        PlayerCharacter winner = k.M.SpawnPlayer(netID: 1);
        PlayerCharacter loser = k.M.SpawnPlayer(netID: 2, client: 0);
        // Stage 1 is the first that does damage, so the match is decided while the zone could
        // still hurt someone.
        Assert.True(k.Until(() => k.M.Host.Run(() => k.Match.currentArea) == 1, 4f));
        k.Kill(loser, by: 1);
        Assert.True(k.Until(() => k.M.Host.Run(() => k.Match.IsBattleEnded), 1f));
        // Moved far out only after the decision. Over the next 2.5 s a working zone would take at
        // least 7 a second, so a full 100 means the ticks have stopped counting.
        k.M.Host.Run(() => winner.transform.position = new Vector3(95, 0, 0));
        k.RunFor(2.5f);
        Assert.Equal(100, k.M.Host.Run(() => winner.HP));
        Assert.Single(k.Lines[0], l => l.Contains("You win"));
        // A winner gets the win line in place of a rank line, not both.
        Assert.DoesNotContain(k.Lines[0], l => l.Contains(NetworkGameplayManager.RankLine));
    }

    [Fact]
    public void Fighters_still_standing_a_while_after_the_zone_closed_end_the_match_in_a_draw()
    {
        using var k = new Kit(clients: 1, stages: Stages);
        // Shortened on the host, which is the peer that decides the match, so the draw comes
        // within the test's patience.
        k.M.Host.Run(() => k.Match.DrawAfterZoneClosed = 1f);
        k.M.SpawnPlayer(netID: 1);
        k.M.SpawnPlayer(netID: 2, client: 0);
        Assert.True(k.Until(() => k.M.Host.Run(() => k.Match.ZoneFinished), 8f));
        // The zone's closing does not end the match by itself; the second set above has to pass
        // with both still standing.
        Assert.False(k.M.Host.Run(() => k.Match.IsBattleEnded));
        Assert.True(k.Until(() => k.M.Host.Run(() => k.Match.IsBattleEnded), 2f), "a closed zone with two standing never ended");
        Assert.Contains(k.Lines[0], l => l.Contains("Match decided: a draw, 2 still standing"));
        Assert.DoesNotContain(k.Lines.SelectMany(l => l), l => l.Contains("You win"));
    }

    [Fact]
    public void A_computer_controlled_last_survivor_wins_nothing()
    {
        using var k = new Kit(clients: 1);
        PlayerCharacter p = k.M.SpawnPlayer(netID: 1, client: 0);
        // This fighter is spawned without a connection id or a client, so no player stands behind
        // it.
        HumanCharacter bot = k.M.Spawn<HumanCharacter>(CharacterTemplates.FighterTemplate, new Vector3(5, 0, 5));
        Assert.True(k.Until(k.Started, 2f));
        // The bot counts among the living, which is why the only player is ranked 2 and not 1 when
        // killed.
        Assert.True(k.Until(() => k.M.Host.Run(() => k.Match.PlayersAlive) == 2, 1f));

        k.Kill(p, by: -1);
        Assert.True(k.Until(() => k.Lines[1].Any(l => l.Contains(NetworkGameplayManager.RankLine + "2")), 1f));
        Assert.True(k.Until(() => k.M.Host.Run(() => k.Match.IsBattleEnded), 1f));
        // Gives a mistaken win line time to appear before its absence is checked.
        k.RunFor(0.3f);
        Assert.DoesNotContain(k.Lines.SelectMany(l => l), l => l.Contains("You win"));
        // The match has ended with the bot unharmed, so it was the lack of living players that
        // ended it, not a lack of fighters.
        Assert.True(k.M.Host.Run(() => bot.IsAlive));
        Assert.Contains(k.Lines[0], l => l.Contains("Match decided: no player survived"));
    }

    [Fact]
    public void A_player_who_disconnects_counts_as_dead_and_can_leave_a_winner()
    {
        using var k = new Kit(clients: 2);
        k.M.SpawnPlayer(netID: 1, client: 0);
        k.M.SpawnPlayer(netID: 2, client: 1);
        Assert.True(k.Until(k.Started, 2f));
        Assert.True(k.Until(() => k.M.Host.Run(() => k.Match.PlayersAlive) == 2, 1f));

        // The client drops its connection without its character being killed, so the fall from 2
        // alive to 1 comes from the departure itself.
        k.M.Clients[1].Run(() => k.M.Clients[1].Client.Disconnect());
        Assert.True(k.Until(() => k.M.Host.Run(() => k.Match.PlayersAlive) == 1, 2f), "the one who left still counts");
        // Lines[1] belongs to the first client, the one that stayed, so the win is announced on
        // the winner's peer.
        Assert.True(k.Until(() => k.Lines[1].Any(l => l.Contains("You win")), 2f), "the one who stayed did not win");
        Assert.True(k.M.Host.Run(() => k.Match.IsBattleEnded));
    }

    [Fact]
    public void A_late_joiner_gets_the_current_zone()
    {
        using var k = new Kit(clients: 1, stages: Stages);
        k.M.SpawnPlayer(netID: 1);
        k.M.SpawnPlayer(netID: 2, client: 0);
        Assert.True(k.Until(() => k.M.Host.Run(() => k.Match.currentArea) == 1, 4f));
        // Moves a little way into the stage, so that the newcomer joins in the middle of it and
        // not at the change.
        k.RunFor(0.3f);

        // This peer was absent when the stage changed, so everything it knows of the zone must
        // come from the state it is given on joining.
        CharacterMatch.Peer late = k.M.AddClient();
        Assert.True(k.Until(() => late.Copy<NetworkGameplayManager>(k.Match) is { } m && late.Run(() => m.currentArea) == 1, 2f), "the late joiner has no stage");
        // The wait above ends as soon as the stage number is right; one more frame passes before
        // the other values are compared.
        k.M.H.Step();
        NetworkGameplayManager mine = late.Copy<NetworkGameplayManager>(k.Match)!;
        Assert.Equal(k.M.Host.Run(() => k.Match.positionTmp), late.Run(() => mine.positionTmp));
        Assert.Equal(k.M.Host.Run(() => k.Match.scaleTmp), late.Run(() => mine.scaleTmp));
        Assert.Equal(k.M.Host.Run(() => k.Match.CentreArea), late.Run(() => mine.CentreArea));
        Assert.Equal(k.M.Host.Run(() => k.Match.Radius), late.Run(() => mine.Radius));
        Assert.True(late.Run(() => mine.IsBattleStart && late.Game.IsBattleStart));
        Assert.True(late.Run(() => mine.lastDeadArea is { activeSelf: true }));
    }
}
