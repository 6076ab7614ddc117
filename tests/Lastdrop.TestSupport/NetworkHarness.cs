using System.Diagnostics;
using System.Net;
using System.Security.Cryptography;
using Lastdrop.Networking;

namespace Lastdrop.TestSupport;

/// <summary>
/// Runs a host and clients as separate worlds in one process, stepped in turn with a fixed frame
/// time, over the in-memory network (deterministic) or real UDP on 127.0.0.1. Worlds made here get
/// the harness's transport as their <see cref="ITransportProvider"/>, so a game's own network
/// manager started in them uses it too. Warnings and errors each world logs are collected.
/// </summary>
public sealed class NetworkHarness : IDisposable
{
    readonly List<World> worlds = new();
    readonly Dictionary<World, List<string>> problems = new();
    readonly ITransportProvider provider;
    readonly float frameTime;
    readonly int seed;
    int lastPort;

    /// <param name="udp">Real sockets on 127.0.0.1 instead of the in-memory network.</param>
    /// <param name="seed">Seeds the in-memory network and every world's random numbers.</param>
    public NetworkHarness(float frameTime = 0.02f, bool udp = false, int seed = 1)
    {
        this.frameTime = frameTime;
        this.seed = seed;
        IsUdp = udp;
        Network = new MemoryNetwork(seed);
        provider = udp ? new UdpTransportProvider(IPAddress.Loopback) : Network;
    }

    public bool IsUdp { get; }
    /// <summary>The in-memory network (unused with UDP).</summary>
    public MemoryNetwork Network { get; }
    public IReadOnlyList<World> Worlds => worlds;
    public ITransportProvider Transports => provider;

    /// <summary>A headless world with the harness's frame time and its transport, or <paramref name="transports"/> when given.</summary>
    public World CreateWorld(string name, ITransportProvider? transports = null)
    {
        var w = new World(name, seed);
        w.Time.fixedFrameTime = frameTime;
        w.SetService(transports ?? provider);
        var list = new List<string>();
        problems[w] = list;
        w.Log.LineWritten += (level, line) =>
        {
            if (level != LogLevel.Info) list.Add(line);
        };
        worlds.Add(w);
        return w;
    }

    /// <summary>Warnings and errors <paramref name="world"/> logged so far.</summary>
    public IReadOnlyList<string> Problems(World world) => problems[world];

    /// <summary>A server and the host's own client in <paramref name="world"/>; port 0 picks a free one.</summary>
    public NetworkServer StartHost(World world, int port = 0, int maxConnections = 16)
    {
        NetworkServer server = StartServer(world, port, maxConnections);
        var client = new NetworkClient(world);
        client.Connected += _ => client.Ready();
        client.ConnectLocal(server);
        return server;
    }

    public NetworkServer StartServer(World world, int port = 0, int maxConnections = 16)
    {
        var server = new NetworkServer(world, TransportsOf(world).Create(world));
        using (world.Enter()) server.Start(IsUdp || port != 0 ? port : 7777, maxConnections);
        lastPort = server.listenPort;
        return server;
    }

    /// <summary>A client that connects to the last started server (or <paramref name="port"/>).</summary>
    public NetworkClient StartClient(World world, int port = 0)
    {
        var client = new NetworkClient(world, TransportsOf(world).Create(world));
        using (world.Enter()) client.Connect("127.0.0.1", port == 0 ? lastPort : port);
        return client;
    }

    ITransportProvider TransportsOf(World world) => world.GetService<ITransportProvider>() ?? provider;

    /// <summary>Steps every world once per frame, in the order they were made.</summary>
    public void Step(int frames = 1)
    {
        for (int f = 0; f < frames; f++)
        {
            foreach (World w in worlds.ToArray()) w.Step(0f);
            // Give the socket threads a moment to move packets between the worlds.
            if (IsUdp) Thread.Sleep(1);
        }
    }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of game time passed.</summary>
    public void Advance(float seconds) => Step((int)MathF.Ceiling(seconds / frameTime - 1e-4f));

    /// <summary>
    /// Steps for <paramref name="seconds"/> of game time without letting it run ahead of the wall
    /// clock, so timers on the socket side (delays, resends, time-outs) keep pace with the game;
    /// <paramref name="eachFrame"/> runs after every step.
    /// </summary>
    public void AdvanceInRealTime(float seconds, Action? eachFrame = null)
    {
        var clock = Stopwatch.StartNew();
        int frames = (int)MathF.Ceiling(seconds / frameTime - 1e-4f);
        for (int f = 1; f <= frames; f++)
        {
            Step();
            eachFrame?.Invoke();
            double ahead = f * frameTime - clock.Elapsed.TotalSeconds;
            if (ahead > 0) Thread.Sleep(TimeSpan.FromSeconds(ahead));
        }
    }

    /// <summary>
    /// Steps until <paramref name="condition"/> holds; false after <paramref name="timeoutSeconds"/> of game
    /// time (and of wall-clock time, over UDP).
    /// </summary>
    public bool RunUntil(Func<bool> condition, float timeoutSeconds = 5f)
    {
        var clock = Stopwatch.StartNew();
        int maxFrames = (int)MathF.Ceiling(timeoutSeconds / frameTime);
        for (int i = 0; ; i++)
        {
            if (condition()) return true;
            if (IsUdp ? clock.Elapsed.TotalSeconds > timeoutSeconds : i >= maxFrames) return false;
            Step();
        }
    }

    /// <summary>
    /// A digest of what <paramref name="world"/> holds of the networked objects: each one's net id,
    /// template, place and the full state of its synchronised fields, in net id order. Two worlds
    /// (or two runs of one) that agree on it agree on everything the network keeps in step.
    /// </summary>
    public static byte[] StateHash(World world)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var w = new NetworkWriter();
        using (world.Enter())
        {
            foreach (NetworkIdentity id in EngineObject.FindObjectsOfType<NetworkIdentity>().OrderBy(i => i.netId))
            {
                w.Reset();
                w.WritePackedUInt32(id.netId);
                w.WriteString(id.assetId);
                w.WriteString(id.name);
                w.WriteVector3(id.transform.position);
                w.WriteQuaternion(id.transform.rotation);
                foreach (NetworkBehaviour b in id.NetworkBehaviours) b.OnSerialize(w, initialState: true);
                hash.AppendData(w.AsSpan());
            }
        }
        return hash.GetHashAndReset();
    }

    /// <summary>Runs <paramref name="action"/> with <paramref name="world"/> current (to build objects in it).</summary>
    public static void In(World world, Action action)
    {
        using (world.Enter()) action();
    }

    public static T In<T>(World world, Func<T> action)
    {
        using (world.Enter()) return action();
    }

    public void Dispose()
    {
        foreach (World w in worlds)
        {
            using (w.Enter())
            {
                w.GetService<NetworkClient>()?.Disconnect();
                w.GetService<NetworkServer>()?.Stop();
            }
            w.Dispose();
        }
        worlds.Clear();
    }
}
