using Lastdrop.Game.Tests.Characters;

namespace Lastdrop.Game.Tests.Vehicles;

/// <summary>
/// The transport aircraft's flight as every peer sees it: it carries its passengers, throws them
/// out, goes; each passenger falls, opens the canopy (pressed or by itself), lands; the crate.
/// </summary>
public class SkyTests
{
    static CharacterMatch Match(int clients = 1, bool udp = false, float eject = 40f, float fly = 100f)
        => new(clients, udp, content: () =>
        {
            VehicleKit.Build(eject: eject, fly: fly);
            // The jump button, as the battle's screen has it.
            _ = new GameObject("Pular");
        });

    static Airplane Launch(CharacterMatch m, Vector3 start)
    {
        Airplane? plane = m.Host.Run(() => Airplane.Launch(m.Host.World.FindTemplate(AircraftTemplates.TransportTemplate)!, start, Vector3.UnitZ));
        Assert.NotNull(plane);
        Assert.True(m.H.RunUntil(() => m.Clients.All(c => c.Copy<Airplane>(plane!) is not null)));
        return plane!;
    }

    static CharacterSkyDriving Sky(CharacterMatch.Peer peer, CharacterSystem c) => peer.Copy<CharacterSkyDriving>(c)!;

    static bool Canopy(CharacterMatch.Peer peer, CharacterSystem c) => peer.Run(() => Sky(peer, c).Parachute!.activeSelf);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_aircraft_carries_everyone_throws_them_out_and_goes_and_each_falls_opens_and_lands(bool udp)
    {
        using var m = Match(udp: udp);
        CharacterMatch.Peer alice = m.Clients[0];
        PlayerCharacter host = m.SpawnPlayer(netID: 1, at: new Vector3(-30, 0, 0));
        PlayerCharacter guest = m.SpawnPlayer(netID: 2, client: 0, at: new Vector3(30, 0, 0));
        Assert.True(m.H.RunUntil(() => alice.Run(() => alice.Copy<CharacterSystem>(guest)!.IsMine)));
        (CharacterMatch.Peer owner, PlayerCharacter c)[] riders = [(m.Host, host), (alice, guest)];

        // High enough for 5 s of free fall (about 140 m) and some time under the canopy.
        Airplane plane = Launch(m, new Vector3(0, 200, -20));
        Assert.True(m.H.RunUntil(() => riders.All(r => m.All.All(peer => peer.Run(() => peer.Copy<CharacterDriver>(r.c)!.CurrentVehicle != null
            && peer.Copy<CharacterSystem>(r.c)!.transform.parent?.GetComponent<Seat>() != null))), udp ? 5f : 1f), "not everyone boarded");
        m.H.Advance(0.8f);
        // Aboard, on every peer: at the seat, flying along with it, and looking from outside.
        float hostZ = m.Host.Run(() => plane.transform.position.Z);
        Assert.InRange(hostZ, -20f + 10f, -20f + 40f);
        foreach (CharacterMatch.Peer peer in m.All)
        {
            float z = peer.Run(() => peer.Copy<Airplane>(plane)!.transform.position.Z);
            // Over sockets the harness's frames outrun the wire: the follower trails by a few frames more.
            Assert.True(MathF.Abs(z - hostZ) < (udp ? 5f : 1.5f), $"{peer.World.Name} has the aircraft at z {z}, the host at {hostZ}");
            foreach (var (_, c) in riders)
                peer.Run(() =>
                {
                    Transform body = peer.Copy<CharacterSystem>(c)!.transform;
                    Assert.True(Vector3.Distance(body.position, body.parent!.position) < 0.01f, $"{peer.World.Name}: {body.position} is off its seat");
                });
        }
        foreach (var (o, c) in riders) Assert.Equal(PlayerViewType.FreeView, o.Run(() => o.Copy<PlayerView>(c)!.View));
        // Found while shown: a hidden object is not found by name.
        GameObject hostButton = m.Host.Run(() => GameObject.Find("Pular")!), guestButton = alice.Run(() => GameObject.Find("Pular")!);

        // Thrown out at 40 m: falling fast, body state 2, the free view, no canopy.
        Assert.True(m.H.RunUntil(() => m.Host.Run(() => Sky(m.Host, host).isJumpped), 2f), "nobody was thrown out");
        Assert.InRange(m.Host.Run(() => Vector3.Distance(plane.initialPos, plane.transform.position)), 40f, 40.5f);
        float jumped = m.Host.Run(() => Sky(m.Host, host).timeTmp);
        Assert.True(m.H.RunUntil(() => riders.All(r => m.All.All(peer => peer.Run(() => Sky(peer, r.c).isJumpped))), udp ? 5f : 0.2f), "not every peer saw the jump");
        m.H.Advance(0.3f);
        foreach (CharacterMatch.Peer peer in m.All)
            foreach (var (_, c) in riders)
            {
                Assert.True(VehicleKit.OnFoot(peer, c), VehicleKit.Describe(peer, plane, c));
                Assert.Equal(2, peer.Run(() => peer.Copy<CharacterSystem>(c)!.MovementIndex));
                Assert.False(Canopy(peer, c));
            }
        // The guest opens at once; its button goes, the host's stays.
        alice.Run(() => alice.Copy<FPSController>(guest)!.OutVehicle());
        Assert.False(alice.Run(() => guestButton.activeSelf));
        Assert.True(m.H.RunUntil(() => m.All.All(peer => Canopy(peer, guest) && peer.Run(() => peer.Copy<CharacterSystem>(guest)!.MovementIndex) == 0), udp ? 5f : 1f));
        Assert.True(m.Host.Run(() => hostButton.activeSelf));

        m.H.Advance(4f - 0.3f - (m.Host.Run(() => Time.time) - jumped));
        // The host's canopy is still shut, 4 s into the fall: fast down; the guest's slow.
        Assert.False(Canopy(m.Host, host));
        Assert.InRange(m.Host.Run(() => host.Motor!.movement.velocity.Y), -50.01f, -30f);
        Assert.InRange(alice.Run(() => alice.Copy<CharacterSystem>(guest)!.Motor!.movement.velocity.Y), -5.01f, -4f);
        // The aircraft has gone from every peer at 100 m; its riders stayed in the air.
        foreach (CharacterMatch.Peer peer in m.All)
        {
            Assert.Empty(peer.Run(() => EngineObject.FindObjectsOfType<Airplane>()));
            Assert.True(peer.Run(() => peer.Copy<CharacterSystem>(guest)!.transform.position.Y) > 20f);
        }

        // The canopy opens by itself 5 s after the jump.
        Assert.True(m.H.RunUntil(() => m.All.All(peer => Canopy(peer, host)), 2f));
        Assert.InRange(m.Host.Run(() => Time.time) - jumped, 5f, 5.1f + (udp ? 0.5f : 0.05f));
        Assert.False(m.Host.Run(() => hostButton.activeSelf));

        // Down on the floor: standing, first person, canopy gone, everywhere.
        Assert.True(m.H.RunUntil(() => riders.All(r => m.All.All(peer => peer.Run(() => Sky(peer, r.c).isGrounded))), 60f), "nobody landed");
        m.H.Advance(0.5f);
        foreach (var (o, c) in riders)
        {
            Assert.InRange(o.Run(() => o.Copy<CharacterSystem>(c)!.transform.position.Y), -0.05f, 0.1f);
            Assert.Equal(PlayerViewType.FirstVeiw, o.Run(() => o.Copy<PlayerView>(c)!.View));
            foreach (CharacterMatch.Peer peer in m.All)
            {
                Assert.False(Canopy(peer, c));
                Assert.False(peer.Run(() => Sky(peer, c).Released));
                Assert.Equal(0, peer.Run(() => peer.Copy<CharacterSystem>(c)!.MovementIndex));
            }
        }
        // On foot the motor falls as it always did.
        Assert.Equal(20f, alice.Run(() => alice.Copy<CharacterSystem>(guest)!.Motor!.maxFallSpeed));
        Assert.Empty(m.H.Problems(m.Host.World));
        Assert.Empty(m.H.Problems(alice.World));
    }

    [Fact]
    public void Ground_within_two_seconds_of_the_jump_is_not_a_landing()
    {
        // Thrown out a metre after the start, half a metre over the floor.
        using var m = Match(eject: 1f);
        CharacterMatch.Peer alice = m.Clients[0];
        PlayerCharacter guest = m.SpawnPlayer(netID: 2, client: 0, at: new Vector3(30, 0, 0));
        Launch(m, new Vector3(0, 2.1f, 0));
        Assert.True(m.H.RunUntil(() => m.Host.Run(() => Sky(m.Host, guest).isJumpped)));
        float jumped = m.Host.Run(() => Sky(m.Host, guest).timeTmp);

        Assert.True(m.H.RunUntil(() => m.Host.Run(() => guest.Motor!.grounded) && alice.Run(() => alice.Copy<CharacterSystem>(guest)!.Motor!.grounded)));
        Assert.True(m.Host.Run(() => Time.time) - jumped < 1.5f);
        m.H.Advance(1.5f - (m.Host.Run(() => Time.time) - jumped));
        Assert.False(m.Host.Run(() => Sky(m.Host, guest).isGrounded));
        Assert.Equal(2, alice.Run(() => alice.Copy<CharacterSystem>(guest)!.MovementIndex));

        Assert.True(m.H.RunUntil(() => alice.Run(() => Sky(alice, guest).isGrounded), 1f));
        Assert.InRange(m.Host.Run(() => Time.time) - jumped, 2f, 2.2f);
        Assert.Equal(0, alice.Run(() => alice.Copy<CharacterSystem>(guest)!.MovementIndex));
        Assert.Equal(PlayerViewType.FirstVeiw, alice.Run(() => alice.Copy<PlayerView>(guest)!.View));
        Assert.False(Canopy(alice, guest));
    }

    [Fact]
    public void An_aircraft_removed_with_riders_still_aboard_leaves_them_in_the_world()
    {
        // Gone at 20 m, long before anyone would be thrown out.
        using var m = Match(eject: 200f, fly: 20f);
        PlayerCharacter guest = m.SpawnPlayer(netID: 2, client: 0, at: new Vector3(30, 0, 0));
        Launch(m, new Vector3(0, 50, 0));
        Assert.True(m.H.RunUntil(() => m.All.All(peer => peer.Run(() => peer.Copy<CharacterSystem>(guest)!.transform.parent != null))));
        Assert.True(m.H.RunUntil(() => m.All.All(peer => peer.Run(() => EngineObject.FindObjectsOfType<Airplane>().Length == 0)), 3f));
        m.H.Step(2);
        foreach (CharacterMatch.Peer peer in m.All)
            Assert.True(VehicleKit.OnFoot(peer, guest), $"{peer.World.Name} lost the rider with the aircraft");
    }

    [Theory]
    // how far beside the flight line the target lies (m), crates dropped
    [InlineData(0f, 1)]
    [InlineData(15f, 1)]
    [InlineData(30f, 0)]
    public void A_crate_drops_once_over_a_target_the_flight_passes_within_twenty_metres(float beside, int crates)
    {
        using var m = Match();
        Airplane plane = Launch(m, new Vector3(0, 120, -50));
        m.Host.Run(() =>
        {
            plane.DropSupply = true;
            plane.DropObject = m.Host.World.FindTemplate(VehicleKit.Crate);
            plane.SetDrop(new Vector3(beside, 37f, 0));
        });
        Assert.Equal(new Vector3(beside, 0, 0), plane.dropPos);
        Assert.True(m.H.RunUntil(() => m.All.All(peer => peer.Run(() => EngineObject.FindObjectsOfType<Airplane>().Length == 0)), 10f));
        m.H.Step(3);
        foreach (CharacterMatch.Peer peer in m.All)
            Assert.Equal(crates, peer.Run(() => EngineObject.FindObjectsOfType<CrateMark>().Length));
    }
}
