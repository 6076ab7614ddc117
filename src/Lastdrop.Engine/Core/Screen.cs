namespace Lastdrop.Engine;

/// <summary>The current world's screen: the window's size in pixels, or a fixed size headless.</summary>
public static class Screen
{
    static ScreenState S => World.CurrentOrNull?.Screen ?? ScreenState.Headless;

    public static int width => S.width;
    public static int height => S.height;
    public static float dpi => S.dpi;
    public static bool fullScreen { get => S.fullScreen; set => S.RequestFullScreen(value); }
    public static void SetResolution(int w, int h, bool full) => S.RequestResolution(w, h, full);
}
