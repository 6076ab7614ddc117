namespace Lastdrop.Game;

/// <summary>
/// The pointer-lock switch: locked means looking and shooting follow the mouse, and the window
/// captures and hides the system pointer. Looks global, but is kept per world. Under the touch
/// controls it never locks.
/// </summary>
public static class MouseLock
{
    static MouseLockState S => MouseLockState.Of(World.Current);

    /// <summary>The raw flag, as the controller reads it.</summary>
    public static bool mouseLocked { get => S.mouseLocked; set => S.mouseLocked = value; }

    /// <summary>The touch controls are in use; the pointer then never locks.</summary>
    public static bool IsMobileControl { get => S.IsMobileControl; set => S.IsMobileControl = value; }

    /// <summary>Told the new state whenever the pointer locks or is released.</summary>
    public static event Action<bool>? LockChanged
    {
        add => S.changed += value;
        remove => S.changed -= value;
    }

    public static bool MouseLocked
    {
        get => S.mouseLocked;
        set
        {
            MouseLockState s = S;
            s.mouseLocked = !s.IsMobileControl && value;
            // A locked pointer is captured and hidden by the window.
            Cursor.lockState = s.mouseLocked ? CursorLockMode.Locked : CursorLockMode.None;
            Cursor.visible = !s.mouseLocked;
            if (s.mouseLocked == s.announced) return;
            s.announced = s.mouseLocked;
            s.changed?.Invoke(s.mouseLocked);
        }
    }
}
