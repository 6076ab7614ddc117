using System.Text;

namespace Lastdrop.Engine;

/// <summary>
/// What an input source saw for one frame. Positions are in window pixels as platforms report
/// them: origin top-left, y down; the input system flips them for game code using
/// <see cref="ScreenHeight"/>. Mouse buttons and gamepad buttons are keys too
/// (<see cref="KeyCode.Mouse0"/>, <see cref="KeyCode.JoystickButton0"/>, …).
/// </summary>
public sealed class InputSnapshot
{
    /// <summary>One past the largest key code.</summary>
    public const int KeySlots = (int)KeyCode.JoystickButton19 + 1;
    public const int MouseButtons = 7;
    public const int GamepadButtons = 20;

    readonly bool[] keys = new bool[KeySlots];
    readonly float[] gamepadAxes = new float[6];
    readonly List<(int id, Vector2 position)> touches = new();
    readonly List<int> canceledTouches = new();
    readonly StringBuilder typed = new();
    readonly List<InputEvent> events = new();

    /// <summary>Mouse position, pixels, origin top-left.</summary>
    public Vector2 MousePosition { get; set; }
    /// <summary>Mouse motion since the previous frame, pixels, y down (valid while the cursor is locked too).</summary>
    public Vector2 MouseDelta { get; set; }
    /// <summary>Wheel notches this frame; +y away from the user.</summary>
    public Vector2 Wheel { get; set; }
    public bool GamepadPresent { get; set; }
    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }
    public bool TouchSupported { get; set; }

    public IReadOnlyList<(int id, Vector2 position)> Touches => touches;
    /// <summary>Fingers that left because the platform gave up on them (a call, focus lost), not lifted.</summary>
    public IReadOnlyList<int> CanceledTouches => canceledTouches;
    public string Typed => typed.ToString();

    /// <summary>Keys going down and up and text typed since the last frame, in order; empty when the source keeps no order.</summary>
    public IReadOnlyList<InputEvent> Events => events;

    /// <summary>
    /// The source reports every key going down and up in <see cref="Events"/>. When it does not,
    /// the input system works the events out from what is held.
    /// </summary>
    public bool KeyEventsReported { get; set; }

    public void Clear()
    {
        Array.Clear(keys);
        Array.Clear(gamepadAxes);
        touches.Clear();
        canceledTouches.Clear();
        typed.Clear();
        events.Clear();
        KeyEventsReported = false;
        MousePosition = MouseDelta = Wheel = Vector2.Zero;
        GamepadPresent = false;
        TouchSupported = false;
    }

    public void SetKey(KeyCode key, bool held)
    {
        int i = (int)key;
        if ((uint)i >= KeySlots) throw new ArgumentOutOfRangeException(nameof(key), key, "Not a key code.");
        keys[i] = held;
    }

    public bool IsHeld(KeyCode key) => (uint)key < KeySlots && keys[(int)key];

    internal bool IsHeld(int slot) => keys[slot];

    public void SetMouseButton(int button, bool held)
    {
        if ((uint)button >= MouseButtons) throw new ArgumentOutOfRangeException(nameof(button), button, "Mouse buttons are 0 to 6.");
        keys[(int)KeyCode.Mouse0 + button] = held;
    }

    public void SetGamepadButton(GamepadButton button, bool held)
    {
        int b = (int)button;
        if ((uint)b >= GamepadButtons) throw new ArgumentOutOfRangeException(nameof(button), button, "Not a gamepad button.");
        keys[(int)KeyCode.JoystickButton0 + b] = held;
    }

    /// <summary>Sticks -1..1 (+y up), triggers 0..1; out-of-range or non-finite values are clamped to that range.</summary>
    public void SetGamepadAxis(GamepadAxis axis, float value)
    {
        int a = (int)axis;
        if ((uint)a >= gamepadAxes.Length) throw new ArgumentOutOfRangeException(nameof(axis), axis, "Not a gamepad axis.");
        if (!float.IsFinite(value)) value = 0f;
        float min = axis is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger ? 0f : -1f;
        gamepadAxes[a] = Math.Clamp(value, min, 1f);
    }

    public float GetGamepadAxis(GamepadAxis axis) => (uint)axis < gamepadAxes.Length ? gamepadAxes[(int)axis] : 0f;

    /// <summary>A finger down this frame, pixels, origin top-left.</summary>
    public void AddTouch(int id, Vector2 position) => touches.Add((id, position));

    public void CancelTouch(int id) => canceledTouches.Add(id);

    /// <summary>
    /// Text typed this frame, also as an event; backspace is '\b' and return is '\n'. Only text:
    /// a chord with Ctrl or Alt (Ctrl+A) is keys, never text.
    /// </summary>
    public void AddText(char c) => AddText(c.ToString());

    public void AddText(string s)
    {
        if (s.Length == 0) return;
        typed.Append(s);
        // Text typed in one run is one event.
        if (events.Count > 0 && events[^1].kind == InputEventKind.Text) events[^1] = InputEvent.Typed(events[^1].text + s);
        else events.Add(InputEvent.Typed(s));
    }

    /// <summary>A key or button went down (<paramref name="down"/>) or up, after the events added before.</summary>
    public void AddKeyEvent(KeyCode key, bool down)
    {
        if ((uint)key >= KeySlots || key == KeyCode.None) throw new ArgumentOutOfRangeException(nameof(key), key, "Not a key code.");
        events.Add(down ? InputEvent.Down(key) : InputEvent.Up(key));
        KeyEventsReported = true;
    }

    /// <summary>
    /// Forgets this frame's motion, wheel, text and events, keeping what is held, so a source that
    /// keeps one snapshot hands each of them out once.
    /// </summary>
    public void ClearFrameOnly()
    {
        MouseDelta = Vector2.Zero;
        Wheel = Vector2.Zero;
        typed.Clear();
        events.Clear();
    }

    public void CopyFrom(InputSnapshot o)
    {
        Array.Copy(o.keys, keys, KeySlots);
        Array.Copy(o.gamepadAxes, gamepadAxes, gamepadAxes.Length);
        touches.Clear();
        touches.AddRange(o.touches);
        canceledTouches.Clear();
        canceledTouches.AddRange(o.canceledTouches);
        typed.Clear().Append(o.typed);
        events.Clear();
        events.AddRange(o.events);
        KeyEventsReported = o.KeyEventsReported;
        MousePosition = o.MousePosition;
        MouseDelta = o.MouseDelta;
        Wheel = o.Wheel;
        GamepadPresent = o.GamepadPresent;
        ScreenWidth = o.ScreenWidth;
        ScreenHeight = o.ScreenHeight;
        TouchSupported = o.TouchSupported;
    }
}
