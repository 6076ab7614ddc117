namespace Lastdrop.Engine;

public sealed partial class World
{
    UISystem? ui;

    /// <summary>This world's retained user interface: canvases, layout, events, drawing; made on first use.</summary>
    public UISystem UI => ui ??= new UISystem(this);

    /// <summary>Whether anything made the user interface yet; the window skips worlds without, rather than make one.</summary>
    public bool HasUI => ui is not null;
}
