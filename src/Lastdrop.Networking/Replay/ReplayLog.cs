namespace Lastdrop.Networking;

/// <summary>
/// A replay file read into memory. A bad header is refused (<see cref="ReplayFormatException"/>);
/// a file that stops early or goes bad part way keeps the frames before that and says why in
/// <see cref="Cut"/>.
/// </summary>
public sealed class ReplayLog
{
    /// <summary>Longest message a frame may hold, as the client accepts.</summary>
    public const int MaxMessageSize = 64 * 1024;

    public required IReadOnlyList<ReplayFrame> Frames { get; init; }
    /// <summary>Null for a finished recording; otherwise what cut it short.</summary>
    public string? Cut { get; init; }
    public double Duration => Frames.Count == 0 ? 0 : Frames[^1].time;

    public static ReplayLog Load(string path)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return Read(file, path);
    }

    public static ReplayLog Read(Stream file, string name)
    {
        ReplayFile.ReadHeader(file, name);
        var frames = new List<ReplayFrame>();
        string? cut = null;
        using Stream body = ReplayFile.Decompress(file);
        var input = new BufferedStream(body, 64 * 1024);
        long ms = 0;
        try
        {
            while (true)
            {
                if (!TryPacked(input, out ulong delta, out bool atStart))
                {
                    cut = atStart ? "the recording stops without its end" : "the recording stops part way through a message";
                    break;
                }
                int channel = input.ReadByte();
                if (channel < 0 || !TryPacked(input, out ulong length, out _)) { cut = "the recording stops part way through a message"; break; }
                if (channel == ReplayFile.EndChannel) break;
                if (channel > 1 || length > MaxMessageSize || delta > uint.MaxValue) { cut = "the recording is damaged"; break; }
                var message = new byte[(int)length];
                if (input.ReadAtLeast(message, message.Length, throwOnEndOfStream: false) < message.Length)
                {
                    cut = "the recording stops part way through a message";
                    break;
                }
                ms += (long)delta;
                frames.Add(new ReplayFrame(ms / 1000.0, channel, message));
            }
        }
        catch (InvalidDataException)
        {
            cut = "the recording is damaged";
        }
        return new ReplayLog { Frames = frames, Cut = cut };
    }

    /// <summary>A packed unsigned number; false at the end of the stream (<paramref name="atStart"/>: before its first byte).</summary>
    static bool TryPacked(Stream s, out ulong value, out bool atStart)
    {
        value = 0;
        atStart = true;
        for (int shift = 0; shift < 64; shift += 7)
        {
            int b = s.ReadByte();
            if (b < 0) return false;
            atStart = false;
            value |= (ulong)(b & 0x7f) << shift;
            if ((b & 0x80) == 0) return true;
        }
        throw new InvalidDataException("packed number too long");
    }
}
