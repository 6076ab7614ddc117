using System.Diagnostics;
using Lastdrop.Engine;
using Lastdrop.Raylib.Render;
using Raylib_cs;
using Image = Raylib_cs.Image;
using RL = Raylib_cs.Raylib;

namespace Lastdrop.Raylib.Window;

/// <summary>
/// The game's window: opens it (resizable, 4× multisampling, vsync), runs a world in it
/// frame by frame, and closes it. Raylib allows one window per process.
/// </summary>
public sealed class RaylibWindow : IDisposable
{
    public const string Title = "Lastdrop";

    static bool open;

    readonly Stopwatch frameClock = new();
    readonly Action drawAction;
    World? running;
    WindowRunOptions options = new();
    bool screenshotTaken;
    int drawFailures;
    bool disposed;

    /// <summary>Opens the window. Throws when no display is available or a window is already open.</summary>
    public RaylibWindow(int width = 1280, int height = 720, bool vsync = true, bool msaa = true, string? assetDirectory = null)
        : this(width, height, vsync, _ => msaa, assetDirectory) { }

    /// <summary>
    /// Opens the window with 4× multisampling when <paramref name="msaaFor"/> wants it for the
    /// renderer named; multisampling is fixed when a window is made, so asking means opening
    /// without it, reading the renderer, and opening again with it.
    /// </summary>
    public RaylibWindow(int width, int height, bool vsync, Func<string, bool> msaaFor, string? assetDirectory = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        if (open) throw new InvalidOperationException("A window is already open; raylib supports one per process.");
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        ConfigFlags flags = ConfigFlags.ResizableWindow;
        if (vsync) flags |= ConfigFlags.VSyncHint;
        Open(width, height, flags);
        rendererName = GlRenderer.Name();
        multisampled = msaaFor(rendererName);
        if (multisampled)
        {
            RL.CloseWindow();
            Open(width, height, flags | ConfigFlags.Msaa4xHint);
        }
        open = true;
        // Escape belongs to the game's menus, not to closing the window.
        RL.SetExitKey(KeyboardKey.Null);
        try
        {
            renderer = new RaylibRenderer(assetDirectory);
        }
        catch
        {
            RL.CloseWindow();
            open = false;
            throw;
        }
        pointer = new RaylibGuiPointer();
        clipboard = new Lastdrop.Raylib.UI.RaylibClipboard();
        drawAction = Draw;
    }

    static void Open(int width, int height, ConfigFlags flags)
    {
        RL.SetConfigFlags(flags);
        RL.InitWindow(width, height, Title);
        if (!RL.IsWindowReady())
            throw new InvalidOperationException("The window could not be opened (is there a display? try --headless or xvfb-run).");
    }

    /// <summary>The OpenGL renderer's name ("" when unknown).</summary>
    public string rendererName { get; }

    /// <summary>The window was opened with 4× multisampling.</summary>
    public bool multisampled { get; }

    public RaylibRenderer renderer { get; }

    /// <summary>The pointer given to worlds whose GUI has none yet.</summary>
    public IGuiPointer pointer { get; }

    /// <summary>The system clipboard, given to the user interface of the world that runs here.</summary>
    public IClipboard clipboard { get; }

    /// <summary>Length of the last frame in seconds, from one step's start to the next (vsync wait included).</summary>
    public double lastFrameSeconds { get; private set; }

    /// <summary>
    /// Runs <paramref name="world"/> until the window is closed or the world asks to quit.
    /// Each frame: screen size and mode, <see cref="WindowRunOptions.BeforeStep"/>, the world's
    /// step (which draws through the renderer), <see cref="WindowRunOptions.AfterFrame"/>.
    /// </summary>
    public void Run(World world, WindowRunOptions? runOptions = null)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        ArgumentNullException.ThrowIfNull(world);
        options = runOptions ?? new WindowRunOptions();
        running = world;
        screenshotTaken = false;
        world.Gui.pointer ??= pointer;
        world.UI.measurer = renderer.textMeasurer;
        world.UI.clipboard = clipboard;
        frameClock.Restart();
        try
        {
            while (!world.QuitRequested && !RL.WindowShouldClose())
            {
                SyncScreen(world.Screen);
                options.BeforeStep?.Invoke();
                world.StepRealtime(drawAction);
                options.AfterFrame?.Invoke();
                if (options.QuitAfter is float q && world.Time.unscaledTime >= q) world.RequestQuit();
                lastFrameSeconds = frameClock.Elapsed.TotalSeconds;
                frameClock.Restart();
            }
        }
        finally
        {
            running = null;
        }
    }

    void Draw()
    {
        World world = running!;
        RL.BeginDrawing();
        try
        {
            renderer.Render(world);
            if (!screenshotTaken && options.ScreenshotPath is string path && world.Time.unscaledTime >= options.ScreenshotAt)
            {
                screenshotTaken = true;
                SaveScreenshot(world, path);
            }
        }
        catch (Exception e)
        {
            // Like a throwing component, a failed frame is logged and the game goes on; a fault
            // that repeats every frame is logged now and then, not sixty times a second.
            drawFailures++;
            if (drawFailures <= 3 || drawFailures % 600 == 0)
                world.Log.Error($"Drawing the frame failed ({drawFailures} time{(drawFailures == 1 ? "" : "s")}): {e}");
        }
        finally
        {
            RL.EndDrawing();
        }
    }

    /// <summary>Writes the frame just drawn to <paramref name="path"/>, exactly there (raylib's own screenshot call rewrites paths).</summary>
    static void SaveScreenshot(World world, string path)
    {
        string full = Path.GetFullPath(path);
        if (!full.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            world.Log.Error($"Screenshot not saved: {full} is not a .png file name.");
            return;
        }
        try
        {
            string? dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            world.Log.Error($"Screenshot not saved: cannot create the folder of {full} ({e.Message}).");
            return;
        }
        Image image = RL.LoadImageFromScreen();
        bool ok;
        try
        {
            ok = RL.ExportImage(image, full);
        }
        finally
        {
            RL.UnloadImage(image);
        }
        if (ok) world.Log.Info($"Screenshot saved: {full}");
        else world.Log.Error($"Screenshot not saved: writing {full} failed.");
    }

    static void SyncScreen(ScreenState screen)
    {
        if (screen.PendingMode is var (w, h, full))
        {
            screen.PendingMode = null;
            bool isFull = RL.IsWindowFullscreen();
            if (full && !isFull)
            {
                RL.SetWindowSize(w, h);
                RL.ToggleFullscreen();
            }
            else if (!full && isFull)
            {
                RL.ToggleFullscreen();
                RL.SetWindowSize(w, h);
            }
            else if (!full)
            {
                RL.SetWindowSize(w, h);
            }
        }
        screen.width = RL.GetScreenWidth();
        screen.height = RL.GetScreenHeight();
        screen.fullScreen = RL.IsWindowFullscreen();
        float scale = RL.GetWindowScaleDPI().X;
        screen.dpi = 96f * (scale > 0f ? scale : 1f);
    }

    /// <summary>Frees GPU resources, then closes the window.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        renderer.Dispose();
        RL.CloseWindow();
        open = false;
    }
}
