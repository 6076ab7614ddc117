namespace Lastdrop.Engine;

/// <summary>
/// The rectangle of a user-interface element inside its parent's rectangle (the canvas at the
/// top). Anchors and pivot run 0..1 from the bottom left with y up, as in the game's design
/// documents: the element spans the anchors' part of the parent plus <see cref="sizeDelta"/>,
/// and its pivot sits <see cref="anchoredPosition"/> away from the anchor point. The object's
/// local scale scales the element and its children about the pivot (panel animations); a turn
/// about z is drawn but not hit-tested.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100f, 100f);

    // ---- what the layout pass worked out (see UISystem) ----

    /// <summary>The rectangle in its parent's unscaled space, canvas units, bottom-left origin.</summary>
    internal Rect layoutRect;
    /// <summary>Maps this element's unscaled space to screen pixels (scale, then offset), own scale included.</summary>
    internal float msx = 1f, msy = 1f, mtx, mty;
    internal int layoutPass = -1;
    /// <summary>The object's transform, kept so the pass reads one object less per element.</summary>
    internal Transform? tf;
    // The shown children with rectangles, as of the transform's hierarchy version.
    internal RectTransform[] childRects = [];
    internal int childRectCount;
    internal int childRectVersion = -1;

    // UI components on the same object, registered while enabled, so the pass reads fields instead of searching.
    internal Graphic? graphic;
    internal CanvasGroup? group;
    internal RectMask? mask;
    internal LayoutGroup? layoutGroup;
    internal Canvas? canvas;
    internal Selectable? selectable;
    internal FocusScope? focusScope;
    internal LayoutElement? layoutElement;
    /// <summary>Degrees clockwise on screen from the object's turn about z, as of the last layout pass.</summary>
    internal float drawRotation;

    /// <summary>The element's size and corners relative to its pivot, canvas units (unscaled).</summary>
    public Rect rect
    {
        get
        {
            Rect r = ComputeLayoutRect();
            return new Rect(-pivot.X * r.width, -pivot.Y * r.height, r.width, r.height);
        }
    }

    /// <summary>Where the last layout pass put the element on screen: pixels, origin bottom-left.</summary>
    public Rect screenRect => Map(layoutRect);

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            Vector2 max = offsetMax;
            sizeDelta = max - value;
            anchoredPosition = value + sizeDelta * pivot;
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            Vector2 min = offsetMin;
            sizeDelta = value - min;
            anchoredPosition = min + sizeDelta * pivot;
        }
    }

    /// <summary>Where game code hands a rectangle to something that wants the object's transform (a parent).</summary>
    public static implicit operator Transform(RectTransform rt) => rt.transform;

    /// <summary>The rectangle of <paramref name="go"/>, added when it has none.</summary>
    public static RectTransform Of(GameObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        return go.rectTransformCache is { destroyed: false } r ? r : go.AddComponent<RectTransform>();
    }

    /// <summary>The parent's rectangle, or null at a root.</summary>
    public RectTransform? parentRect => transform.parent?.gameObject.rectTransformCache;

    /// <summary>This element's rectangle inside <paramref name="parent"/> (canvas units, parent's space).</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal Rect Place(in Rect parent)
    {
        float ax = parent.x + parent.width * anchorMin.X, ay = parent.y + parent.height * anchorMin.Y;
        float bx = parent.x + parent.width * anchorMax.X, by = parent.y + parent.height * anchorMax.Y;
        float w = bx - ax + sizeDelta.X, h = by - ay + sizeDelta.Y;
        float px = ax + (bx - ax) * pivot.X + anchoredPosition.X;
        float py = ay + (by - ay) * pivot.Y + anchoredPosition.Y;
        return new Rect(px - pivot.X * w, py - pivot.Y * h, w, h);
    }

    /// <summary>The rectangle from the fields as they are now (no layout pass needed).</summary>
    internal Rect ComputeLayoutRect()
    {
        if (canvas is not null && canvas.isRootCanvas) return canvas.CanvasArea();
        RectTransform? p = parentRect;
        if (p is null) return new Rect(anchoredPosition.X - pivot.X * sizeDelta.X, anchoredPosition.Y - pivot.Y * sizeDelta.Y, sizeDelta.X, sizeDelta.Y);
        return Place(p.ComputeLayoutRect());
    }

    /// <summary>Takes the parent's mapping and adds this element's own scale about its pivot.</summary>
    internal void SetMapping(float psx, float psy, float ptx, float pty)
    {
        Transform t = tf ??= owner!.transform;
        Vector3 s = t.localScale;
        Quaternion q = t.localRotation;
        drawRotation = q.Z != 0f ? -t.localEulerAngles.Z : 0f;
        if (s.X == 1f && s.Y == 1f)
        {
            // Unscaled, the common case: the parent's mapping as it is.
            msx = psx;
            msy = psy;
            mtx = ptx;
            mty = pty;
            return;
        }
        float px = layoutRect.x + layoutRect.width * pivot.X, py = layoutRect.y + layoutRect.height * pivot.Y;
        msx = s.X * psx;
        msy = s.Y * psy;
        mtx = px * (1f - s.X) * psx + ptx;
        mty = py * (1f - s.Y) * psy + pty;
    }

    /// <summary>A rectangle of this element's unscaled space on screen.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal Rect Map(in Rect r)
    {
        float x0 = r.x * msx + mtx, y0 = r.y * msy + mty;
        float x1 = (r.x + r.width) * msx + mtx, y1 = (r.y + r.height) * msy + mty;
        return new Rect(MathF.Min(x0, x1), MathF.Min(y0, y1), MathF.Abs(x1 - x0), MathF.Abs(y1 - y0));
    }

    /// <summary>
    /// A screen point (pixels, bottom-left origin) in this element's own space: relative to its
    /// pivot, canvas units, as of the last layout pass. False when the element is scaled to nothing.
    /// </summary>
    public bool ScreenToLocalPoint(Vector2 screen, out Vector2 local)
    {
        if (MathF.Abs(msx) < 1e-6f || MathF.Abs(msy) < 1e-6f)
        {
            local = Vector2.Zero;
            return false;
        }
        float x = (screen.X - mtx) / msx, y = (screen.Y - mty) / msy;
        local = new Vector2(x - (layoutRect.x + layoutRect.width * pivot.X), y - (layoutRect.y + layoutRect.height * pivot.Y));
        return true;
    }

    /// <summary>Whether a screen point lies inside the element, as of the last layout pass.</summary>
    public bool Contains(Vector2 screen) => screenRect.Contains(screen);

    /// <summary>Fills the parent: anchors at its corners, no offsets.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = Vector2.Zero;
        anchoredPosition = Vector2.Zero;
    }
}
