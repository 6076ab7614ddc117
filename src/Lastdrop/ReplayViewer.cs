using System.Globalization;
using Lastdrop.Game;
using Lastdrop.Networking;

namespace Lastdrop;

/// <summary>
/// --replay: the game joins a recorded match as a spectator, the way the menu's join does, but
/// over a transport that plays the file and sends nothing anywhere. In the level the free camera
/// flies; Space or P pauses, 1–4 play at 0.5×, 1×, 2× and 4×; a line at the bottom says where the
/// replay is. A file the game can't play is refused on the screen and in the log (headless: exit
/// <see cref="SessionLauncher.SessionFailedExitCode"/>); a headless replay quits when it has played.
/// </summary>
public sealed class ReplayViewer : IWorldSystem
{
    public const string Address = "replay";
    public static readonly float[] Speeds = [0.5f, 1f, 2f, 4f];

    readonly World world;
    readonly string path;
    readonly bool headless;
    readonly ReplayTransportProvider? provider;
    int framesInMenu;
    bool joined;
    string spectatingScene = "";
    bool told;

    public ReplayViewer(World world, string path, bool headless)
    {
        this.world = world;
        this.path = path;
        this.headless = headless;
        try
        {
            Log = ReplayLog.Load(path);
            provider = new ReplayTransportProvider(Log);
            world.SetService<ITransportProvider>(provider);
            StatusFields.Of(world).Set("replay", WriteStatus);
            world.Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"Replay {path}: {Log.Frames.Count} messages over {Clock(Log.Duration)}{(Log.Cut is null ? "" : $"; {Log.Cut}")}"));
        }
        catch (Exception e) when (e is ReplayFormatException or IOException or UnauthorizedAccessException)
        {
            Refusal = e is ReplayFormatException ? e.Message : $"The replay {Path.GetFileName(path)} can't be read: {e.Message}";
            world.Log.Error($"Replay refused: {Refusal}");
        }
    }

    public ReplayLog? Log { get; }
    /// <summary>Why the file can't be played; null when it can.</summary>
    public string? Refusal { get; }
    public ReplayTransport? Transport => provider?.Current;
    public int ExitCode => Refusal is null ? 0 : SessionLauncher.SessionFailedExitCode;

    public int Order => 915;

    public void OnFrameEnd()
    {
        using var scope = world.Enter();
        if (Refusal is not null)
        {
            if (headless) world.RequestQuit();
            else
            {
                Overlay();
                TellOnce();
            }
            return;
        }
        if (!joined) TryJoin();
        if (!joined) return;
        Overlay();
        ReplayTransport? t = Transport;
        if (t is null) return;
        if (Input.GetKeyDown(KeyCode.Space) || Input.GetKeyDown(KeyCode.P)) t.Paused = !t.Paused;
        for (int i = 0; i < Speeds.Length; i++)
            if (Input.GetKeyDown(KeyCode.Alpha1 + i)) t.Speed = Speeds[i];
        Spectate();
        if (t.Finished && !told)
        {
            told = true;
            world.Log.Info(Log!.Cut is null ? "Replay finished" : $"Replay stopped early: {Log.Cut}");
            if (headless) world.RequestQuit();
        }
    }

    /// <summary>The refusal in the menu's pop-up too, once the menu is up: a line at the bottom is easy to miss.</summary>
    void TellOnce()
    {
        if (told || world.Scenes.activeScene.name != MainMenuScene.SceneName || MainMenuManager.menu == null || Popup.Pop is not { } pop) return;
        if (++framesInMenu < 2) return;
        told = true;
        pop.Asking(Refusal!, null, () => { });
    }

    /// <summary>"replay" on the status line: where playback is, for scripts.</summary>
    void WriteStatus(System.Text.Json.Utf8JsonWriter w)
    {
        ReplayTransport? t = Transport;
        w.WriteStartObject("replay");
        w.WriteNumber("clock", Math.Round(t?.Clock ?? 0, 2));
        w.WriteNumber("duration", Math.Round(Log!.Duration, 2));
        w.WriteNumber("speed", t?.Speed ?? 1f);
        w.WriteBoolean("paused", t?.Paused ?? false);
        w.WriteBoolean("finished", t?.Finished ?? false);
        w.WriteEndObject();
    }

    void TryJoin()
    {
        GameNetwork? net = Varnix.gameNetwork;
        MainMenuManager? menu = MainMenuManager.menu;
        if (world.Scenes.activeScene.name != MainMenuScene.SceneName || net == null || menu == null) return;
        // The managers read the profile in their first frame; join after it.
        if (++framesInMenu < 2) return;
        joined = true;
        net.networkAddress = Address;
        net.MatchSelected = null;
        menu.EnterGame(VarnixGameType.Connect);
    }

    /// <summary>A spectator has no character: in each level the free camera takes over.</summary>
    void Spectate()
    {
        string scene = world.Scenes.activeScene.name;
        if (scene == spectatingScene || scene == MainMenuScene.SceneName) return;
        PlayerManager? pm = Varnix.playerManager;
        if (pm == null || pm.Spectre == null) return;
        spectatingScene = scene;
        pm.SpectreMode(true);
    }

    void Overlay()
    {
        ReplayOverlay? o = ReplayOverlay.Of(world);
        if (o != null) o.Text = Line();
    }

    /// <summary>The line at the bottom of the window.</summary>
    public string Line()
    {
        if (Refusal is not null) return Refusal;
        ReplayTransport? t = Transport;
        if (t is null) return $"Replay {Path.GetFileName(path)}: starting";
        string where = $"Replay {Clock(t.Clock)} / {Clock(t.Duration)}";
        if (t.Finished)
            return Log!.Cut is null ? $"{where}  ·  the end of the recording" : $"{where}  ·  the file ends here: {Log.Cut}";
        string state = t.WaitingForScene ? "loading" : t.Paused ? "paused" : "playing";
        return $"{where}  ·  {SpeedText(t.Speed)} {state}  ·  Space/P pause  ·  1-4 speed 0.5×/1×/2×/4×  ·  move and mouse fly the camera";
    }

    static string SpeedText(float speed) => speed.ToString("0.#", CultureInfo.InvariantCulture) + "×";

    static string Clock(double seconds)
    {
        int s = (int)Math.Floor(seconds);
        return $"{s / 60}:{s % 60:00}";
    }
}

/// <summary>Draws the replay's line over the bottom of the view, on every scene.</summary>
public sealed class ReplayOverlay : Behaviour
{
    public const int FontSize = 15;
    public string Text = "";
    readonly GUIStyle shadow = new() { fontSize = FontSize, alignment = TextAnchor.LowerCenter, normal = { textColor = Color.black } };
    readonly GUIStyle style = new() { fontSize = FontSize, alignment = TextAnchor.LowerCenter, normal = { textColor = Color.white } };

    public static ReplayOverlay? Of(World world)
    {
        if (world.GetService<ReplayOverlay>() is { } o && o) return o;
        var go = new GameObject("ReplayOverlay");
        DontDestroyOnLoad(go);
        ReplayOverlay made = go.AddComponent<ReplayOverlay>();
        world.SetService(made);
        return made;
    }

    protected override void OnGUI()
    {
        if (Text.Length == 0) return;
        var r = new Rect(0, 0, Screen.width, Screen.height - 12);
        GUI.Label(new Rect(r.x + 1, r.y + 1, r.width, r.height), Text, shadow);
        GUI.Label(r, Text, style);
    }
}
