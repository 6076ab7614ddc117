/*
 * Checks the input layer from the source's events to what game code reads through the static Input
 * class. Most tests take a TestWorld and its ScriptedInputSource from Make, queue presses, motion
 * or touches on the source, and call Step, which turns them into the state of one frame. The
 * static Input answers for the world that is current, so reads belong after a Step and inside that
 * world's scope. Other tests swap in a source of their own or use the virtual input, which is
 * combined with the physical one.
 */
namespace Lastdrop.Engine.Tests.InputLayer;

public class InputTests
{
    /// <summary>
    /// The caller owns the returned world and has to dispose it, which is why the tests wrap their
    /// bodies in using (t).
    /// </summary>
    static (TestWorld t, ScriptedInputSource s) Make(float frameTime = 0.02f)
    {
        var t = new TestWorld(frameTime);
        return (t, t.World.Input.Script!);
    }

    [Fact]
    public void A_tap_is_down_for_exactly_one_frame_and_up_for_exactly_the_next()
    {
        var (t, s) = Make();
        using (t)
        {
            // Press and release both happen before the first step, yet the release has to show one
            // frame later, so that a frame never misses the press.
            s.Tap(KeyCode.Space);
            s.Click(0);
            var seen = new List<string>();
            for (int f = 0; f < 3; f++)
            {
                t.Step();
                // One line per frame: Space as held/down/up, the mouse button as down/up, the Jump
                // button as down/up, and last anyKeyDown.
                seen.Add($"{Input.GetKey(KeyCode.Space)}/{Input.GetKeyDown(KeyCode.Space)}/{Input.GetKeyUp(KeyCode.Space)} "
                    + $"{Input.GetMouseButtonDown(0)}/{Input.GetMouseButtonUp(0)} {Input.GetButtonDown("Jump")}/{Input.GetButtonUp("Jump")} {Input.anyKeyDown}");
            }
            Assert.Equal(new[]
            {
                "True/True/False True/False True/False True",
                "False/False/True False/True False/True False",
                "False/False/False False/False False/False False",
            }, seen);
        }
    }

    [Fact]
    public void Keys_and_text_between_two_frames_all_arrive_in_the_order_they_happened()
    {
        var (t, s) = Make();
        using (t)
        {
            s.Press(KeyCode.LeftControl);
            s.Tap(KeyCode.A);
            s.Release(KeyCode.LeftControl);
            s.Type("34");
            // The key and the character it types are separate events, so the script sends both;
            // the expected list keeps each pair in sequence.
            s.Tap(KeyCode.Backspace);
            s.Type("\b");
            s.Tap(KeyCode.Backspace);
            s.Type("\b");
            t.Step();
            Assert.Equal(new[]
            {
                InputEvent.Down(KeyCode.LeftControl), InputEvent.Down(KeyCode.A), InputEvent.Up(KeyCode.A), InputEvent.Up(KeyCode.LeftControl),
                InputEvent.Typed("34"), InputEvent.Down(KeyCode.Backspace), InputEvent.Up(KeyCode.Backspace), InputEvent.Typed("\b"),
                InputEvent.Down(KeyCode.Backspace), InputEvent.Up(KeyCode.Backspace), InputEvent.Typed("\b"),
            }, t.World.Input.events);
            // All text of the frame is joined in order, with backspaces kept as characters and not
            // applied.
            Assert.Equal("34\b\b", Input.inputString);
            // Both keys were released again before the step, but their presses still count for
            // this frame.
            Assert.True(Input.GetKeyDown(KeyCode.A) && Input.GetKeyDown(KeyCode.LeftControl));
            t.Step();
            Assert.Empty(t.World.Input.events);
        }
    }

    /// <summary>
    /// Reports only which keys are held at the moment of a poll, without saying when they changed.
    /// </summary>
    sealed class UnorderedSource : IInputSource
    {
        public KeyCode held;
        public string text = "";

        public void Poll(InputSnapshot s)
        {
            // Held keys are stated anew at each poll; a key left out counts as released, as
            // LeftControl does in the test below.
            if (held != KeyCode.None) s.SetKey(held, true);
            s.AddText(text);
            // Cleared once handed over, or the same text would be typed again in the next frame.
            text = "";
        }
    }

    [Fact]
    public void A_source_that_keeps_no_order_gives_presses_then_text_then_releases()
    {
        var (t, _) = Make();
        using (t)
        {
            var src = new UnorderedSource { held = KeyCode.LeftControl };
            t.World.Input.Source = src;
            t.Step();
            Assert.Equal([InputEvent.Down(KeyCode.LeftControl)], t.World.Input.events);
            // In a single poll B appears, text arrives and LeftControl is gone, so the expected
            // list shows the order chosen when the source gives none.
            src.held = KeyCode.B;
            src.text = "b";
            t.Step();
            Assert.Equal([InputEvent.Down(KeyCode.B), InputEvent.Typed("b"), InputEvent.Up(KeyCode.LeftControl)], t.World.Input.events);
        }
    }

    [Fact]
    public void A_held_key_goes_down_once_and_up_once()
    {
        var (t, s) = Make();
        using (t)
        {
            s.Press(KeyCode.W);
            int downs = 0, ups = 0, held = 0;
            for (int f = 0; f < 10; f++)
            {
                // Released before the seventh step, so the key is held in frames 0 to 5, which
                // makes 6.
                if (f == 6) s.Release(KeyCode.W);
                t.Step();
                downs += Input.GetKeyDown(KeyCode.W) ? 1 : 0;
                ups += Input.GetKeyUp(KeyCode.W) ? 1 : 0;
                held += Input.GetKey(KeyCode.W) ? 1 : 0;
            }
            Assert.Equal((1, 1, 6), (downs, ups, held));
            Assert.False(Input.anyKey);
        }
    }

    [Fact]
    public void Key_axes_ease_in_with_sensitivity_fall_back_with_gravity_and_snap_through_zero()
    {
        var (t, s) = Make(0.02f);
        using (t)
        {
            s.Press(KeyCode.D);
            t.Step();
            // The axis climbs 0.06 in a 0.02 s frame, or 3 per second, while the raw value is at 1
            // at once.
            Assert.Equal(0.06f, Input.GetAxis("Horizontal"), 4);
            Assert.Equal(1f, Input.GetAxisRaw("Horizontal"));
            t.Step(9);
            Assert.Equal(0.6f, Input.GetAxis("Horizontal"), 4);
            t.Step(10);
            // Twenty frames of 0.06 would give 1.2; the axis stops at 1.
            Assert.Equal(1f, Input.GetAxis("Horizontal"), 4);

            s.Release(KeyCode.D);
            t.Step(5);
            // Five frames of falling by 0.06 take 0.3 off the full 1.
            Assert.Equal(0.7f, Input.GetAxis("Horizontal"), 4);
            Assert.Equal(0f, Input.GetAxisRaw("Horizontal"));

            // Snap: the other way starts from zero instead of sliding back through it.
            s.Press(KeyCode.LeftArrow);
            t.Step();
            Assert.Equal(-0.06f, Input.GetAxis("Horizontal"), 4);
            Assert.Equal(-1f, Input.GetAxisRaw("Horizontal"));

            // The same key is still held, so only the inverted entry can turn the raw value from
            // -1 to 1.
            t.World.Input.Config.Entries("Horizontal")[0].invert = true;
            t.Step();
            Assert.Equal(1f, Input.GetAxisRaw("Horizontal"));
        }
    }

    [Fact]
    public void A_button_axis_jumps_straight_to_one()
    {
        var (t, s) = Make();
        using (t)
        {
            s.Press(KeyCode.LeftControl);
            t.Step();
            // The first frame already reads 1, without the easing that the movement axes show.
            Assert.Equal(1f, Input.GetAxis("Fire1"));
            Assert.True(Input.GetButton("Fire1"));
        }
    }

    [Theory]
    [InlineData(1f, false, 1f, -0.5f)]
    [InlineData(2f, false, 2f, -1f)]
    [InlineData(1f, true, 1f, 0.5f)]
    [InlineData(0.5f, true, 0.5f, 0.25f)]
    public void Mouse_axes_are_this_frames_motion_times_sensitivity(float sensitivity, bool invertY, float x, float y)
    {
        var (t, s) = Make();
        using (t)
        {
            t.World.Input.Config.MouseSensitivity = sensitivity;
            t.World.Input.Config.InvertMouseY = invertY;
            // Sets the starting position in a frame of its own, so that the next frame's motion is
            // only the way from here.
            s.MoveMouse(100, 55);
            t.Step();
            s.Delta(6, 0);
            s.MoveMouse(104, 50);
            t.Step();
            // The move gives (4, -5) and the separate delta (6, 0), together (10, -5). A tenth of
            // that is (1, -0.5), which is then multiplied by the sensitivity, with Y negated when
            // inverted.
            Assert.Equal(x, Input.GetAxis("Mouse X"), 4);
            Assert.Equal(y, Input.GetAxisRaw("Mouse Y"), 4);
            Assert.Equal(new Vector3(104, 50, 0), Input.mousePosition);
            t.Step();
            // Motion lasts for one frame, while the position stays where it was.
            Assert.Equal(0f, Input.GetAxis("Mouse X"));
            Assert.Equal(new Vector3(104, 50, 0), Input.mousePosition);
        }
    }

    [Fact]
    public void Look_settings_scale_the_right_stick_too_and_the_wheel_is_its_own_axis()
    {
        var (t, s) = Make();
        using (t)
        {
            t.World.Input.Config.MouseSensitivity = 2f;
            t.World.Input.Config.InvertMouseY = true;
            s.SetGamepadAxis(GamepadAxis.RightStickY, 1f);
            s.Scroll(-2);
            t.Step();
            // The full stick of 1 is doubled by the sensitivity and negated by the inversion.
            Assert.Equal(-2f, Input.GetAxis("Mouse Y"), 4);
            // Two notches back give -0.2: neither the doubled sensitivity nor the inversion
            // reaches the wheel.
            Assert.Equal(-0.2f, Input.GetAxis("Mouse ScrollWheel"), 4);
            Assert.Equal(new Vector2(0, -2), Input.mouseScrollDelta);
        }
    }

    [Theory]
    [InlineData(0.02f)]
    [InlineData(0.05f)]
    public void A_per_second_stick_reads_as_motion_this_frame_so_a_second_of_it_adds_up_the_same_at_any_rate(float frameTime)
    {
        var (t, s) = Make(frameTime);
        using (t)
        {
            InputAxis look = InputAxis.Gamepad("Look", GamepadAxis.RightStickX, sensitivity: 8f);
            // Makes each reading the motion of that frame, the rate times the frame time, so that
            // summing the frames does not depend on their length.
            look.perSecond = true;
            // Brings the axis under MouseSensitivity, which halves its rate from 8 to 4 per
            // second.
            look.lookAxis = true;
            t.World.Input.Config.Add(look);
            t.World.Input.Config.MouseSensitivity = 0.5f;
            s.SetGamepadAxis(GamepadAxis.RightStickX, 1f);
            float total = 0f;
            // Rounded before the cast, since a quotient just below a whole number would otherwise
            // lose a frame.
            int frames = (int)MathF.Round(1f / frameTime);
            for (int i = 0; i < frames; i++)
            {
                t.Step();
                total += Input.GetAxis("Look");
            }
            // 50 frames of 0.08 and 20 frames of 0.2 both make 4.
            Assert.Equal(4f, total, 2);
        }
    }

    [Fact]
    public void Gamepad_and_keyboard_entries_of_one_name_combine_by_largest_magnitude()
    {
        var (t, s) = Make();
        using (t)
        {
            s.SetGamepadAxis(GamepadAxis.LeftStickX, 0.1f);
            t.Step();
            // A deflection of 0.1 lies inside the dead zone and reads as exactly 0.
            Assert.Equal(0f, Input.GetAxis("Horizontal"));

            s.SetGamepadAxis(GamepadAxis.LeftStickX, 0.595f);
            t.Step();
            // The rest of the range is stretched to start from 0 at the edge of the dead zone:
            // with an edge of 0.19, 0.405 / 0.81 is 0.5.
            Assert.Equal(0.5f, Input.GetAxis("Horizontal"), 3);

            s.Press(KeyCode.D);
            t.Step(15);
            // After 15 frames the key has reached 0.9, which beats the stick's 0.5; the two are
            // not added.
            Assert.Equal(0.9f, Input.GetAxis("Horizontal"), 3);

            s.SetGamepadAxis(GamepadAxis.LeftStickX, -1f);
            t.Step();
            // The full stick outweighs the key, which stands at 0.96 by now, although its sign is
            // opposite.
            Assert.Equal(-1f, Input.GetAxis("Horizontal"), 3);

            s.GamepadConnected = false;
            t.Step();
            // Without the gamepad only the key counts, and in its 17th frame it has reached the
            // limit of 1.
            Assert.Equal(1f, Input.GetAxis("Horizontal"), 3);
        }
    }

    [Fact]
    public void A_trigger_and_a_mouse_button_on_one_name_give_one_press()
    {
        var (t, s) = Make();
        using (t)
        {
            s.SetGamepadAxis(GamepadAxis.RightTrigger, 0.9f);
            t.Step();
            Assert.True(Input.GetButtonDown("Fire1"));
            // The button is already held through the trigger, so a second control on the same name
            // must not give a second press.
            s.PressMouse(0);
            t.Step();
            Assert.True(Input.GetButton("Fire1"));
            Assert.False(Input.GetButtonDown("Fire1"));
            // Both controls are let go before the same step; the button goes up only when none of
            // them holds it.
            s.SetGamepadAxis(GamepadAxis.RightTrigger, 0f);
            s.ReleaseMouse(0);
            t.Step();
            Assert.True(Input.GetButtonUp("Fire1"));
            s.TapGamepad(GamepadButton.A);
            t.Step();
            // One gamepad button feeds two named buttons and also reads as a joystick key code.
            Assert.True(Input.GetButtonDown("Jump"));
            Assert.True(Input.GetButtonDown("Submit"));
            Assert.True(Input.GetKeyDown(KeyCode.JoystickButton0));
        }
    }

    [Fact]
    public void Virtual_buttons_have_edges_like_real_ones_and_a_quick_tap_is_not_lost()
    {
        var (t, _) = Make();
        using (t)
        {
            VirtualInput v = t.World.Input.Virtual;
            v.SetButton("Crouch", true);
            t.Step();
            Assert.True(Input.GetButtonDown("Crouch"));
            t.Step();
            Assert.True(Input.GetButton("Crouch"));
            Assert.False(Input.GetButtonDown("Crouch"));
            v.SetButton("Crouch", false);
            t.Step();
            Assert.True(Input.GetButtonUp("Crouch"));

            // Pressed and let go before the next frame.
            v.SetButton("Jump", true);
            v.SetButton("Jump", false);
            t.Step();
            // The tap is stretched over two frames, down in the first and up in the second, just
            // as for a real key.
            Assert.True(Input.GetButtonDown("Jump"));
            t.Step();
            Assert.True(Input.GetButtonUp("Jump"));
            t.Step();
            Assert.False(Input.GetButton("Jump") || Input.GetButtonUp("Jump"));
        }
    }

    [Fact]
    public void Virtual_axes_combine_with_physical_ones_and_unknown_names_are_an_error()
    {
        var (t, s) = Make();
        using (t)
        {
            t.World.Input.Virtual.SetAxis("Horizontal", -0.4f);
            s.Press(KeyCode.D);
            t.Step();
            // The eased key is at 0.06, so the virtual -0.4 is larger in magnitude. The raw key is
            // already at 1 and wins there.
            Assert.Equal(-0.4f, Input.GetAxis("Horizontal"), 4);
            Assert.Equal(1f, Input.GetAxisRaw("Horizontal"), 4);
            t.Step(10);
            // Eleven frames of 0.06 make 0.66, now more than the virtual 0.4.
            Assert.Equal(0.66f, Input.GetAxis("Horizontal"), 4);
            t.World.Input.Virtual.Clear();
            s.Release(KeyCode.D);
            // 30 frames could take off 1.8, far more than the 0.66 left, so the axis must rest at
            // exactly 0.
            t.Step(30);
            Assert.Equal(0f, Input.GetAxis("Horizontal"));

            // A misspelled name throws, with the name in the message, instead of reading as never
            // pressed.
            var e = Assert.Throws<ArgumentException>(() => Input.GetButton("Fier1"));
            Assert.Contains("Fier1", e.Message);
        }
    }

    [Fact]
    public void Two_worlds_have_separate_input()
    {
        using var a = new World("a");
        using var b = new World("b");
        a.Time.fixedFrameTime = b.Time.fixedFrameTime = 0.02f;
        // The script belongs to one world, so it can be fed without entering that world; only the
        // static Input and Cursor need the scope.
        a.Input.Script!.Press(KeyCode.Space);
        b.Input.Script!.MoveMouse(10, 20);
        a.Step(0);
        b.Step(0);
        using (a.Enter())
        {
            Assert.True(Input.GetKeyDown(KeyCode.Space));
            Assert.Equal(Vector3.Zero, Input.mousePosition);
            // Set for the entered world alone; its source is asked for the state after one more
            // step.
            Cursor.lockState = CursorLockMode.Locked;
        }
        using (b.Enter())
        {
            Assert.False(Input.GetKey(KeyCode.Space));
            Assert.Equal(new Vector3(10, 20, 0), Input.mousePosition);
            Assert.Equal(CursorLockMode.None, Cursor.lockState);
        }
        a.Step(0);
        Assert.Equal(CursorLockMode.Locked, a.Input.Script!.LockState);
        Assert.Equal(CursorLockMode.None, b.Input.Script!.LockState);
    }

    [Fact]
    public void Touches_go_through_their_phases_with_positions_from_the_bottom_left()
    {
        var (t, s) = Make();
        using (t)
        {
            s.TouchBegin(3, new Vector2(100, 200));
            t.Step();
            Touch began = Assert.Single(Input.touches);
            Assert.Equal((3, TouchPhase.Began, new Vector2(100, 200), 1), (began.fingerId, began.phase, began.position, began.tapCount));

            s.TouchMove(3, new Vector2(110, 190));
            t.Step();
            // The delta is the way since the last frame: (110, 190) less (100, 200).
            Assert.Equal((TouchPhase.Moved, new Vector2(10, -10)), (Input.GetTouch(0).phase, Input.GetTouch(0).deltaPosition));
            t.Step();
            Assert.Equal(TouchPhase.Stationary, Input.GetTouch(0).phase);

            s.TouchEnd(3);
            t.Step();
            // A lifted touch stays listed for one more frame with its last position, and only then
            // disappears.
            Assert.Equal((TouchPhase.Ended, new Vector2(110, 190)), (Input.GetTouch(0).phase, Input.GetTouch(0).position));
            t.Step();
            Assert.Equal(0, Input.touchCount);

            // A second quick tap at the same spot, begun and lifted between two frames.
            s.TouchBegin(4, new Vector2(112, 188));
            s.TouchEnd(4);
            t.Step();
            // The new finger id does not matter: the touch is close in place and time to the last
            // one, so it counts as a second tap. Its lift waits for the next frame.
            Assert.Equal((TouchPhase.Began, 2), (Input.GetTouch(0).phase, Input.GetTouch(0).tapCount));
            t.Step();
            Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).phase);

            s.TouchBegin(5, new Vector2(10, 10));
            t.Step();
            s.TouchCancel(5);
            t.Step();
            Assert.Equal(TouchPhase.Canceled, Input.GetTouch(0).phase);
            Assert.True(Input.touchSupported);
            // The cancelled finger is no longer down, so moving it is an error in the script.
            Assert.Throws<InvalidOperationException>(() => s.TouchMove(5, Vector2.Zero));
        }
    }

    [Fact]
    public void Typed_text_is_there_for_one_frame()
    {
        var (t, s) = Make();
        using (t)
        {
            s.Type("ab\b\n");
            t.Step();
            // Backspace and line feed arrive as plain characters among the letters.
            Assert.Equal("ab\b\n", Input.inputString);
            t.Step();
            Assert.Equal("", Input.inputString);
        }
    }

    sealed class BrokenSource : IInputSource
    {
        public void Poll(InputSnapshot snapshot)
        {
            // Fills in part of the snapshot before failing, so the test can tell whether half-read
            // input leaks out.
            snapshot.SetKey(KeyCode.A, true);
            throw new IOException("device gone");
        }
    }

    [Fact]
    public void A_failing_source_is_logged_and_reads_as_nothing_held()
    {
        var (t, _) = Make();
        using (t)
        {
            t.World.Input.Source = new BrokenSource();
            t.Step();
            // The key set before the exception must not show: a failed poll counts as nothing
            // held.
            Assert.False(Input.GetKey(KeyCode.A));
            Assert.True(t.World.Log.Contains("device gone"));
        }
    }

    [Fact]
    public void Reset_axes_reads_as_rest_for_the_frame_and_does_not_press_again()
    {
        var (t, s) = Make();
        using (t)
        {
            s.Press(KeyCode.D);
            t.Step(10);
            Input.ResetInputAxes();
            Assert.Equal(0f, Input.GetAxis("Horizontal"));
            // The key is physically still down, but reads as released for the rest of this frame.
            Assert.False(Input.GetKey(KeyCode.D));
            t.Step();
            Assert.True(Input.GetKey(KeyCode.D));
            // Being held again after the reset is not a new press, so no down edge may appear.
            Assert.False(Input.GetKeyDown(KeyCode.D));
            // The axis starts over from 0 and gains one frame's 0.06, instead of going on from the
            // 0.6 it had before the reset.
            Assert.Equal(0.06f, Input.GetAxis("Horizontal"), 4);
        }
    }
}
