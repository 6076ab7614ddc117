/*
 * Assembles the match HUD from code as one tree of objects and hands the live pieces to a
 * PlayerHUDCanvas. Build makes the canvas inactive, lets a private helper make each larger
 * section, stores what the helper returns in a field of the HUD component, and switches the canvas
 * on at the end. The order of creation is also the sibling order, and so decides what lies on top
 * of what. TeamChoice is a second entry point that adds its screen to a root given by the caller.
 * The class holds no changing state: several button handlers look up the HUD or a manager through
 * Varnix when they are pressed.
 */
namespace Lastdrop.Game;

/// <summary>
/// Builds the in-match screen: the vitals (health, food, water, pills and a warning when a need runs low), ammunition and alive counter, the
/// marks pointing at unseen sounds, the
/// crosshairs and the floating information label, the busy pop-up, and the panels "InGameMenu",
/// "Scoreboard", "Inventory", "Map", "InventoryTrade", "InventoryStock", "Lose" and "Win".
/// </summary>
public static class HudCanvas
{
    /// <summary>
    /// Listed in the order in which Build fills hud.Pages, so a new panel belongs at the same
    /// position in both. The strings matter too: "Scoreboard" and "Map" are passed to
    /// OpenPanelByName and ClosePanelByName by the buttons below.
    /// </summary>
    public static readonly string[] PanelNames = ["InGameMenu", "Scoreboard", "Inventory", "Map", "InventoryTrade", "InventoryStock", "Lose", "Win"];

    /// <summary>
    /// Makes a whole new canvas on each call and returns its HUD component with the references set
    /// and the canvas active. Hidden parts such as the scope, the busy pop-up and the hit mark are
    /// switched off one by one, so they stay hidden when the canvas comes on.
    /// </summary>
    public static PlayerHUDCanvas Build()
    {
        Canvas canvas = UiKit.Canvas("HUD", 10);
        GameObject go = canvas.gameObject;
        // The canvas stays inactive while it is being put together, so the components added below
        // do not go live with their references still unset.
        go.SetActive(false);
        Transform root = canvas.transform;
        var hud = go.AddComponent<PlayerHUDCanvas>();
        go.AddComponent<PlayerInputController>();
        go.AddComponent<DontDestroyOnLoad>();

        RectTransform displays = UiKit.Stretch(root, "Displays");
        // This is the "Displays" layer, not the root canvas. Vitals, sound marks, quick bar,
        // ammunition, alive counter and minimap sit in it; crosshairs, chat, kill notices and
        // panels are its siblings, so hiding the layer leaves those alone.
        hud.Canvas = displays;
        BuildVitals(displays, hud);
        BuildSoundCueMarks(displays);
        hud.QuickBar = QuickBarStrip(displays);
        // Anchor and pivot are both the lower right corner, so (-40, 34) is simply the margin from
        // that corner, and the right-aligned number grows to the left.
        RectTransform ammo = UiKit.Place(displays, "Ammo", new Vector2(1, 0), new Vector2(-40, 34), new Vector2(300, 48), new Vector2(1, 0));
        hud.AmmoText = UiKit.Label(ammo, "Text", "", 34, Palette.UiText, TextAnchor.MiddleRight, bold: true);
        hud.AmmoText.shadowColor = new Color(0, 0, 0, 0.6f);
        RectTransform alive = UiKit.Place(displays, "Alive", new Vector2(1, 1), new Vector2(-36, -28), new Vector2(200, 40), new Vector2(1, 1));
        hud.AliveText = UiKit.Label(alive, "Text", "", UiKit.BodySize + 2, Palette.UiText, TextAnchor.MiddleRight, bold: true);
        hud.AliveText.shadowColor = new Color(0, 0, 0, 0.6f);
        hud.MiniMap = MinimapDisplay.Build(displays, new Vector2(-36, -80)).gameObject;

        hud.Crosshair = Crosshair(root, "Crosshair", Palette.UiText, 6f, 10f).gameObject;
        hud.CrosshairHit = Crosshair(root, "CrosshairHit", Palette.UiDanger, 2f, 9f).gameObject;
        // Turned by 45 degrees, the strokes of the hit mark form an X between the arms of the
        // normal crosshair, so both can be read at once. They run from 2 to 11 units from the
        // centre, the normal ones from 6 to 16.
        hud.CrosshairHit.transform.localEulerAngles = new Vector3(0, 0, 45);
        hud.CrosshairHit.SetActive(false);
        // It spans the whole screen, so it must not be a raycast target, or it would take the
        // pointer from whatever lies beneath it.
        RectTransform scope = UiKit.Stretch(root, "CrosshairScope");
        // The held item's scope picture darkens the rim; the image only tints it.
        UiKit.Fill(scope, Color.white).raycastTarget = false;
        scope.gameObject.SetActive(false);
        hud.CrosshairScope = scope.gameObject;

        hud.DamageFlash = DamageFlash(root);

        // The icon takes no raycasts either, so it cannot hide a slot below it from the pointer.
        RectTransform drag = UiKit.Place(root, "ImageDrag", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(64, 64));
        hud.ImageDrag = UiKit.Fill(drag, Color.white, 6f);
        hud.ImageDrag.raycastTarget = false;
        drag.gameObject.AddComponent<DragIconHanddle>();
        drag.gameObject.SetActive(false);

        // The pivot is the bottom centre, so the label stands above the point it is moved to
        // instead of covering it.
        RectTransform info = UiKit.Place(root, "Info", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(420, 34), new Vector2(0.5f, 0));
        hud.Info = ShadowedText(info, TextAnchor.MiddleCenter, Palette.UiText, 0.75f);
        info.gameObject.SetActive(false);

        // Made before the pages, so an open panel lies over the touch controls, the kill notices
        // and the pop-ups.
        hud.MobileController = TouchControlsCanvas.Build(root);
        hud.KillNotices = KillNotices(root);
        hud.KillFeed = KillPopup(root);
        hud.Chat = ChatLine(root);

        RectTransform busy = UiKit.Place(root, "ProcessPopup", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 90));
        UiKit.Fill(busy, Palette.UiPanel, 12f, Palette.UiPanelEdge);
        UiKit.Spinner(busy, "Spinner", new Vector2(0, 0.5f), new Vector2(48, 0), 36);
        // The left inset clears the spinner: it is placed at 48 with a size of 36, so it ends at
        // 84 at the furthest and the text starts at 92.
        UiKit.Label(busy, "Text", "Please wait…", UiKit.BodySize, Palette.UiText).rectTransform.offsetMin = new Vector2(92, 0);
        busy.gameObject.SetActive(false);
        hud.ProcessPopup = busy.gameObject;

        // The position in this array counts: it follows PanelNames, and the watcher below picks
        // its screens by index.
        hud.Pages =
        [
            InGameMenu(root),
            Scoreboard(root),
            InventoryPanel.Build(root),
            LargeMap(root),
            StoragePanel.Build(root),
            Titled(root, "InventoryStock", "Stock", "Nothing for sale.", lockMouse: false),
            Lose(root),
            Win(root),
        ];
        // Comes after the pages so that item tooltips lie over the panels they describe.
        ItemCards.Tooltips(root);
        // The chat line keeps the keyboard while typing, even over an open panel: it must be the topmost scope.
        hud.Chat.transform.SetSiblingIndex(root.childCount - 1);
        // The touch controls make way only when every one of these screens is up at once.
        var watch = go.AddComponent<EnableAndDisable>();
        // Indices 0 to 5 are the pause menu, scoreboard, inventory, map, trade and stock. Lose (6)
        // and Win (7) are left out, so inserting a page before them shifts what is watched here.
        watch.B1 = hud.Pages[0].gameObject;
        watch.B2 = hud.Pages[1].gameObject;
        watch.B3 = hud.Pages[2].gameObject;
        watch.B4 = hud.Pages[3].gameObject;
        watch.B5 = hud.Pages[4].gameObject;
        watch.B6 = hud.Pages[5].gameObject;
        // Looked up by name under the touch controls, so MobileController has to be set by now. If
        // there is no such child, Freak is left null.
        watch.Freak = hud.MobileController.transform.Find(EnableAndDisable.TouchControlsName)?.gameObject;
        // Last step before returning: the pages, the chat order and the watcher are in place when
        // the components come alive.
        go.SetActive(true);
        return hud;
    }

    /// <summary>The quick bar along the bottom edge: a tap uses a slot, the keys 1 to 9 do the same.</summary>
    static QuickBar QuickBarStrip(RectTransform displays)
    {
        const float size = 48f, spacing = 4f;
        // One spacing before the first slot and one after each slot: nine slots would give 4 + 52
        // * 9 = 472. The height is 48 plus a spacing above and below, 56.
        float width = spacing + (size + spacing) * QuickSlots.Count;
        RectTransform strip = UiKit.Place(displays, "QuickBar", new Vector2(0.5f, 0), new Vector2(0, 22), new Vector2(width, size + 2 * spacing), new Vector2(0.5f, 0));
        var bar = strip.gameObject.AddComponent<QuickBar>();
        bar.Slots = ItemCards.QuickSlotRow(strip, size, spacing, useOnClick: true);
        return bar;
    }

    /// <summary>
    /// Fills the HUD's warning text and its four bars. The rows are stacked by the layout group in
    /// the order they are created here, so moving a line moves the row on screen.
    /// </summary>
    static void BuildVitals(RectTransform displays, PlayerHUDCanvas hud)
    {
        // The card grows upward with its rows: the warning and the pills row come and go.
        RectTransform card = UiKit.Place(displays, "Vitals", Vector2.Zero, new Vector2(36, 30), new Vector2(340, 0), Vector2.Zero);
        UiKit.Fill(card, Palette.UiPanel.WithAlpha(0.78f), 10f);
        var rows = card.gameObject.AddComponent<VerticalLayoutGroup>();
        // The card's 340 less 16 on both sides leaves 308, the width given to the warning and to
        // each bar row. Change these together.
        rows.paddingLeft = rows.paddingRight = 16f;
        rows.paddingTop = rows.paddingBottom = 12f;
        rows.spacing = 10f;
        rows.fitContent = true;
        RectTransform warning = UiKit.Place(card, "NeedsWarning", new Vector2(0, 1), Vector2.Zero, new Vector2(308, 26), new Vector2(0, 1));
        hud.NeedsWarning = ShadowedText(warning, TextAnchor.MiddleLeft, Palette.UiWarning, 0.6f);
        warning.gameObject.SetActive(false);
        hud.HPbar = Bar(card, "Health", "HEALTH", Palette.UiHealth);
        hud.FoodBar = Bar(card, "Food", "FOOD", Palette.UiFood);
        // Go by the caption, not the field: the water row is DrinkBar, while WaterBar is the pills
        // row.
        hud.DrinkBar = Bar(card, "Water", "WATER", Palette.UiWater);
        hud.WaterBar = Bar(card, "Pills", "PILLS", Palette.UiPills);
        // Bar starts a row at 100, which suits the needs; pills begin at zero instead.
        hud.WaterBar.Value = 0f;
    }

    /// <summary>A pool of ring marks around the crosshair for the sounds the player can't see.</summary>
    static void BuildSoundCueMarks(RectTransform displays)
    {
        RectTransform holder = UiKit.Stretch(displays, "SoundCues");
        var marks = holder.gameObject.AddComponent<SoundCueMarks>();
        // Both lists are filled in step, so Shadows[i] belongs to Marks[i]. The shadow is created
        // first and therefore lies beneath its mark.
        for (int i = 0; i < 8; i++)
        {
            marks.Shadows.Add(Ring(holder, "Shadow" + i));
            marks.Marks.Add(Ring(holder, "Mark" + i));
        }

        static Image Ring(RectTransform holder, string name)
        {
            RectTransform rt = UiKit.Place(holder, name, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(140, 140));
            Image ring = UiKit.Fill(rt, Color.white);
            // A radial fill lets the fill amount cut the ring down to an arc. The image is white,
            // so a tint set later shows as its true colour.
            ring.type = ImageType.Filled;
            ring.fillMethod = ImageFillMethod.Radial360;
            ring.raycastTarget = false;
            rt.gameObject.SetActive(false);
            return ring;
        }
    }

    /// <summary>
    /// Lays out one row of 308 units: the caption ends at 68 (308 - 240), the bar runs from 72 to
    /// 252, and the number takes the last 48, from 260 to 308. A wider caption or bar has to take
    /// its room from its neighbour.
    /// </summary>
    static ValueBar Bar(RectTransform card, string name, string caption, Color color)
    {
        RectTransform row = UiKit.Place(card, name, new Vector2(0, 1), Vector2.Zero, new Vector2(308, 26), new Vector2(0, 1));
        UiKit.Label(row, "Caption", caption, 14, Palette.UiMuted, TextAnchor.MiddleLeft, bold: true).rectTransform.offsetMax = new Vector2(-240, 0);
        RectTransform bg = UiKit.Place(row, "Background", new Vector2(0, 0.5f), new Vector2(72, 0), new Vector2(180, 12), new Vector2(0, 0.5f));
        UiKit.Fill(bg, Palette.UiField, 6f).raycastTarget = false;
        RectTransform fill = UiKit.Place(bg, "Fill", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(180, 12), new Vector2(0, 0.5f));
        // Anchored to the left edge over the background's full height, so the height follows the
        // background and only the width is free. With the pivot on the left, a narrower fill
        // empties from the right; 180 is a full bar and must match the background's width.
        fill.anchorMin = new Vector2(0, 0);
        fill.anchorMax = new Vector2(0, 1);
        fill.sizeDelta = new Vector2(180, 0);
        UiKit.Fill(fill, color, 6f).raycastTarget = false;
        RectTransform value = UiKit.Place(row, "Value", new Vector2(1, 0.5f), Vector2.Zero, new Vector2(48, 26), new Vector2(1, 0.5f));
        Text v = UiKit.Label(value, "Text", "", UiKit.BodySize, Palette.UiText, TextAnchor.MiddleRight, bold: true);
        var bar = row.gameObject.AddComponent<ValueBar>();
        bar.Bar = fill;
        bar.BarBG = bg;
        bar.ValueText = v;
        bar.Value = 100f;
        return bar;
    }

    /// <summary>
    /// Red bands along the screen's edges, deepest at the rim, that the display fades in when
    /// the player's character is hurt. Nothing in it takes the pointer.
    /// </summary>
    static CanvasGroup DamageFlash(Transform root)
    {
        RectTransform flash = UiKit.Stretch(root, "DamageFlash");
        var group = flash.gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        group.blocksRaycasts = false;
        group.interactable = false;
        // Nested bands: each deeper one is narrower, so the red deepens toward the rim.
        float[] widths = [90f, 55f, 28f];
        // The layers add up by blending. Red at 0.28 covers a single layer between 90 and 55 units
        // from the edge, two layers give 1 - 0.72 * 0.72 = 0.48 down to 28, and three give about
        // 0.63 at the rim. In the corners the side bands and the top or bottom bands overlap too,
        // up to about 0.86.
        foreach (float width in widths)
        {
            var red = new Color(0.78f, 0.05f, 0.05f, 0.28f);
            Band(flash, "Top", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, width), red);
            Band(flash, "Bottom", new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, width), red);
            Band(flash, "Left", new Vector2(0, 0), new Vector2(0, 1), new Vector2(width, 0), red);
            Band(flash, "Right", new Vector2(1, 0), new Vector2(1, 1), new Vector2(width, 0), red);
        }
        // It starts both transparent and inactive, so showing it takes activating the object as
        // well as raising the group's alpha.
        flash.gameObject.SetActive(false);
        return group;
    }

    /// <summary>
    /// Draws a strip along one edge. On the axis where both anchors agree, size is the strip's
    /// thickness; on the other the anchors stretch it, and a size of 0 means the parent's full
    /// length.
    /// </summary>
    static void Band(RectTransform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 size, Color color)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        RectTransform rt = RectTransform.Of(go);
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        // The pivot sits on the edge the strip is anchored to, so it grows inward. "Right" has
        // anchors (1, 0) and (1, 1), which gives the pivot (1, 0.5), and a width of 90 covers the
        // last 90 units of the screen; a centred pivot would push half of it outside.
        rt.pivot = new Vector2(anchorMin.X == anchorMax.X ? anchorMin.X : 0.5f, anchorMin.Y == anchorMax.Y ? anchorMin.Y : 0.5f);
        rt.anchoredPosition = Vector2.Zero;
        rt.sizeDelta = size;
        UiKit.Fill(rt, color).raycastTarget = false;
    }

    /// <summary>Four short strokes around a gap, and a dot.</summary>
    static RectTransform Crosshair(Transform root, string name, Color color, float gap, float length)
    {
        // The box just holds the strokes: a gap of 6 and a length of 10 make it 32 by 32. A stroke
        // is placed by its middle, so the upper one sits at 6 + 10 / 2 = 11 and reaches from 6 to
        // 16.
        RectTransform c = UiKit.Place(root, name, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(2 * (gap + length), 2 * (gap + length)));
        const float thick = 2.5f;
        Stroke(c, "Up", new Vector2(0, gap + length / 2), new Vector2(thick, length), color);
        Stroke(c, "Down", new Vector2(0, -gap - length / 2), new Vector2(thick, length), color);
        Stroke(c, "Left", new Vector2(-gap - length / 2, 0), new Vector2(length, thick), color);
        Stroke(c, "Right", new Vector2(gap + length / 2, 0), new Vector2(length, thick), color);
        Stroke(c, "Dot", Vector2.Zero, new Vector2(thick, thick), color);
        return c;
    }

    /// <summary>
    /// Makes two images at the same point. The dark one is 2 units larger both ways, which leaves a
    /// rim of 1 unit on each side, and it has to be created first to lie underneath.
    /// </summary>
    static void Stroke(RectTransform parent, string name, Vector2 at, Vector2 size, Color color)
    {
        // A dark edge under each stroke keeps the mark visible on bright ground.
        RectTransform shadow = UiKit.Place(parent, name + "Edge", new Vector2(0.5f, 0.5f), at, size + new Vector2(2, 2));
        UiKit.Fill(shadow, new Color(0, 0, 0, 0.45f), 1f).raycastTarget = false;
        RectTransform s = UiKit.Place(parent, name, new Vector2(0.5f, 0.5f), at, size);
        UiKit.Fill(s, color, 1f).raycastTarget = false;
    }

    /// <summary>
    /// Common start of the panels built in this class. Callers put behaviour such as menus and
    /// loaders on the returned panel, and stack their rows in the returned content, where they
    /// appear in the order of the calls.
    /// </summary>
    static (PanelInstance panel, RectTransform content) Centred(Transform root, string name, string title, float width, float height, bool shade = true)
    {
        PanelInstance panel = UiKit.Panel(root, name, shade);
        RectTransform content = UiKit.Card(panel.transform, "Card", title, new Vector2(0.5f, 0.5f), Vector2.Zero, width, height);
        return (panel, content);
    }

    static PanelInstance InGameMenu(Transform root)
    {
        var (panel, c) = Centred(root, "InGameMenu", "Paused", 420, 312);
        // Added before the buttons because their handlers are methods of this very component.
        var menu = panel.gameObject.AddComponent<GameMenuCanvas>();
        Text hint = UiKit.RowLabel(c, "Hint", "The match goes on while you are here.", UiKit.SmallSize, Palette.UiMuted, 26);
        hint.alignment = TextAnchor.MiddleLeft;
        Button resume = UiKit.RowButton(c, "Resume", "Resume", ButtonStyle.Primary, menu.Resume);
        // The HUD is looked up on the click, not now, since this panel is built before Build has
        // returned it. Without a HUD the click does nothing.
        UiKit.RowButton(c, "Scoreboard", "Scoreboard", ButtonStyle.Secondary, () => Varnix.Hud?.OpenPanelByName("Scoreboard"));
        UiKit.RowButton(c, "Disconnect", "Disconnect", ButtonStyle.Danger, menu.Disconnect);
        // Focus starts on Resume rather than on Disconnect. The line relies on UiKit.Panel having
        // added a FocusScope; without one, building the HUD would throw here.
        panel.GetComponent<FocusScope>()!.firstSelected = resume;
        return panel;
    }

    static PanelInstance Scoreboard(Transform root)
    {
        var (panel, c) = Centred(root, "Scoreboard", "Scoreboard", 640, 520, shade: false);
        panel.LockMouse = true;
        RectTransform head = UiKit.Row(c, "Header", 26);
        // The header goes through the same method as the score rows, so captions and numbers share
        // their column edges. Its labels are dropped because the captions are fixed.
        ScoreColumns(head, out _, out _, out _, "PLAYER", "KILLS", "DEATHS", Palette.UiMuted, UiKit.SmallSize);
        RectTransform list = UiKit.Row(c, "Rows", 340);
        UiKit.Fill(list, Palette.UiField, 8f, Palette.UiPanelEdge);
        // Cuts off rows that run past the list's 340 units, which is room for ten score rows of 34
        // set edge to edge.
        list.gameObject.AddComponent<RectMask>();
        Text empty = UiKit.Label(list, "Empty", "Scores appear as the match is played.", UiKit.BodySize, Palette.UiMuted, TextAnchor.MiddleCenter);
        RectTransform rows = UiKit.Place(list, "Canvas", new Vector2(0, 1), Vector2.Zero, new Vector2(0, 0), new Vector2(0, 1));
        // Stretched along the top edge of the list: with the anchors at both sides, a width of 0
        // means the full width of the list. The two row templates below use the same arrangement
        // with a height of their own.
        rows.anchorMax = new Vector2(1, 1);
        rows.sizeDelta = Vector2.Zero;

        // Templates stay hidden under the card; the loader copies them into the list.
        RectTransform rowAt = UiKit.Place(c, "ScoreRow", new Vector2(0, 1), Vector2.Zero, new Vector2(0, 34), new Vector2(0, 1));
        rowAt.anchorMax = new Vector2(1, 1);
        rowAt.sizeDelta = new Vector2(0, 34);
        var bar = rowAt.gameObject.AddComponent<GUIScoreBar>();
        // The labels are written straight into the template's fields as out arguments, so Name,
        // Kills and Deads must remain fields; a property could not be passed this way.
        ScoreColumns(rowAt, out bar.Name, out bar.Kills, out bar.Deads, "", "", "", Palette.UiText, UiKit.BodySize);
        rowAt.gameObject.SetActive(false);
        RectTransform teamAt = UiKit.Place(c, "TeamRow", new Vector2(0, 1), Vector2.Zero, new Vector2(0, 32), new Vector2(0, 1));
        teamAt.anchorMax = new Vector2(1, 1);
        teamAt.sizeDelta = new Vector2(0, 32);
        UiKit.Fill(teamAt, Palette.UiPanelEdge.WithAlpha(0.6f));
        var team = teamAt.gameObject.AddComponent<GUITeamBar>();
        team.TeamName = UiKit.Label(teamAt, "TeamName", "", UiKit.SmallSize, Palette.UiAccent, TextAnchor.MiddleLeft, bold: true);
        team.TeamName.rectTransform.offsetMin = new Vector2(12, 0);
        teamAt.gameObject.SetActive(false);

        var loader = panel.gameObject.AddComponent<GUIScoreBarLoader>();
        loader.Canvas = rows;
        loader.GUIScorePrefab = bar;
        loader.GUITeamPrefab = team;
        loader.Empty = empty.gameObject;
        UiKit.RowLabel(c, "Hint", "N  close", UiKit.SmallSize, Palette.UiMuted, 22, alignment: TextAnchor.MiddleRight);
        return panel;
    }

    /// <summary>Name on the left, kills and deaths in right-aligned columns.</summary>
    static void ScoreColumns(RectTransform row, out Text? name, out Text? kills, out Text? deaths, string n, string k, string d, Color color, int size)
    {
        // The text size doubles as the header flag: SmallSize gives a bold name. A score row drawn
        // at that size would take on the header's look.
        bool header = size == UiKit.SmallSize;
        name = UiKit.Label(row, "Name", n, size, color, TextAnchor.MiddleLeft, bold: header);
        name.rectTransform.offsetMin = new Vector2(12, 0);
        // Measured from the right edge, the name stops at 220, the kills end at 110 and the deaths
        // at 12. A long name is therefore shortened with an ellipsis before it reaches the
        // numbers.
        name.rectTransform.offsetMax = new Vector2(-220, 0);
        name.ellipsis = true;
        kills = UiKit.Label(row, "Kills", k, size, color, TextAnchor.MiddleRight, bold: true);
        kills.rectTransform.offsetMax = new Vector2(-110, 0);
        deaths = UiKit.Label(row, "Deaths", d, size, color, TextAnchor.MiddleRight, bold: true);
        deaths.rectTransform.offsetMax = new Vector2(-12, 0);
    }

    /// <summary>Rows of "killer(total) Kill victim" in the top right corner, under the alive counter.</summary>
    static GUIKillBadgeManager KillNotices(Transform root)
    {
        // The list has no height of its own; its pivot is the upper right corner, so its rows hang
        // from there. The single badge made below is an inactive template.
        RectTransform list = UiKit.Place(root, "KillNotices", new Vector2(1, 1), new Vector2(-36, -300), new Vector2(460, 0), new Vector2(1, 1));
        var manager = list.gameObject.AddComponent<GUIKillBadgeManager>();
        RectTransform row = UiKit.Place(list, "KillBadge", new Vector2(1, 1), Vector2.Zero, new Vector2(460, 30), new Vector2(1, 1));
        var badge = row.gameObject.AddComponent<GUIKillBadge>();
        // The three parts are separate labels so that the middle word can have its own colour.
        // They start over the same row, right-aligned, and their places along it are not set here.
        badge.Before = Part(row, "Killer", Palette.UiText);
        badge.Word = Part(row, "Word", new Color(0xF0 / 255f, 0xC2 / 255f, 0, 1));
        badge.After = Part(row, "Victim", Palette.UiText);
        row.gameObject.SetActive(false);
        manager.killBadge = badge;
        return manager;

        static Text Part(RectTransform row, string name, Color color)
        {
            Text t = UiKit.Label(row, name, "", UiKit.BodySize, color, TextAnchor.MiddleRight, bold: true);
            t.shadowColor = new Color(0, 0, 0, 0.7f);
            return t;
        }
    }

    static KillFeedPopup KillPopup(Transform root)
    {
        RectTransform frame = UiKit.Place(root, "KillFeed", new Vector2(0.5f, 1), new Vector2(0, -28), new Vector2(220, 56), new Vector2(0.5f, 1));
        UiKit.Fill(frame, Palette.UiPanel.WithAlpha(0.8f), 10f, Palette.UiAccent);
        Text count = UiKit.Label(frame, "KillCount", "", 30, Palette.UiAccent, TextAnchor.MiddleCenter, bold: true);
        frame.gameObject.SetActive(false);
        // The component goes on the root, not on the frame, because the frame starts inactive and
        // a component on it would be inactive as well.
        var popup = root.gameObject.AddComponent<KillFeedPopup>();
        popup.Frame = frame.gameObject;
        popup.KillCount = count;
        return popup;
    }

    /// <summary>The chat log in the lower left above the vitals, and the typing line under it.</summary>
    static ChatBox ChatLine(Transform root)
    {
        // The box starts at 260 to stay clear of the vitals card. With the warning and four bars
        // that card reaches 30 + 24 padding + 5 * 26 rows + 4 * 10 gaps = 224, so another row
        // there needs this raised.
        RectTransform box = UiKit.Place(root, "Chat", Vector2.Zero, new Vector2(36, 260), new Vector2(400, 230), Vector2.Zero);
        var chat = box.gameObject.AddComponent<ChatBox>();
        RectTransform log = UiKit.Place(box, "Log", new Vector2(0, 1), Vector2.Zero, new Vector2(400, 190), new Vector2(0, 1));
        chat.LogText = UiKit.Label(log, "Text", "", 17, Palette.UiText, TextAnchor.LowerLeft);
        chat.LogText.shadowColor = new Color(0, 0, 0, 0.75f);
        chat.LogText.gameObject.SetActive(false);
        InputField field = UiKit.Field(box, "Chattext", "Say something, Enter sends", InputContentType.Standard, 120, 34);
        RectTransform f = RectTransform.Of(field.gameObject);
        // Replaces the field's own placement with the lower left corner of the box. The field
        // takes 0 to 300 and the button 308 to 392 of the 400 units, while the 34 in height fit
        // under the log's 190 with 6 to spare.
        f.anchorMin = f.anchorMax = f.pivot = Vector2.Zero;
        f.anchoredPosition = Vector2.Zero;
        f.sizeDelta = new Vector2(300, 34);
        // The field has a focus scope of its own, apart from those of the panels, which is why
        // Build moves the chat to the end of the siblings.
        field.gameObject.AddComponent<FocusScope>().firstSelected = field;
        field.gameObject.SetActive(false);
        chat.Field = field;
        Button toggle = UiKit.Button(box, "ChatButton", "Chat", ButtonStyle.Secondary, chat.Submit, UiKit.SmallSize);
        RectTransform b = RectTransform.Of(toggle.gameObject);
        b.anchorMin = b.anchorMax = b.pivot = Vector2.Zero;
        b.anchoredPosition = new Vector2(308, 0);
        b.sizeDelta = new Vector2(84, 34);
        chat.Toggle = toggle;
        chat.ToggleText = toggle.GetComponentInChildren<Text>();
        toggle.gameObject.SetActive(false);
        return chat;
    }

    /// <summary>
    /// The team choice of the team death-match mode: two big buttons in the middle of the
    /// screen while the player has no living character. Only that mode's scene adds it.
    /// </summary>
    public static DeathMatchMod TeamChoice(Transform root)
    {
        RectTransform shade = UiKit.Stretch(root, "TeamChoice");
        UiKit.Fill(shade, new Color(0, 0, 0, 0.45f));
        RectTransform screen = UiKit.Place(shade, "Teams", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800, 400));
        shade.gameObject.SetActive(false);
        // Placed on the root so that the mode keeps running while the shade with the buttons is
        // hidden.
        var mode = root.gameObject.AddComponent<DeathMatchMod>();
        mode.Choice = shade.gameObject;
        mode.TeamA = Team(screen, "TeamA", "Team A", new Vector2(50, 0), new Color(0.16f, 0.36f, 0.72f, 0.92f));
        mode.TeamB = Team(screen, "TeamB", "Team B", new Vector2(450, 0), new Color(0.70f, 0.20f, 0.18f, 0.92f));
        // Called last, once the choice screen and both buttons are stored; Team returns the
        // buttons without a click handler.
        mode.Wire();
        return mode;

        static Button Team(RectTransform screen, string name, string text, Vector2 at, Color color)
        {
            // Positions are given downward from the upper left corner, hence the negated Y. The
            // buttons cover 50 to 350 and 450 to 750 of the 800 units, which leaves equal margins
            // and a gap of 100.
            RectTransform rt = UiKit.Place(screen, name, new Vector2(0, 1), new Vector2(at.X, -at.Y), new Vector2(300, 400), new Vector2(0, 1));
            UiKit.Fill(rt, color, 16f, Palette.UiPanelEdge);
            var button = rt.gameObject.AddComponent<Button>();
            UiKit.Label(rt, "Text", text, 34, Palette.UiText, TextAnchor.MiddleCenter, bold: true);
            UiKit.Label(rt, "Hint", "Tap or click to join", UiKit.SmallSize, Palette.UiText.WithAlpha(0.8f), TextAnchor.LowerCenter).rectTransform.offsetMin = new Vector2(0, 24);
            return button;
        }
    }

    /// <summary>"Map" (M): the whole level large, with the zone's circles and the player's arrow; play goes on behind it.</summary>
    static PanelInstance LargeMap(Transform root)
    {
        const float side = 500f;
        var (panel, c) = Centred(root, "Map", "Map", side + 56, side + 190);
        panel.LockMouse = false;
        RectTransform at = UiKit.Row(c, "MapArea", side);
        // The corner minimap's builder again, with a larger side and another name. Nothing on the
        // HUD refers to this copy, so the result is not kept.
        MinimapDisplay.Build(at, Vector2.Zero, side, "LargeMap");
        RectTransform bar = UiKit.ButtonBar(c);
        Text hint = UiKit.Label(bar, "Hint", "M closes", UiKit.SmallSize, Palette.UiMuted);
        // The hint takes what the button leaves in a bar as wide as the map: 500 - 120 for the
        // button - 12 for the gap = 368.
        hint.gameObject.AddComponent<LayoutElement>().preferredWidth = side - 132;
        Button close = UiKit.BarButton(bar, "Close", "Close", ButtonStyle.Ghost, () => Varnix.Hud?.ClosePanelByName("Map"), 120);
        // Ties the panel's cancel key to the Close button, so both leave by the same route.
        // UiKit.Panel must have added PanelKeys, or this throws while the HUD is built.
        panel.GetComponent<PanelKeys>()!.CancelButton = close;
        return panel;
    }

    /// <summary>
    /// A plain panel with one line and a Close button. The button closes the panel by the name
    /// passed in, so that name has to be one the HUD knows its pages by.
    /// </summary>
    static PanelInstance Titled(Transform root, string name, string title, string line, bool lockMouse)
    {
        var (panel, c) = Centred(root, name, title, 560, 260);
        panel.LockMouse = lockMouse;
        UiKit.RowLabel(c, "Line", line, UiKit.BodySize, Palette.UiMuted, 60);
        RectTransform bar = UiKit.ButtonBar(c);
        Button close = UiKit.BarButton(bar, "Close", "Close", ButtonStyle.Ghost, () => Varnix.Hud?.ClosePanelByName(name), 120);
        panel.GetComponent<PanelKeys>()!.CancelButton = close;
        return panel;
    }

    static PanelInstance Lose(Transform root)
    {
        var (panel, c) = Centred(root, "Lose", "You died", 440, 372);
        UiKit.RowLabel(c, "Line", "Come back, or watch how it ends.", UiKit.BodySize, Palette.UiMuted, 30);
        // The result rows land between the text line and the buttons because rows stack in call
        // order. The returned component is not needed: these buttons go to the player manager and
        // LeaveMatch, unlike those of Win.
        EndLines(c, panel);
        // The player manager is read at the moment of the click, so the button follows the current
        // match, and does nothing when there is no manager.
        Button respawn = UiKit.RowButton(c, "Respawn", "Respawn", ButtonStyle.Primary, () => Varnix.playerManager?.Respawn(-1));
        UiKit.RowButton(c, "Spectate", "Spectate", ButtonStyle.Secondary, () => Varnix.playerManager?.SpectreMode(true));
        UiKit.RowButton(c, "BackToMenu", "Back to menu", ButtonStyle.Danger, LeaveMatch);
        panel.GetComponent<FocusScope>()!.firstSelected = respawn;
        return panel;
    }

    static PanelInstance Win(Transform root)
    {
        var (panel, c) = Centred(root, "Win", "Winner", 440, 342);
        UiKit.RowLabel(c, "Line", "Last one standing. Well played.", UiKit.BodySize, Palette.UiAccent, 30);
        // Kept because both buttons below call methods on it, so this has to run before they are
        // made.
        EndMatchHUD end = EndLines(c, panel);
        Button spectate = UiKit.RowButton(c, "Spectate", "Spectate", ButtonStyle.Secondary, () => end.EnableSpectre(true));
        UiKit.RowButton(c, "BackToMenu", "Back to menu", ButtonStyle.Primary, end.QutGame);
        panel.GetComponent<FocusScope>()!.firstSelected = spectate;
        return panel;
    }

    /// <summary>The player's name, kills and rank at the end of the match; opening the panel counts them.</summary>
    static EndMatchHUD EndLines(RectTransform c, PanelInstance panel)
    {
        // The component sits on the panel itself, not on the rows, so that it becomes active along
        // with the panel.
        var end = panel.gameObject.AddComponent<EndMatchHUD>();
        end.PlayerName = UiKit.RowLabel(c, "PlayerName", "", UiKit.BodySize + 2, Palette.UiText, 28, bold: true);
        RectTransform line = UiKit.Row(c, "Result", 28);
        end.KillCount = UiKit.Label(line, "KillCount", "", UiKit.BodySize, Palette.UiText, TextAnchor.MiddleLeft, bold: true);
        // The number shares its row with the "KILLS" caption, which starts at the left edge; the
        // inset of 64 keeps the two apart. The rank uses the same row from the right.
        end.KillCount.rectTransform.offsetMin = new Vector2(64, 0);
        UiKit.Label(line, "KillsCaption", "KILLS", UiKit.SmallSize, Palette.UiMuted, TextAnchor.MiddleLeft, bold: true);
        end.Rank2 = UiKit.Label(line, "Rank2", "", UiKit.BodySize, Palette.UiAccent, TextAnchor.MiddleRight, bold: true);
        return end;
    }

    static void LeaveMatch()
    {
        GameManager? gm = Varnix.gameManager;
        if (gm != null) gm.QuitGame();
        // Done outside the check and after quitting, so the pointer is released for the menu even
        // when there is no game manager.
        MouseLock.MouseLocked = false;
    }

    /// <summary>A bold line of body text with a drop shadow, readable over the world.</summary>
    static Text ShadowedText(RectTransform rt, TextAnchor alignment, Color color, float shadow)
    {
        // The text goes on the given rectangle itself, whereas UiKit.Label makes a named child.
        // Switching that object off, as Build does with the information label, hides the text with
        // it. The shadow argument is the opacity of the black shadow.
        Text t = rt.gameObject.AddComponent<Text>();
        t.fontSize = UiKit.BodySize;
        t.fontStyle = FontStyle.Bold;
        t.alignment = alignment;
        t.color = color;
        t.shadowColor = new Color(0, 0, 0, shadow);
        return t;
    }
}
