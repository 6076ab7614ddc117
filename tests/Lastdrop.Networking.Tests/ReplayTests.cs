/*
 * Records a match on the host, plays the recording into a fresh client, and compares the result
 * with what a live client saw. Record returns the file's bytes, a hash of the live client's state
 * and the net id of the fighter to look for; ReplayLog reads the bytes, and Player feeds the log
 * to an ordinary NetworkClient through a replay transport. The other tests change the playback
 * speed, pause it, or damage the bytes to see what is refused and what still plays.
 */
namespace Lastdrop.Networking.Tests;

public class ReplayTests
{
    /// <summary>
    /// A match with a recorder on the host: spawns, a synchronised field, a reliable and a
    /// sequenced RPC, a destroy, a custom message and a scene change, seen live by one client.
    /// </summary>
    static (byte[] file, byte[] liveHash, uint live) Record(bool udp, Action<MemoryStream>? whileRecording = null)
    {
        using var m = new Match(clients: 1, udp: udp, scene: ArenaScene.First);
        var file = new MemoryStream();
        var writer = new ReplayWriter(file);
        NetworkHarness.In(m.Host, () => m.Server.StartRecording(writer));
        // Waits until a few frames are in the file before anything is spawned, so the spawns are
        // recorded as events of a match already under way.
        Assert.True(m.H.RunUntil(() => m.H.Problems(m.Host).Count == 0 && writer.Frames > 3));

        // Setup runs on the object as part of spawning it. DontDestroyOnLoad carries this fighter
        // over the scene change, so it can still be called for the recorder and found by net id at
        // the end of the replay.
        Fighter f = m.Spawn(m.Conn(0), x =>
        {
            x.transform.position = new Vector3(3, 0, 4);
            x.Key = "spawned";
            EngineObject.DontDestroyOnLoad(x.gameObject);
        });
        Fighter gone = m.Spawn();
        Assert.True(m.H.RunUntil(() => m.OnAllClients(f) && m.OnAllClients(gone), udp ? 10f : 2f));
        NetworkHarness.In(m.Host, () =>
        {
            f.NetworkKey = "changed";
            f.NetworkHP = 42;
            f.RpcChangeState(3);
            f.RpcUpdateTransform(new Vector3(1, 2, 3), 90);
            m.Server.Destroy(gone.gameObject);
            var w = new NetworkWriter();
            w.WriteString("hello");
            // The id must match the handler that Player registers for 49, which collects the text
            // in Messages.
            m.Server.SendToAll(49, w);
        });
        Fighter liveCopy = m.Copy<Fighter>(0, f)!;
        // The two calls are RpcChangeState and RpcUpdateTransform. Waiting for them, the field and
        // the destroy together makes sure the live client has seen this batch before the scene
        // changes.
        Assert.True(m.H.RunUntil(() => liveCopy.Key == "changed" && liveCopy.calls.Count == 2 && m.Copy<Fighter>(0, gone) is null, udp ? 10f : 2f));
        m.H.Advance(1.5f);
        // What a server tells a client that has just come in (the game's zone does) reaches the recorder too.
        m.Server.ClientReady += c =>
        {
            // Subscribed after the first scene's ready round, so it acts for the recorder when it
            // becomes ready in the second scene. That is why the replay expects this line once, as
            // the last call.
            if (c.isRecorder) f.TargetGetData(c, "since you came in");
        };
        NetworkHarness.In(m.Host, () => m.Server.ChangeScene(ArenaScene.Second));
        Assert.True(m.H.RunUntil(() => m.AllReady() && m.Clients[0].Scenes.activeScene.name == ArenaScene.Second, udp ? 10f : 2f));
        Fighter late = m.Spawn(setup: x => x.transform.position = new Vector3(-5, 1, 0));
        Assert.True(m.H.RunUntil(() => m.OnAllClients(late), udp ? 10f : 2f));
        // Called while the recording is still open, so a caller can copy the bytes as they would
        // be if the host died now.
        whileRecording?.Invoke(file);
        m.H.Step(5);

        // The recorder is no player: it holds no seat and was never announced.
        Assert.Single(m.Server.Connections);
        // Must come before the bytes are taken below: stopping writes the end that tells a
        // complete file from a cut one.
        NetworkHarness.In(m.Host, () => m.Server.StopRecording());
        Assert.Null(m.Server.recording);
        return (file.ToArray(), NetworkHarness.StateHash(m.Clients[0]), f.netId);
    }

    /// <summary>
    /// A client with a world of its own and a replay log where its server would be. Templates are
    /// registered before the client starts so that recorded spawns can be built, and the handler
    /// for 49 is in place before any step delivers messages. Disposing it disposes the harness.
    /// </summary>
    sealed class Player : IDisposable
    {
        public readonly NetworkHarness H = new();
        public readonly World World;
        public readonly NetworkClient Client;
        public readonly ReplayTransport Transport;
        public readonly List<string> Messages = new();

        public Player(ReplayLog log, float speed = 1f)
        {
            ArenaScene.Register();
            World = H.CreateWorld("replay", new ReplayTransportProvider(log));
            Match.Register(World);
            Client = H.StartClient(World);
            Client.RegisterHandler(49, (_, r) => Messages.Add(r.ReadString()));
            Transport = ((ReplayTransportProvider)World.GetService<ITransportProvider>()!).Current!;
            Transport.Speed = speed;
        }

        /// <summary>
        /// Gives null for an id that hasn't been spawned yet or is already destroyed, so it can be
        /// used as a condition to wait on.
        /// </summary>
        public Fighter? Find(uint netId) => Client.FindObject(netId)?.GetComponent<Fighter>();

        public void Dispose() => H.Dispose();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_replay_rebuilds_what_the_live_client_saw(bool udp)
    {
        (byte[] file, byte[] liveHash, uint live) = Record(udp);
        ReplayLog log = ReplayLog.Read(new MemoryStream(file), "match.replay");
        Assert.Null(log.Cut);

        using var p = new Player(log);
        // The last message can be out while the scene is still loading, so both must be over
        // before the state is compared. The time allowed is the recording's length plus five
        // seconds.
        Assert.True(p.H.RunUntil(() => p.Transport.Finished && !p.Client.isLoadingScene, (float)log.Duration + 5f));
        p.H.Step(3);
        Assert.Equal(ArenaScene.Second, p.World.Scenes.activeScene.name);
        Fighter copy = p.Find(live)!;
        Assert.Equal("changed", copy.Key);
        Assert.Equal(42, copy.HP);
        // The order is that of the recording: the two RPCs before the scene change, then the
        // target call made when the recorder came in again.
        Assert.Equal(["Rpc 3", "Pos 90", "Target since you came in"], copy.calls);
        Assert.Equal(3, copy.MovementIndex);
        Assert.Equal(new Vector3(1, 2, 3), copy.lastPosition);
        Assert.Equal(["hello"], p.Messages);
        // The recorded fighter belonged to the live client, but the one watching a replay owns
        // nothing.
        Assert.False(copy.hasAuthority);
        // Compares the whole hashed state with the live client's, so differences the single checks
        // above don't name are caught too.
        Assert.Equal(liveHash, NetworkHarness.StateHash(p.World));
        Assert.Empty(p.H.Problems(p.World));
    }

    [Fact]
    public void Playback_follows_the_recorded_clock_at_its_speed_and_stands_still_when_paused()
    {
        (byte[] file, _, uint live) = Record(udp: false);
        ReplayLog log = ReplayLog.Read(new MemoryStream(file), "match.replay");

        using var p = new Player(log, speed: 4f);
        Assert.True(p.H.RunUntil(() => p.Find(live) is not null, 5f));
        p.Transport.Paused = true;
        // The clock and the state hash are taken at the pause; two seconds of stepping must leave
        // both unchanged.
        double at = p.Transport.Clock;
        byte[] before = NetworkHarness.StateHash(p.World);
        p.H.Advance(2f);
        Assert.Equal(at, p.Transport.Clock);
        Assert.Equal(before, NetworkHarness.StateHash(p.World));

        p.Transport.Paused = false;
        float start = p.World.Time.unscaledTime;
        // Allows the full length of the recording, although at four times the speed the rest needs
        // only about a quarter of its length.
        Assert.True(p.H.RunUntil(() => p.Transport.Finished, (float)log.Duration));
        // Measured in the replay world's own time. With 6 s of recording left, the accepted range
        // is 1.45 s to 2.5 s.
        float took = p.World.Time.unscaledTime - start;
        // Four times faster, plus the frames the second scene takes to load (the clock waits for them).
        Assert.InRange(took, (log.Duration - at) / 4 - 0.05, (log.Duration - at) / 4 + 1.0);
        // Stepping on past the end must leave the clock at the recording's length.
        p.H.Advance(1f);
        Assert.Equal(log.Duration, p.Transport.Clock);
    }

    [Theory]
    [InlineData("magic", "match.replay is not a replay file.")]
    [InlineData("format", "match.replay is a replay of format 9; this game plays format 1.")]
    [InlineData("protocol", "match.replay was recorded by another version of the game (lastdrop/0; this one is lastdrop/1).")]
    [InlineData("empty", "match.replay is not a replay file.")]
    public void A_file_of_another_kind_or_version_is_refused_with_a_sentence(string what, string message)
    {
        var file = new MemoryStream();
        // Disposing the writer at once leaves a valid file without a match in it. Each case then
        // spoils one thing, so the refusal can only come from that.
        new ReplayWriter(file).Dispose();
        byte[] bytes = file.ToArray();
        int magic = ReplayFile.Magic.Length;
        switch (what)
        {
            case "magic": bytes[0] = (byte)'X'; break;
            case "format": bytes[magic] = 9; break;
            // The text begins three bytes after the magic, and "lastdrop/" is nine characters
            // long, so this hits the digit behind the slash and turns lastdrop/1 into lastdrop/0.
            case "protocol": bytes[magic + 3 + "lastdrop/".Length] = (byte)'0'; break;
            case "empty": bytes = []; break;
        }
        var e = Assert.Throws<ReplayFormatException>(() => ReplayLog.Read(new MemoryStream(bytes), "match.replay"));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void A_cut_file_plays_up_to_where_it_ends_and_says_so()
    {
        // The writer flushes as it goes, so a host that died leaves whole frames behind.
        byte[]? partial = null;
        (byte[] whole, _, _) = Record(udp: false, file => partial = file.ToArray());
        ReplayLog full = ReplayLog.Read(new MemoryStream(whole), "match.replay");
        ReplayLog died = ReplayLog.Read(new MemoryStream(partial!), "match.replay");
        Assert.Equal("the recording stops without its end", died.Cut);
        // At least one frame must have survived, and at least one must be missing compared with
        // the finished recording.
        Assert.InRange(died.Frames.Count, 1, full.Frames.Count - 1);

        // Half the bytes may end in the middle of a frame; the frames before the cut must still be
        // readable.
        ReplayLog chopped = ReplayLog.Read(new MemoryStream(whole[..(whole.Length / 2)]), "match.replay");
        Assert.NotNull(chopped.Cut);
        Assert.InRange(chopped.Frames.Count, 1, full.Frames.Count - 1);
        // Compares message lengths one by one, so the frames kept must be the beginning of the
        // full list, with none skipped or shortened.
        Assert.Equal(full.Frames.Take(chopped.Frames.Count).Select(f => f.message.Length), chopped.Frames.Select(f => f.message.Length));

        using var p = new Player(chopped);
        Assert.True(p.H.RunUntil(() => p.Transport.Finished, (float)chopped.Duration + 5f));
        p.H.Step(3);
        // Running out of recording isn't a disconnect: the client stays connected and keeps the
        // objects it has built.
        Assert.True(p.Client.isConnected);
        Assert.NotEmpty(p.Client.spawnedObjects);
        Assert.Empty(p.H.Problems(p.World));
    }
}
