namespace Lastdrop.Game;

/// <summary>
/// A card for an item kind rather than an entry: its picture and name (the count line is the
/// user's to fill). Blank until it is given an item.
/// </summary>
public class GUIItemData : Behaviour
{
    public Image? Icon;
    public Text? Name;
    public Text? Num;
    public ItemData? Item;

    protected override void Awake()
    {
        Icon?.gameObject.SetActive(false);
        Name?.gameObject.SetActive(false);
        Num?.gameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (Item == null) return;
        if (Icon != null)
        {
            Icon.sprite = Item.ImageSprite;
            Icon.gameObject.SetActive(Item.ImageSprite != null);
        }
        if (Name != null)
        {
            Name.gameObject.SetActive(true);
            Name.text = Item.ItemName;
        }
        Num?.gameObject.SetActive(true);
    }
}
