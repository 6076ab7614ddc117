/*
 * Builds the in-match inventory screen in code, without game logic of its own. Build lays out one
 * card from left to right and top to bottom, and every column position follows from the constants
 * and computed sizes at the top of the class. CollapsedCard, ExpandedCard and NeedLine make
 * inactive templates that are handed to the crafting loader, while the carried and ground grids
 * get theirs from ItemCards. The loaders, drop areas and notes attached here hold references to
 * the objects built around them, so the objects come first and the wiring after.
 */
namespace Lastdrop.Game;

/// <summary>
/// The in-match "Inventory" panel (Tab): the crafting column, the cards of what the player
/// carries, and beside them the equipment slots over the items on the ground within reach.
/// </summary>
public static class InventoryPanel
{
    public const float Width = 1220f, Height = 680f;
    /// <summary>
    /// ExpandedHeight is the 44 of the head plus 48 for the row with the progress bar and buttons,
    /// so raising CardHeight alone squeezes that row.
    /// </summary>
    public const float CardHeight = 44f, ExpandedHeight = 92f, NeedHeight = 32f;
    public const int CarriedColumns = 5, SideColumns = 4;
    const float CraftWidth = 372f, Gap = 20f, ColumnHeight = 440f;
    /// <summary>
    /// With 5 columns this is 3 + 79 * 5 = 398, and SideWidth with 4 columns is 319. The three
    /// columns and two gaps then end at 372 + 20 + 398 + 20 + 319 = 1129, which must stay inside
    /// Width.
    /// </summary>
    static float CarriedWidth => ItemCards.GridWidth(CarriedColumns);
    static float SideWidth => ItemCards.GridWidth(SideColumns);
    // The quick bar's row takes the foot of the carried column.
    static float QuickSlotSize => (CarriedWidth - ItemCards.Spacing) / QuickSlots.Count - ItemCards.Spacing;
    /// <summary>
    /// One row of square slots with a gap above and below. For nine slots the size is (398 - 3) / 9
    /// - 3, about 40.9, so the row is about 46.9 high.
    /// </summary>
    static float QuickHeight => QuickSlotSize + 2 * ItemCards.Spacing;
    /// <summary>
    /// The 34 is the quick bar's heading strip: 8 of gap, 22 of text and 4 below it. Build uses the
    /// same 34 to place the bar, so the bar ends exactly at ColumnHeight.
    /// </summary>
    static float CarriedHeight => ColumnHeight - QuickHeight - 34;
    /// <summary>
    /// Room for three rows, 3 + 89 * 3 = 270, which is what nine slots need at four per row. A
    /// thirteenth entry in ItemCards.Slots, or fewer SideColumns, can need a fourth row and a
    /// change here.
    /// </summary>
    static float SlotsHeight => ItemCards.Spacing + (ItemCards.CardHeight + ItemCards.Spacing) * 3;

    public static PanelInstance Build(Transform root)
    {
        PanelInstance panel = UiKit.Panel(root, "Inventory", shade: true);
        // Leaves the pointer free, since cards are dragged and clicked here.
        panel.LockMouse = false;
        RectTransform c = UiKit.Card(panel.transform, "Card", "Inventory", new Vector2(0.5f, 0.5f), Vector2.Zero, Width, Height);

        // Headings and column bodies share these x values, which keeps each heading over its
        // column: carriedX is 392 and sideX is 810.
        float carriedX = CraftWidth + Gap, sideX = carriedX + CarriedWidth + Gap;
        RectTransform heads = UiKit.Row(c, "Headings", 24);
        Heading(heads, "CraftingHeading", "CRAFTING", 0, CraftWidth);
        Heading(heads, "CarriedHeading", "CARRYING", carriedX, CarriedWidth);
        Heading(heads, "WornHeading", "WORN", sideX, SideWidth);
        RectTransform columns = UiKit.Row(c, "Columns", ColumnHeight);

        RectTransform craftArea = Column(columns, "Crafting", 0, CraftWidth, ColumnHeight);
        // Clips craft cards that reach past the 440 high column.
        craftArea.gameObject.AddComponent<RectMask>();
        RectTransform list = UiKit.Place(craftArea, "Canvas", new Vector2(0, 1), new Vector2(0, -5), new Vector2(0, 0), new Vector2(0, 1));
        // Moving the right anchor to the parent's right edge makes the list as wide as the column.
        // The zero size that follows then means no difference from the parent's width, not an
        // empty list.
        list.anchorMax = new Vector2(1, 1);
        list.sizeDelta = Vector2.Zero;
        var loader = panel.gameObject.AddComponent<GUICraftListLoader>();
        loader.Canvas = list;
        float cardWidth = CraftWidth - 10;
        // The templates are parented to the card rather than to the list, so they do not count
        // among the list's own entries.
        loader.GUICraftPrefab = CollapsedCard(c, cardWidth);
        loader.GUICraftingPrefab = ExpandedCard(c, cardWidth);
        loader.GUICraftNeed = NeedLine(c, cardWidth);

        RectTransform carriedArea = Column(columns, "Carried", carriedX, CarriedWidth, CarriedHeight);
        // The loader sits on the window itself, and the empty note and drop area below need it, so
        // the grid is made first.
        GUIPlayerItemLoader carried = ItemCards.Grid<GUIPlayerItemLoader>(carriedArea.gameObject, carriedArea, ItemCards.Card(c, "ItemCard"), CarriedColumns);
        EmptyNote(carriedArea, carried, "Your backpack is empty.");
        DropArea(carriedArea, carried, GUIItemCollector.KindInventory);

        RectTransform quickHead = UiKit.Place(columns, "QuickHeading", new Vector2(0, 1), new Vector2(carriedX, -CarriedHeight - 8), new Vector2(CarriedWidth, 22), new Vector2(0, 1));
        UiKit.Label(quickHead, "Text", "QUICK BAR · KEYS 1 TO 9", UiKit.SmallSize, Palette.UiMuted, TextAnchor.MiddleLeft, bold: true);
        // The offset is negative because y is measured upward from the top of the row: about -393
        // here, just under the heading.
        RectTransform quick = Column(columns, "QuickBar", carriedX, CarriedWidth, QuickHeight, -CarriedHeight - 34);
        // With useOnClick false the slots are for arranging, and they also get a focus outline and
        // a tooltip.
        ItemCards.QuickSlotRow(quick, QuickSlotSize, ItemCards.Spacing, useOnClick: false);

        RectTransform slots = Column(columns, "Worn", sideX, SideWidth, SlotsHeight);
        ItemCards.EquipmentSlots(slots, SideColumns);
        RectTransform groundHead = UiKit.Place(columns, "GroundHeading", new Vector2(0, 1), new Vector2(sideX, -SlotsHeight - 8), new Vector2(SideWidth, 22), new Vector2(0, 1));
        UiKit.Label(groundHead, "Text", "ON THE GROUND", UiKit.SmallSize, Palette.UiMuted, TextAnchor.MiddleLeft, bold: true);
        float groundTop = SlotsHeight + 34;
        // The ground window takes what the worn slots leave: 440 - 304 = 136, about one and a half
        // rows of cards, and the rest is reached by scrolling.
        RectTransform groundArea = Column(columns, "Ground", sideX, SideWidth, ColumnHeight - groundTop, -groundTop);
        GUIItemGroundLoader ground = ItemCards.Grid<GUIItemGroundLoader>(groundArea.gameObject, groundArea, ItemCards.Card(c, "GroundCard"), SideColumns);
        EmptyNote(groundArea, ground, "Nothing within reach.");
        DropArea(groundArea, ground, GUIItemCollector.KindGround);

        RectTransform bar = UiKit.ButtonBar(c);
        // The name must match the one given to UiKit.Panel above. Without a HUD the click does
        // nothing.
        Button close = UiKit.BarButton(bar, "Close", "Close", ButtonStyle.Ghost, () => Varnix.Hud?.ClosePanelByName("Inventory"), 120);
        Text hint = UiKit.Label(bar, "Hint", "Drag cards to move them · click for a menu · right click uses · 1 to 9 binds · Tab closes", UiKit.SmallSize, Palette.UiMuted, TextAnchor.MiddleRight);
        // Takes the bar's remaining width after 56 of side margin, the 120 wide button and a 12
        // gap, which is 1032.
        hint.gameObject.AddComponent<LayoutElement>().preferredWidth = Width - 56 - 120 - 12;
        // Relies on UiKit.Panel having put a PanelKeys on the panel; without one this line throws.
        panel.GetComponent<PanelKeys>()!.CancelButton = close;
        return panel;
    }

    /// <summary>A line in the middle of a grid's window while it has no card.</summary>
    static void EmptyNote(RectTransform area, GUIItemLoader grid, string text)
    {
        // The note is a child of the window, not of the scrolled content, so it stays centred and
        // is not one of the grid's cards.
        Text note = UiKit.Label(area, "Empty", text, UiKit.SmallSize, Palette.UiMuted, TextAnchor.MiddleCenter);
        var show = area.gameObject.AddComponent<GridEmptyNote>();
        (show.Grid, show.Note) = (grid, note.gameObject);
    }

    /// <summary>
    /// Makes the whole window accept dropped items, with the type telling the drop which side it
    /// landed on, carried or ground.
    /// </summary>
    static void DropArea(RectTransform area, GUIItemLoader grid, string type)
    {
        var drop = area.gameObject.AddComponent<DropItemArea>();
        (drop.loader, drop.Type) = (grid, type);
    }

    static void Heading(RectTransform row, string name, string text, float x, float width)
    {
        RectTransform at = UiKit.Place(row, name, new Vector2(0, 0.5f), new Vector2(x, 0), new Vector2(width, 24), new Vector2(0, 0.5f));
        UiKit.Label(at, "Text", text, UiKit.SmallSize, Palette.UiMuted, TextAnchor.MiddleLeft, bold: true);
    }

    /// <summary>
    /// Anchor and pivot are both the top left corner, so x runs right from the row's edge and a
    /// negative y moves the column down.
    /// </summary>
    static RectTransform Column(RectTransform row, string name, float x, float width, float height, float y = 0f)
    {
        RectTransform area = UiKit.Place(row, name, new Vector2(0, 1), new Vector2(x, y), new Vector2(width, height), new Vector2(0, 1));
        UiKit.Fill(area, Palette.UiField, 8f, Palette.UiPanelEdge);
        return area;
    }

    static RectTransform Template(RectTransform parent, string name, float width, float height)
    {
        RectTransform rt = UiKit.Place(parent, name, new Vector2(0, 1), Vector2.Zero, new Vector2(width, height), new Vector2(0, 1));
        // A template must not show on the panel itself. The loader receives it inactive, so what
        // is made from it has to be activated.
        rt.gameObject.SetActive(false);
        return rt;
    }

    /// <summary>The card's top: a button with the result's picture and name; pressing it expands or collapses the card.</summary>
    static void Head(RectTransform card, GUICraft gui, float width)
    {
        // The button is 4 lower than the card and starts 2 down, which leaves a margin of 2 above
        // and below it.
        RectTransform headAt = UiKit.Place(card, "Head", new Vector2(0, 1), new Vector2(0, -2), new Vector2(width, CardHeight - 4), new Vector2(0, 1));
        Button head = UiKit.Button(headAt, "Button", "", ButtonStyle.Secondary, gui.Craft);
        gui.Head = head;
        RectTransform icon = UiKit.Place(head.transform, "Icon", new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(32, 32), new Vector2(0, 0.5f));
        gui.Icon = UiKit.Fill(icon, Color.white, 4f);
        gui.Icon.preserveAspect = true;
        // The picture lies over the button, so it must let the pointer through or presses on it
        // would miss the button.
        gui.Icon.raycastTarget = false;
        gui.Name = UiKit.Label(head.transform, "Name", "", UiKit.BodySize, Palette.UiText, TextAnchor.MiddleLeft, bold: true);
        // Starts the name 12 to the right of the picture, which spans 8 to 40.
        gui.Name.rectTransform.offsetMin = new Vector2(52, 0);
        gui.Name.rectTransform.offsetMax = new Vector2(-12, 0);
    }

    static RectTransform CollapsedCard(RectTransform parent, float width)
    {
        RectTransform card = Template(parent, "CraftCard", width, CardHeight);
        Head(card, card.gameObject.AddComponent<GUICraft>(), width);
        return card;
    }

    /// <summary>
    /// GUICrafting is also a GUICraft, so Head can fill the same fields and wire the same press
    /// handler as on the collapsed card.
    /// </summary>
    static RectTransform ExpandedCard(RectTransform parent, float width)
    {
        RectTransform card = Template(parent, "CraftingCard", width, ExpandedHeight);
        UiKit.Fill(card, Palette.UiPanelEdge.WithAlpha(0.35f), UiKit.Radius).raycastTarget = false;
        var gui = card.gameObject.AddComponent<GUICrafting>();
        Head(card, gui, width);

        RectTransform row = UiKit.Place(card, "Actions", new Vector2(0, 1), new Vector2(0, -CardHeight), new Vector2(width, ExpandedHeight - CardHeight), new Vector2(0, 1));
        // At the card width of 362 this area runs from 12 to 204, clear of the 140 wide button
        // that starts at 218. Inside it, 112 of bar and 72 of text leave a gap of 8.
        RectTransform barAt = UiKit.Place(row, "Process", new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(width - 170, 22), new Vector2(0, 0.5f));
        RectTransform bg = UiKit.Place(barAt, "Background", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(width - 250, 12), new Vector2(0, 0.5f));
        UiKit.Fill(bg, Palette.UiField, 6f, Palette.UiPanelEdge).raycastTarget = false;
        // Starts with no width and is held by its left edge, so progress grows it to the right.
        RectTransform fill = UiKit.Place(bg, "Fill", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(0, 12), new Vector2(0, 0.5f));
        fill.anchorMin = new Vector2(0, 0);
        fill.anchorMax = new Vector2(0, 1);
        UiKit.Fill(fill, Palette.UiAccent, 6f).raycastTarget = false;
        RectTransform value = UiKit.Place(barAt, "Value", new Vector2(1, 0.5f), Vector2.Zero, new Vector2(72, 22), new Vector2(1, 0.5f));
        var process = barAt.gameObject.AddComponent<ValueBar>();
        (process.Bar, process.BarBG, process.Value, process.ValueMax) = (fill, bg, 0f, 1f);
        process.ValueText = UiKit.Label(value, "Text", "", UiKit.SmallSize, Palette.UiText, TextAnchor.MiddleRight, bold: true);
        gui.Process = process;

        RectTransform buttonAt = UiKit.Place(row, "CraftButton", new Vector2(1, 0.5f), new Vector2(-4, 0), new Vector2(140, 38), new Vector2(1, 0.5f));
        gui.CraftButton = UiKit.Button(buttonAt, "Button", "Craft", ButtonStyle.Primary, gui.ConfirmCraft);
        // Takes the same rectangle as the craft button, so the two are alternatives and must not
        // be shown together.
        RectTransform cancelAt = UiKit.Place(row, "CancelButton", new Vector2(1, 0.5f), new Vector2(-4, 0), new Vector2(140, 38), new Vector2(1, 0.5f));
        gui.CancelButton = UiKit.Button(cancelAt, "Button", "Cancel", ButtonStyle.Danger, gui.CancelCraft);
        return card;
    }

    static RectTransform NeedLine(RectTransform parent, float width)
    {
        RectTransform line = Template(parent, "CraftNeed", width, NeedHeight);
        var need = line.gameObject.AddComponent<GUIItemDataNeed>();
        (need.Ready, need.NotReady) = (Palette.UiGood, Palette.UiDanger);
        RectTransform icon = UiKit.Place(line, "Icon", new Vector2(0, 0.5f), new Vector2(28, 0), new Vector2(24, 24), new Vector2(0, 0.5f));
        need.Icon = UiKit.Fill(icon, Color.white, 3f);
        need.Icon.preserveAspect = true;
        need.Name = UiKit.Label(line, "Name", "", UiKit.SmallSize + 2, Palette.UiText);
        need.Name.rectTransform.offsetMin = new Vector2(62, 0);
        need.Name.rectTransform.offsetMax = new Vector2(-150, 0);
        need.Num = UiKit.Label(line, "Num", "", UiKit.SmallSize + 2, Palette.UiMuted, TextAnchor.MiddleRight, bold: true);
        need.Num.rectTransform.offsetMax = new Vector2(-14, 0);
        // The number begins at width - 150, exactly where the name's right margin ends, so the two
        // texts meet at 212 on a 362 wide line without overlapping.
        need.Num.rectTransform.offsetMin = new Vector2(width - 150, 0);
        return line;
    }
}
