namespace Lastdrop.Game;

/// <summary>
/// One quick-bar slot card: shows the entry bound to slot <see cref="ShortcutIndex"/> and binds
/// a card dropped on it. <see cref="Key"/> is the key it answers to; the match's input reads the
/// keys (so typing in the chat never uses a slot) and calls <see cref="UseItem"/>.
/// </summary>
public sealed class DropShortcut : Behaviour, IDropHandler, IPointerClickHandler
{
    public int ShortcutIndex;
    public KeyCode Key = KeyCode.None;
    public GUIItemCollector? guiItem;
    /// <summary>The slot frame, lit while its entry is in the hand.</summary>
    public Image? Frame;
    public Color Normal = Palette.UiPanelEdge, InHand = Palette.UiAccent;
    /// <summary>A tap or click uses the slot (the heads-up bar, for touch); otherwise it is left to the card's menu.</summary>
    public bool UseOnClick;

    protected override void Awake() => guiItem ??= GetComponent<GUIItemCollector>();

    static CharacterInventory? Mine => GUICrafting.LocalInventory();

    // What the slot last looked at: its binding changes only with the inventory's changes.
    CharacterInventory? shownFor;
    int shownChanges = -1;

    protected override void LateUpdate()
    {
        if (guiItem == null) return;
        CharacterInventory? inventory = Mine;
        if (inventory != shownFor || (inventory != null && inventory.LocalChanges != shownChanges))
        {
            (shownFor, shownChanges) = (inventory, inventory?.LocalChanges ?? -1);
            ItemCollector? entry = inventory != null ? QuickSlots.EntryFor(inventory, ShortcutIndex) : null;
            if (!ReferenceEquals(guiItem.Item, entry) || guiItem.currentInventory != inventory)
            {
                guiItem.Item = entry;
                guiItem.currentInventory = inventory;
                guiItem.Show();
            }
        }
        // The hand may change without a counted change (a thrown grenade): looked at every frame.
        if (Frame != null) Frame.outlineColor = guiItem.Item is { InUse: true, Num: > 0 } ? InHand : Normal;
    }

    public void UseItem()
    {
        if (Mine is { } inventory) QuickSlots.Use(inventory, ShortcutIndex);
    }

    public void OnDrop(PointerEventData eventData) => Drop(eventData.pointerDrag);

    /// <summary>Binds the dropped card's entry to this slot; false when it is not one of the player's own.</summary>
    public bool Drop(GameObject? dragged)
    {
        GUIItemCollector? card = dragged?.GetComponent<GUIItemCollector>() ?? dragged?.GetComponent<DragItem>()?.GUIItem;
        if (Mine is not { } inventory || card?.Item is not { Item: not null } entry || card.currentInventory != inventory) return false;
        QuickSlots.Bind(inventory, entry, ShortcutIndex);
        if (guiItem != null)
        {
            guiItem.Item = entry;
            guiItem.Show();
        }
        return true;
    }

    /// <summary>Lets the slot's entry go from the bar.</summary>
    public void Unbind()
    {
        if (Mine is { } inventory && QuickSlots.EntryFor(inventory, ShortcutIndex) is { } entry) inventory.SetShortcut(entry, -1);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (UseOnClick && eventData.button == PointerButton.Left) UseItem();
    }
}
