namespace Lastdrop.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>
/// The game's log: plain text lines to the console, a file, and a short in-memory tail
/// that tests and the status report read.
/// </summary>
public sealed class Log : IDisposable
{
    readonly object gate = new();
    readonly Queue<string> tail = new();
    TextWriter? file;
    Func<float>? clock;

    /// <summary>How many recent lines the tail keeps.</summary>
    public int TailSize { get; set; } = 2000;
    public bool ToConsole { get; set; }
    public string Prefix { get; set; } = "";
    public event Action<LogLevel, string>? LineWritten;

    public void SetClock(Func<float> seconds) => clock = seconds;

    /// <summary>Appends to <paramref name="path"/>; the folder is created when missing.</summary>
    public void OpenFile(string path)
    {
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        lock (gate)
        {
            file?.Dispose();
            file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
    }

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        string stamp = clock is null ? "" : $"[{clock():0.000}] ";
        string tag = level switch { LogLevel.Warning => "WARN ", LogLevel.Error => "ERROR ", _ => "" };
        string line = $"{Prefix}{stamp}{tag}{message}";
        lock (gate)
        {
            tail.Enqueue(message);
            while (tail.Count > TailSize) tail.Dequeue();
            file?.WriteLine(line);
        }
        if (ToConsole)
        {
            if (level == LogLevel.Error) Console.Error.WriteLine(line);
            else Console.WriteLine(line);
        }
        LineWritten?.Invoke(level, message);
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
            file?.Dispose();
            file = null;
        }
    }
}
