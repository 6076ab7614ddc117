namespace Lastdrop.Engine;

/// <summary>
/// Input from a script: headless runs, bots and tests. Positions given here are in the game's
/// screen space (pixels, origin bottom-left, y up), the same numbers <see cref="Input.mousePosition"/>
/// reports back. A press made and released between two frames is still seen for one frame.
/// </summary>
public sealed class ScriptedInputSource : IInputSource
{
    readonly bool[] held = new bool[InputSnapshot.KeySlots];
    readonly bool[] unseenPress = new bool[InputSnapshot.KeySlots];
    readonly bool[] releaseAfterPoll = new bool[InputSnapshot.KeySlots];
    readonly float[] axes = new float[6];
    readonly Dictionary<int, Finger> fingers = new();
    readonly List<int> fingerOrder = new();
    readonly List<InputEvent> events = new();
    Vector2 mouse;
    Vector2 delta;
    Vector2 wheel;

    sealed class Finger
    {
        public Vector2 position;
        public bool seen;
        public bool lifted;
        public bool canceled;
    }

    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;
    public bool TouchSupported { get; set; }
    public bool GamepadConnected { get; set; }

    /// <summary>The cursor state the game last asked for.</summary>
    public CursorLockMode LockState { get; private set; }
    public bool CursorVisible { get; private set; } = true;

    public Vector2 MousePosition => mouse;

    // ---- keys and buttons ----

    public void Press(KeyCode key)
    {
        int i = Slot(key);
        if (releaseAfterPoll[i])
        {
            // Let go and pressed again before any frame saw it: still held, but it went down twice.
            releaseAfterPoll[i] = false;
            events.Add(InputEvent.Down(key));
            return;
        }
        if (held[i]) return;
        held[i] = true;
        unseenPress[i] = true;
        events.Add(InputEvent.Down(key));
    }

    /// <summary>Lets go; a press no frame has seen yet is still seen by the next one.</summary>
    public void Release(KeyCode key)
    {
        int i = Slot(key);
        if (!held[i] || releaseAfterPoll[i]) return;
        if (unseenPress[i]) releaseAfterPoll[i] = true;
        else held[i] = false;
        events.Add(InputEvent.Up(key));
    }

    /// <summary>Held for exactly the next frame.</summary>
    public void Tap(KeyCode key)
    {
        Press(key);
        Release(key);
    }

    public void ReleaseAll()
    {
        foreach (KeyCode k in Enum.GetValues<KeyCode>())
            if (k != KeyCode.None) Release(k);
    }

    public bool IsHeld(KeyCode key) => held[Slot(key)];

    public void PressMouse(int button = 0) => Press(MouseKey(button));
    public void ReleaseMouse(int button = 0) => Release(MouseKey(button));
    public void Click(int button = 0) => Tap(MouseKey(button));

    public void PressGamepad(GamepadButton button) { GamepadConnected = true; Press(PadKey(button)); }
    public void ReleaseGamepad(GamepadButton button) => Release(PadKey(button));
    public void TapGamepad(GamepadButton button) { GamepadConnected = true; Tap(PadKey(button)); }

    // ---- pointer, wheel, gamepad, text ----

    /// <summary>Moves the pointer; the motion counts as this frame's mouse delta.</summary>
    public void MoveMouse(Vector2 position)
    {
        delta += position - mouse;
        mouse = position;
    }

    public void MoveMouse(float x, float y) => MoveMouse(new Vector2(x, y));

    /// <summary>Mouse motion without moving the pointer, as with a locked cursor (+y up).</summary>
    public void Delta(Vector2 motion) => delta += motion;

    public void Delta(float dx, float dy) => Delta(new Vector2(dx, dy));

    public void Scroll(float notches) => wheel.Y += notches;

    public void Scroll(Vector2 notches) => wheel += notches;

    /// <summary>Sticks -1..1 (+y up), triggers 0..1. Stays until set again; connects the gamepad.</summary>
    public void SetGamepadAxis(GamepadAxis axis, float value)
    {
        GamepadConnected = true;
        axes[(int)axis] = value;
    }

    public void Type(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length > 0) events.Add(InputEvent.Typed(text));
    }

    // ---- touch ----

    public void TouchBegin(int fingerId, Vector2 position)
    {
        if (fingers.ContainsKey(fingerId)) throw new InvalidOperationException($"Finger {fingerId} is already down.");
        fingers[fingerId] = new Finger { position = position };
        fingerOrder.Add(fingerId);
    }

    public void TouchMove(int fingerId, Vector2 position) => Get(fingerId).position = position;

    public void TouchEnd(int fingerId) => Get(fingerId).lifted = true;

    public void TouchCancel(int fingerId)
    {
        Finger f = Get(fingerId);
        f.lifted = true;
        f.canceled = true;
    }

    Finger Get(int fingerId)
        => fingers.TryGetValue(fingerId, out Finger? f) && !f.lifted ? f : throw new InvalidOperationException($"Finger {fingerId} is not down.");

    // ---- the frame ----

    public void Poll(InputSnapshot s)
    {
        float h = ScreenHeight;
        for (int i = 1; i < held.Length; i++)
        {
            if (held[i]) s.SetKey((KeyCode)i, true);
            unseenPress[i] = false;
            if (releaseAfterPoll[i])
            {
                held[i] = false;
                releaseAfterPoll[i] = false;
            }
        }
        s.MousePosition = new Vector2(mouse.X, h - mouse.Y);
        s.MouseDelta = new Vector2(delta.X, -delta.Y);
        s.Wheel = wheel;
        delta = wheel = Vector2.Zero;
        s.GamepadPresent = GamepadConnected;
        for (int a = 0; a < axes.Length; a++) s.SetGamepadAxis((GamepadAxis)a, axes[a]);
        s.ScreenWidth = ScreenWidth;
        s.ScreenHeight = ScreenHeight;
        s.TouchSupported = TouchSupported;

        for (int k = 0; k < fingerOrder.Count; k++)
        {
            int id = fingerOrder[k];
            Finger f = fingers[id];
            // A finger lifted before any frame saw it still shows for one frame.
            if (f.lifted && f.seen)
            {
                if (f.canceled) s.CancelTouch(id);
                fingers.Remove(id);
                fingerOrder.RemoveAt(k--);
                continue;
            }
            s.AddTouch(id, new Vector2(f.position.X, h - f.position.Y));
            f.seen = true;
        }
        // Events carry the text too, in its place among the keys.
        s.KeyEventsReported = true;
        foreach (InputEvent e in events)
        {
            if (e.kind == InputEventKind.Text) s.AddText(e.text);
            else s.AddKeyEvent(e.key, e.kind == InputEventKind.KeyDown);
        }
        events.Clear();
    }

    public void ApplyCursor(CursorLockMode lockState, bool visible)
    {
        LockState = lockState;
        CursorVisible = visible;
    }

    static int Slot(KeyCode key)
    {
        int i = (int)key;
        if (i <= 0 || i >= InputSnapshot.KeySlots || !Enum.IsDefined(key)) throw new ArgumentOutOfRangeException(nameof(key), key, "Not a key.");
        return i;
    }

    static KeyCode MouseKey(int button)
    {
        if ((uint)button >= InputSnapshot.MouseButtons) throw new ArgumentOutOfRangeException(nameof(button), button, "Mouse buttons are 0 to 6.");
        return KeyCode.Mouse0 + button;
    }

    static KeyCode PadKey(GamepadButton b)
    {
        if (!Enum.IsDefined(b)) throw new ArgumentOutOfRangeException(nameof(b), b, "Not a gamepad button.");
        return KeyCode.JoystickButton0 + (int)b;
    }
}
