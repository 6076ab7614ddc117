namespace Lastdrop.Engine;

public enum NavMeshPathStatus
{
    /// <summary>The path reaches the destination.</summary>
    PathComplete = 0,
    /// <summary>The destination cannot be reached; the path ends as near to it as the surface allows.</summary>
    PathPartial = 1,
    /// <summary>No path (no surface near the start, or none built).</summary>
    PathInvalid = 2,
}
