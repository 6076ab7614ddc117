namespace Lastdrop.Engine;

/// <summary>The current world's walkable surface: building it, sampling it, finding paths on it.</summary>
public static class NavMesh
{
    public const int AllAreas = ~0;

    /// <summary>Builds the walkable surface from the world's colliders and keeps it on the world.</summary>
    public static NavMeshData Build(NavMeshBuildSettings settings)
    {
        NavMeshBuilder builder = BeginBuild(settings);
        while (!builder.Step(builder.Rows)) { }
        return builder.Result!;
    }

    /// <summary>Starts a build on the current world to be run a few rows at a time with <see cref="NavMeshBuilder.Step"/>.</summary>
    public static NavMeshBuilder BeginBuild(NavMeshBuildSettings settings) => new(World.Current, settings);

    public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask)
    {
        NavMeshData? d = World.Current.Navigation;
        if (d is null)
        {
            hit = default;
            return false;
        }
        return d.SamplePosition(sourcePosition, out hit, maxDistance);
    }

    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, int areaMask, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        NavMeshData? d = World.Current.Navigation;
        if (d is null)
        {
            path.ClearCorners();
            return false;
        }
        return d.CalculatePath(sourcePosition, targetPosition, path);
    }
}
