/*
 * Draws the colliders as coloured wire outlines, taking those with their own body, those grouped
 * under rigidbodies and the wheels from separate lists, and does nothing while the line buffer is
 * disabled.
 */
namespace Lastdrop.Engine;

public sealed partial class PhysicsWorld
{
    static readonly Color StaticColor = new(0.3f, 0.9f, 0.3f);
    static readonly Color BodyColor = new(0.3f, 0.6f, 1f);
    static readonly Color SleepingColor = new(0.45f, 0.45f, 0.6f);
    static readonly Color TriggerColor = new(1f, 0.8f, 0.2f);
    static readonly Color ControllerColor = new(1f, 0.4f, 1f);
    static readonly Color WheelColor = new(1f, 0.5f, 0.2f);

    /// <summary>Writes wire outlines of every enabled collider into <paramref name="lines"/> for this frame.</summary>
    public void DrawDebug(DebugLines lines)
    {
        ArgumentNullException.ThrowIfNull(lines);
        if (!lines.Enabled) return;
        foreach (Collider c in ownBodies)
        {
            // The controller test comes first, so a controller keeps its colour whatever its
            // isTrigger says.
            Color color = c is CharacterController ? ControllerColor : c.isTrigger ? TriggerColor : StaticColor;
            c.DrawOutline(lines, color);
        }
        foreach (Rigidbody rb in bodies)
        {
            // One colour serves all members of a rigidbody, so a trigger among them is drawn as
            // part of the body.
            Color color = rb.IsSleeping() ? SleepingColor : BodyColor;
            foreach (Collider c in rb.members) c.DrawOutline(lines, color);
        }
        foreach (WheelCollider w in wheels) w.DrawOutline(lines, WheelColor);
    }
}
