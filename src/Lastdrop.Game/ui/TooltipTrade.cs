namespace Lastdrop.Game;

/// <summary>
/// The amount dialog: a card dragged onto the other side of the storage screen asks how many to
/// move. OK (or Enter) moves them, Cancel (or Esc) moves nothing.
/// </summary>
public sealed class TooltipTrade : TooltipInstance
{
    public InputField? Number;
    public Text? Header;
    public Text? Content;
    public Button? OkButton;
    public bool trading;
    public int number;

    public static TooltipTrade? tooltip;

    // The area the trade held for OK goes to; none while no trade is held.
    DropStockArea? stock;

    public static TooltipTrade? Instance
    {
        get
        {
            if (tooltip != null && tooltip.world == World.Current) return tooltip;
            return tooltip = TooltipsManager.Find<TooltipTrade>();
        }
    }

    protected override void Awake()
    {
        tooltip = this;
        base.Awake();
        Number?.onValueChanged.AddListener(_ => UpdateNumber());
    }

    /// <summary>Asks how many of <paramref name="item"/> to move to <paramref name="area"/>, the whole count offered.</summary>
    public void StartTrade(ItemCollector? item, DropStockArea area)
    {
        if (item?.Item is not { } data || Number == null) return;
        stock = area;
        Number.text = item.Num.ToString(System.Globalization.CultureInfo.InvariantCulture);
        UpdateNumber();
        if (Header != null) Header.text = "Move " + data.ItemName;
        if (Content != null) Content.text = item.Num > 1 ? $"How many? 1 to {item.Num}" : "Move it?";
        Item = item;
        trading = true;
        Vector3 m = Input.mousePosition;
        Place(new Vector3(m.X + 12, m.Y - 12, 0));
        // The keyboard's dialog comes up in the middle of the screen, the pointer's beside it.
        RectTransform rt = RectTransform.Of(gameObject);
        if (area.KeyboardStarted && rt.parentRect is { } screen)
            rt.anchoredPosition = screen.rect.size / 2f + new Vector2(-rt.sizeDelta.X / 2f, rt.sizeDelta.Y / 2f);
        gameObject.SetActive(true);
        EventSystem es = EventSystem.current;
        if (GetComponent<FocusScope>() is { } scope) scope.firstSelected = Number;
        es.SetSelectedGameObject(Number.gameObject);
        Number.SelectAll();
    }

    public void UpdateNumber()
    {
        number = int.TryParse(Number?.text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int n) ? n : 0;
    }

    public void Ok()
    {
        UpdateNumber();
        trading = false;
    }

    public void Cancel()
    {
        trading = false;
        stock = null;
        HideTooltip();
    }

    // The dialog stays while the player plays on behind it, so it is not hidden by the lock check
    // alone: locking the pointer cancels it.
    protected override void Update()
    {
        if (MouseLock.MouseLocked && gameObject.activeSelf) Cancel();
    }

    protected override void LateUpdate()
    {
        if (stock is not { } to || trading) return;
        stock = null;
        Debug.Log("Trade " + (Item?.Item?.ItemName ?? "") + " to " + number);
        to.Trade(number);
        HideTooltip();
    }

    public override void HideTooltip()
    {
        bool was = gameObject.activeSelf;
        base.HideTooltip();
        if (was && EventSystem.current.currentSelectedGameObject is { } on && on.transform.IsChildOf(transform)) EventSystem.current.SetSelectedGameObject(null);
    }
}
