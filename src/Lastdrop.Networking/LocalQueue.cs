namespace Lastdrop.Networking;

/// <summary>Hands one message of the host's server to its own client, or back.</summary>
internal delegate void LocalDelivery(ReadOnlySpan<byte> message, int channel);

/// <summary>
/// Messages between the host's server and its own client, waiting for the receiver's next frame.
/// Each is copied into a pooled buffer with its length beside it, so the loopback allocates
/// nothing once the pool has warmed up. A buffer goes back to the pool as soon as its message has
/// been dispatched: nothing may keep it (or a reader over it) past that.
/// </summary>
internal sealed class LocalQueue
{
    readonly record struct Entry(byte[] buffer, int length, int channel);

    readonly Queue<Entry> queue = new();
    readonly MessageBuffers buffers = new();

    public int Count => queue.Count;

    public void Enqueue(ReadOnlySpan<byte> message, int channel)
    {
        byte[] buffer = buffers.Rent(message.Length);
        message.CopyTo(buffer);
        queue.Enqueue(new Entry(buffer, message.Length, channel));
    }

    /// <summary>The oldest message; hand its buffer back with <see cref="Return"/> once it is dispatched.</summary>
    public bool TryDequeue(out byte[] buffer, out int length, out int channel)
    {
        if (!queue.TryDequeue(out Entry e))
        {
            buffer = [];
            length = channel = 0;
            return false;
        }
        (buffer, length, channel) = (e.buffer, e.length, e.channel);
        return true;
    }

    public void Return(byte[] buffer) => buffers.Return(buffer);

    public void Clear()
    {
        while (queue.TryDequeue(out Entry e)) Return(e.buffer);
    }
}
