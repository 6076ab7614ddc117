using System.Diagnostics;
using System.Net;
using BenchmarkDotNet.Attributes;
using Lastdrop.Networking;
using Lastdrop.TestSupport;

namespace Lastdrop.Bench;

/// <summary>
/// A server-driven object that reports its position and heading at a fixed rate on the sequenced
/// channel, like a computer-controlled character: 12 + 4 = 16 bytes of arguments.
/// </summary>
public sealed class Mover : NetworkBehaviour
{
    public float sendRate = 5f;
    public float phase;
    [NonSerialized] public int received;
    float lastSend = float.NegativeInfinity;
    Vector3 position;

    protected internal override void Update()
    {
        if (!isServer) return;
        float now = world.Time.time + phase;
        if (now - lastSend < 1f / sendRate) return;
        lastSend = now;
        position += new Vector3(0.3f, 0f, 0.1f);
        RpcUpdateTransform(position, now * 10f % 360f);
    }

    [NetworkChannel(NetworkChannel.Sequenced)]
    public void RpcUpdateTransform(Vector3 newPosition, float rotationY)
    {
        if (SendRpc(nameof(RpcUpdateTransform), newPosition, rotationY)) return;
        received++;
    }
}

/// <summary>
/// A host with 16 clients and 100 server-driven objects each sending 5 position reports a
/// second, over the in-memory transport, one frame of 1/60 s at a time. The baseline is the same
/// match with the objects silent, so the ratio is what the reports cost; <see cref="HostShare"/>
/// prints the host world's own share of one core per second of game time.
/// </summary>
[ShortRunJob]
public class NetworkHostBench
{
    public const int Clients = 16, Objects = 100;
    public const float FrameTime = 1f / 60f;

    NetworkHarness harness = null!;
    World host = null!;
    Mover[] movers = null!;

    public static (NetworkHarness harness, World host, Mover[] movers) BuildMatch()
    {
        var h = new NetworkHarness(FrameTime);
        World host = h.CreateWorld("host");
        var worlds = new List<World> { host };
        NetworkServer server = h.StartHost(host, 7777, Clients);
        for (int i = 0; i < Clients; i++)
        {
            World c = h.CreateWorld("client" + i);
            worlds.Add(c);
        }
        foreach (World w in worlds) NetworkHarness.In(w, () =>
        {
            GameObject t = GameObject.CreateTemplate("Mover");
            t.AddComponent<NetworkIdentity>();
            t.AddComponent<Mover>();
            NetworkPrefabs.For(w).Register(t);
        });
        foreach (World c in worlds.Skip(1)) h.StartClient(c);
        if (!h.RunUntil(() => server.Connections.Count == Clients && server.Connections.Values.All(x => x.isReady), 5f))
            throw new InvalidOperationException("The clients did not connect.");
        var movers = new Mover[Objects];
        NetworkHarness.In(host, () =>
        {
            for (int i = 0; i < Objects; i++)
            {
                GameObject go = EngineObject.Instantiate(host.FindTemplate("Mover")!);
                movers[i] = go.GetComponent<Mover>()!;
                movers[i].phase = i * 0.2f / Objects;
                server.Spawn(go);
            }
        });
        h.Step(60);
        return (h, host, movers);
    }

    [GlobalSetup(Target = nameof(SilentFrame))]
    public void SetupSilent()
    {
        (harness, host, movers) = BuildMatch();
        foreach (Mover m in movers) m.enabled = false;
    }

    [GlobalSetup(Target = nameof(ReportingFrame))]
    public void SetupReporting() => (harness, host, movers) = BuildMatch();

    [GlobalCleanup]
    public void Cleanup() => harness.Dispose();

    /// <summary>Every world steps one frame; no position reports.</summary>
    [Benchmark(Baseline = true)]
    public void SilentFrame() => harness.Step();

    /// <summary>Every world steps one frame; 500 reports a second leave the host for 16 clients.</summary>
    [Benchmark]
    public void ReportingFrame() => harness.Step();

    /// <summary>
    /// Steps the match for <paramref name="seconds"/> of game time and returns the host world's
    /// CPU seconds per game second (its share of one core), and the reports each client got per second.
    /// </summary>
    public static (double hostShare, double reportsPerClientSecond) HostShare(float seconds = 10f)
    {
        var (h, host, movers) = BuildMatch();
        using (h)
        {
            int frames = (int)(seconds / FrameTime);
            var hostClock = new Stopwatch();
            int receivedBefore = CountReceived(h);
            for (int f = 0; f < frames; f++)
            {
                foreach (World w in h.Worlds)
                {
                    if (w == host) hostClock.Start();
                    w.Step(0f);
                    if (w == host) hostClock.Stop();
                }
            }
            double perClient = (CountReceived(h) - receivedBefore) / (double)Clients / seconds;
            return (hostClock.Elapsed.TotalSeconds / seconds, perClient);
        }
    }

    static int CountReceived(NetworkHarness h) => h.Worlds.Skip(1)
        .Sum(w => NetworkHarness.In(w, () => EngineObject.FindObjectsOfType<Mover>().Sum(m => m.received)));
}

/// <summary>
/// Bytes on the wire for one position report against a bare LiteNetLib message carrying the same
/// 16 bytes on the same sequenced channel, over UDP on 127.0.0.1. The library's header is the
/// difference: message id, net id, component index and call id.
/// </summary>
public static class PositionReportSize
{
    /// <summary>The report's bytes as handed to the transport, and both sides' average UDP bytes per packet.</summary>
    public static (int messageBytes, double reportOnWire, double bareOnWire) Measure(int count = 200)
    {
        using var h = new NetworkHarness(udp: true);
        World host = h.CreateWorld("host");
        World client = h.CreateWorld("client");
        foreach (World w in h.Worlds) NetworkHarness.In(w, () =>
        {
            GameObject t = GameObject.CreateTemplate("Mover");
            t.AddComponent<NetworkIdentity>();
            t.AddComponent<Mover>();
            NetworkPrefabs.For(w).Register(t);
        });
        var transport = new UdpTransport(IPAddress.Loopback) { EnableStatistics = true };
        var server = new NetworkServer(host, transport);
        NetworkHarness.In(host, () => server.Start(0, 4));
        NetworkClient c = new(client, new UdpTransport(IPAddress.Loopback));
        NetworkHarness.In(client, () => c.Connect("127.0.0.1", server.listenPort));
        if (!h.RunUntil(() => server.Connections.Count == 1 && server.Connections.Values.All(x => x.isReady), 10f))
            throw new InvalidOperationException("No connection.");
        Mover mover = NetworkHarness.In(host, () =>
        {
            GameObject go = EngineObject.Instantiate(host.FindTemplate("Mover")!);
            go.GetComponent<Mover>()!.enabled = false;
            server.Spawn(go);
            return go.GetComponent<Mover>()!;
        });
        h.Step(20);
        int connectionId = server.Connections.Keys.Single();

        // One report, captured as written: what the transport is given.
        int messageBytes = MessageLength(mover);

        (long b0, long p0) = (transport.BytesSentOnWire, transport.PacketsSentOnWire);
        for (int i = 0; i < count; i++)
        {
            NetworkHarness.In(host, () => mover.RpcUpdateTransform(new Vector3(i, 2, 3), i));
            SendOne(transport);
        }
        (long b1, long p1) = (transport.BytesSentOnWire, transport.PacketsSentOnWire);
        byte[] bare = new byte[16];
        for (int i = 0; i < count; i++)
        {
            bare[0] = (byte)i;
            transport.Send(connectionId, bare, NetworkChannel.Sequenced);
            SendOne(transport);
        }
        (long b2, long p2) = (transport.BytesSentOnWire, transport.PacketsSentOnWire);
        return (messageBytes, (b1 - b0) / (double)(p1 - p0), (b2 - b1) / (double)(p2 - p1));
    }

    // One message per datagram, so the comparison isn't blurred by packets merged together.
    static void SendOne(UdpTransport t)
    {
        long before = t.PacketsSentOnWire;
        t.Flush();
        var clock = Stopwatch.StartNew();
        while (t.PacketsSentOnWire == before && clock.ElapsedMilliseconds < 200) Thread.SpinWait(100);
    }

    static int MessageLength(Mover mover)
    {
        World w = mover.world;
        NetworkServer s = w.GetService<NetworkServer>()!;
        int length = 0;
        using (w.Enter())
        {
            s.MessageSent += Capture;
            mover.RpcUpdateTransform(Vector3.One, 1f);
            s.MessageSent -= Capture;
        }
        return length;

        void Capture(int bytes, int channel) => length = bytes;
    }
}
