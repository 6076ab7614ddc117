/*
 * Checks seating on vehicles as the host and its clients each see it, using simple seat boxes
 * instead of full cars. The host keeps the seats and publishes them as a text, one number and a
 * comma per seat, from which clients place the characters. Players ask through Pickup on their own
 * peer's copy and leave through OutVehicle, so the tests step the harness and wait before
 * comparing peers. VehicleKit's SitsIn, OnFoot and Describe take the host's objects and look at
 * the given peer.
 */
using Lastdrop.Game.Tests.Characters;

namespace Lastdrop.Game.Tests.Vehicles;

/// <summary>
/// Who sits where, as every peer sees it: the occupancy text, asking for a seat (and the
/// server's refusals), leaving onto free ground, and a passenger's death.
/// </summary>
public class SeatTests
{
    /// <summary>
    /// The optional scenery is built in each peer's world after the vehicle templates, so the host
    /// and the clients collide with the same things.
    /// </summary>
    static CharacterMatch Match(int clients = 1, bool udp = false, Action? more = null)
        => new(clients, udp, content: () =>
        {
            VehicleKit.Build();
            more?.Invoke();
        });

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_occupancy_text_seats_the_character_on_every_client_the_frame_after_it_arrives(bool udp)
    {
        using var m = Match(clients: 2, udp);
        Vehicle car = VehicleKit.Place<Vehicle>(m, VehicleKit.SeatBox(3), new Vector3(0, 0, 20));
        PlayerCharacter p = m.SpawnPlayer(netID: 1, client: 0, at: new Vector3(0, 0, 17));

        // Seats the character directly on the host, without a request, so what reaches the clients
        // is the text alone. GenSeatsData must come second, because it writes down the seats as
        // they are at that time.
        m.Host.Run(() =>
        {
            car.GetInTheVehicle(p.GetComponent<CharacterDriver>()!, 1);
            car.GenSeatsData();
        });
        string expected = "-1," + p.netId + ",-1,";
        Assert.Equal(expected, m.Host.Run(() => car.SeatsData));
        // Over UDP each client's copy arrives in its own frame: wait for both.
        Assert.True(m.H.RunUntil(() => m.Clients.All(c => c.Run(() => c.Copy<Vehicle>(car)!.SeatsData) == expected), udp ? 5f : 1f),
            string.Join(" / ", m.All.Select(peer => VehicleKit.Describe(peer, car, p))));
        // The text is applied on the frame after it arrives, so one more step is needed before the
        // seats are compared.
        m.H.Step();
        foreach (CharacterMatch.Peer peer in m.All)
            Assert.True(VehicleKit.SitsIn(peer, car, p, 1), VehicleKit.Describe(peer, car, p));

        // The seat carries the character along as the vehicle moves.
        m.Host.Run(() => car.transform.position += new Vector3(5, 0, 0));
        // The vehicle has moved from x 0 to 5 and seat 1 is half a metre off its middle, hence
        // 5.5. Being seated is checked again, so a body that is merely near does not pass.
        Assert.True(m.H.RunUntil(() => m.All.All(peer => VehicleKit.SitsIn(peer, car, p, 1)
            && MathF.Abs(peer.Run(() => peer.Copy<CharacterSystem>(p)!.transform.position.X) - 5.5f) < 0.05f), udp ? 5f : 1f));
        Assert.Empty(m.H.Problems(m.Host.World));
    }

    /// <summary>
    /// An entry that is not a number is read as 0, not as the -1 of an empty seat. "9,9" names two
    /// passengers for three seats, so none of it is applied.
    /// </summary>
    [Theory]
    // text, passengers it gives a three-seat vehicle that held 4,5,6 (a short text changes nothing)
    [InlineData("-1,12,-1,", new[] { -1, 12, -1 })]
    [InlineData("7,x,-1,", new[] { 7, 0, -1 })]
    [InlineData("9,9", new[] { 4, 5, 6 })]
    [InlineData("", new[] { 4, 5, 6 })]
    public void The_occupancy_text_sets_a_passenger_per_seat_only_when_it_covers_every_seat(string text, int[] passengers)
    {
        using var t = new GameTestWorld();
        VehicleKit.Build();
        Vehicle v = EngineObject.Instantiate(World.Current.FindTemplate(VehicleKit.SeatBox(3))!).GetComponent<Vehicle>()!;
        // Starting from 4, 5, 6 makes an untouched seat distinguishable from one set to 0 or -1.
        for (int i = 0; i < 3; i++) v.Seats[i].PassengerID = 4 + i;
        v.OnSeatDataChanged(text);
        Assert.Equal(passengers, v.Seats.Select(s => s.PassengerID));
        // The text itself is kept even when it was too short to change the seats.
        Assert.Equal(text, v.SeatsData);
    }

    /// <summary>
    /// With three seats both players must get one, and not the same; with a single seat one of them
    /// must be turned away.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(1)]
    public void Two_players_asking_in_the_same_frame_never_share_a_seat(int seats)
    {
        using var m = Match(clients: 2);
        Vehicle car = VehicleKit.Place<Vehicle>(m, VehicleKit.SeatBox(seats), new Vector3(0, 0, 20));
        PlayerCharacter a = m.SpawnPlayer(netID: 1, client: 0, at: new Vector3(-2, 0, 18));
        PlayerCharacter b = m.SpawnPlayer(netID: 2, client: 1, at: new Vector3(2, 0, 18));
        var log = new List<string>();
        // Collects the first client's log alone, so the refusal line expected in the one-seat case
        // must have been written there.
        m.Clients[0].World.Log.LineWritten += (_, line) => log.Add(line);

        // Both clients ask before the harness steps again, so neither request can have been
        // answered when the other is made.
        foreach ((CharacterMatch.Peer peer, PlayerCharacter c) in new[] { (m.Clients[0], a), (m.Clients[1], b) })
        {
            Vehicle mine = peer.Copy<Vehicle>(car)!;
            peer.Run(() => mine.Pickup(peer.Copy<CharacterSystem>(c)!));
        }
        m.H.Advance(0.5f);

        int sa = m.Host.Run(() => car.SeatOf(a.GetComponent<CharacterDriver>()!));
        int sb = m.Host.Run(() => car.SeatOf(b.GetComponent<CharacterDriver>()!));
        if (seats == 1)
        {
            // Which player wins is left open: the smaller index must be -1, for not seated, and
            // the larger 0, the one seat.
            Assert.Equal((-1, 0), (Math.Min(sa, sb), Math.Max(sa, sb)));
            PlayerCharacter left = sa == -1 ? a : b;
            foreach (CharacterMatch.Peer peer in m.All) Assert.True(VehicleKit.OnFoot(peer, left));
            Assert.Contains(log, l => l.Contains("callback : Find open seat = -1"));
        }
        else
        {
            Assert.True(sa >= 0 && sb >= 0 && sa != sb, $"seats {sa} and {sb}");
            foreach (CharacterMatch.Peer peer in m.All)
            {
                Assert.True(VehicleKit.SitsIn(peer, car, a, sa));
                Assert.True(VehicleKit.SitsIn(peer, car, b, sb));
            }
        }
    }

    /// <summary>
    /// Destroyed wrecks the vehicle first, OutOfReach starts the player too far off, and Full gives
    /// the single seat to another player.
    /// </summary>
    public enum Refusal { Destroyed, OutOfReach, Full }

    [Theory]
    [InlineData(Refusal.Destroyed)]
    [InlineData(Refusal.OutOfReach)]
    [InlineData(Refusal.Full)]
    public void The_server_seats_nobody_in_a_wreck_a_vehicle_out_of_reach_or_a_full_one(Refusal why)
    {
        using var m = Match(clients: 1);
        Vehicle car = VehicleKit.Place<Vehicle>(m, VehicleKit.SeatBox(1), new Vector3(0, 0, 20));
        // From z 8 the vehicle at z 20 is 12 m away; in the other cases it is 3 m, so distance
        // cannot be the cause there.
        PlayerCharacter p = m.SpawnPlayer(netID: 1, client: 0, at: why == Refusal.OutOfReach ? new Vector3(0, 0, 8) : new Vector3(0, 0, 17));
        if (why == Refusal.Full)
        {
            PlayerCharacter first = m.SpawnPlayer(netID: 2, at: new Vector3(2, 0, 17));
            m.Host.Run(() => car.Pickup(first));
            m.H.Advance(0.2f);
            Assert.True(VehicleKit.SitsIn(m.Host, car, first, 0), VehicleKit.Describe(m.Host, car, first));
        }
        if (why == Refusal.Destroyed)
        {
            m.Host.Run(() => car.ApplyDamage(255, Vector3.Zero, -1, 0));
            // Waits until the client knows of the wreck, so the request is made with both peers
            // agreeing on the vehicle's state.
            Assert.True(m.H.RunUntil(() => !m.Clients[0].Run(() => m.Clients[0].Copy<Vehicle>(car)!.IsAlive)));
        }
        // Taken after the setup: in the Full case it already names the first rider, who must keep
        // the seat.
        string before = m.Host.Run(() => car.SeatsData);

        CharacterMatch.Peer alice = m.Clients[0];
        // The client's copy makes the request, and half a second is allowed for a wrong seating to
        // show up before it is ruled out.
        alice.Run(() => alice.Copy<Vehicle>(car)!.Pickup(alice.Copy<CharacterSystem>(p)!));
        m.H.Advance(0.5f);

        Assert.Equal(-1, m.Host.Run(() => car.SeatOf(p.GetComponent<CharacterDriver>()!)));
        Assert.Equal(before, m.Host.Run(() => car.SeatsData));
        foreach (CharacterMatch.Peer peer in m.All) Assert.True(VehicleKit.OnFoot(peer, p), $"{peer.World.Name} seated the character");
    }

    /// <summary>
    /// BesideAWall blocks the side where the doors are; OnASlope tilts both the ground and the
    /// vehicle.
    /// </summary>
    public enum Ground { BesideAWall, OnASlope }

    [Theory]
    [InlineData(Ground.BesideAWall)]
    [InlineData(Ground.OnASlope)]
    public void Leaving_puts_the_character_on_free_ground_beside_the_vehicle_and_starts_no_fall(Ground where)
    {
        // The wall runs along the doors' side (−x); the slope rises 15° toward +x.
        void Scenery()
        {
            if (where == Ground.BesideAWall)
            {
                // Centred at x -1.4 and 0.4 m thick, the wall spans -1.6 to -1.2, which leaves no
                // room for a body between it and the vehicle.
                var wall = new GameObject("Wall");
                wall.transform.position = new Vector3(-1.4f, 1.5f, 20f);
                wall.AddComponent<BoxCollider>().size = new Vector3(0.4f, 3f, 10f);
            }
            else
            {
                var slope = new GameObject("Slope");
                slope.transform.position = new Vector3(0, 0f, 20f);
                // Turning the 1 m thick box by 15° puts its surface at about 0.52 m above the
                // middle (0.5 / cos 15°), which is why the vehicle is placed at 0.5 there.
                slope.transform.rotation = Quaternion.Euler(0, 0, 15f);
                slope.AddComponent<BoxCollider>().size = new Vector3(30f, 1f, 30f);
            }
        }
        using var m = Match(clients: 1, more: Scenery);
        Vector3 at = where == Ground.BesideAWall ? new Vector3(0, 0, 20) : new Vector3(0, 0.5f, 20);
        Vehicle car = m.Host.Run(() =>
        {
            // The vehicle gets the same tilt as the slope, so it rests flat on it and its sideways
            // direction is not level.
            GameObject go = EngineObject.Instantiate(m.Host.World.FindTemplate(VehicleKit.SeatBox(1))!, at, Quaternion.Euler(0, 0, where == Ground.OnASlope ? 15f : 0f));
            Assert.True(m.Server.Spawn(go));
            return go.GetComponent<Vehicle>()!;
        });
        // The client asks for a seat on its own copy, so that copy must exist first.
        Assert.True(m.H.RunUntil(() => m.Clients[0].Copy<Vehicle>(car) is not null));
        // The y of 2 clears the slope, whose surface at x 3 is at about 1.32 m.
        PlayerCharacter p = m.SpawnPlayer(netID: 1, client: 0, at: new Vector3(3, 2, 17));
        CharacterMatch.Peer alice = m.Clients[0];
        alice.Run(() => alice.Copy<Vehicle>(car)!.Pickup(alice.Copy<CharacterSystem>(p)!));
        Assert.True(m.H.RunUntil(() => m.All.All(peer => VehicleKit.SitsIn(peer, car, p, 0))));

        alice.Run(() => alice.Copy<CharacterDriver>(p)!.OutVehicle());
        Assert.True(m.H.RunUntil(() => m.All.All(peer => VehicleKit.OnFoot(peer, p))));
        m.H.Advance(0.5f);

        Vector3 stands = alice.Run(() => alice.Copy<CharacterSystem>(p)!.transform.position);
        alice.Run(() =>
        {
            // Nothing solid where the body stands (but the body's own capsule), and the ground right under its feet.
            alice.Copy<CharacterSystem>(p)!.controller!.enabled = false;
            // The capsule reaches from 0.12 m to 1.78 m above the feet (0.45 - 0.33 and 1.45 +
            // 0.33). The gap at the bottom keeps the ground, even sloping, from counting as an
            // obstacle.
            Assert.False(Physics.CheckCapsule(stands + Vector3.up * 0.45f, stands + Vector3.up * 1.45f, 0.33f, HitMark.WalkMask, QueryTriggerInteraction.Ignore),
                $"the character stands inside something at {stands}");
            Assert.True(Physics.Raycast(stands + Vector3.up * 5f, Vector3.down, out RaycastHit ground, 20f, HitMark.WalkMask, QueryTriggerInteraction.Ignore));
            // The feet may sink by 2 cm or hover by 10 cm, so a character left in the air or below
            // the surface fails.
            Assert.InRange(stands.Y - ground.point.Y, -0.02f, 0.1f);
        });
        // Heights are left out: the spot must be outside the vehicle, at least 1 m from its
        // middle, yet no more than 4 m away.
        Assert.InRange(Vector3.Distance(new Vector3(stands.X, 0, stands.Z), new Vector3(0, 0, 20)), 1f, 4f);
        if (where == Ground.BesideAWall) Assert.True(stands.X > -1f, $"the character went out through the wall to {stands}");
        // A car needs no parachute: no fall begins.
        Assert.False(m.Host.Run(() => p.GetComponent<CharacterSkyDriving>()!.isJumpped));
        Assert.Equal(0, m.Host.Run(() => p.MovementIndex));
    }

    /// <summary>
    /// Run with and without UDP, since the delay before the client's position arrives is what the
    /// test depends on.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Riders_leaving_together_are_put_on_different_spots(bool udp)
    {
        using var m = Match(clients: 1, udp: udp);
        Vehicle car = VehicleKit.Place<Vehicle>(m, VehicleKit.SeatBox(3), new Vector3(0, 0, 20));
        PlayerCharacter host = m.SpawnPlayer(netID: 1, at: new Vector3(-2, 0, 17));
        PlayerCharacter bob = m.SpawnPlayer(netID: 2, client: 0, at: new Vector3(2, 0, 17));
        CharacterMatch.Peer alice = m.Clients[0];
        // The host's player gets in first and has time to be seated, so the seats are known: 0 for
        // the host, 1 for the client.
        m.Host.Run(() => car.Pickup(host));
        m.H.Advance(0.2f);
        alice.Run(() => alice.Copy<Vehicle>(car)!.Pickup(alice.Copy<CharacterSystem>(bob)!));
        Assert.True(m.H.RunUntil(() => m.All.All(peer => VehicleKit.SitsIn(peer, car, host, 0) && VehicleKit.SitsIn(peer, car, bob, 1))));

        // Both press F at about the same time: the client's command first, the host's key a few frames later,
        // before the client has reported where its character now stands.
        alice.Run(() => alice.Copy<CharacterDriver>(bob)!.OutVehicle());
        // Long enough for the client's command to be handled, but too short for its new position
        // to come back. The host must therefore choose its spot without relying on the other
        // character's reported place.
        m.H.Step(4);
        m.Host.Run(() => host.GetComponent<CharacterDriver>()!.OutVehicle());
        Assert.True(m.H.RunUntil(() => m.All.All(peer => VehicleKit.OnFoot(peer, host) && VehicleKit.OnFoot(peer, bob))));
        m.H.Advance(0.3f);

        foreach (CharacterMatch.Peer peer in m.All)
        {
            // The 0.7 m demanded below is a little more than two bodies of 0.33 m radius side by
            // side. Heights within 0.1 m of the floor rule out standing on a head or the roof.
            Vector3 a = peer.Run(() => peer.Copy<CharacterSystem>(host)!.transform.position);
            Vector3 b = peer.Run(() => peer.Copy<CharacterSystem>(bob)!.transform.position);
            // On the floor, side by side: not one on the other's head, nor on the roof.
            Assert.True(Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z)) > 0.7f && MathF.Abs(a.Y) < 0.1f && MathF.Abs(b.Y) < 0.1f,
                $"{peer.World.Name}: they stand at {a} and {b}");
        }
    }

    [Fact]
    public void A_passenger_who_dies_is_freed_from_the_seat_the_next_frame()
    {
        using var m = Match(clients: 1);
        Vehicle car = VehicleKit.Place<Vehicle>(m, VehicleKit.SeatBox(3), new Vector3(0, 0, 20));
        PlayerCharacter p = m.SpawnPlayer(netID: 1, client: 0, at: new Vector3(0, 0, 17));
        m.Host.Run(() => car.Pickup(p));
        Assert.True(m.H.RunUntil(() => m.All.All(peer => VehicleKit.SitsIn(peer, car, p, 0))));

        m.Host.Run(() => p.ApplyDamage(255, Vector3.Zero, -1, 0));
        // The first frame after the death clears the seat and rewrites the text on the host; the
        // body is detached by the next, so the parent is checked one step later.
        m.H.Step();
        Assert.Equal(-1, m.Host.Run(() => car.Seats[0].PassengerID));
        Assert.Equal("-1,-1,-1,", m.Host.Run(() => car.SeatsData));
        m.H.Step();
        Assert.Null(m.Host.Run(() => p.transform.parent));
        // The client learns of it through the text and needs one more frame after its arrival to
        // let the body go.
        Assert.True(m.H.RunUntil(() => m.Clients[0].Run(() => m.Clients[0].Copy<Vehicle>(car)!.SeatsData) == "-1,-1,-1,"));
        m.H.Step();
        Assert.Null(m.Clients[0].Run(() => m.Clients[0].Copy<CharacterSystem>(p)!.transform.parent));
    }
}
