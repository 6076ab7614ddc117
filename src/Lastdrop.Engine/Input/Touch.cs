namespace Lastdrop.Engine;

/// <summary>One finger on the screen this frame. Positions are pixels with the origin bottom-left.</summary>
public struct Touch
{
    public int fingerId;
    public Vector2 position;
    /// <summary>Movement since the previous frame (zero when the touch began).</summary>
    public Vector2 deltaPosition;
    /// <summary>Seconds since the previous frame's report of this finger.</summary>
    public float deltaTime;
    public TouchPhase phase;
    /// <summary>1 for a fresh touch, 2 for a double tap at the same spot, and so on.</summary>
    public int tapCount;

    public override readonly string ToString() => $"Touch {fingerId} {phase} at {position}";
}
