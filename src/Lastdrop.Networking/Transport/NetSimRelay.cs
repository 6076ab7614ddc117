using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Lastdrop.Networking;

/// <summary>
/// A UDP relay inside the process that loses and delays the datagrams passing through it, in
/// both directions, under the transport's own reliability layer (so resends, acknowledgements
/// and time-outs all see the poor network). A client's relay stands between its transport and
/// the host; a host's relay owns the public port and gives every remote sender a socket of its
/// own towards the real listener on 127.0.0.1, as a NAT would. One thread moves everything.
/// </summary>
public sealed class NetSimRelay : IDisposable
{
    /// <summary>A host's relay forgets a sender this long after its last datagram.</summary>
    const int SessionIdleMs = 30_000;
    const int MaxDatagram = 65_535;
    /// <summary>The longest the thread waits when nothing is due, so it notices a stop.</summary>
    const int MaxWaitMs = 20;
    const int MaxBatch = 256;

    readonly record struct Pending(long dueTicks, long order, Socket from, IPEndPoint to, byte[] data);

    sealed class Session
    {
        public required IPEndPoint remote;
        public required Socket upstream;
        public long lastHeard;
    }

    readonly NetSimSettings settings;
    // One stream of draws each way, so a run repeats even though the two ways interleave by timing.
    readonly Random towardsHost, fromHost;
    readonly Stopwatch clock = Stopwatch.StartNew();
    readonly PriorityQueue<Pending, (long, long)> queue = new();
    readonly Thread thread;
    volatile bool stopping;
    long order;

    // Client side: the local transport talks to `near`, `far` talks to the host.
    readonly Socket? near, far;
    IPEndPoint? local;
    readonly IPEndPoint? remote;

    // Host side: `publicSocket` faces the network, one upstream socket per sender faces `listener`.
    readonly Socket? publicSocket;
    readonly IPEndPoint? listener;
    readonly int maxSessions;
    readonly Dictionary<EndPoint, Session> sessions = new();
    readonly Dictionary<Socket, Session> byUpstream = new();
    readonly ConcurrentDictionary<int, IPEndPoint> remoteByUpstreamPort = new();

    long forwarded, dropped;

    NetSimRelay(NetSimSettings settings)
    {
        this.settings = settings;
        towardsHost = new Random(settings.Seed);
        fromHost = new Random(settings.Seed ^ 0x5bd1e995);
        thread = new Thread(Run) { IsBackground = true, Name = "net-sim relay" };
    }

    NetSimRelay(NetSimSettings settings, IPEndPoint remote) : this(settings)
    {
        this.remote = remote;
        near = Bound(new IPEndPoint(IPAddress.Loopback, 0));
        try { far = Bound(new IPEndPoint(IPAddress.IsLoopback(remote.Address) ? IPAddress.Loopback : IPAddress.Any, 0)); }
        catch { near.Dispose(); throw; }
        thread.Start();
    }

    NetSimRelay(NetSimSettings settings, IPEndPoint publicEndPoint, IPEndPoint listener, int maxSessions) : this(settings)
    {
        this.listener = listener;
        this.maxSessions = maxSessions;
        publicSocket = Bound(publicEndPoint);
        thread.Start();
    }

    /// <summary>A relay for a client: connect the real transport to 127.0.0.1:<see cref="LocalPort"/> and it reaches <paramref name="remote"/>.</summary>
    public static NetSimRelay ForClient(NetSimSettings settings, IPEndPoint remote) => new(settings, remote);

    /// <summary>
    /// A relay for a host: senders reach <paramref name="publicEndPoint"/> and are passed on to the
    /// real <paramref name="listener"/>; at most <paramref name="maxSessions"/> senders at once.
    /// </summary>
    public static NetSimRelay ForHost(NetSimSettings settings, IPEndPoint publicEndPoint, IPEndPoint listener, int maxSessions)
        => new(settings, publicEndPoint, listener, maxSessions);

    /// <summary>The client relay's port on 127.0.0.1, or the host relay's public port.</summary>
    public int LocalPort => ((IPEndPoint)(near ?? publicSocket)!.LocalEndPoint!).Port;

    /// <summary>Datagrams passed on and lost so far, both directions together.</summary>
    public long Forwarded => Interlocked.Read(ref forwarded);
    public long Dropped => Interlocked.Read(ref dropped);

    /// <summary>On a host: the real sender behind the relay socket the listener sees on <paramref name="upstreamPort"/>.</summary>
    public IPEndPoint? RemoteBehind(int upstreamPort) => remoteByUpstreamPort.GetValueOrDefault(upstreamPort);

    static Socket Bound(IPEndPoint at)
    {
        var s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp) { Blocking = false };
        try
        {
            s.Bind(at);
            return s;
        }
        catch
        {
            s.Dispose();
            throw;
        }
    }

    long Now => clock.ElapsedTicks;

    long Ticks(double ms) => (long)(ms * Stopwatch.Frequency / 1000.0);

    void Run()
    {
        byte[] buffer = new byte[MaxDatagram];
        var readable = new List<Socket>();
        long nextSweep = 0;
        while (!stopping)
        {
            try
            {
                SendDue();
                long wait = MaxWaitMs * 1000L;
                if (queue.TryPeek(out Pending next, out _))
                    wait = Math.Clamp((next.dueTicks - Now) * 1_000_000 / Stopwatch.Frequency, 0, wait);
                readable.Clear();
                if (near is not null) { readable.Add(near); readable.Add(far!); }
                else
                {
                    readable.Add(publicSocket!);
                    readable.AddRange(byUpstream.Keys);
                }
                Socket.Select(readable, null, null, (int)wait);
                foreach (Socket s in readable) Drain(s, buffer);
                if (publicSocket is not null && Now >= nextSweep)
                {
                    ForgetIdle();
                    nextSweep = Now + Ticks(1000);
                }
            }
            catch (ObjectDisposedException) when (stopping)
            {
                return;
            }
            catch (SocketException)
            {
                // A failed wait must not end the game; the next round tries again.
                Thread.Sleep(1);
            }
        }
    }

    void Drain(Socket s, byte[] buffer)
    {
        // A bounded batch, so a flood on one socket can't keep the others (and the due sends) waiting.
        for (int i = 0; i < MaxBatch; i++)
        {
            EndPoint from = new IPEndPoint(IPAddress.Any, 0);
            int n;
            try { n = s.ReceiveFrom(buffer, ref from); }
            catch (SocketException e) when (e.SocketErrorCode == SocketError.WouldBlock) { return; }
            catch (SocketException) { continue; } // an ICMP error from an earlier send; what follows is fine
            if (Route(s, (IPEndPoint)from) is (Socket outSocket, IPEndPoint to))
                Schedule(outSocket == far || byUpstream.ContainsKey(outSocket) ? towardsHost : fromHost, outSocket, to, buffer.AsSpan(0, n));
        }
    }

    /// <summary>Which socket sends a datagram that arrived on <paramref name="on"/> from <paramref name="from"/>, and where; null ignores it.</summary>
    (Socket, IPEndPoint)? Route(Socket on, IPEndPoint from)
    {
        if (near is not null)
        {
            if (on == far) return from.Equals(remote) && local is not null ? (near, local) : null;
            // Only the transport of this process speaks to the near side.
            if (!IPAddress.IsLoopback(from.Address)) return null;
            local = from;
            return (far!, remote!);
        }
        if (on == publicSocket)
        {
            if (!sessions.TryGetValue(from, out Session? session))
            {
                if (sessions.Count >= maxSessions) return null;
                session = Open(from);
                if (session is null) return null;
            }
            session.lastHeard = Now;
            return (session.upstream, listener!);
        }
        if (byUpstream.TryGetValue(on, out Session? back) && from.Equals(listener)) return (publicSocket!, back.remote);
        return null;
    }

    Session? Open(IPEndPoint from)
    {
        Socket upstream;
        try { upstream = Bound(new IPEndPoint(IPAddress.Loopback, 0)); }
        catch (SocketException) { return null; }
        var session = new Session { remote = from, upstream = upstream, lastHeard = Now };
        sessions[from] = session;
        byUpstream[upstream] = session;
        remoteByUpstreamPort[((IPEndPoint)upstream.LocalEndPoint!).Port] = from;
        return session;
    }

    void ForgetIdle()
    {
        long cutoff = Now - Ticks(SessionIdleMs);
        foreach (Session s in sessions.Values.Where(s => s.lastHeard < cutoff).ToArray())
        {
            sessions.Remove(s.remote);
            byUpstream.Remove(s.upstream);
            remoteByUpstreamPort.TryRemove(((IPEndPoint)s.upstream.LocalEndPoint!).Port, out _);
            s.upstream.Dispose();
        }
    }

    void Schedule(Random random, Socket from, IPEndPoint to, ReadOnlySpan<byte> data)
    {
        // Both draws every time, so one datagram's fate never shifts the next one's delay.
        bool lose = random.NextDouble() * 100 < settings.LossPercent;
        double jitter = settings.JitterMs == 0 ? 0 : (random.NextDouble() * 2 - 1) * settings.JitterMs;
        if (lose)
        {
            Interlocked.Increment(ref dropped);
            return;
        }
        long due = Now + Ticks(Math.Max(0, settings.DelayMs + jitter));
        long n = order++;
        queue.Enqueue(new Pending(due, n, from, to, data.ToArray()), (due, n));
    }

    void SendDue()
    {
        long now = Now;
        while (queue.TryPeek(out Pending p, out _) && p.dueTicks <= now)
        {
            queue.Dequeue();
            // A session forgotten meanwhile has a closed socket; its datagram goes nowhere.
            if (p.from.SafeHandle.IsClosed) continue;
            try { p.from.SendTo(p.data, p.to); }
            catch (SocketException) { }
            Interlocked.Increment(ref forwarded);
        }
    }

    public void Dispose()
    {
        if (stopping) return;
        stopping = true;
        thread.Join();
        near?.Dispose();
        far?.Dispose();
        publicSocket?.Dispose();
        foreach (Session s in sessions.Values) s.upstream.Dispose();
        sessions.Clear();
        byUpstream.Clear();
    }
}
