namespace Lastdrop.Engine;

/// <summary>
/// The input of one world. At the start of each frame it takes a snapshot from its
/// <see cref="Source"/> and works out what changed since the last one: keys and buttons
/// pressed or released this frame, the named axes of <see cref="Config"/> (smoothed and raw),
/// touches and their phases, typed text. Everything read during the frame comes from that
/// snapshot, so a frame sees one consistent state. <see cref="Input"/> reads the current world's.
/// </summary>
public sealed class InputSystem : IWorldSystem
{
    const int Slots = InputSnapshot.KeySlots;
    const float TapInterval = 0.35f;
    const float TapRadius = 50f;

    readonly World world;
    readonly InputSnapshot snapshot = new();
    readonly bool[] keys = new bool[Slots];
    readonly bool[] previousKeys = new bool[Slots];
    readonly Dictionary<InputAxis, float> smoothed = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<string, NamedState> named = new(StringComparer.Ordinal);
    readonly List<Touch> touchList = new();
    readonly Dictionary<int, Touch> liveTouches = new();
    readonly HashSet<int> seenIds = new();
    readonly List<InputEvent> frameEvents = new();
    IInputSource source = new ScriptedInputSource();
    InputConfig config = InputConfig.CreateDefault();
    Touch[]? touchArray;
    string typed = "";
    bool anyHeld, anyDown, sawTouch, resetThisFrame;
    float lastTapTime = float.NegativeInfinity;
    Vector2 lastTapPosition;
    int lastTapCount;
    int pass;

    sealed class NamedState
    {
        public float value, raw;
        public bool held, wasHeld;
        public int pass;
    }

    public InputSystem(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        this.world = world;
        world.AddSystem(this);
    }

    /// <summary>Early in frame begin, before the network and everything that reads input.</summary>
    public int Order => -1000;

    /// <summary>Where frames come from; a script by default (headless and tests).</summary>
    public IInputSource Source
    {
        get => source;
        set => source = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The named axes and buttons; replacing it starts every axis from rest.</summary>
    public InputConfig Config
    {
        get => config;
        set
        {
            config = value ?? throw new ArgumentNullException(nameof(value));
            smoothed.Clear();
        }
    }

    /// <summary>The on-screen controls' axes and buttons, combined with the physical ones.</summary>
    public VirtualInput Virtual { get; } = new();

    /// <summary>The source as a script, when it is one (headless runs and tests drive it).</summary>
    public ScriptedInputSource? Script => source as ScriptedInputSource;

    public CursorLockMode cursorLockState { get; set; }
    public bool cursorVisible { get; set; } = true;

    // ---- the frame ----

    void IWorldSystem.OnFrameBegin() => BeginFrame();

    void IWorldSystem.OnFrameEnd() => source.ApplyCursor(cursorLockState, cursorVisible);

    internal void BeginFrame()
    {
        snapshot.Clear();
        try
        {
            source.Poll(snapshot);
        }
        catch (Exception e)
        {
            // A broken device reads as nothing held rather than stopping the frame.
            world.Log.Error($"Input source {source.GetType().Name} failed: {e.Message}");
            snapshot.Clear();
        }
        resetThisFrame = false;

        Array.Copy(keys, previousKeys, Slots);
        anyHeld = anyDown = false;
        for (int i = 1; i < Slots; i++)
        {
            bool h = snapshot.IsHeld(i);
            keys[i] = h;
            anyHeld |= h;
            anyDown |= h && !previousKeys[i];
        }
        typed = snapshot.Typed;
        TakeEvents();
        UpdateNamed(world.Time.unscaledDeltaTime);
        UpdateTouches(world.Time.unscaledDeltaTime);
    }

    void TakeEvents()
    {
        frameEvents.Clear();
        if (snapshot.KeyEventsReported)
        {
            frameEvents.AddRange(snapshot.Events);
            return;
        }
        // A source that keeps no order: what changed, presses before the text, releases after.
        for (int i = 1; i < Slots; i++)
            if (keys[i] && !previousKeys[i]) frameEvents.Add(InputEvent.Down((KeyCode)i));
        frameEvents.AddRange(snapshot.Events);
        for (int i = 1; i < Slots; i++)
            if (!keys[i] && previousKeys[i]) frameEvents.Add(InputEvent.Up((KeyCode)i));
    }

    void UpdateNamed(float dt)
    {
        pass++;
        foreach (string name in config.Names) Evaluate(name, dt);
        foreach (string name in Virtual.AxisNames) Evaluate(name, dt);
        foreach (string name in Virtual.ButtonNames) Evaluate(name, dt);
    }

    void Evaluate(string name, float dt)
    {
        if (!named.TryGetValue(name, out NamedState? st)) named[name] = st = new NamedState();
        // A name both configured and virtual is worked out once a frame.
        if (st.pass == pass) return;
        st.pass = pass;
        float value = 0f, raw = 0f;
        bool held = false;
        IReadOnlyList<InputAxis> entries = config.Entries(name);
        for (int i = 0; i < entries.Count; i++)
        {
            (float v, float r, bool h) = EvaluateEntry(entries[i], dt);
            if (MathF.Abs(v) > MathF.Abs(value)) value = v;
            if (MathF.Abs(r) > MathF.Abs(raw)) raw = r;
            held |= h;
        }
        float va = Virtual.GetAxis(name);
        if (MathF.Abs(va) > MathF.Abs(value)) value = va;
        if (MathF.Abs(va) > MathF.Abs(raw)) raw = va;
        held |= Virtual.TakeButtonForFrame(name);
        st.wasHeld = st.held;
        st.held = held;
        st.value = value;
        st.raw = raw;
    }

    (float value, float raw, bool held) EvaluateEntry(InputAxis a, float dt)
    {
        switch (a.type)
        {
            case InputAxisType.MouseMovement:
            {
                float d = a.mouseAxis switch
                {
                    MouseAxis.X => snapshot.MouseDelta.X,
                    MouseAxis.Y => -snapshot.MouseDelta.Y,
                    _ => snapshot.Wheel.Y,
                };
                float v = d * a.sensitivity * LookFactor(a, a.mouseAxis == MouseAxis.Y);
                return (v, v, false);
            }
            case InputAxisType.GamepadAxis:
            {
                if (!snapshot.GamepadPresent) return (0f, 0f, false);
                float r = snapshot.GetGamepadAxis(a.gamepadAxis);
                float dead = Math.Clamp(a.dead, 0f, 0.99f);
                float m = MathF.Abs(r);
                r = m <= dead ? 0f : MathF.Sign(r) * (m - dead) / (1f - dead);
                bool isY = a.gamepadAxis is GamepadAxis.LeftStickY or GamepadAxis.RightStickY;
                float v = r * a.sensitivity * LookFactor(a, isY);
                if (a.perSecond) v *= dt;
                return (v, v, MathF.Abs(r) >= 0.5f);
            }
            default:
            {
                bool pos = Held(a.positiveButton) || Held(a.altPositiveButton);
                bool neg = Held(a.negativeButton) || Held(a.altNegativeButton);
                float target = (pos ? 1f : 0f) - (neg ? 1f : 0f);
                float v = smoothed.GetValueOrDefault(a);
                if (target != 0f)
                {
                    if (a.snap && v != 0f && MathF.Sign(v) != MathF.Sign(target)) v = 0f;
                    v = Mathf.MoveTowards(v, target, MathF.Max(0f, a.sensitivity) * dt);
                }
                else
                {
                    v = Mathf.MoveTowards(v, 0f, MathF.Max(0f, a.gravity) * dt);
                }
                smoothed[a] = v;
                float sign = a.invert ? -1f : 1f;
                return (v * sign, target * sign, pos || neg);
            }
        }
    }

    float LookFactor(InputAxis a, bool vertical)
    {
        float f = a.invert ? -1f : 1f;
        if (!a.lookAxis) return f;
        f *= config.MouseSensitivity;
        return vertical && config.InvertMouseY ? -f : f;
    }

    bool Held(KeyCode k) => k != KeyCode.None && (uint)k < Slots && keys[(int)k];

    void UpdateTouches(float dt)
    {
        touchList.Clear();
        touchArray = null;
        seenIds.Clear();
        float h = snapshot.ScreenHeight;
        float now = world.Time.unscaledTime;
        foreach ((int id, Vector2 p) in snapshot.Touches)
        {
            if (!seenIds.Add(id)) continue;
            var pos = new Vector2(p.X, h - p.Y);
            Touch t;
            if (liveTouches.TryGetValue(id, out Touch before))
            {
                Vector2 d = pos - before.position;
                t = new Touch { fingerId = id, position = pos, deltaPosition = d, deltaTime = dt, tapCount = before.tapCount, phase = d == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved };
            }
            else
            {
                bool repeat = now - lastTapTime <= TapInterval && Vector2.Distance(pos, lastTapPosition) <= TapRadius;
                t = new Touch { fingerId = id, position = pos, deltaTime = dt, tapCount = repeat ? lastTapCount + 1 : 1, phase = TouchPhase.Began };
            }
            touchList.Add(t);
        }
        foreach (Touch before in liveTouches.Values)
        {
            if (seenIds.Contains(before.fingerId)) continue;
            bool canceled = snapshot.CanceledTouches.Contains(before.fingerId);
            touchList.Add(before with { deltaPosition = Vector2.Zero, deltaTime = dt, phase = canceled ? TouchPhase.Canceled : TouchPhase.Ended });
            if (!canceled)
            {
                lastTapTime = now;
                lastTapPosition = before.position;
                lastTapCount = before.tapCount;
            }
        }
        liveTouches.Clear();
        foreach (Touch t in touchList)
            if (t.phase is not (TouchPhase.Ended or TouchPhase.Canceled)) liveTouches[t.fingerId] = t;
        sawTouch |= touchList.Count > 0;
    }

    // ---- what the frame reads ----

    NamedState State(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (config.Has(name) || Virtual.Has(name))
        {
            // A name set up after this frame's snapshot reads as at rest until the next one.
            if (!named.TryGetValue(name, out NamedState? st)) named[name] = st = new NamedState();
            return st;
        }
        throw new ArgumentException($"Input axis or button '{name}' is not set up.", nameof(name));
    }

    /// <summary>The named axis, smoothed for keys; -1..1 for keys and sticks, per-frame motion for the mouse.</summary>
    public float GetAxis(string name)
    {
        NamedState st = State(name);
        return resetThisFrame ? 0f : st.value;
    }

    /// <summary>The named axis without smoothing: -1, 0 or 1 for keys.</summary>
    public float GetAxisRaw(string name)
    {
        NamedState st = State(name);
        return resetThisFrame ? 0f : st.raw;
    }

    public bool GetButton(string name)
    {
        NamedState st = State(name);
        return !resetThisFrame && st.held;
    }

    public bool GetButtonDown(string name)
    {
        NamedState st = State(name);
        return !resetThisFrame && st.held && !st.wasHeld;
    }

    public bool GetButtonUp(string name)
    {
        NamedState st = State(name);
        return !resetThisFrame && !st.held && st.wasHeld;
    }

    public bool GetKey(KeyCode key) => !resetThisFrame && Held(key);

    public bool GetKeyDown(KeyCode key) => !resetThisFrame && Held(key) && !previousKeys[(int)key];

    public bool GetKeyUp(KeyCode key) => !resetThisFrame && key != KeyCode.None && (uint)key < Slots && !keys[(int)key] && previousKeys[(int)key];

    public bool GetMouseButton(int button) => GetKey(MouseKey(button));
    public bool GetMouseButtonDown(int button) => GetKeyDown(MouseKey(button));
    public bool GetMouseButtonUp(int button) => GetKeyUp(MouseKey(button));

    static KeyCode MouseKey(int button)
    {
        if ((uint)button >= InputSnapshot.MouseButtons) throw new ArgumentOutOfRangeException(nameof(button), button, "Mouse buttons are 0 to 6.");
        return KeyCode.Mouse0 + button;
    }

    /// <summary>Pointer in pixels, origin bottom-left, y up; z is 0.</summary>
    public Vector3 mousePosition => new(snapshot.MousePosition.X, snapshot.ScreenHeight - snapshot.MousePosition.Y, 0f);

    /// <summary>Pointer motion this frame in pixels, y up.</summary>
    public Vector2 mouseDelta => new(snapshot.MouseDelta.X, -snapshot.MouseDelta.Y);

    public Vector2 mouseScrollDelta => snapshot.Wheel;

    public int screenWidth => snapshot.ScreenWidth;
    public int screenHeight => snapshot.ScreenHeight;

    public bool gamepadConnected => snapshot.GamepadPresent;

    public int touchCount => touchList.Count;

    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)touchList.Count) throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {touchList.Count} touches this frame.");
        return touchList[index];
    }

    public Touch[] touches => touchArray ??= touchList.ToArray();

    public bool touchSupported => snapshot.TouchSupported || sawTouch;

    public bool anyKey => !resetThisFrame && anyHeld;
    public bool anyKeyDown => !resetThisFrame && anyDown;

    /// <summary>Text typed this frame; backspace is '\b', return '\n'.</summary>
    public string inputString => resetThisFrame ? "" : typed;

    /// <summary>
    /// Keys down and up and text since the last frame, in the order they happened, so that a
    /// slow frame loses nothing: Ctrl+A and then "3" typed within one frame select all and then
    /// type. Text never holds Ctrl or Alt chords; those are key events.
    /// </summary>
    public IReadOnlyList<InputEvent> events => resetThisFrame ? [] : frameEvents;

    /// <summary>Whether <paramref name="key"/> was held in the frame before this one (where this frame's <see cref="events"/> start from).</summary>
    public bool GetKeyBefore(KeyCode key) => !resetThisFrame && key != KeyCode.None && (uint)key < Slots && previousKeys[(int)key];

    /// <summary>Every axis to rest and every button up until the next frame (after a menu closes, say).</summary>
    public void ResetInputAxes()
    {
        resetThisFrame = true;
        smoothed.Clear();
    }
}
