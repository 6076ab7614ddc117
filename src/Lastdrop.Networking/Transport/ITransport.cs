namespace Lastdrop.Networking;

/// <summary>
/// Moves whole messages between peers. Channel 0 is reliable and ordered; channel 1 is
/// sequenced (a late or lost message is skipped). Connection ids are 1 or more (0 is the host's
/// own local connection, which never touches a transport). Events reach the peer only inside
/// <see cref="Poll"/>, which the world's frame calls, so everything runs on the main thread.
/// </summary>
public interface ITransport : IDisposable
{
    bool IsActive { get; }

    /// <summary>The port a listening transport is bound to (useful after listening on port 0).</summary>
    int LocalPort { get; }

    /// <summary>Starts accepting up to <paramref name="maxConnections"/> peers on <paramref name="port"/>.</summary>
    void Listen(int port, int maxConnections);

    /// <summary>Starts connecting to a listening peer; <see cref="ITransportHandler.OnConnected"/> follows or a disconnect does.</summary>
    void Connect(string address, int port) => Connect(address, port, "");

    /// <summary>
    /// Connects carrying <paramref name="token"/> in the connection request; the listener's
    /// <see cref="ITransportHandler.ApproveConnection"/> sees it before the connection opens.
    /// </summary>
    void Connect(string address, int port, string token);

    /// <summary>Queues one message; false when the connection is gone or the message can't travel on that channel.</summary>
    bool Send(int connectionId, ReadOnlySpan<byte> data, int channel);

    void Disconnect(int connectionId);

    /// <summary>Delivers what arrived since the last poll.</summary>
    void Poll(ITransportHandler handler);

    /// <summary>Pushes queued messages out now (the end of each frame calls it).</summary>
    void Flush();

    string GetAddress(int connectionId);

    /// <summary>Bytes moved since the transport started.</summary>
    TransportTraffic Traffic { get; }

    /// <summary>Longest token a connection request carries; a longer one is refused.</summary>
    public const int MaxTokenLength = 256;

    /// <summary>Longest reason a refused peer is told; a longer one is cut.</summary>
    public const int MaxRefusalLength = 400;

    /// <summary>The disconnect reason of a refused connection request.</summary>
    public const string Rejected = "connection rejected";

    /// <summary>The reason a refused peer reports: <see cref="Rejected"/>, then the server's sentence when it gave one.</summary>
    public static string RejectedBecause(string? refusal)
    {
        if (string.IsNullOrEmpty(refusal)) return Rejected;
        // It comes from another machine and ends up on the screen: printable and bounded.
        var clean = new System.Text.StringBuilder(Math.Min(refusal.Length, MaxRefusalLength));
        foreach (char ch in refusal)
        {
            if (clean.Length >= MaxRefusalLength) break;
            clean.Append(char.IsControl(ch) ? ' ' : ch);
        }
        string text = clean.ToString().Trim();
        return text.Length == 0 ? Rejected : Rejected + ": " + text;
    }

    /// <summary>Closes every connection and the socket.</summary>
    void Stop();
}
