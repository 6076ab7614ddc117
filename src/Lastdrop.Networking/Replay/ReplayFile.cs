using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Lastdrop.Networking;

/// <summary>
/// A recorded match: what the server sent a spectator, with when. The file starts with a plain
/// header (magic, format version, the protocol key peers agree on), then a Deflate stream of
/// frames: milliseconds since the previous frame (packed), channel byte, length (packed), the
/// message. A frame of channel <see cref="EndChannel"/> closes a finished recording, so a file
/// without one was cut short.
/// </summary>
public static class ReplayFile
{
    public static ReadOnlySpan<byte> Magic => "LDRPLAY\0"u8;
    public const ushort FormatVersion = 1;
    /// <summary>The protocol a replay must share with the game that plays it (the transport's connection key).</summary>
    public static string Protocol => UdpTransport.DefaultKey;
    internal const byte EndChannel = 255;
    const int MaxProtocolBytes = 64;

    internal static void WriteHeader(Stream s)
    {
        byte[] protocol = Encoding.UTF8.GetBytes(Protocol);
        Span<byte> fixedPart = stackalloc byte[Magic.Length + 3];
        Magic.CopyTo(fixedPart);
        BinaryPrimitives.WriteUInt16LittleEndian(fixedPart[Magic.Length..], FormatVersion);
        fixedPart[^1] = (byte)protocol.Length;
        s.Write(fixedPart);
        s.Write(protocol);
    }

    /// <summary>Reads and checks the header; a wrong one throws <see cref="ReplayFormatException"/> with the sentence a player reads.</summary>
    internal static void ReadHeader(Stream s, string path)
    {
        Span<byte> fixedPart = stackalloc byte[Magic.Length + 3];
        if (!ReadAll(s, fixedPart) || !fixedPart[..Magic.Length].SequenceEqual(Magic))
            throw new ReplayFormatException($"{Path.GetFileName(path)} is not a replay file.");
        ushort version = BinaryPrimitives.ReadUInt16LittleEndian(fixedPart[Magic.Length..]);
        if (version != FormatVersion)
            throw new ReplayFormatException($"{Path.GetFileName(path)} is a replay of format {version}; this game plays format {FormatVersion}.");
        int length = fixedPart[^1];
        Span<byte> protocol = stackalloc byte[MaxProtocolBytes];
        if (length > MaxProtocolBytes || !ReadAll(s, protocol[..length]))
            throw new ReplayFormatException($"{Path.GetFileName(path)} has a damaged replay header.");
        string theirs = Encoding.UTF8.GetString(protocol[..length]);
        if (theirs != Protocol)
            throw new ReplayFormatException($"{Path.GetFileName(path)} was recorded by another version of the game ({LogText.Escape(theirs)}; this one is {Protocol}).");
    }

    static bool ReadAll(Stream s, Span<byte> into)
    {
        while (into.Length > 0)
        {
            int n = s.Read(into);
            if (n <= 0) return false;
            into = into[n..];
        }
        return true;
    }

    internal static Stream Compress(Stream s) => new DeflateStream(s, CompressionLevel.SmallestSize, leaveOpen: false);

    internal static Stream Decompress(Stream s) => new DeflateStream(s, CompressionMode.Decompress, leaveOpen: false);
}

/// <summary>A replay file the game can't play; the message is for the player.</summary>
public sealed class ReplayFormatException(string message) : Exception(message);

/// <summary>One recorded message: seconds since the recording began, its channel and its bytes.</summary>
public readonly record struct ReplayFrame(double time, int channel, byte[] message);
