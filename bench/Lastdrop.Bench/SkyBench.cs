using System.Diagnostics;
using Lastdrop.Game;

namespace Lastdrop.Bench;

/// <summary>
/// What the day-night cycle and the HUD map cost a frame: the same world (zombieland's ground,
/// its sun and cycle, the HUD map with the zone's two circles and a walking player) stepped with
/// the two switched on and off in turns, the UI's layout and draw list included, so the
/// difference is theirs alone. Also the one-off cost of the map's ground picture.
/// </summary>
public static class SkyBench
{
    public static void Print(int frames, int rounds)
    {
        using var world = new World("sky-bench", 1);
        world.Time.fixedFrameTime = 1f / 60f;
        using var scope = world.Enter();

        var sun = new GameObject("Sun").AddComponent<Light>();
        DayNightCycle cycle = DayNightLook.Add(sun, world.RenderSettings);
        TerrainData data = ZombielandTerrain.Build();
        var ground = new GameObject("Terrain");
        ground.transform.position = ZombielandTerrain.Origin;
        ground.AddComponent<Terrain>().terrainData = data;

        Canvas canvas = UiKit.Canvas("HUD", 10);
        Minimap map = MinimapDisplay.Build(canvas.transform.GetComponent<RectTransform>()!, new Vector2(-36, -80));
        MinimapGround painter = map.GetComponent<MinimapGround>()!;
        var player = new GameObject("Player");
        map.Player = player;
        var holder = new GameObject("Match");
        holder.SetActive(false);
        var match = holder.AddComponent<NetworkGameplayManager>();
        match.safeArea = new GameObject("SafeArea");
        match.safeArea.transform.localScale = new Vector3(180, 90, 180);
        match.lastDeadArea = new GameObject("DeadArea");
        match.lastDeadArea.transform.localScale = new Vector3(300, 150, 300);
        Varnix.NetworkGameplay = match;

        long start = Stopwatch.GetTimestamp();
        Texture2D picture = MinimapGround.Picture(data, painter.PictureSize);
        double pictureMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;

        int frame = 0;
        double Run(bool on)
        {
            cycle.enabled = on;
            map.gameObject.SetActive(on);
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < frames; i++, frame++)
            {
                // The player walks a circle and the ring closes, so every marker moves each frame.
                float a = frame * 0.01f;
                player.transform.position = new Vector3(MathF.Sin(a) * 60f, 20f, MathF.Cos(a) * 60f);
                player.transform.rotation = Quaternion.Euler(0, a * 57.3f, 0);
                match.lastDeadArea.transform.localScale = new Vector3(300 - frame % 100, 150, 300 - frame % 100);
                world.Step(0f);
                world.UI.BuildDrawList();
            }
            return Stopwatch.GetElapsedTime(t0).TotalMicroseconds / frames;
        }

        Run(true);
        Run(false);
        var with = new List<double>();
        var without = new List<double>();
        for (int r = 0; r < rounds; r++)
        {
            with.Add(Run(true));
            without.Add(Run(false));
        }
        with.Sort();
        without.Sort();
        double w = with[with.Count / 2], wo = without[without.Count / 2];
        Console.WriteLine($"day-night cycle and HUD map, {frames} frames x {rounds} rounds each way (median round):");
        Console.WriteLine($"  frame with both: {w:0.0} us; without: {wo:0.0} us; theirs: {w - wo:0.0} us a frame ({(w - wo) / 16667 * 100:0.00}% of a 60 Hz frame)");
        Console.WriteLine($"  the map's ground picture ({picture.width} x {picture.height}), once per level: {pictureMs:0.0} ms; pictures made during the run: {painter.pictures}");
    }
}
