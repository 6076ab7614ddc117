/*
 * Measures what one position report costs on the wire, and checks that a server with a single seat
 * refuses a second client. The first test reads size and channel from the server's MessageSent
 * event around one RPC at a time; the second steps the harness until one client is in and the
 * other holds a reason for being refused.
 */
using Xunit.Abstractions;

namespace Lastdrop.Networking.Tests;

public class MeasurementTests(ITestOutputHelper output)
{
    [Fact]
    public void A_position_report_costs_at_most_six_bytes_over_its_sixteen_bytes_of_arguments()
    {
        using var m = new Match(clients: 1);
        var sizes = new List<(int bytes, int channel)>();
        m.Server.MessageSent += (bytes, channel) => sizes.Add((bytes, channel));
        Fighter first = m.Spawn();
        // Net ids past 127 take a second byte: the worst case a match of a few hundred objects sees.
        for (int i = 0; i < 200; i++) m.Spawn();
        Fighter late = m.Spawn();
        Assert.True(late.netId >= 128);
        m.H.Step(2);
        foreach (Fighter f in new[] { first, late })
        {
            // Drops the spawn traffic and the previous fighter's report, so that Assert.Single
            // sees just the message this one call sends to the one client.
            sizes.Clear();
            NetworkHarness.In(m.Host, () => f.RpcUpdateTransform(new Vector3(1, 2, 3), 90f));
            var (bytes, channel) = Assert.Single(sizes);
            output.WriteLine($"net id {f.netId}: {bytes} bytes for 16 bytes of arguments (+{bytes - 16}) on channel {channel}");
            Assert.Equal(NetworkChannel.Sequenced, channel);
            // The sixteen bytes are four floats: three of position and one of angle.
            Assert.InRange(bytes - 16, 1, 6);
        }
    }

    [Fact]
    public void A_full_server_turns_the_next_client_away()
    {
        using var h = new NetworkHarness();
        World host = h.CreateWorld("host");
        NetworkServer s = h.StartServer(host, 7777, maxConnections: 1);
        NetworkClient first = h.StartClient(h.CreateWorld("a"));
        World bWorld = h.CreateWorld("b");
        NetworkClient second = h.StartClient(bWorld);
        string? reason = null;
        second.Disconnected += r => reason = r;
        Assert.True(h.RunUntil(() => reason is not null && first.isConnected && s.Connections.Count == 1));
        Assert.Single(s.Connections);
        Assert.Contains("rejected", reason);
    }
}
