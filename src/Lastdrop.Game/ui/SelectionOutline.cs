namespace Lastdrop.Game;

/// <summary>Draws the focus ring of a control: its image's outline turns amber while the control has the keyboard.</summary>
public sealed class SelectionOutline : Behaviour
{
    public Selectable? Target;
    public Image? Frame;
    public Color Normal = Palette.UiPanelEdge;
    public Color Focused = Palette.UiAccent;

    protected override void LateUpdate()
    {
        if (Target == null || Frame == null) return;
        bool focus = Target is InputField f ? f.isFocused : Target.currentSelectionState == SelectionState.Selected;
        Frame.outlineColor = focus ? Focused : Normal;
    }
}
