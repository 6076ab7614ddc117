namespace Lastdrop.Engine;

public sealed partial class World
{
    UISystem? ui;

    /// <summary>This world's retained user interface: canvases, layout, events, drawing; made on first use.</summary>
    public UISystem UI => ui ??= new UISystem(this);

    /// <summary>The user interface if anything made one (the window skips worlds without).</summary>
    internal UISystem? UIIfMade => ui;
}
