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
                if (r.sceneSlot >= 0) return;
                r.sceneSlot = rendererList.Count;
                rendererList.Add(r);
                rendererVersion++;
                break;
            case Camera c:
                if (c.sceneSlot >= 0) return;
                c.sceneSlot = cameraList.Count;
                cameraList.Add(c);
                break;
            case Light l:
                if (l.sceneSlot >= 0) return;
                l.sceneSlot = lightList.Count;
                lightList.Add(l);
                break;
        }
    }

    internal void Disabled(Behaviour b)
    {
        switch (b)
        {
            case Renderer r:
                if (r.sceneSlot < 0) return;
                Renderer lastR = rendererList[^1];
                rendererList[r.sceneSlot] = lastR;
                lastR.sceneSlot = r.sceneSlot;
                rendererList.RemoveAt(rendererList.Count - 1);
                r.sceneSlot = -1;
                rendererVersion++;
                break;
            case Camera c:
                if (c.sceneSlot < 0) return;
                Camera lastC = cameraList[^1];
                cameraList[c.sceneSlot] = lastC;
                lastC.sceneSlot = c.sceneSlot;
                cameraList.RemoveAt(cameraList.Count - 1);
                c.sceneSlot = -1;
                break;
            case Light l:
                if (l.sceneSlot < 0) return;
                Light lastL = lightList[^1];
                lightList[l.sceneSlot] = lastL;
                lastL.sceneSlot = l.sceneSlot;
                lightList.RemoveAt(lightList.Count - 1);
                l.sceneSlot = -1;
                break;
        }
    }
}
