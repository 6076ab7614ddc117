namespace Lastdrop.Game;

/// <summary>
/// The game's named axes and buttons: keyboard and mouse, one gamepad (left stick moves, right
/// stick looks, triggers fire, south button jumps) and the names only the on-screen controls
/// feed ("Touch X", "Touch Y", "Touch Fire1"). The player controller turns one unit of a look
/// axis into <see cref="FPSController.sensitivityX"/> degrees, so the mouse gives a hundredth
/// of a unit per pixel and the right stick a steady rate.
/// </summary>
public static class GameInput
{
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";
    public const string MouseX = "Mouse X";
    public const string MouseY = "Mouse Y";
    public const string TouchX = "Touch X";
    public const string TouchY = "Touch Y";
    public const string Fire1 = "Fire1";
    public const string TouchFire1 = "Touch Fire1";
    public const string Fire2 = "Fire2";
    public const string Fire3 = "Fire3";
    public const string Jump = "Jump";
    public const string Submit = "Submit";

    /// <summary>Look input per pixel of mouse motion.</summary>
    public const float MousePerPixel = 0.01f;
    /// <summary>Look input per second at full right stick (× 15° = 120° a second).</summary>
    public const float StickLookRate = 8f;

    public static InputConfig CreateConfig()
    {
        var c = new InputConfig();
        c.Add(InputAxis.Keys(Horizontal, KeyCode.A, KeyCode.D, KeyCode.LeftArrow, KeyCode.RightArrow));
        c.Add(InputAxis.Gamepad(Horizontal, GamepadAxis.LeftStickX));
        c.Add(InputAxis.Keys(Vertical, KeyCode.S, KeyCode.W, KeyCode.DownArrow, KeyCode.UpArrow));
        c.Add(InputAxis.Gamepad(Vertical, GamepadAxis.LeftStickY));

        c.Add(InputAxis.Mouse(MouseX, MouseAxis.X, MousePerPixel)).lookAxis = true;
        c.Add(StickLook(MouseX, GamepadAxis.RightStickX));
        c.Add(InputAxis.Mouse(MouseY, MouseAxis.Y, MousePerPixel)).lookAxis = true;
        c.Add(StickLook(MouseY, GamepadAxis.RightStickY));
        c.Add(InputAxis.Mouse("Mouse ScrollWheel", MouseAxis.ScrollWheel));

        c.Add(InputAxis.Button(Fire1, KeyCode.Mouse0, KeyCode.LeftControl));
        c.Add(InputAxis.Gamepad(Fire1, GamepadAxis.RightTrigger));
        c.Add(InputAxis.Button(Fire2, KeyCode.Mouse1, KeyCode.LeftAlt));
        c.Add(InputAxis.Gamepad(Fire2, GamepadAxis.LeftTrigger));
        // Not on left Shift: that key sprints, and on the touch layout this button leaves vehicles.
        c.Add(InputAxis.Button(Fire3, KeyCode.Mouse2, KeyCode.JoystickButton0 + (int)GamepadButton.X));
        c.Add(InputAxis.Button(Jump, KeyCode.Space, KeyCode.JoystickButton0 + (int)GamepadButton.A));
        c.Add(InputAxis.Button(Submit, KeyCode.Return, KeyCode.KeypadEnter));
        c.Add(InputAxis.Button("Cancel", KeyCode.Escape, KeyCode.JoystickButton0 + (int)GamepadButton.B));

        // Fed by the on-screen controls alone; declared so reading them never fails before a finger lands.
        c.Add(new InputAxis(TouchX));
        c.Add(new InputAxis(TouchY));
        c.Add(new InputAxis(TouchFire1));
        return c;
    }

    /// <summary>Gives <paramref name="world"/> the game's bindings once, keeping the player's look settings.</summary>
    public static void Ensure(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        InputConfig old = world.Input.Config;
        if (old.Has(TouchFire1)) return;
        InputConfig c = CreateConfig();
        c.MouseSensitivity = old.MouseSensitivity;
        c.InvertMouseY = old.InvertMouseY;
        world.Input.Config = c;
    }

    static InputAxis StickLook(string name, GamepadAxis axis)
    {
        InputAxis a = InputAxis.Gamepad(name, axis, sensitivity: StickLookRate);
        a.lookAxis = true;
        a.perSecond = true;
        return a;
    }
}
