namespace Lastdrop.Game;

/// <summary>
/// The main menu's "Levels" panel: the level list (a row per level preset, its picture, name and
/// description), reached from the host panel; a row pressed is the level hosting and single
/// games play, and the menu goes back to where it came from.
/// </summary>
public static class LevelScreen
{
    static readonly Vector2 TopLeft = new(0, 1);
    const float Left = 64f, Top = -184f, Width = 560f;
    public const float RowHeight = 84f;

    public static PanelInstance Build(Transform root, MainMenuManager menu)
    {
        PanelInstance panel = UiKit.Panel(root, "Levels");
        RectTransform c = UiKit.Card(panel.transform, "Card", "Choose a level", TopLeft, new Vector2(Left, Top), Width, 420, TopLeft);
        RectTransform view = UiKit.Row(c, "List", 3 * (RowHeight + GUILevelPresetsLoader.Gap) + 6);
        UiKit.Fill(view, Palette.UiField, 8f, Palette.UiPanelEdge);
        view.gameObject.AddComponent<RectMask>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        RectTransform rows = UiKit.Place(view, "Rows", TopLeft, new Vector2(0, -3), new Vector2(0, 0), TopLeft);
        rows.anchorMax = new Vector2(1, 1);
        scroll.content = rows;

        // The hidden row template, outside the list.
        RectTransform templates = UiKit.Place(panel.transform, "Templates", TopLeft, Vector2.Zero, Vector2.Zero, TopLeft);
        templates.gameObject.SetActive(false);
        var loader = panel.gameObject.AddComponent<GUILevelPresetsLoader>();
        loader.Canvas = rows;
        // The list is the card's width less its margins; a row sits 5 in from its left edge.
        loader.LevelPrefab = Row(templates, Width - 68);

        RectTransform bar = UiKit.ButtonBar(c);
        Button back = UiKit.BarButton(bar, "Back", "Back", ButtonStyle.Ghost, menu.OpenPreviousPanel, 120);
        var keys = panel.GetComponent<PanelKeys>()!;
        keys.CancelButton = back;
        return panel;
    }

    /// <summary>One level row: a button with the level's picture at its left, its name over its description.</summary>
    static RectTransform Row(RectTransform templates, float width)
    {
        Button b = UiKit.Button(templates, "LevelRow", "", ButtonStyle.Secondary);
        RectTransform rt = RectTransform.Of(b.gameObject);
        rt.anchorMin = rt.anchorMax = TopLeft;
        rt.pivot = TopLeft;
        rt.sizeDelta = new Vector2(width, RowHeight);
        var selector = b.gameObject.AddComponent<GUILevelPresetSelector>();
        b.onClick.AddListener(selector.Select);
        RectTransform icon = UiKit.Place(rt, "Icon", new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(64, 64), new Vector2(0, 0.5f));
        selector.Icon = icon.gameObject.AddComponent<Image>();
        selector.Icon.preserveAspect = true;
        selector.Name = b.GetComponentInChildren<Text>(true)!;
        selector.Name.alignment = TextAnchor.UpperLeft;
        selector.Name.rectTransform.sizeDelta = Vector2.Zero;
        selector.Name.rectTransform.offsetMin = new Vector2(90, 0);
        selector.Name.rectTransform.offsetMax = new Vector2(-12, -12);
        selector.Detail = UiKit.Label(rt, "Detail", "", UiKit.SmallSize, Palette.UiMuted, TextAnchor.LowerLeft);
        selector.Detail.rectTransform.offsetMin = new Vector2(90, 14);
        selector.Detail.rectTransform.offsetMax = new Vector2(-12, 0);
        return rt;
    }

    /// <summary>
    /// A level's picture for the list: its ground seen from above, shaded by height (valleys
    /// green, hills dry, the highest ground rock), 64 pixels a side over a square <paramref name="size"/> metres across.
    /// </summary>
    public static Texture2D Icon(string name, float size, Func<float, float, float> heightAt)
    {
        const int n = 64;
        var tex = new Texture2D(n, n) { name = "level-" + name, repeat = false };
        var heights = new float[n * n];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
                heights[y * n + x] = heightAt(((x + 0.5f) / n - 0.5f) * size, ((y + 0.5f) / n - 0.5f) * size);
        float low = heights.Min(), high = MathF.Max(heights.Max(), low + 1f);
        var px = new Color[n * n];
        for (int i = 0; i < px.Length; i++)
        {
            float t = (heights[i] - low) / (high - low);
            px[i] = t < 0.5f ? Color.Lerp(Palette.Grass, Palette.GrassDry, t * 2f) : Color.Lerp(Palette.GrassDry, Palette.Rock, (t - 0.5f) * 2f);
        }
        tex.SetPixels(px);
        tex.Apply();
        return tex;
    }
}
