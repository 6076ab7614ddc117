namespace Lastdrop.Game;

/// <summary>
/// The details panel: an item's name, its description and what it does. It follows the pointer
/// once the pointer has rested on a card for <see cref="HoverDelay"/> seconds, and shows at once
/// for a card given the keyboard or pad focus. It stands back while the item menu is open.
/// </summary>
public sealed class TooltipDetails : TooltipInstance
{
    public const float HoverDelay = 0.2f;
    /// <summary>Shown just below the pointer.</summary>
    public const float BelowPointer = 18f;

    public Text? Header;
    public Text? Content;

    public static TooltipDetails? tooltip;

    public static TooltipDetails? Instance
    {
        get
        {
            if (tooltip != null && tooltip.world == World.Current) return tooltip;
            return tooltip = TooltipsManager.Find<TooltipDetails>();
        }
    }

    float hoverSince = -1f;
    // The card the pointer rests on: when a rebuild takes it away, so go the details.
    GameObject? hoverCard;
    // Set while the details follow a focused card rather than the pointer.
    Vector3? focusAt;

    protected override void Awake()
    {
        tooltip = this;
        base.Awake();
    }

    /// <summary>The pointer came onto a card: after the delay the details follow it.</summary>
    public void OnHover(PointerEventData? eventData, ItemCollector? itemCol, GameObject? card = null)
    {
        focusAt = null;
        hoverCard = card;
        if (!hover)
        {
            Item = itemCol;
            hoverSince = Time.time;
        }
        else Item = itemCol;
        Runner.Watch(this);
    }

    /// <summary>A card took the focus: the details show beside it now.</summary>
    public void OnFocus(ItemCollector? itemCol, Vector3 at, GameObject? card = null)
    {
        Item = itemCol;
        hoverCard = card;
        hover = true;
        focusAt = at;
        Runner.Watch(this);
        Follow();
    }

    /// <summary>The pointer or the focus left the card.</summary>
    public void EndHover()
    {
        hover = false;
        hoverSince = -1f;
    }

    /// <summary>One pass of the hover loop (the runner calls it every frame while a card is hovered).</summary>
    internal bool Follow()
    {
        if (!hover && hoverSince >= 0f && Time.time >= hoverSince + HoverDelay)
        {
            hover = true;
            hoverSince = -1f;
        }
        if (!hover) return hoverSince >= 0f;
        if (MouseLock.MouseLocked || TooltipUsing.Instance is { Shown: true } || (hoverCard is not null && (hoverCard == null || !hoverCard.activeInHierarchy)))
        {
            hover = false;
            Item = null;
            hoverCard = null;
            HideTooltip();
            return false;
        }
        Vector3 mouse = Input.mousePosition;
        ShowTooltip(Item, focusAt ?? new Vector3(mouse.X, mouse.Y - BelowPointer, 0f));
        return true;
    }

    public override void ShowTooltip(ItemCollector? itemCol, Vector3 pos)
    {
        if (itemCol?.Item is not { } item || MouseLock.MouseLocked) return;
        if (Header != null) Header.text = item.ItemName;
        if (Content != null) Content.text = ItemFacts.Describe(item, itemCol);
        RectTransform panel = RectTransform.Of(gameObject);
        panel.sizeDelta = new Vector2(panel.sizeDelta.X, 40f + FitText(Content) + 10f);
        if (TooltipUsing.Instance is { Shown: true }) hover = false;
        base.ShowTooltip(itemCol, pos);
    }

    public override void HideTooltip()
    {
        base.HideTooltip();
        if (!hover) focusAt = null;
    }

    /// <summary>
    /// Runs the hover loop from an object that stays active while the details are hidden (the
    /// panel itself is inactive then and gets no frames).
    /// </summary>
    internal sealed class Runner : Behaviour
    {
        TooltipDetails? details;

        public static void Watch(TooltipDetails d)
        {
            if (d.transform.parent is not { } parent) return;
            Runner r = parent.GetComponent<Runner>() ?? parent.gameObject.AddComponent<Runner>();
            r.details = d;
            r.enabled = true;
        }

        protected override void LateUpdate()
        {
            if (details == null) return;
            if (!details.Follow())
            {
                if (!details.hover) details.HideTooltip();
                enabled = false;
            }
        }
    }
}
