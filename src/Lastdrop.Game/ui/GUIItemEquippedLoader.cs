/*
 * Finds each slot card's body slot once, then has the cards re-read the entry worn there every
 * frame. Opening, a missing character or a different inventory forces a new mapping, since a card
 * without its sticker refreshes nothing.
 */
namespace Lastdrop.Game;

/// <summary>
/// The equipment slot cards: maps each to the local character's body slot once per opening (or
/// per character) and refreshes them every frame the display asks.
/// </summary>
public sealed class GUIItemEquippedLoader : Behaviour
{
    public GUIItemEquipped[] ItemEquippeds = [];
    public bool setup;

    CharacterInventory? mapped;

    protected override void Awake()
    {
        if (ItemEquippeds.Length == 0) ItemEquippeds = GetComponentsInChildren<GUIItemEquipped>(true);
    }

    protected override void OnEnable()
    {
        setup = false;
        UpdateEquippedShortcut();
    }

    protected override void Update() => UpdateEquippedShortcut();

    public void UpdateEquippedShortcut()
    {
        // With no character the cards keep their last contents; only the mapping is marked stale.
        if (Varnix.playerManager is { } pm && pm.PlayingCharacter == null)
        {
            setup = false;
            return;
        }
        CharacterInventory? inventory = GUICrafting.LocalInventory();
        if (inventory == null) return;
        if (!setup || inventory != mapped)
        {
            foreach (GUIItemEquipped card in ItemEquippeds)
            {
                // SetupCollector returns early when no sticker is found, so an old entry would
                // otherwise stay on the card.
                card.CurrentItemCollector = null;
                card.CurrentSticker = inventory.GetItemSticker(card.Type, card.Tag);
            }
            mapped = inventory;
            setup = true;
        }
        UpdateEquip();
    }

    public void UpdateEquip()
    {
        foreach (GUIItemEquipped card in ItemEquippeds) card.SetupCollector();
    }

    public void RestEquipShortcut()
    {
        foreach (GUIItemEquipped card in ItemEquippeds) card.Clear();
        // Clear drops the stickers, so without this the cards would stay blank.
        setup = false;
    }
}
