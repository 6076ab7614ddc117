using Lastdrop.Game;

namespace Lastdrop;

/// <summary>Points the network manager at the match-making service from the command line once the menu has it.</summary>
public sealed class MenuMatchMaker(World world, string address) : IWorldSystem
{
    bool done;

    public int Order => 940;

    public void OnAfterLateUpdate()
    {
        if (done) return;
        using var scope = world.Enter();
        if (Varnix.gameNetwork is not { } net) return;
        net.matchMakerAddress = address;
        done = true;
    }
}
