/*
 * Tests cars at three levels: the drive train and fuel in one world, a car shared by a host and
 * its client, and the ray that finds a car to use. CarTests sets CarControl's fields and calls its
 * Controller directly, with the Car component disabled where nobody is seated. CarNetworkTests
 * spawns on the host, reaches the other peer's objects through Copy, and lets the client steer
 * with MoveCommand while the harness steps both worlds. Its long tests are single stories, in
 * which each stage starts from the state the last one left.
 */
using Lastdrop.Game.Tests.Characters;

namespace Lastdrop.Game.Tests.Vehicles;

public class CarTests
{
    /// <summary>
    /// Seconds per step: the 25 steps run before the engine starts are half a second for the car to
    /// settle on its wheels.
    /// </summary>
    const float Frame = 0.02f;

    /// <summary>A car of <paramref name="template"/> standing on a floor, alone in its world (its own server).</summary>
    static Car Standing(string template = CarTemplates.SmallCar, Vector3? at = null)
    {
        // The floor is 1 m thick and centred at -0.5, so its top lies at y 0 and a car placed at
        // 0.2 drops a little onto it.
        var floor = new GameObject("Floor");
        floor.transform.position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().size = new Vector3(400, 1, 400);
        CarTemplates.Build();
        GameObject go = EngineObject.Instantiate(World.Current.FindTemplate(template)!, at ?? new Vector3(0, 0.2f, 0), Quaternion.Identity);
        return go.GetComponent<Car>()!;
    }

    /// <summary>
    /// The order is front left, front right, rear left, rear right. The driven arrays in the theory
    /// below are indexed the same way, so both must change together.
    /// </summary>
    static WheelCollider[] Wheels(CarControl c) => [c.Wheel_FL!, c.Wheel_FR!, c.Wheel_RL!, c.Wheel_RR!];

    /// <summary>
    /// Each row pairs a drive type with the wheels it turns, in the order of Wheels.
    /// </summary>
    [Theory]
    [InlineData(MortorType.Rear, new[] { false, false, true, true })]
    [InlineData(MortorType.Front, new[] { true, true, false, false })]
    [InlineData(MortorType.FourWheel, new[] { true, true, true, true })]
    public void Full_throttle_gives_the_torque_over_the_gear_ratio_to_the_driven_wheels_and_none_past_top_speed(MortorType type, bool[] driven)
    {
        using var t = new GameTestWorld(Frame);
        Car car = Standing();
        CarControl c = car.car!;
        // The drive train alone: nobody sits in the car to switch the engine on.
        car.enabled = false;
        (c.Type, c.EngineTorque, c.GearRatio, c.CurrentGear, c.maxSpeed) = (type, 600f, [1f, 2f, 3f], 1, 150f);
        // The settings above must be in place before the engine starts, and the car needs ground
        // under its wheels before torque is read.
        t.Step(25);
        c.IsEngineStarted = true;
        c.Controller(new Vector2(0, 1), false);
        t.Step();
        Assert.Equal(1, c.CurrentGear);
        // CurrentGear 1 picks the second ratio, 2, so 600 / 2 gives 300 on each driven wheel. The
        // torque is not divided among them: four driven wheels get 300 each as well.
        for (int i = 0; i < 4; i++) Assert.Equal(driven[i] ? 300f : 0f, Wheels(c)[i].motorTorque);
        Assert.All(Wheels(c), w => Assert.Equal(0f, w.brakeTorque));

        // 180 km/h: past the top speed the engine gives nothing.
        c.body!.velocity = new Vector3(0, 0, 50f);
        // The velocity is in metres per second and Speed in km/h: 50 * 3.6 = 180, above the
        // maxSpeed of 150. The input is given again because the torque is worked out from the
        // speed at that time.
        c.Controller(new Vector2(0, 1), false);
        t.Step();
        Assert.True(c.Speed > 150f, $"speed {c.Speed}");
        Assert.All(Wheels(c), w => Assert.Equal(0f, w.motorTorque));
    }

    [Fact]
    public void An_empty_tank_stops_the_engine_until_a_fuel_can_is_used_beside_the_car()
    {
        using var t = new GameTestWorld(Frame);
        Car car = Standing();
        CarControl c = car.car!;
        car.enabled = false;
        // The tank is emptied before the engine is started, so IsEngineStarted is set while
        // EngineRunning must still come out false.
        c.Fuel = 0f;
        t.Step(25);
        c.IsEngineStarted = true;
        c.Controller(new Vector2(0, 1), false);
        t.Step();
        Assert.False(c.EngineRunning);
        Assert.Equal(0f, c.Wheel_RL!.motorTorque);
        // Without fuel the throttle does not just give no torque: the rear wheel is held at the
        // full brake torque.
        Assert.Equal(CarControl.BrakeTorque, c.Wheel_RL.brakeTorque);

        // A can poured from 3 m away reaches it; the engine runs and burns some of it.
        var can = EngineObject.Instantiate(World.Current.FindTemplate("ApplyFuel") ?? FuelEffect(), car.transform.position + new Vector3(1.5f, 1.5f, 1f), Quaternion.Identity);
        // The can appears about 2.35 m from the car's origin (the root of 1.5² + 1.5² + 1²),
        // within the 3.5 m that FuelEffect allows. One frame is enough for it to fill the tank.
        t.Step();
        Assert.Equal(100f, c.Fuel, 1);
        // Two seconds of throttle, given anew each frame as a seated driver's input would be.
        // IsEngineStarted is not set again, so the engine must pick up by itself once there is
        // fuel.
        for (int i = 0; i < 100; i++)
        {
            c.Controller(new Vector2(0, 1), false);
            t.Step();
        }
        Assert.True(c.EngineRunning);
        Assert.True(c.Speed > 10f, $"speed {c.Speed}");
        // The upper bound proves that some fuel was burnt, the lower one that two seconds cost no
        // more than 1.5 units.
        Assert.InRange(c.Fuel, 98.5f, 99.9f);
    }

    /// <summary>
    /// Used when the world has no ApplyFuel template yet. It registers what it builds, so a later
    /// FindTemplate in the same world finds it.
    /// </summary>
    static GameObject FuelEffect()
    {
        GameObject root = GameObject.CreateTemplate("ApplyFuel");
        root.AddComponent<FuelApplying>().MinDistance = 3.5f;
        World.Current.RegisterTemplate(root);
        return root;
    }

    /// <summary>
    /// The rows cover the plain product, 12.5 * 4 = 50, the upper limit, where 70 * 4 = 280 is held
    /// at 255 instead of wrapping round to 24, a standstill, and a speed that is not a number,
    /// which must count as no damage.
    /// </summary>
    [Theory]
    [InlineData(12.5f, 4, 50)]
    [InlineData(70f, 4, 255)]
    [InlineData(0f, 4, 0)]
    [InlineData(float.NaN, 4, 0)]
    public void Crash_damage_is_speed_times_the_rate_held_at_a_byte(float speed, byte rate, byte damage)
        => Assert.Equal(damage, CarDamage.DamageAt(speed, rate));
}

/// <summary>Cars between a host and its clients: the car and its riders on every peer.</summary>
public class CarNetworkTests
{
    /// <summary>Each peer has the cars' templates and, with <paramref name="wall"/>, a wall across the road 10 m ahead.</summary>
    static CharacterMatch Match(bool udp = false, bool wall = false) => new(clients: 1, udp, content: () =>
    {
        VehicleTemplates.Build();
        if (!wall) return;
        // The wall is centred at z 10 and 1 m thick, so a car coming from lower z meets its face
        // at 9.5. It is built by the content callback in each world and not spawned by the server.
        var w = new GameObject("Wall");
        w.transform.position = new Vector3(0, 2, 10);
        w.AddComponent<BoxCollider>().size = new Vector3(30, 4, 1);
    });

    /// <summary>
    /// Runs on the host and returns the host's car. Code acting for another peer must go through
    /// that peer's Copy, since each peer has its own world and objects.
    /// </summary>
    static Car SpawnCar(CharacterMatch m, Vector3 at, string template = CarTemplates.Pickup) => m.Host.Run(() =>
    {
        GameObject go = EngineObject.Instantiate(m.Host.World.FindTemplate(template)!, at, Quaternion.Identity);
        Assert.True(m.Server.Spawn(go));
        return go.GetComponent<Car>()!;
    });

    /// <summary>The peer's own character asks for a seat, as "Pickup" on the car makes it do.</summary>
    static void GetIn(CharacterMatch.Peer peer, CharacterSystem onHost, Car carOnHost)
    {
        // The arguments are the host's objects, used as keys to the peer's copies. The request is
        // made inside the peer's Run, so a client's has to travel to the server; callers wait for
        // Seated afterwards.
        CharacterSystem me = peer.Copy<CharacterSystem>(onHost)!;
        Car car = peer.Copy<Car>(carOnHost)!;
        peer.Run(() => car.Pickup(me));
    }

    /// <summary>
    /// Checks both the driver's seat reference and the transform's parent, because the body could
    /// be out of the seat although the reference is set. A character not yet copied to the peer
    /// counts as not seated, which lets RunUntil poll this; the car's copy must already exist.
    /// </summary>
    static bool Seated(CharacterMatch.Peer peer, CharacterSystem onHost, Car carOnHost, int seat)
        => peer.Run(() => peer.Copy<CharacterDriver>(onHost) is { } d && d.DrivingSeat == peer.Copy<Car>(carOnHost)!.Seats[seat]
            && d.transform.parent == d.DrivingSeat.transform);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_client_drives_the_car_its_passenger_rides_along_and_the_engine_stops_when_the_driver_leaves(bool udp)
    {
        using CharacterMatch m = Match(udp);
        Car car = SpawnCar(m, new Vector3(0, 0.2f, 0));
        PlayerCharacter driver = m.SpawnPlayer(2, client: 0, at: new Vector3(2.5f, 0, 0));
        PlayerCharacter rider = m.SpawnPlayer(1, at: new Vector3(-2.5f, 0, 0));
        // Gives the spawned car and characters time to reach the client before their copies are
        // used.
        m.H.Advance(1f);

        // The client must be seated everywhere before the host's player asks: seats are filled in
        // order, so the first to ask takes the wheel in seat 0 and the next gets seat 1.
        GetIn(m.Clients[0], driver, car);
        Assert.True(m.H.RunUntil(() => m.All.All(p => Seated(p, driver, car, 0))), "the client's character did not take the wheel everywhere");
        GetIn(m.Host, rider, car);
        Assert.True(m.H.RunUntil(() => m.All.All(p => Seated(p, rider, car, 1))), "the passenger was not seated everywhere");
        // One entry per seat, each followed by a comma, with -1 for an empty seat: two riders in
        // this four-seat car leave two of them.
        string seats = $"{driver.netId},{rider.netId},-1,-1,";
        m.H.Advance(0.2f);
        Assert.Equal(seats, m.Clients[0].Run(() => m.Clients[0].Copy<Car>(car)!.SeatsData));

        // The client's own controller: W and a little D for three seconds.
        Car clientCar = m.Clients[0].Copy<Car>(car)!;
        FPSController wheel = m.Clients[0].Copy<FPSController>(driver)!;
        Vector3 start = m.Host.Run(() => car.transform.position);
        float fuel = m.Host.Run(() => car.car!.Fuel);
        // The movement is sent anew for each step, as a held key would do it. The x of 0.3 steers
        // right, which the wheel angle check below relies on.
        for (int i = 0; i < 150; i++)
        {
            m.Clients[0].Run(() => wheel.MoveCommand(new Vector3(0.3f, 0, 1), false));
            m.H.Step();
        }
        // The client shows the wheels turned the way the server steers them, and about the server's speed on the driver's gauge.
        Assert.True(m.Clients[0].Run(() => clientCar.car!.Wheel_FL!.steerAngle) > 0f);
        // The speeds may differ by less than 30 percent of the host's: at 40 km/h on the host, the
        // client may show between 28 and 52.
        float hostKmh = m.Host.Run(() => car.car!.Speed), clientKmh = m.Clients[0].Run(() => clientCar.car!.Speed);
        Assert.True(hostKmh > 10f && MathF.Abs(clientKmh - hostKmh) < hostKmh * 0.3f, $"the client shows {clientKmh} km/h, the host {hostKmh}");
        m.H.Advance(0.5f);
        // The distance is measured on the host first, so that the client's copy is then compared
        // with a car known to have moved.
        Vector3 onHost = m.Host.Run(() => car.transform.position);
        Assert.True(Vector3.Distance(start, onHost) > 10f, $"the car moved {Vector3.Distance(start, onHost)} m on the host");
        // Over sockets the client's copy catches up a few frames later.
        Assert.True(m.H.RunUntil(() => Vector3.Distance(m.Host.Run(() => car.transform.position), m.Clients[0].Run(() => clientCar.transform.position)) < 1.5f),
            $"client's car at {m.Clients[0].Run(() => clientCar.transform.position)}, host's at {m.Host.Run(() => car.transform.position)}");
        Assert.True(m.Host.Run(() => car.car!.Fuel) < fuel, "driving burnt no fuel");
        // The passenger rides along on both peers.
        foreach (CharacterMatch.Peer p in m.All)
        {
            Vector3 seat = p.Run(() => p.Copy<Car>(car)!.Seats[1].transform.position);
            Vector3 body = p.Run(() => p.Copy<CharacterSystem>(rider)!.transform.position);
            Assert.True(Vector3.Distance(seat, body) < 0.3f, $"passenger {Vector3.Distance(seat, body)} m from the seat");
        }

        // The driver leaves: with only the passenger left, nobody's input drives it and it rolls out.
        m.Clients[0].Run(() => wheel.OutVehicle());
        // Leaving is asked for by the client, so wait until both peers have let go of the vehicle
        // before looking at the car.
        Assert.True(m.H.RunUntil(() => m.All.All(p => p.Run(() => p.Copy<CharacterDriver>(driver)!.CurrentVehicle == null))));
        m.H.Advance(0.2f);
        m.Host.Run(() =>
        {
            Assert.Equal(0f, car.car!.Wheel_RL!.motorTorque);
            Assert.False(car.incontrol);
            // Out beside the rolling car, on its edge: the car does not run its own driver over for it.
            Assert.Equal((byte)100, driver.HP);
        });
        // Getting out must also give the client its first-person view back.
        Assert.Equal(PlayerViewType.FirstVeiw, m.Clients[0].Run(() => m.Clients[0].Copy<PlayerView>(driver)!.View));

        // The passenger leaves too: the engine is off and the rear wheels hold it.
        m.Host.Run(() => rider.GetComponent<CharacterDriver>()!.OutVehicle());
        m.H.Advance(0.2f);
        // With the last rider gone, no wheel is driven and both rear wheels get the full brake
        // torque, so the empty car cannot roll away.
        m.Host.Run(() =>
        {
            Assert.False(car.car!.IsEngineStarted);
            Assert.All(new[] { car.car!.Wheel_FL!, car.car!.Wheel_FR!, car.car!.Wheel_RL!, car.car!.Wheel_RR! }, w => Assert.Equal(0f, w.motorTorque));
            Assert.Equal(CarControl.BrakeTorque, car.car!.Wheel_RL!.brakeTorque);
            Assert.Equal(CarControl.BrakeTorque, car.car!.Wheel_RR!.brakeTorque);
        });
        Assert.Equal("-1,-1,-1,-1,", m.Clients[0].Run(() => clientCar.SeatsData));

        // The client's player, on foot beside it, pours a fuel can: the server's tank fills and the client sees it.
        float before = m.Host.Run(() => car.car!.Fuel);
        CharacterSystem me = m.Clients[0].Copy<CharacterSystem>(driver)!;
        // The client moves its own character and the host learns of it later. The wait that
        // follows matters because the fuel check after it depends on where the host believes the
        // player is.
        m.Clients[0].Run(() => me.transform.position = clientCar.transform.position + new Vector3(2.2f, 0, 0));
        Assert.True(m.H.RunUntil(() => m.Host.Run(() => Vector3.Distance(driver.transform.position, car.transform.position)) < 3f), "the walk to the car did not reach the host");
        // The template is made in the client's world alone, so the host has no effect of its own,
        // and any fuel that arrives must have come from the client's request.
        GameObject effect = m.Clients[0].Run(() =>
        {
            GameObject e = GameObject.CreateTemplate("ApplyFuelHere");
            e.AddComponent<FuelApplying>().MinDistance = 3.5f;
            return e;
        });
        m.Clients[0].Run(() => EngineObject.Instantiate(effect, clientCar.transform.position + new Vector3(0, 1.5f, 1f), Quaternion.Identity));
        // The tank stops at 100, so this wait can end only if less than 70 was left after the
        // drive.
        Assert.True(m.H.RunUntil(() => m.Clients[0].Run(() => clientCar.car!.Fuel) > before + 30f), "the can's fuel did not reach the client's view of the car");
        // The can holds 100 units and the surplus is lost: with 60 in the tank the result is 100,
        // not 160.
        Assert.Equal(MathF.Min(100f, before + 100f), m.Host.Run(() => car.car!.Fuel), 1);
        Assert.True(m.Host.Run(() => driver.IsAlive), "the can was poured by a dead player");
    }

    [Fact]
    public void A_car_driven_into_a_wall_is_damaged_and_when_wrecked_puts_its_riders_out()
    {
        using CharacterMatch m = Match(wall: true);
        // From z -30 to the wall's face at 9.5 the car has nearly 40 m to gather speed.
        Car car = SpawnCar(m, new Vector3(0, 0.2f, -30f), CarTemplates.SmallCar);
        PlayerCharacter driver = m.SpawnPlayer(2, client: 0, at: new Vector3(2.5f, 0, -30f));
        PlayerCharacter rider = m.SpawnPlayer(1, at: new Vector3(-2.5f, 0, -30f));
        m.H.Advance(1f);
        GetIn(m.Clients[0], driver, car);
        Assert.True(m.H.RunUntil(() => Seated(m.Host, driver, car, 0)));
        GetIn(m.Host, rider, car);
        Assert.True(m.H.RunUntil(() => m.All.All(p => Seated(p, rider, car, 1))));
        FPSController wheel = m.Clients[0].Copy<FPSController>(driver)!;

        // Holds the client's throttle until the condition is true on the host, for at most 400
        // steps. The condition reads host objects, so it must be run there; the last check reports
        // what failed if the steps ran out.
        void DriveUntil(Func<bool> done, string what)
        {
            for (int i = 0; i < 400 && !m.Host.Run(done); i++)
            {
                m.Clients[0].Run(() => wheel.MoveCommand(new Vector3(0, 0, 1), false));
                m.H.Step();
            }
            Assert.True(m.Host.Run(done), what);
        }

        DriveUntil(() => car.HP < 100, "the crash did no damage");
        byte afterCrash = m.Host.Run(() => car.HP);
        // One crash must cost at least 10 hit points yet leave the car alive, or the second part
        // of the test would have nothing to wreck.
        Assert.InRange(afterCrash, 1, 90);
        Assert.True(m.H.RunUntil(() => m.Clients[0].Run(() => m.Clients[0].Copy<Car>(car)!.HP) == afterCrash), "the client did not see the damage");

        // Back off and hit it again, on its last hit points.
        for (int i = 0; i < 60; i++)
        {
            m.Clients[0].Run(() => wheel.MoveCommand(new Vector3(0, 0, -1), false));
            m.H.Step();
        }
        // Set on the host, which owns the hit points. With 5 left, the next crash wrecks the car
        // even if it is slower than the first.
        m.Host.Run(() => car.NetworkHP = 5);
        DriveUntil(() => !car.IsAlive, "the car was not wrecked");
        m.H.Advance(0.5f);
        // Both riders are checked in both worlds. A rider still parented to the car would be
        // hidden or destroyed along with the wreck.
        foreach (CharacterMatch.Peer p in m.All)
            foreach (PlayerCharacter who in new[] { driver, rider })
                p.Run(() =>
                {
                    CharacterDriver d = p.Copy<CharacterDriver>(who)!;
                    Assert.Null(d.CurrentVehicle);
                    Assert.Null(d.transform.parent);
                    Assert.True(d.gameObject.activeInHierarchy, "a rider is hidden with the wreck");
                });
        // The wreck stays for DestroyDelay; the extra half second lets its removal reach the
        // client.
        m.H.Advance(DamageManager.DestroyDelay + 0.5f);
        Assert.Null(m.Clients[0].Copy<Car>(car));
    }
}

/// <summary>
/// Checks that looking at a car's body finds the object that carries the Car component.
/// </summary>
public class CarUseTests
{
    [Theory]
    [InlineData(CarTemplates.SmallCar)]
    [InlineData(CarTemplates.Pickup)]
    public void The_use_ray_from_beside_a_car_reaches_the_car_itself(string template)
    {
        using var t = new GameTestWorld(0.02f);
        var floor = new GameObject("Floor");
        floor.transform.position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().size = new Vector3(100, 1, 100);
        CarTemplates.Build();
        GameObject go = EngineObject.Instantiate(World.Current.FindTemplate(template)!, new Vector3(0, 0.3f, 0), Quaternion.Identity);
        // One second for the car to drop from 0.3 m and come to rest, so the rays meet it at its
        // standing height.
        t.Step(50);
        // Eye height, 2.5 m to the car's left, looking at its door and at its windows.
        foreach (float down in new[] { 0.3f, 0.05f })
        {
            // The ray sinks by the given amount for each metre across: 1 m from the car's middle
            // it is at 1.15 m for 0.3 and at about 1.53 m for 0.05. The hit collider must sit on
            // the car's root object; one on a child would not satisfy the check.
            RaycastHit[] hits = Physics.RaycastAll(new Vector3(-2.5f, 1.6f, 0), Vector3.Normalize(new Vector3(1, -down, 0)), 3f);
            Assert.Contains(hits, h => h.collider.gameObject == go && go.GetComponent<Car>() != null);
        }
    }
}
