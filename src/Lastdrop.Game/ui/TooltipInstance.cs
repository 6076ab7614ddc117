namespace Lastdrop.Game;

/// <summary>
/// A floating panel about one item entry (the details, the item menu): hidden until asked for,
/// placed by its top-left corner at a screen point and kept inside the screen, and hidden
/// whenever the cursor is locked for play.
/// </summary>
public class TooltipInstance : Behaviour
{
    public PanelsManager? panelsManager;
    public ItemCollector? Item;
    public bool hover;

    protected override void Awake()
    {
        panelsManager ??= GetComponent<PanelsManager>();
        HideTooltip();
    }

    protected override void Update()
    {
        if (MouseLock.MouseLocked) HideTooltip();
    }

    public bool Shown => gameObject.activeSelf;

    public virtual void ShowTooltip(ItemCollector? itemCol, Vector3 pos)
    {
        if (itemCol == null || MouseLock.MouseLocked) return;
        Place(pos);
        gameObject.SetActive(true);
    }

    public virtual void ShowTooltip(ItemCollector? itemCol, Vector3 pos, string type)
    {
        if (itemCol == null) return;
        if (panelsManager != null)
        {
            panelsManager.CloseAllPanels();
            panelsManager.OpenPanelByName(type);
        }
        Item = itemCol;
        Place(pos);
        gameObject.SetActive(true);
    }

    public virtual void HideTooltip()
    {
        if (gameObject.activeSelf) gameObject.SetActive(false);
    }

    /// <summary>Puts the panel's top-left corner at a screen point (pixels, from the bottom left), inside the screen.</summary>
    public void Place(Vector3 screen)
    {
        RectTransform rt = RectTransform.Of(gameObject);
        if (rt.parentRect is not { } area || !area.ScreenToLocalPoint(new Vector2(screen.X, screen.Y), out Vector2 local)) return;
        Vector2 size = area.rect.size;
        Vector2 fromCorner = local + area.pivot * size;
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = new Vector2(0, 1);
        rt.anchoredPosition = Clamp(fromCorner, rt.sizeDelta, size);
    }

    /// <summary>
    /// The top-left corner for a panel of <paramref name="size"/> wanted at <paramref name="at"/> in an
    /// <paramref name="area"/> measured from its bottom left: pushed back inside, the top first kept.
    /// </summary>
    public static Vector2 Clamp(Vector2 at, Vector2 size, Vector2 area)
    {
        const float margin = 4f;
        float x = Math.Clamp(at.X, margin, Math.Max(margin, area.X - size.X - margin));
        float y = Math.Clamp(at.Y, Math.Min(size.Y + margin, area.Y - margin), area.Y - margin);
        return new Vector2(x, y);
    }

    /// <summary>Sizes a wrapped text's rectangle to its lines; returns the height it takes.</summary>
    protected float FitText(Text? text)
    {
        if (text == null) return 0f;
        RectTransform rt = text.rectTransform.parentRect ?? text.rectTransform;
        int lines = LineCount(world.UI.measurer, text.text, text.fontSize, text.bold, rt.sizeDelta.X);
        float h = lines * Text.LineStep(text.fontSize) + 4f;
        rt.sizeDelta = new Vector2(rt.sizeDelta.X, h);
        return h;
    }

    /// <summary>How many lines a text takes broken between words to <paramref name="width"/> (its own line breaks kept).</summary>
    public static int LineCount(ITextMeasurer m, string text, int size, bool bold, float width)
    {
        if (text.Length == 0) return 0;
        // A little room: the window's font is measured in pixels, this in canvas units.
        width = Math.Max(1f, width - 6f);
        int lines = 0;
        foreach (string paragraph in text.Split('\n'))
        {
            lines++;
            float line = 0f, space = m.MeasureWidth(" ", size, bold);
            foreach (string word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                float w = m.MeasureWidth(word, size, bold);
                if (line > 0f && line + space + w > width)
                {
                    lines++;
                    line = 0f;
                }
                line += (line > 0f ? space : 0f) + w;
                // A word wider than the line breaks inside it.
                while (line > width)
                {
                    lines++;
                    line -= width;
                }
            }
        }
        return lines;
    }
}
