/*
 * Runs the window's real main loop on a test world and checks what it leaves behind: frame counts,
 * a quit request, a screenshot file and log lines. The loop returns by itself once QuitAfter is
 * reached, so the asserts follow the Run call. The window is shared with other tests, so a test
 * that resizes it has to put the size back.
 */
using System.Numerics;
using Lastdrop.Engine;
using Lastdrop.Raylib.Window;

namespace Lastdrop.Raylib.Tests;

[Collection(WindowCollection.Name)]
public class WindowRunTests(WindowFixture window)
{
    /// <summary>
    /// Asks for a new resolution from inside the running loop and counts its OnGUI calls, to be
    /// compared with the frame count.
    /// </summary>
    sealed class AskForSize : Behaviour
    {
        public int guiPasses;
        protected override void Start() => Lastdrop.Engine.Screen.SetResolution(400, 300, false);
        protected override void OnGUI() => guiPasses++;
    }

    [WindowFact]
    public void Run_steps_the_world_takes_the_screenshot_exactly_where_asked_and_quits_on_time() => window.On(w =>
    {
        string dir = Path.Combine(Path.GetTempPath(), "lastdrop-shot-" + Guid.NewGuid().ToString("N"));
        // Neither folder exists yet and one has a space in its name, so saving has to create the
        // path and use it unaltered.
        string path = Path.Combine(dir, "sub folder", "frame one.png");
        try
        {
            using var s = new TestScene();
            // Drops the fixed step TestScene sets, so the times below are not counted in steps of
            // 0.02.
            s.World.Time.fixedFrameTime = null;
            s.Camera(Vector3.Zero, clear: CameraClearFlags.Skybox);
            var asker = new GameObject("asker").AddComponent<AskForSize>();
            int before = 0, after = 0;
            w.Run(s.World, new WindowRunOptions
            {
                BeforeStep = () => before++,
                AfterFrame = () => after++,
                ScreenshotPath = path,
                ScreenshotAt = 0.15f,
                QuitAfter = 0.4f,
            });

            Assert.True(s.World.QuitRequested);
            Assert.InRange(s.World.Time.unscaledTime, 0.4f, 1.5f);
            Assert.True(before > 2 && before == after && after == s.World.Time.frameCount, $"{before} before, {after} after, {s.World.Time.frameCount} frames");
            Assert.Equal(s.World.Time.frameCount, asker.guiPasses);
            Assert.True(File.Exists(path), $"no file at {path}");
            byte[] head = File.ReadAllBytes(path)[..8];
            // The eight-byte PNG signature, which shows that the content is PNG and not just the
            // file name.
            Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A }, head);
            Assert.True(s.World.Log.Contains($"Screenshot saved: {path}"));
            // The search includes subfolders, so a second or misplaced file under the folder would
            // fail here.
            Assert.Single(Directory.GetFiles(dir, "*", SearchOption.AllDirectories));
            // The resolution asked for in Start was applied and the screen reports it.
            Assert.Equal((400, 300), (s.World.Screen.width, s.World.Screen.height));
            Assert.Null(s.World.Screen.PendingMode);
            Assert.Same(w.pointer, s.World.Gui.pointer);
        }
        finally
        {
            // In the finally block so that a failed assert can't leave the shared window at
            // 400×300 for tests that read pixels at fixed places.
            WindowFixture.RestoreSize();
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    });

    [WindowFact]
    public void A_screenshot_name_that_is_not_png_is_refused_with_an_error() => window.On(w =>
    {
        string path = Path.Combine(Path.GetTempPath(), "lastdrop-shot-" + Guid.NewGuid().ToString("N") + ".bmp");
        using var s = new TestScene();
        // Larger steps reach the quit time of 0.1 in about two frames.
        s.World.Time.fixedFrameTime = 0.05f;
        w.Run(s.World, new WindowRunOptions { ScreenshotPath = path, ScreenshotAt = 0f, QuitAfter = 0.1f });
        Assert.False(File.Exists(path));
        // The refusal is a log line, not an exception: Run still returns normally.
        Assert.True(s.World.Log.Contains("is not a .png file name"));
    });
}
