using System.Diagnostics;
using Lastdrop.Game;
using Lastdrop.Networking;
using Lastdrop.TestSupport;

namespace Lastdrop.Bench;

/// <summary>
/// The host's frame with the match's computer-controlled fighters at work: 50 fighters armed from
/// the item table, fighting, and 16 players' characters (server-driven stand-ins with their own
/// net ids) standing among them in the town of "zombieland", on its navigation grid; one client
/// watches over the in-memory network. Against it, the same 66 bodies standing (brains off, no
/// shots). Everybody's hit points are topped up between frames, so the fight goes on through the
/// measurement; the damage topped up tells that it did. Only the host world's frames are timed.
/// </summary>
public static class BotBench
{
    public const int Fighters = 50;
    public const int Players = 16;
    public const int Frames = 3000;
    /// <summary>Frames before the clock starts: the first look-ups of the target lists, the first bursts.</summary>
    public const int Settle = 500;
    const float Dt = 0.02f;
    const byte Toughness = 255;

    public readonly record struct Run(
        double meanMs, double p50Ms, double p99Ms, double maxMs,
        long decisions, double decisionUs,
        double cpuMeanMs,
        int armed, long shots, double shootingShare, double targetShare, long damage, int deaths, double bytesPerFrame);

    /// <summary>What the fighters do: stand with their brains off, walk the level with their brains on but never look for targets, or fight.</summary>
    public enum Mode { Standing, Wandering, Fighting }

    /// <summary>One run of <paramref name="frames"/> measured host frames.</summary>
    public static Run Measure(Mode mode, int frames = Frames, int settle = Settle)
    {
        using var h = new NetworkHarness(Dt);
        World host = h.CreateWorld("host");
        World client = h.CreateWorld("client");
        Content(host);
        Content(client);
        NetworkServer server = NetworkHarness.In(host, () => h.StartHost(host, 7777));
        NetworkHarness.In(client, () => h.StartClient(client));
        if (!h.RunUntil(() => server.Connections.Count == 1 && server.Connections.Values.First().isReady))
            throw new InvalidOperationException("the client did not join");

        var bodies = new List<DamageManager>();
        var brains = new List<AICharacterShooterNav>();
        NetworkHarness.In(host, () =>
        {
            // Wolves would wander in on their own timer; both runs leave them out.
            GameObject.Find("AnimalSpawner")?.SetActive(false);
            GameObject.Find("PlayArea")!.GetComponent<PlayArea>()!.BuildNow();
            var match = new GameObject("Match").AddComponent<NetworkGameplayManager>();
            GameObject fighter = host.FindTemplate(CharacterTemplates.FighterTemplate)!;
            GameObject player = host.FindTemplate("CharacterScout")!;
            int placed = 0;
            for (int i = 0; i < Fighters + Players; i++)
            {
                // Every fourth slot a player, so they stand among the fighters.
                bool isPlayer = i % 4 == 1 && placed < Players;
                GameObject go = EngineObject.Instantiate(isPlayer ? player : fighter, OnLevel(TownSlot(i)), Quaternion.Euler(0, i * 47 % 360, 0));
                CharacterSystem c = go.GetComponent<CharacterSystem>()!;
                if (isPlayer)
                {
                    c.NetID = ++placed;
                    c.UserName = "P" + c.NetID;
                }
                if (!server.Spawn(go)) throw new InvalidOperationException("the host did not spawn " + go.name);
                bodies.Add(go.GetComponent<DamageManager>()!);
                if (go.GetComponent<AICharacterShooterNav>() is { } brain)
                {
                    // Set before the first frame: a target taken while fighting is kept after fighting is switched off.
                    brain.Fighting = mode == Mode.Fighting;
                    brain.enabled = mode != Mode.Standing;
                    brains.Add(brain);
                }
            }
        });
        h.Step(5);
        int armed = 0;
        NetworkHarness.In(host, () =>
        {
            foreach (AICharacterShooterNav brain in brains)
            {
                // The first two stages now (a pistol or a shotgun, then a rifle or a shotgun); no more come.
                AIItemStarter starter = brain.GetComponent<AIItemStarter>()!;
                for (int s = 0; s < 2 && s < starter.ItemSets.Length; s++) starter.getNewSet(starter.ItemSets[s]);
                starter.CurrentSet = starter.ItemSets.Length;
                if (brain.GetComponent<CharacterInventory>()?.FPSEquipment is FPSWeaponEquipment) armed++;
            }
            foreach (DamageManager d in bodies)
            {
                d.HPmax = Toughness;
                d.NetworkHP = Toughness;
            }
        });
        int players = bodies.Count(b => b.NetID != -1);
        if (players != Players || brains.Count != Fighters) throw new InvalidOperationException($"{players} players and {brains.Count} fighters");

        long damage = 0;
        int deaths = 0;
        void TopUp()
        {
            foreach (DamageManager d in bodies)
            {
                if (d == null) continue;
                if (!d.IsAlive) deaths++;
                if (d.HP >= Toughness) continue;
                damage += Toughness - d.HP;
                d.NetworkHP = Toughness;
            }
        }

        for (int f = 0; f < settle; f++)
        {
            NetworkHarness.In(host, TopUp);
            host.Step(0f);
            client.Step(0f);
        }
        damage = 0;
        deaths = 0;
        GC.Collect();
        GC.WaitForPendingFinalizers();

        long Shots() => brains.Sum(b => (long)((b.GetComponent<CharacterInventory>()?.FPSEquipment as FPSWeaponEquipment)?.ShotsFired ?? 0));
        long shotsBefore = Shots();
        long decisionsBefore = brains.Sum(b => (long)b.Decisions);
        long ticksBefore = Interlocked.Read(ref AICharacterShooterNav.DecisionTicks);
        var samples = new long[frames];
        long shooting = 0, targeting = 0, bytes = 0, cpu = 0;
        for (int f = 0; f < frames; f++)
        {
            NetworkHarness.In(host, TopUp);
            long before = GC.GetAllocatedBytesForCurrentThread();
            long cpuStarted = ThreadCpu.Nanoseconds();
            long started = Stopwatch.GetTimestamp();
            host.Step(0f);
            samples[f] = Stopwatch.GetTimestamp() - started;
            cpu += ThreadCpu.Nanoseconds() - cpuStarted;
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            client.Step(0f);
            foreach (AICharacterShooterNav b in brains)
            {
                if (b.isShooting) shooting++;
                if (b.ObjectTarget != null) targeting++;
            }
        }
        NetworkHarness.In(host, TopUp);
        long decisions = brains.Sum(b => (long)b.Decisions) - decisionsBefore;
        long shots = Shots() - shotsBefore;
        long ticks = Interlocked.Read(ref AICharacterShooterNav.DecisionTicks) - ticksBefore;

        Array.Sort(samples);
        double Ms(long t) => t * 1000.0 / Stopwatch.Frequency;
        return new Run(
            Ms(samples.Sum()) / frames, Ms(samples[frames / 2]), Ms(samples[(int)(frames * 0.99)]), Ms(samples[^1]),
            decisions, decisions > 0 ? ticks * 1e6 / Stopwatch.Frequency / decisions : 0,
            cpu / 1e6 / frames,
            armed, shots, (double)shooting / ((long)frames * Fighters), (double)targeting / ((long)frames * Fighters), damage, deaths, (double)bytes / frames);
    }

    /// <summary>
    /// Standing, wandering and fighting runs taken in turn, <paramref name="rounds"/> of each, and the figures,
    /// as `-- bot-figures [frames] [rounds]` prints them. The machine may be busy with other work:
    /// each round's ratio is printed, and the median of them is the figure.
    /// </summary>
    public static void Print(int frames, int rounds)
    {
        // A short run first, so compiling the code is not counted.
        Measure(Mode.Fighting, frames: 200, settle: 100);
        Console.WriteLine($"{Fighters} fighters and {Players} players in the town of zombieland, {frames} host frames of {Dt} s after {Settle} settling, {rounds} rounds:");
        var ratios = new List<double>();
        var walkRatios = new List<double>();
        var cpuRatios = new List<double>();
        var fights = new List<Run>();
        for (int r = 0; r < rounds; r++)
        {
            Run still = Measure(Mode.Standing, frames);
            Run walk = Measure(Mode.Wandering, frames);
            Run fight = Measure(Mode.Fighting, frames);
            ratios.Add(fight.meanMs / still.meanMs);
            walkRatios.Add(walk.meanMs / still.meanMs);
            cpuRatios.Add(fight.cpuMeanMs / still.cpuMeanMs);
            fights.Add(fight);
            Console.WriteLine($"  round {r + 1}: standing mean {still.meanMs:0.000} ms (p50 {still.p50Ms:0.000}, p99 {still.p99Ms:0.000}); wandering mean {walk.meanMs:0.000} ms (x{walk.meanMs / still.meanMs:0.00}); fighting mean {fight.meanMs:0.000} ms (p50 {fight.p50Ms:0.000}, p99 {fight.p99Ms:0.000}, max {fight.maxMs:0.00}); x{fight.meanMs / still.meanMs:0.00}; thread time {still.cpuMeanMs:0.000} / {walk.cpuMeanMs:0.000} / {fight.cpuMeanMs:0.000} ms (x{fight.cpuMeanMs / still.cpuMeanMs:0.00}); {still.bytesPerFrame:0} / {fight.bytesPerFrame:0} bytes per frame");
        }
        static double Median(IEnumerable<double> xs)
        {
            double[] a = xs.Order().ToArray();
            return a.Length % 2 == 1 ? a[a.Length / 2] : (a[a.Length / 2 - 1] + a[a.Length / 2]) / 2;
        }
        Run last = fights[^1];
        Console.WriteLine($"  fighting / standing (median of the rounds' means): x{Median(ratios):0.00}");
        Console.WriteLine($"  the same by the host thread's own processor time (not stretched by other work on the machine): x{Median(cpuRatios):0.00}");
        Console.WriteLine($"  wandering (walking, no targets, no shots) / standing: x{Median(walkRatios):0.00}");
        Console.WriteLine($"  fighting frame (median of the rounds): p50 {Median(fights.Select(f => f.p50Ms)):0.000} ms, p99 {Median(fights.Select(f => f.p99Ms)):0.000} ms");
        Console.WriteLine($"  one decision: {Median(fights.Select(f => f.decisionUs)):0.0} us ({last.decisions} decisions a round, {last.decisions / (frames * Dt) / Fighters:0.0} a second per fighter)");
        Console.WriteLine($"  the fight (last round): {last.armed}/{Fighters} armed, {last.targetShare * 100:0}% of fighter-frames with a target, {last.shootingShare * 100:0}% in a burst, {last.shots / (frames * Dt):0} shots a second, {last.damage} hit points taken, {last.deaths} deaths");
    }

    /// <summary>Both peers build the same world: the managers a match has, the characters' templates and the level.</summary>
    static void Content(World w) => NetworkHarness.In(w, () =>
    {
        GameContent.Register();
        var gm = new GameObject("GameManager");
        GameManager game = gm.AddComponent<GameManager>();
        game.IsBattleStart = true;
        // The benchmark brings its own fighters in.
        game.BotNumber = 0;
        ItemTable.Register(gm.AddComponent<ItemManager>());
        gm.AddComponent<CharacterManager>().CharacterPresets = CharacterTemplates.Build();
        gm.AddComponent<ItemCrafterManager>();
        gm.AddComponent<PlayerManager>();
        gm.AddComponent<AIManager>();
        gm.AddComponent<VarnixManager>();
        w.Scenes.LoadSceneImmediate(ZombielandScene.SceneName);
    });

    /// <summary>Six by eleven over the town: the street, the houses either side of it and the yards between.</summary>
    static Vector3 TownSlot(int i) => new((i % 6) * 8f - 20f, 0f, (i / 6) * 7f - 32f);

    /// <summary>A town slot dropped onto whatever is under it below the roofs: street, house floor, ground.</summary>
    static Vector3 OnLevel(Vector3 slot)
    {
        var from = new Vector3(slot.X, ZombielandTerrain.HeightAt(slot.X, slot.Z) + 3f, slot.Z);
        return World.Current.Physics.Raycast(from, Vector3.down, out RaycastHit hit, 10f, HitMark.WalkMask, QueryTriggerInteraction.Ignore)
            ? hit.point + new Vector3(0, 0.02f, 0)
            : from;
    }
}

/// <summary>
/// The calling thread's processor time: a busy machine stretches wall-clock frames, not this.
/// Zero where the clock is not offered (then the figures built on it read as not a number).
/// </summary>
static class ThreadCpu
{
    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    struct TimeSpec
    {
        public long seconds;
        public long nanoseconds;
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
    static extern int ClockGetTime(int clock, out TimeSpec time);

    const int ThreadCpuTime = 3;
    static readonly bool available = OperatingSystem.IsLinux();

    public static long Nanoseconds()
    {
        if (!available || ClockGetTime(ThreadCpuTime, out TimeSpec t) != 0) return 0;
        return t.seconds * 1_000_000_000L + t.nanoseconds;
    }
}
