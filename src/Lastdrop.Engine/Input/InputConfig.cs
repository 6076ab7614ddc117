namespace Lastdrop.Engine;

/// <summary>
/// The named axes and buttons of one input system, plus the player's look settings.
/// Replace it on <see cref="InputSystem.Config"/> or edit it in place.
/// </summary>
public sealed class InputConfig
{
    readonly List<InputAxis> axes = new();
    readonly Dictionary<string, List<InputAxis>> byName = new(StringComparer.Ordinal);
    float mouseSensitivity = 1f;

    /// <summary>Factor on every look axis (mouse and right stick); the options screen sets it.</summary>
    public float MouseSensitivity
    {
        get => mouseSensitivity;
        set
        {
            if (!float.IsFinite(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), value, "Mouse sensitivity must be a finite, non-negative number.");
            mouseSensitivity = value;
        }
    }

    /// <summary>Flips the vertical look axes.</summary>
    public bool InvertMouseY { get; set; }

    public IReadOnlyList<InputAxis> Axes => axes;

    public IReadOnlyCollection<string> Names => byName.Keys;

    public InputAxis Add(InputAxis axis)
    {
        ArgumentNullException.ThrowIfNull(axis);
        axes.Add(axis);
        if (!byName.TryGetValue(axis.name, out List<InputAxis>? list)) byName[axis.name] = list = new List<InputAxis>(2);
        list.Add(axis);
        return axis;
    }

    /// <summary>Removes every entry of that name; returns how many there were.</summary>
    public int Remove(string name)
    {
        if (!byName.Remove(name, out List<InputAxis>? list)) return 0;
        axes.RemoveAll(a => a.name == name);
        return list.Count;
    }

    public bool Has(string name) => byName.ContainsKey(name);

    public IReadOnlyList<InputAxis> Entries(string name) => byName.TryGetValue(name, out List<InputAxis>? list) ? list : Array.Empty<InputAxis>();

    /// <summary>The usual bindings for keyboard and mouse plus one gamepad.</summary>
    public static InputConfig CreateDefault()
    {
        var c = new InputConfig();
        c.Add(InputAxis.Keys("Horizontal", KeyCode.A, KeyCode.D, KeyCode.LeftArrow, KeyCode.RightArrow));
        c.Add(InputAxis.Gamepad("Horizontal", GamepadAxis.LeftStickX));
        c.Add(InputAxis.Keys("Vertical", KeyCode.S, KeyCode.W, KeyCode.DownArrow, KeyCode.UpArrow));
        c.Add(InputAxis.Gamepad("Vertical", GamepadAxis.LeftStickY));

        c.Add(InputAxis.Mouse("Mouse X", MouseAxis.X)).lookAxis = true;
        c.Add(InputAxis.Gamepad("Mouse X", GamepadAxis.RightStickX)).lookAxis = true;
        c.Add(InputAxis.Mouse("Mouse Y", MouseAxis.Y)).lookAxis = true;
        c.Add(InputAxis.Gamepad("Mouse Y", GamepadAxis.RightStickY)).lookAxis = true;
        c.Add(InputAxis.Mouse("Mouse ScrollWheel", MouseAxis.ScrollWheel));

        c.Add(InputAxis.Button("Fire1", KeyCode.Mouse0, KeyCode.LeftControl));
        c.Add(InputAxis.Gamepad("Fire1", GamepadAxis.RightTrigger));
        c.Add(InputAxis.Button("Fire2", KeyCode.Mouse1, KeyCode.LeftAlt));
        c.Add(InputAxis.Gamepad("Fire2", GamepadAxis.LeftTrigger));
        c.Add(InputAxis.Button("Fire3", KeyCode.Mouse2, KeyCode.LeftShift));
        c.Add(InputAxis.Button("Jump", KeyCode.Space, JoystickButton(GamepadButton.A)));
        c.Add(InputAxis.Button("Submit", KeyCode.Return, KeyCode.KeypadEnter));
        c.Add(InputAxis.Button("Submit", JoystickButton(GamepadButton.A)));
        c.Add(InputAxis.Button("Cancel", KeyCode.Escape, JoystickButton(GamepadButton.B)));
        return c;
    }

    static KeyCode JoystickButton(GamepadButton b) => KeyCode.JoystickButton0 + (int)b;
}
