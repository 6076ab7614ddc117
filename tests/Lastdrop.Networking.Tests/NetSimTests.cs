/*
 * Tests the simulated poor network at three levels: reading its settings from text, passing bare
 * datagrams through one relay, and playing a match across it. Pass does the middle level by hand,
 * with a near socket, the relay and a far socket that echoes, all driven from one polling loop on
 * the real clock. The match test wraps the host's transport provider in Recording to get at the
 * relay, so that it can read how much was lost. Since time here is real, the checks allow ranges
 * for counts and delays but demand exact results for reliable order.
 */
using Xunit.Abstractions;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Lastdrop.Networking.Tests;

/// <summary>The simulated poor network: its settings, its datagrams, and a match played across it over real UDP.</summary>
public class NetSimTests(ITestOutputHelper output)
{
    /// <summary>
    /// The second row puts blanks around a name and its value and uses a negative seed. The last
    /// row sits on the upper bounds, 100 percent and 5000 ms, which the refused 100.5 and 5001 in
    /// the next test step just past.
    /// </summary>
    [Theory]
    [InlineData("loss=10,delay=100,jitter=20", 10d, 100, 20, NetSimSettings.DefaultSeed)]
    [InlineData(" Jitter = 5 , seed=-3 ", 0d, 0, 5, -3)]
    [InlineData("loss=2.5", 2.5d, 0, 0, NetSimSettings.DefaultSeed)]
    [InlineData("loss=100,delay=5000", 100d, 5000, 0, NetSimSettings.DefaultSeed)]
    public void Settings_are_read_in_any_order_with_defaults(string text, double loss, int delay, int jitter, int seed)
    {
        NetSimSettings? s = NetSimSettings.Parse(text, out string error);
        Assert.True(s is not null, error);
        Assert.Equal((loss, delay, jitter, seed), (s.LossPercent, s.DelayMs, s.JitterMs, s.Seed));
    }

    /// <summary>
    /// A trailing comma is not forgiven: "loss=10," leaves an empty last item, which is reported
    /// like a setting without a value.
    /// </summary>
    [Theory]
    [InlineData("", "empty")]
    [InlineData("loss", "NAME=VALUE")]
    [InlineData("=5", "NAME=VALUE")]
    [InlineData("loss=10,", "NAME=VALUE")]
    [InlineData("loss=-1", "loss needs a percentage")]
    [InlineData("loss=100.5", "loss needs a percentage")]
    [InlineData("loss=NaN", "loss needs a percentage")]
    [InlineData("delay=1.5", "delay needs whole milliseconds")]
    [InlineData("delay=5001", "delay needs whole milliseconds")]
    [InlineData("jitter=-20", "jitter needs whole milliseconds")]
    [InlineData("seed=x", "seed needs a whole number")]
    [InlineData("loss=1,loss=2", "given twice")]
    [InlineData("lag=100", "no setting 'lag'")]
    public void Bad_settings_say_what_is_wrong(string text, string expected)
    {
        Assert.Null(NetSimSettings.Parse(text, out string error));
        Assert.Contains(expected, error);
    }

    /// <summary>
    /// Numbered datagrams sent 2 ms apart through a client's relay to a socket that echoes them back
    /// through it; what came through, when, and in what order.
    /// </summary>
    static (HashSet<int> arrived, List<int> order, List<double> delaysMs, int echoes, long dropped) Pass(NetSimSettings settings, int count)
    {
        using var far = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        // Port 0 lets the system pick a free port, so the real one can only be read from
        // LocalEndPoint after this call, as the relay's constructor call does.
        far.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        using var relay = NetSimRelay.ForClient(settings, (IPEndPoint)far.LocalEndPoint!);
        using var near = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        near.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        var relayAt = new IPEndPoint(IPAddress.Loopback, relay.LocalPort);

        var clock = Stopwatch.StartNew();
        // Indexed by datagram number, which is also the payload, so an arrival finds its own send
        // time however late or out of order it comes.
        var sentAt = new double[count];
        var order = new List<int>();
        var delays = new List<double>();
        int echoes = 0;
        byte[] buffer = new byte[64];
        int next = 0;
        double lastHeard = 0;
        // Send on schedule, echo what reaches the far side, and stop once nothing has come for a while.
        while (next < count || clock.Elapsed.TotalMilliseconds - lastHeard < settings.DelayMs * 3 + 200)
        {
            // Datagram 10 is due at 20 ms. A loop that has fallen behind sends one per pass until
            // it has caught up.
            if (next < count && clock.Elapsed.TotalMilliseconds >= next * 2)
            {
                sentAt[next] = clock.Elapsed.TotalMilliseconds;
                near.SendTo(BitConverter.GetBytes(next), relayAt);
                next++;
            }
            // The sockets block, so reading only while something is available keeps this single
            // thread from stalling in a receive.
            while (far.Available > 0)
            {
                EndPoint from = new IPEndPoint(IPAddress.Any, 0);
                far.ReceiveFrom(buffer, ref from);
                int n = BitConverter.ToInt32(buffer);
                order.Add(n);
                delays.Add(clock.Elapsed.TotalMilliseconds - sentAt[n]);
                lastHeard = clock.Elapsed.TotalMilliseconds;
                // The sender seen here is the relay's outward socket, not near, so the echo goes
                // back through the relay and can be lost or delayed a second time.
                far.SendTo(buffer.AsSpan(0, 4), from);
            }
            while (near.Available > 0)
            {
                near.Receive(buffer);
                echoes++;
                lastHeard = clock.Elapsed.TotalMilliseconds;
            }
            // Gives up the time slice without a fixed wait, which would blur the measured delays.
            Thread.Sleep(0);
        }
        return (order.ToHashSet(), order, delays, echoes, relay.Dropped);
    }

    [Fact]
    public void The_relay_loses_delays_and_reorders_datagrams_both_ways_and_repeats_with_its_seed()
    {
        const int count = 400;
        var settings = new NetSimSettings { LossPercent = 10, DelayMs = 60, JitterMs = 20, Seed = 5 };
        var first = Pass(settings, count);

        // About one in ten lost each way: 360 of 400 expected there, 324 back.
        Assert.InRange(first.arrived.Count, 320, 395);
        // The list keeps repeats and the set doesn't, so equal counts mean no datagram was
        // delivered twice.
        Assert.Equal(first.order.Count, first.arrived.Count);
        Assert.InRange(first.echoes, 280, 370);
        // A datagram is lost at most once, either on its way out or as its echo on the way back,
        // so the sent ones without an echo add up exactly to the relay's drops.
        Assert.Equal(count - first.echoes, first.dropped);
        // Held delay ± jitter, so close neighbours swap places. None comes early; late ones only by
        // how busy the machine is, so the typical one is checked against the nominal delay.
        Assert.All(first.delaysMs, d => Assert.True(d >= 39, $"a datagram came after {d:0.0} ms"));
        // The middle of the sorted delays is the median, which a few datagrams held up by a busy
        // machine hardly move.
        Assert.InRange(first.delaysMs.Order().ElementAt(first.delaysMs.Count / 2), 50, 90);
        // Pairs each arrival with the next one; a higher number before a lower one means a later
        // datagram overtook an earlier one.
        Assert.True(first.order.Zip(first.order.Skip(1)).Any(p => p.First > p.Second), "nothing was reordered");

        var again = Pass(settings, count);
        // Sorted before comparing, because the seed fixes which datagrams survive while their
        // order of arrival also depends on real timing.
        Assert.Equal(first.arrived.Order(), again.arrived.Order());
        var otherSeed = Pass(settings with { Seed = 6 }, count);
        Assert.NotEqual(first.arrived.Order(), otherSeed.arrived.Order());

        // Default settings must leave traffic alone: the 50 numbers arrive complete and in order,
        // and their echoes come back.
        var clean = Pass(new NetSimSettings(), 50);
        Assert.Equal(Enumerable.Range(0, 50), clean.order);
        Assert.Equal(50, clean.echoes);
    }

    /// <summary>
    /// Passes Create on to the inner provider and keeps each transport it returns, which is how a
    /// test gets hold of the relay inside a match it didn't wire up itself.
    /// </summary>
    sealed class Recording(ITransportProvider inner) : ITransportProvider
    {
        public readonly List<ITransport> made = new();

        public ITransport Create(World world)
        {
            ITransport t = inner.Create(world);
            made.Add(t);
            return t;
        }
    }

    [Fact]
    public void A_match_at_ten_percent_loss_and_100_ms_keeps_its_reports_flowing_its_players_and_its_reliable_order()
    {
        var sim = new NetSimSettings { LossPercent = 10, DelayMs = 100, JitterMs = 20, Seed = 3 };
        var hostTransports = new Recording(new NetSimTransportProvider(sim, IPAddress.Loopback));
        using var m = new Match(clients: 2, udp: true, hostTransports: hostTransports);
        // Single also fails the test if the host made more than one transport, in which case this
        // relay's counts wouldn't cover the whole match.
        NetSimRelay relay = ((NetSimTransport)hostTransports.made.Single()).Relay!;
        var disconnects = new List<string>();
        m.Server.Disconnected += c => disconnects.Add($"host lost {c}");
        for (int i = 0; i < m.Peers.Count; i++)
        {
            // The lambda needs its own copy: a for loop has one variable shared by its lambdas, so
            // using i would report its final value for either client.
            int who = i;
            m.Peers[i].Disconnected += r => disconnects.Add($"client {who}: {r}");
        }

        Fighter f = m.Spawn(m.Conn(0));
        Assert.True(m.H.RunUntil(() => m.OnAllClients(f), 10f));
        // Over a delaying network the clients may connect in either order: find the owner.
        int owner = m.Copy<Fighter>(0, f)!.hasAuthority ? 0 : 1;
        Fighter mine = m.Copy<Fighter>(owner, f)!, theirs = m.Copy<Fighter>(1 - owner, f)!;
        Assert.True(mine.hasAuthority);

        // The host names each player by its own address, not the relay's socket towards the listener.
        Assert.All(m.Server.Connections.Values.Where(c => !c.isLocal), c => Assert.StartsWith("127.0.0.1:", c.address));
        // A remote found behind the port would mean that the address still names one of the
        // relay's own sockets instead of the player.
        Assert.DoesNotContain(m.Server.Connections.Values.Where(c => !c.isLocal), c => relay.RemoteBehind(IPEndPoint.Parse(c.address).Port) is not null);

        // Twelve seconds of play: the owner reports its position 5 times a second, and sends a
        // burst of numbered commands, which the host passes on to everyone as numbered calls.
        const float seconds = 12f, frameTime = 0.02f;
        // Ten frames of 0.02 s make 0.2 s between reports, and 12 s make 600 frames, hence 60
        // reports. frameTime only feeds the expected count below, so it must agree with the step
        // the harness really takes.
        const int framesPerReport = 10, burst = 120;
        int frame = 0, sent = 0;
        var seenByOther = new List<double>();
        int reachedHost = 0;
        Vector3 last = theirs.lastPosition, lastOnHost = f.lastPosition;
        var clock = Stopwatch.StartNew();
        m.H.AdvanceInRealTime(seconds, () =>
        {
            frame++;
            // Raising sent inside the call gives each report a new X, which is what lets the
            // comparisons below notice an arrival.
            if (frame % framesPerReport == 0)
                NetworkHarness.In(m.Clients[owner], () => mine.CmdUpdateTransform(new Vector3(++sent, 0, 0), sent));
            // Frame 100 is two seconds in. The 120 reliable commands go out in a single frame, so
            // loss hits the burst while the position reports keep flowing around it.
            if (frame == 100)
                NetworkHarness.In(m.Clients[owner], () => { for (int i = 0; i < burst; i++) mine.CmdChangeState((byte)i); });
            // Looked at once per frame: two reports landing in the same frame count as one, so
            // these counts can fall below what arrived but never exceed it.
            if (f.lastPosition != lastOnHost)
            {
                lastOnHost = f.lastPosition;
                reachedHost++;
            }
            if (theirs.lastPosition != last)
            {
                last = theirs.lastPosition;
                seenByOther.Add(clock.Elapsed.TotalSeconds);
            }
        });

        Assert.Equal((int)(seconds / frameTime) / framesPerReport, sent);
        // One relay crossing to the host (0.9 expected), two to the other client (0.81).
        Assert.InRange(reachedHost, sent * 7 / 10, sent);
        // With 60 sent, the floors are 42 at the host against 54 expected, and 36 here against
        // about 48.
        Assert.InRange(seenByOther.Count, sent * 6 / 10, sent);
        // Max throws on an empty sequence; the range check above has already made sure of at least
        // two arrivals.
        double longestGap = seenByOther.Zip(seenByOther.Skip(1), (a, b) => b - a).Max();
        output.WriteLine($"reports sent {sent}, at the host {reachedHost}, at the other client {seenByOther.Count}, longest gap {longestGap:0.00} s; relay passed {relay.Forwarded}, lost {relay.Dropped}");
        Assert.True(longestGap < 1.5, $"the other client heard no position for {longestGap:0.00} s");

        // Comparing with the full numbered lists checks three things at once: nothing missing,
        // nothing twice, and nothing out of order.
        string[] commands = Enumerable.Range(0, burst).Select(i => $"Cmd {i}").ToArray();
        string[] calls = Enumerable.Range(0, burst).Select(i => $"Rpc {i}").ToArray();
        Assert.True(m.H.RunUntil(() => theirs.calls.Count(c => c.StartsWith("Rpc ", StringComparison.Ordinal)) >= burst, 10f), "the burst did not all arrive");
        Assert.Equal(commands, f.calls.Where(c => c.StartsWith("Cmd ", StringComparison.Ordinal)));
        Assert.Equal(calls, theirs.calls.Where(c => c.StartsWith("Rpc ", StringComparison.Ordinal)));
        Assert.Equal(calls, mine.calls.Where(c => c.StartsWith("Rpc ", StringComparison.Ordinal)));

        Assert.Empty(disconnects);
        Assert.True(m.AllReady() && m.Peers.All(p => p.isConnected));
        // Guards the test itself: without a single loss, the checks above would say nothing about
        // a poor network.
        Assert.True(relay.Dropped > 0, "the relay lost nothing");
    }
}
