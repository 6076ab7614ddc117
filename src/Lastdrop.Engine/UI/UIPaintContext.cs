namespace Lastdrop.Engine;

/// <summary>Where and how a graphic draws this frame.</summary>
public readonly struct UIPaintContext
{
    internal UIPaintContext(Rect rect, float alpha, float scale, float rotation, RectTransform rectTransform, float screenHeight)
    {
        this.rect = rect;
        this.alpha = alpha;
        this.scale = scale;
        this.rotation = rotation;
        this.rectTransform = rectTransform;
        this.screenHeight = screenHeight;
    }

    /// <summary>The element on screen: pixels from the top left, y down.</summary>
    public Rect rect { get; }
    /// <summary>Opacity from the canvas groups above.</summary>
    public float alpha { get; }
    /// <summary>Screen pixels per canvas unit for this element (canvas scale times the element's own).</summary>
    public float scale { get; }
    /// <summary>Degrees clockwise, from the object's turn about z.</summary>
    public float rotation { get; }
    public RectTransform rectTransform { get; }
    public float screenHeight { get; }

    /// <summary>A screen point (bottom-left origin, as the pointer reports it) in the drawing's top-left pixels.</summary>
    public Vector2 ToTopLeft(Vector2 screen) => new(screen.X, screenHeight - screen.Y);
}
