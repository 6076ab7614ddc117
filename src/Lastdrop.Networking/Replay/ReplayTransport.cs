namespace Lastdrop.Networking;

/// <summary>
/// Plays a <see cref="ReplayLog"/> into a client as if a server sent it, and sends nothing
/// anywhere. Its clock runs with the world's frame time times <see cref="Speed"/>, stops while
/// <see cref="Paused"/>, and waits after each scene message until the client reports that scene
/// ready, as a server would (loading takes as long as it takes here).
/// </summary>
public sealed class ReplayTransport : ITransport
{
    public const int ServerConnectionId = 1;

    readonly ReplayLog log;
    readonly World world;
    int next;
    bool connectPending;
    bool connected;
    bool waitingForReady;
    long bytesDelivered, messagesDelivered;

    public ReplayTransport(ReplayLog log, World world)
    {
        this.log = log;
        this.world = world;
    }

    /// <summary>How many times faster than recorded the replay plays (0.5, 1, 2, 4…).</summary>
    public float Speed { get; set; } = 1f;
    public bool Paused { get; set; }
    /// <summary>Seconds of the recording played so far.</summary>
    public double Clock { get; private set; }
    public double Duration => log.Duration;
    /// <summary>Every frame has been delivered.</summary>
    public bool Finished => next >= log.Frames.Count;
    /// <summary>Waiting for the client to load a scene.</summary>
    public bool WaitingForScene => waitingForReady;
    public ReplayLog Log => log;

    public bool IsActive => connected || connectPending;
    public int LocalPort => 0;

    public void Listen(int port, int maxConnections) => throw new InvalidOperationException("A replay can't be listened on.");

    public void Connect(string address, int port, string token) => connectPending = true;

    /// <summary>Nothing leaves a replay; a ready report lets the stream past the scene it waited for.</summary>
    public bool Send(int connectionId, ReadOnlySpan<byte> data, int channel)
    {
        if (!connected || connectionId != ServerConnectionId) return false;
        if (data.Length > 0 && data[0] == MessageIds.Ready) waitingForReady = false;
        return true;
    }

    public void Disconnect(int connectionId) => connected = false;

    public void Poll(ITransportHandler handler)
    {
        if (connectPending)
        {
            connectPending = false;
            connected = true;
            handler.OnConnected(ServerConnectionId);
            return;
        }
        if (!connected) return;
        if (!Paused && !waitingForReady) Clock += world.Time.unscaledDeltaTime * Speed;
        while (connected && !waitingForReady && next < log.Frames.Count && log.Frames[next].time <= Clock)
        {
            ReplayFrame f = log.Frames[next++];
            if (f.message.Length > 0 && f.message[0] == MessageIds.Scene) waitingForReady = true;
            bytesDelivered += f.message.Length;
            messagesDelivered++;
            handler.OnData(ServerConnectionId, f.message, 0, f.message.Length, f.channel);
        }
        // The scene's recorded objects may follow at once; the clock waits where the scene began.
        if (waitingForReady && next < log.Frames.Count) Clock = Math.Min(Clock, log.Frames[next].time);
        // Past the last message there is nothing to play: the clock stops at the end.
        if (Finished) Clock = Math.Min(Clock, Duration);
    }

    public void Flush() { }

    public string GetAddress(int connectionId) => "replay";

    public TransportTraffic Traffic => new(0, 0, bytesDelivered, bytesDelivered) { UserMessagesReceived = messagesDelivered };

    public void Stop() => connected = false;

    public void Dispose() => connected = false;
}

/// <summary>Makes every client of the world play the replay (a world service, like the test network).</summary>
public sealed class ReplayTransportProvider(ReplayLog log) : ITransportProvider
{
    public ReplayTransport? Current { get; private set; }

    public ITransport Create(World world) => Current = new ReplayTransport(log, world);
}
