namespace Lastdrop;

/// <summary>Frame times of the current second, for the status line.</summary>
public sealed class FrameStats
{
    readonly List<double> frames = new(256);
    readonly List<double> sorted = new(256);

    public void Add(double seconds) => frames.Add(seconds);

    public int Count => frames.Count;

    /// <summary>Frames, median and worst frame time (ms) of the frames since the last call; then starts over.</summary>
    public (int frames, double medianMs, double worstMs) TakeSecond()
    {
        if (frames.Count == 0) return (0, 0, 0);
        sorted.Clear();
        sorted.AddRange(frames);
        sorted.Sort();
        int n = sorted.Count;
        double median = n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
        double worst = sorted[^1];
        frames.Clear();
        return (n, median * 1000, worst * 1000);
    }
}
