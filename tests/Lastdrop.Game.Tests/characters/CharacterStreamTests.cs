/*
 * Plays small matches in which a host and one or two clients each hold a copy of the same
 * character, then compares those copies. A match is built, a character is spawned on the host, its
 * copies are looked up on the clients, and frames are stepped by hand. An arriving report shows as
 * a change of timeLastTrip on the receiving copy, which is what CountReports watches. Orders to a
 * character mostly go through a peer's Run, so they are given on that peer's side of the match.
 */
namespace Lastdrop.Game.Tests.Characters;

/// <summary>Who drives a character, the position reports at their rates on the sequenced channel, and the followers' replay.</summary>
public class CharacterStreamTests
{
    /// <summary>Steps <paramref name="seconds"/> and counts the reports each follower received.</summary>
    static int[] CountReports(CharacterMatch m, float seconds, params (CharacterMatch.Peer peer, CharacterSystem copy)[] followers)
    {
        var counts = new int[followers.Length];
        // Starting from the present values keeps a report that arrived before the call out of the
        // count. A follower gains at most one per frame, since two reports within one frame look
        // like a single change of the time.
        var last = followers.Select(f => f.copy.timeLastTrip).ToArray();
        int frames = (int)MathF.Round(seconds / CharacterMatch.Frame);
        for (int i = 0; i < frames; i++)
        {
            m.H.Step();
            for (int k = 0; k < followers.Length; k++)
            {
                float t = followers[k].copy.timeLastTrip;
                if (t != last[k]) counts[k]++;
                last[k] = t;
            }
        }
        return counts;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_client_drives_its_character_and_the_host_and_a_third_peer_follow_it(bool udp)
    {
        using var m = new CharacterMatch(clients: 2, udp);
        CharacterMatch.Peer alice = m.Clients[0], bob = m.Clients[1];
        PlayerCharacter onHost = m.SpawnPlayer(netID: 1, client: 0, at: new Vector3(0, 0, 0));
        PlayerCharacter mine = alice.Copy<PlayerCharacter>(onHost)!;
        PlayerCharacter onBob = bob.Copy<PlayerCharacter>(onHost)!;
        // A client may hold the copy before it knows that it owns it, so ownership is awaited
        // before IsDriving is checked on each peer.
        Assert.True(m.H.RunUntil(() => alice.Run(() => mine.IsMine)));
        Assert.True(alice.Run(() => mine.IsDriving));
        Assert.False(m.Host.Run(() => onHost.IsDriving));
        Assert.False(bob.Run(() => onBob.IsDriving));

        // Read before the steering starts, so the difference also covers the half second of
        // warm-up that CountReports leaves out. Ten reports at each of two followers need at least
        // 20 messages, hence a lower bound and not an exact number.
        long sequencedBefore = m.H.Network.MessagesSentOn(NetworkChannel.Sequenced);
        alice.Run(() => mine.MoveTo(Vector3.UnitZ));
        m.H.Advance(0.5f);
        int[] reports = CountReports(m, 2f, (m.Host, onHost), (bob, onBob));
        if (!udp)
        {
            // Five a second, and they travel on the sequenced channel.
            Assert.Equal([10, 10], reports);
            Assert.True(m.H.Network.MessagesSentOn(NetworkChannel.Sequenced) - sequencedBefore >= 20);
        }
        else
        {
            // Over UDP the arrival of a report is not tied to a frame, so the count may stray a
            // little from the ten expected in two seconds.
            Assert.All(reports, r => Assert.InRange(r, 8, 11));
        }
        Vector3 driven = alice.Run(() => mine.transform.position);
        Assert.True(driven.Z > 4f, $"the owner moved only to {driven}");
        // The followers trail by about one report interval.
        foreach (var (peer, copy) in new[] { (m.Host, (CharacterSystem)onHost), (bob, onBob) })
        {
            Vector3 seen = peer.Run(() => copy.transform.position);
            Assert.True(Vector3.Distance(seen, driven) < 2.5f, $"{peer.World.Name} sees {seen}, the owner is at {driven}");
            // With the owner just past 4, the distance check alone would accept a copy at 1.6;
            // this bound demands that the copy really followed.
            Assert.True(seen.Z > 3f);
        }

        alice.Run(() => mine.MoveTo(Vector3.Zero));
        // A zero direction only asks for a stop, so the motor is given time to slow down. The
        // further second lets the last reports and their replay finish, after which the tolerance
        // can shrink from 2.5 to 0.05.
        Assert.True(m.H.RunUntil(() => alice.Run(() => mine.Motor!.movement.velocity.Length() < 0.01f)));
        m.H.Advance(1f);
        driven = alice.Run(() => mine.transform.position);
        foreach (var (peer, copy) in new[] { (m.Host, (CharacterSystem)onHost), (bob, onBob) })
            Assert.True(Vector3.Distance(peer.Run(() => copy.transform.position), driven) < 0.05f);
        Assert.Empty(m.H.Problems(m.Host.World));
        Assert.Empty(m.H.Problems(alice.World));
        Assert.Empty(m.H.Problems(bob.World));
    }

    [Fact]
    public void A_server_driven_character_reports_once_a_second_alone_and_five_times_with_players_around()
    {
        using var m = new CharacterMatch(clients: 1);
        HumanCharacter bot = m.Spawn<HumanCharacter>(CharacterTemplates.FighterTemplate, new Vector3(5, 0, 5));
        // Steered and told who is around by hand here, not by its brain.
        m.Host.Run(() => bot.GetComponent<AICharacterShooterNav>()!.enabled = false);
        m.H.Step(2);
        HumanCharacter copy = m.Clients[0].Copy<HumanCharacter>(bot)!;
        Assert.True(m.Host.Run(() => bot.IsDriving));
        Assert.False(m.Clients[0].Run(() => copy.IsDriving));
        m.Host.Run(() => bot.MoveTo(Vector3.UnitX));
        m.H.Advance(0.5f);
        // One report a second for three seconds gives 3; the half second before the count is not
        // part of it.
        Assert.Equal([3], CountReports(m, 3f, (m.Clients[0], copy)));

        // The brain is switched off, so nothing but this line raises the flag. The rate goes from
        // one to five a second, and two seconds give 10.
        bot.isSeeAround = true;
        m.H.Advance(0.5f);
        Assert.Equal([10], CountReports(m, 2f, (m.Clients[0], copy)));
        Assert.True(Vector3.Distance(m.Clients[0].Run(() => copy.transform.position), bot.transform.position) < 1.5f);
    }

    [Fact]
    public void A_follower_replays_the_last_interval_and_a_dead_body_reports_nothing()
    {
        using var m = new CharacterMatch(clients: 1);
        PlayerCharacter onHost = m.SpawnPlayer(netID: 1, client: 0);
        PlayerCharacter mine = m.Clients[0].Copy<PlayerCharacter>(onHost)!;
        m.Clients[0].Run(() => mine.MoveTo(Vector3.UnitX));
        m.H.Advance(1f);
        // Once the interval between the last two reports has passed since the latest, the replay has reached it.
        for (int i = 0; i < 30; i++)
        {
            // Each frame must fall on one side of the rule. With reports 0.2 s apart, a frame 0.1
            // s after the latest is still between two positions, while one at 0.2 s or later must
            // equal positionSync exactly, without running past it. The inequality holds only
            // because the character keeps moving.
            m.H.Step();
            float now = m.Host.World.Time.time;
            if (now - onHost.timeLastTrip >= onHost.latencyTime) Assert.Equal(onHost.positionSync, onHost.positionInterpolate);
            else Assert.NotEqual(onHost.positionSync, onHost.positionInterpolate);
        }
        // Five reports a second are 0.2 s apart, and latencyTime is that measured gap.
        Assert.InRange(onHost.latencyTime, 0.19f, 0.21f);

        m.Host.Run(() => onHost.ApplyDamage(255, Vector3.UnitX, 2, 0));
        // The death has to reach the client that drives the body, and a report may still be under
        // way. The last values are therefore read after these steps; in the second that follows a
        // living, driven body would send about five more.
        m.H.Step(3);
        Assert.False(m.Clients[0].Run(() => mine.IsAlive));
        float lastReport = onHost.timeLastTrip;
        Vector3 lastSync = onHost.positionSync;
        m.H.Advance(1f);
        Assert.Equal(lastReport, onHost.timeLastTrip);
        Assert.True(Vector3.Distance(onHost.transform.position, lastSync) < 1e-3f);
    }

    [Fact]
    public void A_command_for_someone_elses_character_is_refused_by_the_client_and_dropped_by_the_server()
    {
        using var m = new CharacterMatch(clients: 2);
        PlayerCharacter alice = m.SpawnPlayer(netID: 1, client: 0);
        PlayerCharacter bob = m.SpawnPlayer(netID: 2, client: 1);
        CharacterMatch.Peer alicePeer = m.Clients[0];
        PlayerCharacter bobOnAlice = alicePeer.Copy<PlayerCharacter>(bob)!;

        alicePeer.Run(() => bobOnAlice.Sit(1));
        // Sit reaches the server through CmdChangeState, and the client logs the refusal as a
        // problem under that command's name.
        Assert.Contains(m.H.Problems(alicePeer.World), l => l.Contains("without authority") && l.Contains("CmdChangeState"));

        // A forged command: the client pretends to own Bob's body; the server checks the sender.
        typeof(NetworkIdentity).GetProperty(nameof(NetworkIdentity.hasAuthority))!.SetValue(bobOnAlice.netIdentity, true);
        // The flag was changed on Alice's copy alone, so her client lets these commands out while
        // the host still knows Bob's client as the owner. Ten steps give them time to arrive and
        // be judged there.
        alicePeer.Run(() =>
        {
            bobOnAlice.Sit(2);
            bobOnAlice.CmdUpdateTransform(new Vector3(50, 0, 50), 90f);
            bobOnAlice.ReSpawn(-1);
        });
        m.H.Step(10);
        Assert.Equal(0, bob.MovementIndex);
        Assert.True(Vector3.Distance(bob.transform.position, new Vector3(50, 0, 50)) > 10f);
        // Bob's own client is checked as well, so a state change relayed to the owner would not go
        // unnoticed. Alice's character must stay standing too: a dropped command is not applied to
        // the sender's body instead.
        Assert.Equal(0, m.Clients[1].Run(() => m.Clients[1].Copy<PlayerCharacter>(bob)!.MovementIndex));
        Assert.Equal(0, alice.MovementIndex);
    }
}
