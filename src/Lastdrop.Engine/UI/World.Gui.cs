namespace Lastdrop.Engine;

public sealed partial class World
{
    /// <summary>The immediate-mode GUI of this world: what its last GUI pass drew.</summary>
    public GuiFrame Gui { get; } = new();
}
