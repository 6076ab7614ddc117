/*
 * Exercises the immediate-mode GUI by running passes by hand and examining the click counts and
 * recorded draw commands. A Menu component issues GUI calls from OnGUI, a FakePointer supplies the
 * position and button state, and RunGui performs one pass over them. A click depends on how the
 * pointer changes from one pass to the next, so the order of passes matters. The world must exist
 * before any game object is made, since TestWorld makes itself current for the thread.
 */
namespace Lastdrop.Engine.Tests.UI;

public class GuiTests
{
    /// <summary>
    /// Holds only where the pointer is and whether it is down. Presses and releases have to be
    /// worked out by the GUI from the difference between passes.
    /// </summary>
    sealed class FakePointer : IGuiPointer
    {
        public Vector2 position { get; set; }
        public bool pressed { get; set; }
    }

    sealed class Menu : Behaviour
    {
        public Rect button = new(100, 100, 80, 30);
        public int clicks;
        public Action? extra;

        protected internal override void OnGUI()
        {
            // Runs before the button, so commands drawn by a test's extra code come first in the
            // list and can be checked by index from 0.
            extra?.Invoke();
            if (GUI.Button(button, "Play")) clicks++;
        }
    }

    /// <summary>
    /// Builds a world with one menu and a pointer, then steps one frame before handing them over.
    /// The caller owns the world and must dispose it.
    /// </summary>
    static (TestWorld t, Menu menu, FakePointer pointer) Setup()
    {
        var t = new TestWorld();
        var menu = new GameObject("menu").AddComponent<Menu>();
        var pointer = new FakePointer();
        t.World.Gui.pointer = pointer;
        t.Step();
        return (t, menu, pointer);
    }

    /// <summary>
    /// The menu's button covers x from 100 to 180 and y from 100 to 130, so the first point lies on
    /// it and the second well clear.
    /// </summary>
    static readonly Vector2 Inside = new(120, 110), Outside = new(20, 20);

    // Each pass: pointer position (i = inside, o = outside) and state (d = down, u = up).
    [Theory]
    [InlineData("iu id iu", 1, "press and release inside")]
    [InlineData("iu id id id iu", 1, "held a while, then released inside")]
    [InlineData("ou od iu", 0, "pressed outside, released inside")]
    [InlineData("iu id ou", 0, "pressed inside, released outside")]
    [InlineData("iu id od id iu", 1, "dragged out and back before release")]
    [InlineData("iu id id", 0, "still held")]
    [InlineData("iu id iu iu id iu", 2, "two clicks")]
    public void A_button_clicks_only_when_pressed_and_released_inside(string passes, int expected, string because)
    {
        var (t, menu, pointer) = Setup();
        using (t)
        {
            // Each two-letter group is one pass. In "iu id od id iu" the press begins inside,
            // leaves, returns and is released inside, giving 1 click; "ou od iu" begins outside
            // and gives 0.
            foreach (string p in passes.Split(' '))
            {
                pointer.position = p[0] == 'i' ? Inside : Outside;
                pointer.pressed = p[1] == 'd';
                t.World.RunGui();
            }
            // Assert.True is used because it takes a message, which puts the row's description and
            // the actual count in a failure.
            Assert.True(expected == menu.clicks, $"{because}: {menu.clicks} clicks, expected {expected}");
        }
    }

    [Fact]
    public void The_click_is_reported_in_the_release_pass_only()
    {
        var (t, menu, pointer) = Setup();
        using (t)
        {
            pointer.position = Inside;
            pointer.pressed = true;
            t.World.RunGui();
            pointer.pressed = false;
            t.World.RunGui();
            Assert.Equal(1, menu.clicks);
            // A third pass with nothing changed must not report the click again.
            t.World.RunGui();
            Assert.Equal(1, menu.clicks);
        }
    }

    [Fact]
    public void Without_a_pointer_buttons_never_click_but_still_draw()
    {
        // Setup is not used here because it would attach a pointer.
        using var t = new TestWorld();
        var menu = new GameObject("menu").AddComponent<Menu>();
        t.Step();
        t.World.RunGui();
        Assert.Equal(0, menu.clicks);
        // The predicate form demands exactly one text command, so the button's label is drawn once
        // even with nothing to point at it.
        GuiCommand text = Assert.Single(t.World.Gui.commands, c => c.kind == GuiCommandKind.Text);
        Assert.Equal("Play", text.text);
    }

    [Fact]
    public void Button_background_follows_hover_and_press()
    {
        var (t, menu, pointer) = Setup();
        using (t)
        {
            GUISkin skin = t.World.Gui.skin;
            // Runs a fresh pass on each call, then takes the first fill, which is the button's
            // background because no extra code draws before it. The pointer must therefore be set
            // before the call.
            Color Fill()
            {
                t.World.RunGui();
                return t.World.Gui.commands.First(c => c.kind == GuiCommandKind.Fill).color;
            }
            pointer.position = Outside;
            Assert.Equal(skin.button.normal.backgroundColor, Fill());
            pointer.position = Inside;
            Assert.Equal(skin.button.hover.backgroundColor, Fill());
            // The pointer already rests on the button from the pass before, so this counts as a
            // press that started inside.
            pointer.pressed = true;
            Assert.Equal(skin.button.active.backgroundColor, Fill());
        }
    }

    [Fact]
    public void Labels_and_boxes_record_text_rect_style_and_tints()
    {
        using var t = new TestWorld();
        var style = new GUIStyle { fontSize = 24, alignment = TextAnchor.MiddleRight, padding = 5, fontStyle = FontStyle.Bold };
        style.normal.textColor = new Color(1, 1, 0);
        var menu = new GameObject("hud").AddComponent<Menu>();
        // Moves the menu's own button out of the way; its commands still follow those of the extra
        // code, and the checks below use only the first three.
        menu.button = new Rect(-100, -100, 1, 1);
        menu.extra = () =>
        {
            GUI.Label(new Rect(10, 20, 200, 40), "Health 100", style);
            GUI.color = new Color(1, 1, 1, 0.5f);
            GUI.contentColor = new Color(0, 1, 1);
            GUI.Box(new Rect(0, 0, 50, 50), "Ammo");
        };
        t.Step();
        t.World.RunGui();

        var c = t.World.Gui.commands;
        // Padding of 5 on each side turns 10, 20, 200, 40 into 15, 25, 190, 30. The label is drawn
        // before the tints are set, so its yellow is unchanged, and the final true stands for
        // bold.
        Assert.Equal(new GuiCommand(GuiCommandKind.Text, new Rect(15, 25, 190, 30), new Color(1, 1, 0), "Health 100", null, 24, TextAnchor.MiddleRight, true), c[0]);
        // The box fill takes the global tint; its text also takes the content tint.
        Assert.Equal(GuiCommandKind.Fill, c[1].kind);
        Assert.Equal(new Rect(0, 0, 50, 50), c[1].rect);
        // Compared to five decimal places because the tint is a float multiplication.
        Assert.Equal(t.World.Gui.skin.box.normal.backgroundColor.a * 0.5f, c[1].color.a, 5);
        Assert.Equal(("Ammo", new Color(0, 1, 1, 0.5f), 16), (c[2].text, c[2].color, c[2].fontSize));

        // The next pass starts from scratch: fresh list, untinted.
        menu.extra = () => GUI.Label(new Rect(0, 0, 10, 10), "x");
        // The tints set in the previous pass must not carry over, or this label would come out
        // half transparent and cyan.
        t.World.RunGui();
        Assert.Equal(Color.white, t.World.Gui.commands[0].color);
    }

    [Fact]
    public void Textures_record_with_the_tint()
    {
        using var t = new TestWorld();
        var tex = new Texture2D(2, 2);
        var menu = new GameObject("hud").AddComponent<Menu>();
        menu.extra = () =>
        {
            GUI.color = new Color(1, 0, 0);
            GUI.DrawTexture(new Rect(1, 2, 3, 4), tex);
            // A null texture must not throw or be dropped: it is recorded as a plain fill, the
            // second command.
            GUI.DrawTexture(new Rect(1, 2, 3, 4), null);
        };
        t.Step();
        t.World.RunGui();
        Assert.Equal(new GuiCommand(GuiCommandKind.Texture, new Rect(1, 2, 3, 4), new Color(1, 0, 0), texture: tex), t.World.Gui.commands[0]);
        Assert.Equal(GuiCommandKind.Fill, t.World.Gui.commands[1].kind);
    }

    [Fact]
    public void GUI_calls_outside_a_pass_are_refused_and_a_throwing_OnGUI_ends_the_pass()
    {
        using var t = new TestWorld();
        // No pass is running yet, so the call has nowhere to record and must throw.
        Assert.Throws<InvalidOperationException>(() => GUI.Label(new Rect(0, 0, 1, 1), "x"));

        var menu = new GameObject("hud").AddComponent<Menu>();
        menu.extra = () => throw new InvalidOperationException("boom");
        t.Step();
        // The exception from OnGUI must not come out of RunGui, and the pass must still be closed.
        // Were it left open, the check on inPass below would fail.
        t.World.RunGui();
        Assert.False(t.World.Gui.inPass);
        menu.extra = null;
        // The same menu draws again once it stops throwing, so one failure does not shut it out of
        // later passes.
        t.World.RunGui();
        Assert.NotEmpty(t.World.Gui.commands);
    }

    [Fact]
    public void A_headless_frame_runs_no_GUI_pass()
    {
        using var t = new TestWorld();
        var menu = new GameObject("hud").AddComponent<Menu>();
        int passes = 0;
        menu.extra = () => passes++;
        t.Step(3);
        Assert.Equal(0, passes);
        // The GUI pass runs only when handed to Step as a callback, and then once for the frame.
        t.World.Step(0f, t.World.RunGui);
        Assert.Equal(1, passes);
    }
}
