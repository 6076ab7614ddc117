namespace Lastdrop.Engine;

/// <summary>A light. The first enabled directional light is the sun, shining along the object's forward.</summary>
public sealed class Light : Behaviour, IRenderSceneMember
{
    public LightType type = LightType.Directional;
    public Color color = Color.white;
    public float intensity = 1f;
    /// <summary>Reach of point and spot lights.</summary>
    public float range = 10f;
    public float spotAngle = 30f;

    /// <summary>Place in the world's <see cref="RenderScene"/>; −1 while disabled.</summary>
    internal int sceneSlot = -1;
    int IRenderSceneMember.sceneSlot { get => sceneSlot; set => sceneSlot = value; }
}
