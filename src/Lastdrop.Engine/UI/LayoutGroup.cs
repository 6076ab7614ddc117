namespace Lastdrop.Engine;

/// <summary>
/// Places its active children one after another (see <see cref="VerticalLayoutGroup"/> and
/// <see cref="HorizontalLayoutGroup"/>), each at its preferred size along the group's direction
/// (a <see cref="LayoutElement"/>'s, else its own size), stretched across it when
/// <see cref="controlChildCrossSize"/> is set. With <see cref="fitContent"/> the group's own
/// size along its direction follows its children, for lists inside scroll views.
/// </summary>
public abstract class LayoutGroup : UIBehaviour
{
    public float paddingLeft, paddingRight, paddingTop, paddingBottom;
    public float spacing;
    /// <summary>Children fill the group across its direction.</summary>
    public bool controlChildCrossSize = true;
    /// <summary>Along the direction: 0 packs children at the start, 0.5 centres them, 1 at the end.</summary>
    public float childAlignment;
    public bool fitContent;

    internal abstract bool isVertical { get; }

    internal override void Attach(RectTransform target, bool on)
    {
        if (on) target.layoutGroup = this;
        else if (ReferenceEquals(target.layoutGroup, this)) target.layoutGroup = null;
    }

    /// <summary>
    /// Sets the children's rectangles inside <paramref name="own"/> (canvas units); returns the
    /// size the content needs along the direction, padding included.
    /// </summary>
    internal float Arrange(Rect own)
    {
        bool v = isVertical;
        Transform t = owner!.transform;
        float total = 0f, flex = 0f;
        int count = 0;
        for (int i = 0; i < t.childCount; i++)
        {
            if (!Take(t.GetChild(i), out RectTransform? rt, out LayoutElement? le)) continue;
            total += Preferred(rt!, le, v);
            flex += le is null ? 0f : MathF.Max(0f, v ? le.flexibleHeight : le.flexibleWidth);
            count++;
        }
        float padStart = v ? paddingTop : paddingLeft, padEnd = v ? paddingBottom : paddingRight;
        float needed = padStart + padEnd + total + spacing * Math.Max(0, count - 1);
        float length = v ? own.height : own.width;
        float spare = fitContent ? 0f : MathF.Max(0f, length - needed);
        float offset = padStart + (flex > 0f ? 0f : spare * Mathf.Clamp01(childAlignment));
        float cross = (v ? own.width - paddingLeft - paddingRight : own.height - paddingTop - paddingBottom);
        for (int i = 0; i < t.childCount; i++)
        {
            if (!Take(t.GetChild(i), out RectTransform? rt, out LayoutElement? le)) continue;
            float size = Preferred(rt!, le, v);
            if (flex > 0f && le is not null) size += spare * MathF.Max(0f, v ? le.flexibleHeight : le.flexibleWidth) / flex;
            Place(rt!, v, offset, size, cross);
            offset += size + spacing;
        }
        return needed;
    }

    static bool Take(Transform child, out RectTransform? rt, out LayoutElement? le)
    {
        GameObject? go = child.owner;
        rt = go?.rectTransformCache;
        le = null;
        if (rt is null || !go!.activeSelfFlag) return false;
        le = rt.layoutElement;
        return le is null || !le.ignoreLayout;
    }

    static float Preferred(RectTransform rt, LayoutElement? le, bool v)
    {
        if (le is not null)
        {
            float p = v ? le.preferredHeight : le.preferredWidth;
            if (p >= 0f) return p;
        }
        return MathF.Max(0f, v ? rt.sizeDelta.Y : rt.sizeDelta.X);
    }

    void Place(RectTransform rt, bool v, float offset, float size, float cross)
    {
        if (v)
        {
            // Anchored to the group's top edge, from the left (stretched) or centred across.
            float w = controlChildCrossSize ? cross : rt.sizeDelta.X;
            rt.anchorMin = rt.anchorMax = new Vector2(controlChildCrossSize ? 0f : 0.5f, 1f);
            rt.pivot = new Vector2(controlChildCrossSize ? 0f : 0.5f, 1f);
            rt.sizeDelta = new Vector2(w, size);
            rt.anchoredPosition = new Vector2(controlChildCrossSize ? paddingLeft : 0f, -offset);
        }
        else
        {
            float h = controlChildCrossSize ? cross : rt.sizeDelta.Y;
            rt.anchorMin = rt.anchorMax = new Vector2(0f, controlChildCrossSize ? 1f : 0.5f);
            rt.pivot = new Vector2(0f, controlChildCrossSize ? 1f : 0.5f);
            rt.sizeDelta = new Vector2(size, h);
            rt.anchoredPosition = new Vector2(offset, controlChildCrossSize ? -paddingTop : 0f);
        }
    }
}
