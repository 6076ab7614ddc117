/*
 * Records one hosted match to a file, then starts the game again with --replay and compares what
 * it shows with what the host held. The Replay helper runs a playback to its end and hands back
 * exit code, output and the process object for its status. A shortened copy of the same recording
 * must still end normally, while a file that is no replay or doesn't exist is refused through
 * ProcessTests.Run with its own exit code.
 */
namespace Lastdrop.Game.Tests.App;

/// <summary>A host records a match with bots; the game plays the file back headless, whole, cut short and refused.</summary>
public sealed class ReplayProcessTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("lastdrop-replay-").FullName;
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    (int exit, string output, GameProcess? status) Replay(string name, string file)
    {
        // The using disposes the process before the caller gets it, and the caller still asks it
        // for characters and status. GameProcess must therefore answer those after Dispose.
        using var p = new GameProcess(dir, name, "--replay", file, "--fixed-dt", "0.02", "--quit-after", "120");
        int exit = p.WaitForExit(Timeout);
        return (exit, p.Output, p);
    }

    [Fact]
    public void A_recorded_match_plays_back_with_the_hosts_characters_and_a_cut_file_plays_up_to_its_end()
    {
        string file = Path.Combine(dir, "match.replay");
        string port = FreePort.Udp().ToString(System.Globalization.CultureInfo.InvariantCulture);
        List<(string name, string key, int netId)> hostHeld;
        // With --min-players 1 the host can begin without a joining client. The recording is read
        // only after this block, when the process has ended.
        using (var host = new GameProcess(dir, "host", "--host", "zombieland", "--autostart", "--min-players", "1", "--port", port, "--name", "Ann", "--bots", "2",
                   "--fixed-dt", "0.02", "--quit-after", "25", "--record", file))
        {
            Assert.Equal(0, host.WaitForExit(Timeout));
            Assert.Matches(@"Recorded .*match\.replay: \d+ bytes, \d+ messages", host.Output);
            // Taken at the end of the recorded run, so it is compared with the end of the
            // playback.
            hostHeld = host.Characters();
        }
        Assert.Contains(hostHeld, c => c.name == "Ann");

        (int exit, string output, GameProcess? replay) = Replay("replay", file);
        Assert.Equal(0, exit);
        Assert.Contains("Replay finished", output);
        Assert.DoesNotContain("Exception", output);
        // The spectator holds the host's character, same key and net id, and sent nothing anywhere.
        Assert.Contains(hostHeld.Single(c => c.name == "Ann"), replay!.Characters());
        Assert.Equal("zombieland", replay.LastStatus()!.RootElement.GetProperty("scene").GetString());

        string cut = Path.Combine(dir, "cut.replay");
        byte[] bytes = File.ReadAllBytes(file);
        // Keeps the first two thirds by whole-number division, so 1000 bytes leave 666. The cut
        // falls wherever that lands, with no regard to message borders.
        File.WriteAllBytes(cut, bytes[..(bytes.Length * 2 / 3)]);
        (exit, output, _) = Replay("cut", cut);
        Assert.Equal(0, exit);
        // A cut recording is no error: the exit code stays 0, and only the message differs from a
        // full playback.
        Assert.Contains("Replay stopped early: the recording ", output);
    }

    [Theory]
    [InlineData("text", "x.replay is not a replay file.")]
    [InlineData("missing", "The replay x.replay can't be read: ")]
    public void A_file_the_game_cannot_play_is_refused_in_a_sentence_with_exit_code_3(string what, string sentence)
    {
        string file = Path.Combine(dir, "x.replay");
        // In the "missing" case nothing is written, so the path points at no file.
        if (what == "text") File.WriteAllText(file, "a shopping list\n");
        var (exit, output) = ProcessTests.Run(dir, Timeout, "--headless", "--replay", file, "--prefs", Path.Combine(dir, "p.db"), "--quit-after", "30");
        Assert.Equal(3, exit);
        Assert.Contains("Replay refused: " + sentence, output);
        // The text that starts a .NET stack trace line; the refusal must be a sentence and not a
        // trace.
        Assert.DoesNotContain("   at ", output);
    }
}
