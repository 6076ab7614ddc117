using Lastdrop;

namespace Lastdrop.Game.Tests.App;

public class CommandLineTests
{
    static CommandLine.Outcome Parse(params string[] args) => CommandLine.Parse(args, name => name is "zombieland" or "mainmenu");

    [Fact]
    public void Good_options_are_read_with_their_values()
    {
        var o = Parse("--headless", "--scene", "zombieland", "--fixed-dt", "0.02", "--quit-after", "3", "--status", "s.jsonl", "--prefs", "p.db", "--log", "l.txt").Options!;
        Assert.True(o.Headless);
        Assert.Equal("zombieland", o.Scene);
        Assert.Equal(0.02f, o.FixedDt);
        Assert.Equal(3f, o.QuitAfter);
        Assert.Equal(("s.jsonl", "p.db", "l.txt"), (o.StatusFile, o.PrefsFile, o.LogFile));
        Assert.Equal(2f, Parse("--screenshot", "a.png").Options!.ScreenshotAt);
        Assert.Equal("InGameMenu", Parse("--panel", "InGameMenu").Options!.Panel);
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--fixed-dt", "fast")]
    [InlineData("--fixed-dt", "0")]
    [InlineData("--fixed-dt", "2")]
    [InlineData("--quit-after", "-1")]
    [InlineData("--quit-after", "NaN")]
    [InlineData("--screenshot-at", "soon")]
    [InlineData("--scene", "atlantis")]
    [InlineData("--headless", "--screenshot", "x.png")]
    [InlineData("--quit-after")]
    [InlineData("stray")]
    [InlineData("--panel", "Nowhere")]
    [InlineData("--panel", "Lobby", "--scene", "zombieland")]
    public void Bad_input_gets_a_message_the_usage_and_exit_code_2(params string[] args)
    {
        var r = Parse(args);
        Assert.Null(r.Options);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("Usage: lastdrop", r.Message);
        Assert.StartsWith("lastdrop: ", r.Message);
    }

    [Fact]
    public void Help_prints_usage_and_exits_cleanly()
    {
        var r = Parse("--help");
        Assert.Equal(0, r.ExitCode);
        Assert.Contains("--screenshot-at", r.Message);
    }
}
