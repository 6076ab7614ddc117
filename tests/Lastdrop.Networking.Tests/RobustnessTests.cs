/*
 * Sends unreadable, forged and ill-timed messages to a server and to a client, and checks that
 * each costs no more than itself. The bytes come from Garbage and go out below the normal call
 * layer, by SendRaw on a real connection or from a raw peer, once in memory and once over UDP with
 * LiteNetLib. Each test then looks for the line in the log that gives the reason and for a
 * connection that is still open. LegitClientStillWorks closes most of the server tests by sending
 * a real command and waiting for its RPC.
 */
using System.Net;
using LiteNetLib;

namespace Lastdrop.Networking.Tests;

public class RobustnessTests
{
    /// <summary>
    /// Notes only that a connection opened or closed and ignores data, since the raw peer never
    /// answers the server.
    /// </summary>
    sealed class Recorder : ITransportHandler
    {
        public bool connected, disconnected;
        public void OnConnected(int connectionId) => connected = true;
        public void OnData(int connectionId, byte[] buffer, int offset, int count, int channel) { }
        public void OnDisconnected(int connectionId, string reason) => disconnected = true;
    }

    /// <summary>
    /// Gives id 60 a handler that reads a string, so that such a message gets as far as ReadString
    /// instead of ending as an unknown id.
    /// </summary>
    static void ServerReadsStrings(NetworkServer s) => s.RegisterHandler(60, (_, r) => r.ReadString());

    /// <summary>
    /// The fighter must belong to the first client, or its command is refused. The host's call list
    /// is cleared first so that an old entry can't pass for the new command; checks on earlier
    /// calls therefore have to come before this.
    /// </summary>
    static void LegitClientStillWorks(Match m, Fighter owned)
    {
        Fighter mine = m.Copy<Fighter>(0, owned)!;
        owned.calls.Clear();
        NetworkHarness.In(m.Clients[0], () => mine.CmdChangeState(1));
        Assert.True(m.H.RunUntil(() => owned.calls.Contains("Cmd 1") && mine.calls.Contains("Rpc 1"), 5f));
    }

    [Fact]
    public void Garbage_from_a_raw_peer_costs_it_only_the_messages_and_a_peer_that_never_gets_ready_is_closed_in_time()
    {
        using var m = new Match(clients: 1);
        ServerReadsStrings(m.Server);
        Fighter owned = m.Spawn(m.Conn(0));
        Assert.True(m.H.RunUntil(() => m.OnAllClients(owned)));

        // A bare transport without a NetworkClient on top, so nothing answers the server's
        // messages or loads its scene. The harness doesn't poll it, which is why the waits below
        // do.
        MemoryTransport raw = m.H.Network.CreateTransport();
        var rec = new Recorder();
        raw.Connect("127.0.0.1", 7777);
        Assert.True(m.H.RunUntil(() => { raw.Poll(rec); return rec.connected && m.Server.Connections.Count == 2; }));
        // Takes the newest connection to be the one with the highest id; the other one is the real
        // client.
        int rawId = m.Server.Connections.Keys.Max();

        int sent = 0;
        // Three rounds: more unreadable messages than any strike count would let through.
        for (int round = 0; round < 3; round++)
            foreach (var (what, bytes) in Garbage.Cases(owned.netId, seed: 7 + round))
            {
                raw.Send(1, bytes, NetworkChannel.Reliable);
                sent++;
                m.H.Step();
                raw.Poll(rec);
            }
        // Whoever sent them (they may not be the peer's at all), they cost nothing but themselves.
        Assert.False(rec.disconnected);
        Assert.True(m.Server.Connections.ContainsKey(rawId));
        Assert.True(m.Server.active);
        Assert.DoesNotContain("Cmd 2", owned.calls);
        // The log held at most a line a second about that peer.
        int lines = m.H.Problems(m.Host).Count(l => l.Contains($"connection {rawId}"));
        // One step of 0.02 s per message makes sent * 0.02 the seconds passed. For 120 messages
        // that is 2.4 s, cut to 2, so at most 4 lines may name this peer.
        Assert.InRange(lines, 1, 2 + (int)(sent * 0.02f));
        LegitClientStillWorks(m, owned);

        // It never loaded the scene: its seat is freed after the progress time, the ready client's isn't.
        Assert.True(m.H.RunUntil(() => { raw.Poll(rec); return rec.disconnected; }, m.Server.ProgressTimeout + 2f));
        Assert.Contains(m.H.Problems(m.Host), l => l.Contains($"closing connection {rawId}") && l.Contains("never ready"));
        Assert.True(m.Peers[0].isConnected);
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
        // Picks the case by its name, so the names in the rows above must match those in
        // Garbage.Cases exactly.
        byte[] bytes = Garbage.Cases(owned.netId, 1).First(c => c.what == what).bytes;
        // Sent by a real client (the owner where ownership would hide the fault): one bad message doesn't cost it the connection.
        int sender = what == "not a finite vector" ? 0 : 1;
        m.Peers[sender].connection!.SendRaw(bytes, NetworkChannel.Reliable);
        m.H.Step(3);
        Assert.Contains(m.H.Problems(m.Host), l => l.Contains($"connection {m.Conn(sender).connectionId}") && l.Contains(because));
        Assert.True(m.Peers[sender].isConnected);
        // None of the bad messages may have run as a command. This has to be checked before the
        // helper below clears the list.
        Assert.Empty(owned.calls);
        LegitClientStillWorks(m, owned);
    }

    [Fact]
    public void A_command_that_crossed_its_objects_destroy_is_dropped_without_a_word_one_for_an_id_never_given_is_not()
    {
        using var m = new Match(clients: 1);
        Fighter gone = m.Spawn(m.Conn(0));
        Assert.True(m.H.RunUntil(() => m.OnAllClients(gone)));
        // Kept from before the destroy, because the forged command must carry the id the object
        // had.
        uint id = gone.netId;
        // Only the host has destroyed it so far. No step runs before the command is sent, so for
        // the client the object still exists.
        NetworkHarness.In(m.Host, () => m.Server.Destroy(gone.gameObject));
        ushort changeState = Garbage.CallId("Fighter.CmdChangeState");
        // Sent before the client hears of the destroy, as a scene change makes happen by the dozen.
        m.Peers[0].connection!.SendRaw(Garbage.Command(id, 0, changeState, w => w.WriteByte(1)), NetworkChannel.Reliable);
        m.H.Step(3);
        Assert.DoesNotContain(m.H.Problems(m.Host), l => l.Contains("unknown object"));
        // A thousand above an id just given out, in a match with one fighter, is an id the server
        // never used, so here the line in the log is wanted.
        m.Peers[0].connection!.SendRaw(Garbage.Command(id + 1000, 0, changeState, w => w.WriteByte(1)), NetworkChannel.Reliable);
        m.H.Step(3);
        Assert.Contains(m.H.Problems(m.Host), l => l.Contains($"unknown object {id + 1000}"));
        Assert.True(m.Peers[0].isConnected);
    }

    [Fact]
    public void A_client_drops_garbage_from_its_server_too()
    {
        using var m = new Match(clients: 1);
        Fighter f = m.Spawn();
        Assert.True(m.H.RunUntil(() => m.OnAllClients(f)));
        NetworkConnection c = m.Conn(0);
        // A spawn that is well formed but names a template the client doesn't have. It must leave
        // no object behind under net id 77.
        c.SendRaw(Garbage.Message(MessageIds.Spawn, w => { w.WritePackedUInt32(77); w.WriteByte(0); w.WriteString("NoSuchTemplate"); w.WriteVector3(Vector3.Zero); w.WriteQuaternion(Quaternion.Identity); w.WriteVector3(Vector3.One); }), 0);
        // The mask 0xFF sets eight bits, but no field values follow it.
        c.SendRaw(Garbage.Message(MessageIds.SyncUpdate, w => { w.WritePackedUInt32(f.netId); w.WritePackedUInt32(0xFF); }), 0);
        // The call id is a real one, but the message ends where the argument should be.
        c.SendRaw(Garbage.Message(MessageIds.Rpc, w => { w.WritePackedUInt32(f.netId); w.WriteByte(0); w.WriteUShort(Garbage.CallId("Fighter.RpcChangeState")); }), 0);
        m.H.Step(3);
        Assert.True(m.Peers[0].isConnected);
        Assert.Null(m.Peers[0].FindObject(77));
        Assert.Contains(m.H.Problems(m.Clients[0]), l => l.Contains("NoSuchTemplate"));
        // An ordinary change to the same fighter must still arrive, which shows that the broken
        // update and call didn't put the client out of step.
        NetworkHarness.In(m.Host, () => f.NetworkHP = 3);
        Assert.True(m.H.RunUntil(() => m.Copy<Fighter>(0, f)!.HP == 3));
    }

    [Fact]
    public void Over_udp_a_raw_client_sending_garbage_leaves_the_host_running_and_another_client_working()
    {
        using var m = new Match(clients: 1, udp: true);
        // Over UDP the harness steps game time faster than packets arrive on a busy machine.
        m.Server.ProgressTimeout = 3600f;
        ServerReadsStrings(m.Server);
        Fighter owned = m.Spawn(m.Conn(0));
        Assert.True(m.H.RunUntil(() => m.OnAllClients(owned), 10f));

        var listener = new EventBasedNetListener();
        bool rawConnected = false, rawDropped = false;
        listener.PeerConnectedEvent += _ => rawConnected = true;
        listener.PeerDisconnectedEvent += (_, _) => rawDropped = true;
        // A plain LiteNetLib peer in place of the game's client, so its bytes reach the host's
        // listener just as they are.
        var raw = new NetManager(listener) { ChannelsCount = 2 };
        try
        {
            Assert.True(raw.Start(IPAddress.Loopback, IPAddress.IPv6Loopback, 0));
            // Uses the transport's own key, so the host accepts the connection and the garbage
            // gets past the handshake to the message reader.
            NetPeer? peer = raw.Connect("127.0.0.1", m.Server.listenPort, UdpTransport.DefaultKey);
            // LiteNetLib raises the listener's events only inside PollEvents, so without this call
            // rawConnected would stay false.
            Assert.True(m.H.RunUntil(() => { raw.PollEvents(); return rawConnected; }, 10f));
            foreach (var (what, bytes) in Garbage.Cases(owned.netId, seed: 3))
            {
                peer!.Send(bytes, 0, DeliveryMethod.ReliableOrdered);
                m.H.Step();
                raw.PollEvents();
            }
            // Every one of them was read and dropped, and the peer kept its connection.
            Assert.True(m.H.RunUntil(() => { raw.PollEvents(); return m.H.Problems(m.Host).Any(l => l.Contains("Dropped")); }, 10f));
            // Twenty more steps and a last poll let a disconnect still on its way arrive before
            // rawDropped is checked.
            m.H.Step(20);
            raw.PollEvents();
            Assert.False(rawDropped);
        }
        finally
        {
            // Runs even when an assertion fails, so the peer's socket and thread don't live on
            // into other tests.
            raw.Stop();
        }
        Assert.True(m.Server.active);
        Assert.DoesNotContain("Cmd 2", owned.calls);
        LegitClientStillWorks(m, owned);
    }
}
