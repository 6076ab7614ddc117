namespace Lastdrop.Game;

/// <summary>
/// What every dragged card shares: the display's drag picture shown over everything, following the
/// pointer, hidden at the end. The drop itself is the target's business.
/// </summary>
public static class ItemDragging
{
    /// <summary>Starts showing <paramref name="picture"/> for <paramref name="card"/>; false when there is no display to draw it on.</summary>
    public static bool Begin(GameObject card, Texture2D? picture, Vector2 size, PointerEventData eventData)
    {
        if (card.GetComponentInParent<Canvas>() == null || Varnix.Hud?.ImageDrag is not { } icon || icon.GetComponent<DragIconHanddle>() is not { } handle) return false;
        GameObject go = icon.gameObject;
        (handle.Owner, handle.Type) = (card, 0);
        go.transform.SetSiblingIndex(go.transform.parent != null ? go.transform.parent.childCount - 1 : 0);
        icon.color = Color.white;
        icon.sprite = picture;
        icon.preserveAspect = true;
        icon.raycastTarget = false;
        RectTransform.Of(go).sizeDelta = size;
        go.SetActive(picture != null);
        handle.Follow(eventData.position);
        return true;
    }

    public static void Drag(PointerEventData eventData)
    {
        if (Varnix.Hud?.ImageDrag is { } icon && icon.gameObject.GetComponent<DragIconHanddle>() is { } handle) handle.Follow(eventData.position);
    }

    public static void End()
    {
        if (Varnix.Hud?.ImageDrag is { } icon) icon.gameObject.SetActive(false);
    }

    /// <summary>The size of a card's picture, for the drag picture to match.</summary>
    public static Vector2 IconSize(Image? icon) => icon != null ? icon.rectTransform.sizeDelta : new Vector2(50, 50);
}

/// <summary>A card that can be dragged: its picture follows the pointer until the release; the drop is the target's.</summary>
public abstract class CardDrag : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public bool dragOnSurfaces = true;

    /// <summary>What the drag shows (none hides the picture) and how big.</summary>
    protected abstract (Texture2D? picture, Vector2 size) Picture();

    public void OnBeginDrag(PointerEventData eventData)
    {
        var (picture, size) = Picture();
        ItemDragging.Begin(gameObject, picture, size, eventData);
    }

    public void OnDrag(PointerEventData eventData) => ItemDragging.Drag(eventData);

    public void OnEndDrag(PointerEventData eventData) => ItemDragging.End();
}

/// <summary>Drags a list card (ground, carried or a box's).</summary>
public sealed class DragItem : CardDrag
{
    public GUIItemCollector? GUIItem;

    protected override void Awake() => GUIItem ??= GetComponent<GUIItemCollector>();

    protected override (Texture2D?, Vector2) Picture() => (GUIItem?.Item?.Item?.ImageSprite, ItemDragging.IconSize(GUIItem?.Icon));
}

/// <summary>Drags an equipment slot card: what is worn there, or nothing to show when the slot is empty.</summary>
public sealed class DragEquipped : CardDrag
{
    public GUIItemCollector? GUIItem;

    protected override void Awake() => GUIItem ??= GetComponent<GUIItemCollector>();

    protected override (Texture2D?, Vector2) Picture()
        => (GUIItem is { Icon: not null, Item.Item: { } item } ? item.ImageSprite : null, ItemDragging.IconSize(GUIItem?.Icon));
}

/// <summary>Drags a quick-bar slot card, with the picture of its "Icon" child.</summary>
public sealed class DragShortcut : CardDrag
{
    protected override (Texture2D?, Vector2) Picture()
    {
        Image? icon = transform.Find("Icon")?.GetComponent<Image>();
        return (icon != null && icon.gameObject.activeSelf ? icon.sprite : null, ItemDragging.IconSize(icon));
    }
}
