namespace Lastdrop.Game;

/// <summary>
/// The item menu: opened by a click on a card (or Enter on a focused one) next to the pointer,
/// with what can be done to that entry. A press that starts outside its buttons closes it when
/// released; Esc closes it too.
/// </summary>
public sealed class TooltipUsing : TooltipInstance, ICancelHandler
{
    public bool interactive;
    public bool onpress;

    public Text? Header;
    public Text? Content;
    public Button? UseButton;
    public Text? UseLabel;
    public Button? UnequipButton;
    public Button? DropButton;
    public Button? CloseButton;

    /// <summary>The card the menu was opened on.</summary>
    [NonSerialized] public GUIItemCollector? Card;
    // Where the focus goes back to once the menu closes.
    GameObject? returnFocus;

    public static TooltipUsing? tooltip;

    public static TooltipUsing? Instance
    {
        get
        {
            if (tooltip != null && tooltip.world == World.Current) return tooltip;
            return tooltip = TooltipsManager.Find<TooltipUsing>();
        }
    }

    protected override void Awake()
    {
        tooltip = this;
        base.Awake();
    }

    /// <summary>Opens the menu for <paramref name="card"/> with its top-left corner at a screen point.</summary>
    public void Open(GUIItemCollector card, Vector3 pos, bool byKeys = false)
    {
        if (card.Item?.Item is not { } item) return;
        Card = card;
        string use = UseText(card);
        if (Header != null) Header.text = item.ItemName;
        if (Content != null) Content.text = ItemFacts.Describe(item, card.Item);
        if (UseLabel != null) UseLabel.text = use;
        UseButton?.gameObject.SetActive(use.Length > 0);
        UnequipButton?.gameObject.SetActive(card.Type == GUIItemCollector.KindInventory && card.Item.EquipIndex != -1);
        DropButton?.gameObject.SetActive(card.Type == GUIItemCollector.KindInventory && card.currentInventory != null);
        Fit();
        // The keyboard goes back to the card; a pointer user gets no details popping up there.
        returnFocus = byKeys ? EventSystem.current.currentSelectedGameObject : null;
        ShowTooltip(card.Item, pos, card.Type);
        // The keyboard and the pad act on the menu while it is up.
        Button? first = UseButton is { } u && u.gameObject.activeSelf ? u : DropButton is { } d && d.gameObject.activeSelf ? d : CloseButton;
        if (GetComponent<FocusScope>() is { } scope) scope.firstSelected = first;
        if (first != null) EventSystem.current.SetSelectedGameObject(first.gameObject);
    }

    // The text over the buttons, the buttons shown under it.
    void Fit()
    {
        float text = FitText(Content);
        int buttons = 0;
        foreach (Button? b in new[] { UseButton, UnequipButton, DropButton, CloseButton })
            if (b != null && b.gameObject.activeSelf) buttons++;
        float top = 40f + text + 8f, actions = buttons * 44f;
        if (UseButton?.transform.parent is { } row)
        {
            RectTransform rt = RectTransform.Of(row.gameObject);
            rt.anchoredPosition = new Vector2(rt.anchoredPosition.X, -top);
            rt.sizeDelta = new Vector2(rt.sizeDelta.X, actions);
        }
        RectTransform panel = RectTransform.Of(gameObject);
        panel.sizeDelta = new Vector2(panel.sizeDelta.X, top + actions + 8f);
    }

    /// <summary>The first action's name for a card, or "" when it has none.</summary>
    public static string UseText(GUIItemCollector card)
    {
        ItemData? item = card.Item?.Item;
        if (item == null) return "";
        return card.Type switch
        {
            GUIItemCollector.KindGround => "Pick up",
            GUIItemCollector.KindStock => "Take",
            GUIItemCollector.KindInventory when card.GetComponent<GUIItemUse>() is { PutsIntoStock: true } => "Put in box",
            // Crafting stuff has a look for the hands but no slot: nothing to equip.
            GUIItemCollector.KindInventory when item.EquipTemplate is not { itemType: not EquipType.None } => "",
            GUIItemCollector.KindInventory when card.Item!.EquipIndex != -1 => item.FPSTemplate != null ? "Hold" : "",
            GUIItemCollector.KindInventory => item.FPSTemplate is FPSItemUsing ? "Use" : "Equip",
            _ => "",
        };
    }

    protected override void LateUpdate()
    {
        if (Input.GetMouseButton(0) || Input.GetMouseButton(1))
        {
            // A press that starts on the menu's own controls keeps it.
            if (!onpress) interactive = IsUnderPointer();
            onpress = true;
            return;
        }
        if (onpress || MouseLock.MouseLocked)
        {
            if (!interactive || MouseLock.MouseLocked) HideTooltip();
            interactive = onpress = false;
        }
    }

    bool IsUnderPointer()
    {
        Vector3 m = Input.mousePosition;
        return RectTransform.Of(gameObject).Contains(new Vector2(m.X, m.Y));
    }

    public override void HideTooltip()
    {
        bool was = gameObject.activeSelf;
        base.HideTooltip();
        if (!was) return;
        Card = null;
        if (returnFocus != null && returnFocus.activeInHierarchy) EventSystem.current.SetSelectedGameObject(returnFocus);
        else if (EventSystem.current.currentSelectedGameObject is { } on && on.transform.IsChildOf(transform)) EventSystem.current.SetSelectedGameObject(null);
        returnFocus = null;
    }

    /// <summary>Esc or the pad's B on one of the menu's buttons closes the menu, and only the menu.</summary>
    public void OnCancel(BaseEventData eventData)
    {
        HideTooltip();
        eventData.Use();
    }

    public void Use()
    {
        if (GUICrafting.LocalInventory() != null) GUIItemUse.Use(Card, Card?.GetComponent<GUIItemUse>()?.PutsIntoStock ?? false);
        HideTooltip();
    }

    public void Unequip()
    {
        if (GUICrafting.LocalInventory() is { } inventory && Item != null) inventory.RemoveEquipItemByCollector(Item);
        HideTooltip();
    }

    /// <summary>Drops the whole entry to the ground behind the player.</summary>
    public void Delete()
    {
        if (GUICrafting.LocalInventory() is { } inventory && Item != null && Card?.Type == GUIItemCollector.KindInventory) inventory.DropItemByCollector(Item, Item.Num);
        HideTooltip();
    }
}
