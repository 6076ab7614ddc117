using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Lastdrop.Engine;

public sealed partial class PhysicsWorld
{
    // ---- rays that stop where the segment does ----

    /// <summary>
    /// Walks the tree for a ray, entering only boxes the segment [0, max] reaches; the nearest hit
    /// (or, with <paramref name="all"/>, every collider's nearest hit into the scratch list).
    /// </summary>
    bool TraceRay(JVector o, JVector d, float max, bool all, DynamicTree.RayCastFilterPre pre,
        out IDynamicTreeProxy? best, out JVector bestNormal, out float bestLambda)
    {
        best = null;
        bestNormal = JVector.Zero;
        bestLambda = max;
        var nodes = tree.Nodes;
        int root = tree.Root;
        if (root == DynamicTree.NullNode) return false;
        float ix = 1f / d.X, iy = 1f / d.Y, iz = 1f / d.Z;
        Span<int> stack = stackalloc int[256];
        int top = 0;
        stack[top++] = root;
        while (top > 0)
        {
            int i = stack[--top];
            ref readonly DynamicTree.Node node = ref nodes[i];
            if (!SegmentHitsBox(node.ExpandedBox, o, ix, iy, iz, all ? max : bestLambda)) continue;
            if (!node.IsLeaf)
            {
                if (top + 2 > stack.Length)
                {
                    // A very unbalanced tree: fall back to a heap stack rather than miss anything.
                    var bigger = new int[stack.Length * 2];
                    stack.CopyTo(bigger);
                    stack = bigger;
                }
                stack[top++] = node.Left;
                stack[top++] = node.Right;
                continue;
            }
            IDynamicTreeProxy p = node.Proxy!;
            if (p is not IColliderShape s || !pre(p)) continue;
            float limit = all ? max : bestLambda;
            if (!ShapeRay((RigidBodyShape)p, o, d, limit, out JVector n, out float lambda)) continue;
            // A ray that starts inside a collider does not hit it.
            if (n.X == 0f && n.Y == 0f && n.Z == 0f) continue;
            if (lambda > limit) continue;
            if (all)
            {
                if (!(lambda < max)) continue;
                Vector3 dir = d.ToV();
                var hit = new RaycastHit(o.ToV() + dir * lambda, Unit(n), lambda, s.Owner);
                if (hitIndex.TryGetValue(s.Owner, out int at))
                {
                    if (lambda < hitScratch[at].distance) hitScratch[at] = hit;
                }
                else
                {
                    hitIndex[s.Owner] = hitScratch.Count;
                    hitScratch.Add(hit);
                }
                continue;
            }
            best = p;
            bestNormal = n;
            bestLambda = lambda;
        }
        return best is not null;
    }

    static bool ShapeRay(RigidBodyShape shape, in JVector o, in JVector d, float max, out JVector normal, out float lambda)
    {
        if (shape is TerrainShape t)
        {
            JVector p = t.RigidBody?.Position ?? JVector.Zero;
            return t.RayCastLocal(o - p, d, max, out normal, out lambda);
        }
        return shape.RayCast(o, d, out normal, out lambda);
    }

    static bool SegmentHitsBox(in TreeBox b, in JVector o, float ix, float iy, float iz, float max)
    {
        float t0 = 0f, t1 = max;
        float a = (b.Min.X - o.X) * ix, c = (b.Max.X - o.X) * ix;
        if (float.IsNaN(a) || float.IsNaN(c)) { if (o.X < b.Min.X || o.X > b.Max.X) return false; }
        else { t0 = MathF.Max(t0, MathF.Min(a, c)); t1 = MathF.Min(t1, MathF.Max(a, c)); }
        a = (b.Min.Y - o.Y) * iy; c = (b.Max.Y - o.Y) * iy;
        if (float.IsNaN(a) || float.IsNaN(c)) { if (o.Y < b.Min.Y || o.Y > b.Max.Y) return false; }
        else { t0 = MathF.Max(t0, MathF.Min(a, c)); t1 = MathF.Min(t1, MathF.Max(a, c)); }
        a = (b.Min.Z - o.Z) * iz; c = (b.Max.Z - o.Z) * iz;
        if (float.IsNaN(a) || float.IsNaN(c)) { if (o.Z < b.Min.Z || o.Z > b.Max.Z) return false; }
        else { t0 = MathF.Max(t0, MathF.Min(a, c)); t1 = MathF.Min(t1, MathF.Max(a, c)); }
        return t0 <= t1;
    }

    // ---- the terrain in contacts, sweeps and overlaps ----

    /// <summary>Contacts of every awake body with the ground, registered for the next step.</summary>
    void GroundContacts(float dt)
    {
        if (terrains.Count == 0) return;
        foreach (Rigidbody rb in bodies)
        {
            JBody jb = rb.jbody!;
            if (rb.isKinematic || !jb.IsActive) continue;
            foreach (RigidBodyShape s in jb.Shapes)
            {
                if (s is not IColliderShape { Owner: var c } || c.isTrigger || !c.CollisionsEnabled) continue;
                s.CalculateBoundingBox(jb.Orientation, jb.Position, out JBoundingBox box);
                // Reach as far as this step can carry it, so a fast body meets the ground before it passes through.
                JVector reach = jb.Velocity * dt;
                box = new JBoundingBox(JVector.Min(box.Min, box.Min + reach), JVector.Max(box.Max, box.Max + reach));
                foreach (TerrainShape t in terrains)
                    if (t.Owner.CollisionsEnabled && !t.Owner.isTrigger) TerrainContacts(t, s, box, dt);
            }
        }
    }

    /// <summary>Contacts between a terrain and a shape on a moving body, one arbiter for the pair, from the triangles under the shape.</summary>
    void TerrainContacts(TerrainShape t, RigidBodyShape other, JBoundingBox box, float dt)
    {
        JBody ob = other.RigidBody!;
        JBody tb = t.RigidBody!;
        const float margin = 0.05f;
        var m = new JVector(margin);
        box = new JBoundingBox(box.Min - m, box.Max + m);
        if (!t.CellRange(box, out int x0, out int z0, out int x1, out int z1)) return;
        JQuaternion id = JQuaternion.Identity;
        JVector zero = JVector.Zero;
        // Ids in one order so the pair keeps one arbiter whichever side the tree names first.
        bool terrainFirst = t.ShapeId < other.ShapeId;
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                if (!t.CellTouchesBand(x, z, box.Min.Y, box.Max.Y)) continue;
                for (int h = 0; h < 2; h++)
                {
                    TriangleSupport tri = t.Triangle(x, z, h);
                    NarrowPhase.Collision(tri, other, id, ob.Orientation, zero, ob.Position, out JVector pA, out JVector pB, out JVector n, out float pen);
                    // The terrain is ground: a contact never pulls a body down into it.
                    if (JVector.Dot(n, tri.Normal) < 0f) continue;
                    if (pen < -margin) continue;
                    if (terrainFirst) jworld.RegisterContact(t.ShapeId, other.ShapeId, tb, ob, pA, pB, n);
                    else jworld.RegisterContact(other.ShapeId, t.ShapeId, ob, tb, pB, pA, -n);
                }
            }
    }

    /// <summary>How deep an upright capsule at <paramref name="center"/> sinks into a shape (normal from the capsule into it).</summary>
    internal bool Penetration(in SupportPrimitives.Capsule capsule, RigidBodyShape shape, Vector3 center, float reach, out JVector normal, out float penetration)
    {
        if (shape is TerrainShape ground)
        {
            var e = new Vector3(reach);
            var box = new JBoundingBox((center - e).ToJ(), (center + e).ToJ());
            return TerrainPenetration(ground, capsule, center.ToJ(), box, out normal, out penetration);
        }
        JBody b = shape.RigidBody!;
        return NarrowPhase.MprEpa(capsule, shape, JQuaternion.Identity, b.Orientation, center.ToJ(), b.Position, out _, out _, out normal, out penetration);
    }

    /// <summary>Deepest overlap of a convex shape with the terrain's triangles near it (normal from the shape into the ground).</summary>
    internal static bool TerrainPenetration<T>(TerrainShape t, in T shape, JVector pos, in JBoundingBox box, out JVector normal, out float penetration)
        where T : ISupportMappable
    {
        normal = JVector.Zero;
        penetration = 0f;
        if (!t.CellRange(box, out int x0, out int z0, out int x1, out int z1)) return false;
        bool any = false;
        JQuaternion id = JQuaternion.Identity;
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                if (!t.CellTouchesBand(x, z, box.Min.Y, box.Max.Y)) continue;
                for (int h = 0; h < 2; h++)
                {
                    TriangleSupport tri = t.Triangle(x, z, h);
                    if (!NarrowPhase.MprEpa(shape, tri, id, id, pos, JVector.Zero, out _, out _, out JVector n, out float pen)) continue;
                    if (pen > penetration)
                    {
                        penetration = pen;
                        normal = n;
                        any = true;
                    }
                }
            }
        return any;
    }

    /// <summary>Overlap of a convex shape with the terrain (any triangle touched).</summary>
    internal static bool TerrainOverlaps<T>(TerrainShape t, in T shape, JQuaternion rot, JVector pos, in JBoundingBox box) where T : ISupportMappable
    {
        if (!t.CellRange(box, out int x0, out int z0, out int x1, out int z1)) return false;
        JQuaternion id = JQuaternion.Identity;
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                if (!t.CellTouchesBand(x, z, box.Min.Y, box.Max.Y)) continue;
                for (int h = 0; h < 2; h++)
                    if (NarrowPhase.Overlap(shape, t.Triangle(x, z, h), rot, id, pos, JVector.Zero)) return true;
            }
        return false;
    }

    /// <summary>Distance from a point to the terrain's surface within <paramref name="reach"/>; false when nothing is that near.</summary>
    static bool TerrainDistance(TerrainShape t, JVector point, float reach, out JVector closest, out float distance)
    {
        closest = point;
        distance = float.MaxValue;
        var r = new JVector(reach);
        var box = new JBoundingBox(point - r, point + r);
        if (!t.CellRange(box, out int x0, out int z0, out int x1, out int z1)) return false;
        var dot = new SupportPrimitives.Point();
        JQuaternion id = JQuaternion.Identity;
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                if (!t.CellTouchesBand(x, z, box.Min.Y, box.Max.Y)) continue;
                for (int h = 0; h < 2; h++)
                {
                    bool apart = NarrowPhase.Distance(dot, t.Triangle(x, z, h), id, id, point, JVector.Zero, out _, out JVector pB, out _, out float dist);
                    if (!apart) dist = 0f;
                    if (dist < distance)
                    {
                        distance = dist;
                        closest = apart ? pB : point;
                    }
                }
            }
        return distance <= reach;
    }

    /// <summary>
    /// First triangle a convex shape meets sweeping along <paramref name="dir"/> (unit) up to
    /// <paramref name="max"/>. The path is taken a stretch at a time so a long sweep looks at the
    /// cells along it, not at the whole box around it.
    /// </summary>
    static bool TerrainSweep<T>(TerrainShape t, in T shape, JVector start, JVector dir, float max, float radius, Func<TriangleSupport, JVector, bool>? accept,
        out JVector point, out JVector normal, out float lambda) where T : ISupportMappable
    {
        point = normal = JVector.Zero;
        lambda = float.MaxValue;
        float stretch = MathF.Max(4f * radius, 8f);
        JQuaternion id = JQuaternion.Identity;
        JVector zero = JVector.Zero;
        for (float from = 0f; from < max; from += stretch)
        {
            float to = MathF.Min(max, from + stretch);
            JVector a = start + dir * from, b = start + dir * to;
            var r = new JVector(radius);
            var box = new JBoundingBox(JVector.Min(a, b) - r, JVector.Max(a, b) + r);
            if (!t.CellRange(box, out int x0, out int z0, out int x1, out int z1)) continue;
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                {
                    if (!t.CellTouchesBand(x, z, box.Min.Y, box.Max.Y)) continue;
                    for (int h = 0; h < 2; h++)
                    {
                        TriangleSupport tri = t.Triangle(x, z, h);
                        if (!NarrowPhase.Sweep(shape, tri, id, id, start, zero, dir, zero, out _, out JVector pB, out JVector n, out float l)) continue;
                        if (l < 0f || l > max || l >= lambda) continue;
                        if (accept is not null && !accept(tri, n)) continue;
                        point = pB;
                        normal = n;
                        lambda = l;
                    }
                }
            // Anything this stretch's box holds that is hit before its end is nearer than what later stretches hold.
            if (lambda <= to) return true;
        }
        return lambda <= max;
    }
}
