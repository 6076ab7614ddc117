using BenchmarkDotNet.Attributes;
using Lastdrop.Game;

namespace Lastdrop.Bench;

/// <summary>
/// A shotgun blast in "zombieland": eight spread pellets, each through up to three targets,
/// through the character's shot ray (cast, sort nearest first, tag checks, the hit messages)
/// against the same eight raw multi-hit casts through the engine's physics (the Baseline),
/// from the same origins along the same pellet directions.
/// </summary>
[MemoryDiagnoser]
public class ShotBench
{
    public const int Shots = 2000;
    const byte Pellets = 8, Spread = 40, Penetrate = 3;
    const float Reach = 120f;

    World world = null!;
    PhysicsWorld physics = null!;
    FPSRayActive gun = null!;
    Vector3[] origins = null!, directions = null!;
    byte[] seeds = null!;
    Vector3[] pellets = null!;
    readonly RaycastHit[] buffer = new RaycastHit[64];

    [GlobalSetup]
    public void Setup()
    {
        world = new World("bench");
        using (world.Enter())
        {
            GameContent.Register();
            world.Scenes.LoadSceneImmediate(ZombielandScene.SceneName);
            gun = new GameObject("Shooter").AddComponent<FPSRayActive>();
            TerrainCollider ground = EngineObject.FindObjectOfType<TerrainCollider>()!;
            Doorway[] houses = EngineObject.FindObjectsOfType<Doorway>();
            var rng = new Random(5);
            origins = new Vector3[Shots];
            directions = new Vector3[Shots];
            seeds = new byte[Shots];
            // From eye height 14 m from a house, aimed level at it: walls, doors, what stands inside,
            // the ground and the trees beyond get hit.
            for (int i = 0; i < Shots; i++)
            {
                Vector3 c = houses[i % houses.Length].transform.position;
                float a = (float)rng.NextDouble() * MathF.Tau;
                var from = c + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * 14f;
                from.Y = ground.SampleHeight(from) + 1.6f;
                origins[i] = from;
                directions[i] = Vector3.Normalize(new Vector3(c.X - from.X, c.Y + 1.5f - from.Y, c.Z - from.Z));
                seeds[i] = (byte)(1 + i % 255);
            }
            world.Step(0.02f);
            physics = world.Physics;
            physics.SyncTransforms();
        }
        // The pellets every peer casts, worked out once for the raw casts.
        pellets = new Vector3[Shots * Pellets];
        for (int i = 0; i < Shots; i++)
        {
            var random = new PelletRandom(seeds[i]);
            for (int p = 0; p < Pellets; p++)
            {
                int a = random.Range(-Spread, Spread), b = random.Range(-Spread, Spread), c = random.Range(-Spread, Spread);
                pellets[i * Pellets + p] = directions[i] + new Vector3(a, b, c) * 0.001f;
            }
        }
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark(Baseline = true, OperationsPerInvoke = Shots)]
    public int RawCasts()
    {
        int hits = 0;
        for (int i = 0; i < Shots; i++)
            for (int p = 0; p < Pellets; p++)
                hits += physics.RaycastNonAlloc(origins[i], pellets[i * Pellets + p], buffer, Reach, LayerMask.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
        return hits;
    }

    [Benchmark(OperationsPerInvoke = Shots)]
    public int ShootRay()
    {
        int hits = 0;
        using (world.Enter())
            for (int i = 0; i < Shots; i++)
                if (gun.ShootRay(origins[i], directions[i], Pellets, Spread, seeds[i], 20, Reach, Penetrate, 1, 0)) hits++;
        return hits;
    }
}
