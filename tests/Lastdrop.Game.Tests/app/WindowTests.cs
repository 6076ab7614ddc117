/*
 * Runs the game with a real window and checks what it draws, by saving a screenshot and reading
 * single pixels back through Raylib, or what it prints. ProcessTests.Run starts each game and
 * returns after it has quit, so the picture is complete when it is loaded. Pixel positions are
 * tied to a 1280 × 720 picture, and a change of window size or menu layout means changing them
 * here.
 */
using Raylib_cs;
using Image = Raylib_cs.Image;
using RL = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Lastdrop.Game.Tests.App;

public sealed class WindowTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("lastdrop-window-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [WindowFact]
    public void A_screenshot_of_zombieland_shows_sky_above_and_ground_below()
    {
        string shot = Path.Combine(dir, "shot.png");
        // The screenshot time lies before the quitting time; the other way round, no picture would
        // be taken.
        var (exit, output) = ProcessTests.Run(dir, TimeSpan.FromSeconds(120), "--scene", "zombieland", "--screenshot", shot,
            "--screenshot-at", "1.5", "--quit-after", "3", "--prefs", Path.Combine(dir, "p.db"));
        Assert.True(exit == 0, output);
        Assert.Contains("Screenshot saved", output);

        Image image = RL.LoadImage(shot);
        // The loaded image lives in native memory that the garbage collector doesn't free, so it
        // is unloaded even when a check fails.
        try
        {
            Assert.Equal((1280, 720), (image.Width, image.Height));
            // Both samples are in the middle column, one 10 rows from the top and one 20 rows from
            // the bottom.
            RColor sky = RL.GetImageColor(image, 640, 10);
            RColor ground = RL.GetImageColor(image, 640, 700);
            // The colours are tested by relation, not exact value, which leaves room for light and
            // shading: blue over red for sky, green over blue for ground.
            Assert.True(sky.B > sky.R && sky.B > 150, $"sky pixel {sky.R},{sky.G},{sky.B}");
            Assert.True(ground.G > ground.B, $"ground pixel {ground.R},{ground.G},{ground.B}");
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    [WindowFact]
    public void A_single_game_in_a_window_loads_its_fonts_without_a_warning()
    {
        // A warning at every start would bury the ones that matter (no sound device, say).
        var (exit, output) = ProcessTests.Run(dir, TimeSpan.FromSeconds(120), "--single", "zombieland", "--quit-after", "4",
            "--prefs", Path.Combine(dir, "fonts.db"));
        Assert.True(exit == 0, output);
        Assert.Contains("zombieland", output);
        Assert.DoesNotContain("WARNING: FONT", output);
    }

    [WindowFact]
    public void The_main_menu_draws_its_title_and_the_amber_single_game_button()
    {
        string shot = Path.Combine(dir, "menu.png");
        // A fresh store opens the character creation first; the home panel is what is drawn here.
        var (exit, output) = ProcessTests.Run(dir, TimeSpan.FromSeconds(120), "--screenshot", shot,
            "--screenshot-at", "2", "--quit-after", "2.5", "--prefs", Path.Combine(dir, "menu.db"), "--panel", "Home");
        Assert.True(exit == 0, output);

        Image image = RL.LoadImage(shot);
        try
        {
            // The button sits at the left under the title, at 1280 × 720.
            RColor button = RL.GetImageColor(image, 120, 226);
            // Amber means strong red, medium green and little blue; a grey or white pixel fails on
            // blue.
            Assert.True(button.R > 200 && button.G > 130 && button.B < 90, $"button pixel {button.R},{button.G},{button.B}");
            int bright = 0;
            // Counts near-white pixels along one row, 356 columns wide. More than 40 are asked
            // for, so a few stray bright pixels don't pass as a title.
            for (int x = 64; x < 420; x++)
                if (RL.GetImageColor(image, x, 95) is { R: > 220, G: > 220, B: > 200 }) bright++;
            Assert.True(bright > 40, $"{bright} title pixels on the title's line");
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }
    [WindowFact]
    public void A_window_session_that_fails_to_start_says_it_once_and_keeps_its_menu()
    {
        // Another program holds the port the game is told to host on.
        using var holder = new System.Net.Sockets.UdpClient(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0));
        int port = ((System.Net.IPEndPoint)holder.Client.LocalEndPoint!).Port;
        var (exit, output) = ProcessTests.Run(dir, TimeSpan.FromSeconds(120), "--host", "zombieland", "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--quit-after", "4", "--prefs", Path.Combine(dir, "busy.db"));
        // Unlike a headless host, which exits with 3 on a taken port, the windowed game keeps
        // running until --quit-after and ends with 0.
        Assert.True(exit == 0, output);
        string said = $"ERROR Could not host on UDP port {port}";
        // Counts lines holding the message, so a repeat in either output stream fails. The general
        // message checked next would be a second report of the same failure.
        Assert.Equal(1, output.Split('\n').Count(l => l.Contains(said, StringComparison.Ordinal)));
        Assert.DoesNotContain("ERROR The session did not start.", output);
    }
}
