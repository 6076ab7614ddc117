/*
 * Checks which element receives each pointer event, and in what order. Recorder puts a
 * RecordingHandler on an element, and the handlers of one test share a single log, so events of
 * different elements can be compared in sequence. UIHarness scripts the mouse and runs a frame per
 * action, which is when events are sent. Boxes under one parent are stacked in the order they are
 * made, the last on top.
 */
namespace Lastdrop.Engine.Tests.UI;

public class PointerRoutingTests
{
    /// <summary>
    /// The Image is what makes the element hittable; pass graphic as false when the hit should come
    /// from a child, or when the element already has an Image.
    /// </summary>
    static RecordingHandler Recorder(RectTransform rt, List<string> log, bool graphic = true)
    {
        if (graphic) rt.gameObject.AddComponent<Image>();
        var r = rt.gameObject.AddComponent<RecordingHandler>();
        r.events = log;
        return r;
    }

    [Fact]
    public void The_topmost_element_under_the_pointer_gets_the_press_and_the_click()
    {
        using var ui = new UIHarness();
        var log = new List<string>();
        Recorder(ui.Box("back", 100, 100, 200, 200), log);
        Recorder(ui.Box("front", 150, 150, 50, 50), log);
        ui.Click(160, 160);
        // Checked before the events, so that an exception logged during routing is shown as the
        // cause instead of a puzzling event list.
        Assert.True(ui.Log.Count == 0, string.Join("\n", ui.Log));
        Assert.Equal(["front:enter", "front:down", "front:up", "front:click"], log);

        log.Clear();
        // This point is inside back only. The pointer comes from front, so front's exit comes
        // before back's enter.
        ui.Click(120, 120);
        Assert.Equal(["front:exit", "back:enter", "back:down", "back:up", "back:click"], log);
    }

    [Fact]
    public void A_press_and_release_between_two_frames_is_still_a_click()
    {
        using var ui = new UIHarness();
        var log = new List<string>();
        Recorder(ui.Box("button", 100, 100, 200, 200), log);
        ui.MoveTo(150, 150);
        // Press and release are both queued before a frame runs, so routing that looked only at
        // the button's state in each frame would find it up and miss the click.
        ui.Script.PressMouse();
        ui.Script.ReleaseMouse();
        ui.Step(2);
        Assert.Equal(["button:enter", "button:down", "button:up", "button:click"], log);
    }

    [Fact]
    public void Events_bubble_to_the_nearest_parent_that_has_a_receiver()
    {
        using var ui = new UIHarness();
        var log = new List<string>();
        RectTransform parent = ui.Box("row", 0, 0, 300, 40);
        // The row has no graphic and the icon no receiver: the icon is hit, and the events climb
        // to the row.
        Recorder(parent, log, graphic: false);
        RectTransform icon = UIHarness.Box(parent, "icon", 5, 5, 30, 30);
        icon.gameObject.AddComponent<Image>();
        ui.Click(10, 10);
        Assert.Equal(["row:enter", "row:down", "row:up", "row:click"], log);
    }

    [Fact]
    public void What_is_hidden_or_lets_clicks_through_is_never_hit()
    {
        using var ui = new UIHarness();
        var log = new List<string>();
        Recorder(ui.Box("back", 0, 0, 100, 100), log);
        RectTransform ghost = ui.Box("ghost", 0, 0, 100, 100);
        Recorder(ghost, log);
        // This box, the hidden one and the label all cover back and come after it, so each would
        // take the click if its own rule failed.
        ghost.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        RectTransform hidden = ui.Box("hidden", 0, 0, 100, 100);
        Recorder(hidden, log);
        hidden.gameObject.SetActive(false);
        RectTransform label = ui.Box("label", 0, 0, 100, 100);
        label.gameObject.AddComponent<Text>().text = "labels let the pointer through";
        ui.Click(50, 50);
        Assert.Equal(["back:enter", "back:down", "back:up", "back:click"], log);
    }

    [Fact]
    public void A_press_released_elsewhere_is_no_click()
    {
        using var ui = new UIHarness();
        var log = new List<string>();
        Recorder(ui.Box("a", 0, 0, 100, 100), log);
        Recorder(ui.Box("b", 200, 0, 100, 100), log);
        ui.Down(50, 50);
        ui.MoveTo(250, 50);
        ui.Up();
        // A click needs press and release on the same element, but the pressed one still hears the
        // release, wherever it happens.
        Assert.DoesNotContain("a:click", log);
        Assert.DoesNotContain("b:click", log);
        Assert.Contains("a:up", log);
    }

    [Fact]
    public void A_drag_goes_to_its_element_and_the_drop_to_the_element_under_the_pointer()
    {
        using var ui = new UIHarness();
        var log = new List<string>();
        Recorder(ui.Box("item", 0, 0, 100, 100), log);
        Recorder(ui.Box("slot", 400, 0, 100, 100), log);
        ui.Down(50, 50);
        // Two pixels across and one up stay below the distance that starts a drag; the next move
        // goes well past it.
        ui.MoveTo(52, 51);
        Assert.DoesNotContain("item:begin", log);
        ui.MoveTo(200, 50);
        ui.MoveTo(450, 50);
        ui.Up();
        int begin = log.IndexOf("item:begin");
        // The index must be above 0, because enter and down come before it; -1 would mean the drag
        // never began.
        Assert.True(begin > 0, string.Join(", ", log));
        Assert.Equal("item:drag", log[begin + 1]);
        Assert.True(log.IndexOf("slot:drop") < log.IndexOf("item:end"));
        // Once a drag has begun, the release no longer makes a click, neither where it started nor
        // where it ended.
        Assert.DoesNotContain("item:click", log);
        Assert.DoesNotContain("slot:click", log);
    }

    [Fact]
    public void Locking_the_cursor_ends_a_drag_without_a_drop_or_a_click()
    {
        using var ui = new UIHarness();
        var log = new List<string>();
        Recorder(ui.Box("item", 0, 0, 100, 100), log);
        ui.Down(50, 50);
        ui.MoveTo(90, 50);
        // The lock needs a frame to be noticed. It is lifted before the release, so the release
        // comes with a free cursor and must still find no drag or press to finish.
        ui.World.Input.cursorLockState = CursorLockMode.Locked;
        ui.Step();
        ui.World.Input.cursorLockState = CursorLockMode.None;
        ui.Up();
        Assert.Contains("item:end", log);
        Assert.DoesNotContain("item:drop", log);
        Assert.DoesNotContain("item:click", log);
        Assert.Contains("item:exit", log);
    }

    [Fact]
    public void A_quick_second_click_counts_as_a_double_click_and_the_wheel_goes_to_the_hovered_element()
    {
        using var ui = new UIHarness();
        var log = new List<string>();
        Recorder(ui.Box("a", 0, 0, 100, 100), log);
        ui.Click(50, 50);
        ui.Click(50, 50);
        // RecordingHandler adds the click count from the second click on, hence "click2".
        Assert.Contains("a:click2", log);
        // The pointer has not moved since the clicks, so a is still the hovered element.
        ui.Script.Scroll(-1);
        ui.Step();
        Assert.Equal("a:scroll", log[^1]);
    }

    [Fact]
    public void Canvases_on_a_higher_sorting_order_are_on_top()
    {
        using var ui = new UIHarness();
        var log = new List<string>();
        var top = new GameObject("Popup").AddComponent<Canvas>();
        top.sortingOrder = 10;
        // Dialog and menu cover the same square at the bottom left, so only the order of their
        // canvases decides the hit.
        Recorder(UIHarness.Box(top.rectTransform, "dialog", 0, 0, 100, 100), log);
        Recorder(ui.Box("menu", 0, 0, 100, 100), log);
        // Gives the new canvas and its boxes a frame before the pointer arrives.
        ui.Step();
        ui.Click(50, 50);
        Assert.Contains("dialog:click", log);
        Assert.DoesNotContain("menu:click", log);
        Assert.True(ui.World.UI.events.IsPointerOverGameObject());
    }

    [Fact]
    public void A_throwing_receiver_is_logged_and_the_others_still_run()
    {
        using var ui = new UIHarness();
        RectTransform rt = ui.Box("b", 0, 0, 100, 100);
        // Button and recorder sit on the same object and get the same click, so the exception has
        // to be caught for each receiver or it would end the frame for the others.
        var button = rt.gameObject.AddComponent<Button>();
        rt.gameObject.AddComponent<Image>();
        button.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        var log = new List<string>();
        Recorder(rt, log, graphic: false);
        ui.Click(10, 10);
        Assert.Contains("b:click", log);
        // The harness keeps lines above Info level, which is where the caught exception ends up.
        Assert.Contains(ui.Log, l => l.Contains("boom"));
    }
}
