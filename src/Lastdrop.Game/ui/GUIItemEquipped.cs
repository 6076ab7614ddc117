namespace Lastdrop.Game;

/// <summary>
/// One equipment slot card: stands for the body slot of its <see cref="Type"/> and <see cref="Tag"/>
/// and shows the entry worn or held there.
/// </summary>
public sealed class GUIItemEquipped : Behaviour
{
    public ItemCollector? CurrentItemCollector;
    public ItemSticker? CurrentSticker;
    public string Tag = "";
    public EquipType Type;
    /// <summary>The slot's caption ("Head"), shown while nothing is worn there.</summary>
    public Text? Caption;
    public GUIItemCollector? guiItem;

    protected override void Awake() => guiItem ??= GetComponent<GUIItemCollector>();

    static CharacterInventory? Mine => GUICrafting.LocalInventory();

    public void SetupCollector()
    {
        CharacterInventory? inventory = Mine;
        if (inventory == null || CurrentSticker == null) return;
        CurrentItemCollector = inventory.GetItemCollectorByEquipIndex(CurrentSticker.Index);
        if (guiItem == null) return;
        if (!ReferenceEquals(guiItem.Item, CurrentItemCollector) || guiItem.currentInventory != inventory)
        {
            guiItem.Item = CurrentItemCollector;
            guiItem.currentInventory = inventory;
            guiItem.Show();
        }
        if (Caption != null) Caption.gameObject.SetActive(CurrentItemCollector == null);
    }

    /// <summary>Forgets the slot and its entry. The entry is the inventory's own: it is let go, not wiped.</summary>
    public void Clear()
    {
        CurrentItemCollector = null;
        CurrentSticker = null;
        if (guiItem != null)
        {
            guiItem.Item = null;
            guiItem.Show();
        }
    }

    /// <summary>Takes the slot's item off; it stays in the inventory.</summary>
    public void DropBackToInventory()
    {
        CharacterInventory? inventory = Mine;
        if (CurrentItemCollector is not { } entry || inventory == null || inventory.GetStickerByItemCollector(entry) == null) return;
        // Out of the hand, off the body, the slot freed, the change counted.
        inventory.RemoveEquipItemByCollector(entry);
    }

    /// <summary>Leaves the slot's whole entry in the world.</summary>
    public void DropToGround()
    {
        if (CurrentItemCollector is { } entry && Mine is { } inventory) inventory.DropItemByCollector(entry, entry.Num);
    }
}
