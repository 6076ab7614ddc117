/*
 * Turns a local centre and radius into a world-space sphere for the physics shapes, the bounds and
 * the debug outline. All of them work from GetShapePose and WorldRadius, which read the transform
 * afresh on each call, so they agree on place and size.
 */
using Jitter2.Collision.Shapes;

namespace Lastdrop.Engine;

/// <summary>A sphere; its radius scales with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    [SerializeField] Vector3 sphereCenter;
    [SerializeField] float sphereRadius = 0.5f;

    public Vector3 center
    {
        get => sphereCenter;
        // Setting an equal value returns early, so ConfigChanged runs only on a real change.
        set { if (sphereCenter == value) return; sphereCenter = value; ConfigChanged(); }
    }

    public float radius
    {
        get => sphereRadius;
        set { if (sphereRadius == value) return; sphereRadius = value; ConfigChanged(); }
    }

    internal float WorldRadius
    {
        get
        {
            Vector3 s = Abs(transform.lossyScale);
            // Radius 0.5 under scale (1, -3, 2) gives 0.5 * 3 = 1.5. The floor of 1e-4 keeps the
            // radius above zero when the scale or radius is zero.
            return MathF.Max(1e-4f, MathF.Abs(sphereRadius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
        }
    }

    internal override void GetShapePose(out Vector3 position, out Quaternion rotation)
    {
        position = transform.TransformPoint(sphereCenter);
        rotation = transform.rotation;
    }

    internal override RigidBodyShape CreatePrimitive(bool proxy) => proxy ? new SphereProxy(this, WorldRadius) : new SphereShape(WorldRadius);

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 bodyPos, Quaternion bodyRot) => AddPrimitive(into, bodyPos, bodyRot);

    internal override void DrawOutline(DebugLines lines, Color color)
    {
        GetShapePose(out Vector3 p, out Quaternion r);
        float rad = WorldRadius;
        Vector3 x = Vector3.Transform(Vector3.UnitX, r), y = Vector3.Transform(Vector3.UnitY, r), z = Vector3.Transform(Vector3.UnitZ, r);
        DrawCircle(lines, p, x, y, rad, color);
        DrawCircle(lines, p, y, z, rad, color);
        DrawCircle(lines, p, z, x, rad, color);
    }

    internal override Bounds ComputeBounds()
    {
        GetShapePose(out Vector3 p, out _);
        // The box spans the diameter on each axis; rotation is dropped since turning a sphere
        // leaves its extent unchanged.
        return new Bounds(p, new Vector3(WorldRadius * 2f));
    }
}
