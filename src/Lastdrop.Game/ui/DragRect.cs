namespace Lastdrop.Game;

/// <summary>Lets a floating window be moved by dragging it.</summary>
public sealed class DragRect : Behaviour, IBeginDragHandler, IDragHandler
{
    public RectTransform? Rect;
    public Vector2 offset;

    protected override void Awake() => Rect ??= RectTransform.Of(gameObject);

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (Rect != null && Local(eventData.position) is { } at) offset = Rect.anchoredPosition - at;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (Rect != null && Local(eventData.position) is { } at) Rect.anchoredPosition = at + offset;
    }

    // The pointer in the parent's units, measured from the corner the window is anchored to.
    Vector2? Local(Vector2 screen)
    {
        if (Rect?.parentRect is not { } area || !area.ScreenToLocalPoint(screen, out Vector2 local)) return null;
        return local + (area.pivot - Rect.anchorMin) * area.rect.size;
    }
}
