using System.Net;
using LiteNetLib;

namespace Lastdrop.Networking;

/// <summary>
/// UDP through LiteNetLib: channel 0 reliable ordered, channel 1 sequenced. The socket thread
/// only queues; events are delivered in <see cref="Poll"/> on the main thread. Peers must agree
/// on the connection key, which doubles as the protocol version.
/// </summary>
public sealed class UdpTransport : ITransport
{
    public const string DefaultKey = "lastdrop/1";

    readonly EventBasedNetListener listener = new();
    readonly NetManager manager;
    readonly string key;
    readonly IPAddress bindAddress;
    readonly Dictionary<int, NetPeer> peers = new();
    ITransportHandler? handler;
    int maxConnections;
    long userBytesSent, userBytesReceived, userMessagesReceived;

    /// <param name="bindAddress">Where a listening transport binds; any address unless given (tests use 127.0.0.1).</param>
    static UdpTransport() => LibraryLog.Install();

    public UdpTransport(IPAddress? bindAddress = null, string key = DefaultKey, int disconnectTimeoutMs = 10000)
    {
        this.key = key;
        this.bindAddress = bindAddress ?? IPAddress.Any;
        manager = new NetManager(listener)
        {
            ChannelsCount = NetworkChannel.Count,
            AutoRecycle = true,
            DisconnectTimeout = disconnectTimeoutMs,
            UnsyncedEvents = false,
            IPv6Enabled = false,
            // The traffic read-out needs the socket's own byte counts; they cost a few interlocked adds a packet.
            EnableStatistics = true,
        };
        // An attempt that gets no answer gives up after the disconnect time-out, not half of it.
        manager.MaxConnectAttempts = Math.Max(manager.MaxConnectAttempts, disconnectTimeoutMs / manager.ReconnectDelay + 1);
        listener.ConnectionRequestEvent += OnRequest;
        listener.PeerConnectedEvent += p =>
        {
            peers[p.Id + 1] = p;
            handler?.OnConnected(p.Id + 1);
        };
        listener.PeerDisconnectedEvent += (p, info) =>
        {
            // An address that can't be resolved never gets a peer: the attempt itself failed.
            string reason = info.Reason == DisconnectReason.ConnectionRejected ? ITransport.RejectedBecause(Refusal(info)) : Words(info.Reason);
            if (p is null)
            {
                handler?.OnDisconnected(0, reason);
                return;
            }
            peers.Remove(p.Id + 1);
            handler?.OnDisconnected(p.Id + 1, reason);
        };
        listener.NetworkReceiveEvent += (p, reader, channel, method) =>
        {
            userBytesReceived += reader.UserDataSize;
            userMessagesReceived++;
            handler?.OnData(p.Id + 1, reader.RawData, reader.UserDataOffset, reader.UserDataSize, channel);
        };
    }

    /// <summary>"UnknownHost" as "unknown host", the way the memory transport words its reasons.</summary>
    static string Words(DisconnectReason reason)
        => string.Concat(reason.ToString().Select((ch, i) => i > 0 && char.IsUpper(ch) ? " " + char.ToLowerInvariant(ch) : char.ToLowerInvariant(ch).ToString()));

    /// <summary>Bytes the socket sent, LiteNetLib's headers and acknowledgements included.</summary>
    public long BytesSentOnWire => manager.Statistics.BytesSent;
    public long PacketsSentOnWire => manager.Statistics.PacketsSent;

    public bool EnableStatistics
    {
        get => manager.EnableStatistics;
        set => manager.EnableStatistics = value;
    }

    public TransportTraffic Traffic => new(manager.Statistics.BytesSent, userBytesSent, manager.Statistics.BytesReceived, userBytesReceived)
    {
        PacketsReceived = manager.Statistics.PacketsReceived,
        UserMessagesReceived = userMessagesReceived,
    };

    public bool IsActive => manager.IsRunning;
    public int LocalPort => manager.LocalPort;

    /// <summary>The sentence a refusing server sent, or "" (none, or not one we can read).</summary>
    static string Refusal(DisconnectInfo info)
    {
        try
        {
            if (info.AdditionalData is not { AvailableBytes: > 0 } data) return "";
            string text = data.GetString(ITransport.MaxRefusalLength);
            return data.EndOfData ? text : "";
        }
        catch (Exception e) when (e is IndexOutOfRangeException or ArgumentException or InvalidOperationException or System.Text.DecoderFallbackException)
        {
            return "";
        }
    }

    void OnRequest(ConnectionRequest request)
    {
        if (maxConnections > 0 && manager.ConnectedPeersCount >= maxConnections)
        {
            request.Reject();
            return;
        }
        string? token = ReadRequest(request);
        // Runs inside Poll, so the handler is the one being polled.
        if (token is null)
        {
            request.Reject();
            return;
        }
        string refusal = "";
        if (handler?.ApproveConnection(request.RemoteEndPoint.ToString(), token, out refusal) != false)
        {
            request.Accept();
            return;
        }
        if (refusal.Length == 0)
        {
            request.Reject();
            return;
        }
        var why = new LiteNetLib.Utils.NetDataWriter();
        why.Put(refusal.Length > ITransport.MaxRefusalLength ? refusal[..ITransport.MaxRefusalLength] : refusal, ITransport.MaxRefusalLength);
        request.Reject(why);
    }

    /// <summary>The token of a request with the right key, "" when it has none; null refuses it.</summary>
    string? ReadRequest(ConnectionRequest request)
    {
        try
        {
            if (request.Data.GetString(key.Length) != key) return null;
            if (request.Data.EndOfData) return "";
            string token = request.Data.GetString(ITransport.MaxTokenLength);
            // Nothing may follow it (an over-long token reads as "", which no check accepts).
            return request.Data.EndOfData ? token : null;
        }
        catch (Exception e) when (e is IndexOutOfRangeException or ArgumentException or InvalidOperationException or System.Text.DecoderFallbackException)
        {
            return null;
        }
    }

    public void Listen(int port, int maxConnections)
    {
        this.maxConnections = maxConnections;
        if (!manager.Start(bindAddress, IPAddress.IPv6Any, port))
            throw new InvalidOperationException($"Could not listen on UDP port {port}.");
    }

    public void Connect(string address, int port) => Connect(address, port, "");

    public void Connect(string address, int port, string token)
    {
        ArgumentNullException.ThrowIfNull(token);
        if (token.Length > ITransport.MaxTokenLength) throw new ArgumentException($"The connection token is longer than {ITransport.MaxTokenLength} characters.", nameof(token));
        if (!manager.IsRunning && !manager.Start())
            throw new InvalidOperationException("Could not open a UDP socket.");
        var data = new LiteNetLib.Utils.NetDataWriter();
        data.Put(key);
        if (token.Length > 0) data.Put(token);
        manager.Connect(address, port, data);
    }

    public bool Send(int connectionId, ReadOnlySpan<byte> data, int channel)
    {
        if (!peers.TryGetValue(connectionId, out NetPeer? peer)) return false;
        DeliveryMethod method = channel == NetworkChannel.Sequenced ? DeliveryMethod.Sequenced : DeliveryMethod.ReliableOrdered;
        try
        {
            peer.Send(data, (byte)channel, method);
            userBytesSent += data.Length;
            return true;
        }
        catch (TooBigPacketException)
        {
            return false;
        }
    }

    public void Disconnect(int connectionId)
    {
        if (peers.TryGetValue(connectionId, out NetPeer? peer)) manager.DisconnectPeer(peer);
    }

    public void Poll(ITransportHandler handler)
    {
        this.handler = handler;
        manager.PollEvents();
    }

    public void Flush() => manager.TriggerUpdate();

    public string GetAddress(int connectionId)
        => peers.TryGetValue(connectionId, out NetPeer? peer) ? peer.ToString() ?? "" : "";

    /// <summary>How long a stop waits for reliable messages still on their way (a last save sent just before leaving).</summary>
    public const int DrainMilliseconds = 300;

    public void Stop()
    {
        if (!manager.IsRunning) return;
        Drain();
        manager.Stop(true);
        peers.Clear();
    }

    // Stopping drops whatever the socket thread has not yet sent or seen acknowledged.
    void Drain()
    {
        long until = System.Diagnostics.Stopwatch.GetTimestamp() + System.Diagnostics.Stopwatch.Frequency * DrainMilliseconds / 1000;
        while (System.Diagnostics.Stopwatch.GetTimestamp() < until)
        {
            bool waiting = false;
            foreach (NetPeer peer in peers.Values)
                if (peer.ConnectionState == ConnectionState.Connected && peer.GetPacketsCountInReliableQueue(NetworkChannel.Reliable, true) > 0) waiting = true;
            if (!waiting) return;
            manager.TriggerUpdate();
            Thread.Sleep(2);
        }
    }

    public void Dispose() => Stop();
}
