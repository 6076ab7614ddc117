namespace Lastdrop;

/// <summary>Frame times of the current second, for the status line.</summary>
public sealed class FrameStats
{
    readonly List<double> frames = new(256);
    readonly List<double> sorted = new(256);

    public void Add(double seconds) => frames.Add(seconds);

    public int Count => frames.Count;

    /// <summary>Frames, median, 99th percentile and worst frame time (ms) of the frames since the last call; then starts over.</summary>
    public (int frames, double medianMs, double p99Ms, double worstMs) TakeSecond()
    {
        if (frames.Count == 0) return (0, 0, 0, 0);
        sorted.Clear();
        sorted.AddRange(frames);
        sorted.Sort();
        int n = sorted.Count;
        double median = n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
        double worst = sorted[^1];
        double p99 = sorted[Math.Min(n - 1, (int)Math.Ceiling(n * 0.99) - 1)];
        frames.Clear();
        return (n, median * 1000, p99 * 1000, worst * 1000);
    }
}
