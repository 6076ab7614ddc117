using System.Globalization;

namespace Lastdrop.Game;

/// <summary>
/// One item card: the picture, name and count of an entry. For the player's and a box's lists
/// <see cref="Item"/> is the inventory's own entry, so a refreshing card follows its count.
/// <see cref="Type"/> tells where the entry lives ("Inventory", "Stock" or "Ground").
/// </summary>
public sealed class GUIItemCollector : Behaviour
{
    public const string KindInventory = "Inventory", KindStock = "Stock", KindGround = "Ground";

    public ItemCollector? Item;
    public Image? Icon;
    /// <summary>Equipment cards show the picture twice (the slot's own frame).</summary>
    public Image? Equipe;
    public Text? Num;
    public Text? Name;
    public bool UpdateEnabled;
    /// <summary>The inventory that owns <see cref="Item"/>; none for ground cards.</summary>
    public CharacterInventory? currentInventory;
    public string Type = "";
    /// <summary>The grid that made this card, none for slot cards.</summary>
    [NonSerialized] public GUIItemLoader? Loader;

    public void SetItemCollector(ItemCollector? item) => Item = item;

    /// <summary>Fills the card from its entry now: picture, count and name.</summary>
    public void Show()
    {
        ItemData? item = Item?.Item;
        if (Icon != null)
        {
            Icon.sprite = item?.ImageSprite;
            Icon.gameObject.SetActive(item?.ImageSprite != null);
        }
        if (Equipe != null) Equipe.sprite = item?.ImageSprite;
        if (Num != null)
        {
            // Refreshed every step while shown: the text is made only when the count moves.
            long count = Item?.Num ?? long.MaxValue;
            if (count != shownCount) Num.text = Item != null ? Item.Num.ToString(CultureInfo.InvariantCulture) : "";
            shownCount = count;
        }
        if (Name != null) Name.text = item?.ItemName ?? "";
    }

    // No count can be this, so the first Show always writes the text.
    long shownCount = long.MinValue;

    protected override void FixedUpdate()
    {
        if (!UpdateEnabled) return;
        bool shown = Item != null && Item.Num > 0;
        if (shown) Show();
        else Icon?.gameObject.SetActive(false);
        Num?.gameObject.SetActive(shown);
        Name?.gameObject.SetActive(shown && Item!.Item != null);
    }
}
