using Lastdrop.Game.Tests.Characters;
using Lastdrop.Game.Tests.Items;

namespace Lastdrop.Game.Tests.Combat;

/// <summary>The server holds each character's shots to its gun's rate, while bunched delivery of honest shots passes whole.</summary>
public class FireRateTests
{
    // Six frames of the match: an honest trigger lands exactly on it.
    const float Rate = 0.12f;
    static readonly Vector3 Muzzle = new(0, 1.3f, 0);

    sealed class Target : Behaviour
    {
        public int hits;
        public void OnHit(DamagePackage p) => hits++;
    }

    /// <summary>
    /// One peer's sends held back and let go in bunches, as a congested link delivers them: each
    /// bunch waits 1 to <paramref name="maxHold"/> frames, order kept.
    /// </summary>
    sealed class Bunching(ITransportProvider inner, int maxHold, int seed) : ITransportProvider
    {
        public ITransport Create(World world) => new Held(inner.Create(world), maxHold, new Random(seed));

        sealed class Held(ITransport t, int maxHold, Random random) : ITransport
        {
            readonly Queue<(int id, byte[] data, int channel)> held = new();
            int frame, releaseAt = 1;

            public bool IsActive => t.IsActive;
            public int LocalPort => t.LocalPort;
            public void Listen(int port, int maxConnections) => t.Listen(port, maxConnections);
            public void Connect(string address, int port, string token) => t.Connect(address, port, token);
            public void Disconnect(int connectionId) => t.Disconnect(connectionId);
            public void Poll(ITransportHandler handler) => t.Poll(handler);
            public string GetAddress(int connectionId) => t.GetAddress(connectionId);
            public TransportTraffic Traffic => t.Traffic;
            public void Stop() => t.Stop();
            public void Dispose() => t.Dispose();

            public bool Send(int connectionId, ReadOnlySpan<byte> data, int channel)
            {
                held.Enqueue((connectionId, data.ToArray(), channel));
                return true;
            }

            public void Flush()
            {
                if (++frame >= releaseAt)
                {
                    while (held.TryDequeue(out var m)) t.Send(m.id, m.data, m.channel);
                    releaseAt = frame + random.Next(1, maxHold + 1);
                }
                t.Flush();
            }
        }
    }

    /// <summary>A host, an onlooking client and the shooting client (its sends bunched when asked), a target before the shooter in every world.</summary>
    static (CharacterMatch m, PlayerCharacter shooter, Target[] targets) Range(bool udp = false, int bunchFrames = 0)
    {
        var m = new CharacterMatch(clients: 1, udp: udp, content: () => ItemKit.Fill(g => (g.BulletNum, g.Spread, g.FireRate) = (1, 0, Rate)));
        m.AddClient(bunchFrames > 0 ? new Bunching(m.H.Transports, bunchFrames, seed: 7) : null);
        Assert.True(m.H.RunUntil(m.AllReady, udp ? 10f : 2f));
        PlayerCharacter onHost = m.SpawnPlayer(netID: 1, client: 1, at: Vector3.Zero);
        Target[] targets = m.All.Select(p => p.Run(() =>
        {
            var go = new GameObject("Target");
            go.transform.position = new Vector3(0, 1.3f, 4);
            go.AddComponent<BoxCollider>().size = new Vector3(1, 1, 0.5f);
            return go.AddComponent<Target>();
        })).ToArray();
        return (m, m.Clients[1].Copy<PlayerCharacter>(onHost)!, targets);
    }

    /// <summary>The shooter pulls the trigger every <paramref name="interval"/> s by its own clock for <paramref name="seconds"/>; returns the shots fired.</summary>
    static int Fire(CharacterMatch m, PlayerCharacter shooter, float interval, float seconds)
    {
        World w = m.Clients[1].World;
        float last = float.NegativeInfinity;
        int fired = 0;
        void Frame()
        {
            float now = w.Time.time;
            if (now - last < interval - 1e-4f) return;
            last = now;
            fired++;
            m.Clients[1].Run(() => shooter.DoDamageByItemIndex(Muzzle, Vector3.UnitZ, ItemKit.Rifle, (byte)fired));
        }
        if (m.H.IsUdp) m.H.AdvanceInRealTime(seconds, Frame);
        else
            for (int i = 0; i < (int)(seconds / CharacterMatch.Frame); i++)
            {
                Frame();
                m.H.Step();
            }
        // Let the last of them land everywhere.
        if (m.H.IsUdp) m.H.AdvanceInRealTime(1f);
        else m.H.Advance(1f);
        return fired;
    }

    [Fact]
    public void Shots_at_twice_the_guns_rate_lose_about_half_on_the_server_and_on_the_other_client_with_a_few_log_lines()
    {
        var (m, shooter, targets) = Range();
        using (m)
        {
            int fired = Fire(m, shooter, Rate / 2, 10f);

            Assert.InRange(fired, 160, 170);
            int onHost = targets[0].hits, onOther = targets[1].hits;
            Assert.Equal(onHost, onOther);
            // The gun's rate over the run, plus the bunching allowance.
            int honest = (int)(10f / Rate);
            Assert.InRange(onHost, honest - 1, honest + (int)ShotPace.Capacity(Rate) + 1);
            string[] lines = m.H.Problems(m.Host.World).Where(l => l.Contains("Refused")).ToArray();
            Assert.InRange(lines.Length, 1, 3);
            Assert.Contains("of P1 (net id 1)", lines[0]);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_honest_shooter_at_the_guns_rate_loses_no_shot_to_bunched_delivery_or_real_sockets(bool udp)
    {
        var (m, shooter, targets) = Range(udp, bunchFrames: udp ? 0 : 20);
        using (m)
        {
            int fired = Fire(m, shooter, Rate, udp ? 4f : 10f);

            Assert.All(targets, t => Assert.Equal(fired, t.hits));
            Assert.DoesNotContain(m.H.Problems(m.Host.World), l => l.Contains("Refused"));
        }
    }

    [Fact]
    public void Switching_guns_gains_nothing_and_a_flood_of_blows_is_cut_to_a_swing_rate()
    {
        var pace = new ShotPace();
        int passed = 0;
        // Two guns of 0.1 s, alternated at 0.05 s: together no faster than one of them.
        for (int i = 0; i < 200; i++) passed += pace.Shot(i % 2, 0.1f, 0.1f, i * 0.05f) ? 1 : 0;
        Assert.InRange(passed, 100, 100 + (int)ShotPace.Capacity(0.1f) + 1);
        // A slow gun keeps its own pace next to a fast one.
        var mixed = new ShotPace();
        int slow = 0;
        for (int i = 0; i < 100; i++) slow += mixed.Shot(5, 1f, 0.1f, i * 0.1f) ? 1 : 0;
        Assert.InRange(slow, 10, 10 + (int)ShotPace.Capacity(1f) + 1);

        int blows = 0;
        for (int i = 0; i < 1000; i++) blows += pace.Blow(i * 0.001f) ? 1 : 0;
        Assert.InRange(blows, 20, 20 + (int)ShotPace.Capacity(1f / ShotPace.BlowsPerSecond) + 1);
        // The report counts every refusal once, and not more often than its interval.
        int reported = pace.TakeReport(1f);
        Assert.Equal(200 - passed + 1000 - blows, reported);
        Assert.Equal(0, pace.TakeReport(2f));
    }
}
