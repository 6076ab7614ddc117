/*
 * Forwards every static read to the input system of the current world, so answers come from the
 * snapshot that system polled at frame begin.
 */
namespace Lastdrop.Engine;

/// <summary>The current world's input, in the shape game code reads it. See <see cref="InputSystem"/>.</summary>
public static class Input
{
    /// <summary>
    /// Resolved on each call and not cached, so reads follow a change of current world.
    /// </summary>
    static InputSystem I => World.Current.Input;

    public static float GetAxis(string axisName) => I.GetAxis(axisName);
    public static float GetAxisRaw(string axisName) => I.GetAxisRaw(axisName);
    public static bool GetButton(string buttonName) => I.GetButton(buttonName);
    public static bool GetButtonDown(string buttonName) => I.GetButtonDown(buttonName);
    public static bool GetButtonUp(string buttonName) => I.GetButtonUp(buttonName);
    public static bool GetKey(KeyCode key) => I.GetKey(key);
    public static bool GetKeyDown(KeyCode key) => I.GetKeyDown(key);
    public static bool GetKeyUp(KeyCode key) => I.GetKeyUp(key);
    public static bool GetMouseButton(int button) => I.GetMouseButton(button);
    public static bool GetMouseButtonDown(int button) => I.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(int button) => I.GetMouseButtonUp(button);
    public static Vector3 mousePosition => I.mousePosition;
    public static Vector2 mouseScrollDelta => I.mouseScrollDelta;
    public static int touchCount => I.touchCount;
    public static Touch GetTouch(int index) => I.GetTouch(index);
    /// <summary>
    /// The array is built on first read and then shared for the frame, so replacing an element
    /// changes what later readers see.
    /// </summary>
    public static Touch[] touches => I.touches;
    public static bool touchSupported => I.touchSupported;
    public static bool anyKey => I.anyKey;
    public static bool anyKeyDown => I.anyKeyDown;
    public static string inputString => I.inputString;
    /// <summary>
    /// Pointer, scroll and touches still report after this; a key held into the next frame reads as
    /// held, but not as newly down.
    /// </summary>
    public static void ResetInputAxes() => I.ResetInputAxes();
}
