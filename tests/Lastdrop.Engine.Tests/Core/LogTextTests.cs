/*
 * Checks how text from elsewhere is made fit for the log and for labels. Escape keeps everything
 * readable as escape sequences, Printable replaces what cannot be shown, and Log escapes control
 * codes by itself.
 */
namespace Lastdrop.Engine.Tests.Core;

public class LogTextTests
{
    /// <summary>
    /// Escape doubles a real backslash, so a typed "\n" stays distinct from an escaped line break.
    /// Printable leaves backslashes alone and puts one "?" for each control or direction character.
    /// </summary>
    [Theory]
    [InlineData("Ann", "Ann", "Ann")]
    [InlineData("k\r\n[12.000] Server started", @"k\r\n[12.000] Server started", "k??[12.000] Server started")]
    [InlineData("\u001b[2J\u001b[31mred", @"\x1B[2J\x1B[31mred", "?[2J?[31mred")]
    [InlineData("a\\nb", @"a\\nb", "a\\nb")]
    [InlineData("evil\u202Egnp.exe", @"evil\u202Egnp.exe", "evil?gnp.exe")]
    [InlineData("del\u007f\u009b", @"del\x7F\x9B", "del??")]
    [InlineData("Zoë 🎯", "Zoë 🎯", "Zoë 🎯")]
    public void Peer_text_is_escaped_for_the_log_and_made_printable_for_labels(string text, string escaped, string printable)
    {
        Assert.Equal(escaped, LogText.Escape(text));
        Assert.Equal(printable, LogText.Printable(text, 100));
    }

    [Fact]
    public void Long_text_is_cut_with_a_count_of_the_rest()
    {
        // Ten characters with a limit of 3 leave 7, the number shown; Printable cuts without a
        // count.
        Assert.Equal("abc…(+7)", LogText.Escape("abcdefghij", 3));
        Assert.Equal("abc", LogText.Printable("abcdefghij", 3));
    }

    [Fact]
    public void The_log_itself_shows_terminal_codes_as_escapes_and_keeps_its_own_line_breaks()
    {
        using var log = new Log();
        log.Info("plain \u001b]0;title\u0007 text");
        log.Error("Exception: boom\n   at Somewhere()");
        Assert.Equal([@"plain \x1B]0;title\x07 text", "Exception: boom\n   at Somewhere()"], log.Lines);
    }
}
