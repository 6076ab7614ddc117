namespace Lastdrop.Engine;

/// <summary>How a walkable surface is built: the agent's size and reach, the grid and the area covered.</summary>
public struct NavMeshBuildSettings
{
    public float agentRadius;
    public float agentHeight;
    /// <summary>Highest step between neighbouring cells an agent can take.</summary>
    public float agentClimb;
    /// <summary>Steepest walkable ground, degrees.</summary>
    public float agentSlope;
    /// <summary>Grid spacing in metres.</summary>
    public float cellSize;
    /// <summary>The volume scanned for ground; everything outside is not walkable.</summary>
    public Bounds bounds;
    /// <summary>Layers whose colliders count as ground and obstacles.</summary>
    public int layerMask;

    public static NavMeshBuildSettings Default(Bounds bounds) => new()
    {
        agentRadius = 0.5f,
        agentHeight = 2f,
        agentClimb = 0.4f,
        agentSlope = 45f,
        cellSize = 0.5f,
        bounds = bounds,
        layerMask = LayerMask.Everything,
    };
}
