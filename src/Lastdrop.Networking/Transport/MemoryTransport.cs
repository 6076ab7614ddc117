/*
 * Connects peers in one process by writing straight into each other's inbox queue, with the shared
 * network used to look up listeners by port, count traffic and decide losses. Connect queues a
 * request at the listener, whose Poll accepts or refuses it; acceptance gives each end the other's
 * id and queues a connected event on both sides. Handlers are called only from Poll, so sends,
 * refusals and disconnects stay queued until the receiving end is polled. Nothing here locks, so
 * linked transports must run on the same thread.
 */
namespace Lastdrop.Networking;

/// <summary>One peer's end of a <see cref="MemoryNetwork"/>.</summary>
public sealed class MemoryTransport : ITransport
{
    enum Kind { Connected, Data, Disconnected, Request }

    /// <summary>
    /// A pooled buffer may be longer than the message it holds, so length, not data.Length, says
    /// how many bytes count. Only a request fills from, fromId and token.
    /// </summary>
    readonly record struct Event(Kind kind, int connection, byte[]? data, int channel, string? reason, MemoryTransport? from, int fromId, string token = "", int length = 0);

    sealed class Link
    {
        public required MemoryTransport remote;
        /// <summary>
        /// Zero until the listener accepts, and Send refuses while it is zero. Real ids start at 1,
        /// so the two can't be confused.
        /// </summary>
        public required int remoteId;
        public bool open = true;
    }

    readonly MemoryNetwork network;
    readonly Queue<Event> inbox = new();
    // What senders copy into for this end; it hands each back once its handler returns.
    readonly MessageBuffers buffers = new();
    readonly Dictionary<int, Link> links = new();
    int nextId = 1;
    int listenPort = -1;
    int maxConnections;

    internal MemoryTransport(MemoryNetwork network) => this.network = network;

    public bool IsActive { get; private set; }
    public int LocalPort => listenPort;
    public long MessagesSent { get; private set; }
    public long BytesSent { get; private set; }
    long bytesReceived;

    /// <summary>No wire, so no headers: the totals are the messages themselves. Lost messages count as sent.</summary>
    public TransportTraffic Traffic => new(BytesSent, BytesSent, bytesReceived, bytesReceived);

    public void Listen(int port, int maxConnections)
    {
        if (IsActive) throw new InvalidOperationException("The transport is already running.");
        // Port 0 takes the first free port from 40000 up: with 40000 and 40001 bound, it gets
        // 40002.
        if (port == 0) for (port = 40000; network.Listener(port) is not null; port++) { }
        // Bind throws on a taken port, so it runs before any state changes and a failed Listen
        // leaves the transport inactive.
        network.Bind(port, this);
        listenPort = port;
        this.maxConnections = maxConnections;
        IsActive = true;
    }

    public void Connect(string address, int port) => Connect(address, port, "");

    public void Connect(string address, int port, string token)
    {
        ArgumentNullException.ThrowIfNull(token);
        if (token.Length > ITransport.MaxTokenLength) throw new ArgumentException($"The connection token is longer than {ITransport.MaxTokenLength} characters.", nameof(token));
        if (IsActive) throw new InvalidOperationException("The transport is already running.");
        IsActive = true;
        int id = nextId++;
        MemoryTransport? server = network.Listener(port);
        if (server is null)
        {
            // Failure arrives as an event at the next Poll rather than as an exception.
            inbox.Enqueue(new Event(Kind.Disconnected, id, null, 0, "connection failed", null, 0));
            return;
        }
        // Accept looks this link up when the request is polled; if Disconnect removed it
        // meanwhile, the request is ignored.
        links[id] = new Link { remote = server, remoteId = 0 };
        server.inbox.Enqueue(new Event(Kind.Request, 0, null, 0, null, this, id, token));
    }

    public bool Send(int connectionId, ReadOnlySpan<byte> data, int channel)
    {
        if (!links.TryGetValue(connectionId, out Link? link) || !link.open || link.remoteId == 0) return false;
        MessagesSent++;
        BytesSent += data.Length;
        network.Count(channel, data.Length);
        // A lost message still returns true and is already counted, so the sender can't tell.
        // Other channels never reach the random draw.
        if (channel == NetworkChannel.Sequenced && network.Lose()) return true;
        // A pooled copy, handed back once the receiver's handler returns: the network itself allocates nothing per message.
        byte[] copy = link.remote.buffers.Rent(data.Length);
        data.CopyTo(copy);
        link.remote.inbox.Enqueue(new Event(Kind.Data, link.remoteId, copy, channel, null, null, 0, length: data.Length));
        return true;
    }

    /// <summary>
    /// Both links go at once, but each end hears of it at its own poll. Removing the link first
    /// makes a repeated call do nothing. A listener that hasn't accepted yet is told nothing.
    /// </summary>
    public void Disconnect(int connectionId)
    {
        if (!links.Remove(connectionId, out Link? link)) return;
        link.open = false;
        if (link.remoteId != 0) link.remote.Drop(link.remoteId, "remote connection close");
        inbox.Enqueue(new Event(Kind.Disconnected, connectionId, null, 0, "disconnect called", null, 0));
    }

    void Drop(int id, string reason)
    {
        if (!links.Remove(id, out Link? link)) return;
        link.open = false;
        inbox.Enqueue(new Event(Kind.Disconnected, id, null, 0, reason, null, 0));
    }

    public void Poll(ITransportHandler handler)
    {
        // Only what was queued before this poll; replies wait for the next frame, as on a wire.
        int n = inbox.Count;
        // The second condition covers a handler that polls again and empties the queue during this
        // loop.
        for (int i = 0; i < n && inbox.Count > 0; i++)
        {
            Event e = inbox.Dequeue();
            switch (e.kind)
            {
                case Kind.Request:
                    Accept(e.from!, e.fromId, e.token, handler);
                    break;
                case Kind.Connected:
                    handler.OnConnected(e.connection);
                    break;
                case Kind.Data:
                    try
                    {
                        // Data still queued when its link was removed is skipped and not counted
                        // as received, yet its buffer goes back to the pool.
                        if (links.ContainsKey(e.connection))
                        {
                            bytesReceived += e.length;
                            handler.OnData(e.connection, e.data!, 0, e.length, e.channel);
                        }
                    }
                    finally
                    {
                        buffers.Return(e.data!);
                    }
                    break;
                case Kind.Disconnected:
                    handler.OnDisconnected(e.connection, e.reason ?? "");
                    break;
            }
        }
    }

    void Accept(MemoryTransport client, int clientId, string token, ITransportHandler handler)
    {
        if (!client.links.TryGetValue(clientId, out Link? clientLink)) return;
        string refusal = "";
        // The handler is asked only when there is room; a full or stopped listener leaves refusal
        // empty, so the client hears just the plain rejection.
        if (!IsActive || links.Count >= maxConnections || !handler.ApproveConnection($"memory:{clientId}", token, out refusal))
        {
            client.Drop(clientId, ITransport.RejectedBecause(refusal));
            return;
        }
        int id = nextId++;
        links[id] = new Link { remote = client, remoteId = clientId };
        clientLink.remoteId = id;
        // Queued before the client can send on the new id, so OnConnected comes ahead of that
        // connection's data.
        inbox.Enqueue(new Event(Kind.Connected, id, null, 0, null, null, 0));
        client.inbox.Enqueue(new Event(Kind.Connected, clientId, null, 0, null, null, 0));
    }

    public void Flush() { }

    public string GetAddress(int connectionId) => links.ContainsKey(connectionId) ? $"memory:{connectionId}" : "";

    public void Stop()
    {
        // Disconnect removes from links, so the loop walks a copy of the keys. The events it
        // queues remain for a later Poll.
        foreach (int id in links.Keys.ToArray()) Disconnect(id);
        if (listenPort >= 0) network.Unbind(listenPort, this);
        listenPort = -1;
        IsActive = false;
    }

    public void Dispose() => Stop();
}
