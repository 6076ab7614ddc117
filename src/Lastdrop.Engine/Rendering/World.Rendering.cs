namespace Lastdrop.Engine;

public sealed partial class World
{
    /// <summary>The cameras, lights and renderers the window draws this world with.</summary>
    public RenderScene RenderScene { get; } = new();
}
