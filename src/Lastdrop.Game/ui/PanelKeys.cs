namespace Lastdrop.Game;

/// <summary>
/// Enter and Escape for a panel or dialog: while it is the topmost focus scope, Enter presses
/// <see cref="SubmitButton"/> (unless a focused button took the key) and Escape presses
/// <see cref="CancelButton"/>. A focused text field ends editing on either key and lets the
/// panel act, so typing a password and pressing Enter confirms it.
/// </summary>
public sealed class PanelKeys : Behaviour
{
    public Button? SubmitButton;
    public Button? CancelButton;

    FocusScope? scope;

    protected override void Awake() => scope = GetComponent<FocusScope>();

    protected override void Update()
    {
        EventSystem es = world.UI.events;
        if (scope != null && es.currentScope != scope) return;
        if ((Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(EventSystem.Pad(GamepadButton.B))) && !es.cancelHandled && CancelButton != null && CancelButton.isActiveAndEnabled)
            CancelButton.Press();
        else if ((Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter) || Input.GetKeyDown(EventSystem.Pad(GamepadButton.A))) && !es.submitHandled && SubmitButton != null && SubmitButton.isActiveAndEnabled)
            SubmitButton.Press();
    }
}
