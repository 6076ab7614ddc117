/*
 * Describes a box by a centre and size in object space and turns them into world-space pose,
 * physics shape, outline and bounds. These are worked out from the transform on each call, and the
 * setters call ConfigChanged only when a value really changes.
 */
using Jitter2.Collision.Shapes;

namespace Lastdrop.Engine;

/// <summary>A box of <see cref="size"/> around <see cref="center"/> in the object's space.</summary>
public sealed class BoxCollider : Collider
{
    [SerializeField] Vector3 boxCenter;
    [SerializeField] Vector3 boxSize = Vector3.One;

    public Vector3 center
    {
        get => boxCenter;
        set { if (boxCenter == value) return; boxCenter = value; ConfigChanged(); }
    }

    public Vector3 size
    {
        get => boxSize;
        set { if (boxSize == value) return; boxSize = value; ConfigChanged(); }
    }

    /// <summary>
    /// Abs keeps mirrored scales positive and the floor keeps a flat box from having no thickness:
    /// size (2, 0, 1) at scale (-1, 1, 3) gives (2, 0.0001, 3).
    /// </summary>
    internal Vector3 WorldSize => Vector3.Max(Abs(boxSize * transform.lossyScale), new Vector3(1e-4f));

    internal override void GetShapePose(out Vector3 position, out Quaternion rotation)
    {
        position = transform.TransformPoint(boxCenter);
        rotation = transform.rotation;
    }

    internal override RigidBodyShape CreatePrimitive(bool proxy)
        => proxy ? new BoxProxy(this, WorldSize.ToJ()) : new BoxShape(WorldSize.ToJ());

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 bodyPos, Quaternion bodyRot) => AddPrimitive(into, bodyPos, bodyRot);

    internal override void DrawOutline(DebugLines lines, Color color)
    {
        GetShapePose(out Vector3 p, out Quaternion r);
        DrawBox(lines, p, r, WorldSize * 0.5f, color);
    }

    internal override Bounds ComputeBounds()
    {
        GetShapePose(out Vector3 p, out Quaternion r);
        Vector3 h = WorldSize * 0.5f;
        // Summing the absolute rotated half edges gives the half extent of the enclosing upright
        // box; unit half edges turned 45 degrees about Y reach 1.414 along X and Z.
        Vector3 ext = Abs(Vector3.Transform(new Vector3(h.X, 0, 0), r)) + Abs(Vector3.Transform(new Vector3(0, h.Y, 0), r)) + Abs(Vector3.Transform(new Vector3(0, 0, h.Z), r));
        return new Bounds(p, ext * 2f);
    }
}
