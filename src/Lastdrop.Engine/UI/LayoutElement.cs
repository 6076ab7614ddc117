namespace Lastdrop.Engine;

/// <summary>How a child wants to be sized by the layout group above it. Negative values mean "not set".</summary>
public sealed class LayoutElement : UIBehaviour
{
    /// <summary>The group leaves this child where it is.</summary>
    public bool ignoreLayout;
    public float preferredWidth = -1f;
    public float preferredHeight = -1f;
    /// <summary>Share of the group's spare room along its direction (0: none).</summary>
    public float flexibleWidth;
    public float flexibleHeight;

    internal override void Attach(RectTransform target, bool on)
    {
        if (on) target.layoutElement = this;
        else if (ReferenceEquals(target.layoutElement, this)) target.layoutElement = null;
    }
}
