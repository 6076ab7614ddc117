using System.Diagnostics;

namespace Lastdrop.Engine;

/// <summary>
/// Where a slow frame went, for hunting hitches: with <see cref="ThresholdMs"/> set (the
/// LASTDROP_SLOW_FRAME_MS variable), every frame times its systems and each behaviour type's
/// steps, and a frame longer than the threshold logs its five costliest. Off, it costs nothing.
/// </summary>
public sealed class SlowFrames
{
    public static readonly float ThresholdMs = float.TryParse(Environment.GetEnvironmentVariable("LASTDROP_SLOW_FRAME_MS"),
        System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float ms) ? ms : 0f;

    readonly Dictionary<string, long> ticks = new();
    long frameStart;

    internal void Begin()
    {
        ticks.Clear();
        frameStart = Stopwatch.GetTimestamp();
    }

    internal void Add(string what, long elapsed) => ticks[what] = ticks.GetValueOrDefault(what) + elapsed;

    /// <summary>Adds a part of a step under its own name (for looking inside one behaviour).</summary>
    public static void Part(World world, string what, long elapsed) => world.Slow?.Add(what, elapsed);

    internal void End(Log log, int frame)
    {
        double ms = Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds;
        if (ms < ThresholdMs) return;
        IEnumerable<string> top = ticks.OrderByDescending(p => p.Value).Take(5)
            .Select(p => $"{p.Key} {p.Value * 1000.0 / Stopwatch.Frequency:0.0} ms");
        log.Warning($"Slow frame {frame}: {ms:0.0} ms; {string.Join(", ", top)}");
    }
}
