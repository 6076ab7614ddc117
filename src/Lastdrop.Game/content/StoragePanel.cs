/*
 * Builds the panel in code, top to bottom: headings, the two item grids, a status line and a
 * button bar. Both columns go through the same helpers (Area, Moving, Empty, Stock) and differ in
 * position, loader type and the flags that say which side they are. The StorageView on the panel
 * receives the grids, the box's heading and the status text. Each grid must exist before Empty and
 * Stock, which keep a reference to it.
 */
namespace Lastdrop.Game;

/// <summary>The "InventoryTrade" panel: the player's cards and the open box's, side by side.</summary>
public static class StoragePanel
{
    public const int Columns = 5;
    const float Gap = 28f, GridHeight = 400f;
    static float GridWidth => ItemCards.GridWidth(Columns);
    /// <summary>
    /// The second column starts at GridWidth + Gap and ends at 2 * GridWidth + Gap, which leaves 56
    /// of the card's width outside the columns. The hint's width below subtracts the same 56, so
    /// change the two together.
    /// </summary>
    static float Width => 56 + 2 * GridWidth + Gap;
    const float Height = 640;

    public static PanelInstance Build(Transform root)
    {
        PanelInstance panel = UiKit.Panel(root, "InventoryTrade", shade: true);
        panel.LockMouse = false;
        RectTransform c = UiKit.Card(panel.transform, "Card", "Storage", new Vector2(0.5f, 0.5f), Vector2.Zero, Width, Height);
        var view = panel.gameObject.AddComponent<StorageView>();

        RectTransform heads = UiKit.Row(c, "Headings", 24);
        Caption(heads, "YouCaption", 0).text = "YOU";
        // Kept on the view, unlike the "YOU" caption, so the heading can be changed later; "STOCK"
        // is its starting text.
        view.BoxTitle = Caption(heads, "BoxCaption", GridWidth + Gap);
        view.BoxTitle.text = "STOCK";
        RectTransform columns = UiKit.Row(c, "Columns", GridHeight);
        RectTransform you = Area(columns, "YouColumn", 0);
        view.Mine = ItemCards.Grid<GUIPlayerItemLoader>(you.gameObject, you, Moving(c, "YouCard", putsIntoStock: true), Columns);
        Empty(you, view.Mine);
        Stock(you, view.Mine, mine: true);
        RectTransform box = Area(columns, "BoxColumn", GridWidth + Gap);
        view.Box = ItemCards.Grid<GUIIStockItemLoader>(box.gameObject, box, Moving(c, "BoxCard", putsIntoStock: false), Columns);
        Empty(box, view.Box);
        Stock(box, view.Box, mine: false);

        view.Status = UiKit.RowLabel(c, "Status", "", UiKit.BodySize, Palette.UiDanger, 26);
        RectTransform bar = UiKit.ButtonBar(c);
        Text hint = UiKit.Label(bar, "Hint", "Click moves one · right click the stack · drag or Shift+Enter asks how many · Esc closes", UiKit.SmallSize, Palette.UiMuted);
        // Takes what the 120 wide Close button leaves of the row, with 12 to spare: 56 and 132
        // (120 + 12) off the card's width.
        hint.gameObject.AddComponent<LayoutElement>().preferredWidth = Width - 56 - 132;
        // The HUD is looked up at each click, not captured here; with no HUD the click does
        // nothing.
        Button close = UiKit.BarButton(bar, "Close", "Close", ButtonStyle.Ghost, () => Varnix.Hud?.CloseSecondInventory(), 120);
        // Relies on UiKit.Panel having put PanelKeys and FocusScope on the panel; without either,
        // building stops with a null reference.
        panel.GetComponent<PanelKeys>()!.CancelButton = close;
        panel.GetComponent<FocusScope>()!.firstSelected = close;
        return panel;
    }

    /// <summary>
    /// Makes the card a grid is built from and turns on MovesOnClick, which ItemCards.Card is not
    /// asked for here. The flag gives the direction: true for the player's own cards, false for the
    /// box's.
    /// </summary>
    static RectTransform Moving(RectTransform parent, string name, bool putsIntoStock)
    {
        RectTransform card = ItemCards.Card(parent, name, putsIntoStock);
        card.GetComponent<GUIItemUse>()!.MovesOnClick = true;
        return card;
    }

    /// <summary>
    /// Makes the whole column a drop target tied to its grid. IsMine and Type are both set from the
    /// one flag, so they cannot disagree.
    /// </summary>
    static void Stock(RectTransform area, GUIItemLoader grid, bool mine)
    {
        var drop = area.gameObject.AddComponent<DropStockArea>();
        (drop.loader, drop.IsMine, drop.Type) = (grid, mine, mine ? GUIItemCollector.KindInventory : GUIItemCollector.KindStock);
    }

    /// <summary>
    /// Placed by its left middle at x, with the same x and width as its column, so heading and grid
    /// line up. The text starts empty and the caller fills it in.
    /// </summary>
    static Text Caption(RectTransform row, string name, float x)
    {
        RectTransform at = UiKit.Place(row, name, new Vector2(0, 0.5f), new Vector2(x, 0), new Vector2(GridWidth, 24), new Vector2(0, 0.5f));
        return UiKit.Label(at, "Text", "", UiKit.SmallSize, Palette.UiMuted, TextAnchor.MiddleLeft, bold: true);
    }

    static RectTransform Area(RectTransform row, string name, float x)
    {
        RectTransform area = UiKit.Place(row, name, new Vector2(0, 1), new Vector2(x, 0), new Vector2(GridWidth, GridHeight), new Vector2(0, 1));
        UiKit.Fill(area, Palette.UiField, 8f, Palette.UiPanelEdge);
        return area;
    }

    /// <summary>
    /// The note and the grid are handed to a GridEmptyNote on the column, so the note is a sibling
    /// of the grid's content and not one of its items.
    /// </summary>
    static void Empty(RectTransform area, GUIItemLoader grid)
    {
        Text note = UiKit.Label(area, "Empty", "Nothing here.", UiKit.SmallSize, Palette.UiMuted, TextAnchor.MiddleCenter);
        var show = area.gameObject.AddComponent<GridEmptyNote>();
        (show.Grid, show.Note) = (grid, note.gameObject);
    }
}
