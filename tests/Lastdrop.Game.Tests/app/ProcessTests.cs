/*
 * Starts the built lastdrop.dll through dotnet, waits for it to end and checks what it leaves
 * behind: exit code, console text, log, status lines and preference file. Run does the starting
 * and waiting, and other test classes call it too when a process is expected to finish by itself.
 * Files go into a directory made for each test and deleted after it, so a test that needs two runs
 * to share a preference store passes the same path twice. WithoutWallClock and OwnPosition reduce
 * status lines to what two runs can be compared by.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Lastdrop.Game.Tests.App;

/// <summary>The real executable, started as a player or a host would start it.</summary>
public sealed class ProcessTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("lastdrop-run-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Returns only when the process ended within the timeout; otherwise it is killed with its
    /// children and a TimeoutException names the arguments. The output is all of standard output
    /// followed by all of standard error, so the order of text across the two says nothing about
    /// time.
    /// </summary>
    internal static (int exit, string output) Run(string workDir, TimeSpan timeout, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = workDir,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "lastdrop.dll"));
        foreach (string a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the process runs. If they were read only after the wait, a
        // process that filled one would block on writing and run into the timeout.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"lastdrop {string.Join(' ', args)} did not finish in {timeout}");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    [Fact]
    public void Headless_run_goes_from_bootstrap_to_the_main_menu_and_quits_cleanly()
    {
        string log = Path.Combine(dir, "game.log");
        var (exit, output) = Run(dir, TimeSpan.FromSeconds(60), "--headless", "--quit-after", "3", "--prefs", Path.Combine(dir, "p.db"), "--log", log);
        Assert.True(exit == 0, output);
        string text = File.ReadAllText(log);
        int boot = text.IndexOf("Scene loaded: bootstrap", StringComparison.Ordinal);
        int menu = text.IndexOf("Scene loaded: mainmenu", StringComparison.Ordinal);
        // IndexOf gives -1 for a missing text, so these two conditions also prove that the main
        // menu line is there.
        Assert.True(boot >= 0 && menu > boot, text);
    }

    [Fact]
    public void Scene_option_loads_the_play_scene_and_status_lines_name_it()
    {
        string status = Path.Combine(dir, "status.jsonl");
        var (exit, output) = Run(dir, TimeSpan.FromSeconds(90), "--headless", "--scene", "zombieland", "--quit-after", "3", "--fixed-dt", "0.02",
            "--prefs", Path.Combine(dir, "p.db"), "--status", status);
        Assert.True(exit == 0, output);
        Assert.Contains("Scene loaded: zombieland", output);
        string[] lines = File.ReadAllLines(status);
        Assert.True(lines.Length >= 3, string.Join('\n', lines));
        foreach (string line in lines)
        {
            using var doc = JsonDocument.Parse(line);
            JsonElement root = doc.RootElement;
            // This holds for the first line too, so no status line may be written while an earlier
            // scene is still current.
            Assert.Equal("zombieland", root.GetProperty("scene").GetString());
            Assert.True(root.GetProperty("frameWorstMs").GetDouble() >= root.GetProperty("frameMedianMs").GetDouble());
            // Together with the line above this fixes the order median, 99th percentile, worst,
            // with equal values allowed.
            Assert.InRange(root.GetProperty("frameP99Ms").GetDouble(), root.GetProperty("frameMedianMs").GetDouble(), root.GetProperty("frameWorstMs").GetDouble());
            Assert.True(root.GetProperty("gcPauseMs").GetDouble() >= 0);
        }
        // The full collection after the level loaded has run by the first line.
        using (var early = JsonDocument.Parse(lines[0]))
            Assert.True(early.RootElement.GetProperty("gcCollections")[2].GetInt32() >= 1, lines[0]);
        using var first = JsonDocument.Parse(lines[0]);
        // A fixed step of 0.02 s means 1 / 0.02 = 50 frames per second, however fast the machine
        // really runs them.
        Assert.InRange(first.RootElement.GetProperty("fps").GetDouble(), 49.5, 50.5);
    }

    [Fact]
    public void Two_fixed_frame_runs_of_one_command_write_the_same_status_lines_but_for_wall_clock_fields()
    {
        // Each run gets a status file and a preference store under its own name. With a shared
        // store the second run would find the first one's character and not start from the same
        // state.
        string[] Play(string name, params string[] more)
        {
            string status = Path.Combine(dir, name + ".jsonl");
            var (exit, output) = Run(dir, TimeSpan.FromSeconds(90), ["--headless", "--single", "zombieland", "--autopilot", "--fixed-dt", "0.05",
                "--quit-after", "8", "--prefs", Path.Combine(dir, name + ".db"), "--status", status, .. more]);
            Assert.True(exit == 0, output);
            return File.ReadAllLines(status).Select(WithoutWallClock).ToArray();
        }

        string[] first = Play("first"), second = Play("second");
        // Whole lines are compared after the clean-up, so a new status field that depends on the
        // machine must be added to the list in WithoutWallClock or this fails.
        Assert.Equal(first, second);

        // The lines cover the load, the spawn and the walk.
        float[][] walk = first.Select(OwnPosition).OfType<float[]>().ToArray();
        // Lines without an own character give null, and OfType drops them, so at least four lines
        // must show the player in the scene.
        Assert.True(walk.Length >= 4, string.Join('\n', first));
        // The distance is the sum of the changes in the first and third coordinate, leaving out
        // the second. Changes of 0.7 and 0.5 give 1.2 and pass. Only the first and last positions
        // count, so a walk that returns to its start would fail.
        Assert.True(MathF.Abs(walk[^1][0] - walk[0][0]) + MathF.Abs(walk[^1][2] - walk[0][2]) > 1f, string.Join('\n', first));
        // Another seed makes other choices: the walk comes from the seed, not from the clock.
        string[] other = Play("other", "--seed", "7");
        // Only positions are compared here, so a difference elsewhere in the status lines can't
        // pass for a different walk.
        Assert.NotEqual(first.Select(OwnPosition).OfType<float[]>().Select(p => string.Join(',', p)),
            other.Select(OwnPosition).OfType<float[]>().Select(p => string.Join(',', p)));
    }

    /// <summary>A status line without what the machine decides: frame times, the collector and the heap, and the clock piece of character keys.</summary>
    static string WithoutWallClock(string line)
    {
        var node = System.Text.Json.Nodes.JsonNode.Parse(line)!.AsObject();
        foreach (string field in new[] { "frameMedianMs", "frameP99Ms", "frameWorstMs", "cpuShare", "gcPauseMs", "gcCollections", "heapBytes" }) node.Remove(field);
        // A key loses everything up to and including its first '-': "12-ab-cd" becomes "ab-cd". A
        // key without one stays whole, since IndexOf gives -1 and the slice then starts at 0.
        if (node["characters"] is System.Text.Json.Nodes.JsonArray characters)
            foreach (var c in characters)
                if (c!["key"]?.GetValue<string>() is string key) c["key"] = key[(key.IndexOf('-', StringComparison.Ordinal) + 1)..];
        return node.ToJsonString();
    }

    /// <summary>
    /// Position of the first character marked as mine, or null when the line has no character list
    /// or none in it is mine, as can happen before the spawn.
    /// </summary>
    static float[]? OwnPosition(string line)
    {
        using var doc = JsonDocument.Parse(line);
        if (!doc.RootElement.TryGetProperty("characters", out JsonElement characters)) return null;
        foreach (JsonElement c in characters.EnumerateArray())
            if (c.GetProperty("mine").GetBoolean()) return c.GetProperty("position").EnumerateArray().Select(v => v.GetSingle()).ToArray();
        return null;
    }

    [Fact]
    public void A_bad_option_prints_the_problem_and_the_usage_and_exits_2()
    {
        var (exit, output) = Run(dir, TimeSpan.FromSeconds(30), "--headless", "--fixed-dt", "soon");
        Assert.Equal(2, exit);
        Assert.Contains("--fixed-dt", output);
        Assert.Contains("Usage: lastdrop", output);
    }

    [Theory]
    [InlineData("--log", "a directory")]
    [InlineData("--log", "/dev/full")]
    [InlineData("--log", "under a file")]
    [InlineData("--status", "a directory")]
    [InlineData("--status", "/dev/full")]
    [InlineData("--status", "under a file")]
    public void A_log_or_status_file_that_cannot_be_written_is_named_and_the_run_exits_2(string option, string where)
    {
        // Where the system has no /dev/full, the case returns early and counts as passed.
        if (where == "/dev/full" && !File.Exists("/dev/full")) return;
        File.WriteAllText(Path.Combine(dir, "plain"), "x");
        // "under a file" uses the plain file written above as if it were a directory, so the path
        // can't be created. Any other word is taken as the path itself.
        string path = where switch { "a directory" => dir, "under a file" => Path.Combine(dir, "plain", "x.txt"), _ => where };
        var (exit, output) = Run(dir, TimeSpan.FromSeconds(60), "--headless", "--quit-after", "2", "--prefs", Path.Combine(dir, "p.db"), option, path);
        // The expected text depends on the case. For a file that won't take a line it uses the
        // option without its two dashes, so "--log" gives "log file ... can't be written".
        Assert.True(exit == 2, output);
        // A directory is refused with the options; the others when the file won't take a line.
        Assert.Contains(where == "a directory" ? $"{option} needs a file path, not '{path}'" : $"{option[2..]} file {path} can't be written", output);
        Assert.DoesNotContain("Unhandled exception", output);
    }

    [Fact]
    public void A_start_with_a_new_name_plays_that_character_not_the_one_the_menu_picked()
    {
        // Both runs share this store; the second must find Ada in it, or there would be no earlier
        // character to choose wrongly.
        string prefs = Path.Combine(dir, "p.db");
        var (exit, output) = Run(dir, TimeSpan.FromSeconds(60), "--headless", "--single", "zombieland", "--name", "Ada", "--quit-after", "2", "--prefs", prefs);
        Assert.True(exit == 0, output);
        // The menu now picks Ada on start; Bo is made by the command line and must be the one played.
        (exit, output) = Run(dir, TimeSpan.FromSeconds(60), "--headless", "--single", "zombieland", "--name", "Bo", "--quit-after", "2", "--prefs", prefs);
        Assert.True(exit == 0, output);
        // Ada being picked first is part of the proof: it shows that the command line overrode a
        // real choice and didn't just fill an empty store.
        Assert.Contains("Character picked: Ada", output);
        Assert.Contains("Playing as Bo", output);
        Assert.DoesNotContain("Playing as Ada", output);
    }

    [Fact]
    public void A_corrupt_preference_file_is_set_aside_and_the_game_still_starts()
    {
        string prefs = Path.Combine(dir, "p.db");
        File.WriteAllText(prefs, "this is not a database");
        var (exit, output) = Run(dir, TimeSpan.FromSeconds(60), "--headless", "--quit-after", "1", "--prefs", prefs);
        Assert.True(exit == 0, output);
        // The unreadable file must survive under a new name beside the old one, not be deleted or
        // overwritten, and the output must mention it.
        Assert.Contains(Directory.GetFiles(dir), f => Path.GetFileName(f).StartsWith("p.db.corrupt-", StringComparison.Ordinal));
        Assert.Contains("p.db", output);
    }
}
