using System.Net;
using LiteNetLib;

namespace Lastdrop.Networking.Tests;

public class RobustnessTests
{
    sealed class Recorder : ITransportHandler
    {
        public bool connected, disconnected;
        public void OnConnected(int connectionId) => connected = true;
        public void OnData(int connectionId, byte[] buffer, int offset, int count, int channel) { }
        public void OnDisconnected(int connectionId, string reason) => disconnected = true;
    }

    static void ServerReadsStrings(NetworkServer s) => s.RegisterHandler(60, (_, r) => r.ReadString());

    static void LegitClientStillWorks(Match m, Fighter owned)
    {
        Fighter mine = m.Copy<Fighter>(0, owned)!;
        owned.calls.Clear();
        NetworkHarness.In(m.Clients[0], () => mine.CmdChangeState(1));
        Assert.True(m.H.RunUntil(() => owned.calls.Contains("Cmd 1") && mine.calls.Contains("Rpc 1"), 5f));
    }

    [Fact]
    public void Garbage_from_a_raw_peer_drops_messages_never_the_host_and_ends_with_that_peer_disconnected()
    {
        using var m = new Match(clients: 1);
        ServerReadsStrings(m.Server);
        Fighter owned = m.Spawn(m.Conn(0));
        Assert.True(m.H.RunUntil(() => m.OnAllClients(owned)));

        MemoryTransport raw = m.H.Network.CreateTransport();
        var rec = new Recorder();
        raw.Connect("127.0.0.1", 7777);
        Assert.True(m.H.RunUntil(() => { raw.Poll(rec); return rec.connected && m.Server.Connections.Count == 2; }));
        int rawId = m.Server.Connections.Keys.Max();

        int sent = 0;
        foreach (var (what, bytes) in Garbage.Cases(owned.netId, seed: 7))
        {
            raw.Send(1, bytes, NetworkChannel.Reliable);
            sent++;
            m.H.Step();
            raw.Poll(rec);
            if (rec.disconnected) break;
        }
        Assert.True(m.H.RunUntil(() => { raw.Poll(rec); return rec.disconnected; }));
        Assert.False(m.Server.Connections.ContainsKey(rawId));
        Assert.True(m.Server.active);
        // The forged command never ran, and the log held at most a line a second about that peer.
        Assert.DoesNotContain("Cmd 2", owned.calls);
        int lines = m.H.Problems(m.Host).Count(l => l.Contains($"connection {rawId}"));
        Assert.InRange(lines, 1, 2 + (int)(sent * 0.02f));
        Assert.Contains(m.H.Problems(m.Host), l => l.Contains("keeps sending messages that can't be read"));
        LegitClientStillWorks(m, owned);
    }

    [Theory]
    [InlineData("command for an object it doesn't own", "which it doesn't own")]
    [InlineData("unknown object", "unknown object")]
    [InlineData("lying string length", "over the limit")]
    [InlineData("oversized message", "over the limit")]
    [InlineData("truncated command", "truncated")]
    [InlineData("unknown game id", "unknown message id 9999")]
    [InlineData("not a finite vector", "not finite")]
    public void Each_bad_message_is_dropped_with_a_line_saying_why(string what, string because)
    {
        using var m = new Match(clients: 2);
        ServerReadsStrings(m.Server);
        Fighter owned = m.Spawn(m.Conn(0));
        Assert.True(m.H.RunUntil(() => m.OnAllClients(owned)));
        byte[] bytes = Garbage.Cases(owned.netId, 1).First(c => c.what == what).bytes;
        // Sent by a real client (the owner where ownership would hide the fault): one bad message doesn't cost it the connection.
        int sender = what == "not a finite vector" ? 0 : 1;
        m.Peers[sender].connection!.SendRaw(bytes, NetworkChannel.Reliable);
        m.H.Step(3);
        Assert.Contains(m.H.Problems(m.Host), l => l.Contains($"connection {m.Conn(sender).connectionId}") && l.Contains(because));
        Assert.True(m.Peers[sender].isConnected);
        Assert.Empty(owned.calls);
        LegitClientStillWorks(m, owned);
    }

    [Fact]
    public void A_client_drops_garbage_from_its_server_too()
    {
        using var m = new Match(clients: 1);
        Fighter f = m.Spawn();
        Assert.True(m.H.RunUntil(() => m.OnAllClients(f)));
        NetworkConnection c = m.Conn(0);
        c.SendRaw(Garbage.Message(MessageIds.Spawn, w => { w.WritePackedUInt32(77); w.WriteByte(0); w.WriteString("NoSuchTemplate"); w.WriteVector3(Vector3.Zero); w.WriteQuaternion(Quaternion.Identity); w.WriteVector3(Vector3.One); }), 0);
        c.SendRaw(Garbage.Message(MessageIds.SyncUpdate, w => { w.WritePackedUInt32(f.netId); w.WritePackedUInt32(0xFF); }), 0);
        c.SendRaw(Garbage.Message(MessageIds.Rpc, w => { w.WritePackedUInt32(f.netId); w.WriteByte(0); w.WriteUShort(Garbage.CallId("Fighter.RpcChangeState")); }), 0);
        m.H.Step(3);
        Assert.True(m.Peers[0].isConnected);
        Assert.Null(m.Peers[0].FindObject(77));
        Assert.Contains(m.H.Problems(m.Clients[0]), l => l.Contains("NoSuchTemplate"));
        NetworkHarness.In(m.Host, () => f.NetworkHP = 3);
        Assert.True(m.H.RunUntil(() => m.Copy<Fighter>(0, f)!.HP == 3));
    }

    [Fact]
    public void Over_udp_a_raw_client_sending_garbage_leaves_the_host_running_and_another_client_working()
    {
        using var m = new Match(clients: 1, udp: true);
        // Over UDP the harness steps game time faster than packets arrive on a busy machine; a wide
        // window keeps the strike count about the garbage, not about the machine's load.
        m.Server.MalformedWindow = 3600f;
        ServerReadsStrings(m.Server);
        Fighter owned = m.Spawn(m.Conn(0));
        Assert.True(m.H.RunUntil(() => m.OnAllClients(owned), 10f));

        var listener = new EventBasedNetListener();
        bool rawConnected = false, rawDropped = false;
        listener.PeerConnectedEvent += _ => rawConnected = true;
        listener.PeerDisconnectedEvent += (_, _) => rawDropped = true;
        var raw = new NetManager(listener) { ChannelsCount = 2 };
        try
        {
            Assert.True(raw.Start(IPAddress.Loopback, IPAddress.IPv6Loopback, 0));
            NetPeer? peer = raw.Connect("127.0.0.1", m.Server.listenPort, UdpTransport.DefaultKey);
            Assert.True(m.H.RunUntil(() => { raw.PollEvents(); return rawConnected; }, 10f));
            foreach (var (what, bytes) in Garbage.Cases(owned.netId, seed: 3))
            {
                peer!.Send(bytes, 0, DeliveryMethod.ReliableOrdered);
                m.H.Step();
                raw.PollEvents();
            }
            Assert.True(m.H.RunUntil(() => { raw.PollEvents(); return rawDropped; }, 10f));
        }
        finally
        {
            raw.Stop();
        }
        Assert.True(m.Server.active);
        Assert.DoesNotContain("Cmd 2", owned.calls);
        LegitClientStillWorks(m, owned);
    }
}
