using Lastdrop.Game;

namespace Lastdrop;

/// <summary>
/// --aircraft-after: development and scripts only. The game manager lives for the whole run, so
/// setting it once holds for every single game, also one started from the menu.
/// </summary>
public sealed class AircraftDelay(World world, float seconds) : IWorldSystem
{
    bool set;

    public int Order => 914;

    public void OnFrameEnd()
    {
        if (set) return;
        using var scope = world.Enter();
        if (Varnix.gameManager is not { } gm || !gm) return;
        gm.AircraftAfter = seconds;
        set = true;
    }
}
