namespace Lastdrop.Engine;

public sealed partial class World
{
    /// <summary>The walkable surface agents use; built by <see cref="NavMesh.Build"/>, null until then.</summary>
    public NavMeshData? Navigation { get; set; }
}
