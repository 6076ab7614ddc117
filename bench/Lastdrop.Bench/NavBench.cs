using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Lastdrop.Game;

namespace Lastdrop.Bench;

/// <summary>
/// Paths on "zombieland"'s grid (240 m × 240 m round the town, 0.5 m cells) for a fixed set of
/// starts and goals: town to open country, open country into a house through its door, across
/// the hills, and short hops in the open such as a bot re-aiming its walk asks for. A* alone
/// (the Baseline, straight-line shortcut off) against the same queries with the shortcut.
/// </summary>
[MemoryDiagnoser]
public class NavBench
{
    public const float Half = 120f;

    public sealed record Query(string kind, Vector3 from, Vector3 to);

    World world = null!;
    NavMeshData nav = null!;
    Query[] queries = null!;
    readonly NavMeshPath path = new();

    public static NavMeshBuildSettings Settings()
    {
        var s = NavMeshBuildSettings.Default(Bounds.FromMinMax(new Vector3(-Half, -5f, -Half), new Vector3(Half, ZombielandTerrain.MaxHeight + 5f, Half)));
        s.agentRadius = 0.4f;
        return s;
    }

    /// <summary>The level loaded into a world of its own, settled one step so every collider stands where it belongs.</summary>
    public static World Level()
    {
        var world = new World("bench");
        using (world.Enter())
        {
            GameContent.Register();
            world.Scenes.LoadSceneImmediate(ZombielandScene.SceneName);
            world.Step(0.02f);
            world.Physics.SyncTransforms();
        }
        return world;
    }

    /// <summary>The fixed queries: every one starts and ends on the grid.</summary>
    public static Query[] Queries(NavMeshData nav)
    {
        var rng = new Random(17);
        var list = new List<Query>();
        // The town's houses; the farm and the outposts lie off this grid.
        Doorway[] houses = EngineObject.FindObjectsOfType<Doorway>().Where(d => MathF.Max(MathF.Abs(d.transform.position.X), MathF.Abs(d.transform.position.Z)) < 70f).ToArray();
        Array.Sort(houses, (a, b) => string.CompareOrdinal(a.gameObject.name + a.transform.position, b.gameObject.name + b.transform.position));
        Vector3 OnGrid(Vector3 p, float reach) => nav.SamplePosition(p, out NavMeshHit hit, reach) ? hit.position : new Vector3(float.NaN, 0, 0);
        Vector3 Open(float near, float far)
        {
            for (;;)
            {
                float a = (float)rng.NextDouble() * MathF.Tau, r = near + (float)rng.NextDouble() * (far - near);
                var p = new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);
                p.Y = ZombielandTerrain.HeightAt(p.X, p.Z);
                Vector3 q = OnGrid(p, 2f);
                if (!float.IsNaN(q.X)) return q;
            }
        }
        for (int i = 0; i < 8; i++)
        {
            Doorway h = houses[i % houses.Length];
            list.Add(new Query("town to open", OnGrid(h.Outside, 2f), Open(90f, 110f)));
            list.Add(new Query("open into a house", Open(85f, 110f), OnGrid(h.Inside, 1f)));
            Vector3 a = Open(70f, 110f);
            list.Add(new Query("across hills", a, Open(70f, 110f)));
            // A bot re-aiming its walk in the open: a few metres to a couple of dozen.
            Vector3 b = Open(60f, 105f);
            float t = (float)rng.NextDouble() * MathF.Tau, d = 4f + (float)rng.NextDouble() * 20f;
            Vector3 c = OnGrid(b + new Vector3(MathF.Cos(t) * d, 0f, MathF.Sin(t) * d), 4f);
            if (!float.IsNaN(c.X)) list.Add(new Query("short hop", b, c));
        }
        list.RemoveAll(q => float.IsNaN(q.from.X) || float.IsNaN(q.to.X));
        return list.ToArray();
    }

    [GlobalSetup]
    public void Setup()
    {
        world = Level();
        using (world.Enter())
        {
            nav = NavMesh.Build(Settings());
            queries = Queries(nav);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    int Run(bool shortcut)
    {
        nav.StraightShortcut = shortcut;
        int corners = 0;
        foreach (Query q in queries)
            if (nav.CalculatePath(q.from, q.to, path)) corners += path.cornerList.Count;
        return corners;
    }

    [Benchmark(Baseline = true)]
    public int AStarOnly() => Run(false);

    [Benchmark]
    public int WithShortcut() => Run(true);

    static double Micros(long ticks) => ticks * 1e6 / Stopwatch.Frequency;

    /// <summary>Best of a few rounds, microseconds per path, for each kind of query.</summary>
    static (Dictionary<string, double> off, Dictionary<string, double> on) PerKind(NavMeshData nav, Query[] queries, int rounds)
    {
        var path = new NavMeshPath();
        var off = new Dictionary<string, double>();
        var on = new Dictionary<string, double>();
        // Off and on take turns, so a busy machine slows both alike.
        for (int r = 0; r < rounds; r++)
            foreach (var group in queries.GroupBy(q => q.kind))
                foreach (bool shortcut in r % 2 == 0 ? new[] { false, true } : new[] { true, false })
                {
                    nav.StraightShortcut = shortcut;
                    var best = shortcut ? on : off;
                    long t0 = Stopwatch.GetTimestamp();
                    foreach (Query q in group) nav.CalculatePath(q.from, q.to, path);
                    double us = Micros(Stopwatch.GetTimestamp() - t0) / group.Count();
                    best[group.Key] = best.TryGetValue(group.Key, out double b) ? Math.Min(b, us) : us;
                }
        nav.StraightShortcut = true;
        return (off, on);
    }

    /// <summary>`-- nav-figures`: build time and rows per ms, then per-path cost by kind with the shortcut off and on.</summary>
    public static void Print(string? dump = null)
    {
        using World world = Level();
        using var scope = world.Enter();
        NavMeshBuildSettings s = Settings();
        NavMeshData nav = NavMesh.Build(s);
        long t0 = Stopwatch.GetTimestamp();
        nav = NavMesh.Build(s);
        double buildMs = Micros(Stopwatch.GetTimestamp() - t0) / 1000.0;
        int rows = (int)MathF.Ceiling((s.bounds.max.Z - s.bounds.min.Z) / s.cellSize);
        Console.WriteLine($"one-call build: {nav.NodeCount} spots, {rows} rows in {buildMs:0} ms ({rows / buildMs:0.00} rows per ms)");
        foreach (int perStep in new[] { 1, 8 })
        {
            NavMeshBuilder builder = NavMesh.BeginBuild(s);
            double total = 0, worst = 0, last = 0;
            var times = new List<double>();
            int steps = 0, worstAt = 0;
            for (bool done = false; !done; steps++)
            {
                long t = Stopwatch.GetTimestamp();
                done = builder.Step(perStep);
                last = Micros(Stopwatch.GetTimestamp() - t) / 1000.0;
                total += last;
                times.Add(last);
                if (last > worst)
                {
                    worst = last;
                    worstAt = steps;
                }
            }
            times.Sort();
            Console.WriteLine($"stepwise build, {perStep} rows a step: {steps} steps, {total:0} ms in all ({rows / total:0.00} rows per ms), median step {times[times.Count / 2]:0.00} ms, 99th percentile {times[(int)(times.Count * 0.99)]:0.00} ms, worst step {worst:0.0} ms (step {worstAt + 1}), last step {last:0.0} ms, {builder.Result!.NodeCount} spots");
        }
        Query[] queries = Queries(nav);
        if (dump is not null)
        {
            // Every path's corners and status, to compare two versions of the search line by line.
            nav.StraightShortcut = false;
            var p = new NavMeshPath();
            using var w = new StreamWriter(dump);
            foreach (Query q in queries)
            {
                nav.CalculatePath(q.from, q.to, p);
                w.WriteLine($"{q.kind} {p.status} {string.Join(" ", p.cornerList.Select(c => $"{c.X:R},{c.Y:R},{c.Z:R}"))}");
            }
        }
        PerKind(nav, queries, 2);
        var (off, on) = PerKind(nav, queries, 40);
        foreach (string kind in off.Keys)
            Console.WriteLine($"{kind,-18} ({queries.Count(q => q.kind == kind)} paths): A* alone {off[kind],8:0.0} us, with the shortcut {on[kind],8:0.0} us (x{off[kind] / on[kind]:0.00})");
        // The processor time of many rounds, which a busy machine's preemption does not inflate.
        foreach (bool shortcut in new[] { false, true })
        {
            nav.StraightShortcut = shortcut;
            var path = new NavMeshPath();
            TimeSpan cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
            for (int r = 0; r < 100; r++)
                foreach (Query q in queries) nav.CalculatePath(q.from, q.to, path);
            double us = (Process.GetCurrentProcess().TotalProcessorTime - cpu0).TotalMicroseconds / (100.0 * queries.Length);
            Console.WriteLine($"processor time, all {queries.Length} paths x 100, shortcut {(shortcut ? "on" : "off")}: {us:0.0} us per path");
        }
        nav.StraightShortcut = true;
        // The same path asked many times in a row, shortcut off: the search's own work, its memory warm.
        foreach (string kind in off.Keys)
        {
            nav.StraightShortcut = false;
            var hp = new NavMeshPath();
            Query[] g = queries.Where(q => q.kind == kind).ToArray();
            double bestHot = double.MaxValue;
            for (int r = 0; r < 5; r++)
            {
                long h0 = Stopwatch.GetTimestamp();
                foreach (Query q in g) for (int k = 0; k < 50; k++) nav.CalculatePath(q.from, q.to, hp);
                bestHot = Math.Min(bestHot, Micros(Stopwatch.GetTimestamp() - h0) / (50.0 * g.Length));
            }
            Console.WriteLine($"{kind,-18} each path 50 times in a row, A* alone: {bestHot:0.0} us per path");
        }
        nav.StraightShortcut = true;
        double all(Dictionary<string, double> d) => off.Keys.Sum(k => d[k] * queries.Count(q => q.kind == k)) / queries.Length;
        Console.WriteLine($"all {queries.Length} paths: A* alone {all(off):0.0} us, with the shortcut {all(on):0.0} us per path (x{all(off) / all(on):0.00})");
    }
}
