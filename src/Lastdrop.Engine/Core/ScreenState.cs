namespace Lastdrop.Engine;

/// <summary>Screen size and mode of one world; the window keeps it current and applies requests.</summary>
public sealed class ScreenState
{
    internal static readonly ScreenState Headless = new();

    public int width { get; set; } = 1280;
    public int height { get; set; } = 720;
    public float dpi { get; set; } = 96f;
    public bool fullScreen { get; set; }

    /// <summary>A change the game asked for, picked up by the window.</summary>
    public (int width, int height, bool fullScreen)? PendingMode { get; set; }

    public void RequestFullScreen(bool value) => PendingMode = (width, height, value);

    public void RequestResolution(int w, int h, bool full)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(w, 320);
        ArgumentOutOfRangeException.ThrowIfLessThan(h, 200);
        PendingMode = (w, h, full);
    }
}
