namespace Lastdrop.Game;

/// <summary>
/// The level's recipes and the one craft in progress, for the local player's own inventory.
/// Ingredients are only counted at the start and taken at completion, so a cancelled or broken
/// craft has nothing to give back. Nothing is sent: the result reaches the other peers through
/// the inventory's own publishing. Counting uses <see cref="CharacterInventory.GetItemNum"/>, the
/// first entry of an item, so one entry must hold the whole count.
/// </summary>
public sealed class ItemCrafterManager : Behaviour
{
    public ItemCrafter[] ItemCraftList = [];
    public ItemCrafter? ItemSelected;
    public CharacterInventory? characterInventory;
    public bool crafting;
    /// <summary>Game time at which the craft started.</summary>
    public float timeTemp;
    /// <summary>Seconds left.</summary>
    public float CraftingDuration;
    /// <summary>Seconds left over the recipe's time: 1 at the start, down to 0.</summary>
    public float CraftingDurationNormalize;

    ItemCrafterManager? before;

    // A play scene's manager, with the level's recipes, loads after the registry was filled: it
    // stands in for the menu's own while the scene lasts, and hands the place back when it goes.
    protected override void Awake()
    {
        before = Varnix.itemCraftManager;
        Varnix.itemCraftManager = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Varnix.itemCraftManager, this)) Varnix.itemCraftManager = before != null ? before : null;
    }

    public void CraftSelected(ItemCrafter item) => ItemSelected = item;

    public bool Craft(CharacterInventory inventory)
    {
        if (ItemSelected == null || inventory == null) return false;
        characterInventory = inventory;
        if (!Met(ItemSelected, inventory)) return false;
        crafting = true;
        timeTemp = Time.time;
        return true;
    }

    public bool CheckNeeds(ItemCrafter Crafter, CharacterInventory inventory)
        => Crafter != null && inventory != null && Met(Crafter, inventory);

    static bool Met(ItemCrafter crafter, CharacterInventory inventory)
    {
        foreach (ItemNeeded need in crafter.ItemNeeds)
            if (need?.Item != null && inventory.GetItemNum(need.Item) < need.Num) return false;
        return true;
    }

    public void CancelCraft() => Reset();

    public void CraftComplete()
    {
        if (characterInventory != null && ItemSelected != null)
        {
            foreach (ItemNeeded need in ItemSelected.ItemNeeds)
                if (need?.Item != null) characterInventory.RemoveItem(need.Item, need.Num);
            if (ItemSelected.ItemResult != null) characterInventory.AddItemByItemData(ItemSelected.ItemResult, ItemSelected.NumResult, -1, -1);
        }
        Debug.Log("craft complete");
        Reset();
    }

    void Reset()
    {
        crafting = false;
        CraftingDurationNormalize = 0f;
        ItemSelected = null;
    }

    protected override void Update()
    {
        if (crafting && ItemSelected != null && characterInventory != null)
        {
            float now = Time.time;
            CraftingDuration = timeTemp + ItemSelected.CraftTime - now;
            CraftingDurationNormalize = CraftingDuration / ItemSelected.CraftTime;
            if (!Met(ItemSelected, characterInventory))
            {
                // The player used, dropped or stored an ingredient meanwhile.
                Debug.Log("stop crafting");
                Reset();
                return;
            }
            if (now >= timeTemp + ItemSelected.CraftTime) CraftComplete();
        }
        if (crafting && ItemSelected == null) Reset();
    }
}
