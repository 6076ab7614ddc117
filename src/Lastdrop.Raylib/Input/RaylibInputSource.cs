using Lastdrop.Engine;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using GamepadAxis = Lastdrop.Engine.GamepadAxis;
using GamepadButton = Lastdrop.Engine.GamepadButton;

namespace Lastdrop.Raylib;

/// <summary>
/// Keyboard, mouse, gamepad 0, touch and typed text from the Raylib window. The window calls
/// <see cref="Capture"/> once a frame, after Raylib has polled events and before it steps the
/// world; the world's input system then reads that capture at frame begin, without touching
/// Raylib. Cursor wishes from the game are applied at the next capture, so Raylib is only ever
/// called from the window's thread while a window exists.
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    static readonly (KeyCode code, KeyboardKey key)[] Keys = BuildKeys();
    static readonly Dictionary<KeyCode, KeyboardKey> ToKey = Keys.ToDictionary(k => k.code, k => k.key);
    static readonly Dictionary<KeyboardKey, KeyCode> FromKey = Keys.ToDictionary(k => k.key, k => k.code);

    static readonly (GamepadButton ours, Raylib_cs.GamepadButton theirs)[] PadButtons =
    [
        (GamepadButton.A, Raylib_cs.GamepadButton.RightFaceDown),
        (GamepadButton.B, Raylib_cs.GamepadButton.RightFaceRight),
        (GamepadButton.X, Raylib_cs.GamepadButton.RightFaceLeft),
        (GamepadButton.Y, Raylib_cs.GamepadButton.RightFaceUp),
        (GamepadButton.LeftBumper, Raylib_cs.GamepadButton.LeftTrigger1),
        (GamepadButton.RightBumper, Raylib_cs.GamepadButton.RightTrigger1),
        (GamepadButton.Back, Raylib_cs.GamepadButton.MiddleLeft),
        (GamepadButton.Start, Raylib_cs.GamepadButton.MiddleRight),
        (GamepadButton.LeftStick, Raylib_cs.GamepadButton.LeftThumb),
        (GamepadButton.RightStick, Raylib_cs.GamepadButton.RightThumb),
        (GamepadButton.DpadUp, Raylib_cs.GamepadButton.LeftFaceUp),
        (GamepadButton.DpadDown, Raylib_cs.GamepadButton.LeftFaceDown),
        (GamepadButton.DpadLeft, Raylib_cs.GamepadButton.LeftFaceLeft),
        (GamepadButton.DpadRight, Raylib_cs.GamepadButton.LeftFaceRight),
        (GamepadButton.Guide, Raylib_cs.GamepadButton.Middle),
    ];

    readonly InputSnapshot latest = new();
    readonly List<KeyCode> pressedThisFrame = new(), letGoThisFrame = new(), queuedThisFrame = new();
    readonly bool[] heldBefore = new bool[InputSnapshot.KeySlots];
    readonly System.Text.StringBuilder typedChars = new();
    CursorLockMode wantedLock, appliedLock;
    bool wantedVisible = true, appliedVisible = true;
    bool sawTouch;
    bool firstCapture = true;

    /// <summary>Which gamepad feeds the gamepad axes and buttons.</summary>
    public int Gamepad { get; set; }

    /// <summary>
    /// Desktop windows report no touch points; with this on, the left mouse button acts as
    /// finger 0 so the on-screen controls can be played with a mouse.
    /// </summary>
    public bool MouseAsTouch { get; set; }

    public static KeyboardKey ToRaylib(KeyCode code) => ToKey.GetValueOrDefault(code, KeyboardKey.Null);

    public static KeyCode FromRaylib(KeyboardKey key) => FromKey.GetValueOrDefault(key, KeyCode.None);

    /// <summary>Reads this frame's state from Raylib. Window thread only, with the window open.</summary>
    public void Capture()
    {
        if (firstCapture)
        {
            // Escape is a game key (menus, cancel), not a way to close the window.
            RL.SetExitKey(KeyboardKey.Null);
            firstCapture = false;
        }
        bool cursorChanged = ApplyCursorNow();
        InputSnapshot s = latest;
        s.Clear();
        s.KeyEventsReported = true;
        List<KeyCode> letGo = letGoThisFrame;
        letGo.Clear();
        foreach ((KeyCode code, KeyboardKey key) in Keys)
        {
            bool down = RL.IsKeyDown(key);
            if (down) s.SetKey(code, true);
            if (!down && heldBefore[(int)code]) letGo.Add(code);
            heldBefore[(int)code] = down;
        }
        for (int b = 0; b < InputSnapshot.MouseButtons; b++)
            if (RL.IsMouseButtonDown((MouseButton)b)) s.SetMouseButton(b, true);

        s.MousePosition = RL.GetMousePosition();
        // Locking recentres the pointer; that jump is not the player looking around.
        // Nor is the pointer crossing a window that is not the player's: only a focused window looks.
        s.MouseDelta = cursorChanged || !RL.IsWindowFocused() ? Vector2.Zero : RL.GetMouseDelta();
        s.Wheel = RL.GetMouseWheelMoveV();
        s.ScreenWidth = RL.GetScreenWidth();
        s.ScreenHeight = RL.GetScreenHeight();

        int pad = Gamepad;
        if (RL.IsGamepadAvailable(pad))
        {
            s.GamepadPresent = true;
            // Raylib's sticks have +y down; ours have +y up. Its triggers rest at -1.
            s.SetGamepadAxis(GamepadAxis.LeftStickX, RL.GetGamepadAxisMovement(pad, Raylib_cs.GamepadAxis.LeftX));
            s.SetGamepadAxis(GamepadAxis.LeftStickY, -RL.GetGamepadAxisMovement(pad, Raylib_cs.GamepadAxis.LeftY));
            s.SetGamepadAxis(GamepadAxis.RightStickX, RL.GetGamepadAxisMovement(pad, Raylib_cs.GamepadAxis.RightX));
            s.SetGamepadAxis(GamepadAxis.RightStickY, -RL.GetGamepadAxisMovement(pad, Raylib_cs.GamepadAxis.RightY));
            s.SetGamepadAxis(GamepadAxis.LeftTrigger, (RL.GetGamepadAxisMovement(pad, Raylib_cs.GamepadAxis.LeftTrigger) + 1f) * 0.5f);
            s.SetGamepadAxis(GamepadAxis.RightTrigger, (RL.GetGamepadAxisMovement(pad, Raylib_cs.GamepadAxis.RightTrigger) + 1f) * 0.5f);
            foreach ((GamepadButton ours, Raylib_cs.GamepadButton theirs) in PadButtons)
                if (RL.IsGamepadButtonDown(pad, theirs)) s.SetGamepadButton(ours, true);
        }

        int touches = RL.GetTouchPointCount();
        for (int i = 0; i < touches; i++) s.AddTouch(RL.GetTouchPointId(i), RL.GetTouchPosition(i));
        if (touches == 0 && MouseAsTouch && RL.IsMouseButtonDown(MouseButton.Left)) s.AddTouch(0, s.MousePosition);
        sawTouch |= touches > 0;
        s.TouchSupported = sawTouch || MouseAsTouch;

        List<KeyCode> queued = queuedThisFrame;
        queued.Clear();
        int k;
        while ((k = RL.GetKeyPressed()) != 0)
        {
            KeyCode code = FromRaylib((KeyboardKey)k);
            if (code != KeyCode.None) queued.Add(code);
        }
        typedChars.Clear();
        int c;
        while ((c = RL.GetCharPressed()) != 0)
        {
            // Only real characters; control codes and broken code points are dropped.
            if (c >= 0x20 && c <= 0x10FFFF && (c < 0xD800 || c > 0xDFFF) && c != 0x7F) typedChars.Append(char.ConvertFromUtf32(c));
        }
        AddKeyEvents(s, letGo, queued, typedChars.ToString(), RL.IsKeyPressedRepeat(KeyboardKey.Backspace), pressedThisFrame);
    }

    /// <summary>
    /// Puts one capture's keys and text into <paramref name="s"/> in the order they most likely
    /// happened. <paramref name="s"/> holds the keys down now; <paramref name="letGo"/> were down at
    /// the last capture and are up now; <paramref name="queued"/> went down since, in order;
    /// <paramref name="typed"/> are the characters typed since.
    /// </summary>
    /// <remarks>
    /// Raylib keeps two queues between frames, presses and characters, each in order, but not
    /// their order against each other, nor releases. Each character follows the press of the key
    /// that could have typed it (Raylib never turns a Ctrl or Alt chord into one), so Ctrl+A and
    /// the text typed after it select and then replace, and typing then Tab or Enter keeps the
    /// text before the Tab or Enter. A key the queue saw go down that is up again by now went up
    /// after all of that. Raylib's held state misses a key pressed and let go between two polls;
    /// its queue of presses does not, so a queued key counts as held for this frame.
    /// </remarks>
    internal static void AddKeyEvents(InputSnapshot s, IReadOnlyList<KeyCode> letGo, IReadOnlyList<KeyCode> queued,
        string typed, bool backspaceRepeat, List<KeyCode> scratch)
    {
        // Let go keys went up before this frame's presses, so a Ctrl let go and a letter typed
        // after it never read as a shortcut that selects or cuts; but a Ctrl or Alt held since the
        // last frame and let go after a letter that typed nothing made a chord with that letter,
        // and went up right after it.
        int lastChord = -1;
        for (int i = 0; i < queued.Count; i++)
            if (queued[i] is >= KeyCode.A and <= KeyCode.Z && !TypedLetter(typed, queued[i])) lastChord = i;
        foreach (KeyCode code in letGo)
            if (lastChord < 0 || !IsChordModifier(code)) s.AddKeyEvent(code, false);

        List<KeyCode> pressed = scratch;
        pressed.Clear();
        int next = 0;
        for (int i = 0; i < queued.Count; i++)
        {
            KeyCode code = queued[i];
            s.AddKeyEvent(code, true);
            if (!s.IsHeld(code)) pressed.Add(code);
            s.SetKey(code, true);
            // Each character right after the key that typed it: a digit typed just before Tab
            // lands in the field it was typed in.
            if (code == KeyCode.Backspace) s.AddText('\b');
            else if (code is KeyCode.Return or KeyCode.KeypadEnter) s.AddText('\n');
            else if (next < typed.Length && Types(code, typed[next]))
            {
                int length = char.IsHighSurrogate(typed[next]) && next + 1 < typed.Length ? 2 : 1;
                s.AddText(typed.Substring(next, length));
                next += length;
            }
            if (i == lastChord)
                foreach (KeyCode up in letGo)
                    if (IsChordModifier(up)) s.AddKeyEvent(up, false);
        }
        // Text no key press accounts for (an input method's) comes after the keys.
        s.AddText(typed[next..]);
        if (backspaceRepeat) s.AddText('\b');
        foreach (KeyCode code in pressed) s.AddKeyEvent(code, false);
    }

    /// <summary>Whether pressing <paramref name="code"/> could have typed <paramref name="c"/>: a letter its own, another printing key any.</summary>
    static bool Types(KeyCode code, char c)
    {
        if (code is >= KeyCode.A and <= KeyCode.Z) return char.ToLowerInvariant(c) == (char)('a' + (code - KeyCode.A));
        return code is (>= KeyCode.Space and < KeyCode.Delete) or (>= KeyCode.Keypad0 and <= KeyCode.KeypadPlus) or KeyCode.KeypadEquals;
    }

    static bool IsChordModifier(KeyCode code) =>
        code is KeyCode.LeftControl or KeyCode.RightControl or KeyCode.LeftAlt or KeyCode.RightAlt;

    static bool TypedLetter(string typed, KeyCode letter)
    {
        char lower = (char)('a' + (letter - KeyCode.A));
        foreach (char ch in typed)
            if (char.ToLowerInvariant(ch) == lower) return true;
        return false;
    }

    public void Poll(InputSnapshot snapshot)
    {
        snapshot.CopyFrom(latest);
        // Per-frame motion and text belong to one frame, even if the world steps twice per capture.
        latest.ClearFrameOnly();
    }

    public void ApplyCursor(CursorLockMode lockState, bool visible)
    {
        wantedLock = lockState;
        wantedVisible = visible;
    }

    bool ApplyCursorNow()
    {
        if (wantedLock == appliedLock && wantedVisible == appliedVisible) return false;
        bool lockChanged = (wantedLock == CursorLockMode.Locked) != (appliedLock == CursorLockMode.Locked);
        if (wantedLock == CursorLockMode.Locked)
        {
            // Disabling the cursor hides it and holds it in the window.
            if (lockChanged) RL.DisableCursor();
        }
        else
        {
            // Raylib cannot confine a visible cursor; confined plays as free.
            if (lockChanged) RL.EnableCursor();
            if (wantedVisible) RL.ShowCursor();
            else RL.HideCursor();
        }
        appliedLock = wantedLock;
        appliedVisible = wantedVisible;
        return lockChanged;
    }

    static (KeyCode, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(KeyCode, KeyboardKey)>
        {
            (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.Return, KeyboardKey.Enter),
            (KeyCode.Pause, KeyboardKey.Pause), (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Space, KeyboardKey.Space),
            (KeyCode.Quote, KeyboardKey.Apostrophe), (KeyCode.Comma, KeyboardKey.Comma), (KeyCode.Minus, KeyboardKey.Minus),
            (KeyCode.Period, KeyboardKey.Period), (KeyCode.Slash, KeyboardKey.Slash), (KeyCode.Semicolon, KeyboardKey.Semicolon),
            (KeyCode.Equals, KeyboardKey.Equal), (KeyCode.LeftBracket, KeyboardKey.LeftBracket), (KeyCode.Backslash, KeyboardKey.Backslash),
            (KeyCode.RightBracket, KeyboardKey.RightBracket), (KeyCode.BackQuote, KeyboardKey.Grave), (KeyCode.Delete, KeyboardKey.Delete),
            (KeyCode.KeypadPeriod, KeyboardKey.KpDecimal), (KeyCode.KeypadDivide, KeyboardKey.KpDivide),
            (KeyCode.KeypadMultiply, KeyboardKey.KpMultiply), (KeyCode.KeypadMinus, KeyboardKey.KpSubtract),
            (KeyCode.KeypadPlus, KeyboardKey.KpAdd), (KeyCode.KeypadEnter, KeyboardKey.KpEnter), (KeyCode.KeypadEquals, KeyboardKey.KpEqual),
            (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down), (KeyCode.RightArrow, KeyboardKey.Right),
            (KeyCode.LeftArrow, KeyboardKey.Left), (KeyCode.Insert, KeyboardKey.Insert), (KeyCode.Home, KeyboardKey.Home),
            (KeyCode.End, KeyboardKey.End), (KeyCode.PageUp, KeyboardKey.PageUp), (KeyCode.PageDown, KeyboardKey.PageDown),
            (KeyCode.Numlock, KeyboardKey.NumLock), (KeyCode.CapsLock, KeyboardKey.CapsLock), (KeyCode.ScrollLock, KeyboardKey.ScrollLock),
            (KeyCode.RightShift, KeyboardKey.RightShift), (KeyCode.LeftShift, KeyboardKey.LeftShift),
            (KeyCode.RightControl, KeyboardKey.RightControl), (KeyCode.LeftControl, KeyboardKey.LeftControl),
            (KeyCode.RightAlt, KeyboardKey.RightAlt), (KeyCode.LeftAlt, KeyboardKey.LeftAlt),
            (KeyCode.LeftWindows, KeyboardKey.LeftSuper), (KeyCode.RightWindows, KeyboardKey.RightSuper),
            (KeyCode.Print, KeyboardKey.PrintScreen), (KeyCode.Menu, KeyboardKey.KeyboardMenu),
        };
        for (int i = 0; i < 10; i++)
        {
            list.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
            list.Add((KeyCode.Keypad0 + i, KeyboardKey.Kp0 + i));
        }
        for (int i = 0; i < 26; i++) list.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 12; i++) list.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        return list.ToArray();
    }
}
