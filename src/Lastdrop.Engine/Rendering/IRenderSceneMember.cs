namespace Lastdrop.Engine;

/// <summary>Something the render scene lists while it is enabled: it knows its own place in its list.</summary>
internal interface IRenderSceneMember
{
    /// <summary>Place in the list; −1 while not listed.</summary>
    int sceneSlot { get; set; }
}
