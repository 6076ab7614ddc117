using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Lastdrop.Engine;

/// <summary>A Jitter2 shape that knows which collider it belongs to; queries read it straight off the tree's proxies.</summary>
internal interface IColliderShape
{
    Collider Owner { get; }
}

internal sealed class BoxProxy(Collider owner, JVector size) : BoxShape(size), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class SphereProxy(Collider owner, float radius) : SphereShape(radius), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class CapsuleProxy(Collider owner, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class TriangleProxy(Collider owner, TriangleMesh mesh, int index) : TriangleShape(mesh, index), IColliderShape
{
    public Collider Owner { get; } = owner;

    /// <summary>
    /// Front faces only, edges and corners included: a ray straight down a shared edge or onto a
    /// grid vertex (whole-number spawn points over a regular terrain) must not slip through.
    /// </summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        ref readonly TriangleMesh.Triangle tri = ref Mesh.Indices[Index];
        ReadOnlySpan<JVector> v = Mesh.Vertices;
        JVector a = v[tri.IndexA], b = v[tri.IndexB], c = v[tri.IndexC];
        normal = JVector.Zero;
        if (!RayTriangle.HitFront(origin, direction, a, b, c, tri.Normal, out lambda)) return false;
        normal = tri.Normal;
        return true;
    }
}

/// <summary>A ray against one triangle, for the mesh proxies and the terrain grid alike.</summary>
internal static class RayTriangle
{
    /// <summary>
    /// Hits the side <paramref name="faceNormal"/> points out of (any length), edges and corners
    /// included; <paramref name="lambda"/> is the distance in ray directions, float.MaxValue on a miss.
    /// </summary>
    public static bool HitFront(in JVector origin, in JVector direction, in JVector a, in JVector b, in JVector c, in JVector faceNormal, out float lambda)
    {
        lambda = float.MaxValue;
        if (JVector.Dot(direction, faceNormal) >= 0f) return false;
        JVector e1 = b - a, e2 = c - a;
        JVector p = JVector.Cross(direction, e2);
        float det = JVector.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1f / det;
        JVector s = origin - a;
        float u = JVector.Dot(s, p) * inv;
        const float tolerance = 1e-5f;
        if (u < -tolerance || u > 1f + tolerance) return false;
        JVector q = JVector.Cross(s, e1);
        float w = JVector.Dot(direction, q) * inv;
        if (w < -tolerance || u + w > 1f + tolerance) return false;
        float t = JVector.Dot(e2, q) * inv;
        if (t < 0f) return false;
        lambda = t;
        return true;
    }
}

/// <summary>A primitive placed off a compound body's origin.</summary>
internal sealed class OffsetProxy(Collider owner, RigidBodyShape inner, JVector translation, JMatrix transform)
    : TransformedShape(inner, translation, transform), IColliderShape
{
    public Collider Owner { get; } = owner;
}
