namespace Lastdrop.Game;

/// <summary>
/// The heads-up quick bar: its slots, and the rule that a holdable item the player comes by lands
/// on the first free slot. The keys 1 to 9 (and the pad's shoulder buttons) reach it through
/// <see cref="Press"/> and <see cref="Step"/>.
/// </summary>
public sealed class QuickBar : Behaviour
{
    public DropShortcut[] Slots = [];

    readonly HashSet<ItemCollector> known = new(ReferenceEqualityComparer.Instance);
    CharacterInventory? filled;
    int filledCount = int.MinValue;

    protected override void Awake()
    {
        if (Slots.Length == 0) Slots = GetComponentsInChildren<DropShortcut>(true);
    }

    protected override void Update()
    {
        CharacterInventory? inventory = GUICrafting.LocalInventory();
        if (inventory == null) return;
        if (inventory != filled)
        {
            known.Clear();
            filled = inventory;
            filledCount = int.MinValue;
        }
        if (inventory.UpdateCount == filledCount) return;
        QuickSlots.Fill(inventory, known);
        filledCount = inventory.UpdateCount;
    }

    /// <summary>
    /// Key <paramref name="slot"/> + 1: with one of the player's cards (or a worn slot's) focused on an open
    /// screen it binds that card's entry to the slot; otherwise it takes the slot's item into use.
    /// </summary>
    public static void Press(CharacterInventory inventory, int slot)
    {
        // Digits typed into a field (the amount dialog's) are the field's.
        if (EventSystem.current.currentSelectedGameObject?.GetComponent<InputField>() is { isActiveAndEnabled: true }) return;
        if (EventSystem.current.currentSelectedGameObject is { activeInHierarchy: true } on && on.GetComponent<GUIItemCollector>() is { Type: GUIItemCollector.KindInventory, Item: { Item: not null } entry } card
            && card.currentInventory == inventory)
        {
            QuickSlots.Bind(inventory, entry, slot);
            return;
        }
        QuickSlots.Use(inventory, slot);
    }
}
