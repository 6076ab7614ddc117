/*
 * Three BenchmarkDotNet suites build the zombieland level in a world of their own and time ray
 * casts, character moves and path queries on it. The first two run the engine's call and a direct
 * call on the same Jitter2 tree over shared input arrays; the path suite times the engine's call
 * alone and has no baseline. Setup draws the inputs from fixed random seeds before timing starts,
 * so separate runs do the same work. The benchmarks return counts so the loops can't be optimised
 * away, and OperationsPerInvoke turns the measured time into a cost per ray, move or query.
 */
using BenchmarkDotNet.Attributes;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Lastdrop.Bench;

/// <summary>
/// The engine's physics and navigation on the play level's geometry. Each suite puts the
/// engine's call beside the same work done straight on Jitter2 (the Baseline), so the ratio
/// column is the cost of the wrapper.
/// </summary>
public static class PhysicsBench
{
    /// <summary>100,000 ray casts: 70 % straight down onto the ground, 30 % level through buildings, trees and rocks.</summary>
    [MemoryDiagnoser]
    public class Raycasts
    {
        public const int Count = 100_000;
        World world = null!;
        PhysicsWorld physics = null!;
        DynamicTree tree = null!;
        Vector3[] origins = null!, directions = null!;
        float[] lengths = null!;

        [GlobalSetup]
        public void Setup()
        {
            world = new World("bench");
            using (world.Enter())
            {
                ZombielandLevel.Build();
                physics = world.Physics;
                // Synced before any cast is timed, so both benchmarks query the level's colliders
                // where the build placed them.
                physics.SyncTransforms();
                tree = physics.Jitter.DynamicTree;
            }
            var rng = new Random(3);
            (origins, directions, lengths) = RaySet.OverGround(rng, Count, 5f, 490f, 120f, 35f);
        }

        [GlobalCleanup]
        public void Cleanup() => world.Dispose();

        [Benchmark(Baseline = true, OperationsPerInvoke = Count)]
        public int Jitter2Tree()
        {
            int hits = 0;
            // The tree gets null for both filters while the engine's call also takes a layer mask,
            // so that filtering is part of the measured difference.
            for (int i = 0; i < Count; i++)
                if (tree.RayCast(Unsafe(origins[i]), Unsafe(directions[i]), lengths[i], null, null, out _, out _, out _)) hits++;
            return hits;
        }

        [Benchmark(OperationsPerInvoke = Count)]
        public int EngineRaycast()
        {
            int hits = 0;
            for (int i = 0; i < Count; i++)
                if (physics.Raycast(origins[i], directions[i], out RaycastHit _, lengths[i], LayerMask.DefaultRaycastLayers)) hits++;
            return hits;
        }
    }

    /// <summary>100 character controllers walking the level for 1,000 fixed steps; per move against one raw capsule sweep of the same distance.</summary>
    [MemoryDiagnoser]
    public class Controllers
    {
        public const int Agents = 100, Steps = 1000;
        World world = null!;
        PhysicsWorld physics = null!;
        DynamicTree tree = null!;
        CharacterController[] controllers = null!;
        Vector3[] starts = null!, velocities = null!;

        [GlobalSetup]
        public void Setup()
        {
            world = new World("bench");
            // Has to agree with the 0.02f that turns velocities into distances in both benchmarks:
            // 4 m/s gives 0.08 m per move.
            world.Time.fixedFrameTime = 0.02f;
            using (world.Enter())
            {
                ZombielandLevel.Level level = ZombielandLevel.Build();
                physics = world.Physics;
                tree = physics.Jitter.DynamicTree;
                var rng = new Random(5);
                controllers = new CharacterController[Agents];
                starts = new Vector3[Agents];
                velocities = new Vector3[Agents];
                // Even walkers take the buildings in turn (walker 0 the first, walker 2 the
                // second, wrapping at the end of the list) and start 15 m before the centre in z,
                // up to 15 m to either side. Odd walkers start between 100 and 400 m on both axes.
                for (int i = 0; i < Agents; i++)
                {
                    // Half of them start by a building and walk at it; the rest cross open ground.
                    Vector3 p = i % 2 == 0
                        ? level.buildingCentres[i / 2 % level.buildingCentres.Count] + new Vector3(-15f + (float)rng.NextDouble() * 30f, 0, -15f)
                        : new Vector3(100f + (float)rng.NextDouble() * 300f, 0, 100f + (float)rng.NextDouble() * 300f);
                    // Replaces whatever height the start had with the ground's, plus 5 cm so the
                    // capsule doesn't begin inside the ground.
                    p.Y = level.terrain.SampleHeight(p) + 0.05f;
                    starts[i] = p;
                    float a = (float)rng.NextDouble() * MathF.Tau;
                    // Even walkers head along +z, towards the building they were placed before;
                    // odd ones take the random angle. Both have a speed of 4, so no move has zero
                    // length.
                    velocities[i] = i % 2 == 0 ? new Vector3(0, 0, 4f) : new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * 4f;
                    var go = new GameObject("walker" + i);
                    go.transform.position = p;
                    var cc = go.AddComponent<CharacterController>();
                    // With the centre at half the height, the capsule's lowest point is at the
                    // transform's position. The baseline sweep repeats this shape by hand, so
                    // change both together: radius 0.3, half of the straight part 1.8 / 2 - 0.3 =
                    // 0.6, raised by 0.9.
                    cc.radius = 0.3f;
                    cc.height = 1.8f;
                    cc.center = new Vector3(0, 0.9f, 0);
                    controllers[i] = cc;
                }
                physics.SyncTransforms();
            }
        }

        [GlobalCleanup]
        public void Cleanup() => world.Dispose();

        // The ground is not a convex shape: a raw sweep would stop at its box, so the baseline sweeps everything else.
        static readonly DynamicTree.SweepCastFilterPre NotGround = p => p is not TerrainShape;

        [Benchmark(Baseline = true, OperationsPerInvoke = Agents * Steps)]
        public int Jitter2CapsuleSweep()
        {
            int hits = 0;
            var rot = JQuaternion.Identity;
            for (int s = 0; s < Steps; s++)
                for (int i = 0; i < Agents; i++)
                {
                    Vector3 move = velocities[i] * 0.02f;
                    // Always about 0.08 here; dividing by it gives the unit direction, and the
                    // sweep's reach is then exactly one move.
                    float len = move.Length();
                    // The sweep has no collision response, so its position is computed instead of
                    // carried over. The remainder restarts the walk every 50 steps, which keeps it
                    // within 49 x 0.08 = 3.92 m of the start.
                    JVector pos = Unsafe(starts[i] + new Vector3(0, 0.9f, 0) + move * (s % 50));
                    if (tree.SweepCastCapsule(0.3f, 0.6f, rot, pos, Unsafe(move / len), len, NotGround, null, out _, out _, out _, out _, out _)) hits++;
                }
            return hits;
        }

        [Benchmark(OperationsPerInvoke = Agents * Steps)]
        public int EngineMove()
        {
            using var scope = world.Enter();
            // Puts the walkers back before each invocation; otherwise a later one would go on from
            // where the last ended and time a different route.
            for (int i = 0; i < Agents; i++) controllers[i].transform.position = starts[i];
            int grounded = 0;
            for (int s = 0; s < Steps; s++)
                for (int i = 0; i < Agents; i++)
                {
                    CharacterController cc = controllers[i];
                    // The way the character motor moves: speed plus a push down by the step offset while grounded.
                    Vector3 offset = velocities[i] * 0.02f;
                    // Y is still 0 when the length is taken, so the push down is at least the 0.08
                    // m travelled, or the step offset if that is larger. In the air it is a fixed
                    // 0.1 m.
                    offset.Y = cc.isGrounded ? -MathF.Max(cc.stepOffset, offset.Length()) : -0.1f;
                    if ((cc.Move(offset) & CollisionFlags.Below) != 0) grounded++;
                }
            return grounded;
        }
    }

    /// <summary>Path queries between random walkable points across the whole level (1 m grid).</summary>
    public class Paths
    {
        public const int Queries = 200;
        World world = null!;
        NavMeshData nav = null!;
        /// <summary>
        /// Reused by every query, so its corners must be read before the next call.
        /// </summary>
        readonly NavMeshPath path = new();
        Vector3[] from = null!, to = null!;

        [GlobalSetup]
        public void Setup()
        {
            world = new World("bench");
            using (world.Enter())
            {
                ZombielandLevel.Build();
                var s = NavMeshBuildSettings.Default(Bounds.FromMinMax(new Vector3(0, -5, 0), new Vector3(ZombielandLevel.Size, 90, ZombielandLevel.Size)));
                s.cellSize = 1f;
                s.agentRadius = 0.4f;
                var clock = System.Diagnostics.Stopwatch.StartNew();
                nav = NavMesh.Build(s);
                Console.WriteLine($"// navigation surface: {nav.NodeCount} spots built in {clock.Elapsed.TotalSeconds:0.0} s");
            }
            var rng = new Random(9);
            from = new Vector3[Queries];
            to = new Vector3[Queries];
            for (int i = 0; i < Queries; i++)
            {
                from[i] = Sample(rng);
                to[i] = Sample(rng);
            }
        }

        Vector3 Sample(Random rng)
        {
            for (;;)
            {
                // The point hangs at a height of 60 and the search distance of 80 lets it reach
                // ground well below. A miss draws a new point, so the loop ends only if the
                // surface has walkable spots in range.
                var p = new Vector3((float)rng.NextDouble() * ZombielandLevel.Size, 60f, (float)rng.NextDouble() * ZombielandLevel.Size);
                if (nav.SamplePosition(p, out NavMeshHit hit, 80f)) return hit.position;
            }
        }

        [GlobalCleanup]
        public void Cleanup() => world.Dispose();

        [Benchmark(OperationsPerInvoke = Queries)]
        public int CalculatePath()
        {
            // A query without a path adds no corners but still counts as one of the 200
            // operations.
            int corners = 0;
            for (int i = 0; i < Queries; i++)
                if (nav.CalculatePath(from[i], to[i], path)) corners += path.cornerList.Count;
            return corners;
        }
    }

    /// <summary>
    /// Copies the three components into Jitter2's vector type; despite the name it uses no unsafe
    /// code.
    /// </summary>
    static JVector Unsafe(Vector3 v) => new(v.X, v.Y, v.Z);
}
