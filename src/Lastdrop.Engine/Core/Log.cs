namespace Lastdrop.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>
/// The game's log: plain text lines to the console, a file, and a short in-memory tail
/// that tests and the status report read. Writing it never stops the game: a line the file or
/// the console refuses (a full disk, a closed pipe) is counted in <see cref="LostLines"/>, and
/// the first loss of a run is told once (on the console and in the tail).
/// </summary>
public sealed class Log : IDisposable
{
    readonly object gate = new();
    readonly Queue<string> tail = new();
    TextWriter? file;
    string filePath = "";
    Func<float>? clock;
    long lostSinceTold;
    bool lossTold;

    /// <summary>How many recent lines the tail keeps.</summary>
    public int TailSize { get; set; } = 2000;
    public bool ToConsole { get; set; }
    public string Prefix { get; set; } = "";
    public event Action<LogLevel, string>? LineWritten;

    /// <summary>Lines the file or the console could not take, over the whole run.</summary>
    public long LostLines { get; private set; }

    public void SetClock(Func<float> seconds) => clock = seconds;

    /// <summary>
    /// Appends to <paramref name="path"/>; the folder is created when missing. Throws (an
    /// <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>) when the file
    /// can't be opened, or can't take a first line, so a caller can refuse it at start.
    /// </summary>
    public void OpenFile(string path)
    {
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // Unbuffered: a line the disk refuses is lost whole, not left half in a buffer to retry.
        var writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 1)) { AutoFlush = true };
        try
        {
            writer.WriteLine($"{Prefix}Log opened");
        }
        catch
        {
            DisposeQuietly(writer);
            throw;
        }
        OpenWriter(writer, path);
    }

    /// <summary>Writes the log to <paramref name="writer"/> from now on (it is disposed with the log); <paramref name="name"/> names it in the loss notice.</summary>
    public void OpenWriter(TextWriter writer, string name)
    {
        lock (gate)
        {
            if (file is not null) DisposeQuietly(file);
            file = writer;
            filePath = name;
        }
    }

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        message = LogText.ConsoleSafe(message);
        string stamp = clock is null ? "" : $"[{clock():0.000}] ";
        string tag = level switch { LogLevel.Warning => "WARN ", LogLevel.Error => "ERROR ", _ => "" };
        string line = $"{Prefix}{stamp}{tag}{message}";
        string? lossNotice = null;
        lock (gate)
        {
            tail.Enqueue(message);
            while (tail.Count > TailSize) tail.Dequeue();
            if (file is not null)
            {
                try
                {
                    if (lostSinceTold > 0) file.WriteLine($"{Prefix}{stamp}WARN {lostSinceTold} log lines were lost before this one.");
                    lostSinceTold = 0;
                    file.WriteLine(line);
                }
                catch (Exception e) when (IsWriteFailure(e))
                {
                    LostLines++;
                    lostSinceTold++;
                    if (!lossTold)
                    {
                        lossTold = true;
                        lossNotice = $"The log file {filePath} can't be written ({e.Message}); lines are lost from now on and counted.";
                        tail.Enqueue(lossNotice);
                    }
                }
            }
        }
        if (ToConsole)
        {
            ConsoleLine(level == LogLevel.Error, line);
            if (lossNotice is not null) ConsoleLine(true, $"{Prefix}{stamp}ERROR {lossNotice}");
        }
        LineWritten?.Invoke(level, message);
    }

    void ConsoleLine(bool error, string line)
    {
        try
        {
            if (error) Console.Error.WriteLine(line);
            else Console.WriteLine(line);
        }
        catch (Exception e) when (IsWriteFailure(e))
        {
            lock (gate) LostLines++;
        }
    }

    /// <summary>What writing a file or a stream throws when the disk, the device or the pipe refuses it.</summary>
    public static bool IsWriteFailure(Exception e) => e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException;

    static void DisposeQuietly(TextWriter w)
    {
        try
        {
            w.Dispose();
        }
        catch (Exception e) when (IsWriteFailure(e))
        {
        }
    }

    /// <summary>Recent messages, oldest first, without prefixes.</summary>
    public IReadOnlyList<string> Lines
    {
        get { lock (gate) return tail.ToArray(); }
    }

    public bool Contains(string text)
    {
        lock (gate)
            foreach (string l in tail)
                if (l.Contains(text, StringComparison.Ordinal)) return true;
        return false;
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (file is not null) DisposeQuietly(file);
            file = null;
        }
    }
}
