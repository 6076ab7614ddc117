/*
 * Runs a host and its clients in one process, builds the same house in each world, and checks that
 * a door toggled on the host ends up alike on every peer. Uses go in through Access or AccessDoor
 * on the host's copy, or through a client player's Interactive. The harness is then stepped so the
 * change can travel and the leaf can swing, and Seen reads back each peer's flag and hinge angle.
 * A check made before enough steps would catch a leaf in mid-swing.
 */
using Lastdrop.Game.Tests.Characters;

namespace Lastdrop.Game.Tests.WorldObjects;

/// <summary>A house's door: decided on the host, the same open or shut on every peer, late joiners included.</summary>
public class DoorTests
{
    /// <summary>A small house facing -z with its door shut; the door opening is at z = 4, its hinge at x = -0.7.</summary>
    static void House() => Lastdrop.Game.House.Build(null, "House", new Vector3(0, 0, 6), 0, new Vector3(6, 3, 4), Color.white, Color.white, door: true, startOpen: false);

    /// <summary>
    /// Searches by type inside the peer's own world, so it relies on House building a single door
    /// there.
    /// </summary>
    static DoorFrame Door(CharacterMatch.Peer p) => p.Run(() => EngineObject.FindObjectOfType<DoorFrame>()!);

    /// <summary>Every peer's copy: open or not, and how far its leaf has swung.</summary>
    static (bool open, float angle)[] Seen(CharacterMatch m) => m.All.Select(p => p.Run(() =>
    {
        DoorFrame d = Door(p);
        // Rounded to whole degrees, because an angle read back from a quaternion carries small
        // float errors that exact equality would trip over.
        return (d.IsOpen, MathF.Round(d.Hinge!.localRotation.eulerAngles.Y));
    })).ToArray();

    [Fact]
    public void Toggles_reach_every_peer_and_a_late_joiner_finds_the_door_as_it_stands()
    {
        using var m = new CharacterMatch(clients: 1, content: House);
        DoorFrame door = Door(m.Host);
        // Euler angles read back in 0 to 360, so a negative opening angle is wrapped first: -95
        // becomes 265.
        float open = MathF.Round(door.OpenAngle < 0 ? 360 + door.OpenAngle : door.OpenAngle);
        m.H.Step(60);
        Assert.All(Seen(m), s => Assert.Equal((false, 0f), s));

        m.Host.Run(() => door.Access(null!));
        m.H.Step(60);
        Assert.All(Seen(m), s => Assert.Equal((true, open), s));
        m.Host.Run(() => door.Access(null!));
        m.H.Step(60);
        Assert.All(Seen(m), s => Assert.Equal((false, 0f), s));
        // The third toggle leaves the door open, so the newcomer must learn a state that differs
        // from the shut door its own content builds.
        m.Host.Run(() => door.Access(null!));
        m.H.Step(60);

        // The newcomer's leaf is open from its first frame, with no swing and no creak for it.
        CharacterMatch.Peer late = m.AddClient();
        Assert.True(m.H.RunUntil(() => m.AllReady() && late.Copy<DoorFrame>(door) is not null));
        late.Run(() =>
        {
            DoorFrame copy = Door(late);
            Assert.True(copy.IsOpen);
            Assert.Equal(open, MathF.Round(copy.Hinge!.localRotation.eulerAngles.Y));
            Assert.False(copy.audioSource!.isPlaying);
        });
        Assert.All(Seen(m), s => Assert.Equal((true, open), s));
        Assert.All(m.All, p => Assert.Empty(m.H.Problems(p.World)));
    }

    [Theory]
    [InlineData(15, 1)]
    [InlineData(30, 2)]
    public void Two_uses_inside_the_cooldown_toggle_once_and_further_apart_twice(int framesApart, int toggles)
    {
        using var m = new CharacterMatch(clients: 1, content: House);
        DoorFrame door = Door(m.Host);
        m.H.Step(60);
        // Counts changes of the client's flag, since the final state alone can't tell two toggles
        // from none.
        int seen = 0;
        bool last = false;
        void Count()
        {
            bool now = m.Clients[0].Copy<DoorFrame>(door)!.IsOpen;
            if (now != last) seen++;
            last = now;
        }
        m.Host.Run(() => door.AccessDoor(""));
        for (int i = 0; i < framesApart; i++)
        {
            m.H.Step();
            Count();
        }
        m.Host.Run(() => door.AccessDoor(""));
        // Keeps counting after the second use, so that a change still on its way to the client is
        // included.
        for (int i = 0; i < 30; i++)
        {
            m.H.Step();
            Count();
        }
        Assert.Equal(toggles, seen);
        // One toggle leaves the door open, two shut it again.
        Assert.Equal(toggles == 1, door.IsOpen);
    }

    [Fact]
    public void A_door_with_a_key_opens_for_that_key_only()
    {
        using var m = new CharacterMatch(clients: 1, content: House);
        DoorFrame door = Door(m.Host);
        m.Host.Run(() => door.DoorKey = "red");
        m.H.Step(60);
        foreach (string wrong in new[] { "", "blue", "Red" }) m.Host.Run(() => door.AccessDoor(wrong));
        // Thirty frames also outlast the cooldown, so an earlier try can't be what blocks the
        // right key.
        m.H.Step(30);
        Assert.All(Seen(m), s => Assert.False(s.open));
        m.Host.Run(() => door.AccessDoor("red"));
        m.H.Step(30);
        Assert.All(Seen(m), s => Assert.True(s.open));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_client_player_opens_the_door_by_using_it_and_a_shut_door_is_solid(bool udp)
    {
        using var m = new CharacterMatch(clients: 1, udp: udp, content: House);
        PlayerCharacter me = m.SpawnPlayer(netID: 1, client: 0, at: new Vector3(0, 0, 2));
        CharacterMatch.Peer client = m.Clients[0];
        PlayerCharacter mine = client.Copy<PlayerCharacter>(me)!;
        DoorFrame door = Door(m.Host);
        m.H.Step(60);

        // Shut: a ray along the way in stops at the leaf.
        Assert.True(m.Host.Run(() => Physics.Raycast(new Vector3(0, 1.2f, 3), Vector3.UnitZ, out RaycastHit hit, 4f) && hit.collider.GetComponent<DoorOpener>() != null));
        client.Run(() => mine.Interactive(new Vector3(0, 1.5f, 2), Vector3.UnitZ));
        // Waits for flag and finished swing together; 265 is the wrapped opening angle. Sockets
        // get a longer limit.
        Assert.True(m.H.RunUntil(() => Seen(m).All(s => s == (true, 265f)), udp ? 10f : 3f), string.Join(" ", Seen(m)));
        // The ray may still meet something else within its 4 m; only the leaf must be out of the
        // way.
        Assert.True(m.Host.Run(() => !Physics.Raycast(new Vector3(0, 1.2f, 3), Vector3.UnitZ, out RaycastHit hit, 4f) || hit.collider.GetComponent<DoorOpener>() == null));
        Assert.True(door.IsOpen);
    }
}
