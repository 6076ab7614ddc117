namespace Lastdrop.Engine;

/// <summary>
/// A part of the interface that keeps the keyboard to itself while it is the topmost one shown
/// (a panel, a dialog): Tab and the arrows move only among its controls, and when it comes to
/// the top <see cref="firstSelected"/> gets the focus. A control behind it loses the focus.
/// </summary>
public sealed class FocusScope : UIBehaviour
{
    public Selectable? firstSelected;

    internal override void Attach(RectTransform target, bool on) => target.focusScope = on ? this : null;
}
