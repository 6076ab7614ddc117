using System.Numerics;

namespace Lastdrop.Networking;

/// <summary>
/// Buffers for messages waiting in a queue, kept for reuse by powers of two from 64 bytes. One
/// thread's own (each world's network runs on its main thread): the shared array pool is not
/// used because it allocates again when a thread changes core or after a collection trims it.
/// </summary>
internal sealed class MessageBuffers
{
    const int MinShift = 6;
    readonly Stack<byte[]>[] free = new Stack<byte[]>[32 - MinShift];

    public byte[] Rent(int length)
    {
        int shift = Math.Max(MinShift, 32 - BitOperations.LeadingZeroCount((uint)Math.Max(length - 1, 1)));
        Stack<byte[]>? s = free[shift - MinShift];
        return s is not null && s.TryPop(out byte[]? b) ? b : new byte[1 << shift];
    }

    public void Return(byte[] buffer)
    {
        int shift = BitOperations.Log2((uint)buffer.Length);
        if (buffer.Length != 1 << shift || shift < MinShift) return;
        (free[shift - MinShift] ??= new Stack<byte[]>()).Push(buffer);
    }
}
