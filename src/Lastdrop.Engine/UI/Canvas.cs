namespace Lastdrop.Engine;

/// <summary>
/// The root of a user-interface tree, covering the screen. Its units scale with the window: at
/// the <see cref="referenceResolution"/> one unit is one pixel, and a bigger window scales
/// everything up (blending the width and height ratios by <see cref="matchWidthOrHeight"/>), so
/// sizes and text stay readable at any window size. Canvases draw in ascending
/// <see cref="sortingOrder"/>; a canvas inside another one is just part of it.
/// </summary>
public sealed class Canvas : UIBehaviour
{
    public int sortingOrder;
    public Vector2 referenceResolution = new(1280f, 720f);
    /// <summary>0 scales with the width, 1 with the height, between them a blend of both.</summary>
    public float matchWidthOrHeight = 0.5f;

    internal int registrationOrder;

    /// <summary>Screen pixels per canvas unit, from the window's size now.</summary>
    public float scaleFactor
    {
        get
        {
            ScreenState s = world.Screen;
            float rw = referenceResolution.X > 1f ? referenceResolution.X : 1280f;
            float rh = referenceResolution.Y > 1f ? referenceResolution.Y : 720f;
            float w = MathF.Max(1f, s.width), h = MathF.Max(1f, s.height);
            float m = float.IsFinite(matchWidthOrHeight) ? Mathf.Clamp01(matchWidthOrHeight) : 0.5f;
            // Blend in log space, so a window twice as wide and half as tall stays at 1.
            float log = MathF.Log2(w / rw) * (1f - m) + MathF.Log2(h / rh) * m;
            return Math.Clamp(MathF.Pow(2f, log), 0.1f, 16f);
        }
    }

    /// <summary>The canvas's size in its own units.</summary>
    public Vector2 size
    {
        get
        {
            Rect r = CanvasArea();
            return new Vector2(r.width, r.height);
        }
    }

    /// <summary>True unless another canvas sits above this one.</summary>
    public bool isRootCanvas
    {
        get
        {
            for (Transform? t = transform.parent; t is not null; t = t.parent)
                if (t.gameObject.rectTransformCache?.canvas is not null) return false;
            return true;
        }
    }

    internal Rect CanvasArea() => CanvasArea(scaleFactor);

    internal Rect CanvasArea(float s) => new(0f, 0f, MathF.Max(1f, world.Screen.width) / s, MathF.Max(1f, world.Screen.height) / s);

    internal override void Attach(RectTransform target, bool on)
    {
        target.canvas = on ? this : null;
        if (on) world.UI.AddCanvas(this);
        else world.UI.RemoveCanvas(this);
    }
}
