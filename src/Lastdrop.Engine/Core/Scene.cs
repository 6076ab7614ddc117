namespace Lastdrop.Engine;

/// <summary>A loaded (or loading) scene: a name and its root objects.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = new();
    internal bool activated;

    internal Scene(string name, int handle)
    {
        this.name = name;
        this.handle = handle;
    }

    public string name { get; }
    public int handle { get; }
    /// <summary>True once built and activated; false while an asynchronous load is still building it.</summary>
    public bool isLoaded => activated;
    public bool isPersistent { get; internal set; }
    public int rootCount => roots.Count;

    public GameObject[] GetRootGameObjects() => roots.Where(r => !r.destroyed).ToArray();

    // A root knows its slot, so adding and removing stay constant-time in scenes of thousands.
    internal void AddRoot(GameObject go)
    {
        if (go.rootIndex >= 0 && go.rootIndex < roots.Count && ReferenceEquals(roots[go.rootIndex], go)) return;
        go.rootIndex = roots.Count;
        roots.Add(go);
    }

    internal void RemoveRoot(GameObject go)
    {
        int i = go.rootIndex;
        if (i < 0 || i >= roots.Count || !ReferenceEquals(roots[i], go)) return;
        GameObject last = roots[^1];
        roots[i] = last;
        last.rootIndex = i;
        roots.RemoveAt(roots.Count - 1);
        go.rootIndex = -1;
    }

    public override string ToString() => name;
}
