namespace Lastdrop.Game;

/// <summary>
/// Where a level's match is played: the first safe circle (its centre is this object's position)
/// and the square around it that the fighters' navigation grid covers. The grid is built on the
/// server only (nobody else plans walks), a few rows a frame so no frame stalls.
/// </summary>
public sealed class PlayArea : Behaviour
{
    public float Radius = 90f;
    /// <summary>Half the side of the square the grid covers, around this object.</summary>
    public float GridHalfSize = 120f;
    public float GridCellSize = 0.5f;
    /// <summary>Lowest and highest ground the grid looks for.</summary>
    public float GridBottom = -40f, GridTop = 80f;
    /// <summary>Rows of the grid built each frame.</summary>
    public int RowsPerFrame = 2;

    NavMeshBuilder? builder;

    /// <summary>The grid is built (or there is nothing to build on this peer).</summary>
    public bool GridReady => builder is null || builder.Result is not null;

    public NavMeshBuildSettings GridSettings()
    {
        Vector3 c = transform.position;
        var s = NavMeshBuildSettings.Default(Bounds.FromMinMax(
            new Vector3(c.X - GridHalfSize, GridBottom, c.Z - GridHalfSize), new Vector3(c.X + GridHalfSize, GridTop, c.Z + GridHalfSize)));
        s.cellSize = GridCellSize;
        // A character's capsule, so a path fits through a house's door.
        s.agentRadius = 0.35f;
        s.agentHeight = 1.8f;
        s.agentClimb = 0.4f;
        // Bodies and hit boxes are not ground; loot triggers are left out by the build.
        s.layerMask = HitMark.WalkMask;
        return s;
    }

    protected override void Start()
    {
        // Only a peer that decides where fighters walk needs the grid: the server, or a world off the network.
        if (NetworkClient.Current is { active: true, isLocalClient: false }) return;
        builder = NavMesh.BeginBuild(GridSettings());
    }

    protected override void Update()
    {
        if (builder is null || builder.Result is not null) return;
        if (builder.Step(RowsPerFrame)) Debug.Log($"Navigation grid built: {builder.Result!.NodeCount} spots");
    }

    /// <summary>Finishes the grid now (tests, benchmarks).</summary>
    public void BuildNow()
    {
        if (builder is null) builder = NavMesh.BeginBuild(GridSettings());
        while (!builder.Step(builder.Rows)) { }
    }
}
