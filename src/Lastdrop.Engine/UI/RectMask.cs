namespace Lastdrop.Engine;

/// <summary>Clips the children of its object to its rectangle, for drawing and for the pointer (scroll views, text fields).</summary>
public sealed class RectMask : UIBehaviour
{
    internal override void Attach(RectTransform target, bool on) => target.mask = on ? this : null;
}
