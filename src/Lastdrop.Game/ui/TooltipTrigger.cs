namespace Lastdrop.Game;

/// <summary>
/// On each card: resting the pointer on it explains the item, a click (or Enter or the pad's A
/// while it has the focus) opens the item menu, and taking the focus shows the details beside it.
/// </summary>
public sealed class TooltipTrigger : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler, ISelectHandler, IDeselectHandler, ISubmitHandler
{
    public ItemCollector? Item;
    public string Type = "inventory";
    public Vector3 pointerPosition;

    GUIItemCollector? card;

    protected override void Awake() => card = GetComponent<GUIItemCollector>();

    ItemCollector? Entry => card != null ? card.Item : Item;

    public void OnPointerEnter(PointerEventData eventData)
    {
        Item = Entry;
        TooltipDetails.Instance?.OnHover(eventData, Item, gameObject);
    }

    public void OnPointerExit(PointerEventData eventData) => TooltipDetails.Instance?.EndHover();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left || GetComponent<GUIItemUse>() is { MovesOnClick: true }) return;
        pointerPosition = new Vector3(eventData.position.X, eventData.position.Y - TooltipDetails.BelowPointer, 0f);
        Select(pointerPosition);
    }

    public void OnSelect(BaseEventData eventData)
    {
        // A press gives the focus too; the pointer's details wait for it to rest.
        if (eventData is PointerEventData || TooltipUsing.Instance is { Shown: true }) return;
        TooltipDetails.Instance?.OnFocus(Entry, BesideCard(), gameObject);
    }

    public void OnDeselect(BaseEventData eventData)
    {
        if (TooltipDetails.Instance is { } d)
        {
            d.EndHover();
            d.HideTooltip();
        }
    }

    public void OnSubmit(BaseEventData eventData)
    {
        if (GetComponent<GUIItemCardKeys>() is { } keys && keys.AskAmount(shiftEnter: true)) { }
        else if (GetComponent<GUIItemUse>() is { MovesOnClick: true } use) use.Move(false);
        else Select(BesideCard(), byKeys: true);
        eventData.Use();
    }

    /// <summary>Opens the item menu for this card at a screen point.</summary>
    public void Select(Vector3 position, bool byKeys = false)
    {
        Item = Entry;
        if (Item != null && card != null && TooltipUsing.Instance is { } menu) menu.Open(card, position, byKeys);
        if (TooltipDetails.Instance is { } d)
        {
            d.EndHover();
            d.HideTooltip();
        }
    }

    /// <summary>Just right of the card's top edge, for the keyboard and the pad.</summary>
    Vector3 BesideCard()
    {
        Rect r = RectTransform.Of(gameObject).screenRect;
        return new Vector3(r.x + r.width + 6f, r.y + r.height, 0f);
    }
}
