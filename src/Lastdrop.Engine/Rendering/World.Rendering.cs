namespace Lastdrop.Engine;

public sealed partial class World
{
    SkinningSystem? skinning;

    /// <summary>The cameras, lights and renderers the window draws this world with.</summary>
    public RenderScene RenderScene { get; } = new();

    /// <summary>This world's skinned renderers, whose palettes follow the bones each frame; made on first use.</summary>
    public SkinningSystem Skinning => skinning ??= new SkinningSystem(this);
}
