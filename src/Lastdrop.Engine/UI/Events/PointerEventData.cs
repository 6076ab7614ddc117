namespace Lastdrop.Engine;

/// <summary>
/// One pointer button's story from press to release. Positions are screen pixels with the origin
/// at the bottom left, as <see cref="Input.mousePosition"/> reports them.
/// </summary>
public sealed class PointerEventData : BaseEventData
{
    internal PointerEventData(EventSystem system, PointerButton button) : base(system) => this.button = button;

    public PointerButton button { get; }
    public Vector2 position { get; internal set; }
    /// <summary>Motion since the previous frame.</summary>
    public Vector2 delta { get; internal set; }
    public Vector2 pressPosition { get; internal set; }
    /// <summary>Wheel notches this frame; +y away from the user.</summary>
    public Vector2 scrollDelta { get; internal set; }

    /// <summary>The topmost element under the pointer this frame.</summary>
    public GameObject? pointerCurrentRaycast { get; internal set; }
    /// <summary>The element the pointer is over, as far as enter and exit go.</summary>
    public GameObject? pointerEnter { get; internal set; }
    /// <summary>The element that took the press (the down or click receiver).</summary>
    public GameObject? pointerPress { get; internal set; }
    /// <summary>The element under the pointer when the press began, receiver or not.</summary>
    public GameObject? rawPointerPress { get; internal set; }
    /// <summary>The element being dragged, or that would be once the pointer moves far enough.</summary>
    public GameObject? pointerDrag { get; internal set; }

    public bool dragging { get; internal set; }
    /// <summary>False once the press turned into a drag: the release is then no click.</summary>
    public bool eligibleForClick { get; internal set; }
    /// <summary>A receiver of the potential drag may clear this to start dragging at the first motion.</summary>
    public bool useDragThreshold { get; set; } = true;
    /// <summary>1 for a single click, 2 for a double click, and so on.</summary>
    public int clickCount { get; internal set; }
    /// <summary>Unscaled time of the last click.</summary>
    public float clickTime { get; internal set; }
}
