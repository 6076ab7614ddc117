using System.Net;
using LiteNetLib;

namespace Lastdrop.Networking.Tests;

/// <summary>One address can neither hold many seats while joining nor come back without limit (over real UDP on 127.0.0.1).</summary>
public class AdmissionTests
{
    /// <summary>A bare LiteNetLib peer with the right key that never says more than hello.</summary>
    sealed class RawPeer : IDisposable
    {
        readonly EventBasedNetListener listener = new();
        readonly NetManager net;
        public bool connected, refused, closed;
        /// <summary>The host's sentence that came with a refusal.</summary>
        public string reason = "";

        public RawPeer(int port)
        {
            listener.PeerConnectedEvent += _ => connected = true;
            listener.PeerDisconnectedEvent += (_, info) =>
            {
                if (info.Reason == DisconnectReason.ConnectionRejected)
                {
                    refused = true;
                    if (info.AdditionalData is { AvailableBytes: > 0 } data) reason = data.GetString(ITransport.MaxRefusalLength);
                }
                else closed = true;
            };
            net = new NetManager(listener) { ChannelsCount = 2 };
            Assert.True(net.Start(IPAddress.Loopback, IPAddress.IPv6Loopback, 0));
            net.Connect("127.0.0.1", port, UdpTransport.DefaultKey);
        }

        public bool Answered() { net.PollEvents(); return connected || refused; }

        public void Leave() => net.DisconnectAll();

        public void Dispose() => net.Stop();
    }

    static bool Settled(Match m, IEnumerable<RawPeer> peers) => m.H.RunUntil(() => peers.All(p => p.Answered()), 10f);

    [Fact]
    public void Connections_past_the_reconnect_limit_are_refused_and_the_refusals_logged_with_a_count()
    {
        using var m = new Match(clients: 1, udp: true);
        // The honest client from 127.0.0.1 used one of the five.
        m.Server.ReconnectLimit = 5;
        m.Server.ProgressTimeout = 3600f;
        int port = m.Server.listenPort;
        var accepted = 0;
        var peers = new List<RawPeer>();
        try
        {
            for (int i = 0; i < 12; i++)
            {
                var p = new RawPeer(port);
                peers.Add(p);
                Assert.True(Settled(m, [p]));
                if (p.connected) accepted++;
                p.Leave();
                m.H.Step(5);
            }
            Assert.Equal(4, accepted);
            Assert.Equal(8, peers.Count(p => p.refused));
            Assert.Equal(8, m.Server.RefusedConnections);
            m.H.Step(60);
            // Bounded: a line a second at most, saying how many.
            List<string> lines = m.H.Problems(m.Host).Where(l => l.Contains("connection requests")).ToList();
            Assert.InRange(lines.Count, 1, 4);
            Assert.Contains(lines, l => l.Contains("connections from it in 60 s"));
            Assert.True(m.Peers[0].isConnected);
        }
        finally
        {
            foreach (RawPeer p in peers) p.Dispose();
        }
    }

    [Fact]
    public void An_address_holds_only_a_few_seats_while_joining_and_a_peer_that_never_gets_ready_loses_its_seat()
    {
        using var m = new Match(clients: 1, udp: true);
        m.Server.PendingPerAddress = 2;
        m.Server.ReconnectLimit = 0;
        m.Server.ProgressTimeout = 3f;
        var peers = Enumerable.Range(0, 4).Select(_ => new RawPeer(m.Server.listenPort)).ToList();
        try
        {
            Assert.True(Settled(m, peers));
            Assert.Equal(2, peers.Count(p => p.connected));
            Assert.Equal(2, peers.Count(p => p.refused));
            // Players behind one shared address are told why, not that the game is full.
            Assert.All(peers.Where(p => p.refused), p => Assert.Equal(NetworkServer.AdmissionSentence("2 connections from it are still joining"), p.reason));
            Assert.StartsWith("Too many players from your address", peers.First(p => p.refused).reason);
            // Still not ready after the progress time: both are closed, the ready client stays.
            Assert.True(m.H.RunUntil(() => peers.Where(p => p.connected).All(p => { p.Answered(); return p.closed; }), 10f));
            Assert.Single(m.Server.Connections.Values);
            Assert.True(m.Peers[0].isConnected);
            // The seats are free again.
            using var late = new RawPeer(m.Server.listenPort);
            Assert.True(Settled(m, [late]));
            Assert.True(late.connected);
        }
        finally
        {
            foreach (RawPeer p in peers) p.Dispose();
        }
    }
}
