using Lastdrop.Game;

namespace Lastdrop;

/// <summary>Where a level's day starts (0..1), or null for no day-night cycle and no map.</summary>
public sealed record DayStart(float? Time);

/// <summary>
/// --time-of-day, for screenshots and frame-time comparisons: every level's day-night cycle is
/// put at the given time as it comes in; with "off" the cycle and the heads-up map are removed,
/// so a frame costs what it would without them.
/// </summary>
public sealed class DayStartDriver(World world, DayStart start) : IWorldSystem
{
    DayNightCycle? done;
    bool mapRemoved;

    public int Order => 916;

    public void OnFrameEnd()
    {
        using var scope = world.Enter();
        if (start.Time is null && !mapRemoved && Varnix.Hud is { MiniMap: { } map } hud)
        {
            EngineObject.Destroy(map);
            hud.MiniMap = null;
            mapRemoved = true;
        }
        if (EngineObject.FindObjectOfType<DayNightCycle>() is not { } cycle || cycle == done) return;
        done = cycle;
        if (start.Time is float t) cycle.SetTime(t);
        else
        {
            // Back to the level's fixed look (the only level with a day is zombieland).
            EngineObject.Destroy(cycle);
            Light? sun = world.RenderSettings.sun;
            ZombielandScene.SetLook(world.RenderSettings);
            world.RenderSettings.sun = sun;
        }
    }
}
