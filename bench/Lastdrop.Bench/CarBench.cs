using System.Diagnostics;
using Lastdrop.Game;
using Lastdrop.Networking;
using Lastdrop.TestSupport;

namespace Lastdrop.Bench;

/// <summary>
/// The host's cost of its cars: 20 cars driven on "zombieland" (full throttle, each steering on a
/// slow wave of its own), each with a bare driver in its driver seat. The host's frames are timed
/// with the level alone and again with the cars driving; the difference per car is set against 4
/// raw ray casts through the engine per car (one down from each wheel, the floor of what a
/// ray-cast wheel costs) on the same level.
/// </summary>
public static class CarBench
{
    public const int Cars = 20;
    const float Dt = 0.02f;
    const string DriverTemplate = "BenchCarDriver";

    public readonly record struct Figures(double levelUs, double withCarsUs, double perCarUs, double raysPerCarUs, double metresPerCar);

    /// <summary>Steers its car: throttle down, the wheel turned on a slow wave.</summary>
    sealed class Pedal : Behaviour
    {
        public Car? car;
        public float phase;

        protected internal override void Update()
        {
            if (car != null) car.Drive(new Vector2(0.6f * MathF.Sin(Lastdrop.Engine.Time.time * 0.4f + phase), 1f), false);
        }
    }

    public static Figures Measure(int frames)
    {
        using var h = new NetworkHarness(Dt);
        World host = h.CreateWorld("host");
        NetworkHarness.In(host, () =>
        {
            GameContent.Register();
            VehicleTemplates.Build();
            GameObject driver = GameObject.CreateTemplate(DriverTemplate);
            driver.AddComponent<NetworkIdentity>();
            driver.AddComponent<CharacterDriver>();
            host.RegisterTemplate(driver);
            NetworkPrefabs.For(host).Register(driver);
            host.Scenes.LoadSceneImmediate(ZombielandScene.SceneName);
        });
        NetworkServer server = NetworkHarness.In(host, () => h.StartHost(host, 7777));
        // The level settles: its grid is built, the parked cars rest on their springs.
        h.Step(1500);
        double level = Timed(h, host, frames);

        var cars = new List<Car>();
        NetworkHarness.In(host, () =>
        {
            for (int i = 0; i < Cars; i++)
            {
                // A ring outside the town, each car heading out along its own spoke.
                float a = i * MathF.Tau / Cars;
                float x = MathF.Sin(a) * 70f, z = MathF.Cos(a) * 70f;
                GameObject go = EngineObject.Instantiate(host.FindTemplate(i % 2 == 0 ? CarTemplates.SmallCar : CarTemplates.Pickup)!,
                    new Vector3(x, ZombielandTerrain.HeightAt(x, z) + 0.5f, z), Quaternion.Euler(0, a * 180f / MathF.PI, 0));
                server.Spawn(go);
                Car car = go.GetComponent<Car>()!;
                car.car!.Fuel = car.car.FuelMax;
                // Crashes are still noticed, but leave the car whole: a wreck would stop counting.
                go.GetComponentInChildren<CarDamage>()!.ClashDamage = 0;
                GameObject d = EngineObject.Instantiate(host.FindTemplate(DriverTemplate)!, go.transform.position, Quaternion.Identity);
                server.Spawn(d);
                car.GetInTheVehicle(d.GetComponent<CharacterDriver>()!, 0);
                var pedal = go.AddComponent<Pedal>();
                (pedal.car, pedal.phase) = (car, i);
                cars.Add(car);
            }
        });
        h.Step(100);
        Vector3[] start = NetworkHarness.In(host, () => cars.Select(c => c.transform.position).ToArray());
        double withCars = Timed(h, host, frames);
        double metres = NetworkHarness.In(host, () => cars.Select((c, i) => Vector3.Distance(start[i], c.transform.position)).Average());
        if (NetworkHarness.In(host, () => cars.Count(c => c.hasDriver)) != Cars) throw new InvalidOperationException("a car lost its driver");

        // The floor: each car's four wheels cast their rays once a frame, nothing else.
        double rays = NetworkHarness.In(host, () =>
        {
            var wheels = cars.SelectMany(c => new[] { c.car!.Wheel_FL!, c.car.Wheel_FR!, c.car.Wheel_RL!, c.car.Wheel_RR! }).ToArray();
            var clock = Stopwatch.StartNew();
            int hits = 0;
            for (int f = 0; f < frames; f++)
                foreach (WheelCollider w in wheels)
                    if (Physics.Raycast(w.transform.position, -w.transform.up, out _, w.suspensionDistance + w.radius)) hits++;
            clock.Stop();
            GC.KeepAlive(hits);
            return clock.Elapsed.TotalMicroseconds / frames / Cars;
        });
        return new Figures(level, withCars, (withCars - level) / Cars, rays, metres);
    }

    /// <summary>Microseconds of the host's frame, on average over <paramref name="frames"/>.</summary>
    static double Timed(NetworkHarness h, World host, int frames)
    {
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) h.Step();
        clock.Stop();
        return clock.Elapsed.TotalMicroseconds / frames;
    }
}
