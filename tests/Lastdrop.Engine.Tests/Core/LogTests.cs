/*
 * Checks that Log survives a target it cannot write to. FillingDisk is a writer whose failure can
 * be switched on and off, which shows how lines are lost, counted and reported; the other test
 * gives OpenFile paths that cannot be written. In both cases the log must stay usable in memory
 * through Lines.
 */
namespace Lastdrop.Engine.Tests.Core;

public class LogTests
{
    /// <summary>A log file on a disk that fills up and later has room again.</summary>
    sealed class FillingDisk : TextWriter
    {
        public bool full;
        public readonly List<string> lines = new();
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;
        public override void WriteLine(string? value)
        {
            // Throws before adding, so lines holds only what the disk really accepted.
            if (full) throw new IOException("No space left on device");
            lines.Add(value ?? "");
        }
    }

    [Fact]
    public void A_full_disk_loses_lines_without_throwing_says_so_once_and_counts_them_when_room_returns()
    {
        using var log = new Log();
        var disk = new FillingDisk();
        log.OpenWriter(disk, "game.log");
        log.Info("before");
        disk.full = true;
        for (int i = 0; i < 50; i++) log.Warning("lost " + i);
        Assert.Equal(50, log.LostLines);
        // The in-memory log carries the notice once, although 50 writes failed in a row.
        Assert.Single(log.Lines, l => l.Contains("game.log can't be written", StringComparison.Ordinal));
        disk.full = false;
        log.Info("after");
        // The count of lost lines goes out ahead of the first line that gets through again, so the
        // gap is marked where it occurred.
        Assert.Equal(["before", "WARN 50 log lines were lost before this one.", "after"], disk.lines);
    }

    [Theory]
    [InlineData("/dev/full")]
    [InlineData("DIR")]
    [InlineData("FILE/under")]
    public void A_file_that_cannot_take_a_line_is_refused_when_opened(string path)
    {
        // The device does not exist on every platform; there the case ends without checking
        // anything.
        if (path == "/dev/full" && !File.Exists(path)) return;
        string dir = Directory.CreateTempSubdirectory("lastdrop-log-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, "FILE"), "x");
            // "DIR" becomes the temporary directory itself, and "FILE/under" a path below an
            // ordinary file; neither can be opened for writing.
            string target = path.StartsWith('/') ? path : Path.Combine(dir, path == "DIR" ? "" : path);
            using var log = new Log();
            Exception e = Assert.ThrowsAny<Exception>(() => log.OpenFile(target));
            Assert.True(Log.IsWriteFailure(e), e.ToString());
            log.Info("still fine");
            Assert.Contains("still fine", log.Lines);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
