/*
 * Builds the controls once under the HUD root and returns them switched off. Stick and Round tie
 * their controls to input names from GameInput, while TopButton calls methods of the
 * MobileController directly, so that component is added before the buttons. Positions are offsets
 * from a screen corner or the top centre, which keeps each group at its edge when the screen's
 * shape changes. The images and labels are all taken out of UI raycasts, so they do not block what
 * lies behind them.
 */
namespace Lastdrop.Game;

/// <summary>
/// The on-screen touch controls of the in-match screen: a movement stick on the left, a look
/// stick on the right with fire, aim, reload, use and jump around it, and a row of view, side
/// view, map and inventory buttons along the top. The root the heads-up display shows holds
/// "Controles-Mobile" with the <see cref="MobileController"/>.
/// </summary>
public static class TouchControlsCanvas
{
    static readonly Color Base = new(1f, 1f, 1f, 0.16f);
    static readonly Color Edge = new(1f, 1f, 1f, 0.45f);
    static readonly Color Knob = new(1f, 1f, 1f, 0.55f);

    /// <summary>Builds the controls under <paramref name="hudRoot"/>; returns the (hidden) root the heads-up display shows.</summary>
    public static GameObject Build(Transform hudRoot)
    {
        // Two nested roots: the outer one is returned and switched on and off, the inner one
        // carries the name from EnableAndDisable and the controller.
        RectTransform outer = UiKit.Stretch(hudRoot, "MobileController");
        RectTransform rootRt = UiKit.Stretch(outer, EnableAndDisable.TouchControlsName);
        MobileController mobile = rootRt.gameObject.AddComponent<MobileController>();
        Transform root = rootRt.transform;

        Stick(root, "MoveStick", new Vector2(0, 0), new Vector2(190, 250), GameInput.Horizontal, GameInput.Vertical, look: false);
        // Anchored bottom right, so a negative x goes inward. The centre is 190 from the right
        // edge and the radius 105, so the stick covers 85 to 295; FIRE, centred at 390 with radius
        // 62, starts at 328 and stays clear of it.
        Stick(root, "LookStick", new Vector2(1, 0), new Vector2(-190, 250), GameInput.TouchX, GameInput.TouchY, look: true);

        // The first name is only the object's; the input it drives is the GameInput value, here
        // TouchFire1.
        Round(root, "Fire1", "FIRE", new Vector2(1, 0), new Vector2(-390, 160), 124, GameInput.TouchFire1, Palette.UiDanger);
        Round(root, "Fire2", "AIM", new Vector2(1, 0), new Vector2(-400, 320), 84, GameInput.Fire2, null);
        Round(root, "Submit", "RELOAD", new Vector2(1, 0), new Vector2(-540, 140), 84, GameInput.Submit, null);
        Round(root, "Fire3", "USE", new Vector2(1, 0), new Vector2(-250, 430), 84, GameInput.Fire3, Palette.UiGood);
        Round(root, "Jump", "JUMP", new Vector2(1, 0), new Vector2(-110, 430), 84, GameInput.Jump, Palette.UiAccent);

        // Centres are 110 apart and each button is 96 wide, which leaves gaps of 14 and a row
        // symmetric about the middle.
        TopButton(root, "Map", "MAP", -165, mobile.OpenMap);
        TopButton(root, "Inventory", "BAG", -55, mobile.OpenInventory);
        TopButton(root, "View", "VIEW", 55, mobile.SwithView);
        TopButton(root, "SideView", "SIDE", 165, mobile.SwithSideView);

        // Comes last, after all the controls are in place; whoever shows them must activate this
        // outer object.
        outer.gameObject.SetActive(false);
        return outer.gameObject;
    }

    /// <summary>
    /// Both sticks share this look and size; the axis names decide what they drive, and the look
    /// flag adds the turning rate.
    /// </summary>
    static void Stick(Transform parent, string name, Vector2 anchor, Vector2 position, string xAxis, string yAxis, bool look)
    {
        const float size = 210f;
        RectTransform rt = UiKit.Place(parent, name, anchor, position, new Vector2(size, size), new Vector2(0.5f, 0.5f));
        UiKit.Fill(rt, Base, size / 2f, Edge).raycastTarget = false;
        RectTransform knob = UiKit.Place(rt, "Knob", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(88, 88));
        UiKit.Fill(knob, Knob, 44f).raycastTarget = false;
        var stick = rt.gameObject.AddComponent<OnScreenStick>();
        stick.horizontalAxis = xAxis;
        stick.verticalAxis = yAxis;
        stick.knob = knob;
        // Half the background's size, 105, the same as its corner radius, so the range matches the
        // drawn circle.
        stick.range = size / 2f;
        if (look)
        {
            // A held look stick turns the view steadily, as the pad's right stick does.
            stick.perSecond = GameInput.StickLookRate;
            stick.lookAxis = true;
        }
    }

    /// <summary>
    /// A round button that reports under an input name and has no listener of its own. A null tint
    /// gives the plain edge colour for the outline and white, not the edge colour, for the pressed
    /// fill.
    /// </summary>
    static void Round(Transform parent, string name, string label, Vector2 anchor, Vector2 position, float size, string button, Color? tint)
    {
        RectTransform rt = UiKit.Place(parent, name, anchor, position, new Vector2(size, size), new Vector2(0.5f, 0.5f));
        Image image = UiKit.Fill(rt, Base, size / 2f, tint ?? Edge);
        image.raycastTarget = false;
        image.outlineWidth = 3f;
        var b = rt.gameObject.AddComponent<OnScreenButton>();
        b.buttonName = button;
        b.image = image;
        b.normalColor = Base;
        b.pressedColor = (tint ?? Color.white).WithAlpha(0.5f);
        // Only a button over 100 across gets the larger text: FIRE at 124 does, the 84 ones do
        // not.
        Text t = UiKit.Label(rt, "Label", label, size > 100 ? UiKit.BodySize : UiKit.SmallSize, Palette.UiText, TextAnchor.MiddleCenter, bold: true);
        t.raycastTarget = false;
    }

    /// <summary>
    /// Has no input name; its effect comes wholly from the listener. The pivot is the top centre,
    /// so x is the button's middle and its upper edge sits 30 below the top.
    /// </summary>
    static void TopButton(Transform parent, string name, string label, float x, Action onPress)
    {
        RectTransform rt = UiKit.Place(parent, name, new Vector2(0.5f, 1), new Vector2(x, -30), new Vector2(96, 52), new Vector2(0.5f, 1));
        Image image = UiKit.Fill(rt, Base, 12f, Edge);
        image.raycastTarget = false;
        var b = rt.gameObject.AddComponent<OnScreenButton>();
        b.image = image;
        b.normalColor = Base;
        b.pressedColor = Color.white.WithAlpha(0.45f);
        b.onPress.AddListener(onPress);
        UiKit.Label(rt, "Label", label, UiKit.SmallSize, Palette.UiText, TextAnchor.MiddleCenter, bold: true).raycastTarget = false;
    }
}
