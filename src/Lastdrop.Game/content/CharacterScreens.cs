/*
 * Builds five menu cards that share one top-left corner, and wires their buttons, labels and lists
 * to the components that fill them while the menu runs. Build first makes a holder with the shared
 * CharacterCreatorCanvas and an inactive Templates object, because the card builders write their
 * message label, row list and row template into that canvas and hang their tiles under Templates.
 * Each builder makes its card through Card, fills it from top to bottom and ends by handing its
 * buttons to Keys. Cards reach one another only by panel name through the menu, so a renamed panel
 * needs its OpenPanelByName calls changed too.
 */
namespace Lastdrop.Game;

/// <summary>
/// The main menu's character panels: "CreateCharacter" (the preset strip for a new character),
/// "NewCharacter" (its name), "EnterWorld" (the picked character and the ways into a game),
/// "Characters" (the list, with play and delete) and "ChangeLook" (the strip that changes the
/// current character's preset), all driven by one <see cref="CharacterCreatorCanvas"/>.
/// </summary>
public static class CharacterScreens
{
    /// <summary>
    /// Serves as anchor and as pivot. Y grows upwards, so offsets down from the top edge are
    /// negative: Top = -184 puts a card 184 below its parent's upper edge.
    /// </summary>
    static readonly Vector2 TopLeft = new(0, 1);
    const float Left = 64f, Top = -184f, Width = 480f;
    public const float TileWidth = 150f, TileHeight = 178f, RowHeight = 60f;

    public static List<PanelInstance> Build(Transform root, MainMenuManager menu, Transform? previewSpot)
    {
        // Holds the screen and the hidden row and tile templates; never a panel, so always awake.
        RectTransform holder = UiKit.Place(root, "CharacterScreen", TopLeft, Vector2.Zero, Vector2.Zero, TopLeft);
        // Comes before any card, since NewCharacter sets its Message and Characters sets its
        // Canvas and CharacterBadgePrefab.
        var screen = holder.gameObject.AddComponent<CharacterCreatorCanvas>();
        screen.previewSpot = previewSpot;
        RectTransform templates = UiKit.Place(holder, "Templates", TopLeft, Vector2.Zero, Vector2.Zero, TopLeft);
        // Only this parent is switched off. The tiles and the row below it keep their own active
        // flag, so a copy placed under an active parent shows without being switched on.
        templates.gameObject.SetActive(false);

        return
        [
            NewCharacter(root, menu, screen),
            Strip(root, menu, templates, "CreateCharacter", "Create a character", "Pick who you drop as.", change: false),
            EnterWorld(root, menu),
            Characters(root, menu, screen, templates),
            Strip(root, menu, templates, "ChangeLook", "Change look", "A new look for the character you play.", change: true),
        ];
    }

    /// <summary>
    /// Returns both levels because they take different things: components that belong to the whole
    /// panel (keys, loader, refresher) go on the panel, while rows and bars go into the content.
    /// </summary>
    static (PanelInstance panel, RectTransform content) Card(Transform root, string name, string title, float width, float height)
    {
        PanelInstance panel = UiKit.Panel(root, name);
        RectTransform content = UiKit.Card(panel.transform, "Card", title, TopLeft, new Vector2(Left, Top), width, height, TopLeft);
        return (panel, content);
    }

    /// <summary>
    /// Relies on UiKit.Panel having put a PanelKeys on the panel; without one this throws. Null
    /// leaves that key without a button, as the preset strips and the character list do for submit.
    /// </summary>
    static void Keys(PanelInstance panel, Button? submit, Button? cancel)
    {
        var keys = panel.GetComponent<PanelKeys>()!;
        keys.SubmitButton = submit;
        keys.CancelButton = cancel;
    }

    /// <summary>A preset strip in a card: tiles, the pointed-at preset's description and the way back.</summary>
    static PanelInstance Strip(Transform root, MainMenuManager menu, RectTransform templates, string name, string title, string line, bool change)
    {
        var (panel, c) = Card(root, name, title, 560, 440);
        UiKit.RowLabel(c, "Line", line, UiKit.BodySize, Palette.UiMuted, 28);
        RectTransform view = UiKit.Row(c, "Presets", TileHeight + 10);
        // Clips the tiles scrolled out of the row, which would otherwise draw over the rest of the
        // menu.
        view.gameObject.AddComponent<RectMask>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.vertical = false;
        scroll.horizontal = true;
        RectTransform strip = UiKit.Place(view, "Strip", TopLeft, Vector2.Zero, Vector2.Zero, TopLeft);
        // Pins the strip to the view's left edge and stretches it over the full height, 178 + 10 =
        // 188. Its width starts at zero.
        strip.anchorMin = new Vector2(0, 0);
        strip.anchorMax = new Vector2(0, 1);
        scroll.content = strip;
        var loader = panel.gameObject.AddComponent<GUICharacterPresetLoader>();
        loader.Canvas = strip;
        loader.View = view;
        // The one difference in behaviour between the two strips: false for CreateCharacter, true
        // for ChangeLook.
        loader.ChangeCharacter = change;
        // Each strip gets a template of its own, named after the panel, such as "ChangeLookTile".
        loader.CharacterPresetPrefab = Tile(templates, name + "Tile");
        loader.Description = UiKit.RowLabel(c, "Description", "", UiKit.BodySize, Palette.UiText, 30);
        RectTransform bar = UiKit.ButtonBar(c);
        Button back = UiKit.BarButton(bar, "Back", "Back", ButtonStyle.Ghost, () => menu.OpenPanelByName("Home"), 120);
        Keys(panel, null, back);
        return panel;
    }

    /// <summary>One preset tile: a button with the preset's picture over its name.</summary>
    static RectTransform Tile(RectTransform templates, string name)
    {
        Button b = UiKit.Button(templates, name, "", ButtonStyle.Secondary);
        RectTransform rt = RectTransform.Of(b.gameObject);
        // Anchored at the strip's lower left corner but with the pivot at the tile's bottom
        // centre, so a position names the tile's middle: at x = 75 a tile of 150 covers 0 to 150.
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = new Vector2(0.5f, 0);
        rt.sizeDelta = new Vector2(TileWidth, TileHeight);
        var preset = b.gameObject.AddComponent<GUICharacterPreset>();
        b.onClick.AddListener(preset.Select);
        // Starts 12 below the top and is 112 high, so it ends at 124 and leaves 54 of the tile's
        // 178 for the name underneath.
        RectTransform icon = UiKit.Place(rt, "Icon", new Vector2(0.5f, 1), new Vector2(0, -12), new Vector2(112, 112), new Vector2(0.5f, 1));
        preset.GUIImage = icon.gameObject.AddComponent<Image>();
        preset.GUIImage.preserveAspect = true;
        // Reuses the caption label of the button, created with empty text. The true argument
        // includes inactive objects, which matters because the tile sits under the inactive
        // Templates.
        preset.Name = b.GetComponentInChildren<Text>(true)!;
        preset.Name.alignment = TextAnchor.LowerCenter;
        preset.Name.rectTransform.offsetMin = new Vector2(0, 14);
        preset.Name.fontStyle = FontStyle.Bold;
        return rt;
    }

    static PanelInstance NewCharacter(Transform root, MainMenuManager menu, CharacterCreatorCanvas screen)
    {
        var (panel, c) = Card(root, "NewCharacter", "New character", Width, 384);
        RectTransform chosen = UiKit.Row(c, "Chosen", 84);
        var shown = panel.gameObject.AddComponent<PresetShown>();
        shown.Screen = screen;
        // Portrait writes straight into the component's members through out parameters, which C#
        // allows for fields but not for properties.
        Portrait(chosen, out shown.Icon, out shown.Name, out shown.Detail);
        InputField name = Entry(c, "Name", "CharacterName", "Name your survivor");
        screen.Message = UiKit.RowLabel(c, "Message", "", UiKit.SmallSize, Palette.UiDanger, 24, bold: true);
        // Hidden until there is something to say; the shared canvas holds the label, though it
        // lives in this card.
        screen.Message.gameObject.SetActive(false);
        RectTransform bar = UiKit.ButtonBar(c);
        // The lambda captures the input field itself, not its text, so CreateCharacter works with
        // what the field holds at the click.
        Button create = UiKit.BarButton(bar, "Create", "Create", ButtonStyle.Primary, () => screen.CreateCharacter(name), 160);
        Button back = UiKit.BarButton(bar, "Back", "Back", ButtonStyle.Ghost, () => menu.OpenPanelByName("CreateCharacter"), 120);
        Keys(panel, create, back);
        panel.GetComponent<FocusScope>()!.firstSelected = name;
        return panel;
    }

    static InputField Entry(Transform c, string caption, string name, string placeholder)
    {
        UiKit.Caption(c, caption);
        return UiKit.Field(c, name, placeholder, InputContentType.Standard, CharacterCreatorCanvas.NameLimit);
    }

    /// <summary>A picture at the left of <paramref name="row"/> with a bold line and a muted one beside it.</summary>
    static void Portrait(RectTransform row, out Image icon, out Text name, out Text detail)
    {
        // The row's height gives the picture both its sides, so the row needs a fixed height. With
        // 84 the picture is 84 by 84 and the text starts at 84 + 16 = 100.
        RectTransform pic = UiKit.Place(row, "Icon", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(row.sizeDelta.Y, row.sizeDelta.Y), new Vector2(0, 0.5f));
        UiKit.Fill(pic, Palette.UiField, 8f, Palette.UiPanelEdge);
        // A child of its own for the picture leaves the filled, edged box behind it as a frame.
        RectTransform inner = UiKit.Stretch(pic, "Picture");
        icon = inner.gameObject.AddComponent<Image>();
        icon.preserveAspect = true;
        float x = row.sizeDelta.Y + 16;
        name = UiKit.Label(row, "Name", "", UiKit.HeadingSize - 6, Palette.UiAccent, TextAnchor.UpperLeft, bold: true);
        name.rectTransform.offsetMin = new Vector2(x, 0);
        name.rectTransform.offsetMax = new Vector2(0, -6);
        // Name and detail share the space beside the picture and are kept apart by alignment
        // alone: one hangs from the top, the other rests near the bottom.
        detail = UiKit.Label(row, "Detail", "", UiKit.SmallSize, Palette.UiMuted, TextAnchor.LowerLeft);
        detail.rectTransform.offsetMin = new Vector2(x, 8);
    }

    static PanelInstance EnterWorld(Transform root, MainMenuManager menu)
    {
        var (panel, c) = Card(root, "EnterWorld", "Enter the world", Width, 440);
        RectTransform who = UiKit.Row(c, "Selected", 84);
        var shown = panel.gameObject.AddComponent<SelectedShown>();
        Portrait(who, out shown.Icon, out shown.Name, out shown.Detail);
        UiKit.Space(c, 2);
        Button single = UiKit.RowButton(c, "SingleGame", "Single game", ButtonStyle.Primary, menu.StartSinglePlayer, 52, UiKit.BodySize + 2);
        UiKit.RowButton(c, "HostGame", "Host game", ButtonStyle.Secondary, () => menu.OpenPanelByName("HostGame"), 44);
        UiKit.RowButton(c, "JoinGame", "Join game", ButtonStyle.Secondary, () => menu.OpenPanelByName("JoinGame"), 44);
        RectTransform bar = UiKit.ButtonBar(c);
        UiKit.BarButton(bar, "Characters", "Characters", ButtonStyle.Secondary, () => menu.OpenPanelByName("Characters"), 170);
        Button back = UiKit.BarButton(bar, "Back", "Back", ButtonStyle.Ghost, () => menu.OpenPanelByName("Home"), 120);
        Keys(panel, single, back);
        // The same button answers the submit key and takes the first focus.
        panel.GetComponent<FocusScope>()!.firstSelected = single;
        return panel;
    }

    static PanelInstance Characters(Transform root, MainMenuManager menu, CharacterCreatorCanvas screen, RectTransform templates)
    {
        var (panel, c) = Card(root, "Characters", "Characters", Width, 440);
        // Room for four rows with a gap of 5 each, plus 10: 4 * 65 + 10 = 270. Further rows are
        // reached by scrolling.
        RectTransform list = UiKit.Row(c, "List", 4 * (RowHeight + 5) + 10);
        UiKit.Fill(list, Palette.UiField, 8f, Palette.UiPanelEdge);
        list.gameObject.AddComponent<RectMask>();
        var scroll = list.gameObject.AddComponent<ScrollRect>();
        RectTransform rows = UiKit.Place(list, "Rows", TopLeft, new Vector2(0, -5), new Vector2(0, 0), TopLeft);
        // Stretches the rows' parent across the list's width, less 5 at the right, and keeps it at
        // the top with no height of its own yet.
        rows.anchorMax = new Vector2(1, 1);
        rows.offsetMax = new Vector2(-5, -5);
        scroll.content = rows;
        screen.Canvas = rows;
        screen.CharacterBadgePrefab = Badge(templates);
        // Points at the same canvas that was just given the row parent and the row template.
        panel.gameObject.AddComponent<CharactersBadgesRefresher>().characterCreator = screen;
        RectTransform bar = UiKit.ButtonBar(c);
        Button add = UiKit.BarButton(bar, "New", "New character", ButtonStyle.Primary, () => menu.OpenPanelByName("CreateCharacter"), 170);
        UiKit.BarButton(bar, "ChangeLook", "Change look", ButtonStyle.Secondary, () => menu.OpenPanelByName("ChangeLook"), 150);
        Button back = UiKit.BarButton(bar, "Back", "Back", ButtonStyle.Ghost, () => menu.OpenPanelByName("Home"), 90);
        Keys(panel, null, back);
        panel.GetComponent<FocusScope>()!.firstSelected = add;
        return panel;
    }

    /// <summary>One character row: picture, name (cut to fit), a mark on the one picked, play and delete.</summary>
    static RectTransform Badge(RectTransform templates)
    {
        RectTransform rt = UiKit.Place(templates, "CharacterBadge", TopLeft, Vector2.Zero, new Vector2(Width - 56 - 20, RowHeight), TopLeft);
        UiKit.Fill(rt, Palette.UiButton, 6f);
        // Added before the buttons, whose handlers are methods of this very component.
        var badge = rt.gameObject.AddComponent<CharacterBadge>();
        RectTransform pic = UiKit.Place(rt, "Icon", new Vector2(0, 0.5f), new Vector2(6, 0), new Vector2(RowHeight - 8, RowHeight - 8), new Vector2(0, 0.5f));
        badge.GUIImage = pic.gameObject.AddComponent<Image>();
        badge.GUIImage.preserveAspect = true;
        RectTransform mark = UiKit.Place(rt, "Current", new Vector2(0, 0.5f), new Vector2(0, 0), new Vector2(4, RowHeight - 12), new Vector2(0, 0.5f));
        UiKit.Fill(mark, Palette.UiAccent, 2f);
        badge.Current = mark.gameObject;
        badge.GUIName = UiKit.Label(rt, "Name", "", UiKit.BodySize, Palette.UiText, TextAnchor.MiddleLeft, bold: true);
        badge.GUIName.rectTransform.offsetMin = new Vector2(RowHeight + 8, 0);
        // The row is 480 - 56 - 20 = 404 wide, so the name runs from 68 to 218. Play covers 228 to
        // 308 and Delete 316 to 396; widening or moving a button means changing this 186 as well.
        badge.GUIName.rectTransform.offsetMax = new Vector2(-186, 0);
        RectTransform play = UiKit.Place(rt, "Play", new Vector2(1, 0.5f), new Vector2(-96, 0), new Vector2(80, 40), new Vector2(1, 0.5f));
        UiKit.Button(play, "Button", "Play", ButtonStyle.Primary, badge.PlayThisCharacter, UiKit.SmallSize);
        RectTransform del = UiKit.Place(rt, "Delete", new Vector2(1, 0.5f), new Vector2(-8, 0), new Vector2(80, 40), new Vector2(1, 0.5f));
        UiKit.Button(del, "Button", "Delete", ButtonStyle.Danger, badge.Delete, UiKit.SmallSize);
        return rt;
    }
}
