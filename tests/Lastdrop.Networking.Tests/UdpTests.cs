/*
 * Runs spawning, updates, commands, remote calls and disconnecting through actual UDP sockets,
 * then a connection attempt that nobody answers. Waits get limits of 10 or 15 seconds, since
 * delivery now depends on the sockets.
 */
namespace Lastdrop.Networking.Tests;

/// <summary>The same paths end to end over real sockets on 127.0.0.1, each match on a port of its own.</summary>
public class UdpTests
{
    [Fact]
    public void Spawn_state_updates_commands_rpcs_and_position_reports_cross_real_udp()
    {
        using var m = new Match(clients: 2, udp: true);
        Assert.NotEqual(0, m.Server.listenPort);
        Fighter f = m.Spawn(m.Conn(0), x => { x.HP = 70; x.Key = "udp"; });
        Assert.True(m.H.RunUntil(() => m.OnAllClients(f), 10f));
        Fighter mine = m.Copy<Fighter>(0, f)!;
        Fighter theirs = m.Copy<Fighter>(1, f)!;
        Assert.Equal((70, "udp"), (theirs.HP, theirs.Key));
        Assert.True(mine.hasAuthority);

        NetworkHarness.In(m.Host, () => f.NetworkHP = 20);
        Assert.True(m.H.RunUntil(() => theirs.HP == 20 && mine.HP == 20, 10f));
        Assert.Equal([((byte)20, (byte)70)], theirs.hpHooks);

        NetworkHarness.In(m.Clients[0], () => mine.CmdChangeState(2));
        Assert.True(m.H.RunUntil(() => theirs.calls.Contains("Rpc 2"), 10f));
        // The host's instance logs both entries: the command ran there first, and the call it
        // triggered also ran on the host's own client side.
        Assert.Equal(["Cmd 2", "Rpc 2"], f.calls);

        NetworkHarness.In(m.Clients[0], () => mine.CmdUpdateTransform(new Vector3(4, 5, 6), 90));
        // Client 0 reports the position and client 1 sees it, so the report must have been relayed
        // by the server.
        Assert.True(m.H.RunUntil(() => theirs.lastPosition == new Vector3(4, 5, 6), 10f));

        NetworkHarness.In(m.Clients[0], () => m.Peers[0].Disconnect());
        Assert.True(m.H.RunUntil(() => !f && !theirs, 10f));
        Assert.Empty(m.H.Problems(m.Host));
    }

    [Fact]
    public void A_client_that_cannot_reach_a_server_hears_it_within_its_time_out()
    {
        using var h = new NetworkHarness(udp: true);
        World w = h.CreateWorld("lonely");
        string? reason = null;
        var client = new NetworkClient(w, new UdpTransport(System.Net.IPAddress.Loopback, disconnectTimeoutMs: 1000));
        client.Disconnected += r => reason = r;
        // Nothing listens on this port: the connection attempts run out.
        NetworkHarness.In(w, () => client.Connect("127.0.0.1", FreePort.Udp()));
        // The wait is far longer than the 1000 ms time-out, leaving room for the attempts to run
        // out.
        Assert.True(h.RunUntil(() => reason is not null, 15f));
        Assert.False(client.isConnected);
    }
}
