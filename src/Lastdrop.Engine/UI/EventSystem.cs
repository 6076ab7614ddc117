namespace Lastdrop.Engine;

/// <summary>
/// Routes the pointer and the keyboard of one world to its user interface. The topmost hit
/// graphic (last drawn, not clipped away, in a group that blocks) is what the pointer is over;
/// each event goes to the receivers on that object or, when it has none, on its nearest parent
/// that has one. A press followed by a release over the same receiver is a click, unless the
/// pointer dragged in between: then the drag receiver gets begin, drag and end, and whatever is
/// under the pointer at the release gets the drop. While the cursor is locked (mouse look) the
/// pointer is ignored. The keyboard goes to the focused control: Tab and the arrows move the
/// focus, Enter submits, Escape cancels; a gamepad's cross, A and B do the same.
/// </summary>
public sealed class EventSystem
{
    const float DoubleClickTime = 0.35f;
    const float RepeatDelay = 0.42f;
    const float RepeatRate = 0.045f;

    readonly World world;
    readonly UISystem ui;
    readonly PointerEventData[] pointers;
    readonly GameObject?[] lastPress = new GameObject?[3];
    readonly bool[] wasDown = new bool[3];
    readonly BaseEventData keyData;
    readonly List<GameObject> hovered = new();
    readonly List<GameObject> chain = new();
    readonly List<Selectable> candidates = new();
    readonly Dictionary<KeyCode, (float next, int frame, bool fired)> repeats = new();
    GameObject? selected;
    bool selecting;
    FocusScope? topScope;
    Vector2 lastPosition;
    bool hadPosition;

    internal EventSystem(World world, UISystem ui)
    {
        this.world = world;
        this.ui = ui;
        pointers = [new PointerEventData(this, PointerButton.Left), new PointerEventData(this, PointerButton.Right), new PointerEventData(this, PointerButton.Middle)];
        keyData = new BaseEventData(this);
    }

    /// <summary>The event system of the current world.</summary>
    public static EventSystem current => World.Current.UI.events;

    /// <summary>Off: the pointer is ignored (the keyboard still works).</summary>
    public bool pointerEnabled { get; set; } = true;

    /// <summary>Pixels the pointer must move while pressed before a press becomes a drag.</summary>
    public float dragThreshold { get; set; } = 8f;

    /// <summary>The focus was last moved with the keyboard (controls then show it).</summary>
    public bool keyboardNavigation { get; private set; }

    /// <summary>This frame's Enter went to a receiver (a focused button); screens then leave it alone.</summary>
    public bool submitHandled { get; private set; }

    /// <summary>This frame's Escape went to a receiver.</summary>
    public bool cancelHandled { get; private set; }

    /// <summary>The left button's event data (position, what is under the pointer, the drag).</summary>
    public PointerEventData pointer => pointers[0];

    public GameObject? currentSelectedGameObject
    {
        get
        {
            if (selected is not null && (selected.destroyed || !selected.activeInHierarchy)) selected = null;
            return selected;
        }
    }

    /// <summary>The topmost focus scope shown, as of this frame.</summary>
    public FocusScope? currentScope => topScope;

    /// <summary>Whether the pointer is over the user interface (a click there is not a shot).</summary>
    public bool IsPointerOverGameObject() => pointers[0].pointerCurrentRaycast is { } g && !g.destroyed;

    /// <summary>Gives <paramref name="go"/> the keyboard focus (null: nobody); the old focus hears deselect first.</summary>
    public void SetSelectedGameObject(GameObject? go, BaseEventData? eventData = null)
    {
        if (selecting)
        {
            world.Log.Warning($"Focus change to '{go?.name}' ignored: the focus is already changing.");
            return;
        }
        GameObject? old = currentSelectedGameObject;
        if (old == go) return;
        selecting = true;
        try
        {
            BaseEventData data = eventData ?? keyData;
            selected = go;
            if (old is not null) ExecuteEvents.Execute<IDeselectHandler, BaseEventData>(old, data, static (h, d) => h.OnDeselect(d));
            if (go is not null) ExecuteEvents.Execute<ISelectHandler, BaseEventData>(go, data, static (h, d) => h.OnSelect(d));
        }
        finally
        {
            selecting = false;
        }
    }

    /// <summary>True the frame <paramref name="key"/> goes down, then repeatedly while it is held, as a keyboard repeats.</summary>
    public bool KeyRepeat(KeyCode key)
    {
        InputSystem input = world.Input;
        int frame = world.Time.frameCount;
        if (repeats.TryGetValue(key, out var r) && r.frame == frame) return r.fired;
        float now = world.Time.unscaledTime;
        bool fired = false;
        float next = r.next;
        if (input.GetKeyDown(key))
        {
            fired = true;
            next = now + RepeatDelay;
        }
        else if (input.GetKey(key))
        {
            if (now >= next)
            {
                fired = true;
                next = MathF.Max(next + RepeatRate, now - RepeatRate);
            }
        }
        repeats[key] = (next, frame, fired);
        return fired;
    }

    // ---- the frame ----

    internal void Process()
    {
        ProcessPointer();
        ProcessScope();
        ProcessKeyboard();
    }

    void ProcessPointer()
    {
        InputSystem input = world.Input;
        if (!pointerEnabled || input.cursorLockState == CursorLockMode.Locked)
        {
            CancelPointer();
            return;
        }
        Vector2 pos;
        bool left;
        if (input.touchCount > 0)
        {
            Touch t = input.GetTouch(0);
            pos = t.position;
            left = t.phase is not (TouchPhase.Ended or TouchPhase.Canceled);
        }
        else
        {
            Vector3 m = input.mousePosition;
            pos = new Vector2(m.X, m.Y);
            left = input.GetMouseButton(0);
        }
        GameObject? hit = ui.Raycast(pos);
        Vector2 delta = hadPosition ? pos - lastPosition : Vector2.Zero;
        lastPosition = pos;
        hadPosition = true;
        foreach (PointerEventData p in pointers)
        {
            p.position = pos;
            p.delta = delta;
            p.pointerCurrentRaycast = hit;
            p.scrollDelta = Vector2.Zero;
        }
        UpdateHover(hit);
        Button(0, left, hit);
        Button(1, input.GetMouseButton(1), hit);
        Button(2, input.GetMouseButton(2), hit);

        Vector2 wheel = input.mouseScrollDelta;
        if (wheel != Vector2.Zero && hit is not null)
        {
            PointerEventData p = pointers[0];
            p.Reset();
            p.scrollDelta = wheel;
            ExecuteEvents.ExecuteHierarchy<IScrollHandler, PointerEventData>(hit, p, static (h, d) => h.OnScroll(d));
        }
    }

    void UpdateHover(GameObject? hit)
    {
        chain.Clear();
        for (Transform? t = hit?.transform; t is not null; t = t.parent) chain.Add(t.gameObject);
        PointerEventData p = pointers[0];
        // Leaving: deepest first; entering: from the hit object up.
        for (int i = 0; i < hovered.Count; i++)
        {
            GameObject old = hovered[i];
            if (!chain.Contains(old)) ExecuteEvents.Execute<IPointerExitHandler, PointerEventData>(old, p, static (h, d) => h.OnPointerExit(d));
        }
        for (int i = 0; i < chain.Count; i++)
        {
            GameObject now = chain[i];
            if (!hovered.Contains(now)) ExecuteEvents.Execute<IPointerEnterHandler, PointerEventData>(now, p, static (h, d) => h.OnPointerEnter(d));
        }
        hovered.Clear();
        hovered.AddRange(chain);
        p.pointerEnter = hit;
    }

    void Button(int b, bool down, GameObject? hit)
    {
        PointerEventData p = pointers[b];
        bool was = wasDown[b];
        wasDown[b] = down;
        if (down && !was) Press(b, p, hit);
        else if (down) Hold(p);
        else if (was) Release(p, hit);
    }

    void Press(int b, PointerEventData p, GameObject? hit)
    {
        p.Reset();
        p.pressPosition = p.position;
        p.eligibleForClick = true;
        p.dragging = false;
        p.useDragThreshold = true;
        p.rawPointerPress = hit;
        if (b == 0)
        {
            keyboardNavigation = false;
            // Pressing anything that cannot take the focus takes it away from the focused control.
            GameObject? selectable = ExecuteEvents.GetEventHandler<ISelectHandler>(hit);
            if (selectable != currentSelectedGameObject) SetSelectedGameObject(null, p);
        }
        GameObject? down = ExecuteEvents.GetEventHandler<IPointerDownHandler>(hit);
        GameObject? press = down ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
        float now = world.Time.unscaledTime;
        p.clickCount = press is not null && press == lastPress[b] && now - p.clickTime < DoubleClickTime ? p.clickCount + 1 : 1;
        p.clickTime = now;
        lastPress[b] = press;
        p.pointerPress = press;
        if (down is not null) ExecuteEvents.Execute<IPointerDownHandler, PointerEventData>(down, p, static (h, d) => h.OnPointerDown(d));
        p.pointerDrag = b == 0 ? ExecuteEvents.GetEventHandler<IDragHandler>(hit) : null;
        if (p.pointerDrag is not null)
            ExecuteEvents.Execute<IInitializePotentialDragHandler, PointerEventData>(p.pointerDrag, p, static (h, d) => h.OnInitializePotentialDrag(d));
    }

    void Hold(PointerEventData p)
    {
        if (p.pointerDrag is null) return;
        bool began = false;
        if (!p.dragging && (!p.useDragThreshold || (p.position - p.pressPosition).LengthSquared() >= dragThreshold * dragThreshold))
        {
            ExecuteEvents.Execute<IBeginDragHandler, PointerEventData>(p.pointerDrag, p, static (h, d) => h.OnBeginDrag(d));
            p.dragging = true;
            began = true;
            // A drag is not a click, not even one released back over where it began.
            p.eligibleForClick = false;
            if (p.pointerPress != p.pointerDrag)
            {
                // The press became a drag of something else (a list behind a button): no click at the release.
                ExecuteEvents.Execute<IPointerUpHandler, PointerEventData>(p.pointerPress, p, static (h, d) => h.OnPointerUp(d));
                p.eligibleForClick = false;
                p.pointerPress = null;
                p.rawPointerPress = null;
            }
        }
        if (p.dragging && (began || p.delta != Vector2.Zero) && p.pointerDrag is not null)
            ExecuteEvents.Execute<IDragHandler, PointerEventData>(p.pointerDrag, p, static (h, d) => h.OnDrag(d));
    }

    void Release(PointerEventData p, GameObject? hit)
    {
        GameObject? press = p.pointerPress;
        ExecuteEvents.Execute<IPointerUpHandler, PointerEventData>(press, p, static (h, d) => h.OnPointerUp(d));
        GameObject? click = ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
        if (press is not null && press == click && p.eligibleForClick)
            ExecuteEvents.Execute<IPointerClickHandler, PointerEventData>(press, p, static (h, d) => h.OnPointerClick(d));
        if (p.pointerDrag is not null && p.dragging)
        {
            ExecuteEvents.ExecuteHierarchy<IDropHandler, PointerEventData>(hit, p, static (h, d) => h.OnDrop(d));
            ExecuteEvents.Execute<IEndDragHandler, PointerEventData>(p.pointerDrag, p, static (h, d) => h.OnEndDrag(d));
        }
        p.pointerPress = null;
        p.rawPointerPress = null;
        p.pointerDrag = null;
        p.dragging = false;
    }

    /// <summary>The pointer went away (locked for mouse look): presses end without clicks, drags end without drops.</summary>
    void CancelPointer()
    {
        for (int b = 0; b < pointers.Length; b++)
        {
            PointerEventData p = pointers[b];
            if (wasDown[b])
            {
                ExecuteEvents.Execute<IPointerUpHandler, PointerEventData>(p.pointerPress, p, static (h, d) => h.OnPointerUp(d));
                if (p.pointerDrag is not null && p.dragging)
                    ExecuteEvents.Execute<IEndDragHandler, PointerEventData>(p.pointerDrag, p, static (h, d) => h.OnEndDrag(d));
            }
            wasDown[b] = false;
            p.pointerPress = p.rawPointerPress = p.pointerDrag = null;
            p.dragging = false;
            p.pointerCurrentRaycast = null;
        }
        UpdateHover(null);
        hadPosition = false;
    }

    // ---- keyboard ----

    void ProcessScope()
    {
        FocusScope? top = ui.TopScope;
        GameObject? sel = currentSelectedGameObject;
        if (top is not null && sel is not null && !sel.transform.IsChildOf(top.transform)) SetSelectedGameObject(null);
        if (top != topScope)
        {
            topScope = top;
            if (top?.firstSelected is { } first && first.IsInteractable() && currentSelectedGameObject is null && KeyboardFocusAllowed())
                SetSelectedGameObject(first.gameObject);
        }
    }

    bool KeyboardFocusAllowed() => world.Input.cursorLockState != CursorLockMode.Locked;

    void ProcessKeyboard()
    {
        submitHandled = cancelHandled = false;
        if (!KeyboardFocusAllowed()) return;
        InputSystem input = world.Input;
        GameObject? sel = currentSelectedGameObject;
        bool shift = input.GetKey(KeyCode.LeftShift) || input.GetKey(KeyCode.RightShift);
        if (input.GetKeyDown(KeyCode.Tab))
        {
            keyboardNavigation = true;
            Navigate(shift ? -1 : 1, Vector2.Zero);
            return;
        }
        keyData.Reset();
        if (sel is not null) ExecuteEvents.Execute<IUpdateSelectedHandler, BaseEventData>(sel, keyData, static (h, d) => h.OnUpdateSelected(d));
        if (keyData.used) return;
        if (input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.KeypadEnter) || input.GetKeyDown(Pad(GamepadButton.A)))
        {
            keyData.Reset();
            if (sel is not null && ExecuteEvents.ExecuteHierarchy<ISubmitHandler, BaseEventData>(sel, keyData, static (h, d) => h.OnSubmit(d)) is not null)
                submitHandled = keyData.used;
        }
        if (input.GetKeyDown(KeyCode.Escape) || input.GetKeyDown(Pad(GamepadButton.B)))
        {
            keyData.Reset();
            if (sel is not null && ExecuteEvents.ExecuteHierarchy<ICancelHandler, BaseEventData>(sel, keyData, static (h, d) => h.OnCancel(d)) is not null)
                cancelHandled = keyData.used;
        }
        Vector2 dir = Vector2.Zero;
        if (KeyRepeat(KeyCode.UpArrow) | KeyRepeat(Pad(GamepadButton.DpadUp))) dir = new Vector2(0, 1);
        else if (KeyRepeat(KeyCode.DownArrow) | KeyRepeat(Pad(GamepadButton.DpadDown))) dir = new Vector2(0, -1);
        else if (KeyRepeat(KeyCode.LeftArrow) | KeyRepeat(Pad(GamepadButton.DpadLeft))) dir = new Vector2(-1, 0);
        else if (KeyRepeat(KeyCode.RightArrow) | KeyRepeat(Pad(GamepadButton.DpadRight))) dir = new Vector2(1, 0);
        if (dir != Vector2.Zero)
        {
            keyboardNavigation = true;
            Navigate(0, dir);
        }
    }

    /// <summary>A gamepad button as a key: the pad's A and B act as Enter and Escape, its cross as the arrows.</summary>
    public static KeyCode Pad(GamepadButton b) => KeyCode.JoystickButton0 + (int)b;

    /// <summary>Moves the focus: to the next or previous control in order (<paramref name="step"/>), or to the nearest one in <paramref name="direction"/>.</summary>
    void Navigate(int step, Vector2 direction)
    {
        candidates.Clear();
        ReadOnlySpan<UISystem.Node> nodes = ui.Nodes;
        for (int i = 0; i < nodes.Length; i++)
        {
            ref readonly UISystem.Node n = ref nodes[i];
            Selectable? s = n.rt.selectable;
            if (s is null || !s.navigable || !s.IsInteractable() || n.rt.destroyed || !n.rt.gameObject.activeInHierarchy) continue;
            if (n.screen.width <= 0f || n.screen.height <= 0f || n.alpha <= 0.01f) continue;
            if (n.clipped && !n.clip.Contains(n.screen.center)) continue;
            if (topScope is not null && !n.rt.transform.IsChildOf(topScope.transform)) continue;
            candidates.Add(s);
        }
        if (candidates.Count == 0) return;
        GameObject? sel = currentSelectedGameObject;
        int at = -1;
        for (int i = 0; i < candidates.Count; i++)
            if (candidates[i].gameObject == sel) { at = i; break; }
        if (at < 0)
        {
            Selectable first = topScope?.firstSelected is { } f && candidates.Contains(f) ? f : step < 0 ? candidates[^1] : candidates[0];
            SetSelectedGameObject(first.gameObject);
            return;
        }
        if (step != 0)
        {
            int next = ((at + step) % candidates.Count + candidates.Count) % candidates.Count;
            SetSelectedGameObject(candidates[next].gameObject);
            return;
        }
        Vector2 from = candidates[at].rectTransform.screenRect.center;
        Selectable? best = null;
        float bestScore = 0f;
        foreach (Selectable s in candidates)
        {
            if (ReferenceEquals(s, candidates[at])) continue;
            Vector2 d = s.rectTransform.screenRect.center - from;
            float len2 = d.LengthSquared();
            if (len2 < 1e-4f) continue;
            float dot = Vector2.Dot(direction, d / MathF.Sqrt(len2));
            if (dot <= 0.3f) continue;
            float score = dot / len2;
            if (score > bestScore)
            {
                bestScore = score;
                best = s;
            }
        }
        if (best is not null) SetSelectedGameObject(best.gameObject);
    }
}
