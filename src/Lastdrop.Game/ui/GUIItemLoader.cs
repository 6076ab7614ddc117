namespace Lastdrop.Game;

/// <summary>
/// A grid of item cards for one inventory, rows growing down from the top-left. Rebuilt whole
/// when the screen opens and in the first frame the inventory's change counter moved; between
/// rebuilds the cards hold the live entries.
/// </summary>
public class GUIItemLoader : Behaviour
{
    /// <summary>Receives the cards; its height follows the rows.</summary>
    public RectTransform? Canvas;
    /// <summary>The card template (carries a <see cref="GUIItemCollector"/>).</summary>
    public RectTransform? Item;
    public int Size = 5;
    public float Spacing = 3f;
    public int updateTmp;
    public int numRaw;
    public int numItem;
    int changesTmp;
    public string Type = GUIItemCollector.KindInventory;
    public CharacterInventory? currentInventory;

    /// <summary>How many times the grid was built (a rebuild costs every card).</summary>
    public int Rebuilds { get; private set; }

    protected override void OnEnable() => UpdateGUIInventory();

    protected override void Update() => UpdateFunction();

    public void UpdateFunction()
    {
        if (currentInventory == null || (currentInventory.UpdateCount == updateTmp && currentInventory.LocalChanges == changesTmp)) return;
        UpdateGUIInventory();
    }

    /// <summary>Whether an entry gets a card: worn items that hide while worn don't.</summary>
    public static bool Shows(ItemCollector c)
        => c.Num > 0 && c.Item != null && c.ItemIndex >= 0 && !(c.Item.HideOnUse && c.EquipIndex != -1);

    public virtual void UpdateGUIInventory()
    {
        if (currentInventory == null) return;
        updateTmp = currentInventory.UpdateCount;
        changesTmp = currentInventory.LocalChanges;
        Rebuilds++;
        Clear();
        foreach (ItemCollector c in currentInventory.Items)
            if (Shows(c)) AddItemToRaw(c);
    }

    public void AddItemToRaw(ItemCollector item) => AddCard(item, currentInventory, Type);

    protected void AddCard(ItemCollector item, CharacterInventory? inventory, string type)
    {
        if (Canvas == null || Item == null) return;
        GameObject card = Instantiate(Item.gameObject, Vector3.Zero, Quaternion.identity);
        if (card.GetComponent<GUIItemCollector>() is { } gui)
        {
            gui.Item = item;
            gui.currentInventory = inventory;
            gui.Type = type;
            gui.Loader = this;
            gui.Show();
        }
        RectTransform rt = RectTransform.Of(card);
        card.transform.SetParent(Canvas.transform, false);
        float w = Item.sizeDelta.X, h = Item.sizeDelta.Y;
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0, 1);
        rt.anchoredPosition = new Vector2(Spacing + (w + Spacing) * numItem, -(Spacing + (h + Spacing) * numRaw));
        card.transform.localScale = Item.transform.localScale;
        card.SetActive(true);
        numItem++;
        if (numItem >= Size)
        {
            numRaw++;
            numItem = 0;
        }
        Canvas.sizeDelta = new Vector2(Canvas.sizeDelta.X, (h + Spacing) * (numRaw + 1));
    }

    public void Clear()
    {
        if (Canvas == null) return;
        numRaw = numItem = 0;
        for (int i = Canvas.transform.childCount - 1; i >= 0; i--)
        {
            GameObject child = Canvas.transform.GetChild(i).gameObject;
            // Gone from navigation and the pointer at once, not at the end of the frame.
            child.SetActive(false);
            Destroy(child);
        }
    }

    /// <summary>The cards now shown, in order.</summary>
    public List<GUIItemCollector> Cards()
    {
        var cards = new List<GUIItemCollector>();
        if (Canvas == null) return cards;
        for (int i = 0; i < Canvas.transform.childCount; i++)
            if (Canvas.transform.GetChild(i).gameObject is { activeSelf: true } go && go.GetComponent<GUIItemCollector>() is { } c) cards.Add(c);
        return cards;
    }
}
