namespace Lastdrop.Game;

/// <summary>
/// Builds the game's user-interface pieces in one look: the palette's dark panels with amber
/// accents, one font, rounded corners, readable sizes (canvas units at 1280 × 720, scaled with
/// the window).
/// </summary>
public static class UiKit
{
    public const int TitleSize = 72;
    public const int HeadingSize = 30;
    public const int BodySize = 20;
    public const int SmallSize = 16;
    public const float Radius = 8f;
    public const float RowHeight = 48f;

    static readonly Lazy<Texture2D> fadeRight = new(() => Gradient(256, 0.9f, 0f));

    /// <summary>A full-screen canvas drawn in <paramref name="order"/>.</summary>
    public static Canvas Canvas(string name, int order)
    {
        var go = new GameObject(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = order;
        return canvas;
    }

    /// <summary>A child rectangle filling its parent.</summary>
    public static RectTransform Stretch(Transform parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        RectTransform rt = RectTransform.Of(go);
        rt.Stretch();
        return rt;
    }

    /// <summary>A child rectangle of <paramref name="size"/>, its pivot at <paramref name="anchor"/> of the parent plus <paramref name="position"/>.</summary>
    public static RectTransform Place(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        RectTransform rt = RectTransform.Of(go);
        rt.anchorMin = rt.anchorMax = anchor;
        rt.pivot = pivot ?? anchor;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }

    /// <summary>A child for a layout group: only its length along the group matters.</summary>
    public static RectTransform Row(Transform parent, string name, float height)
    {
        RectTransform rt = Place(parent, name, new Vector2(0, 1), Vector2.Zero, new Vector2(100, height));
        rt.gameObject.AddComponent<LayoutElement>().preferredHeight = height;
        return rt;
    }

    public static Image Fill(RectTransform rt, Color color, float radius = 0f, Color? outline = null)
    {
        var img = rt.gameObject.AddComponent<Image>();
        img.color = color;
        img.cornerRadius = radius;
        if (outline is Color o)
        {
            img.outlineColor = o;
            img.outlineWidth = 1.5f;
        }
        return img;
    }

    public static Text Label(Transform parent, string name, string text, int size, Color color, TextAnchor alignment = TextAnchor.MiddleLeft, bool bold = false)
    {
        RectTransform rt = Stretch(parent, name);
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.alignment = alignment;
        t.fontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
        t.ellipsis = true;
        return t;
    }

    /// <summary>A label as a row of a layout group.</summary>
    public static Text RowLabel(Transform parent, string name, string text, int size, Color color, float height, bool bold = false, TextAnchor alignment = TextAnchor.MiddleLeft)
    {
        RectTransform row = Row(parent, name, height);
        Text t = Label(row, "Text", text, size, color, alignment, bold);
        return t;
    }

    public static Button Button(Transform parent, string name, string text, ButtonStyle style, Action? onClick = null, int size = BodySize)
    {
        RectTransform rt = Stretch(parent, name);
        return MakeButton(rt, text, style, onClick, size);
    }

    /// <summary>A button as a row of a layout group.</summary>
    public static Button RowButton(Transform parent, string name, string text, ButtonStyle style, Action? onClick = null, float height = RowHeight, int size = BodySize)
        => MakeButton(Row(parent, name, height), text, style, onClick, size);

    static Button MakeButton(RectTransform rt, string text, ButtonStyle style, Action? onClick, int size)
    {
        (Color bg, Color fg, Color? edge) = style switch
        {
            ButtonStyle.Primary => (Palette.UiAccent, Palette.Ui, (Color?)null),
            ButtonStyle.Danger => (Color.Hex(0x4A2723), Color.Hex(0xF3C9C2), Palette.UiDanger),
            ButtonStyle.Ghost => (Color.clear, Palette.UiMuted, (Color?)null),
            _ => (Palette.UiButton, Palette.UiText, Palette.UiPanelEdge),
        };
        Image img = Fill(rt, bg, Radius, edge);
        var b = rt.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        ColorBlock cb = ColorBlock.defaultColorBlock;
        if (style == ButtonStyle.Ghost)
        {
            // A text button shows hover with a faint plate instead of a brighter one.
            img.color = Color.white;
            cb.normalColor = new Color(1, 1, 1, 0f);
            cb.highlightedColor = new Color(1, 1, 1, 0.08f);
            cb.pressedColor = new Color(1, 1, 1, 0.04f);
            cb.selectedColor = new Color(1, 1, 1, 0.1f);
        }
        b.colors = cb;
        Text t = Label(rt, "Text", text, size, fg, TextAnchor.MiddleCenter, bold: style != ButtonStyle.Ghost);
        t.rectTransform.sizeDelta = new Vector2(-24, 0);
        if (onClick is not null) b.onClick.AddListener(onClick);
        var ring = rt.gameObject.AddComponent<SelectionOutline>();
        ring.Target = b;
        ring.Frame = img;
        ring.Normal = edge ?? Color.clear;
        if (edge is null) img.outlineWidth = 2f;
        return b;
    }

    /// <summary>A one-line text field with a placeholder, as a row of a layout group.</summary>
    public static InputField Field(Transform parent, string name, string placeholder, InputContentType type = InputContentType.Standard, int limit = 32, float height = 44)
    {
        RectTransform rt = Row(parent, name, height);
        Image bg = Fill(rt, Palette.UiField, 6f, Palette.UiPanelEdge);
        var f = rt.gameObject.AddComponent<InputField>();
        f.targetGraphic = bg;
        ColorBlock cb = ColorBlock.defaultColorBlock;
        cb.highlightedColor = new Color(1.5f, 1.5f, 1.6f);
        cb.selectedColor = new Color(1.3f, 1.3f, 1.4f);
        f.colors = cb;
        f.contentType = type;
        f.characterLimit = limit;
        f.caretColor = Palette.UiAccent;
        f.selectionColor = Palette.UiAccent.WithAlpha(0.35f);
        RectTransform area = Stretch(rt, "Text Area");
        area.sizeDelta = new Vector2(-28, 0);
        Text hint = Label(area, "Placeholder", placeholder, BodySize, Palette.UiMuted.WithAlpha(0.7f));
        var text = area.gameObject.AddComponent<Text>();
        text.fontSize = BodySize;
        text.color = Palette.UiText;
        text.alignment = TextAnchor.MiddleLeft;
        f.textComponent = text;
        f.placeholder = hint;
        var ring = rt.gameObject.AddComponent<SelectionOutline>();
        ring.Target = f;
        ring.Frame = bg;
        return f;
    }

    /// <summary>A caption above a control, as a row.</summary>
    public static Text Caption(Transform parent, string text) => RowLabel(parent, "Caption " + text, text.ToUpperInvariant(), SmallSize, Palette.UiMuted, 24, bold: true, TextAnchor.LowerLeft);

    /// <summary>A labelled on/off box, as a row.</summary>
    public static Toggle Toggle(Transform parent, string name, string label)
    {
        RectTransform row = Row(parent, name, 40);
        RectTransform box = Place(row, "Box", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(30, 30), new Vector2(0, 0.5f));
        Image bg = Fill(box, Palette.UiField, 6f, Palette.UiPanelEdge);
        RectTransform tick = Place(box, "Tick", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(16, 16));
        Image mark = Fill(tick, Palette.UiAccent, 3f);
        mark.raycastTarget = false;
        Text t = Label(row, "Label", label, BodySize, Palette.UiText);
        t.rectTransform.offsetMin = new Vector2(44, 0);
        // The whole row is the switch.
        Fill(row, Color.clear).raycastTarget = true;
        var toggle = row.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = bg;
        toggle.graphic = mark;
        var ring = row.gameObject.AddComponent<SelectionOutline>();
        ring.Target = toggle;
        ring.Frame = bg;
        return toggle;
    }

    /// <summary>A labelled slider with its value shown on the right, as a row; <paramref name="value"/> is the value label.</summary>
    public static Slider Slider(Transform parent, string name, string label, float min, float max, bool whole, out Text value)
    {
        RectTransform row = Row(parent, name, 52);
        Text caption = Label(row, "Label", label, BodySize, Palette.UiText, TextAnchor.UpperLeft);
        caption.rectTransform.offsetMax = new Vector2(-80, 0);
        value = Label(row, "Value", "", BodySize, Palette.UiAccent, TextAnchor.UpperRight, bold: true);
        RectTransform area = Place(row, "Slider", new Vector2(0.5f, 0), new Vector2(0, 2), new Vector2(0, 26), new Vector2(0.5f, 0));
        area.anchorMin = new Vector2(0, 0);
        area.anchorMax = new Vector2(1, 0);
        area.sizeDelta = new Vector2(-12, 26);
        Fill(area, Color.clear);
        RectTransform track = Place(area, "Track", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(0, 8));
        track.anchorMin = new Vector2(0, 0.5f);
        track.anchorMax = new Vector2(1, 0.5f);
        Fill(track, Palette.UiField, 4f, Palette.UiPanelEdge).raycastTarget = false;
        RectTransform fill = Stretch(track, "Fill");
        Fill(fill, Palette.UiAccent, 4f).raycastTarget = false;
        RectTransform handle = Place(area, "Handle", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(22, 22));
        Image knob = Fill(handle, Palette.UiText, 11f, Palette.UiAccent);
        knob.raycastTarget = false;
        var s = area.gameObject.AddComponent<Slider>();
        s.minValue = min;
        s.maxValue = max;
        s.wholeNumbers = whole;
        s.fillRect = fill;
        s.handleRect = handle;
        s.targetGraphic = knob;
        var ring = area.gameObject.AddComponent<SelectionOutline>();
        ring.Target = s;
        ring.Frame = knob;
        ring.Normal = Palette.UiAccent;
        ring.Focused = Palette.UiText;
        return s;
    }

    /// <summary>
    /// A screen panel: fills the canvas, hidden, with its focus scope, open animation and keys.
    /// Content goes under the returned panel's object.
    /// </summary>
    public static PanelInstance Panel(Transform screen, string name, bool shade = false)
    {
        RectTransform rt = Stretch(screen, name);
        if (shade) Fill(rt, Palette.UiShade);
        rt.gameObject.AddComponent<CanvasGroup>();
        rt.gameObject.AddComponent<FocusScope>();
        rt.gameObject.AddComponent<OpenCloseAnimation>();
        rt.gameObject.AddComponent<PanelKeys>();
        var panel = rt.gameObject.AddComponent<PanelInstance>();
        rt.gameObject.SetActive(false);
        return panel;
    }

    /// <summary>
    /// A card with a title: returns its content column (a vertical layout). The card sits with its
    /// top-left corner at <paramref name="position"/> from the anchor's corner.
    /// </summary>
    public static RectTransform Card(Transform parent, string name, string title, Vector2 anchor, Vector2 position, float width, float height, Vector2? pivot = null)
    {
        RectTransform card = Place(parent, name, anchor, position, new Vector2(width, height), pivot);
        Fill(card, Palette.UiPanel, 12f, Palette.UiPanelEdge);
        RectTransform head = Place(card, "Title", new Vector2(0, 1), new Vector2(28, -22), new Vector2(width - 56, 40), new Vector2(0, 1));
        Label(head, "Text", title, HeadingSize, Palette.UiText, TextAnchor.MiddleLeft, bold: true);
        RectTransform bar = Place(card, "Accent", new Vector2(0, 1), new Vector2(28, -66), new Vector2(44, 4), new Vector2(0, 1));
        Fill(bar, Palette.UiAccent, 2f);
        RectTransform body = Stretch(card, "Content");
        body.offsetMin = new Vector2(28, 24);
        body.offsetMax = new Vector2(-28, -84);
        var col = body.gameObject.AddComponent<VerticalLayoutGroup>();
        col.spacing = 10f;
        return body;
    }

    /// <summary>A row of buttons side by side at the bottom of a card's content; returns the row.</summary>
    public static RectTransform ButtonBar(Transform content, string name = "Buttons", float height = RowHeight)
    {
        RectTransform row = Row(content, name, height);
        var h = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        h.spacing = 12f;
        return row;
    }

    /// <summary>A button in a <see cref="ButtonBar"/>, <paramref name="width"/> wide.</summary>
    public static Button BarButton(Transform bar, string name, string text, ButtonStyle style, Action? onClick, float width)
    {
        RectTransform rt = Place(bar, name, new Vector2(0, 1), Vector2.Zero, new Vector2(width, RowHeight));
        rt.gameObject.AddComponent<LayoutElement>().preferredWidth = width;
        return MakeButton(rt, text, style, onClick, BodySize);
    }

    /// <summary>Empty room in a layout group.</summary>
    public static void Space(Transform parent, float height) => Row(parent, "Space", height);

    /// <summary>A darkening from the left edge, so text over the 3D backdrop stays readable.</summary>
    public static Image LeftShade(Transform parent, float width)
    {
        RectTransform rt = Place(parent, "Shade", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(width, 0), new Vector2(0, 0.5f));
        rt.anchorMin = new Vector2(0, 0);
        rt.anchorMax = new Vector2(0, 1);
        var img = rt.gameObject.AddComponent<Image>();
        img.sprite = fadeRight.Value;
        img.color = Palette.Ui;
        img.raycastTarget = false;
        return img;
    }

    /// <summary>A white picture whose opacity runs from <paramref name="left"/> to <paramref name="right"/>, eased.</summary>
    static Texture2D Gradient(int width, float left, float right)
    {
        var t = new Texture2D(width, 1) { name = "fade", repeat = false };
        for (int x = 0; x < width; x++)
        {
            float u = x / (float)(width - 1);
            float e = u * u * (3f - 2f * u);
            t.SetPixel(x, 0, new Color(1, 1, 1, left + (right - left) * e));
        }
        t.Apply();
        return t;
    }

    /// <summary>A spinning ring: the busy mark of waiting screens.</summary>
    public static Image Spinner(Transform parent, string name, Vector2 anchor, Vector2 position, float size)
    {
        RectTransform rt = Place(parent, name, anchor, position, new Vector2(size, size));
        var img = rt.gameObject.AddComponent<Image>();
        img.type = ImageType.Filled;
        img.fillMethod = ImageFillMethod.Radial360;
        img.fillAmount = 0.7f;
        img.ringThickness = size * 0.12f;
        img.color = Palette.UiAccent;
        img.raycastTarget = false;
        rt.gameObject.AddComponent<Rotation>().Axis = new Vector3(0, 0, -300);
        return img;
    }
}
