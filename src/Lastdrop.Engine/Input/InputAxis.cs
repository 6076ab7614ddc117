namespace Lastdrop.Engine;

/// <summary>
/// One entry of a named axis or button. Several entries may share a name (keyboard and
/// gamepad); the one with the largest magnitude wins. Key entries move towards their target
/// at <see cref="sensitivity"/> units a second and fall back at <see cref="gravity"/>;
/// mouse entries are this frame's motion times <see cref="sensitivity"/>; gamepad entries are
/// the stick after <see cref="dead"/>, times <see cref="sensitivity"/>.
/// </summary>
public sealed class InputAxis
{
    public InputAxis(string name, InputAxisType type = InputAxisType.KeyOrButton)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        this.name = name;
        this.type = type;
    }

    public string name { get; }
    public InputAxisType type { get; }

    public KeyCode negativeButton;
    public KeyCode positiveButton;
    public KeyCode altNegativeButton;
    public KeyCode altPositiveButton;

    /// <summary>Units a second a key axis falls back to zero once released.</summary>
    public float gravity = 3f;
    /// <summary>Units a second a key axis moves towards its target; for mouse and gamepad a plain factor.</summary>
    public float sensitivity = 3f;
    /// <summary>Analog values below this magnitude count as zero.</summary>
    public float dead = 0.001f;
    /// <summary>Pressing the opposite direction jumps to zero first instead of sliding through it.</summary>
    public bool snap;
    public bool invert;

    public MouseAxis mouseAxis;
    public GamepadAxis gamepadAxis;

    /// <summary>A look axis: scaled by the config's mouse sensitivity, and its Y flipped by invert-Y.</summary>
    public bool lookAxis;

    /// <summary>
    /// A gamepad entry that is a speed rather than a motion: multiplied by the frame time, so a
    /// held stick turns the view at <see cref="sensitivity"/> units a second at any frame rate,
    /// and reads in the same units as the mouse's per-frame motion.
    /// </summary>
    public bool perSecond;

    /// <summary>A smoothed -1..1 axis from two keys (and two alternatives).</summary>
    public static InputAxis Keys(string name, KeyCode negative, KeyCode positive, KeyCode altNegative = KeyCode.None, KeyCode altPositive = KeyCode.None)
        => new(name)
        {
            negativeButton = negative,
            positiveButton = positive,
            altNegativeButton = altNegative,
            altPositiveButton = altPositive,
            snap = true,
        };

    /// <summary>A button: held while either key is; as an axis it jumps straight to 0 or 1.</summary>
    public static InputAxis Button(string name, KeyCode button, KeyCode alt = KeyCode.None)
        => new(name) { positiveButton = button, altPositiveButton = alt, gravity = 1000f, sensitivity = 1000f };

    public static InputAxis Mouse(string name, MouseAxis axis, float sensitivity = 0.1f)
        => new(name, InputAxisType.MouseMovement) { mouseAxis = axis, sensitivity = sensitivity, dead = 0f };

    /// <summary>A stick or trigger; as a button it is held past half travel.</summary>
    public static InputAxis Gamepad(string name, GamepadAxis axis, float dead = 0.19f, float sensitivity = 1f)
        => new(name, InputAxisType.GamepadAxis) { gamepadAxis = axis, dead = dead, sensitivity = sensitivity };

    public override string ToString() => $"{name} ({type})";
}
