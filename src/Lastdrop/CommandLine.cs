using System.CommandLine;
using System.Globalization;

namespace Lastdrop;

/// <summary>Parses the command line into <see cref="GameOptions"/>; bad input gets a clear message and the usage.</summary>
public static class CommandLine
{
    public const int UsageExitCode = 2;

    public sealed record Outcome(GameOptions? Options, int ExitCode, string Message);

    static readonly Option<bool> headless = new("--headless") { Description = "Run without a window (servers, scripts, tests)." };
    static readonly Option<string?> scene = new("--scene") { Description = "Load a scene straight away, no network (development).", HelpName = "NAME" };
    static readonly Option<string?> prefs = new("--prefs") { Description = "Preference store file (default: the user's data folder).", HelpName = "FILE" };
    static readonly Option<string?> log = new("--log") { Description = "Also write the log to this file.", HelpName = "FILE" };
    static readonly Option<string?> fixedDt = new("--fixed-dt") { Description = "Every frame lasts exactly S seconds (repeatable runs).", HelpName = "S" };
    static readonly Option<string?> quitAfter = new("--quit-after") { Description = "Quit after S seconds.", HelpName = "S" };
    static readonly Option<string?> screenshot = new("--screenshot") { Description = "Save a PNG of the window.", HelpName = "FILE" };
    static readonly Option<string?> screenshotAt = new("--screenshot-at") { Description = "When to take the screenshot, in seconds (default 2).", HelpName = "S" };
    static readonly Option<string?> status = new("--status") { Description = "Append one JSON status line a second (and one at quit).", HelpName = "FILE" };
    static readonly Option<string?> panel = new("--panel") { Description = "Development: open a menu or in-match screen once the menu is up.", HelpName = "NAME" };

    static RootCommand Build()
    {
        var root = new RootCommand("Lastdrop — a multiplayer survival shooter.");
        foreach (Option o in new Option[] { headless, scene, prefs, log, fixedDt, quitAfter, screenshot, screenshotAt, status, panel })
            root.Add(o);
        return root;
    }

    public static string Usage()
    {
        var w = new StringWriter();
        w.WriteLine("Usage: lastdrop [options]");
        w.WriteLine();
        w.WriteLine("Options:");
        foreach (Option o in new Option[] { headless, scene, prefs, log, fixedDt, quitAfter, screenshot, screenshotAt, status, panel })
        {
            string name = o.HelpName is null ? o.Name : $"{o.Name} {o.HelpName}";
            w.WriteLine($"  {name,-22} {o.Description}");
        }
        w.WriteLine($"  {"-h, --help",-22} Show this help.");
        return w.ToString();
    }

    public static Outcome Parse(IReadOnlyList<string> args, Func<string, bool> sceneExists)
    {
        if (args.Any(a => a is "-h" or "--help" or "-?"))
            return new Outcome(null, 0, Usage());

        ParseResult r = Build().Parse(args);
        if (r.Errors.Count > 0)
            return Fail(string.Join(Environment.NewLine, r.Errors.Select(e => e.Message)));

        var errors = new List<string>();
        float? Seconds(Option<string?> o, bool allowZero)
        {
            string? text = r.GetValue(o);
            if (text is null) return null;
            if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v) || v < 0 || (!allowZero && v == 0))
            {
                errors.Add($"{o.Name} needs a {(allowZero ? "non-negative" : "positive")} number of seconds, not '{text}'.");
                return null;
            }
            return v;
        }

        float? dt = Seconds(fixedDt, allowZero: false);
        if (dt > 1f) errors.Add($"--fixed-dt must be at most 1 second, not {dt}.");
        float? quit = Seconds(quitAfter, allowZero: false);
        float? shotAt = Seconds(screenshotAt, allowZero: true);

        string? sceneName = r.GetValue(scene);
        if (sceneName is not null && !sceneExists(sceneName))
            errors.Add($"--scene: there is no scene named '{sceneName}'.");

        string? panelName = r.GetValue(panel);
        if (panelName is not null && !PanelPreview.Names.Contains(panelName))
            errors.Add($"--panel: there is no screen named '{panelName}' (screens: {string.Join(", ", PanelPreview.Names)}).");
        if (panelName is not null && sceneName is not null)
            errors.Add("--panel starts from the main menu; it cannot be used with --scene.");

        string? shot = r.GetValue(screenshot);
        bool isHeadless = r.GetValue(headless);
        if (shot is not null && isHeadless) errors.Add("--screenshot needs the window; it cannot be used with --headless.");

        foreach (Option<string?> fileOption in new[] { prefs, log, screenshot, status })
        {
            string? path = r.GetValue(fileOption);
            if (path is null) continue;
            if (path.Length == 0 || path.IndexOfAny(Path.GetInvalidPathChars()) >= 0 || Directory.Exists(path))
                errors.Add($"{fileOption.Name} needs a file path, not '{path}'.");
        }

        if (errors.Count > 0) return Fail(string.Join(Environment.NewLine, errors));

        return new Outcome(new GameOptions
        {
            Headless = isHeadless,
            Scene = sceneName,
            PrefsFile = r.GetValue(prefs),
            LogFile = r.GetValue(log),
            FixedDt = dt,
            QuitAfter = quit,
            ScreenshotFile = shot,
            ScreenshotAt = shotAt ?? 2f,
            StatusFile = r.GetValue(status),
            Panel = panelName,
        }, 0, "");
    }

    static Outcome Fail(string message) => new(null, UsageExitCode, $"lastdrop: {message}{Environment.NewLine}{Environment.NewLine}{Usage()}");
}
