using System.Text;
using System.Text.Json;

namespace Lastdrop;

/// <summary>
/// Appends one JSON line a second (and one at quit) describing the running game. A line the
/// file refuses is counted and the game goes on; the first loss is told once in the log. A file
/// that has never taken a line is the option's fault, not the run's: that ends the run at start
/// (<see cref="UnwritableFileException"/>).
/// </summary>
public sealed class StatusWriter : IDisposable
{
    readonly World world;
    readonly string path;
    readonly StreamWriter file;
    bool written, lossTold;
    readonly FrameStats stats = new();
    double nextAt = 1.0;
    double lastLineAt;
    TimeSpan lastGcPause = GC.GetTotalPauseDuration();
    readonly System.Diagnostics.Stopwatch clock = System.Diagnostics.Stopwatch.StartNew();

    public StatusWriter(World world, string path)
    {
        this.world = world;
        this.path = path;
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // Unbuffered, so a refused line is dropped whole.
            file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 1), new UTF8Encoding(false)) { AutoFlush = true };
        }
        catch (Exception e) when (Log.IsWriteFailure(e))
        {
            throw new UnwritableFileException($"The status file {path} can't be written: {e.Message}", e);
        }
    }

    /// <summary>Status lines the file refused.</summary>
    public long LostLines { get; private set; }

    /// <summary>Seconds on the status clock: game time when frames are fixed, else wall-clock.</summary>
    double Now => world.Time.fixedFrameTime is null ? clock.Elapsed.TotalSeconds : world.Time.unscaledTime;

    public void FrameDone(double frameSeconds)
    {
        stats.Add(frameSeconds);
        // Fixed frames add up in floats: a hair under the second still counts as the second.
        if (Now + 1e-4 >= nextAt)
        {
            WriteLine();
            nextAt += 1.0;
            if (nextAt < Now) nextAt = Now + 1.0;
        }
    }

    public void WriteFinal() => WriteLine();

    TimeSpan lastCpu;
    double lastCpuWall;

    void WriteLine()
    {
        var (frames, median, p99, worst) = stats.TakeSecond();
        double now = Now;
        double span = now - lastLineAt;
        lastLineAt = now;
        // Frames per second over the time this line covers (the last line at quit may cover less than a second).
        double fps = span > 1e-3 ? frames / span : frames;
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("t", Math.Round(now, 3));
            w.WriteString("scene", world.Scenes.activeScene.name);
            w.WriteNumber("fps", Math.Round(fps, 1));
            w.WriteNumber("frameMedianMs", Math.Round(median, 3));
            w.WriteNumber("frameP99Ms", Math.Round(p99, 3));
            w.WriteNumber("frameWorstMs", Math.Round(worst, 3));
            // Processor time of the whole process (every thread) over this line's wall-clock span, as a share of one core.
            TimeSpan cpu = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;
            double wall = clock.Elapsed.TotalSeconds;
            if (wall - lastCpuWall > 1e-3) w.WriteNumber("cpuShare", Math.Round((cpu - lastCpu).TotalSeconds / (wall - lastCpuWall), 3));
            lastCpu = cpu;
            lastCpuWall = wall;
            // Time the collector held the game still during this line's span, and how often it ran.
            TimeSpan pause = GC.GetTotalPauseDuration();
            w.WriteNumber("gcPauseMs", Math.Round((pause - lastGcPause).TotalMilliseconds, 3));
            lastGcPause = pause;
            w.WriteStartArray("gcCollections");
            for (int g = 0; g <= GC.MaxGeneration; g++) w.WriteNumberValue(GC.CollectionCount(g));
            w.WriteEndArray();
            // What a long-running server holds, so runs of many matches can be watched for growth.
            w.WriteNumber("heapBytes", GC.GetTotalMemory(forceFullCollection: false));
            w.WriteNumber("objects", world.ObjectCount);
            using (world.Enter()) StatusFields.Of(world).WriteAll(w);
            if (world.Log.LostLines > 0 || LostLines > 0)
            {
                w.WriteNumber("logLinesLost", world.Log.LostLines);
                w.WriteNumber("statusLinesLost", LostLines);
            }
            w.WriteEndObject();
        }
        try
        {
            file.WriteLine(Encoding.UTF8.GetString(buffer.ToArray()));
            written = true;
        }
        catch (Exception e) when (Log.IsWriteFailure(e))
        {
            if (!written) throw new UnwritableFileException($"The status file {path} can't be written: {e.Message}", e);
            LostLines++;
            if (lossTold) return;
            lossTold = true;
            world.Log.Error($"The status file {path} can't be written ({e.Message}); status lines are lost from now on and counted.");
        }
    }

    public void Dispose()
    {
        try
        {
            file.Dispose();
        }
        catch (Exception e) when (Log.IsWriteFailure(e))
        {
        }
    }
}

/// <summary>A file named on the command line can't be written; the run ends with status 2.</summary>
public sealed class UnwritableFileException(string message, Exception inner) : Exception(message, inner)
{
}
