namespace Lastdrop.Networking.Tests;

/// <summary>
/// Messages travel in reused buffers (the host's loopback to its own client, the in-memory
/// network): every message arrives whole and in order while buffers go round, answers sent from
/// inside a handler included, and a reader kept past its handler has nothing left to read.
/// </summary>
public class LoopbackTests
{
    const ushort Ping = 70, Pong = 71;

    static NetworkWriter Payload(int seq, int size)
    {
        var w = new NetworkWriter();
        w.WritePackedInt32(seq);
        w.WritePackedInt32(size);
        for (int i = 0; i < size; i++) w.WriteByte((byte)(seq * 31 + i));
        return w;
    }

    /// <summary>The sequence number of a message made by <see cref="Payload"/>, or -1 when any byte is wrong.</summary>
    static int Check(NetworkReader r)
    {
        int seq = r.ReadPackedInt32(), size = r.ReadPackedInt32();
        ReadOnlySpan<byte> body = r.ReadRaw(size);
        for (int i = 0; i < size; i++)
            if (body[i] != (byte)(seq * 31 + i)) return -1;
        return r.Remaining == 0 ? seq : -1;
    }

    [Fact]
    public void Bursts_of_mixed_sizes_arrive_whole_and_in_order_both_ways_with_answers_sent_from_the_handlers()
    {
        using var m = new Match(clients: 1);
        var atServer = new Dictionary<int, List<int>>();
        m.Server.RegisterHandler(Ping, (c, r) =>
        {
            int seq = Check(r);
            (atServer.TryGetValue(c.connectionId, out var l) ? l : atServer[c.connectionId] = new()).Add(seq);
            // Answered at once, while this message's buffer is still in use.
            c.Send(Pong, Payload(seq, (seq * 7) % 400));
        });
        var peers = new[] { m.HostClient, m.Peers[0] };
        var worlds = new[] { m.Host, m.Clients[0] };
        var atClient = new[] { new List<int>(), new List<int>() };
        for (int p = 0; p < 2; p++)
        {
            List<int> got = atClient[p];
            NetworkHarness.In(worlds[p], () => peers[p].RegisterHandler(Pong, (_, r) => got.Add(Check(r))));
        }

        const int Frames = 6, PerFrame = 25;
        for (int f = 0; f < Frames; f++)
        {
            for (int p = 0; p < 2; p++)
            {
                NetworkClient peer = peers[p];
                // Sizes from empty to a few hundred bytes, so small and large buffers are both reused.
                NetworkHarness.In(worlds[p], () =>
                {
                    for (int i = 0; i < PerFrame; i++)
                    {
                        int seq = f * PerFrame + i;
                        peer.Send(Ping, Payload(seq, (seq * 13) % 300));
                    }
                });
            }
            m.H.Step();
        }
        m.H.Step(4);

        int[] expected = Enumerable.Range(0, Frames * PerFrame).ToArray();
        Assert.Equal(expected, atServer[0]);
        Assert.Equal(expected, atServer[m.Conn(0).connectionId]);
        Assert.Equal(expected, atClient[0]);
        Assert.Equal(expected, atClient[1]);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(false, true)]
    public void A_reader_kept_past_its_handler_reads_nothing_instead_of_a_later_message(bool hostsOwnClient, bool udp)
    {
        using var m = new Match(clients: 1, udp: udp);
        NetworkReader? kept = null;
        int handled = 0;
        m.Server.RegisterHandler(Ping, (_, r) =>
        {
            kept ??= r;
            handled++;
        });
        NetworkClient sender = hostsOwnClient ? m.HostClient : m.Peers[0];
        World at = hostsOwnClient ? m.Host : m.Clients[0];
        NetworkHarness.In(at, () => sender.Send(Ping, Payload(1, 40)));
        Assert.True(m.H.RunUntil(() => handled == 1));
        NetworkHarness.In(at, () => sender.Send(Ping, Payload(2, 40)));
        Assert.True(m.H.RunUntil(() => handled == 2));

        Assert.Equal(0, kept!.Remaining);
        Assert.Throws<NetworkReadException>(() => kept.ReadPackedInt32());
    }
}
