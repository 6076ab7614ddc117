namespace Lastdrop.Networking;

/// <summary>Joins a world's frame once: receive at frame begin, send at frame end, for the world's server and client.</summary>
internal sealed class NetworkLoop : IWorldSystem
{
    readonly World world;

    NetworkLoop(World world) => this.world = world;

    // Early in the frame: after input, before anything reads network state.
    public int Order => -500;

    public static void Ensure(World world)
    {
        if (world.GetService<NetworkLoop>() is not null) return;
        var loop = new NetworkLoop(world);
        world.SetService(loop);
        world.AddSystem(loop);
    }

    public void OnFrameBegin()
    {
        world.GetService<NetworkServer>()?.Receive();
        world.GetService<NetworkClient>()?.Receive();
    }

    public void OnFrameEnd()
    {
        world.GetService<NetworkServer>()?.SendUpdates();
        world.GetService<NetworkClient>()?.Flush();
    }

    public void OnWorldDisposed()
    {
        world.GetService<NetworkClient>()?.Disconnect();
        world.GetService<NetworkServer>()?.Stop();
    }
}
