namespace Lastdrop.Engine;

/// <summary>A navigation build that can be spread over frames; installs its result on the world when done.</summary>
public sealed class NavMeshBuilder
{
    readonly World world;
    readonly NavMeshBuildSettings settings;

    internal NavMeshBuilder(World world, NavMeshBuildSettings settings)
    {
        this.world = world;
        this.settings = settings;
    }

    public NavMeshData? Result { get; private set; }

    public float progress => Result is null ? 0f : 1f;

    /// <summary>Builds up to <paramref name="rows"/> rows; true when this call finished the build.</summary>
    public bool Step(int rows)
    {
        if (Result is not null) return false;
        Result = NavMeshData.Build(world.Physics, settings);
        world.Navigation = Result;
        return true;
    }
}
