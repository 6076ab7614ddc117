/*
 * Runs the game as a separate process without a display and judges the flight from the files it
 * leaves behind. The log shows that the aircraft took off and that no error was written. The
 * status lines are reduced by Height to the player's height over time, and the differences between
 * neighbours tell the fast fall from the slow one. The phases are searched for in order, each from
 * where the one before began.
 */
using System.Text.Json;
using Lastdrop.Game.Tests.App;

namespace Lastdrop.Game.Tests.Vehicles;

/// <summary>The real executable's flight: a single game's host launches the aircraft over its player, who rides, jumps, falls and lands.</summary>
public sealed class FlightRunTests : IDisposable
{
    /// <summary>
    /// The test's private folder, holding the preferences, status and log, so no run sees another's
    /// files.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("lastdrop-flight-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void The_own_character_rides_high_falls_fast_then_slowly_under_the_canopy_and_lands()
    {
        string status = Path.Combine(dir, "status.jsonl"), log = Path.Combine(dir, "game.log");
        var (exit, output) = ProcessTests.Run(dir, TimeSpan.FromSeconds(120), "--headless", "--single", "zombieland", "--flight", "--fixed-dt", "0.05",
            "--quit-after", "40", "--prefs", Path.Combine(dir, "p.db"), "--status", status, "--log", log);
        Assert.True(exit == 0, output);
        string text = File.ReadAllText(log);
        Assert.Contains("The aircraft takes off", text);
        Assert.DoesNotContain("ERROR", text);

        // One height a second, from the status lines.
        float[] heights = File.ReadAllLines(status).Select(Height).OfType<float>().ToArray();
        string all = string.Join(' ', heights.Select(h => h.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture)));
        int aboard = Array.FindIndex(heights, h => h > 200f);
        Assert.True(aboard >= 0, "never aboard high up: " + all);
        // Each entry is one height minus the next, so falling is positive: 250 then 210 gives 40.
        float[] drops = heights.Skip(aboard).Zip(heights.Skip(aboard + 1), (a, b) => a - b).ToArray();
        int fast = Array.FindIndex(drops, d => d > 30f);
        Assert.True(fast >= 0, "no fast fall: " + all);
        // Then several seconds at the canopy's 5 m/s.
        Assert.True(drops.Skip(fast).Count(d => d is > 4.5f and < 5.5f) >= 5, "no slow fall under the canopy: " + all);
        // And at rest on the ground by the end.
        Assert.Equal(heights[^3], heights[^1], 0.05f);
        // The height has stopped changing over the last three lines; this makes sure that it did
        // so near the ground and not in the air.
        Assert.True(heights[^1] < 100f, all);
    }

    /// <summary>
    /// Returns the y coordinate of the character marked as the player's own, or null when the line
    /// has no character list or none in it is marked.
    /// </summary>
    static float? Height(string line)
    {
        using var doc = JsonDocument.Parse(line);
        if (!doc.RootElement.TryGetProperty("characters", out JsonElement characters)) return null;
        foreach (JsonElement c in characters.EnumerateArray())
            if (c.GetProperty("mine").GetBoolean()) return c.GetProperty("position")[1].GetSingle();
        return null;
    }
}
