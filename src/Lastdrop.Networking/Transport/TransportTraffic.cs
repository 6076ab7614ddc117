namespace Lastdrop.Networking;

/// <summary>
/// What a transport has moved since it started. Total bytes are what the socket sent and
/// received (the transport's own headers, acknowledgements and handshakes included); user bytes
/// are the game's messages alone. A transport without a wire counts them the same.
/// </summary>
public readonly record struct TransportTraffic(long TotalBytesSent, long UserBytesSent, long TotalBytesReceived, long UserBytesReceived)
{
    /// <summary>Datagrams received (each costs its own IP and UDP headers on the wire); 0 where there is no wire.</summary>
    public long PacketsReceived { get; init; }
    /// <summary>The game's messages received.</summary>
    public long UserMessagesReceived { get; init; }

    public static TransportTraffic operator +(TransportTraffic a, TransportTraffic b)
        => new(a.TotalBytesSent + b.TotalBytesSent, a.UserBytesSent + b.UserBytesSent, a.TotalBytesReceived + b.TotalBytesReceived, a.UserBytesReceived + b.UserBytesReceived)
        {
            PacketsReceived = a.PacketsReceived + b.PacketsReceived,
            UserMessagesReceived = a.UserMessagesReceived + b.UserMessagesReceived,
        };
}
