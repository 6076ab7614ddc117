using Lastdrop.Game;

namespace Lastdrop;

/// <summary>
/// --aircraft-after and --spawn, for window scripts: the game manager lives for the whole run, so
/// setting them once holds for every game, also one started from the menu.
/// </summary>
public sealed class ScriptedStart(World world, float? aircraftAfter, int? spawnPoint) : IWorldSystem
{
    bool set;

    public int Order => 914;

    public void OnFrameEnd()
    {
        if (set) return;
        using var scope = world.Enter();
        if (Varnix.gameManager is not { } gm || !gm) return;
        if (aircraftAfter is float seconds) gm.AircraftAfter = seconds;
        if (spawnPoint is int marker) gm.PreferredSpawnPoint = marker;
        set = true;
    }
}
