namespace Lastdrop.Game;

/// <summary>
/// The arrows (and the pad's cross) inside a card grid: row by row and column by column, scrolling
/// the grid so the card reached is in view. At the grid's edge the key is left to the ordinary
/// navigation, which goes on to the neighbouring lists and buttons.
/// </summary>
public sealed class GUIItemCardKeys : Behaviour, IUpdateSelectedHandler
{
    GUIItemCollector? card;

    protected override void Awake() => card = GetComponent<GUIItemCollector>();

    public void OnUpdateSelected(BaseEventData eventData)
    {
        if (card?.Loader is not { } loader) return;
        EventSystem es = EventSystem.current;
        // Shift+Enter comes through the card's Enter (so the chat line never takes it), the pad's Y here.
        if (Input.GetKeyDown(EventSystem.Pad(GamepadButton.Y)) && AskAmount(shiftEnter: false))
        {
            eventData.Use();
            return;
        }
        int step = 0, size = Math.Max(1, loader.Size);
        if (es.KeyRepeat(KeyCode.UpArrow) | es.KeyRepeat(EventSystem.Pad(GamepadButton.DpadUp))) step = -size;
        else if (es.KeyRepeat(KeyCode.DownArrow) | es.KeyRepeat(EventSystem.Pad(GamepadButton.DpadDown))) step = size;
        else if (es.KeyRepeat(KeyCode.LeftArrow) | es.KeyRepeat(EventSystem.Pad(GamepadButton.DpadLeft))) step = -1;
        else if (es.KeyRepeat(KeyCode.RightArrow) | es.KeyRepeat(EventSystem.Pad(GamepadButton.DpadRight))) step = 1;
        if (step == 0) return;
        List<GUIItemCollector> cards = loader.Cards();
        int at = cards.IndexOf(card);
        if (at < 0) return;
        int to = Target(at, step, size, cards.Count);
        if (to < 0) return;
        RectTransform target = RectTransform.Of(cards[to].gameObject);
        KeepInView(target);
        es.SetSelectedGameObject(target.gameObject);
        eventData.Use();
    }

    /// <summary>
    /// On the storage screen, Shift+Enter (<paramref name="shiftEnter"/>: only while Shift is held) or
    /// the pad's Y moves some of this card's stack across, asking how many; false when it did not.
    /// </summary>
    public bool AskAmount(bool shiftEnter)
    {
        if (shiftEnter && !(Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift))) return false;
        return OtherSide() is { } other && other.Drop(card, byKeys: true);
    }

    /// <summary>The storage screen's side this card is not on, or none off that screen.</summary>
    DropStockArea? OtherSide()
    {
        if (card == null || GetComponentInParent<StorageView>() is not { } view) return null;
        foreach (DropStockArea area in view.GetComponentsInChildren<DropStockArea>())
            if (area.loader != null && area.loader != card.Loader) return area;
        return null;
    }

    /// <summary>The card index an arrow leads to from <paramref name="at"/>, or -1 at the grid's edge.</summary>
    public static int Target(int at, int step, int size, int count)
    {
        if (step == -1) return at % size == 0 ? -1 : at - 1;
        if (step == 1) return (at + 1) % size == 0 || at + 1 >= count ? -1 : at + 1;
        if (step < 0) return at - size >= 0 ? at - size : -1;
        if (at + size < count) return at + size;
        // Down into a shorter last row: its last card.
        int lastRow = (count - 1) / size;
        return at / size < lastRow ? count - 1 : -1;
    }

    /// <summary>Scrolls the grid's window so <paramref name="target"/> shows whole.</summary>
    static void KeepInView(RectTransform target)
    {
        if (target.transform.parent?.parent?.GetComponent<ScrollRect>() is not { content: { } content } scroll) return;
        RectTransform view = scroll.viewport ?? RectTransform.Of(scroll.gameObject);
        float top = -target.anchoredPosition.Y, bottom = top + target.sizeDelta.Y;
        float shown = content.anchoredPosition.Y, height = view.rect.height;
        if (top < shown) scroll.ScrollBy(new Vector2(0, top - shown - 3f));
        else if (bottom > shown + height) scroll.ScrollBy(new Vector2(0, bottom - shown - height + 3f));
    }
}
