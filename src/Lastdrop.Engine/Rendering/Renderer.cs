namespace Lastdrop.Engine;

/// <summary>Something the window draws. The renderer reads it; drawing never changes game state.</summary>
public abstract class Renderer : Behaviour, IRenderSceneMember
{
    public Material? sharedMaterial;
    /// <summary>Never moves after the scene is built: the window may merge it with its neighbours.</summary>
    public bool isStatic;
    public bool castShadows = true;

    /// <summary>The object's own material: the first read copies the shared one so tinting stays local.</summary>
    public Material? material
    {
        get
        {
            if (sharedMaterial is not null && !ownsMaterial)
            {
                sharedMaterial = sharedMaterial.Clone();
                ownsMaterial = true;
            }
            return sharedMaterial;
        }
        set
        {
            sharedMaterial = value;
            ownsMaterial = false;
        }
    }

    bool ownsMaterial;

    /// <summary>Place in the world's <see cref="RenderScene"/>; −1 while not drawn.</summary>
    internal int sceneSlot = -1;
    int IRenderSceneMember.sceneSlot { get => sceneSlot; set => sceneSlot = value; }

    public abstract Bounds bounds { get; }
}
