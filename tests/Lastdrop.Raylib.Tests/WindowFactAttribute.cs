namespace Lastdrop.Raylib.Tests;

/// <summary>A test that needs a real window; skipped, with the reason, where there is no display.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!WindowFixture.HasDisplay) Skip = "No display (DISPLAY is unset); run under xvfb-run to draw.";
    }
}
