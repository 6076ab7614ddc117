/*
 * Plays a client that sends attack commands with overblown, non-finite or far too many arguments,
 * and checks what the host makes of them. Each test spawns a player on the host, puts box targets
 * in the host's world and fetches the client's own copy of that player. The commands are called on
 * that copy inside the client's Run, the harness is then stepped so that they reach the host, and
 * the hits recorded by the host-side targets are counted. Targets must therefore be made on the
 * host, and nothing may be asserted before the steps.
 */
using Lastdrop.Game.Tests.Characters;
using Lastdrop.Game.Tests.Items;

namespace Lastdrop.Game.Tests.Combat;

/// <summary>What a client may choose in its attack commands: the server holds it to what its character and weapons allow.</summary>
public class HostileCommandTests
{
    /// <summary>
    /// Keeps the damage packages it is handed, so a test can check both how many hits landed and
    /// what damage the host put in them.
    /// </summary>
    sealed class Target : Behaviour
    {
        public readonly List<DamagePackage> hits = new();
        public void OnHit(DamagePackage p) => hits.Add(p);
    }

    /// <summary>
    /// Builds the target inside the peer's Run so that it belongs to that peer's world. The box is
    /// centred on the given point and 2 m high: with y = 1 it stands on the ground and reaches from
    /// 0 to 2 m.
    /// </summary>
    static Target Place(CharacterMatch.Peer peer, Vector3 at) => peer.Run(() =>
    {
        var go = new GameObject("Target");
        go.transform.position = at;
        go.AddComponent<BoxCollider>().size = new Vector3(0.5f, 2, 0.5f);
        return go.AddComponent<Target>();
    });

    [Fact]
    public void A_blow_with_a_huge_radius_and_damage_reaches_only_the_characters_own_reach_and_logs_no_line_per_collider()
    {
        using var m = new CharacterMatch(clients: 1);
        PlayerCharacter onHost = m.SpawnPlayer(netID: 1, client: 0, at: Vector3.Zero);
        // These host-side values are the limits the blow must be held to: 5 damage and a reach of
        // 2 m, against the 255 and 100 000 the client sends.
        m.Host.Run(() => (onHost.Damage, onHost.DamageLength) = (5, 2f));
        Target near = Place(m.Host, new Vector3(0, 1, 1.5f));
        // Forty colliders at x = -20 to 19, 30 m away: well inside the radius the client claims,
        // well outside the reach of 2 m.
        Target[] far = Enumerable.Range(0, 40).Select(i => Place(m.Host, new Vector3(i - 20, 1, 30))).ToArray();
        PlayerCharacter mine = m.Clients[0].Copy<PlayerCharacter>(onHost)!;
        int linesBefore = m.Host.World.Log.Lines.Count;

        m.Clients[0].Run(() => mine.CmddoOverlapDamage(new Vector3(0, 1, 0), Vector3.UnitZ, 255, 100_000f, -1f, 1, 0));
        // The command has to travel from the client to the host, so the hits are read only after a
        // few steps.
        m.H.Step(4);

        // Comparing the whole list checks two things at once: the near target was struck exactly
        // once, and with the host's 5 rather than the 255 sent.
        Assert.Equal([(byte)5], near.hits.Select(h => h.Damage));
        Assert.All(far, t => Assert.Empty(t.hits));
        // One line per collider would add about forty; up to three leaves room for a summary of
        // the refusal.
        Assert.InRange(m.Host.World.Log.Lines.Count - linesBefore, 0, 3);
    }

    [Fact]
    public void A_shot_is_held_to_the_strongest_gun_there_is()
    {
        // The database's strongest gun fires 3 pellets of 25 to 50 units through one target.
        using var m = new CharacterMatch(clients: 1, content: () => ItemKit.Fill());
        PlayerCharacter onHost = m.SpawnPlayer(netID: 1, client: 0, at: Vector3.Zero);
        // Both this target and the one 5 m behind it lie within the gun's 50 units and on one line
        // of fire, so only the limit of one target per pellet can spare the second.
        Target inRange = Place(m.Host, new Vector3(0, 1.3f, 40));
        Target behind = Place(m.Host, new Vector3(0, 1.3f, 45));
        // About 501 m away and off to the side. The line to it has drifted to x = 2.4 by z = 40,
        // clear of the other two boxes, which are only 0.25 m to either side of x = 0.
        Target beyond = Place(m.Host, new Vector3(30, 1.3f, 500));
        PlayerCharacter mine = m.Clients[0].Copy<PlayerCharacter>(onHost)!;
        Vector3 toBeyond = Vector3.Normalize(new Vector3(30, 0, 500));

        m.Clients[0].Run(() =>
        {
            // The first shot overstates several values at once; the second keeps its counts small,
            // so that its distance of 100 000 is what is tested against the far target.
            mine.DoDamage(new Vector3(0, 1.3f, 0), Vector3.UnitZ, 255, 0, 1, 255, 100_000f, 255, 1, 0);
            mine.DoDamage(new Vector3(0, 1.3f, 0), toBeyond, 1, 0, 1, 10, 100_000f, 1, 1, 0);
        });
        m.H.Step(4);

        // Three hits on one target are the three pellets, each stopped by the first thing it
        // meets.
        Assert.Equal(3, inRange.hits.Count);
        Assert.All(inRange.hits, h => Assert.Equal((byte)25, h.Damage));
        Assert.Empty(behind.hits);
        Assert.Empty(beyond.hits);
    }

    /// <summary>
    /// The two values slip past different checks: a comparison with NaN is false whichever way it
    /// is written, while infinity does compare as larger than any limit.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_blow_or_shot_with_a_number_that_is_not_finite_is_dropped_and_the_host_runs_on(float bad)
    {
        using var m = new CharacterMatch(clients: 1);
        PlayerCharacter onHost = m.SpawnPlayer(netID: 1, client: 0, at: Vector3.Zero);
        // Close enough for an ordinary blow of radius 1, as the last lines of the test show, so an
        // empty hit list means the commands were dropped and did not merely miss.
        Target near = Place(m.Host, new Vector3(0, 1, 0.8f));
        PlayerCharacter mine = m.Clients[0].Copy<PlayerCharacter>(onHost)!;

        m.Clients[0].Run(() =>
        {
            // Each of these five calls carries the bad number in a single argument, the rest being
            // ordinary, so a missing check on one of them cannot hide behind another.
            mine.CmddoOverlapDamage(new Vector3(0, 1, 0), Vector3.UnitZ, 1, bad, 0f, 1, 0);
            mine.CmddoOverlapDamage(new Vector3(0, 1, 0), Vector3.UnitZ, 1, 1f, bad, 1, 0);
            mine.CmddoOverlapDamage(new Vector3(bad, 1, 0), Vector3.UnitZ, 1, 1f, 0f, 1, 0);
            mine.DoDamage(new Vector3(0, 1, 0), new Vector3(0, 0, bad), 1, 0, 1, 1, 1f, 1, 1, 0);
            mine.DoDamage(new Vector3(0, 1, 0), Vector3.UnitZ, 1, 0, 1, 1, bad, 1, 1, 0);
        });
        m.H.Step(4);

        Assert.Empty(near.hits);
        Assert.DoesNotContain(m.H.Problems(m.Host.World), l => l.Contains("Exception"));
        // Dropping the command must not drop the client: the blow that follows needs the
        // connection.
        Assert.True(m.Clients[0].Client.isConnected);
        // An honest blow right after still lands.
        m.Clients[0].Run(() => mine.CmddoOverlapDamage(new Vector3(0, 1, 0), Vector3.UnitZ, 1, 1f, 0f, 1, 0));
        Assert.True(m.H.RunUntil(() => near.hits.Count == 1));
    }

    [Fact]
    public void A_flood_of_blows_in_one_frame_is_cut_to_the_bunching_allowance_and_blows_at_a_swing_rate_pass_again()
    {
        using var m = new CharacterMatch(clients: 1);
        PlayerCharacter onHost = m.SpawnPlayer(netID: 1, client: 0, at: Vector3.Zero);
        Target near = Place(m.Host, new Vector3(0, 1, 0.8f));
        PlayerCharacter mine = m.Clients[0].Copy<PlayerCharacter>(onHost)!;

        m.Clients[0].Run(() =>
        {
            // No step is taken between the calls, so the host receives all 500 bunched together.
            for (int i = 0; i < 500; i++) mine.CmddoOverlapDamage(new Vector3(0, 1, 0), Vector3.UnitZ, 1, 1f, 0f, 1, 0);
        });
        m.H.Step(4);
        // At least one blow must land, so refusing the whole bunch fails too. The upper bound is
        // worked out from ShotPace, and so follows a change of the allowed rate.
        Assert.InRange(near.hits.Count, 1, (int)ShotPace.Capacity(1f / ShotPace.BlowsPerSecond) + 1);
        // Hundreds of blows are refused, but they may leave only one line in the log.
        Assert.Single(m.H.Problems(m.Host.World), l => l.Contains("Refused"));

        // A second later the allowance is back: blows five times a second all land.
        m.H.Advance(1f);
        int before = near.hits.Count;
        // Ten blows 0.2 s apart take two seconds. They are counted from the hits already recorded,
        // because the flood has left some on the same target.
        for (int i = 0; i < 10; i++)
        {
            m.Clients[0].Run(() => mine.CmddoOverlapDamage(new Vector3(0, 1, 0), Vector3.UnitZ, 1, 1f, 0f, 1, 0));
            m.H.Advance(0.2f);
        }
        m.H.Step(4);
        Assert.Equal(before + 10, near.hits.Count);
    }
}
