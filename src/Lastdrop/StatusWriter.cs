using System.Text;
using System.Text.Json;

namespace Lastdrop;

/// <summary>Appends one JSON line a second (and one at quit) describing the running game.</summary>
public sealed class StatusWriter : IDisposable
{
    readonly World world;
    readonly StreamWriter file;
    readonly FrameStats stats = new();
    double nextAt = 1.0;
    readonly System.Diagnostics.Stopwatch clock = System.Diagnostics.Stopwatch.StartNew();

    public StatusWriter(World world, string path)
    {
        this.world = world;
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false)) { AutoFlush = true };
    }

    /// <summary>Seconds on the status clock: game time when frames are fixed, else wall-clock.</summary>
    double Now => world.Time.fixedFrameTime is null ? clock.Elapsed.TotalSeconds : world.Time.unscaledTime;

    public void FrameDone(double frameSeconds)
    {
        stats.Add(frameSeconds);
        if (Now >= nextAt)
        {
            WriteLine();
            nextAt += 1.0;
            if (nextAt < Now) nextAt = Now + 1.0;
        }
    }

    public void WriteFinal() => WriteLine();

    void WriteLine()
    {
        var (frames, median, worst) = stats.TakeSecond();
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("t", Math.Round(Now, 3));
            w.WriteString("scene", world.Scenes.activeScene.name);
            w.WriteNumber("fps", frames);
            w.WriteNumber("frameMedianMs", Math.Round(median, 3));
            w.WriteNumber("frameWorstMs", Math.Round(worst, 3));
            using (world.Enter()) StatusFields.Of(world).WriteAll(w);
            w.WriteEndObject();
        }
        file.WriteLine(Encoding.UTF8.GetString(buffer.ToArray()));
    }

    public void Dispose() => file.Dispose();
}
