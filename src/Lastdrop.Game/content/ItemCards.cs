/*
 * Builds the reusable pieces of the item screens and wires their components together; the
 * behaviour itself lives in those components. Card and EquipmentSlots both draw their plates
 * through Face, while QuickSlotRow makes its own smaller ones. Grid joins a template from Card to
 * a loader that fills a scrolling window, and Tooltips sets up the floating panels, finishing with
 * the amount dialog from Trade. Nearly all positions are measured from the top left corner, so
 * offsets downward are negative.
 */
namespace Lastdrop.Game;

/// <summary>
/// The pieces of the inventory screens: item cards, card grids in scrolling windows, the
/// equipment slots and the floating details and item menu.
/// </summary>
public static class ItemCards
{
    /// <summary>
    /// These sizes also set the column widths and slot heights of the inventory panel, so a change
    /// here moves its whole layout.
    /// </summary>
    public const float CardWidth = 76f, CardHeight = 86f, Spacing = 3f;
    static readonly Vector2 TopLeft = new(0, 1);

    /// <summary>Width of a grid of <paramref name="columns"/> cards, its gaps included.</summary>
    public static float GridWidth(int columns) => Spacing + (CardWidth + Spacing) * columns;

    /// <summary>A card template (inactive): picture, count and name, focusable, explained on hover, used by a right click.</summary>
    public static RectTransform Card(Transform parent, string name, bool putsIntoStock = false)
    {
        RectTransform card = UiKit.Place(parent, name, TopLeft, Vector2.Zero, new Vector2(CardWidth, CardHeight), TopLeft);
        // Face comes first because the outline and the focus target below need its frame.
        GUIItemCollector gui = Face(card, out Image frame);
        var select = card.gameObject.AddComponent<Selectable>();
        select.targetGraphic = frame;
        // The outline needs the Selectable to follow, the frame to colour and the normal colour to
        // return to when focus leaves.
        var ring = card.gameObject.AddComponent<SelectionOutline>();
        (ring.Target, ring.Frame, ring.Normal) = (select, frame, Palette.UiPanelEdge);
        card.gameObject.AddComponent<GUIItemUse>().PutsIntoStock = putsIntoStock;
        card.gameObject.AddComponent<DragItem>();
        card.gameObject.AddComponent<DropSwapItem>();
        card.gameObject.AddComponent<TooltipTrigger>();
        card.gameObject.AddComponent<GUIItemCardKeys>();
        // Turns on updating for cards made from this template; the equipment slots below leave it
        // unset.
        gui.UpdateEnabled = true;
        // Only a pattern for the loader's cards, so it is hidden once it is complete.
        card.gameObject.SetActive(false);
        return card;
    }

    /// <summary>The card's look: a framed plate, the picture, the count in the corner and the name under it.</summary>
    static GUIItemCollector Face(RectTransform card, out Image frame)
    {
        // The frame is the one part of the face that still takes the pointer. Picture, count and
        // name have raycasts turned off, so a hover, click or drag anywhere on the card reaches
        // the card itself.
        frame = UiKit.Fill(card, Palette.UiButton, 6f, Palette.UiPanelEdge);
        var gui = card.gameObject.AddComponent<GUIItemCollector>();
        RectTransform icon = UiKit.Place(card, "Icon", new Vector2(0.5f, 1), new Vector2(0, -6), new Vector2(50, 50), new Vector2(0.5f, 1));
        gui.Icon = UiKit.Fill(icon, Color.white, 4f);
        (gui.Icon.preserveAspect, gui.Icon.raycastTarget) = (true, false);
        RectTransform num = UiKit.Place(card, "Num", new Vector2(1, 1), new Vector2(-4, -2), new Vector2(40, 18), new Vector2(1, 1));
        gui.Num = UiKit.Label(num, "Text", "", 14, Palette.UiText, TextAnchor.UpperRight, bold: true);
        gui.Num.raycastTarget = false;
        // Centred at the foot and 8 narrower than the card, which leaves a margin of 4 on each
        // side.
        RectTransform label = UiKit.Place(card, "Name", new Vector2(0.5f, 0), new Vector2(0, 4), new Vector2(CardWidth - 8, 22), new Vector2(0.5f, 0));
        gui.Name = UiKit.Label(label, "Text", "", 13, Palette.UiText, TextAnchor.MiddleCenter);
        gui.Name.raycastTarget = false;
        return gui;
    }

    /// <summary>A scrolling window of cards filled by a loader of kind <typeparamref name="T"/> on <paramref name="owner"/>.</summary>
    public static T Grid<T>(GameObject owner, RectTransform area, RectTransform template, int columns) where T : GUIItemLoader, new()
    {
        // The mask and the scroll go on the window, while the cards go on the content inside it,
        // which moves behind the mask.
        area.gameObject.AddComponent<RectMask>();
        var scroll = area.gameObject.AddComponent<ScrollRect>();
        // Ties the scroll step to a card's height, so it follows a change of the card size.
        scroll.scrollSensitivity = CardHeight;
        // The height starts at 0 because the number of cards is not known yet.
        RectTransform content = UiKit.Place(area, "Canvas", TopLeft, Vector2.Zero, new Vector2(GridWidth(columns), 0), TopLeft);
        scroll.content = content;
        // The owner may be the window itself, as in the inventory panel, or another object that
        // should carry the loader.
        var loader = owner.AddComponent<T>();
        (loader.Canvas, loader.Item, loader.Size, loader.Spacing) = (content, template, columns, Spacing);
        return loader;
    }

    /// <summary>The slots shown, in reading order: the hand, the body, then the holsters and the belt.</summary>
    public static readonly (EquipType type, string tag, string caption)[] Slots =
    [
        (EquipType.PrimaryUse, "Hand", "Hand"),
        (EquipType.Head, "Head", "Head"),
        (EquipType.Armor, "Chest", "Body"),
        (EquipType.BackPack, "Back", "Pack"),
        (EquipType.PrimaryGun, "Back", "Rifle"),
        (EquipType.SecondaryGun, "Hip", "Pistol"),
        (EquipType.MeleeWeapon, "Belt", "Melee"),
        (EquipType.Grenade, "Belt", "Grenade"),
        (EquipType.Use, "Belt", "Belt"),
    ];

    /// <summary>The equipment slot cards in rows of <paramref name="columns"/>, with their loader on <paramref name="area"/>.</summary>
    public static GUIItemEquippedLoader EquipmentSlots(RectTransform area, int columns)
    {
        for (int i = 0; i < Slots.Length; i++)
        {
            // The type identifies a slot and names its object. The tag does not, since Back, used
            // by the pack and the rifle, and Belt, used by three slots, repeat.
            var (type, tag, caption) = Slots[i];
            // The remainder gives the column and the whole quotient the row. With four columns,
            // index 5 is column 1 of row 1, at x 82 and y -92, and index 8 starts the third row at
            // y -181. Zero columns would divide by zero.
            Vector2 at = new(Spacing + (CardWidth + Spacing) * (i % columns), -(Spacing + (CardHeight + Spacing) * (i / columns)));
            RectTransform card = UiKit.Place(area, "Slot" + type, TopLeft, at, new Vector2(CardWidth, CardHeight), TopLeft);
            GUIItemCollector gui = Face(card, out Image frame);
            // Repaints the plate in the field colour, so a slot looks different from a carried
            // card.
            frame.color = Palette.UiField;
            var select = card.gameObject.AddComponent<Selectable>();
            select.targetGraphic = frame;
            var ring = card.gameObject.AddComponent<SelectionOutline>();
            (ring.Target, ring.Frame, ring.Normal) = (select, frame, Palette.UiPanelEdge);
            // What a slot holds is treated as the player's own, not as something on the ground.
            gui.Type = GUIItemCollector.KindInventory;
            var slot = card.gameObject.AddComponent<GUIItemEquipped>();
            (slot.Type, slot.Tag, slot.guiItem) = (type, tag, gui);
            // The caption is added after the face, over the middle of the card, and lets the
            // pointer through like the face's own texts.
            slot.Caption = UiKit.Label(card, "Caption", caption, 13, Palette.UiMuted, TextAnchor.MiddleCenter);
            slot.Caption.raycastTarget = false;
            card.gameObject.AddComponent<DragEquipped>();
            card.gameObject.AddComponent<DropEquipSlot>();
            card.gameObject.AddComponent<TooltipTrigger>();
            // Refreshes the card at the end, once its type and its slot are set.
            gui.Show();
        }
        // Added last, when all the slot cards already exist under the area.
        return area.gameObject.AddComponent<GUIItemEquippedLoader>();
    }

    /// <summary>
    /// The quick bar's nine slot cards in a row inside <paramref name="area"/>, each
    /// <paramref name="size"/> square: the key's number in the corner, the bound item's picture.
    /// </summary>
    public static DropShortcut[] QuickSlotRow(RectTransform area, float size, float spacing, bool useOnClick)
    {
        var slots = new DropShortcut[QuickSlots.Count];
        for (int i = 0; i < slots.Length; i++)
        {
            // The object's name counts from 1 like the keys, while the position counts from 0. For
            // nine slots about 40.9 wide the last one starts near 354 and ends near 395, one gap
            // short of the column's 398.
            RectTransform card = UiKit.Place(area, "Quick" + (i + 1), TopLeft, new Vector2(spacing + (size + spacing) * i, -spacing), new Vector2(size, size), TopLeft);
            // Slots that are used by clicking are slightly see-through; the arranging version is
            // solid.
            Image frame = UiKit.Fill(card, Palette.UiField.WithAlpha(useOnClick ? 0.72f : 1f), 6f, Palette.UiPanelEdge);
            var gui = card.gameObject.AddComponent<GUIItemCollector>();
            RectTransform icon = UiKit.Place(card, "Icon", new Vector2(0.5f, 0.5f), new Vector2(0, -2), new Vector2(size - 14, size - 14));
            gui.Icon = UiKit.Fill(icon, Color.white, 4f);
            (gui.Icon.preserveAspect, gui.Icon.raycastTarget) = (true, false);
            // An unbound slot has no picture, and the plain white fill would otherwise show as a
            // square.
            icon.gameObject.SetActive(false);
            RectTransform keyAt = UiKit.Place(card, "Key", TopLeft, new Vector2(4, -1), new Vector2(16, 16), TopLeft);
            // The invariant culture keeps the digit the same whatever the player's language
            // settings.
            UiKit.Label(keyAt, "Text", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 12, Palette.UiMuted, TextAnchor.UpperLeft, bold: true).raycastTarget = false;
            RectTransform num = UiKit.Place(card, "Num", new Vector2(1, 0), new Vector2(-3, 1), new Vector2(size - 8, 15), new Vector2(1, 0));
            gui.Num = UiKit.Label(num, "Text", "", 12, Palette.UiText, TextAnchor.LowerRight, bold: true);
            gui.Num.raycastTarget = false;
            gui.Type = GUIItemCollector.KindInventory;
            gui.UpdateEnabled = true;
            // The index is zero based and the key follows from it, so slot 0 answers to Alpha1 and
            // slot 8 to Alpha9. More than nine slots would run past the digit keys.
            var slot = card.gameObject.AddComponent<DropShortcut>();
            (slot.ShortcutIndex, slot.Key, slot.guiItem, slot.Frame, slot.UseOnClick) = (i, KeyCode.Alpha1 + i, gui, frame, useOnClick);
            card.gameObject.AddComponent<DragShortcut>();
            // Clickable slots get no focus target and no tooltip, so keyboard focus does not land
            // on them.
            if (!useOnClick)
            {
                var select = card.gameObject.AddComponent<Selectable>();
                select.targetGraphic = frame;
                var ring = card.gameObject.AddComponent<SelectionOutline>();
                (ring.Target, ring.Frame, ring.Normal) = (select, frame, Palette.UiPanelEdge);
                card.gameObject.AddComponent<TooltipTrigger>();
            }
            slots[i] = slot;
        }
        return slots;
    }

    public const float DetailsWidth = 300f, MenuWidth = 260f, TradeWidth = 300f;

    /// <summary>The details panel and the item menu, over every screen of the display.</summary>
    public static void Tooltips(Transform root)
    {
        // The manager goes on the same root that the three floating panels are placed under.
        root.gameObject.AddComponent<TooltipsManager>();

        // Anchored to the root's bottom left corner but held by its own top left, so a position
        // given to it is where its top left corner goes, and it hangs down from there.
        RectTransform d = UiKit.Place(root, "TooltipDetails", Vector2.Zero, Vector2.Zero, new Vector2(DetailsWidth, 150), TopLeft);
        // The details must not catch the pointer. Lying over a card, they would take the hover
        // away from the card that opened them.
        UiKit.Fill(d, Palette.UiPanel.WithAlpha(0.96f), 8f, Palette.UiAccent).raycastTarget = false;
        var details = d.gameObject.AddComponent<TooltipDetails>();
        (details.Header, details.Content) = Texts(d, DetailsWidth, 150);
        details.Header.raycastTarget = details.Content.raycastTarget = false;

        RectTransform m = UiKit.Place(root, "TooltipUsing", Vector2.Zero, Vector2.Zero, new Vector2(MenuWidth, 330), TopLeft);
        // Unlike the details, the menu keeps its raycasts, because it has buttons and must stop
        // clicks from reaching what lies below.
        UiKit.Fill(m, Palette.UiPanel, 8f, Palette.UiAccent);
        m.gameObject.AddComponent<FocusScope>();
        var keys = m.gameObject.AddComponent<PanelKeys>();
        var menu = m.gameObject.AddComponent<TooltipUsing>();
        (menu.Header, menu.Content) = Texts(m, MenuWidth, 120);
        // The texts end at 110 and the buttons start at 138. Four buttons of 38 with three gaps of
        // 6 need 170 of the 180 given, so a fifth needs a taller list and a taller panel.
        RectTransform actions = UiKit.Place(m, "Actions", TopLeft, new Vector2(12, -138), new Vector2(MenuWidth - 24, 180), TopLeft);
        var col = actions.gameObject.AddComponent<VerticalLayoutGroup>();
        col.spacing = 6f;
        menu.UseButton = UiKit.RowButton(actions, "Use", "Use", ButtonStyle.Primary, menu.Use, 38, UiKit.SmallSize);
        // The label is looked up by name so that the menu can change the button's wording. It
        // depends on RowButton naming its text child Text, and another name would make this line
        // throw.
        menu.UseLabel = menu.UseButton.transform.Find("Text")!.GetComponent<Text>();
        menu.UnequipButton = UiKit.RowButton(actions, "Unequip", "Take off", ButtonStyle.Secondary, menu.Unequip, 38, UiKit.SmallSize);
        menu.DropButton = UiKit.RowButton(actions, "Drop", "Drop", ButtonStyle.Danger, menu.Delete, 38, UiKit.SmallSize);
        menu.CloseButton = UiKit.RowButton(actions, "Close", "Close", ButtonStyle.Ghost, menu.HideTooltip, 38, UiKit.SmallSize);
        // The cancel key does the same as the Close button, which hides the menu.
        keys.CancelButton = menu.CloseButton;

        Trade(root);
    }

    /// <summary>The amount dialog: how many of a dragged stack to move, OK or Cancel.</summary>
    static void Trade(Transform root)
    {
        // The body starts at 70 and is 116 high, so it ends at 186 and leaves a margin of 10 at
        // the foot.
        const float height = 196f;
        RectTransform t = UiKit.Place(root, "TooltipTrade", Vector2.Zero, Vector2.Zero, new Vector2(TradeWidth, height), TopLeft);
        UiKit.Fill(t, Palette.UiPanel, 8f, Palette.UiAccent);
        t.gameObject.AddComponent<DragRect>();
        var scope = t.gameObject.AddComponent<FocusScope>();
        var keys = t.gameObject.AddComponent<PanelKeys>();
        var trade = t.gameObject.AddComponent<TooltipTrade>();
        (trade.Header, trade.Content) = Texts(t, TradeWidth, 70);
        RectTransform body = UiKit.Place(t, "Body", TopLeft, new Vector2(12, -70), new Vector2(TradeWidth - 24, 116), TopLeft);
        var col = body.gameObject.AddComponent<VerticalLayoutGroup>();
        col.spacing = 8f;
        trade.Number = UiKit.Field(body, "Number", "How many", InputContentType.IntegerNumber, 5, 40);
        RectTransform buttons = UiKit.Row(body, "Buttons", 40);
        // Half of the row less a gap: (300 - 32) / 2 = 134 for each button, with 8 left between
        // them in the 276 wide row.
        RectTransform okAt = UiKit.Place(buttons, "OkAt", new Vector2(0, 0.5f), Vector2.Zero, new Vector2((TradeWidth - 32) / 2, 40), new Vector2(0, 0.5f));
        trade.OkButton = UiKit.Button(okAt, "Ok", "OK", ButtonStyle.Primary, trade.Ok, UiKit.SmallSize);
        RectTransform cancelAt = UiKit.Place(buttons, "CancelAt", new Vector2(1, 0.5f), Vector2.Zero, new Vector2((TradeWidth - 32) / 2, 40), new Vector2(1, 0.5f));
        Button cancel = UiKit.Button(cancelAt, "Cancel", "Cancel", ButtonStyle.Ghost, trade.Cancel, UiKit.SmallSize);
        (keys.SubmitButton, keys.CancelButton, scope.firstSelected) = (trade.OkButton, cancel, trade.Number);
    }

    /// <summary>A bold name line over a wrapped text, inside a panel <paramref name="width"/> wide.</summary>
    static (Text header, Text content) Texts(RectTransform panel, float width, float height)
    {
        // Both texts keep a margin of 12 at each side. The content starts at 40 and ends 10 above
        // the given height, so height is the room for the texts, not always the panel's own: the
        // menu passes 120 of its 330. It must be more than 50, or nothing is left for the content.
        RectTransform h = UiKit.Place(panel, "Header", TopLeft, new Vector2(12, -10), new Vector2(width - 24, 26), TopLeft);
        Text header = UiKit.Label(h, "Text", "", UiKit.BodySize, Palette.UiAccent, TextAnchor.MiddleLeft, bold: true);
        RectTransform c = UiKit.Place(panel, "Content", TopLeft, new Vector2(12, -40), new Vector2(width - 24, height - 50), TopLeft);
        Text content = UiKit.Label(c, "Text", "", 15, Palette.UiText, TextAnchor.UpperLeft);
        content.wrap = true;
        return (header, content);
    }
}
