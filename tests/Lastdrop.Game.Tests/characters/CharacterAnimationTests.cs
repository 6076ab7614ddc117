namespace Lastdrop.Game.Tests.Characters;

/// <summary>The owner's chest bend from its look and body state, its reports on the sequenced channel, and what the other peers see.</summary>
public class CharacterAnimationTests
{
    /// <summary>Alice's character (client 0) with a head camera of its own at <paramref name="pitch"/>.</summary>
    static (PlayerCharacter onHost, PlayerCharacter mine, CharacterAnimation look) AliceLooking(CharacterMatch m, float pitch)
    {
        PlayerCharacter onHost = m.SpawnPlayer(netID: 1, client: 0);
        CharacterMatch.Peer alice = m.Clients[0];
        PlayerCharacter mine = alice.Copy<PlayerCharacter>(onHost)!;
        CharacterAnimation look = alice.Run(() =>
        {
            var head = new GameObject("Head");
            head.transform.SetParent(mine.transform, false);
            head.transform.localRotation = Quaternion.Euler(pitch, 0, 0);
            CharacterAnimation a = mine.GetComponent<CharacterAnimation>()!;
            a.headCamera = head.transform;
            return a;
        });
        Assert.True(m.H.RunUntil(() => alice.Run(() => mine.IsMine)));
        return (onHost, mine, look);
    }

    static Quaternion ChestOf(CharacterMatch.Peer peer, CharacterSystem c)
        => peer.Run(() => c.animator!.GetBoneTransform(HumanBodyBones.UpperChest)!.localRotation);

    static void AssertSameRotation(Quaternion expected, Quaternion actual, float degrees = 0.5f)
        => Assert.True(Quaternion.Angle(expected, actual) < degrees, $"{Quaternion.Angle(expected, actual):0.00}° apart");

    [Theory]
    // Looking ahead standing: the chest stands at +90° about its z axis, the rig's upright.
    [InlineData(0f, 0, false, -90f)]
    [InlineData(30f, 0, false, -60f)]
    // Looking up 30° crouched: the pitch reads 330.
    [InlineData(330f, 1, false, 250f)]
    // A body state beyond the presets adds no offset.
    [InlineData(20f, 1, true, 20f)]
    public void The_owner_bends_its_upper_chest_by_its_pitch_plus_the_body_states_offset(float pitch, byte state, bool onePreset, float bend)
    {
        using var m = new CharacterMatch(clients: 1);
        var (_, mine, look) = AliceLooking(m, pitch);
        CharacterMatch.Peer alice = m.Clients[0];
        alice.Run(() =>
        {
            if (onePreset) mine.MovementPreset = [new BodyStatePreset()];
            mine.MovementIndex = state;
        });
        m.H.Step(2);
        Assert.Equal(bend, alice.Run(look.OwnBend), 3);
        Quaternion expected = Quaternion.AngleAxis(-bend, Vector3.forward);
        AssertSameRotation(expected, look.UpperBodyRotation, 0.05f);
        // The IK pass puts it on the bone after the poses, so nothing overwrites it.
        AssertSameRotation(expected, ChestOf(alice, mine), 0.05f);
    }

    [Fact]
    public void Other_peers_see_the_bend_after_the_next_report_and_blend_to_it_over_the_measured_interval()
    {
        using var m = new CharacterMatch(clients: 2);
        var (onHost, mine, look) = AliceLooking(m, 30f);
        CharacterMatch.Peer bob = m.Clients[1];
        PlayerCharacter onBob = bob.Copy<PlayerCharacter>(onHost)!;
        CharacterAnimation hostLook = onHost.GetComponent<CharacterAnimation>()!;
        CharacterAnimation bobLook = bob.Run(() => onBob.GetComponent<CharacterAnimation>()!);
        Quaternion upright = Quaternion.AngleAxis(90f, Vector3.forward), bent = Quaternion.AngleAxis(60f, Vector3.forward);

        // A bot reports no bend: every peer holds the level one, and the rig stands upright.
        HumanCharacter bot = m.Spawn<HumanCharacter>(CharacterTemplates.FighterTemplate, new Vector3(-4, 0, 4));
        Assert.True(m.H.RunUntil(() => bob.Copy<HumanCharacter>(bot) is not null));
        m.H.Step(5);
        AssertSameRotation(upright, ChestOf(m.Host, bot));
        AssertSameRotation(upright, ChestOf(bob, bob.Copy<HumanCharacter>(bot)!));

        Assert.True(m.H.RunUntil(() => hostLook.timeLastTrip > 0f && bob.Run(() => bobLook.timeLastTrip > 0f), 2f));
        Assert.Equal(-60f, hostLook.cameraRotationSync);
        Assert.Equal(-60f, bob.Run(() => bobLook.cameraRotationSync));
        // The first report measures no interval, so they take it at once.
        Assert.Equal(0f, hostLook.latencyTime);
        AssertSameRotation(bent, hostLook.UpperBodyRotation);

        // Alice looks ahead again: the next report moves the others back over the interval between reports.
        m.Clients[0].Run(() => look.headCamera!.localRotation = Quaternion.Identity);
        Assert.True(m.H.RunUntil(() => hostLook.cameraRotationSync == -90f, 1f));
        Assert.InRange(hostLook.latencyTime, 0.19f, 0.21f);
        m.H.Step(5);
        float halfway = Quaternion.Angle(upright, hostLook.UpperBodyRotation);
        Assert.InRange(halfway, 0.5f, 29.5f);
        m.H.Advance(0.25f);
        AssertSameRotation(upright, hostLook.UpperBodyRotation);
        AssertSameRotation(upright, ChestOf(m.Host, onHost));
        AssertSameRotation(upright, ChestOf(bob, onBob));
        Assert.Empty(m.H.Problems(m.Clients[0].World));
    }

    [Fact]
    public void Reports_go_at_the_characters_sending_rate_on_the_sequenced_channel()
    {
        using var m = new CharacterMatch(clients: 1);
        var (onHost, _, _) = AliceLooking(m, 10f);
        CharacterAnimation hostLook = onHost.GetComponent<CharacterAnimation>()!;
        m.H.Advance(0.5f);
        int reports = 0;
        float last = hostLook.timeLastTrip;
        for (int i = 0; i < 100; i++)
        {
            m.H.Step();
            if (hostLook.timeLastTrip != last) reports++;
            last = hostLook.timeLastTrip;
        }
        Assert.Equal(10, reports);
        Assert.InRange(hostLook.latencyTime, 0.19f, 0.21f);

        // The sequenced channel drops everything now; the reliable one still carries the rest.
        m.H.Network.SequencedLoss = 1.0;
        m.Clients[0].Run(() => m.Clients[0].Copy<PlayerCharacter>(onHost)!.GetComponent<CharacterAnimation>()!.headCamera!.localRotation = Quaternion.Euler(45, 0, 0));
        float before = hostLook.timeLastTrip;
        m.Clients[0].Run(() => m.Clients[0].Copy<PlayerCharacter>(onHost)!.Sit(1));
        m.H.Advance(1f);
        Assert.Equal(before, hostLook.timeLastTrip);
        Assert.Equal(-80f, hostLook.cameraRotationSync);
        // The reliable channel still carries the crouch: only the sequenced reports were lost.
        Assert.Equal(1, onHost.MovementIndex);
    }
}
