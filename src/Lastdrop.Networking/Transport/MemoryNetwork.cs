namespace Lastdrop.Networking;

/// <summary>
/// An in-process network for tests: listeners by port, links that queue (pooled) copies of every
/// message, delivered only when the receiving transport is polled (by its world's frame), so a
/// run repeats exactly. Sequenced messages can be dropped on purpose with <see cref="SequencedLoss"/>.
/// </summary>
public sealed class MemoryNetwork : ITransportProvider
{
    readonly Dictionary<int, MemoryTransport> listeners = new();
    readonly Random random;

    public MemoryNetwork(int seed = 1) => random = new Random(seed);

    /// <summary>Share of channel-1 messages lost on the way, 0..1.</summary>
    public double SequencedLoss { get; set; }

    /// <summary>Messages and bytes handed to the network so far, all transports together.</summary>
    public long MessagesSent { get; private set; }
    public long BytesSent { get; private set; }
    readonly long[] perChannel = new long[NetworkChannel.Count];

    public long MessagesSentOn(int channel) => perChannel[channel];

    internal void Count(int channel, int bytes)
    {
        MessagesSent++;
        BytesSent += bytes;
        if ((uint)channel < perChannel.Length) perChannel[channel]++;
    }

    public ITransport Create(World world) => new MemoryTransport(this);

    public MemoryTransport CreateTransport() => new(this);

    internal void Bind(int port, MemoryTransport t)
    {
        if (listeners.ContainsKey(port)) throw new InvalidOperationException($"Port {port} is already in use on the memory network.");
        listeners[port] = t;
    }

    internal void Unbind(int port, MemoryTransport t)
    {
        if (listeners.TryGetValue(port, out MemoryTransport? l) && ReferenceEquals(l, t)) listeners.Remove(port);
    }

    internal MemoryTransport? Listener(int port) => listeners.GetValueOrDefault(port);

    internal bool Lose() => SequencedLoss > 0 && random.NextDouble() < SequencedLoss;
}
