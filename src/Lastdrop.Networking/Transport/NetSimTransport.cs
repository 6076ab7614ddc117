using System.Net;
using System.Net.Sockets;

namespace Lastdrop.Networking;

/// <summary>
/// A <see cref="UdpTransport"/> whose datagrams cross a <see cref="NetSimRelay"/>: lost, delayed
/// and reordered in both directions, beneath the reliable and sequenced channels. Everything
/// above the socket (connection keys, tokens, approval, addresses) looks as it does without it.
/// </summary>
public sealed class NetSimTransport : ITransport
{
    readonly NetSimSettings settings;
    readonly IPAddress bindAddress;
    readonly UdpTransport inner;
    readonly Action<string>? log;
    NetSimRelay? relay;
    readonly Dictionary<IPEndPoint, NetSimRelay> towards = new();
    Unmasking? unmasking;

    /// <param name="bindAddress">Where a listening transport takes its port; any address unless given.</param>
    /// <param name="log">Told once what the relay does.</param>
    public NetSimTransport(NetSimSettings settings, IPAddress? bindAddress = null, Action<string>? log = null, int disconnectTimeoutMs = 10000)
    {
        this.settings = settings;
        this.bindAddress = bindAddress ?? IPAddress.Any;
        this.log = log;
        // The real transport only ever talks to the relay, which is on this machine.
        inner = new UdpTransport(IPAddress.Loopback, disconnectTimeoutMs: disconnectTimeoutMs);
    }

    /// <summary>The host's relay once listening, else the relay of the first host connected to (null before, or when its address could not be relayed).</summary>
    public NetSimRelay? Relay => relay ?? towards.Values.FirstOrDefault();

    public bool IsActive => inner.IsActive;
    public int LocalPort => relay?.LocalPort ?? inner.LocalPort;

    public void Listen(int port, int maxConnections)
    {
        inner.Listen(0, maxConnections);
        try
        {
            // Room for senders that are refused or still handshaking beside the connected ones.
            relay = NetSimRelay.ForHost(settings, new IPEndPoint(bindAddress, port), new IPEndPoint(IPAddress.Loopback, inner.LocalPort), maxConnections * 2 + 8);
        }
        catch (SocketException)
        {
            inner.Stop();
            throw new InvalidOperationException($"Could not listen on UDP port {port}.");
        }
        log?.Invoke($"Network simulation on UDP port {relay.LocalPort}: {settings}");
    }

    public void Connect(string address, int port, string token)
    {
        IPAddress? target = Resolve(address);
        if (target is null)
        {
            // The plain transport reports an address it can't reach in its own way; keep that.
            inner.Connect(address, port, token);
            return;
        }
        var remote = new IPEndPoint(target, port);
        if (!towards.TryGetValue(remote, out NetSimRelay? via))
        {
            towards[remote] = via = NetSimRelay.ForClient(settings, remote);
            log?.Invoke($"Network simulation towards {remote}: {settings}");
        }
        inner.Connect(IPAddress.Loopback.ToString(), via.LocalPort, token);
    }

    static IPAddress? Resolve(string address)
    {
        if (IPAddress.TryParse(address, out IPAddress? ip)) return ip.AddressFamily == AddressFamily.InterNetwork ? ip : null;
        try
        {
            return Dns.GetHostAddresses(address).FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork);
        }
        catch (Exception e) when (e is SocketException or ArgumentException)
        {
            return null;
        }
    }

    public bool Send(int connectionId, ReadOnlySpan<byte> data, int channel) => inner.Send(connectionId, data, channel);

    public void Disconnect(int connectionId) => inner.Disconnect(connectionId);

    public void Poll(ITransportHandler handler)
    {
        if (unmasking?.Handler != handler) unmasking = new Unmasking(this, handler);
        inner.Poll(unmasking);
    }

    public void Flush() => inner.Flush();

    /// <summary>What this peer's socket moved to and from its relay: the relay's losses are past it.</summary>
    public TransportTraffic Traffic => inner.Traffic;

    /// <summary>The peer's own address, not the relay socket the real transport sees.</summary>
    public string GetAddress(int connectionId) => Unmask(inner.GetAddress(connectionId));

    string Unmask(string address)
    {
        if (relay is null || !IPEndPoint.TryParse(address, out IPEndPoint? seen) || !IPAddress.IsLoopback(seen.Address)) return address;
        return relay.RemoteBehind(seen.Port)?.ToString() ?? address;
    }

    public void Stop()
    {
        inner.Stop();
        relay?.Dispose();
        relay = null;
        foreach (NetSimRelay r in towards.Values) r.Dispose();
        towards.Clear();
    }

    public void Dispose() => Stop();

    /// <summary>Hands the handler the real address of a peer asking to connect.</summary>
    sealed class Unmasking(NetSimTransport transport, ITransportHandler handler) : ITransportHandler
    {
        public ITransportHandler Handler => handler;

        public void OnConnected(int connectionId) => handler.OnConnected(connectionId);

        public void OnData(int connectionId, byte[] buffer, int offset, int count, int channel) => handler.OnData(connectionId, buffer, offset, count, channel);

        public void OnDisconnected(int connectionId, string reason) => handler.OnDisconnected(connectionId, reason);

        public bool ApproveConnection(string address, string token, out string refusal) => handler.ApproveConnection(transport.Unmask(address), token, out refusal);
    }
}
