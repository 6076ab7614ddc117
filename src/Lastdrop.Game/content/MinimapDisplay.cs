namespace Lastdrop.Game;

/// <summary>
/// The heads-up display's map in the top right corner: the level's ground seen from above, the
/// match's closing ring (red) and safe circle (pale), and an arrow for the player, north up. The
/// whole level fits in it, so the zone is always in view.
/// </summary>
public static class MinimapDisplay
{
    public const float Side = 220f;
    const float Border = 4f;

    public static readonly Color RingColor = new(1f, 0.25f, 0.18f);
    public static readonly Color SafeColor = new(0.85f, 0.97f, 1f);

    /// <summary>Builds the map under <paramref name="parent"/>, its top right corner at <paramref name="corner"/> from the parent's.</summary>
    /// <remarks>Its parts' names all start with "Map", clear of the names other HUD code looks up.</remarks>
    public static Minimap Build(RectTransform parent, Vector2 corner) => Build(parent, corner, Side, "MiniMap");

    /// <summary>The same map <paramref name="side"/> wide (the Map panel's is large), its frame named <paramref name="name"/>.</summary>
    public static Minimap Build(RectTransform parent, Vector2 corner, float side, string name)
    {
        float Side = side;
        RectTransform frame = UiKit.Place(parent, name, new Vector2(1, 1), corner, new Vector2(Side, Side), new Vector2(1, 1));
        UiKit.Fill(frame, Palette.UiPanel.WithAlpha(0.85f), 6f, Palette.UiPanelEdge).raycastTarget = false;
        frame.gameObject.AddComponent<RectMask>();

        float inner = Side - 2 * Border;
        RectTransform map = UiKit.Place(frame, "MapImage", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(inner, inner));
        RectTransform ground = UiKit.Place(map, "MapGround", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(inner, inner));
        Image groundImage = UiKit.Fill(ground, Color.white);
        groundImage.raycastTarget = false;
        groundImage.enabled = false;

        var minimap = frame.gameObject.AddComponent<Minimap>();
        minimap.MiniMap = map;
        // The ring (the damage line) over the safe circle, both as outlines so the ground shows through.
        minimap.SafeArea = Circle(map, "MapSafeArea", SafeColor, 1.5f);
        minimap.DeadArea = Circle(map, "MapDeadArea", RingColor, 2.5f);

        RectTransform arrow = UiKit.Place(frame, "MapPlayer", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(18, 18));
        Image arrowImage = UiKit.Fill(arrow, Color.white);
        arrowImage.sprite = Arrow();
        arrowImage.raycastTarget = false;
        minimap.PlayerIndicator = arrow;

        Text north = UiKit.Label(frame, "MapNorth", "N", UiKit.SmallSize, Palette.UiText, TextAnchor.UpperCenter, bold: true);
        north.rectTransform.offsetMax = new Vector2(0, -4);
        north.shadowColor = new Color(0, 0, 0, 0.8f);
        north.raycastTarget = false;

        var painter = frame.gameObject.AddComponent<MinimapGround>();
        painter.Map = minimap;
        painter.Ground = groundImage;
        return minimap;
    }

    static RectTransform Circle(RectTransform map, string name, Color color, float thickness)
    {
        RectTransform rt = UiKit.Place(map, name, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        Image ring = UiKit.Fill(rt, color);
        ring.type = ImageType.Filled;
        ring.fillMethod = ImageFillMethod.Radial360;
        ring.ringThickness = thickness;
        ring.raycastTarget = false;
        rt.gameObject.SetActive(false);
        return rt;
    }

    /// <summary>A light arrowhead with a dark edge pointing up (the picture's top is the player's heading).</summary>
    static Texture2D Arrow()
    {
        const int size = 32;
        var tex = new Texture2D(size, size) { name = "minimap arrow", repeat = false };
        var px = new Color[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float fx = x + 0.5f - size / 2f, fy = y + 0.5f;
                // Inside the arrowhead: under both slanted sides, above the notch at the back.
                float inside = Inside(fx, fy, 0f), core = Inside(fx, fy, 3f);
                px[y * size + x] = core > 0f ? Palette.UiAccent : inside > 0f ? new Color(0.05f, 0.05f, 0.05f, 1f) : Color.clear;
            }
        tex.SetPixels(px);
        tex.Apply();
        return tex;

        // Positive inside a head of tip (0, 31), wings (±14, 2) and notch (0, 10), shrunk by inset.
        static float Inside(float fx, float fy, float inset)
        {
            float ax = MathF.Abs(fx);
            float side = (31f - inset * 1.6f) - fy - ax * (29f / 14f);
            float back = fy - (10f - ax * (8f / 14f)) - inset;
            return MathF.Min(side, back);
        }
    }
}
