/*
 * Pins down where the UI layout puts elements, in screen pixels counted from the bottom left, and
 * how that feeds drawing and hit testing. Each test builds its own UIHarness, sets fields on
 * RectTransforms or layout components, then calls Layout or BuildDrawList before it reads rects or
 * draw commands. The canvas starts at 1280×720 with one pixel per unit, so most expected numbers
 * can be worked out by hand. LayoutHierarchyTests instead keeps one world through a chain of tree
 * edits and compares the order of the laid-out names.
 */
namespace Lastdrop.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// The size is the anchor span plus sizeDelta, and the pivot sits at its share of that span
    /// plus anchoredPosition. Fourth row: the anchors span 400×200, so -20 and -10 leave 380×190,
    /// centred at (110, 55). Last row: the top edge is 8 below the parent's top at 250, so a height
    /// of 30 puts the bottom at 212.
    /// </summary>
    [Theory]
    // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> screen rect (bottom-left origin) in a 400×200 parent at (100, 50)
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 40f, 20f, 280f, 140f, 40f, 20f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 5f, 40f, 20f, 110f, 55f, 40f, 20f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -5f, 40f, 20f, 450f, 225f, 40f, 20f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -10f, 110f, 55f, 380f, 190f)]
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, -8f, 0f, 30f, 100f, 212f, 400f, 30f)]
    public void Anchors_pivot_and_offsets_place_an_element_in_its_parent(
        float aminX, float aminY, float amaxX, float amaxY, float px, float py, float x, float y, float w, float h,
        float ex, float ey, float ew, float eh)
    {
        using var ui = new UIHarness();
        RectTransform parent = ui.Box("parent", 100, 50, 400, 200);
        var go = new GameObject("child");
        go.transform.SetParent(parent.transform, false);
        RectTransform rt = RectTransform.Of(go);
        rt.anchorMin = new Vector2(aminX, aminY);
        rt.anchorMax = new Vector2(amaxX, amaxY);
        rt.pivot = new Vector2(px, py);
        rt.anchoredPosition = new Vector2(x, y);
        rt.sizeDelta = new Vector2(w, h);
        ui.World.UI.Layout();
        Assert.Equal(new Rect(ex, ey, ew, eh), rt.screenRect);
        // The local rect has the pivot as its origin: 380×190 with a centred pivot starts at
        // (-190, -95).
        Assert.Equal(new Rect(-px * ew, -py * eh, ew, eh), rt.rect);
    }

    [Fact]
    public void The_canvas_scales_with_the_window_and_a_scaled_panel_scales_its_children_about_its_pivot()
    {
        using var ui = new UIHarness();
        ui.World.Screen.width = 2560;
        ui.World.Screen.height = 1440;
        // Both sides doubled, so both ratios are 2 and the blend between them cannot matter; the
        // size in units stays 1280×720.
        Assert.Equal(2f, ui.Canvas.scaleFactor);
        Assert.Equal(new Vector2(1280, 720), ui.Canvas.size);

        RectTransform panel = ui.Box("panel", 100, 100, 200, 100);
        RectTransform child = UIHarness.Box(panel, "child", 0, 0, 100, 50);
        // The pivot moves from the corner to the centre, so the position must move too: (200, 150)
        // is the centre of the box made at (100, 100), which keeps it in place while the scale
        // shrinks it about that point.
        panel.pivot = new Vector2(0.5f, 0.5f);
        panel.anchoredPosition = new Vector2(200, 150);
        panel.transform.localScale = new Vector3(0.5f, 0.5f, 1);
        ui.World.UI.Layout();
        // Centre (200,150) in units = (400,300) pixels; half of 200×100 units at 2 px per unit.
        Assert.Equal(new Rect(300, 250, 200, 100), panel.screenRect);
        // The child takes both factors: 100×50 units × 2 × 0.5 gives 100×50 pixels, from the
        // panel's own corner.
        Assert.Equal(new Rect(300, 250, 100, 50), child.screenRect);
        Assert.True(child.ScreenToLocalPoint(new Vector2(300, 250), out Vector2 local));
        Assert.Equal(Vector2.Zero, local);
    }

    [Fact]
    public void A_wide_window_blends_width_and_height_so_text_stays_readable()
    {
        using var ui = new UIHarness();
        ui.World.Screen.width = 2560;
        ui.World.Screen.height = 720;
        // The width ratio is 2 and the height ratio 1; their even blend is the geometric mean, √2,
        // and not the average 1.5. A match of 1 below uses the height alone.
        Assert.Equal(MathF.Sqrt(2f), ui.Canvas.scaleFactor, 4);
        ui.Canvas.matchWidthOrHeight = 1f;
        Assert.Equal(1f, ui.Canvas.scaleFactor, 4);
    }

    [Fact]
    public void A_vertical_group_stacks_its_children_and_fits_its_length_to_them()
    {
        using var ui = new UIHarness();
        RectTransform list = ui.Box("list", 0, 0, 300, 10);
        // Anchor and pivot are both at the top left, so a fitted height grows downwards and the
        // top edge stays at 720 - 10 = 710.
        list.anchorMin = list.anchorMax = new Vector2(0, 1);
        list.pivot = new Vector2(0, 1);
        list.anchoredPosition = new Vector2(10, -10);
        var group = list.gameObject.AddComponent<VerticalLayoutGroup>();
        group.spacing = 3;
        group.paddingTop = 5;
        group.paddingLeft = group.paddingRight = 10;
        // Fitting replaces the height of 10 given above; the width of 300 stays and sets the row
        // width, 300 - 10 - 10 = 280, over the rows' own 50.
        group.fitContent = true;
        var rows = new List<RectTransform>();
        for (int i = 0; i < 3; i++) rows.Add(UIHarness.Box(list, $"row{i}", 0, 0, 50, 40));
        // The preferred height wins over the 40 the row was made with.
        rows[1].gameObject.AddComponent<LayoutElement>().preferredHeight = 20;
        ui.World.UI.Layout();
        Assert.Equal(5 + 40 + 3 + 20 + 3 + 40, list.rect.height, 3);
        Assert.Equal(new Rect(20, 720 - 10 - 5 - 40, 280, 40), rows[0].screenRect);
        Assert.Equal(new Rect(20, 720 - 10 - 5 - 40 - 3 - 20, 280, 20), rows[1].screenRect);

        // A hidden row gives back its height and one gap: 111 - 20 - 3 = 88.
        rows[1].gameObject.SetActive(false);
        ui.World.UI.Layout();
        Assert.Equal(5 + 40 + 3 + 40, list.rect.height, 3);
    }

    [Fact]
    public void A_mask_clips_drawing_and_the_pointer_to_its_rectangle()
    {
        using var ui = new UIHarness();
        RectTransform view = ui.Box("view", 0, 0, 100, 100);
        view.gameObject.AddComponent<RectMask>();
        // The item covers y 50 to 150 but the mask ends at 100, so only its lower half can be seen
        // or hit.
        RectTransform item = UIHarness.Box(view, "item", 0, 50, 100, 100);
        item.gameObject.AddComponent<Image>();
        ui.World.UI.BuildDrawList();
        var cmds = ui.World.UI.drawList.commands;
        Assert.Equal(UIDrawKind.Clip, cmds[0].kind);
        // Draw commands count y from the top, unlike screenRect: 720 - 100 = 620.
        Assert.Equal(new Rect(0, 620, 100, 100), cmds[0].rect);
        // Both points lie inside the item; only the first is also inside the mask.
        Assert.Equal(item.gameObject, ui.World.UI.Raycast(new Vector2(50, 80)));
        Assert.Null(ui.World.UI.Raycast(new Vector2(50, 120)));
    }

    [Fact]
    public void Text_wraps_between_words_and_shortens_with_an_ellipsis()
    {
        using var ui = new UIHarness();
        RectTransform rt = ui.Box("label", 0, 0, 80, 100);
        var text = rt.gameObject.AddComponent<Text>();
        text.fontSize = 10;
        text.text = "alpha beta gamma delta";
        text.wrap = true;
        ui.World.UI.BuildDrawList();
        // Each line is one command holding a range of a string, so the shown text must be cut out
        // by start and length. The space at the break belongs to neither line.
        string[] lines = ui.World.UI.drawList.commands.Where(c => c.kind == UIDrawKind.Text).Select(c => c.text!.Substring(c.start, c.length)).ToArray();
        Assert.Equal(["alpha beta", "gamma delta"], lines);

        text.wrap = false;
        text.ellipsis = true;
        rt.sizeDelta = new Vector2(40, 20);
        ui.World.UI.BuildDrawList();
        // Single also checks that the text stays on one line once wrapping is off.
        UIDrawCommand line = ui.World.UI.drawList.commands.Single(c => c.kind == UIDrawKind.Text);
        string shown = line.text!.Substring(line.start, line.length);
        Assert.EndsWith("…", shown);
        // Where the cut falls is left open; the result must only fit the 40 units, ellipsis
        // included.
        Assert.True(ApproximateTextMeasurer.Instance.MeasureWidth(shown, 10, false) <= 40);
    }
}

public class LayoutHierarchyTests
{
    /// <summary>
    /// Lays out and returns the names in node order, parents before their children and siblings by
    /// index. The first node is the canvas itself and is skipped.
    /// </summary>
    static string[] Laid(UIHarness ui)
    {
        ui.World.UI.Layout();
        return ui.World.UI.Nodes.ToArray().Skip(1).Select(n => n.rt.name).ToArray();
    }

    [Fact]
    public void Every_change_of_the_tree_shows_in_the_next_layout()
    {
        using var ui = new UIHarness();
        RectTransform a = ui.Box("a", 0, 0, 10, 10), b = ui.Box("b", 0, 0, 10, 10);
        Assert.Equal(["a", "b"], Laid(ui));
        b.transform.SetSiblingIndex(0);
        Assert.Equal(["b", "a"], Laid(ui));
        a.gameObject.SetActive(false);
        Assert.Equal(["b"], Laid(ui));
        a.gameObject.SetActive(true);
        a.transform.SetParent(b.transform, false);
        Assert.Equal(["b", "a"], Laid(ui));
        // A plain object under the canvas takes no part in layout until RectTransform.Of gives it
        // a RectTransform.
        var late = new GameObject("late");
        late.transform.SetParent(ui.Root.transform, false);
        Assert.Equal(["b", "a"], Laid(ui));
        RectTransform.Of(late);
        Assert.Equal(["b", "a", "late"], Laid(ui));
        // Destroying b takes its child a along.
        EngineObject.DestroyImmediate(b.gameObject);
        Assert.Equal(["late"], Laid(ui));
        // Only the component goes here; the object stays in the tree but drops out of the layout.
        EngineObject.DestroyImmediate(late.GetComponent<RectTransform>());
        Assert.Empty(Laid(ui));
        GameObject template = GameObject.CreateTemplate("row");
        UIHarness.Box(RectTransform.Of(template), "cell", 0, 0, 5, 5);
        // The copy is laid out together with its child, and only the root's name gains the suffix.
        EngineObject.Instantiate(template, ui.Root.transform);
        Assert.Equal(["row(Clone)", "cell"], Laid(ui));
    }
}
