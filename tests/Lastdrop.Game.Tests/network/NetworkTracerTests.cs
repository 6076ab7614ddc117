/*
 * Checks the traffic line that NetworkTracer draws, using a transport whose byte counters the test
 * sets by hand. Provider hands that transport to the network manager and keeps hold of it, so the
 * test can change the counters between frames. Drawn then runs the GUI and returns the line, or
 * null when nothing was written. Frames last 0.25 s, which makes the once-a-second sampling fall
 * on known frames.
 */
namespace Lastdrop.Game.Tests.Network;

public class NetworkTracerTests
{
    /// <summary>A transport whose counters the test sets; everything else is a memory transport's.</summary>
    sealed class Counted(ITransport inner) : ITransport
    {
        public TransportTraffic traffic;
        public TransportTraffic Traffic => traffic;
        public bool IsActive => inner.IsActive;
        public int LocalPort => inner.LocalPort;
        public void Listen(int port, int maxConnections) => inner.Listen(port, maxConnections);
        public void Connect(string address, int port, string token) => inner.Connect(address, port, token);
        public bool Send(int connectionId, ReadOnlySpan<byte> data, int channel) => inner.Send(connectionId, data, channel);
        public void Disconnect(int connectionId) => inner.Disconnect(connectionId);
        public void Poll(ITransportHandler handler) => inner.Poll(handler);
        public void Flush() => inner.Flush();
        public string GetAddress(int connectionId) => inner.GetAddress(connectionId);
        public void Stop() => inner.Stop();
        public void Dispose() => inner.Dispose();
    }

    sealed class Provider(MemoryNetwork network) : ITransportProvider
    {
        /// <summary>
        /// Stays null until the manager asks for a transport, so it is read only after StartServer.
        /// </summary>
        public Counted? made;
        public ITransport Create(World world) => made = new Counted(network.CreateTransport());
    }

    /// <summary>
    /// More than one text command fails the test, as does a line with the wrong size, alignment or
    /// corner.
    /// </summary>
    static string? Drawn(GameTestWorld t)
    {
        t.World.RunGui();
        GuiCommand[] texts = t.World.Gui.commands.Where(c => c.kind == GuiCommandKind.Text).ToArray();
        if (texts.Length == 0) return null;
        GuiCommand line = Assert.Single(texts);
        Assert.Equal((NetworkTracer.FontSize, TextAnchor.UpperLeft), (line.fontSize, line.alignment));
        Assert.True(line.rect.x < 5 && line.rect.y < 5, $"the line starts at {line.rect}");
        return line.text;
    }

    [Fact]
    public void The_read_out_shows_the_sent_totals_and_takes_the_rates_once_a_second()
    {
        using var t = new GameTestWorld(0.25f);
        var provider = new Provider(new MemoryNetwork());
        t.World.SetService<ITransportProvider>(provider);
        var net = new GameObject("Net").AddComponent<NetworkManager>();
        new GameObject("Tracer").AddComponent<NetworkTracer>();
        t.Step();
        Assert.Null(Drawn(t));

        Assert.True(net.StartServer());
        Counted wire = provider.made!;
        // The first two numbers are the sent totals shown in the line; the last two are the
        // received ones.
        wire.traffic = new TransportTraffic(100, 40, 7, 7);
        t.Step();
        // The first sample has nothing to be compared with, so both rates start at zero.
        Assert.Equal("Total byte (100):0/sec | User byte (40):0/sec", Drawn(t));
        // Received bytes are not part of the line.
        string?[] seen = new string?[5];
        for (int i = 0; i < seen.Length; i++)
        {
            // The totals run 400, 700, 1000, 1300, 1600 and the user bytes 100, 160, 220, 280,
            // 340, one pair a frame.
            wire.traffic = new TransportTraffic(100 + 300 * (i + 1), 40 + 60 * (i + 1), 999, 999);
            t.Step();
            seen[i] = Drawn(t);
        }
        // The first sample was at the second frame; the next comes a whole second (four frames) later.
        Assert.Equal("Total byte (1000):0/sec | User byte (220):0/sec", seen[2]);
        // The rate is the growth since the first sample a second earlier: 1300 - 100 = 1200 and
        // 280 - 40 = 240.
        Assert.Equal("Total byte (1300):1200/sec | User byte (280):240/sec", seen[3]);
        // The totals are fresh each frame, while the rates hold until the next sample is due.
        Assert.Equal("Total byte (1600):1200/sec | User byte (340):240/sec", seen[4]);

        net.StopServer();
        t.Step();
        Assert.Null(Drawn(t));
    }

    [Fact]
    public void A_single_player_host_has_no_socket_and_shows_no_read_out()
    {
        using var t = new GameTestWorld(0.25f);
        t.World.SetService<ITransportProvider>(new Provider(new MemoryNetwork()));
        var net = new GameObject("Net").AddComponent<NetworkManager>();
        new GameObject("Tracer").AddComponent<NetworkTracer>();
        t.Step();
        Assert.NotNull(net.StartHost(listen: false));
        t.Step(2);
        // The network is running, so the missing line is due to the lack of a socket and not to a
        // host that failed to start.
        Assert.True(net.isNetworkActive);
        Assert.Null(Drawn(t));
    }
}
