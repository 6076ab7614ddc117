namespace Lastdrop.Networking;

/// <summary>
/// Writes a replay file as the server sends. The compressor is flushed every
/// <see cref="FlushInterval"/> seconds, so a host that dies leaves a file that plays up to then.
/// </summary>
public sealed class ReplayWriter : IDisposable
{
    public const double FlushInterval = 1.0;

    readonly Stream file;
    readonly Stream body;
    readonly NetworkWriter frame = new(256);
    long lastMs;
    double lastFlush;
    bool closed;

    public ReplayWriter(Stream file)
    {
        this.file = file;
        ReplayFile.WriteHeader(file);
        body = ReplayFile.Compress(file);
    }

    public static ReplayWriter Create(string path)
    {
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir is not null) Directory.CreateDirectory(dir);
        return new ReplayWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read));
    }

    /// <summary>Frames written so far.</summary>
    public long Frames { get; private set; }
    /// <summary>Message bytes written so far, before compression.</summary>
    public long MessageBytes { get; private set; }
    /// <summary>Bytes in the file so far (header and the compressed frames flushed).</summary>
    public long FileBytes => closed ? fileBytesAtClose : file.CanSeek ? file.Length : 0;
    long fileBytesAtClose;

    /// <summary>Appends one message sent at <paramref name="time"/> seconds (times never go back).</summary>
    public void Write(double time, int channel, ReadOnlySpan<byte> message)
    {
        if (closed) return;
        long ms = Math.Max(lastMs, (long)Math.Round(time * 1000.0));
        frame.Reset();
        frame.WritePackedUInt64((ulong)(ms - lastMs));
        frame.WriteByte((byte)channel);
        frame.WritePackedUInt32((uint)message.Length);
        body.Write(frame.AsSpan());
        body.Write(message);
        lastMs = ms;
        Frames++;
        MessageBytes += message.Length;
        if (time - lastFlush >= FlushInterval)
        {
            lastFlush = time;
            body.Flush();
        }
    }

    /// <summary>Ends the file with the closing frame; what is not closed reads as cut short.</summary>
    public void Dispose()
    {
        if (closed) return;
        frame.Reset();
        frame.WritePackedUInt64(0);
        frame.WriteByte(ReplayFile.EndChannel);
        frame.WritePackedUInt32(0);
        body.Write(frame.AsSpan());
        body.Flush();
        fileBytesAtClose = file.CanSeek ? file.Length : 0;
        closed = true;
        body.Dispose();
    }
}
