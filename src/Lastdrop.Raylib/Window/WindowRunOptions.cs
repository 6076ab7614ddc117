namespace Lastdrop.Raylib.Window;

/// <summary>How <see cref="RaylibWindow.Run"/> drives a world.</summary>
public sealed class WindowRunOptions
{
    /// <summary>Called every frame before the world steps (the input backend polls here).</summary>
    public Action? BeforeStep { get; init; }

    /// <summary>Called every frame after the world stepped and the frame was shown.</summary>
    public Action? AfterFrame { get; init; }

    /// <summary>Where to save one screenshot (PNG); null takes none.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Unscaled world seconds after which the screenshot is taken.</summary>
    public float ScreenshotAt { get; init; } = 2f;

    /// <summary>Unscaled world seconds after which the world is asked to quit; null runs until closed.</summary>
    public float? QuitAfter { get; init; }
}
