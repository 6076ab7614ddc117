namespace Lastdrop.Engine;

/// <summary>
/// A window onto taller (or wider) <see cref="content"/>: the wheel and dragging move the content
/// within <see cref="viewport"/>, never past its ends. Give the viewport a <see cref="RectMask"/>
/// to clip what lies outside. The content should be anchored at the viewport's top (and left).
/// </summary>
public sealed class ScrollRect : UIBehaviour, IScrollHandler, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public RectTransform? content;
    /// <summary>The visible area; this object's rectangle when unset.</summary>
    public RectTransform? viewport;
    public bool vertical = true;
    public bool horizontal;
    /// <summary>Canvas units moved per wheel notch.</summary>
    public float scrollSensitivity = 48f;
    /// <summary>A bar whose anchors follow the visible part (optional; hidden when all fits).</summary>
    public RectTransform? verticalScrollbarHandle;

    RectTransform View => viewport ?? rectTransform;

    /// <summary>How far the content can move: its size beyond the viewport's, canvas units.</summary>
    public Vector2 scrollRange
    {
        get
        {
            if (content is null) return Vector2.Zero;
            Rect c = content.rect, v = View.rect;
            return new Vector2(MathF.Max(0f, c.width - v.width), MathF.Max(0f, c.height - v.height));
        }
    }

    /// <summary>0 at the top, 1 at the bottom.</summary>
    public float verticalNormalizedPosition
    {
        get
        {
            float range = scrollRange.Y;
            return range <= 0f || content is null ? 0f : Mathf.Clamp01(content.anchoredPosition.Y / range);
        }
        set
        {
            if (content is null) return;
            float range = scrollRange.Y;
            float v = float.IsFinite(value) ? Mathf.Clamp01(value) : 0f;
            content.anchoredPosition = new Vector2(content.anchoredPosition.X, v * range);
        }
    }

    /// <summary>Moves the content by <paramref name="delta"/> canvas units (y up moves it up, showing what is below), within its range.</summary>
    public void ScrollBy(Vector2 delta)
    {
        if (content is null) return;
        Vector2 range = scrollRange;
        Vector2 p = content.anchoredPosition;
        if (vertical) p.Y = Math.Clamp(p.Y + delta.Y, 0f, range.Y);
        if (horizontal) p.X = Math.Clamp(p.X + delta.X, -range.X, 0f);
        content.anchoredPosition = p;
    }

    public void OnScroll(PointerEventData eventData)
    {
        Vector2 d = eventData.scrollDelta;
        // The wheel turned away from the user shows what is above.
        ScrollBy(new Vector2(d.X * scrollSensitivity, -d.Y * scrollSensitivity));
        eventData.Use();
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) { }

    public void OnBeginDrag(PointerEventData eventData) { }

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left) return;
        float s = content is not null && MathF.Abs(content.msy) > 1e-6f ? content.msy : 1f;
        ScrollBy(eventData.delta / s);
    }

    public void OnEndDrag(PointerEventData eventData) { }

    protected internal override void LateUpdate()
    {
        // Content that shrank (rows removed) must not stay scrolled past its end.
        ScrollBy(Vector2.Zero);
        if (verticalScrollbarHandle is null || content is null) return;
        float ch = content.rect.height, vh = View.rect.height;
        bool show = ch > vh + 0.5f;
        if (verticalScrollbarHandle.gameObject.activeSelf != show) verticalScrollbarHandle.gameObject.SetActive(show);
        if (!show) return;
        float visible = vh / ch, top = verticalNormalizedPosition * (1f - visible);
        verticalScrollbarHandle.anchorMin = new Vector2(verticalScrollbarHandle.anchorMin.X, 1f - top - visible);
        verticalScrollbarHandle.anchorMax = new Vector2(verticalScrollbarHandle.anchorMax.X, 1f - top);
    }
}
