namespace Lastdrop;

/// <summary>
/// Runs one full, compacting collection a few frames after each scene loads, while the player
/// still expects the load's pause. Without it the collector promotes what the level built (terrain,
/// navigation, templates) on its own some twenty seconds into play, holding a frame for 10–15 ms.
/// </summary>
public sealed class CollectAfterLoad : IWorldSystem
{
    /// <summary>Frames to wait: the level's first Start and first frames also build what it keeps.</summary>
    public const int FramesAfterLoad = 3;

    int countdown = -1;

    public CollectAfterLoad(World world) => world.Scenes.sceneLoaded += (_, _) => countdown = FramesAfterLoad;

    public int Order => 1000;

    /// <summary>Collections this has run.</summary>
    public int Collections { get; private set; }

    public void OnFrameEnd()
    {
        if (countdown < 0 || --countdown > 0) return;
        countdown = -1;
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        Collections++;
    }
}
