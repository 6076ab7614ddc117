using Lastdrop.Raylib.Window;
using Raylib_cs;
using Image = Raylib_cs.Image;
using RL = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Lastdrop.Game.Tests.App;

/// <summary>
/// The closing zone drawn over "zombieland": the safe circle (40 m) and the ring (90 m) round the
/// town, looked at from the ground and from the aircraft's height. Set ZONE_LOOK_DIR to keep the
/// pictures.
/// </summary>
[Collection(ZoneLookWindow.Name)]
public sealed class ZoneLookTests : IDisposable
{
    readonly string dir = Environment.GetEnvironmentVariable("ZONE_LOOK_DIR") is { Length: > 0 } keep
        ? Directory.CreateDirectory(keep).FullName
        : Directory.CreateTempSubdirectory("lastdrop-zone-").FullName;

    public void Dispose()
    {
        if (Environment.GetEnvironmentVariable("ZONE_LOOK_DIR") is not { Length: > 0 }) Directory.Delete(dir, recursive: true);
    }

    static readonly Vector3 Centre = new(0, ZombielandTerrain.HeightAt(0, 6), 6);
    const float SafeRadius = 40f;

    /// <summary>
    /// The eye, what it looks at, the ring's radius and the height on the ring's far side that
    /// must show red: from the town's edge across the ring, from outside it, from the aircraft's
    /// height, and across the widest ring, whose far side lies past the fog's end.
    /// </summary>
    static readonly (string name, Vector3 eye, Vector3 target, float ring, float seenAt)[] Views =
    [
        ("ground", new Vector3(-42, ZombielandTerrain.HeightAt(-42, -50) + 1.8f, -50), Centre + new Vector3(0, 14, 0), 90f, 20f),
        ("outside", new Vector3(-95, ZombielandTerrain.HeightAt(-95, -100) + 1.8f, -100), Centre + new Vector3(0, 10, 0), 90f, 20f),
        ("above", Centre + new Vector3(-150, 250, -150), Centre, 90f, 20f),
        ("wide", new Vector3(0, ZombielandTerrain.HeightAt(0, -200) + 1.8f, -200), new Vector3(0, 40, 100), 250f, 60f),
    ];

    [WindowFact]
    public void The_ring_and_the_safe_circle_show_from_the_ground_and_from_the_aircraft()
    {
        using var window = OpenWindow();
        foreach (var (name, eye, target, ring, seenAt) in Views)
        {
            string with = Shoot(window, name, eye, target, ring);
            string without = Shoot(window, name + "-bare", eye, target, ring: 0f);
            // The ring's far side, seen through the town from wherever one stands.
            Vector3 away = Vector3.Normalize(new Vector3(Centre.X - eye.X, 0, Centre.Z - eye.Z));
            Vector3 ringPoint = Centre + away * ring + new Vector3(0, seenAt, 0);
            (int x, int y) = ScreenPixel(eye, target, ringPoint);
            RColor a = Pixel(with, x, y), b = Pixel(without, x, y);
            Assert.True(a.R - a.B > b.R - b.B + 30, $"{name}: the ring at ({x}, {y}) is {a.R},{a.G},{a.B}, the bare view {b.R},{b.G},{b.B}");
        }
    }

    /// <summary>A picture of the view with the zone looks placed (none for a ring of 0).</summary>
    string Shoot(RaylibWindow window, string name, Vector3 eye, Vector3 target, float ring)
    {
        string path = Path.Combine(dir, $"zone-{name}.png");
        var world = new World("zone-look");
        world.Time.fixedFrameTime = 1f / 30f;
        using (world.Enter())
        {
            GameContent.Register();
            world.Scenes.LoadSceneImmediate("zombieland");
            Camera cam = Camera.main!;
            if (cam.GetComponent<SpectreCamera>() is { } spectre) spectre.enabled = false;
            cam.transform.position = eye;
            cam.transform.LookAt(target);
            if (ring > 0f)
            {
                var (safe, dead) = ZoneTemplates.Build();
                Place(EngineObject.Instantiate(safe), SafeRadius, safe.transform.localScale.Y);
                // The match scales the ring's height by the safe circle's template too.
                Place(EngineObject.Instantiate(dead), ring, safe.transform.localScale.Y);
            }
        }
        window.Run(world, new WindowRunOptions { ScreenshotPath = path, ScreenshotAt = 0.5f, QuitAfter = 0.6f });
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        return path;
    }

    /// <summary>
    /// The test's window. The display is shared with the other test processes opening game
    /// windows at the same moment, and a GL context can fail to come once under that load: try again.
    /// </summary>
    static RaylibWindow OpenWindow()
    {
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                return new RaylibWindow(1280, 720, vsync: false, msaa: true);
            }
            catch (InvalidOperationException) when (attempt < 3)
            {
                Thread.Sleep(1000);
            }
        }
    }

    /// <summary>Where the match puts a zone look: at the centre, scaled 2 × (radius, template height, radius).</summary>
    static void Place(GameObject zone, float radius, float height)
    {
        zone.transform.position = Centre;
        zone.transform.localScale = 2f * new Vector3(radius, height, radius);
    }

    static (int x, int y) ScreenPixel(Vector3 eye, Vector3 target, Vector3 point)
    {
        var world = new World("zone-project");
        using (world.Enter())
        {
            world.Screen.width = 1280;
            world.Screen.height = 720;
            var cam = new GameObject("eye").AddComponent<Camera>();
            cam.fieldOfView = 60f;
            cam.farClipPlane = 900f;
            cam.transform.position = eye;
            cam.transform.LookAt(target);
            Vector3 s = cam.WorldToScreenPoint(point);
            return ((int)s.X, 720 - (int)s.Y);
        }
    }

    static RColor Pixel(string path, int x, int y)
    {
        Image image = RL.LoadImage(path);
        try
        {
            return RL.GetImageColor(image, Math.Clamp(x, 0, image.Width - 1), Math.Clamp(y, 0, image.Height - 1));
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ZoneLookWindow
{
    public const string Name = "zone look window";
}
