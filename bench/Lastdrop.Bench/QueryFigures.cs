/*
 * Stopwatch and heap measurements compare short rays on a small and a large level, and the play
 * level's ground as a terrain collider and as a triangle mesh. Print runs them in order and writes
 * the ratios, with short passes before the ray and walker timings so that compilation stays out of
 * them. Each measurement builds and disposes its own worlds, and GridMesh supplies the triangle
 * version wherever the two grounds are compared. Ray timings keep the fastest round, memory
 * figures are the difference between two settled heap sizes, and walker timings are averaged over
 * all moves.
 */
using System.Diagnostics;
using Lastdrop.Game;

namespace Lastdrop.Bench;

/// <summary>
/// Figures for the physics queries that must not grow with the map, and for what the play
/// level's ground costs to hold: each figure is two measurements side by side in one run.
/// </summary>
public static class QueryFigures
{
    public const int Rays = 20_000;

    /// <summary>Short rays (3 m, from chest height) over a level of the given size: every-hit against nearest-hit, in microseconds per ray.</summary>
    public static (double all, double nearest, int hits) ShortRays(float size, int resolution, int rounds = 5)
    {
        using var world = new World("bench");
        using var scope = world.Enter();
        ZombielandLevel.Level level = ZombielandLevel.Build(size, 7, resolution);
        PhysicsWorld physics = world.Physics;
        physics.SyncTransforms();
        var rng = new Random(11);
        var origins = new Vector3[Rays];
        var dirs = new Vector3[Rays];
        for (int i = 0; i < Rays; i++)
        {
            // Keeps starts 5 m from the edges, more than the 3 m a ray travels, so no ray leaves
            // the level.
            var p = new Vector3(5f + (float)rng.NextDouble() * (size - 10f), 0f, 5f + (float)rng.NextDouble() * (size - 10f));
            p.Y = level.terrain.SampleHeight(p) + 1.5f;
            float a = (float)rng.NextDouble() * MathF.Tau;
            origins[i] = p;
            // Before normalising, the vertical part runs from -0.6 to 0.2, so about three rays in
            // four point down. Even the steepest drops only 3 x 0.6 / 1.17 = 1.54 m, so on flat
            // ground hardly any ray reaches the floor 1.5 m below.
            dirs[i] = Vector3.Normalize(new Vector3(MathF.Cos(a), -0.6f + (float)rng.NextDouble() * 0.8f, MathF.Sin(a)));
        }
        double bestAll = double.MaxValue, bestNearest = double.MaxValue;
        int hits = 0;
        for (int r = 0; r < rounds; r++)
        {
            long t0 = Stopwatch.GetTimestamp();
            int n = 0;
            for (int i = 0; i < Rays; i++) n += physics.RaycastAll(origins[i], dirs[i], 3f).Length;
            long t1 = Stopwatch.GetTimestamp();
            for (int i = 0; i < Rays; i++)
                if (physics.Raycast(origins[i], dirs[i], out _, 3f)) hits++;
            long t2 = Stopwatch.GetTimestamp();
            // The minimum is kept because interruptions can only make a round slower. With zero
            // rounds both results would stay at double.MaxValue.
            bestAll = Math.Min(bestAll, Micros(t1 - t0) / Rays);
            bestNearest = Math.Min(bestNearest, Micros(t2 - t1) / Rays);
            // Overwrites the nearest-hit count, which only served to use the results, with
            // RaycastAll's total for this round. The returned figure can therefore exceed the
            // number of rays, as one ray may hit several colliders.
            hits = n;
        }
        return (bestAll, bestNearest, hits);
    }

    /// <summary>The play level's ground as a collider: bytes it adds, the bytes of a plain array of its heights, and the build time.</summary>
    public static (long bytes, long heights, double ms) TerrainMemory(bool asTriangles)
    {
        TerrainData data = ZombielandTerrain.Build();
        using var world = new World("bench");
        using var scope = world.Enter();
        var go = new GameObject("ground");
        // The height data, the world and the empty object exist by now, so they fall into the
        // first reading and only what the collider adds is counted.
        long before = Settle();
        long t0 = Stopwatch.GetTimestamp();
        // The mesh is built inside the timed and measured span, so the triangle figures include
        // making its arrays and any of them that stay referenced.
        if (asTriangles) go.AddComponent<MeshCollider>().sharedMesh = GridMesh(data);
        else go.AddComponent<TerrainCollider>().terrainData = data;
        world.Physics.SyncTransforms();
        double ms = Micros(Stopwatch.GetTimestamp() - t0) / 1000.0;
        long after = Settle();
        // Without these calls the collector could free the object or the height data before the
        // second reading, which would make the difference too small.
        GC.KeepAlive(go);
        GC.KeepAlive(data);
        // The cast makes the product a long before it can overflow. A resolution of 257 gives 257
        // x 257 x 4 = 264,196 bytes.
        return (after - before, (long)data.resolution * data.resolution * sizeof(float), ms);
    }

    /// <summary>Rays onto the play level's ground alone (70 % down from the sky, 30 % slanting over it): grid collider against the same grid as triangles, each in a world of its own, microseconds per ray.</summary>
    public static (double grid, double triangles) GroundRays(int rounds = 5)
    {
        TerrainData data = ZombielandTerrain.Build();
        // Separate worlds over the same height data, so a ray meets one form of the ground and
        // never both.
        using var gridWorld = new World("grid");
        using var meshWorld = new World("triangles");
        using (gridWorld.Enter())
        {
            var go = new GameObject("grid");
            go.transform.position = ZombielandTerrain.Origin;
            go.AddComponent<TerrainCollider>().terrainData = data;
            gridWorld.Physics.SyncTransforms();
        }
        using (meshWorld.Enter())
        {
            var go = new GameObject("triangles");
            go.transform.position = ZombielandTerrain.Origin;
            go.AddComponent<MeshCollider>().sharedMesh = GridMesh(data);
            meshWorld.Physics.SyncTransforms();
        }
        var rng = new Random(3);
        // The level is square.
        float half = data.size.X / 2f;
        // The start and span leave 5 m free at each edge: a side of 500 m gives -245 and 490.
        var (origins, dirs, lengths) = RaySet.OverGround(rng, Rays, -half + 5f, data.size.X - 10f, 150f, 40f);
        PhysicsWorld grid = gridWorld.Physics, mesh = meshWorld.Physics;
        double bestGrid = double.MaxValue, bestTris = double.MaxValue;
        for (int r = 0; r < rounds; r++)
        {
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < Rays; i++) grid.Raycast(origins[i], dirs[i], out _, lengths[i]);
            long t1 = Stopwatch.GetTimestamp();
            for (int i = 0; i < Rays; i++) mesh.Raycast(origins[i], dirs[i], out _, lengths[i]);
            long t2 = Stopwatch.GetTimestamp();
            bestGrid = Math.Min(bestGrid, Micros(t1 - t0) / Rays);
            bestTris = Math.Min(bestTris, Micros(t2 - t1) / Rays);
        }
        return (bestGrid, bestTris);
    }

    /// <summary>100 walkers on the bench level for 300 steps, microseconds per move: the ground as the grid collider, or as triangles.</summary>
    public static double Walkers(bool asTriangles)
    {
        const int agents = 100, steps = 300;
        using var world = new World("bench");
        world.Time.fixedFrameTime = 0.02f;
        using var scope = world.Enter();
        ZombielandLevel.Level level = ZombielandLevel.Build();
        // The triangles take the terrain's place, and the terrain is disabled so walkers don't
        // collide with both. It is still asked for heights below, so both variants start from the
        // same points.
        if (asTriangles)
        {
            var go = new GameObject("triangles");
            go.AddComponent<MeshCollider>().sharedMesh = GridMesh(level.terrain.terrainData!);
            level.terrain.enabled = false;
        }
        // The fixed seed gives both variants the same starts and directions, which the comparison
        // depends on.
        var rng = new Random(5);
        var walkers = new CharacterController[agents];
        var velocity = new Vector3[agents];
        for (int i = 0; i < agents; i++)
        {
            var p = new Vector3(100f + (float)rng.NextDouble() * 300f, 0, 100f + (float)rng.NextDouble() * 300f);
            p.Y = level.terrain.SampleHeight(p) + 0.05f;
            var go = new GameObject("walker" + i);
            go.transform.position = p;
            var cc = go.AddComponent<CharacterController>();
            cc.radius = 0.3f;
            cc.height = 1.8f;
            cc.center = new Vector3(0, 0.9f, 0);
            walkers[i] = cc;
            float a = (float)rng.NextDouble() * MathF.Tau;
            velocity[i] = new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * 4f;
        }
        world.Physics.SyncTransforms();
        // Adds up the time of the moves alone; the physics step after each round of moves runs
        // outside the timed span.
        long ticks = 0;
        for (int s = 0; s < steps; s++)
        {
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < agents; i++)
            {
                CharacterController cc = walkers[i];
                Vector3 move = velocity[i] * 0.02f;
                // Grounded walkers are pushed down by the step offset or the 0.08 m they travel,
                // whichever is larger, to stay on falling ground; airborne ones drop 0.2 m a step.
                move.Y -= cc.isGrounded ? MathF.Max(cc.stepOffset, move.Length()) : 0.2f;
                cc.Move(move);
            }
            ticks += Stopwatch.GetTimestamp() - t0;
            world.Physics.OnFixedStep(0.02f);
        }
        return Micros(ticks) / (agents * steps);
    }

    /// <summary>A height grid as one triangle mesh in the grid's own frame: two triangles a cell, faces up.</summary>
    public static Mesh GridMesh(TerrainData data)
    {
        // Counts samples per side, so there are n - 1 cells per side and six indices for each
        // cell. Vertices are stored row by row along x, which the index arithmetic below relies
        // on.
        int n = data.resolution;
        var verts = new Vector3[n * n];
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
                verts[z * n + x] = new Vector3(x * data.spacingX, data.GetSampleHeight(x, z), z * data.spacingZ);
        var tris = new int[(n - 1) * (n - 1) * 6];
        int k = 0;
        for (int z = 0; z < n - 1; z++)
            for (int x = 0; x < n - 1; x++)
            {
                // Corners of one cell, both triangles sharing the diagonal a to c. For n = 3, x =
                // 1, z = 0 they are 1, 4, 5 and 2, giving triangles 1-4-5 and 1-5-2. This order
                // makes the normals point to +Y; swapping two indices would turn a face down.
                int a = z * n + x, b = a + n, c = b + 1, d = a + 1;
                tris[k++] = a; tris[k++] = b; tris[k++] = c;
                tris[k++] = a; tris[k++] = c; tris[k++] = d;
            }
        return new Mesh { vertices = verts, triangles = tris };
    }

    /// <summary>
    /// Collects twice because objects with finalizers can only be freed after those have run. The
    /// result covers the managed heap only, not native memory.
    /// </summary>
    static long Settle()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(true);
    }

    /// <summary>
    /// Multiplying by a double first keeps the fraction: at 10,000,000 ticks a second, 25 ticks are
    /// 2.5 microseconds.
    /// </summary>
    static double Micros(long ticks) => ticks * 1e6 / Stopwatch.Frequency;

    public static void Print()
    {
        // A short pass first, so compiling the code is not counted.
        ShortRays(200f, 101, 1);
        // Both levels have the same sample spacing, 500 / 256 = 2000 / 1024 = 1.95 m, so what
        // changes is the size of the map and not the detail under a ray.
        foreach (var (size, res) in new[] { (500f, 257), (2000f, 1025) })
        {
            var (all, nearest, hits) = ShortRays(size, res);
            Console.WriteLine($"3 m rays over a {size:0} m level ({res}x{res} grid, {hits} hits in {Rays}): RaycastAll {all:0.00} us, Raycast {nearest:0.00} us (x{all / nearest:0.00})");
        }
        var grid = TerrainMemory(asTriangles: false);
        var tris = TerrainMemory(asTriangles: true);
        Console.WriteLine($"zombieland ground, plain array of heights: {grid.heights / 1024.0:0} KiB");
        Console.WriteLine($"  as the terrain collider: {grid.bytes / 1024.0:0} KiB (x{(double)grid.bytes / grid.heights:0.00} the heights), built in {grid.ms:0.0} ms");
        Console.WriteLine($"  as triangles: {tris.bytes / 1024.0:0} KiB (x{(double)tris.bytes / tris.heights:0.00} the heights), built in {tris.ms:0.0} ms");
        // One discarded round compiles both ray paths before the real one.
        GroundRays(1);
        var (g, t) = GroundRays();
        Console.WriteLine($"rays onto the zombieland ground: terrain collider {g:0.00} us, triangles {t:0.00} us (x{g / t:0.00})");
        Walkers(false);
        Walkers(true);
        // Both variants were run once just above, so neither timed run pays for compilation. A
        // printed ratio below 1 means the terrain collider is the faster ground.
        double wg = Walkers(false), wt = Walkers(true);
        Console.WriteLine($"a walker's move on the bench level: ground as the terrain collider {wg:0.00} us, as triangles {wt:0.00} us (x{wg / wt:0.00})");
    }
}
