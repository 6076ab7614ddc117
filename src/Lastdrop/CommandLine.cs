/*
 * Turns the argument list into an Outcome that holds either the options to run with or a message
 * and an exit code. Parse answers a help request first, lets System.CommandLine split the
 * arguments, then reads the values, most of them as plain text, and checks them itself.
 * ParseSession does the same for the network options and works on the same error list, so one run
 * reports the problems of both together. The static Option objects define the options and are also
 * the keys their values are read by.
 */
using System.CommandLine;
using System.Globalization;
using Lastdrop.Networking;

namespace Lastdrop;

/// <summary>Parses the command line into <see cref="GameOptions"/>; bad input gets a clear message and the usage.</summary>
public static class CommandLine
{
    public const int UsageExitCode = 2;

    /// <summary>
    /// Options is null when there is nothing to run, both after a help request (exit code 0, the
    /// usage as message) and after bad input (UsageExitCode). Whether to start the game therefore
    /// hangs on Options, not on the exit code.
    /// </summary>
    public sealed record Outcome(GameOptions? Options, int ExitCode, string Message);

    /// <summary>
    /// Options that hold numbers are declared as text too, so the checks below choose the number
    /// format and word the error. A text option that is absent reads as null, which keeps "not
    /// given" apart from a given 0.
    /// </summary>
    static readonly Option<bool> headless = new("--headless") { Description = "Run without a window (servers, scripts, tests)." };
    static readonly Option<string?> scene = new("--scene") { Description = "Load a scene straight away, no network (development).", HelpName = "NAME" };
    static readonly Option<string?> prefs = new("--prefs") { Description = "Preference store file (default: the user's data folder).", HelpName = "FILE" };
    static readonly Option<string?> log = new("--log") { Description = "Also write the log to this file.", HelpName = "FILE" };
    static readonly Option<string?> fixedDt = new("--fixed-dt") { Description = "Every frame lasts exactly S seconds (repeatable runs).", HelpName = "S" };
    static readonly Option<string?> seed = new("--seed") { Description = "Seed of the game's random choices (default: fixed under --fixed-dt, else the clock).", HelpName = "N" };
    static readonly Option<string?> quitAfter = new("--quit-after") { Description = "Quit after S seconds.", HelpName = "S" };
    static readonly Option<string?> screenshot = new("--screenshot") { Description = "Save a PNG of the window.", HelpName = "FILE" };
    static readonly Option<string?> screenshotAt = new("--screenshot-at") { Description = "When to take the screenshot, in seconds (default 2).", HelpName = "S" };
    static readonly Option<string?> status = new("--status") { Description = "Append one JSON status line a second (and one at quit).", HelpName = "FILE" };
    static readonly Option<string?> host = new("--host") { Description = "Host LEVEL; others join in the lobby.", HelpName = "LEVEL" };
    static readonly Option<string?> join = new("--join") { Description = "Join the game hosted at ADDRESS (default port 7777).", HelpName = "ADDRESS[:PORT]" };
    static readonly Option<string?> single = new("--single") { Description = "Play LEVEL alone, straight away.", HelpName = "LEVEL" };
    static readonly Option<bool> online = new("--online") { Description = "Host (with --host) or join through the match-making service." };
    static readonly Option<string?> matchMaker = new("--matchmaker") { Description = $"Address of the match-making service, for --online and the menu's online list (default {DefaultMatchMaker}).", HelpName = "URL" };
    static readonly Option<string?> match = new("--match") { Description = "Name of the online match to host or join.", HelpName = "NAME" };
    static readonly Option<string?> password = new("--password") { Description = $"Makes a hosted online match private; the password to join one. Every user of the machine can read it in the process list: prefer --password-prompt or the {PasswordVariable} environment variable.", HelpName = "TEXT" };
    static readonly Option<bool> passwordPrompt = new("--password-prompt") { Description = "Ask for the online match's password (typed unseen; read from standard input when that is not a terminal)." };
    static readonly Option<string?> name = new("--name") { Description = "Play as the saved character NAME (made when missing).", HelpName = "NAME" };
    static readonly Option<string?> port = new("--port") { Description = $"Port to host on or join (default {DefaultPort}).", HelpName = "N" };
    static readonly Option<string?> bots = new("--bots") { Description = "Number of computer-controlled players.", HelpName = "N" };
    static readonly Option<bool> ready = new("--ready") { Description = "A joining player declares itself ready once in the lobby." };
    static readonly Option<bool> autostart = new("--autostart") { Description = "A host starts the countdown when everyone is ready." };
    static readonly Option<bool> dedicated = new("--dedicated") { Description = "A host serves the match without a character of its own." };
    static readonly Option<bool> quickMatch = new("--quick-match") { Description = "A host plays the level's short zone stages: a match of a few minutes." };
    static readonly Option<string?> aircraftAfter = new("--aircraft-after") { Description = "Development: in a single game (--single or started from the menu) the aircraft comes S seconds after the level starts instead of after the level's countdown.", HelpName = "S" };
    static readonly Option<string?> roundEnd = new("--round-end") { Description = $"With --autostart: seconds from a decided match back to the lobby for the next one (0..{MaxRoundEnd}, default 10).", HelpName = "SECONDS" };
    static readonly Option<bool> touch = new("--touch") { Description = "Show the on-screen touch controls; in the window the mouse acts as a finger." };
    static readonly Option<string?> spawn = new("--spawn") { Description = "Ask for spawn marker N for the own character (default: any).", HelpName = "N" };
    static readonly Option<bool> autopilot = new("--autopilot") { Description = "A simple driver plays the local character (demos, soak runs)." };
    static readonly Option<bool> flight = new("--flight") { Description = "A host launches the transport aircraft over the own character once it is in (demos)." };
    static readonly Option<string?> netSim = new("--net-sim") { Description = "Development: lose and delay this peer's datagrams, both ways (e.g. loss=10,delay=100,jitter=20,seed=1).", HelpName = "SETTINGS" };
    static readonly Option<string?> minPlayers = new("--min-players") { Description = "With --autostart: the lobby waits for this many players, itself included, before the countdown.", HelpName = "N" };
    static readonly Option<string?> maxPlayers = new("--max-players") { Description = $"Players a host takes, itself included ({Game.GameNetwork.MinPlayersLimit}..{Game.GameNetwork.MaxPlayersLimit}, default {Game.GameNetwork.DefaultMaxPlayers}).", HelpName = "N" };
    static readonly Option<string?> walkers = new("--walkers") { Description = $"Development: a host sets N server-driven characters walking in the level (0..{MaxWalkers}; load tests).", HelpName = "N" };
    static readonly Option<string?> give = new("--give") { Description = "Development: the own character starts with these items (e.g. Wood=6,Cloth=2; scripts and screenshots).", HelpName = "ITEMS" };
    static readonly Option<string?> record = new("--record") { Description = "A host writes what a spectator is sent into FILE, to watch with --replay.", HelpName = "FILE" };
    static readonly Option<string?> replay = new("--replay") { Description = "Watch a recorded match as a spectator: free camera, Space/P pause, 1-4 speed 0.5x/1x/2x/4x.", HelpName = "FILE" };
    static readonly Option<string?> timeOfDay = new("--time-of-day") { Description = "Development: levels start their day at T (0 dawn, 0.25 noon, 0.5 dusk, 0.75 midnight); off keeps the level's fixed look and no map (frame-time comparisons).", HelpName = "T|off" };
    static readonly Option<string?> panel = new("--panel") { Description = "Development: open a menu or in-match screen once the menu is up.", HelpName = "NAME" };

    /// <summary>
    /// These must stay constants: the option descriptions above put some of them in their text, and
    /// static fields are initialized in textual order, so a static readonly field down here would
    /// still be unset at that point.
    /// </summary>
    public const int DefaultPort = 7777;
    public const string DefaultMatchMaker = "http://127.0.0.1:7780/";
    /// <summary>
    /// The three lengths count UTF-16 chars, surrounding spaces included, and the limit itself is
    /// still allowed.
    /// </summary>
    const int MaxNameLength = 32;
    const int MaxMatchNameLength = 64;
    const int MaxPasswordLength = 128;
    /// <summary>Where an online match's password is taken from when neither --password nor --password-prompt gives it.</summary>
    public const string PasswordVariable = "LASTDROP_PASSWORD";

    /// <summary>Where a password may come from besides the command line: the environment and a prompt (null when none was typed).</summary>
    public sealed record PasswordSources(Func<string, string?> Environment, Func<string?> Prompt)
    {
        /// <summary>
        /// Holds the two methods, not their results: the environment is read and the prompt shown
        /// only when ParseSession calls them. A caller of Parse can pass other sources in their
        /// place.
        /// </summary>
        public static readonly PasswordSources Process = new(System.Environment.GetEnvironmentVariable, PasswordPrompt.Read);
    }
    /// <summary>
    /// Upper limits, each inclusive; the last two are in seconds.
    /// </summary>
    const int MaxBots = 50;
    const int MaxSpawnPoint = 999;
    const int MaxWalkers = 200;
    const int MaxRoundEnd = 600;
    const int MaxAircraftAfter = 3600;

    /// <summary>
    /// An option works only when it is listed here, since both the parser and the usage text are
    /// built from this list; left out, it would be refused as unknown. The order is the order of
    /// the usage text.
    /// </summary>
    static Option[] All => [headless, scene, host, join, single, online, matchMaker, match, password, name, port, bots, ready, autostart, quickMatch, dedicated,
        prefs, log, fixedDt, seed, quitAfter, screenshot, screenshotAt, status, touch, autopilot, flight, spawn, netSim, maxPlayers, minPlayers, walkers, panel,
        passwordPrompt, roundEnd, give, aircraftAfter, record, replay, timeOfDay];

    /// <summary>
    /// Gets no action, because the command is only parsed and never invoked; Parse reads the values
    /// from the result.
    /// </summary>
    static RootCommand Build()
    {
        var root = new RootCommand("Lastdrop — a multiplayer survival shooter.");
        foreach (Option o in All) root.Add(o);
        return root;
    }

    public static string Usage()
    {
        var w = new StringWriter();
        w.WriteLine("Usage: lastdrop [options]");
        w.WriteLine();
        w.WriteLine("Options:");
        foreach (Option o in All)
        {
            // The label is padded to 26 columns: "--port N" has 8 characters and gets 18 spaces. A
            // longer label is not cut, it only pushes its description to the right.
            string label = o.HelpName is null ? o.Name : $"{o.Name} {o.HelpName}";
            w.WriteLine($"  {label,-26} {o.Description}");
        }
        w.WriteLine($"  {"-h, --help",-26} Show this help.");
        return w.ToString();
    }

    /// <param name="sceneExists">Whether a scene of that name can be loaded.</param>
    /// <param name="isLevel">Whether a scene is a level to play (not the menu); <paramref name="sceneExists"/> when not given.</param>
    public static Outcome Parse(IReadOnlyList<string> args, Func<string, bool> sceneExists, Func<string, bool>? isLevel = null,
        PasswordSources? passwords = null)
    {
        // Both fallbacks are set before anything is read, so the code below can call them without
        // null checks.
        isLevel ??= sceneExists;
        passwords ??= PasswordSources.Process;
        // Looks at the raw arguments before any parsing, so help wins over every mistake elsewhere
        // on the line. It also matches where the text stands as a value: "--name -h" prints the
        // usage.
        if (args.Any(a => a is "-h" or "--help" or "-?"))
            return new Outcome(null, 0, Usage());

        ParseResult r = Build().Parse(args);
        // Unknown options and missing values end the parse here. The checks below add their own
        // errors only once the line as a whole has the right form.
        if (r.Errors.Count > 0)
            return Fail(string.Join(Environment.NewLine, r.Errors.Select(e => e.Message)));

        // From here on a bad value adds a message and leaves null behind instead of returning, so
        // the user sees the remaining problems in the same run.
        var errors = new List<string>();
        // Gives null both for an absent option and for a bad one; only the bad one leaves an
        // error. The Float style takes signs and exponents, so "1e2" is 100, and "-1" parses and
        // is then refused by the range test. The finite test is needed because NaN would pass both
        // comparisons with zero.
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

        // Comparisons with null are false, so an absent or already refused value adds no error at
        // either limit below.
        float? dt = Seconds(fixedDt, allowZero: false);
        // A longer frame would be cut short every frame, and the run would not be the one asked for.
        if (dt > GameTime.DefaultMaximumDeltaTime)
            errors.Add($"--fixed-dt must be at most {GameTime.DefaultMaximumDeltaTime.ToString("0.###", CultureInfo.InvariantCulture)} seconds, not {dt?.ToString(CultureInfo.InvariantCulture)}.");
        // A shorter frame would take days of frames to reach a quit time.
        else if (dt < GameTime.MinimumFixedFrameTime)
            errors.Add($"--fixed-dt must be at least {GameTime.MinimumFixedFrameTime.ToString("0.####", CultureInfo.InvariantCulture)} seconds, not {dt?.ToString("G", CultureInfo.InvariantCulture)}.");
        int? seedValue = null;
        // Negative seeds are fine, but the number must fit an int: "-5" passes, while "1.5" and
        // "3000000000" are refused.
        if (r.GetValue(seed) is string seedText)
        {
            if (int.TryParse(seedText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int sv)) seedValue = sv;
            else errors.Add($"--seed needs a whole number, not '{seedText}'.");
        }
        float? quit = Seconds(quitAfter, allowZero: false);
        // Zero is allowed here and not for the two above, as a screenshot can be due at once,
        // while a frame or a whole run of no length makes no sense.
        float? shotAt = Seconds(screenshotAt, allowZero: true);

        string? sceneName = r.GetValue(scene);
        if (sceneName is not null && !sceneExists(sceneName))
            errors.Add($"--scene: there is no scene named '{sceneName}'.");

        string? panelName = r.GetValue(panel);
        if (panelName is not null && !PanelPreview.Names.Contains(panelName))
            errors.Add($"--panel: there is no screen named '{panelName}' (screens: {string.Join(", ", PanelPreview.Names)}).");
        // The clash with a network session is checked further down, once the session is known.
        if (panelName is not null && sceneName is not null)
            errors.Add("--panel starts from the main menu; it cannot be used with --scene.");

        string? shot = r.GetValue(screenshot);
        bool isHeadless = r.GetValue(headless);
        if (shot is not null && isHeadless) errors.Add("--screenshot needs the window; it cannot be used with --headless.");

        foreach (Option<string?> fileOption in new[] { prefs, log, screenshot, status, record, replay })
        {
            string? path = r.GetValue(fileOption);
            if (path is null) continue;
            // Judges only the text, and whether a folder already has that name. A missing parent
            // folder or a file that cannot be opened does not show here.
            if (path.Length == 0 || path.IndexOfAny(Path.GetInvalidPathChars()) >= 0 || Directory.Exists(path))
                errors.Add($"{fileOption.Name} needs a file path, not '{path}'.");
        }

        NetSimSettings? netSimSettings = null;
        if (r.GetValue(netSim) is string netSimText)
        {
            // The parser signals failure by returning null and puts the reason in problem; the
            // --give block below follows the same pattern.
            netSimSettings = NetSimSettings.Parse(netSimText, out string problem);
            if (netSimSettings is null) errors.Add($"--net-sim: {problem}");
        }

        List<(string, int)>? given = null;
        if (r.GetValue(give) is string giveText)
        {
            given = GiveDriver.Parse(giveText, out string problem);
            if (given is null) errors.Add($"--give: {problem}");
        }

        // Takes the errors found so far, because it holds back the password prompt while the list
        // has entries. The session it returns is null when no mode was asked for, and the conflict
        // checks below depend on that.
        SessionOptions? session = ParseSession(r, isLevel, errors, passwords, out int? menuSpawn);
        float? aircraftDelay = null;
        if (r.GetValue(aircraftAfter) is string aircraftText)
        {
            // The style allows digits and a decimal point only, so "2.5" passes while "-5" and
            // "1e2" do not parse. NaN does parse, but fails the comparison with the limit. A plain
            // 0 is valid and stays distinct from null, which means not given.
            if (float.TryParse(aircraftText, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float a) && a <= MaxAircraftAfter) aircraftDelay = a;
            else errors.Add($"--aircraft-after needs seconds 0..{MaxAircraftAfter}, not '{aircraftText}'.");
            // From the menu too, so a window script can pick a character and still walk the level first.
            if (session is not null && session.Mode != SessionMode.Single || sceneName is not null)
                errors.Add("--aircraft-after is for a single game (--single, or one started from the menu).");
        }
        // Has three states: null when the option is absent, a DayStart holding null for "off", and
        // a DayStart holding the time. Testing only the inner value would mix up the first two.
        DayStart? dayStart = null;
        if (r.GetValue(timeOfDay) is string dayText)
        {
            if (dayText == "off") dayStart = new DayStart(null);
            else if (float.TryParse(dayText, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float t) && t <= 1f) dayStart = new DayStart(t);
            else errors.Add($"--time-of-day needs a time of day 0..1 or off, not '{dayText}'.");
        }
        if (sceneName is not null && session is not null) errors.Add("--scene runs without the network; it cannot be used with --host, --join, --single or --online.");
        // A run without a session passes, since a game started from the menu may still use the
        // network.
        if (netSimSettings is not null && (sceneName is not null || session?.Mode == SessionMode.Single))
            errors.Add("--net-sim acts on the network; it cannot be used with --scene or --single.");
        if (panelName is not null && session is not null) errors.Add("--panel starts from the main menu; it cannot be used with --host, --join, --single or --online.");
        // Without a session the address goes to the menu through GameOptions; with one it travels
        // in SessionOptions instead. ParseSession has already checked its form in both cases. No
        // default is filled in here, so null means not given.
        string? menuMatchMaker = session is null ? r.GetValue(matchMaker) : null;
        if (sceneName is not null && menuMatchMaker is not null) errors.Add("--scene runs without the network; it cannot be used with --matchmaker.");

        string? recordFile = r.GetValue(record), replayFile = r.GetValue(replay);
        // A missing session compares unequal to Host as well, so --record from the menu is
        // refused. This also rules out --record with --replay, because --replay accepts no
        // session.
        if (recordFile is not null && session?.Mode != SessionMode.Host) errors.Add("--record is for a host (--host).");
        if (replayFile is not null && (session is not null || sceneName is not null || panelName is not null || netSimSettings is not null))
            errors.Add("--replay plays a recorded match alone; it cannot be used with --host, --join, --single, --online, --scene, --panel or --net-sim.");

        // The only exit for the collected errors. It must stay after the last check and before the
        // options are built, as the values may hold nulls left by refused input.
        if (errors.Count > 0) return Fail(string.Join(Environment.NewLine, errors));

        // Null in a field means the option was not given. The screenshot time is the exception and
        // gets its default of 2 seconds here; an explicit 0 is kept, since only null is replaced.
        return new Outcome(new GameOptions
        {
            Session = session,
            MatchMaker = menuMatchMaker,
            Headless = isHeadless,
            Scene = sceneName,
            PrefsFile = r.GetValue(prefs),
            LogFile = r.GetValue(log),
            FixedDt = dt,
            Seed = seedValue,
            QuitAfter = quit,
            ScreenshotFile = shot,
            ScreenshotAt = shotAt ?? 2f,
            StatusFile = r.GetValue(status),
            Touch = r.GetValue(touch),
            Autopilot = r.GetValue(autopilot),
            Flight = r.GetValue(flight),
            Panel = panelName,
            Give = given,
            AircraftAfter = aircraftDelay,
            TimeOfDay = dayStart,
            SpawnPoint = menuSpawn,
            NetSim = netSimSettings,
            RecordFile = recordFile,
            ReplayFile = replayFile,
        }, 0, "");
    }

    /// <summary>
    /// Reads the options that make up a network or single game. It returns null when no mode was
    /// asked for, and only then can menuSpawn be set. A session is returned even when errors were
    /// added, so the caller must look at the list before using it.
    /// </summary>
    static SessionOptions? ParseSession(ParseResult r, Func<string, bool> isLevel, List<string> errors, PasswordSources passwords, out int? menuSpawn)
    {
        menuSpawn = null;
        string? hostLevel = r.GetValue(host), joinText = r.GetValue(join), singleLevel = r.GetValue(single);
        bool isOnline = r.GetValue(online);
        // Counts how many modes were named. With more than one the method goes on after the error,
        // so mistakes in the other options are still reported.
        int modes = (hostLevel is null ? 0 : 1) + (joinText is null ? 0 : 1) + (singleLevel is null ? 0 : 1);
        if (modes > 1) errors.Add("Use only one of --host, --join and --single.");

        int? portValue = null;
        if (r.GetValue(port) is string portText)
        {
            // The style None takes digits only, so "+80" and " 80" are refused along with 0 and
            // 65536.
            if (int.TryParse(portText, NumberStyles.None, CultureInfo.InvariantCulture, out int p) && p is >= 1 and <= 65535) portValue = p;
            else errors.Add($"--port needs a port number 1..65535, not '{portText}'.");
        }

        foreach ((Option<string?> o, string? level) in new[] { (host, hostLevel), (single, singleLevel) })
            if (level is not null && !isLevel(level)) errors.Add($"{o.Name}: there is no level named '{level}'.");

        string? address = null;
        if (joinText is not null)
        {
            if (isOnline) errors.Add("--join takes an address; to join through the match-making service use --online, with --match NAME to pick the match.");
            else if (SplitAddress(joinText, out string a, out int? p) is string problem) errors.Add($"--join: {problem}");
            else
            {
                address = a;
                // The port may be given twice if both agree: "--join game:7000 --port 7000"
                // passes, and with "--port 8000" it is an error.
                if (p is not null && portValue is not null && p != portValue) errors.Add($"--join names port {p} but --port says {portValue}.");
                // A port from --port stays; otherwise the one in the address is used. If neither
                // is there it remains null, and the default is filled in at the end.
                portValue ??= p;
            }
        }
        if (isOnline && singleLevel is not null) errors.Add("--single plays alone; it cannot be used with --online.");

        // When several modes were named, host comes before single and single before join, so the
        // checks below have one mode to work with. --online by itself means joining.
        SessionMode mode = hostLevel is not null ? SessionMode.Host : singleLevel is not null ? SessionMode.Single
            : joinText is not null || isOnline ? SessionMode.Join : SessionMode.None;

        string? matchMakerUrl = r.GetValue(matchMaker), matchName = r.GetValue(match), secret = r.GetValue(password);
        // The password comes from --password or the prompt, and from the environment variable only
        // when neither was used. An empty variable counts as not set, whereas an empty --password
        // is an error.
        bool prompt = r.GetValue(passwordPrompt);
        // Without --online, each online-only option is refused by name. The environment variable
        // is not looked at in this case, so leaving it set does not stop a LAN game.
        if (!isOnline)
        {
            // Without a session the menu's online list uses the service; a LAN game or a single one never does.
            foreach ((Option<string?> o, string? v) in new[] { (matchMaker, mode == SessionMode.None ? null : matchMakerUrl), (match, matchName), (password, secret) })
                if (v is not null) errors.Add($"{o.Name} is for online matches; add --online.");
            if (prompt) errors.Add("--password-prompt is for online matches; add --online.");
        }
        else if (prompt && secret is not null) errors.Add("Use only one of --password and --password-prompt.");
        else if (prompt && errors.Count == 0)
        {
            // Asked only when nothing else is wrong, so a typo isn't met with a prompt first.
            secret = passwords.Prompt();
            // Null means nothing was entered. An empty text is not null and is caught by the
            // length check below.
            if (secret is null) errors.Add("--password-prompt: no password was given.");
        }
        else if (!prompt && secret is null && passwords.Environment(PasswordVariable) is { Length: > 0 } fromEnvironment)
            secret = fromEnvironment;
        // The scheme has to be tested as well: "localhost:80" is a valid absolute URI whose scheme
        // is "localhost". The check also runs without --online, because the menu may use the
        // address.
        if (matchMakerUrl is not null && !(Uri.TryCreate(matchMakerUrl, UriKind.Absolute, out Uri? url) && (url.Scheme == Uri.UriSchemeHttp || url.Scheme == Uri.UriSchemeHttps)))
            errors.Add($"--matchmaker needs an http or https address, not '{matchMakerUrl}'.");
        // Trimming serves only to refuse a name made of spaces. The length is taken from the
        // untrimmed text, and that text is what gets passed on.
        if (matchName is not null && (matchName.Trim().Length == 0 || matchName.Length > MaxMatchNameLength || matchName.Any(char.IsControl)))
            errors.Add($"--match needs a name of 1..{MaxMatchNameLength} printable characters.");
        // Applies to the password from whichever source it came. The message names the sources and
        // the limit but does not repeat the password, unlike the other errors, which quote the
        // input.
        if (secret is not null && (secret.Length == 0 || secret.Length > MaxPasswordLength))
            errors.Add($"The password (--password, --password-prompt or {PasswordVariable}) needs 1..{MaxPasswordLength} characters.");

        string? player = r.GetValue(name);
        // Same rule as for the match name, with the shorter limit.
        if (player is not null && (player.Trim().Length == 0 || player.Length > MaxNameLength || player.Any(char.IsControl)))
            errors.Add($"--name needs a name of 1..{MaxNameLength} printable characters.");

        int? botCount = null;
        if (r.GetValue(bots) is string botText)
        {
            // Digits only means no minus sign, so the lower limit of 0 needs no test of its own; a
            // number too big for an int fails to parse. Here 0 asks for no bots, while null leaves
            // the number unset.
            if (int.TryParse(botText, NumberStyles.None, CultureInfo.InvariantCulture, out int b) && b <= MaxBots) botCount = b;
            else errors.Add($"--bots needs a number 0..{MaxBots}, not '{botText}'.");
        }

        int? spawnPoint = null;
        if (r.GetValue(spawn) is string spawnText)
        {
            // Checks the range only. Whether the level has a marker with that number is not known
            // here.
            if (int.TryParse(spawnText, NumberStyles.None, CultureInfo.InvariantCulture, out int sp) && sp <= MaxSpawnPoint) spawnPoint = sp;
            else errors.Add($"--spawn needs a marker number 0..{MaxSpawnPoint}, not '{spawnText}'.");
        }

        // Must be read before --min-players, which is measured against it.
        int? maxPlayerCount = null;
        if (r.GetValue(maxPlayers) is string maxText)
        {
            if (int.TryParse(maxText, NumberStyles.None, CultureInfo.InvariantCulture, out int m) && m is >= Game.GameNetwork.MinPlayersLimit and <= Game.GameNetwork.MaxPlayersLimit) maxPlayerCount = m;
            else errors.Add($"--max-players needs a number {Game.GameNetwork.MinPlayersLimit}..{Game.GameNetwork.MaxPlayersLimit}, not '{maxText}'.");
        }
        int? minPlayerCount = null;
        if (r.GetValue(minPlayers) is string minText)
        {
            // The upper limit is the accepted --max-players, or the general limit when that is
            // absent or was refused. With "--max-players 8 --min-players 10" and 8 accepted, the
            // error names the range 1..8.
            if (int.TryParse(minText, NumberStyles.None, CultureInfo.InvariantCulture, out int m) && m is >= 1 and <= Game.GameNetwork.MaxPlayersLimit
                && (maxPlayerCount is null || m <= maxPlayerCount)) minPlayerCount = m;
            else errors.Add($"--min-players needs a number 1..{maxPlayerCount ?? Game.GameNetwork.MaxPlayersLimit}, not '{minText}'.");
            // This ties the option to a host indirectly, since --autostart is itself refused below
            // for any other mode.
            if (!r.GetValue(autostart)) errors.Add("--min-players is for a host that starts on its own (--autostart).");
        }
        int? walkerCount = null;
        if (r.GetValue(walkers) is string walkerText)
        {
            if (int.TryParse(walkerText, NumberStyles.None, CultureInfo.InvariantCulture, out int wc) && wc <= MaxWalkers) walkerCount = wc;
            else errors.Add($"--walkers needs a number 0..{MaxWalkers}, not '{walkerText}'.");
        }
        // Tests the parsed numbers, so a value that could not be read gets only the error it
        // already has. An accepted 0 walkers still counts as given and is refused without a host.
        if (mode != SessionMode.Host)
            foreach ((Option<string?> o, int? v) in new[] { (maxPlayers, maxPlayerCount), (walkers, walkerCount) })
                if (v is not null) errors.Add($"{o.Name} is for a host (--host).");

        bool isReady = r.GetValue(ready), isAutostart = r.GetValue(autostart);
        // Joining includes --online without --host, where no address is named.
        if (isReady && mode != SessionMode.Join) errors.Add("--ready is for a player who joins (--join or --online).");
        if (isAutostart && mode != SessionMode.Host) errors.Add("--autostart is for a host (--host).");
        bool isQuick = r.GetValue(quickMatch), isDedicated = r.GetValue(dedicated);
        if (isDedicated && mode != SessionMode.Host) errors.Add("--dedicated is for a host (--host).");
        if (isQuick && mode is not (SessionMode.Host or SessionMode.Single)) errors.Add("--quick-match is for a host (--host or --single).");
        float? roundEndDelay = null;
        if (r.GetValue(roundEnd) is string roundEndText)
        {
            // Same number format as --aircraft-after: "0" returns to the lobby without delay,
            // "1e2" is refused.
            if (float.TryParse(roundEndText, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float d) && d <= MaxRoundEnd) roundEndDelay = d;
            else errors.Add($"--round-end needs seconds 0..{MaxRoundEnd}, not '{roundEndText}'.");
            if (!isAutostart) errors.Add("--round-end is for a host that starts on its own (--host ... --autostart).");
        }
        // No session was asked for, so the game starts without one. Most session options were
        // refused above by their own mode checks; the port, name and bots are checked only here
        // because they suit several modes.
        if (mode == SessionMode.None)
        {
            if (portValue is not null) errors.Add("--port needs --host or --join.");
            if (player is not null || botCount is not null) errors.Add("--name and --bots need --host, --join, --single or --online.");
            // Games started from the menu take it too (window scripts that walk from a known marker).
            menuSpawn = spawnPoint;
            return null;
        }

        // Fills in the defaults for the port, the service address and the walkers; the other nulls
        // go through as "not given". The service address is set for a LAN game too, so Online is
        // what tells whether it applies. Level is null for a player who joins.
        return new SessionOptions
        {
            Mode = mode,
            Level = hostLevel ?? singleLevel,
            Address = address,
            Port = portValue ?? DefaultPort,
            Online = isOnline,
            MatchMaker = matchMakerUrl ?? DefaultMatchMaker,
            Match = matchName,
            Password = secret is null ? null : new Secret(secret),
            Name = player,
            Bots = botCount,
            Ready = isReady,
            AutoStart = isAutostart,
            QuickMatch = isQuick,
            Dedicated = isDedicated,
            RoundEndDelay = roundEndDelay,
            SpawnPoint = spawnPoint,
            MaxPlayers = maxPlayerCount,
            MinPlayers = minPlayerCount,
            Walkers = walkerCount ?? 0,
        };
    }

    /// <summary>host, host:port or [v6]:port; null when fine, else what is wrong.</summary>
    static string? SplitAddress(string text, out string address, out int? port)
    {
        // Both out values are set first, so every early return is legal. After an error they may
        // hold half-split text and must not be used.
        address = text;
        port = null;
        string portText = "";
        if (text.StartsWith('['))
        {
            // Brackets keep the colons of an IPv6 address apart from the one before the port.
            // "[v6]:7000" gives the address "v6" and the rest ":7000", from which the port text
            // "7000" is cut.
            int close = text.IndexOf(']', StringComparison.Ordinal);
            if (close < 0) return $"'{text}' has an unclosed '['.";
            address = text[1..close];
            string rest = text[(close + 1)..];
            if (rest.Length > 0)
            {
                if (rest[0] != ':') return $"'{text}' has something after ']' that is not ':PORT'.";
                portText = rest[1..];
            }
        }
        else if (text.Count(c => c == ':') == 1)
        {
            // Reached only with exactly one colon, so "game:7000" splits into "game" and "7000".
            // An IPv6 address without brackets has more colons, skips this branch and is taken
            // whole, with no port.
            int colon = text.IndexOf(':', StringComparison.Ordinal);
            address = text[..colon];
            portText = text[(colon + 1)..];
            if (portText.Length == 0) return $"'{text}' ends in ':' with no port.";
        }
        // Checks the form of the name only; no lookup is made, so an unknown host passes here.
        if (address.Length == 0 || Uri.CheckHostName(address) == UriHostNameType.Unknown) return $"'{address}' is not a host name or IP address.";
        if (portText.Length > 0)
        {
            // Refuses signs and spaces as well as numbers outside the range, just as --port does.
            if (!int.TryParse(portText, NumberStyles.None, CultureInfo.InvariantCulture, out int p) || p is < 1 or > 65535) return $"'{portText}' is not a port 1..65535.";
            port = p;
        }
        return null;
    }

    /// <summary>
    /// Puts the program name before the message once, even when it holds several errors on separate
    /// lines, then a blank line and the full usage.
    /// </summary>
    static Outcome Fail(string message) => new(null, UsageExitCode, $"lastdrop: {message}{Environment.NewLine}{Environment.NewLine}{Usage()}");
}
