namespace Lastdrop.Game;

/// <summary>
/// The one picture that follows a dragged card (the display's <see cref="PlayerHUDCanvas.ImageDrag"/>).
/// It hides itself once the screen that started the drag goes away or the pointer is locked for play.
/// </summary>
public sealed class DragIconHanddle : Behaviour
{
    /// <summary>The card (its root object) being dragged.</summary>
    public GameObject? Owner;
    public int Type;

    protected override void LateUpdate()
    {
        if (MouseLock.MouseLocked || Owner == null || !Owner.activeInHierarchy) gameObject.SetActive(false);
    }

    /// <summary>Centres the picture on a screen point (pixels from the bottom left).</summary>
    public void Follow(Vector2 screen)
    {
        RectTransform rt = RectTransform.Of(gameObject);
        if (rt.parentRect is not { } area || !area.ScreenToLocalPoint(screen, out Vector2 local)) return;
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = local + area.pivot * area.rect.size;
    }
}
