namespace Lastdrop.Game;

/// <summary>
/// One panel of a screen; its object's name is the panel's name. Open and close animations
/// arrive with the animator.
/// </summary>
public sealed class PanelInstance : Behaviour
{
    /// <summary>The panel that was current when this one was opened by name: the "back" target.</summary>
    public PanelInstance? PanelBefore;
    /// <summary>This panel being open leaves the mouse and the touch controls to the game.</summary>
    public bool LockMouse;
    /// <summary>The panel has finished closing.</summary>
    public bool isClosed;

    public void OpenPanel(bool active)
    {
        isClosed = !active;
        gameObject.SetActive(active);
    }

    /// <summary>Called by the end of the closing animation.</summary>
    public void Closed() => isClosed = true;
}
