using System.Buffers.Binary;
using System.Text;

namespace Lastdrop.Networking;

/// <summary>
/// Reads one received message in the forms <see cref="NetworkWriter"/> writes. Every read is
/// bounds-checked: a truncated message, a length past the end, an over-long string or packed
/// integer throws <see cref="NetworkReadException"/>, which the receive loop turns into a dropped message.
/// </summary>
public sealed class NetworkReader
{
    /// <summary>Longest string accepted, in UTF-8 bytes, unless a reader says otherwise.</summary>
    public const int DefaultMaxStringBytes = 32 * 1024;

    static readonly UTF8Encoding Utf8 = new(false, true);
    byte[] buffer;
    int start;
    int end;
    int position;

    public NetworkReader(byte[] data) : this(data, 0, data.Length) { }

    public NetworkReader(byte[] data, int offset, int count)
    {
        buffer = data;
        Reset(data, offset, count);
    }

    public int MaxStringBytes { get; set; } = DefaultMaxStringBytes;

    /// <summary>Finds spawned objects for identity references; set by the peer that dispatches the message.</summary>
    internal Func<uint, NetworkIdentity?>? Lookup { get; set; }

    public int Position => position - start;
    public int Length => end - start;
    public int Remaining => end - position;

    internal void Reset(byte[] data, int offset, int count)
    {
        if (offset < 0 || count < 0 || offset + count > data.Length) throw new ArgumentOutOfRangeException(nameof(count));
        buffer = data;
        start = offset;
        position = offset;
        end = offset + count;
    }

    /// <summary>Lets go of the message's buffer; reading after this finds nothing left.</summary>
    internal void Detach() => Reset([], 0, 0);

    ReadOnlySpan<byte> Take(int count)
    {
        if (count < 0 || count > end - position)
            throw new NetworkReadException($"Message truncated: wanted {count} bytes at {position - start}, {end - position} left.");
        var s = new ReadOnlySpan<byte>(buffer, position, count);
        position += count;
        return s;
    }

    public byte ReadByte() => Take(1)[0];

    public sbyte ReadSByte() => (sbyte)Take(1)[0];

    public bool ReadBool()
    {
        byte b = ReadByte();
        if (b > 1) throw new NetworkReadException($"Bad bool value {b}.");
        return b == 1;
    }

    public short ReadShort() => BinaryPrimitives.ReadInt16LittleEndian(Take(2));

    public ushort ReadUShort() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));

    public float ReadFloat() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));

    public double ReadDouble() => BinaryPrimitives.ReadDoubleLittleEndian(Take(8));

    public uint ReadPackedUInt32()
    {
        ulong v = ReadPackedUInt64();
        if (v > uint.MaxValue) throw new NetworkReadException($"Packed value {v} is too large for 32 bits.");
        return (uint)v;
    }

    public int ReadPackedInt32()
    {
        uint v = ReadPackedUInt32();
        return (int)(v >> 1) ^ -(int)(v & 1);
    }

    public ulong ReadPackedUInt64()
    {
        ulong result = 0;
        for (int shift = 0; shift < 70; shift += 7)
        {
            byte b = ReadByte();
            if (shift == 63 && b > 1) throw new NetworkReadException("Packed integer overflows 64 bits.");
            result |= (ulong)(b & 0x7F) << shift;
            if ((b & 0x80) == 0) return result;
        }
        throw new NetworkReadException("Packed integer is longer than ten bytes.");
    }

    public long ReadPackedInt64()
    {
        ulong v = ReadPackedUInt64();
        return (long)(v >> 1) ^ -(long)(v & 1);
    }

    public Vector2 ReadVector2() => new(ReadFloat(), ReadFloat());

    public Vector3 ReadVector3()
    {
        ReadOnlySpan<byte> s = Take(12);
        return new Vector3(
            BinaryPrimitives.ReadSingleLittleEndian(s),
            BinaryPrimitives.ReadSingleLittleEndian(s[4..]),
            BinaryPrimitives.ReadSingleLittleEndian(s[8..]));
    }

    public Quaternion ReadQuaternion()
    {
        ReadOnlySpan<byte> s = Take(16);
        return new Quaternion(
            BinaryPrimitives.ReadSingleLittleEndian(s),
            BinaryPrimitives.ReadSingleLittleEndian(s[4..]),
            BinaryPrimitives.ReadSingleLittleEndian(s[8..]),
            BinaryPrimitives.ReadSingleLittleEndian(s[12..]));
    }

    public string ReadString()
    {
        uint count = ReadPackedUInt32();
        if (count > MaxStringBytes) throw new NetworkReadException($"String of {count} bytes is over the limit of {MaxStringBytes}.");
        ReadOnlySpan<byte> s = Take((int)count);
        try
        {
            return Utf8.GetString(s);
        }
        catch (DecoderFallbackException e)
        {
            throw new NetworkReadException("String is not valid UTF-8.", e);
        }
    }

    public byte[]? ReadBytes()
    {
        uint n = ReadPackedUInt32();
        if (n == 0) return null;
        if (n - 1 > (uint)Remaining) throw new NetworkReadException($"Byte array of {n - 1} bytes, {Remaining} left.");
        return Take((int)(n - 1)).ToArray();
    }

    public ReadOnlySpan<byte> ReadRaw(int count) => Take(count);

    /// <summary>Skips <paramref name="count"/> bytes (a section the reader could not use).</summary>
    public void Skip(int count) => Take(count);

    /// <summary>Reads any value the remote calls accept (see <see cref="NetworkSerialization"/>).</summary>
    public T Read<T>() => NetworkSerialization.Codec<T>.read(this);

    /// <summary>Points <paramref name="target"/> at the next <paramref name="count"/> bytes and skips them here.</summary>
    internal void SliceInto(NetworkReader target, int count)
    {
        if (count < 0 || count > end - position) throw new NetworkReadException($"Section of {count} bytes, {end - position} left.");
        target.Reset(buffer, position, count);
        target.MaxStringBytes = MaxStringBytes;
        position += count;
    }

    internal NetworkIdentity? ReadIdentity()
    {
        uint id = ReadPackedUInt32();
        return id == 0 ? null : Lookup?.Invoke(id);
    }
}
