namespace Lastdrop.Engine;

/// <summary>
/// What a world's window draws: the enabled cameras, lights and renderers of the loaded scenes,
/// kept up to date as they are enabled and disabled, so drawing never searches the scene.
/// Order within a list is not meaningful.
/// </summary>
public sealed class RenderScene
{
    readonly List<Camera> cameraList = new();
    readonly List<Light> lightList = new();
    readonly List<Renderer> rendererList = new();

    public IReadOnlyList<Camera> cameras => cameraList;
    public IReadOnlyList<Light> lights => lightList;
    public IReadOnlyList<Renderer> renderers => rendererList;

    /// <summary>Bumped whenever a renderer joins or leaves.</summary>
    public int rendererVersion { get; private set; }

    /// <summary>
    /// The light the sun shading comes from: <see cref="RenderSettings.sun"/> when one is set
    /// (none while it is disabled), else the first enabled directional light.
    /// </summary>
    public Light? Sun(RenderSettings settings)
    {
        Light? chosen = settings.sun;
        if (chosen is not null && !chosen.IsDestroyed) return chosen.sceneSlot >= 0 ? chosen : null;
        Light? best = null;
        foreach (Light l in lightList)
            if (l.type == LightType.Directional && (best is null || l.gameObject.creationIndex < best.gameObject.creationIndex)) best = l;
        return best;
    }

    internal void Enabled(Behaviour b)
    {
        switch (b)
        {
            case Renderer r:
                if (Join(rendererList, r)) rendererVersion++;
                break;
            case Camera c:
                Join(cameraList, c);
                break;
            case Light l:
                Join(lightList, l);
                break;
        }
    }

    internal void Disabled(Behaviour b)
    {
        switch (b)
        {
            case Renderer r:
                if (Leave(rendererList, r)) rendererVersion++;
                break;
            case Camera c:
                Leave(cameraList, c);
                break;
            case Light l:
                Leave(lightList, l);
                break;
        }
    }

    static bool Join<T>(List<T> list, T item) where T : IRenderSceneMember
    {
        if (item.sceneSlot >= 0) return false;
        item.sceneSlot = list.Count;
        list.Add(item);
        return true;
    }

    /// <summary>Removes in constant time: the last member takes the leaver's place.</summary>
    static bool Leave<T>(List<T> list, T item) where T : IRenderSceneMember
    {
        int slot = item.sceneSlot;
        if (slot < 0) return false;
        T last = list[^1];
        list[slot] = last;
        last.sceneSlot = slot;
        list.RemoveAt(list.Count - 1);
        item.sceneSlot = -1;
        return true;
    }
}
