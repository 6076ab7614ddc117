namespace Lastdrop.Game;

/// <summary>
/// One panel of a screen; its object's name is the panel's name. A panel may have an open and
/// close animation (<see cref="OpenCloseAnimation"/>, boolean "Open"); the end of the closing
/// animation calls <see cref="Closed"/>.
/// </summary>
public sealed class PanelInstance : Behaviour
{
    /// <summary>The panel that was current when this one was opened by name: the "back" target.</summary>
    public PanelInstance? PanelBefore;
    /// <summary>The panel's animation, remembered on start.</summary>
    public OpenCloseAnimation? runtimeAnim;
    /// <summary>This panel being open leaves the mouse and the touch controls to the game.</summary>
    public bool LockMouse;
    /// <summary>The panel has finished closing.</summary>
    public bool isClosed;
    /// <summary>The panel had an animation on start.</summary>
    public bool hasAnimator;

    OpenCloseAnimation? Animator => runtimeAnim != null ? runtimeAnim : GetComponent<OpenCloseAnimation>();

    protected override void Start()
    {
        runtimeAnim = GetComponent<OpenCloseAnimation>();
        hasAnimator = runtimeAnim != null;
    }

    /// <summary>Shows or hides the panel at once and tells its animation which way to play.</summary>
    public void OpenPanel(bool active)
    {
        isClosed = !active;
        gameObject.SetActive(active);
        OpenCloseAnimation? anim = Animator;
        if (anim != null && anim.isActiveAndEnabled) anim.SetBool(OpenCloseAnimation.OpenParameter, active);
    }

    /// <summary>Called by the end of the closing animation.</summary>
    public void Closed() => isClosed = true;

    /// <summary>The panel's animation is present and playing; the delayed hide waits for it.</summary>
    internal bool animatorRunning
    {
        get
        {
            OpenCloseAnimation? anim = Animator;
            return anim != null && anim.isActiveAndEnabled;
        }
    }
}
