namespace Lastdrop.Engine;

/// <summary>
/// Works out the skin palette of every enabled <see cref="SkinnedMeshRenderer"/> of a world once a
/// frame, after LateUpdate (so poses, the animator's IK pass and late adjustments are all in) and
/// before drawing, which then only reads the palettes.
/// </summary>
public sealed class SkinningSystem : IWorldSystem
{
    readonly World world;
    readonly List<SkinnedMeshRenderer> renderers = new();

    public SkinningSystem(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        this.world = world;
        world.AddSystem(this);
    }

    // After the audio listener and anything else that reads the settled frame.
    public int Order => 900;

    public int rendererCount => renderers.Count;

    /// <summary>
    /// False where nothing draws (a dedicated host): the frame then works out no palettes. Whoever
    /// needs one anyway gets it from <see cref="SkinnedMeshRenderer.UpdateSkin"/> or BakeMesh.
    /// </summary>
    public bool enabled { get; set; } = true;

    internal void Add(SkinnedMeshRenderer r)
    {
        if (!renderers.Contains(r)) renderers.Add(r);
    }

    internal void Remove(SkinnedMeshRenderer r) => renderers.Remove(r);

    public void OnAfterLateUpdate()
    {
        if (enabled) UpdateAll();
    }

    /// <summary>Every enabled renderer's palette from its bones' current pose.</summary>
    public void UpdateAll()
    {
        List<SkinnedMeshRenderer> rs = renderers;
        for (int i = 0; i < rs.Count; i++)
        {
            try
            {
                rs[i].UpdateSkin();
            }
            catch (Exception e)
            {
                world.ReportException(rs[i], e);
            }
        }
    }
}
