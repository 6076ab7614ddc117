namespace Lastdrop.Game;

/// <summary>
/// Measures how fast a body moves from its position frame to frame, for posers that read
/// motion rather than being told it (followed copies only know where they are).
/// </summary>
internal struct MotionMeter
{
    Vector3 lastPosition;
    bool measuring;

    /// <summary>Forget the last position (after a teleport or re-enable).</summary>
    public void Reset() => measuring = false;

    /// <summary>The world velocity since the last sample, and the smoothing factor for <paramref name="smoothing"/> seconds; false on the first sample.</summary>
    public bool Sample(Vector3 now, float dt, float smoothing, out Vector3 velocity, out float follow)
    {
        velocity = Vector3.Zero;
        follow = 0f;
        if (!measuring || dt <= 0f)
        {
            lastPosition = now;
            measuring = true;
            return false;
        }
        velocity = (now - lastPosition) / dt;
        lastPosition = now;
        follow = 1f - MathF.Exp(-dt / MathF.Max(smoothing, 1e-3f));
        return true;
    }
}
