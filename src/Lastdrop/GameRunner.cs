using System.Diagnostics;
using Lastdrop.Game;

namespace Lastdrop;

/// <summary>Builds the game's world from the options and runs its loop, headless or in the window.</summary>
public sealed class GameRunner : IDisposable
{
    /// <summary>The first scene when no --scene is given; it goes on to the main menu.</summary>
    public const string BootstrapScene = "bootstrap";

    /// <summary>A headless run without fixed frames paces itself at this rate, like a dedicated host.</summary>
    const double HeadlessFrameSeconds = 1.0 / 60.0;

    /// <summary>The seed of a --fixed-dt run without --seed.</summary>
    public const int DefaultFixedSeed = 1;

    readonly GameOptions options;
    readonly StatusWriter? status;
    readonly SessionLauncher? session;
    readonly ReplayViewer? replay;
    readonly RecordDriver? recorder;

    public World World { get; }

    public GameRunner(GameOptions options)
    {
        this.options = options;
        // Fixed frames are for runs that repeat, so their random choices do too unless told otherwise.
        int seed = options.Seed ?? (options.FixedDt is null ? Environment.TickCount : DefaultFixedSeed);
        World = new World("game", seed);
        World.Log.ToConsole = true;
        if (options.LogFile is not null) OpenLog(options.LogFile);
        if (options.FixedDt is float dt) World.Time.fixedFrameTime = dt;
        World.Log.Info($"Random seed {seed}");
        if (options.StatusFile is not null) status = new StatusWriter(World, options.StatusFile);
        OpenPrefs(options.PrefsFile ?? PreferencePaths.DefaultFile());
        if (options.NetSim is not null) World.SetService<Lastdrop.Networking.ITransportProvider>(new Lastdrop.Networking.NetSimTransportProvider(options.NetSim));
        if (options.Session is not null) session = new SessionLauncher(World, options.Session, options.Headless);
        if (options.MatchMaker is not null) World.AddSystem(new MenuMatchMaker(World, options.MatchMaker));
        if (options.MatchMaker is not null) World.SetService(new MatchMakerAddress(options.MatchMaker));
        if (options.Panel is not null) World.AddSystem(new PanelPreview(World, options.Panel));
        if (options.Autopilot) World.AddSystem(new AutopilotDriver(World));
        if (options.Flight) World.AddSystem(new FlightDriver(World));
        if (options.Give is { } give) World.AddSystem(new GiveDriver(World, give));
        if (options.AircraftAfter is not null || options.SpawnPoint is not null) World.AddSystem(new ScriptedStart(World, options.AircraftAfter, options.SpawnPoint));
        if (options.TimeOfDay is { } day) World.AddSystem(new DayStartDriver(World, day));
        if (options.Session is { Walkers: > 0 } withWalkers) World.AddSystem(new WalkersDriver(World, withWalkers.Walkers));
        if (options.RecordFile is not null) World.AddSystem(recorder = new RecordDriver(World, options.RecordFile));
        if (options.ReplayFile is not null) World.AddSystem(replay = new ReplayViewer(World, options.ReplayFile, options.Headless));
        World.AddSystem(new CollectAfterLoad(World));
        Lastdrop.Game.TouchInput.Of(World).forced = options.Touch;
        World.Log.Info($"Lastdrop {Application.version} starting{(options.Headless ? " headless" : "")}");
    }

    void OpenLog(string path)
    {
        try
        {
            World.Log.OpenFile(path);
        }
        catch (Exception e) when (Log.IsWriteFailure(e))
        {
            throw new UnwritableFileException($"The log file {path} can't be written: {e.Message}", e);
        }
    }

    void OpenPrefs(string path)
    {
        try
        {
            World.Prefs = SqlitePreferenceStore.Open(path, World.Log.Warning);
            World.Log.Info($"Preferences: {path}");
        }
        catch (IOException e)
        {
            // The game still starts; the player is told their settings will not be kept.
            World.Log.Error($"Preferences could not be opened at {path} ({e.Message}); this session's settings will not be kept.");
        }
    }

    /// <summary>Loads the first scene: the one asked for, else the splash or the bootstrap, both leading to the menu.</summary>
    public void LoadFirstScene()
    {
        using (World.Enter())
            World.Scenes.LoadSceneImmediate(options.Scene ?? FirstScene(options));
    }

    /// <summary>A player's start shows the splash (ads, remote text); a scripted session, a panel preview or a headless run goes straight on.</summary>
    public static string FirstScene(GameOptions options) =>
        options.Headless || options.Session is not null || options.Panel is not null ? BootstrapScene : Lastdrop.Game.SplashScene.SceneName;

    /// <summary>Runs in the window until it closes or the game quits; returns the process exit code.</summary>
    public int RunWindow()
    {
        using var window = new Lastdrop.Raylib.Window.RaylibWindow(1280, 720, vsync: true,
            renderer => AntiAliasing.Samples(World.Prefs, Lastdrop.Raylib.Window.GlRenderer.IsSoftware(renderer)) > 0);
        var info = new RendererInfo { Name = window.rendererName, Software = Lastdrop.Raylib.Window.GlRenderer.IsSoftware(window.rendererName), Samples = window.multisampled ? AntiAliasing.X4 : AntiAliasing.Off };
        World.SetService(info);
        World.Log.Info($"Renderer {(info.Name.Length > 0 ? info.Name : "unknown")}; anti-aliasing {AntiAliasing.Label(info.Samples)}");
        var input = new Lastdrop.Raylib.RaylibInputSource { MouseAsTouch = options.Touch };
        using var audio = new Lastdrop.Raylib.RaylibAudioBackend(World.Log.Warning);
        World.Input.Source = input;
        World.Audio.Backend = audio;
        World.AddSystem(new ColliderDebugView(World));
        window.Run(World, new Lastdrop.Raylib.Window.WindowRunOptions
        {
            BeforeStep = input.Capture,
            AfterFrame = () => AfterFrame(window.lastFrameSeconds),
            ScreenshotPath = options.ScreenshotFile,
            ScreenshotAt = options.ScreenshotAt,
        });
        return 0;
    }

    /// <summary>Runs until quit; returns the process exit code.</summary>
    public int RunHeadless()
    {
        // Nothing draws the bodies here.
        World.Skinning.enabled = false;
        var frame = Stopwatch.StartNew();
        var wall = Stopwatch.StartNew();
        double previous = 0;
        while (!World.QuitRequested)
        {
            double now = wall.Elapsed.TotalSeconds;
            World.Step((float)(now - previous));
            previous = now;
            AfterFrame(frame.Elapsed.TotalSeconds);
            if (options.FixedDt is null)
            {
                double spare = HeadlessFrameSeconds - frame.Elapsed.TotalSeconds;
                if (spare > 0.001) Thread.Sleep(TimeSpan.FromSeconds(spare));
            }
            frame.Restart();
        }
        return session?.ExitCode ?? replay?.ExitCode ?? 0;
    }

    /// <summary>Called by the loop after each frame with the frame's length.</summary>
    public void AfterFrame(double frameSeconds)
    {
        session?.AfterFrame();
        status?.FrameDone(frameSeconds);
        if (options.QuitAfter is float q && World.Time.unscaledTimeAsDouble >= q) World.RequestQuit();
    }

    public void Dispose()
    {
        try
        {
            status?.WriteFinal();
        }
        catch (UnwritableFileException e)
        {
            // Told already when it was thrown during the run; at quit nobody is left to tell.
            World.Log.Error(e.Message);
        }
        status?.Dispose();
        recorder?.Close();
        // The character's last state goes in before the store's closing commit.
        using (World.Enter()) Varnix.playerManager?.SaveNow();
        World.Log.Info("Lastdrop stopped");
        World.Dispose();
    }
}
