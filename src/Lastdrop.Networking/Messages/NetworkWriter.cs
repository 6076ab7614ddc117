using System.Buffers.Binary;
using System.Text;

namespace Lastdrop.Networking;

/// <summary>
/// Builds one network message. Integers are packed (7 bits a byte, low first; signed ones
/// zigzagged first so -1 costs one byte), floats are 32-bit little-endian, vectors three floats,
/// quaternions four, strings UTF-8 after their byte count. <see cref="NetworkReader"/> reads the same forms.
/// </summary>
public sealed class NetworkWriter
{
    static readonly UTF8Encoding Utf8 = new(false, true);
    byte[] buffer;
    int position;

    public NetworkWriter(int capacity = 256) => buffer = new byte[Math.Max(16, capacity)];

    /// <summary>Bytes written so far.</summary>
    public int Length => position;

    public ReadOnlySpan<byte> AsSpan() => buffer.AsSpan(0, position);

    public byte[] ToArray() => AsSpan().ToArray();

    internal byte[] Buffer => buffer;

    public void Reset() => position = 0;

    Span<byte> Take(int count)
    {
        if (position + count > buffer.Length)
            Array.Resize(ref buffer, Math.Max(buffer.Length * 2, position + count));
        Span<byte> s = buffer.AsSpan(position, count);
        position += count;
        return s;
    }

    public void WriteByte(byte value) => Take(1)[0] = value;

    public void WriteSByte(sbyte value) => Take(1)[0] = (byte)value;

    public void WriteBool(bool value) => Take(1)[0] = value ? (byte)1 : (byte)0;

    public void WriteShort(short value) => BinaryPrimitives.WriteInt16LittleEndian(Take(2), value);

    public void WriteUShort(ushort value) => BinaryPrimitives.WriteUInt16LittleEndian(Take(2), value);

    public void WriteFloat(float value) => BinaryPrimitives.WriteSingleLittleEndian(Take(4), value);

    public void WriteDouble(double value) => BinaryPrimitives.WriteDoubleLittleEndian(Take(8), value);

    public void WritePackedUInt32(uint value) => WritePackedUInt64(value);

    public void WritePackedInt32(int value) => WritePackedUInt32((uint)((value << 1) ^ (value >> 31)));

    public void WritePackedUInt64(ulong value)
    {
        while (value >= 0x80)
        {
            WriteByte((byte)(value | 0x80));
            value >>= 7;
        }
        WriteByte((byte)value);
    }

    public void WritePackedInt64(long value) => WritePackedUInt64((ulong)((value << 1) ^ (value >> 63)));

    public void WriteVector2(Vector2 value)
    {
        WriteFloat(value.X);
        WriteFloat(value.Y);
    }

    public void WriteVector3(Vector3 value)
    {
        Span<byte> s = Take(12);
        BinaryPrimitives.WriteSingleLittleEndian(s, value.X);
        BinaryPrimitives.WriteSingleLittleEndian(s[4..], value.Y);
        BinaryPrimitives.WriteSingleLittleEndian(s[8..], value.Z);
    }

    public void WriteQuaternion(Quaternion value)
    {
        Span<byte> s = Take(16);
        BinaryPrimitives.WriteSingleLittleEndian(s, value.X);
        BinaryPrimitives.WriteSingleLittleEndian(s[4..], value.Y);
        BinaryPrimitives.WriteSingleLittleEndian(s[8..], value.Z);
        BinaryPrimitives.WriteSingleLittleEndian(s[12..], value.W);
    }

    /// <summary>A null string travels as "".</summary>
    public void WriteString(string? value)
    {
        value ??= "";
        int count = Utf8.GetByteCount(value);
        WritePackedUInt32((uint)count);
        Utf8.GetBytes(value, Take(count));
    }

    /// <summary>Byte count plus one, then the bytes; 0 stands for null.</summary>
    public void WriteBytes(byte[]? value)
    {
        if (value is null)
        {
            WritePackedUInt32(0);
            return;
        }
        WritePackedUInt32((uint)value.Length + 1);
        WriteRaw(value);
    }

    /// <summary>Bytes with no length in front; the reader must know the count.</summary>
    public void WriteRaw(ReadOnlySpan<byte> bytes) => bytes.CopyTo(Take(bytes.Length));

    /// <summary>Overwrites bytes already written (a length filled in afterwards).</summary>
    internal void Patch(int at, ReadOnlySpan<byte> bytes) => bytes.CopyTo(buffer.AsSpan(at, bytes.Length));

    /// <summary>Writes any value the remote calls accept (see <see cref="NetworkSerialization"/>).</summary>
    public void Write<T>(T value) => NetworkSerialization.Codec<T>.write(this, value);
}
