/*
 * Drives buttons, toggles, sliders, scroll views and template copies through simulated input and
 * checks the state they end in. Each test makes its own UIHarness, places controls at known
 * positions, sends pointer or key input, and reads values, events or the focused object. Positions
 * count from the bottom left of the canvas, so a larger y is higher up. The expected numbers
 * follow from the sizes given when the controls are placed.
 */
namespace Lastdrop.Engine.Tests.UI;

public class ControlTests
{
    /// <summary>
    /// Image and control sit on the same object, and the image becomes the graphic that the control
    /// tints. The defaults make a box of 200 by 40 with its lower left corner at x, y.
    /// </summary>
    static T Control<T>(UIHarness ui, string name, float x, float y, float w = 200, float h = 40) where T : Selectable, new()
    {
        RectTransform rt = ui.Box(name, x, y, w, h);
        var img = rt.gameObject.AddComponent<Image>();
        var c = rt.gameObject.AddComponent<T>();
        c.targetGraphic = img;
        return c;
    }

    [Fact]
    public void A_button_clicks_when_on_and_shows_hover_and_press()
    {
        using var ui = new UIHarness();
        Button b = Control<Button>(ui, "play", 0, 0);
        int clicks = 0;
        b.onClick.AddListener(() => clicks++);
        ui.MoveTo(10, 10);
        Assert.Equal(SelectionState.Highlighted, b.currentSelectionState);
        ui.Down(10, 10);
        Assert.Equal(SelectionState.Pressed, b.currentSelectionState);
        ui.Up();
        Assert.Equal(1, clicks);

        // Turned off on the button itself, a full click over it must add nothing to the count.
        b.interactable = false;
        ui.Click(10, 10);
        Assert.Equal(1, clicks);
        Assert.Equal(SelectionState.Disabled, b.currentSelectionState);

        b.interactable = true;
        // The button is on again, but a group above it is off, and that alone must block the
        // click.
        ui.Canvas.gameObject.AddComponent<CanvasGroup>().interactable = false;
        ui.Step();
        ui.Click(10, 10);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Tab_and_the_arrows_move_the_focus_inside_the_top_scope_and_enter_presses()
    {
        using var ui = new UIHarness();
        // Placed from top to bottom as a, b, c, so Tab starts at a and the down arrow goes from a
        // to b.
        Button a = Control<Button>(ui, "a", 0, 200), b = Control<Button>(ui, "b", 0, 100), c = Control<Button>(ui, "c", 0, 0);
        var pressed = new List<string>();
        foreach (Button x in new[] { a, b, c }) x.onClick.AddListener(() => pressed.Add(x.name));
        ui.Key(KeyCode.Tab);
        Assert.Same(a.gameObject, ui.World.UI.events.currentSelectedGameObject);
        ui.Key(KeyCode.DownArrow);
        ui.Key(KeyCode.Return);
        Assert.Equal(["b"], pressed);
        // Shift reverses Tab, going from b back to a.
        ui.Key(KeyCode.Tab, KeyCode.LeftShift);
        Assert.Same(a.gameObject, ui.World.UI.events.currentSelectedGameObject);

        // A dialog on top keeps the keyboard: its first control takes the focus, Tab stays inside.
        RectTransform dialog = ui.Box("dialog", 400, 0, 300, 300);
        var scope = dialog.gameObject.AddComponent<FocusScope>();
        Button ok = Control<Button>(ui, "ok", 0, 0);
        // Passing false keeps the local placement, so the button moves into the dialog along with
        // its new parent.
        ok.transform.SetParent(dialog.transform, false);
        Button cancel = Control<Button>(ui, "cancel", 0, 60);
        cancel.transform.SetParent(dialog.transform, false);
        scope.firstSelected = ok;
        ui.Step();
        Assert.Same(ok.gameObject, ui.World.UI.events.currentSelectedGameObject);
        // Two controls are in the scope, so two presses go from ok to cancel and round to ok
        // again. Reaching a, b or c would mean the focus had escaped.
        ui.Key(KeyCode.Tab);
        ui.Key(KeyCode.Tab);
        Assert.Same(ok.gameObject, ui.World.UI.events.currentSelectedGameObject);
    }

    [Fact]
    public void A_toggle_flips_and_a_slider_follows_the_pointer_and_the_arrows_within_its_range()
    {
        using var ui = new UIHarness();
        Toggle t = Control<Toggle>(ui, "t", 0, 300, 40, 40);
        RectTransform tick = UIHarness.Box(t.rectTransform, "tick", 5, 5, 30, 30);
        t.graphic = tick.gameObject.AddComponent<Image>();
        var seen = new List<bool>();
        t.onValueChanged.AddListener(seen.Add);
        // The toggle starts off, so two clicks report true and then false, and the tick graphic
        // ends hidden.
        ui.Click(20, 320);
        ui.Click(20, 320);
        Assert.Equal([true, false], seen);
        Assert.False(t.graphic.enabled);

        Slider s = Control<Slider>(ui, "s", 100, 100, 200, 20);
        s.minValue = 10;
        s.maxValue = 110;
        s.wholeNumbers = true;
        s.fillRect = UIHarness.Box(s.rectTransform, "fill", 0, 0, 0, 0);
        ui.Step();
        // The slider spans x from 100 to 300, so 150 is a quarter of the way: 10 + 0.25 × 100 =
        // 35.
        ui.Down(150, 110);
        Assert.Equal(35, s.value);
        // Far beyond the right end while still held: the drag goes on outside the control and the
        // value stops at the maximum.
        ui.MoveTo(1000, 110);
        ui.Up();
        Assert.Equal(110, s.value);
        Assert.Equal(1f, s.fillRect.anchorMax.X);
        // The press has given the slider the focus, so the arrow reaches it and takes one whole
        // step down.
        ui.Key(KeyCode.LeftArrow);
        Assert.Equal(109, s.value);
        // NaN fails every ordered comparison, so a plain clamp could let it through; the slider
        // has to fall back to its minimum.
        s.value = float.NaN;
        Assert.Equal(10, s.value);
    }

    [Fact]
    public void A_scroll_view_moves_its_content_by_wheel_and_drag_but_never_past_the_ends()
    {
        using var ui = new UIHarness();
        RectTransform view = ui.Box("view", 0, 0, 200, 100);
        view.gameObject.AddComponent<Image>();
        view.gameObject.AddComponent<RectMask>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        RectTransform content = UIHarness.Box(view, "content", 0, 0, 200, 400);
        // With anchors and pivot at the top left, position y is 0 at the start and grows as the
        // content moves up. Content of 400 in a view of 100 leaves a range of 0 to 300.
        content.anchorMin = content.anchorMax = content.pivot = new Vector2(0, 1);
        content.anchoredPosition = Vector2.Zero;
        scroll.content = content;
        ui.Step();
        ui.MoveTo(50, 50);
        // Two notches move the content 96 units, which is 48 a notch. The hundred notches below
        // would give thousands and must stop at 300.
        ui.Script.Scroll(-2);
        ui.Step();
        Assert.Equal(96, content.anchoredPosition.Y);
        ui.Script.Scroll(-100);
        ui.Step();
        Assert.Equal(300, content.anchoredPosition.Y);
        Assert.Equal(1f, scroll.verticalNormalizedPosition);
        ui.Down(50, 50);
        ui.MoveTo(50, 10);
        // The pointer has now gone down 150 units from the press at 50 and left the view, yet the
        // drag still counts: 300 − 150 = 150.
        ui.MoveTo(50, -100);
        ui.Up();
        Assert.Equal(150, content.anchoredPosition.Y);
    }

    [Fact]
    public void Copying_a_template_points_its_button_listener_at_the_copy()
    {
        using var ui = new UIHarness();
        GameObject template = GameObject.CreateTemplate("Row");
        var row = template.AddComponent<Counter>();
        var button = template.AddComponent<Button>();
        // A method group makes the template's own Counter the target of the delegate. Copied as it
        // stands, it would count on the template, so the hits expected below are 0 there and 1 on
        // the copy.
        button.onClick.AddListener(row.Hit);
        var label = template.AddComponent<Text>();
        label.text = "Kick";
        template.AddComponent<CanvasGroup>().alpha = 0.5f;
        GameObject copy = EngineObject.Instantiate(template, ui.Root.transform);
        copy.GetComponent<Button>()!.Press();
        Assert.Equal((0, 1), (row.hits, copy.GetComponent<Counter>()!.hits));
        // What content code set on the template comes along, private backing fields included.
        Assert.Equal(("Kick", 0.5f), (copy.GetComponent<Text>()!.text, copy.GetComponent<CanvasGroup>()!.alpha));
    }

    sealed class Counter : Behaviour
    {
        public int hits;
        public void Hit() => hits++;
    }
}
