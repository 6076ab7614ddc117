/*
 * Feeds argument lists to CommandLine.Parse and checks the outcome, which is either a set of
 * options or no options with exit code 2 and a message. The local Parse helper supplies the two
 * name checks that the parser asks for, while the password tests call CommandLine.Parse themselves
 * to pass in their own password sources. One test goes on from parsing: it runs a headless
 * GameRunner with the parsed options until the main menu is up, to see that the address arrives
 * there.
 */
using Lastdrop;

namespace Lastdrop.Game.Tests.App;

public class CommandLineTests
{
    /// <summary>
    /// The first check knows two names and the second only zombieland, so a name can be known as a
    /// scene and still be refused as a level: "--host mainmenu" is among the bad inputs. Passing
    /// checks in also lets the parser run without registered game content.
    /// </summary>
    static CommandLine.Outcome Parse(params string[] args) => CommandLine.Parse(args, name => name is "zombieland" or "mainmenu", name => name is "zombieland");

    [Fact]
    public void Good_options_are_read_with_their_values()
    {
        var o = Parse("--headless", "--scene", "zombieland", "--fixed-dt", "0.02", "--quit-after", "3", "--status", "s.jsonl", "--prefs", "p.db", "--log", "l.txt").Options!;
        Assert.True(o.Headless);
        Assert.Equal("zombieland", o.Scene);
        Assert.Equal(0.02f, o.FixedDt);
        Assert.Equal(3f, o.QuitAfter);
        // An option left out stays null, so a missing seed can be told from a seed of 0.
        Assert.Null(o.Seed);
        // The value starts with a dash, yet is read as the seed and not as another option.
        Assert.Equal(-42, Parse("--seed", "-42").Options!.Seed);
        Assert.Equal(("s.jsonl", "p.db", "l.txt"), (o.StatusFile, o.PrefsFile, o.LogFile));
        // Only the file is given here, so 2 is the default moment for the picture.
        Assert.Equal(2f, Parse("--screenshot", "a.png").Options!.ScreenshotAt);
        Assert.Equal("InGameMenu", Parse("--panel", "InGameMenu").Options!.Panel);
        var play = Parse("--headless", "--single", "zombieland", "--autopilot", "--touch", "--flight").Options!;
        Assert.True(play.Autopilot && play.Touch && play.Flight);
        Assert.False(Parse("--headless").Options!.Autopilot || Parse("--headless").Options!.Touch || Parse("--headless").Options!.Flight);
        Assert.Contains("--autopilot", CommandLine.Usage());
        // Item names match whatever their case and come back in the table's spelling, the space
        // after the comma is ignored, and an item without a count means one: "wood=6, RawMeat"
        // gives Wood 6 and RawMeat 1.
        Assert.Equal([("Wood", 6), ("RawMeat", 1)], Parse("--give", "wood=6, RawMeat").Options!.Give!);
        Assert.Null(Parse("--headless").Options!.Give);
        // Recording is accepted here together with --host; the bad inputs hold the same option
        // alone and with --join, and both are refused.
        Assert.Equal("m.replay", Parse("--host", "zombieland", "--record", "m.replay").Options!.RecordFile);
        Assert.Equal("m.replay", Parse("--replay", "m.replay").Options!.ReplayFile);
    }

    /// <summary>
    /// Each row is a whole argument list. Some hold an unknown option or an unreadable value, some
    /// a number outside its range, and others a combination that is refused although each part
    /// could be valid: --round-end 5 fails without --autostart, and --min-players 5 fails against
    /// --max-players 4. NaN has a row of its own because every ordered comparison with it is false,
    /// so a plain "less than zero" test would let it through.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--fixed-dt", "fast")]
    [InlineData("--fixed-dt", "0")]
    [InlineData("--fixed-dt", "2")]
    [InlineData("--fixed-dt", "0.5")]
    [InlineData("--fixed-dt", "1e-7")]
    [InlineData("--fixed-dt", "1e-30")]
    [InlineData("--seed", "lucky")]
    [InlineData("--seed", "1.5")]
    [InlineData("--quit-after", "-1")]
    [InlineData("--quit-after", "NaN")]
    [InlineData("--screenshot-at", "soon")]
    [InlineData("--scene", "atlantis")]
    [InlineData("--headless", "--screenshot", "x.png")]
    [InlineData("--quit-after")]
    [InlineData("stray")]
    [InlineData("--host", "mainmenu")]
    [InlineData("--single", "atlantis")]
    [InlineData("--host", "zombieland", "--join", "127.0.0.1")]
    [InlineData("--host", "zombieland", "--scene", "zombieland")]
    [InlineData("--join", "127.0.0.1:0")]
    [InlineData("--join", "127.0.0.1:70000")]
    [InlineData("--join", "127.0.0.1:")]
    [InlineData("--join", "bad host")]
    [InlineData("--join", "[::1")]
    [InlineData("--join", "127.0.0.1:7000", "--port", "7001")]
    [InlineData("--join", "10.0.0.1", "--online")]
    [InlineData("--single", "zombieland", "--online")]
    [InlineData("--host", "zombieland", "--port", "http")]
    [InlineData("--port", "7000")]
    [InlineData("--host", "zombieland", "--match", "lan")]
    [InlineData("--host", "zombieland", "--password", "pw")]
    [InlineData("--online", "--matchmaker", "ftp://x/")]
    [InlineData("--matchmaker", "ftp://x/")]
    [InlineData("--host", "zombieland", "--matchmaker", "http://127.0.0.1:7902/")]
    [InlineData("--single", "zombieland", "--matchmaker", "http://127.0.0.1:7902/")]
    [InlineData("--scene", "zombieland", "--matchmaker", "http://127.0.0.1:7902/")]
    [InlineData("--match", "Open")]
    [InlineData("--online", "--match", " ")]
    [InlineData("--online", "--password", "")]
    [InlineData("--host", "zombieland", "--ready")]
    [InlineData("--join", "h", "--autostart")]
    [InlineData("--host", "zombieland", "--bots", "51")]
    [InlineData("--join", "127.0.0.1", "--quick-match")]
    [InlineData("--single", "zombieland", "--dedicated")]
    [InlineData("--host", "zombieland", "--min-players", "3")]
    [InlineData("--host", "zombieland", "--autostart", "--max-players", "4", "--min-players", "5")]
    [InlineData("--host", "zombieland", "--bots", "-1")]
    [InlineData("--host", "zombieland", "--max-players", "1")]
    [InlineData("--host", "zombieland", "--max-players", "65")]
    [InlineData("--join", "h", "--max-players", "20")]
    [InlineData("--give", "Gold=3")]
    [InlineData("--give", "Wood=0")]
    [InlineData("--give", "Wood=1000")]
    [InlineData("--give", "Wood=six")]
    [InlineData("--give", ",")]
    [InlineData("--host", "zombieland", "--walkers", "201")]
    [InlineData("--single", "zombieland", "--walkers", "5")]
    [InlineData("--join", "h", "--spawn", "one")]
    [InlineData("--join", "h", "--name", "")]
    [InlineData("--name", "Bob")]
    [InlineData("--panel", "Nowhere")]
    [InlineData("--panel", "Lobby", "--scene", "zombieland")]
    [InlineData("--host", "zombieland", "--net-sim", "loss=101")]
    [InlineData("--host", "zombieland", "--net-sim", "")]
    [InlineData("--single", "zombieland", "--net-sim", "loss=10")]
    [InlineData("--scene", "zombieland", "--net-sim", "loss=10")]
    [InlineData("--host", "zombieland", "--round-end", "5")]
    [InlineData("--host", "zombieland", "--aircraft-after", "60")]
    [InlineData("--single", "zombieland", "--aircraft-after", "later")]
    [InlineData("--host", "zombieland", "--autostart", "--round-end", "-1")]
    [InlineData("--host", "zombieland", "--autostart", "--round-end", "soon")]
    [InlineData("--host", "zombieland", "--autostart", "--round-end", "601")]
    [InlineData("--record", "m.replay")]
    [InlineData("--join", "h", "--record", "m.replay")]
    [InlineData("--host", "zombieland", "--record", "")]
    [InlineData("--replay", "m.replay", "--join", "h")]
    [InlineData("--replay", "m.replay", "--scene", "zombieland")]
    [InlineData("--time-of-day", "1.5")]
    [InlineData("--time-of-day", "-0.1")]
    [InlineData("--time-of-day", "noon")]
    public void Bad_input_gets_a_message_the_usage_and_exit_code_2(params string[] args)
    {
        var r = Parse(args);
        // A refused line yields no options at all, so a caller cannot go on with half-read ones.
        // The message opens with the program's name and carries the usage as well.
        Assert.Null(r.Options);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("Usage: lastdrop", r.Message);
        Assert.StartsWith("lastdrop: ", r.Message);
    }

    [Fact]
    public void Help_prints_usage_and_exits_cleanly()
    {
        // Help comes back through the same Message as an error does; the exit code of 0 sets it
        // apart.
        var r = Parse("--help");
        Assert.Equal(0, r.ExitCode);
        Assert.Contains("--screenshot-at", r.Message);
    }

    [Fact]
    public void Session_options_are_read_with_their_defaults()
    {
        // 64 players are accepted here and 65 refused among the bad inputs, which pins the upper
        // limit from both sides.
        SessionOptions big = Parse("--host", "zombieland", "--max-players", "64", "--walkers", "50").Options!.Session!;
        Assert.Equal((64, 50), (big.MaxPlayers, big.Walkers));
        SessionOptions host = Parse("--host", "zombieland", "--autostart", "--bots", "3", "--name", "Ann").Options!.Session!;
        // No port was given, so 7777 is the default; the last value shows that hosting is not
        // online unless asked for.
        Assert.Equal((SessionMode.Host, "zombieland", 7777, true, 3, "Ann", false), (host.Mode, host.Level, host.Port, host.AutoStart, host.Bots, host.Name, host.Online));

        // Null means the option was not given, which leaves the choice of a spawn point or a delay
        // to whoever uses the options.
        Assert.Null(host.SpawnPoint);
        Assert.Null(host.RoundEndDelay);
        Assert.Equal(2.5f, Parse("--host", "zombieland", "--autostart", "--round-end", "2.5").Options!.Session!.RoundEndDelay);
        Assert.Null(Parse("--host", "zombieland").Options!.AircraftAfter);
        Assert.Equal(600f, Parse("--single", "zombieland", "--aircraft-after", "600").Options!.AircraftAfter);
        // Without a session, the aircraft time and the spawn point are read from the options
        // themselves; with --join, the spawn point is found in the session.
        Assert.Equal((600f, 2), (Parse("--aircraft-after", "600", "--spawn", "2").Options!.AircraftAfter, Parse("--spawn", "2").Options!.SpawnPoint));
        // Three cases have to stay apart: a number gives a setting with a time, "off" gives a
        // setting whose time is null, and leaving the option out gives no setting at all.
        Assert.Equal((0.75f, (float?)null), (Parse("--single", "zombieland", "--time-of-day", "0.75").Options!.TimeOfDay!.Time, Parse("--time-of-day", "off").Options!.TimeOfDay!.Time));
        Assert.Null(Parse("--single", "zombieland").Options!.TimeOfDay);

        SessionOptions join = Parse("--join", "10.1.2.3:7100", "--ready", "--spawn", "2").Options!.Session!;
        Assert.Equal((SessionMode.Join, "10.1.2.3", 7100, true, 2), (join.Mode, join.Address, join.Port, join.Ready, join.SpawnPoint));
        // An IPv6 address has colons of its own, so brackets mark where it ends: "[::1]:7200"
        // splits into ::1 and 7200, and the brackets are dropped.
        Assert.Equal(("::1", 7200), (Parse("--join", "[::1]:7200").Options!.Session!.Address, Parse("--join", "[::1]:7200").Options!.Session!.Port));
        Assert.Equal(("game.example", 7300), (Parse("--join", "game.example", "--port", "7300").Options!.Session!.Address, 7300));

        SessionOptions online = Parse("--online", "--match", "Open", "--password", "pw", "--matchmaker", "https://mm.example/").Options!.Session!;
        // --online without --host means joining a match. The password sits in a wrapper and is
        // read through Value, since the wrapper prints as hidden.
        Assert.Equal((SessionMode.Join, "Open", "pw", "https://mm.example/"), (online.Mode, online.Match, online.Password!.Value, online.MatchMaker));
        // The password never shows when the options are printed.
        Assert.DoesNotContain("pw", online.ToString().Replace("Password = (hidden)", "", StringComparison.Ordinal));
        // An online host that names no service gets the default one.
        Assert.Equal(CommandLine.DefaultMatchMaker, Parse("--online", "--host", "zombieland").Options!.Session!.MatchMaker);
        Assert.Equal(SessionMode.Single, Parse("--single", "zombieland").Options!.Session!.Mode);
        Assert.Null(Parse("--headless").Options!.Session);
    }

    [Fact]
    public void Net_sim_settings_reach_the_options_and_a_bad_one_says_what_is_wrong()
    {
        Lastdrop.Networking.NetSimSettings sim = Parse("--join", "127.0.0.1", "--net-sim", "loss=10,delay=100,jitter=20,seed=7").Options!.NetSim!;
        // The four settings come from one comma-separated value, each by its own name.
        Assert.Equal((10d, 100, 20, 7), (sim.LossPercent, sim.DelayMs, sim.JitterMs, sim.Seed));
        Assert.Null(Parse("--join", "127.0.0.1").Options!.NetSim);
        // The message names the option and the setting at fault, so one bad part can be found in a
        // long value.
        Assert.Contains("--net-sim: jitter needs whole milliseconds", Parse("--host", "zombieland", "--net-sim", "jitter=fast").Message);
        Assert.Contains("--net-sim SETTINGS", CommandLine.Usage());
    }

    [Fact]
    public void The_menu_asks_the_match_making_service_named_without_a_session()
    {
        GameOptions menu = Parse("--matchmaker", "http://127.0.0.1:7902/").Options!;
        // With no session to hold it, the address is kept in the options for the menu to use.
        Assert.Equal((null, "http://127.0.0.1:7902/"), (menu.Session, menu.MatchMaker));
        // With --online the address belongs to the session, so the menu's own field stays null.
        Assert.Null(Parse("--online", "--matchmaker", "http://127.0.0.1:7902/").Options!.MatchMaker);

        string dir = Directory.CreateTempSubdirectory("lastdrop-menu-mm-").FullName;
        try
        {
            // The game content is registered before the runner is built and loads its first scene.
            GameContent.Register();
            // The copy changes only what a test run needs: no window, and preferences in the
            // temporary folder. The using block ends before the finally, so the runner is disposed
            // before its folder is deleted.
            using (var runner = new GameRunner(menu with { Headless = true, PrefsFile = Path.Combine(dir, "prefs.db") }))
            {
                runner.LoadFirstScene();
                string? address = null;
                // The limit is in real time, while each pass simulates 1/60 s as fast as the
                // machine allows, so a slow load gets up to 20 s however many frames that takes.
                var wall = System.Diagnostics.Stopwatch.StartNew();
                while (address is null && wall.Elapsed < TimeSpan.FromSeconds(20))
                {
                    runner.World.Step(1f / 60f);
                    runner.AfterFrame(1.0 / 60.0);
                    // The statics are read with the runner's world entered. The address is taken
                    // only once both the network manager and the menu exist, as either can be
                    // missing in the first frames.
                    using (runner.World.Enter())
                        if (Varnix.gameNetwork is { } net && MainMenuManager.menu != null) address = net.matchMakerAddress;
                }
                // If the time ran out, the address is still null and the test fails here.
                Assert.Equal("http://127.0.0.1:7902/", address);
            }
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    /// <summary>
    /// The rows fix the order of the sources: the option wins over the environment, and so does the
    /// prompt when it is asked for. The environment counts only when neither option is given, and
    /// with no source at all the password is null, which is no error.
    /// </summary>
    [Theory]
    // args, environment's password, what the prompt gives, the password taken (or the error's words)
    [InlineData("--password pw", "env", "typed", "pw")]
    [InlineData("--password-prompt", "env", "typed", "typed")]
    [InlineData("", "env", "typed", "env")]
    [InlineData("", null, "typed", null)]
    [InlineData("--password-prompt", null, null, "error: no password was given")]
    [InlineData("--password-prompt", null, "", "error: needs 1..128 characters")]
    [InlineData("--password-prompt --password pw", null, "typed", "error: Use only one of --password and --password-prompt")]
    public void An_online_password_comes_from_the_option_the_prompt_or_the_environment(string args, string? environment, string? typed, string? expected)
    {
        int prompts = 0;
        // The first source answers for the one expected variable name only, so a lookup under
        // another name finds nothing. The second counts its calls, to show whether the user would
        // have been asked.
        var sources = new CommandLine.PasswordSources(
            v => v == CommandLine.PasswordVariable ? environment : null,
            () => { prompts++; return typed; });
        // Dropping empty entries turns the rows with "" into no extra arguments, where a plain
        // split would pass one empty argument.
        string[] all = ["--online", "--match", "Open", .. args.Split(' ', StringSplitOptions.RemoveEmptyEntries)];
        CommandLine.Outcome o = CommandLine.Parse(all, _ => true, _ => true, sources);
        // The prefix "error: " marks a row that must fail; the words after it are looked for in
        // the message.
        if (expected is not null && expected.StartsWith("error: ", StringComparison.Ordinal))
        {
            Assert.Equal(2, o.ExitCode);
            Assert.Contains(expected["error: ".Length..], o.Message);
        }
        else Assert.Equal(expected, o.Options!.Session!.Password?.Value);
        // The space in "--password " keeps it from matching "--password-prompt". In the row that
        // gives both options the expected count is 0: the conflict is refused before anyone is
        // asked to type.
        Assert.Equal(args.Contains("--password-prompt") && !args.Contains("--password ") ? 1 : 0, prompts);
    }

    [Fact]
    public void The_help_says_the_password_option_is_visible_and_names_the_other_ways()
    {
        string help = CommandLine.Usage();
        Assert.Contains("--password-prompt", help);
        Assert.Contains(CommandLine.PasswordVariable, help);
        // Arguments can be read by others in the process list, and the help has to say so.
        Assert.Contains("process list", help);
        // Offline, the environment's password is not an error: it is simply not used.
        var sources = new CommandLine.PasswordSources(_ => "env", () => throw new InvalidOperationException("no prompt offline"));
        // The prompt source throws, so the test would also fail if an offline host were asked for
        // a password.
        Assert.Null(CommandLine.Parse(["--host", "zombieland"], _ => true, _ => true, sources).Options!.Session!.Password);
    }
}
