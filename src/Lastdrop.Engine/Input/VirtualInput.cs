namespace Lastdrop.Engine;

/// <summary>
/// Axes and buttons set by code rather than devices: the on-screen joysticks and buttons of
/// touch play. <see cref="Input"/> combines them with the physical ones of the same name; a
/// button pressed and released between two frames is still seen for one frame.
/// </summary>
public sealed class VirtualInput
{
    readonly Dictionary<string, float> axes = new(StringComparer.Ordinal);
    readonly Dictionary<string, ButtonState> buttons = new(StringComparer.Ordinal);

    sealed class ButtonState
    {
        public bool held;
        public bool pressedSinceFrame;
    }

    /// <summary>Holds <paramref name="value"/> (clamped to -1..1) until set again or cleared.</summary>
    public void SetAxis(string name, float value)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        axes[name] = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;
    }

    public void SetButton(string name, bool pressed)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (!buttons.TryGetValue(name, out ButtonState? b)) buttons[name] = b = new ButtonState();
        b.held = pressed;
        if (pressed) b.pressedSinceFrame = true;
    }

    public float GetAxis(string name) => axes.GetValueOrDefault(name);

    public bool GetButton(string name) => buttons.TryGetValue(name, out ButtonState? b) && b.held;

    public bool Has(string name) => axes.ContainsKey(name) || buttons.ContainsKey(name);

    /// <summary>Releases every button and zeroes every axis (the touch controls went away).</summary>
    public void Clear()
    {
        foreach (string k in axes.Keys.ToArray()) axes[k] = 0f;
        foreach (ButtonState b in buttons.Values) b.held = false;
    }

    public void ClearAxis(string name)
    {
        if (axes.ContainsKey(name)) axes[name] = 0f;
    }

    public void ClearButton(string name)
    {
        if (buttons.TryGetValue(name, out ButtonState? b)) b.held = false;
    }

    internal IEnumerable<string> AxisNames => axes.Keys;
    internal IEnumerable<string> ButtonNames => buttons.Keys;

    /// <summary>The button as this frame sees it; takes the between-frames press latch.</summary>
    internal bool TakeButtonForFrame(string name)
    {
        if (!buttons.TryGetValue(name, out ButtonState? b)) return false;
        bool v = b.held || b.pressedSinceFrame;
        b.pressedSinceFrame = false;
        return v;
    }
}
