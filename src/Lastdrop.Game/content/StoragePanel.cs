namespace Lastdrop.Game;

/// <summary>The "InventoryTrade" panel: the player's items and the open box's, side by side.</summary>
public static class StoragePanel
{
    public const int Rows = 8;
    const float Width = 880, Height = 640, RowHeight = 40;

    public static PanelInstance Build(Transform root)
    {
        PanelInstance panel = UiKit.Panel(root, "InventoryTrade", shade: true);
        panel.LockMouse = false;
        RectTransform c = UiKit.Card(panel.transform, "Card", "Storage", new Vector2(0.5f, 0.5f), Vector2.Zero, Width, Height);
        var view = panel.gameObject.AddComponent<StorageView>();

        RectTransform columns = UiKit.Row(c, "Columns", 30 + Rows * (RowHeight + 6) + 30);
        var side = columns.gameObject.AddComponent<HorizontalLayoutGroup>();
        side.spacing = 24f;
        float colWidth = (Width - 56 - 24) / 2;
        view.MineRows = Column(columns, "You", colWidth, "Put 1", "Put all", view.Put, out _, out view.MineEmpty);
        view.BoxRows = Column(columns, "Box", colWidth, "Take 1", "Take all", view.Take, out view.BoxTitle, out view.BoxEmpty);
        view.BoxTitle.text = "STOCK";

        view.Status = UiKit.RowLabel(c, "Status", "", UiKit.BodySize, Palette.UiDanger, 26);
        RectTransform bar = UiKit.ButtonBar(c);
        Text hint = UiKit.Label(bar, "Hint", "Arrows/Tab choose · Enter moves · Esc closes", UiKit.SmallSize, Palette.UiMuted);
        hint.gameObject.AddComponent<LayoutElement>().preferredWidth = Width - 56 - 132;
        Button close = UiKit.BarButton(bar, "Close", "Close", ButtonStyle.Ghost, () => Varnix.Hud?.CloseSecondInventory(), 120);
        panel.GetComponent<PanelKeys>()!.CancelButton = close;
        panel.GetComponent<FocusScope>()!.firstSelected = close;
        return panel;
    }

    static StorageView.Row[] Column(RectTransform parent, string title, float width, string one, string all, Action<int, bool> move, out Text caption, out Text empty)
    {
        RectTransform col = UiKit.Place(parent, title + "Column", new Vector2(0, 1), Vector2.Zero, new Vector2(width, 100));
        col.gameObject.AddComponent<LayoutElement>().preferredWidth = width;
        var rows = col.gameObject.AddComponent<VerticalLayoutGroup>();
        rows.spacing = 6f;
        caption = UiKit.RowLabel(col, "Caption", title.ToUpperInvariant(), UiKit.SmallSize, Palette.UiMuted, 24, bold: true, TextAnchor.LowerLeft);
        var list = new StorageView.Row[Rows];
        for (int i = 0; i < Rows; i++)
        {
            int index = i;
            RectTransform row = UiKit.Row(col, "Row" + i, RowHeight);
            UiKit.Fill(row, Palette.UiField, 8f, Palette.UiPanelEdge);
            var h = row.gameObject.AddComponent<HorizontalLayoutGroup>();
            (h.spacing, h.paddingLeft, h.paddingRight) = (6f, 12f, 4f);
            Text label = UiKit.Label(row, "Item", "", UiKit.BodySize, Palette.UiText);
            label.gameObject.AddComponent<LayoutElement>().preferredWidth = width - 2 * 96 - 12 - 16;
            Button b1 = Small(row, "One", one, () => move(index, false));
            Button b2 = Small(row, "All", all, () => move(index, true));
            row.gameObject.SetActive(false);
            list[i] = new StorageView.Row { Root = row.gameObject, Label = label, One = b1, All = b2 };
        }
        empty = UiKit.RowLabel(col, "Empty", "Nothing here.", UiKit.BodySize, Palette.UiMuted, 30);
        return list;
    }

    static Button Small(RectTransform row, string name, string text, Action onClick)
    {
        RectTransform rt = UiKit.Place(row, name, new Vector2(0, 1), Vector2.Zero, new Vector2(96, RowHeight));
        rt.gameObject.AddComponent<LayoutElement>().preferredWidth = 96;
        return UiKit.Button(rt, "Button", text, ButtonStyle.Secondary, onClick, UiKit.SmallSize);
    }
}
