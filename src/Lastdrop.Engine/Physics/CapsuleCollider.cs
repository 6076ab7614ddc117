/*
 * Describes a capsule by centre, radius, end-to-end height and axis, and derives its world pose,
 * physics shape, outline and bounds. WorldDimensions supplies the scaled sizes and GetShapePose
 * turns the local Y axis onto the chosen one; shape, outline and bounds must all use this pair to
 * agree.
 */
using Jitter2.Collision.Shapes;

namespace Lastdrop.Engine;

/// <summary>
/// A capsule of total <see cref="height"/> (end to end) along the object's X, Y or Z axis
/// (<see cref="direction"/> 0, 1, 2). Also stands in for cylinders such as tree trunks.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [SerializeField] Vector3 capsuleCenter;
    [SerializeField] float capsuleRadius = 0.5f;
    [SerializeField] float capsuleHeight = 2f;
    [SerializeField] int capsuleDirection = 1;

    public Vector3 center
    {
        get => capsuleCenter;
        set { if (capsuleCenter == value) return; capsuleCenter = value; ConfigChanged(); }
    }

    public float radius
    {
        get => capsuleRadius;
        set { if (capsuleRadius == value) return; capsuleRadius = value; ConfigChanged(); }
    }

    public float height
    {
        get => capsuleHeight;
        set { if (capsuleHeight == value) return; capsuleHeight = value; ConfigChanged(); }
    }

    /// <summary>0 = X, 1 = Y, 2 = Z.</summary>
    public int direction
    {
        get => capsuleDirection;
        set
        {
            // Throws before anything is stored, so a rejected value leaves the collider as it was.
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, 2);
            if (capsuleDirection == value) return;
            capsuleDirection = value;
            ConfigChanged();
        }
    }

    internal void WorldDimensions(out float r, out float halfLength)
    {
        Vector3 s = Abs(transform.lossyScale);
        float along = capsuleDirection switch { 0 => s.X, 2 => s.Z, _ => s.Y };
        // A capsule's cross-section stays round, so under uneven scale the larger of the two
        // crosswise factors sets the radius.
        float across = capsuleDirection switch { 0 => MathF.Max(s.Y, s.Z), 2 => MathF.Max(s.X, s.Y), _ => MathF.Max(s.X, s.Z) };
        r = MathF.Max(1e-4f, MathF.Abs(capsuleRadius) * across);
        // Half the straight part, without the caps. Radius 0.5 and height 2 along Y at scale (1,
        // 2, 3) give r = 1.5 and halfLength = 2 - 1.5 = 0.5; a height under two radii gives 0, a
        // sphere.
        halfLength = MathF.Max(0f, MathF.Abs(capsuleHeight) * along * 0.5f - r);
    }

    /// <summary>
    /// Turns +Y onto +X; AlongZ turns +Y onto +Z. As the right-hand factor in GetShapePose, the
    /// turn applies before the object's own rotation.
    /// </summary>
    static readonly Quaternion AlongX = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
    static readonly Quaternion AlongZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

    internal override void GetShapePose(out Vector3 position, out Quaternion rotation)
    {
        position = transform.TransformPoint(capsuleCenter);
        Quaternion r = transform.rotation;
        // Jitter2's capsule runs along its local Y.
        rotation = capsuleDirection switch { 0 => r * AlongX, 2 => r * AlongZ, _ => r };
    }

    internal override RigidBodyShape CreatePrimitive(bool proxy)
    {
        WorldDimensions(out float r, out float half);
        // The shapes take the length between the cap centres, not the end-to-end height.
        return proxy ? new CapsuleProxy(this, r, half * 2f) : new CapsuleShape(r, half * 2f);
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 bodyPos, Quaternion bodyRot) => AddPrimitive(into, bodyPos, bodyRot);

    internal override void DrawOutline(DebugLines lines, Color color)
    {
        GetShapePose(out Vector3 p, out Quaternion r);
        WorldDimensions(out float rad, out float half);
        DrawCapsule(lines, p, r, rad, half, color);
    }

    internal override Bounds ComputeBounds()
    {
        GetShapePose(out Vector3 p, out Quaternion r);
        WorldDimensions(out float rad, out float half);
        // The capsule is a segment swept by a sphere: the rotated half segment gives the reach of
        // the cap centres, and the radius is added equally on each axis.
        Vector3 axis = Abs(Vector3.Transform(Vector3.UnitY, r)) * half;
        return new Bounds(p, (axis + new Vector3(rad)) * 2f);
    }
}
