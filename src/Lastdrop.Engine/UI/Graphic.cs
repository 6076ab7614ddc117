namespace Lastdrop.Engine;

/// <summary>
/// Something the user interface draws over its rectangle. A graphic with
/// <see cref="raycastTarget"/> set can be hit by the pointer; events then go to the receivers
/// on its object or up its parents. One graphic per object.
/// </summary>
public abstract class Graphic : UIBehaviour
{
    public Color color = Color.white;
    public bool raycastTarget = true;

    /// <summary>The control that tints this graphic by its state (hover, pressed); set by the control.</summary>
    internal Selectable? tintedBy;

    internal override void Attach(RectTransform target, bool on)
    {
        if (on) target.graphic = this;
        else if (ReferenceEquals(target.graphic, this)) target.graphic = null;
    }

    /// <summary>The colour to draw with now: <see cref="color"/>, the control's state tint and the groups' opacity.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    protected Color DrawColor(in UIPaintContext ctx)
    {
        Color c = color;
        Selectable? s = tintedBy;
        if (s is not null && ReferenceEquals(s.targetGraphic, this) && s.isActiveAndEnabled) c *= s.CurrentTint();
        c.a *= ctx.alpha;
        return c;
    }

    /// <summary>Whether a point inside the rectangle hits this graphic (a round button might say no at its corners).</summary>
    public virtual bool IsRaycastLocationValid(Vector2 screenPoint) => true;

    /// <summary>Adds this frame's drawing.</summary>
    protected internal abstract void OnPopulate(UIDrawList list, in UIPaintContext ctx);
}
