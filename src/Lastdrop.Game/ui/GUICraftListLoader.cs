namespace Lastdrop.Game;

/// <summary>
/// The crafting column: one card per recipe, top to bottom with no gap; the expanded card's
/// ingredient lines sit right under it and push the rest down. Rebuilt when enabled and after
/// every expand or collapse; which card is expanded survives closing the screen.
/// </summary>
public sealed class GUICraftListLoader : Behaviour
{
    /// <summary>Holds the cards; its height follows them.</summary>
    public RectTransform? Canvas;
    public RectTransform? GUICraftPrefab;
    public RectTransform? GUICraftingPrefab;
    public RectTransform? GUICraftNeed;
    /// <summary>The expanded card's place in the recipe list; -1 none.</summary>
    public int indexSelected = -1;

    protected override void OnEnable() => SetupCrafterList();

    public void SetupCrafterList()
    {
        if (Varnix.itemCraftManager is not { } manager || Canvas == null || GUICraftPrefab == null) return;
        // A card rebuilt under the keyboard focus keeps it, so arrows and Enter carry on from there.
        int focused = FocusedIndex();
        Clear();
        float y = 0f;
        ItemCrafter[] list = manager.ItemCraftList;
        for (int i = 0; i < list.Length; i++)
        {
            RectTransform template = i == indexSelected && GUICraftingPrefab != null ? GUICraftingPrefab : GUICraftPrefab;
            GameObject card = Instantiate(template.gameObject, Canvas.transform);
            GUICraft? gui = card.GetComponent<GUICraft>();
            if (gui != null)
            {
                gui.CrafterLoader = this;
                gui.Crafter = list[i];
                gui.Index = i;
            }
            float h = template.sizeDelta.Y;
            float extra = i == indexSelected ? DrawNeeds(list[i], y + h) : 0f;
            Place(card, template, y);
            card.SetActive(true);
            if (i == focused && gui?.Head is { } head)
            {
                world.UI.events.SetSelectedGameObject(head.gameObject);
                if (gui is GUICrafting expanded) expanded.TakeFocus = world.UI.events.keyboardNavigation;
            }
            y += extra + h;
        }
        Canvas.sizeDelta = new Vector2(Canvas.sizeDelta.X, y);
    }

    public void SelectCraft(int index, ItemCrafter crafter)
    {
        indexSelected = indexSelected == index ? -1 : index;
        SetupCrafterList();
    }

    public float DrawNeeds(ItemCrafter crafter, float offset)
    {
        if (Canvas == null || GUICraftNeed == null || crafter == null) return 0f;
        CharacterInventory? inventory = GUICrafting.LocalInventory();
        float h = GUICraftNeed.sizeDelta.Y;
        float total = 0f;
        for (int k = 0; k < crafter.ItemNeeds.Length; k++)
        {
            ItemNeeded need = crafter.ItemNeeds[k];
            GameObject line = Instantiate(GUICraftNeed.gameObject, Canvas.transform);
            if (line.GetComponent<GUIItemDataNeed>() is { } gui)
            {
                gui.Item = need?.Item;
                gui.Need = need?.Num ?? 0;
                gui.Inventory = inventory;
            }
            Place(line, GUICraftNeed, offset + h * k);
            line.SetActive(true);
            total += h;
        }
        return total;
    }

    static void Place(GameObject copy, RectTransform template, float y)
    {
        RectTransform rt = RectTransform.Of(copy);
        rt.anchoredPosition = new Vector2(5, -y);
        rt.transform.localScale = template.transform.localScale;
    }

    public void Clear()
    {
        if (Canvas == null) return;
        for (int i = Canvas.transform.childCount - 1; i >= 0; i--)
        {
            GameObject child = Canvas.transform.GetChild(i).gameObject;
            child.SetActive(false);
            Destroy(child);
        }
    }

    int FocusedIndex()
    {
        GameObject? sel = world.UI.events.currentSelectedGameObject;
        if (sel == null || Canvas == null || !sel.transform.IsChildOf(Canvas.transform)) return -1;
        return sel.GetComponentInParent<GUICraft>() is { } card ? card.Index : -1;
    }
}
