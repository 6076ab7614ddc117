/*
 * Checks the traffic counters at two heights: on a bare pair of transports, and on a NetworkServer
 * with its client. The first test pumps both ends by hand until known payloads have crossed, then
 * compares user bytes, which are payload only, with total bytes, which include what the wire adds.
 * The second checks the same counters through a Match over UDP and on a server started without a
 * transport.
 */
using System.Net;

namespace Lastdrop.Networking.Tests;

/// <summary>What transports count of the bytes they move, over real UDP on 127.0.0.1 and in memory.</summary>
public class TrafficTests
{
    /// <summary>
    /// Records the connection id and adds up the payload received. The id starts at 0, so a value
    /// other than 0 tells the test that this end is connected.
    /// </summary>
    sealed class Ends : ITransportHandler
    {
        public int connection;
        public long received;
        public void OnConnected(int connectionId) => connection = connectionId;
        public void OnData(int connectionId, byte[] buffer, int offset, int count, int channel) => received += count;
        public void OnDisconnected(int connectionId, string reason) { }
        public bool ApproveConnection(string address, string token, out string refusal)
        {
            refusal = "";
            return true;
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Sent_and_received_bytes_are_counted_on_both_ends_and_the_wire_adds_its_headers(bool udp)
    {
        var memory = new MemoryNetwork();
        using ITransport server = udp ? new UdpTransport(IPAddress.Loopback) : memory.CreateTransport();
        using ITransport client = udp ? new UdpTransport(IPAddress.Loopback) : memory.CreateTransport();
        var (serverEnd, clientEnd) = (new Ends(), new Ends());
        // Listening on port 0 lets the system choose a free port, so the client can connect only
        // after this call, using LocalPort.
        server.Listen(0, 4);
        client.Connect("127.0.0.1", server.LocalPort);
        // Neither end moves data by itself here, so each round polls and flushes both before
        // testing the condition. It gives up after 10 s of real time and returns false, and the 5
        // ms sleep leaves real sockets time to deliver.
        bool Pump(Func<bool> done)
        {
            for (var clock = System.Diagnostics.Stopwatch.StartNew(); clock.Elapsed < TimeSpan.FromSeconds(10); Thread.Sleep(udp ? 5 : 0))
            {
                server.Poll(serverEnd);
                client.Poll(clientEnd);
                server.Flush();
                client.Flush();
                if (done()) return true;
            }
            return false;
        }
        Assert.True(Pump(() => serverEnd.connection != 0 && clientEnd.connection != 0));
        // Taken once connected, so subtracting it later leaves only the bytes sent from here on.
        TransportTraffic before = client.Traffic;
        Assert.Equal(0, before.UserBytesSent);

        byte[] message = new byte[100];
        // Five messages of 100 bytes make 500 one way against 30 the other, so swapped sent and
        // received counters would fail.
        for (int i = 0; i < 5; i++) Assert.True(client.Send(clientEnd.connection, message, NetworkChannel.Reliable));
        Assert.True(server.Send(serverEnd.connection, message.AsSpan(0, 30), NetworkChannel.Sequenced));
        Assert.True(Pump(() => serverEnd.received == 500 && clientEnd.received == 30));

        TransportTraffic c = client.Traffic, s = server.Traffic;
        Assert.Equal((500L, 30L), (c.UserBytesSent, c.UserBytesReceived));
        Assert.Equal((30L, 500L), (s.UserBytesSent, s.UserBytesReceived));
        if (udp)
        {
            // The handshake, the headers and the acknowledgements travel too.
            Assert.True(c.TotalBytesSent - before.TotalBytesSent > 500, $"client sent {c.TotalBytesSent - before.TotalBytesSent} bytes on the wire");
            Assert.True(s.TotalBytesReceived > 500 && s.TotalBytesSent > 30, $"server: {s}");
        }
        else
        {
            // The in-memory transport adds no headers, so totals equal the payload.
            Assert.Equal((c.UserBytesSent, c.UserBytesReceived), (c.TotalBytesSent, c.TotalBytesReceived));
        }
    }

    [Fact]
    public void What_a_server_sends_is_what_its_clients_count_and_a_server_without_a_socket_counts_nothing()
    {
        using var m = new Match(clients: 1, udp: true);
        Fighter f = m.Spawn(m.Conn(0), x => x.HP = 70);
        Assert.True(m.H.RunUntil(() => m.OnAllClients(f), 10f));
        TransportTraffic host = m.Server.Traffic, client = m.Peers[0].Traffic;
        // Everything the client got came through its socket from the server.
        Assert.True(client.UserBytesReceived > 0 && client.UserBytesReceived <= host.UserBytesSent, $"host {host}, client {client}");
        Assert.True(host.TotalBytesSent > host.UserBytesSent);

        using var h = new NetworkHarness();
        World alone = h.CreateWorld("alone");
        // With no transport the server still starts, but its counters keep their default value.
        var server = new NetworkServer(alone, null);
        NetworkHarness.In(alone, () => server.Start(0, 4));
        Assert.Equal(default, server.Traffic);
        Assert.False(server.transportActive);
    }
}
