/*
 * Answers ray, sweep, overlap and nearest-point queries against the collision tree, with terrain
 * handled by its own tests beside the tree's sweeps and narrow phase. A query first brings the
 * query-only colliders near it into place, then sets the q fields, then runs the tree with filter
 * delegates that read those fields. Results gather in scratch collections shared by the queries,
 * and the public methods copy them out and clear them. That sharing is why a query must not start
 * inside another on the same world. InitQueries must run before the first query, as the filters
 * are null until then.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Lastdrop.Engine;

public sealed partial class PhysicsWorld
{
    // The filters read the query's settings from these fields; one query runs at a time per world.
    int qMask;
    /// <summary>
    /// Already resolved by SeesTriggers, so the filters need not know about the global setting.
    /// </summary>
    bool qTriggers;
    /// <summary>
    /// The single collider that rayPreOnly and nearPreOnly let through; set around a one-collider
    /// query and cleared in a finally block.
    /// </summary>
    Collider? qOnly;
    /// <summary>
    /// Skipped by the sweep filters: the moving controller itself in SweepCapsule, nobody in
    /// SphereCast.
    /// </summary>
    Collider? qIgnore;
    /// <summary>Other people a moving controller already overlaps: it walks out of them freely.</summary>
    internal List<Collider>? qPassThrough;
    /// <summary>
    /// Built once in InitQueries and reused, so a query does not allocate a delegate.
    /// </summary>
    DynamicTree.RayCastFilterPre rayPre = null!, rayPreOnly = null!;
    DynamicTree.RayCastFilterPost rayPost = null!;
    DynamicTree.SweepCastFilterPre sweepPre = null!;
    DynamicTree.SweepCastFilterPost sweepPost = null!;
    DynamicTree.FindNearestFilterPre nearPreOnly = null!;
    readonly List<RaycastHit> hitScratch = new();
    readonly Dictionary<Collider, int> hitIndex = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Colliders already reported by the running sphere query, since one collider can own several
    /// shapes.
    /// </summary>
    readonly HashSet<Collider> colliderScratch = new(ReferenceEqualityComparer.Instance);
    readonly List<Collider> colliderList = new();
    /// <summary>
    /// Walked after the tree by the sweeps, whose tree filters leave terrain out.
    /// </summary>
    readonly List<TerrainShape> terrains = new();

    void InitQueries()
    {
        rayPre = p => p is IColliderShape s && Accepts(s.Owner);
        rayPreOnly = p => p is IColliderShape s && ReferenceEquals(s.Owner, qOnly);
        // A ray that starts inside a collider does not hit it.
        rayPost = r => r.Normal.X != 0f || r.Normal.Y != 0f || r.Normal.Z != 0f;
        // The ground is swept cell by cell beside the tree (it is not convex).
        sweepPre = p => p is IColliderShape s && p is not TerrainShape && Accepts(s.Owner) && !ReferenceEquals(s.Owner, qIgnore);
        // A sphere that starts overlapping comes back with Lambda 0 and a zero normal and is
        // refused; a hit at Lambda 0 with a real normal still counts.
        sweepPost = r => r.Lambda > 0f || r.Normal.X != 0f || r.Normal.Y != 0f || r.Normal.Z != 0f;
        capsulePost = CapsuleSweepAccepts;
        nearPreOnly = p => p is IColliderShape s && ReferenceEquals(s.Owner, qOnly);
    }

    /// <summary>
    /// The layer index picks one bit of the mask: layer 3 is bit value 8, so a mask of 8 accepts
    /// layer 3 alone.
    /// </summary>
    bool Accepts(Collider c) => (qMask & (1 << c.gameObject.layer)) != 0 && (qTriggers || !c.isTrigger);

    /// <summary>
    /// Anything other than Ignore or Collide falls back to the world's queriesHitTriggers.
    /// </summary>
    bool SeesTriggers(QueryTriggerInteraction q) => q switch
    {
        QueryTriggerInteraction.Ignore => false,
        QueryTriggerInteraction.Collide => true,
        _ => queriesHitTriggers,
    };

    static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>
    /// Gives zero for a vector too short to normalise, where a plain division could produce NaN.
    /// </summary>
    static Vector3 Unit(JVector n)
    {
        Vector3 v = n.ToV();
        float l = v.Length();
        return l > 1e-12f ? v / l : Vector3.Zero;
    }

    /// <summary>
    /// Checks and normalises the ray, moves query-only colliders near it into place and sets the
    /// filter fields. It must succeed before a trace; on false the fields keep their old values and
    /// the caller reports no hit. A direction of (0, 0, 5) becomes (0, 0, 1), so distances come out
    /// in world units.
    /// </summary>
    bool PrepareRay(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction q, out Vector3 dir, float inflate = 0f, bool syncLazy = true)
    {
        EnsureSynced();
        float len = direction.Length();
        // The negated comparisons also catch NaN, which fails every comparison. An infinite
        // maxDistance passes on purpose, as it is the default.
        if (!(len > 1e-12f) || !(maxDistance > 0f) || !Finite(origin) || !float.IsFinite(len))
        {
            dir = default;
            return false;
        }
        dir = direction / len;
        // Has to precede the trace, or the tree would still hold these colliders at old places.
        // The inflate value widens the search by the radius of a swept sphere.
        if (syncLazy) SyncLazyAlong(origin, dir, maxDistance, inflate, layerMask);
        qMask = layerMask;
        qTriggers = SeesTriggers(q);
        return true;
    }

    /// <summary>The nearest collider along a ray, within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        hitInfo = default;
        if (!PrepareRay(origin, direction, maxDistance, layerMask, queryTriggerInteraction, out Vector3 dir)) return false;
        if (!TraceRay(origin.ToJ(), dir.ToJ(), maxDistance, false, rayPre, out IDynamicTreeProxy? proxy, out JVector n, out float lambda)) return false;
        // As dir has unit length, lambda is both the distance and the factor that gives the hit
        // point.
        hitInfo = new RaycastHit(origin + dir * lambda, Unit(n), lambda, ((IColliderShape)proxy!).Owner);
        return true;
    }

    /// <summary>Every collider along a ray (one hit each, its nearest), unsorted. Writes into <paramref name="results"/>; returns the count.</summary>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        CollectRayHits(origin, direction, maxDistance, layerMask, queryTriggerInteraction);
        // Hits beyond the array's length are dropped; since the hits are unsorted, the nearest may
        // be among them.
        int n = Math.Min(results.Length, hitScratch.Count);
        for (int i = 0; i < n; i++) results[i] = hitScratch[i];
        hitScratch.Clear();
        return n;
    }

    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        CollectRayHits(origin, direction, maxDistance, layerMask, queryTriggerInteraction);
        RaycastHit[] r = hitScratch.ToArray();
        hitScratch.Clear();
        return r;
    }

    /// <summary>
    /// Leaves the hits in hitScratch for the caller to copy and clear; a ray that PrepareRay
    /// refuses leaves it empty. The trace's single-hit outputs are not needed in this mode.
    /// </summary>
    void CollectRayHits(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction q)
    {
        hitScratch.Clear();
        hitIndex.Clear();
        if (!PrepareRay(origin, direction, maxDistance, layerMask, q, out Vector3 dir)) return;
        TraceRay(origin.ToJ(), dir.ToJ(), maxDistance, true, rayPre, out _, out _, out _);
        // Cleared again so the dictionary does not keep references to colliders after the query.
        hitIndex.Clear();
    }

    /// <summary>Colliders touching or inside a sphere (a surface exactly on the boundary counts).</summary>
    public Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = LayerMask.Everything,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        CollectSphere(position, radius, layerMask, queryTriggerInteraction, stopAtFirst: false);
        Collider[] r = colliderList.ToArray();
        colliderList.Clear();
        return r;
    }

    public int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = LayerMask.Everything,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        CollectSphere(position, radius, layerMask, queryTriggerInteraction, stopAtFirst: false);
        int n = Math.Min(results.Length, colliderList.Count);
        for (int i = 0; i < n; i++) results[i] = colliderList[i];
        colliderList.Clear();
        return n;
    }

    public bool CheckSphere(Vector3 position, float radius, int layerMask = LayerMask.DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        CollectSphere(position, radius, layerMask, queryTriggerInteraction, stopAtFirst: true);
        bool any = colliderList.Count > 0;
        colliderList.Clear();
        return any;
    }

    /// <summary>
    /// Fills colliderList, each collider once, for the three sphere queries. The tree gives
    /// candidates by box, then an exact distance test decides. With stopAtFirst the list holds at
    /// most one collider.
    /// </summary>
    void CollectSphere(Vector3 position, float radius, int layerMask, QueryTriggerInteraction q, bool stopAtFirst)
    {
        EnsureSynced();
        colliderList.Clear();
        colliderScratch.Clear();
        // A radius of zero is allowed and tests a point; negative, NaN or infinite values leave
        // the list empty.
        if (!Finite(position) || !(radius >= 0f) || float.IsInfinity(radius)) return;
        // With length 0 the segment is just the centre, so the direction has no effect and the
        // radius alone sets the reach.
        SyncLazyAlong(position, Vector3.UnitY, 0f, radius, layerMask);
        qMask = layerMask;
        qTriggers = SeesTriggers(q);
        var r = new Vector3(radius);
        var box = new JBoundingBox((position - r).ToJ(), (position + r).ToJ());
        overlapScratch.Clear();
        tree.Query(overlapScratch, box);
        var point = new SupportPrimitives.Point();
        JVector pj = position.ToJ();
        foreach (IDynamicTreeProxy p in overlapScratch)
        {
            // Only colliders that passed are in colliderScratch, so one whose first shape missed
            // still has its other shapes tested.
            if (p is not IColliderShape s || !Accepts(s.Owner) || colliderScratch.Contains(s.Owner)) continue;
            var shape = (RigidBodyShape)p;
            JBody b = shape.RigidBody!;
            // A tiny tolerance keeps a surface lying exactly on the sphere inside.
            if (shape is TerrainShape ground)
            {
                if (!TerrainDistance(ground, pj, radius + 1e-5f, out _, out _)) continue;
            }
            else
            {
                bool separate = NarrowPhase.Distance(point, shape, JQuaternion.Identity, b.Orientation, pj, b.Position, out _, out _, out _, out float dist);
                // With radius 2 a surface at 2.000005 is kept and one at 2.001 is not; shapes that
                // overlap the point are not separate and are kept.
                if (separate && dist > radius + 1e-5f) continue;
            }
            colliderScratch.Add(s.Owner);
            colliderList.Add(s.Owner);
            if (stopAtFirst) break;
        }
        overlapScratch.Clear();
        colliderScratch.Clear();
    }

    /// <summary>Whether any collider touches the capsule between the two sphere centres.</summary>
    public bool CheckCapsule(Vector3 start, Vector3 end, float radius, int layerMask = LayerMask.DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        EnsureSynced();
        // Unlike CheckSphere, a radius of zero finds nothing here.
        if (!Finite(start) || !Finite(end) || !(radius > 0f)) return false;
        Vector3 span = end - start;
        float spanLength = span.Length();
        // Coinciding ends have no direction, so any unit vector will do with a length of 0.
        SyncLazyAlong(start, spanLength > 1e-9f ? span / spanLength : Vector3.UnitY, spanLength, radius, layerMask);
        qMask = layerMask;
        qTriggers = SeesTriggers(queryTriggerInteraction);
        Vector3 mid = (start + end) * 0.5f, axis = end - start;
        float half = axis.Length() * 0.5f;
        // The capsule primitive stands along Y and is turned onto the axis. With ends (0, 0, 0)
        // and (0, 4, 0) and radius 1, half is 2, the middle is (0, 2, 0) and the box spans -1 to 5
        // in Y.
        Quaternion rot = half > 1e-6f ? Quaternion.FromToRotation(Vector3.UnitY, axis) : Quaternion.Identity;
        var cap = new SupportPrimitives.Capsule(radius, half);
        var box = new JBoundingBox((Vector3.Min(start, end) - new Vector3(radius)).ToJ(), (Vector3.Max(start, end) + new Vector3(radius)).ToJ());
        overlapScratch.Clear();
        tree.Query(overlapScratch, box);
        JQuaternion jr = rot.ToJ();
        JVector jm = mid.ToJ();
        bool any = false;
        foreach (IDynamicTreeProxy p in overlapScratch)
        {
            if (p is not IColliderShape s || !Accepts(s.Owner)) continue;
            var shape = (RigidBodyShape)p;
            JBody b = shape.RigidBody!;
            // Terrain is not convex, so it cannot go through the narrow phase as one shape.
            bool touches = shape is TerrainShape ground
                ? TerrainOverlaps(ground, cap, jr, jm, box)
                : NarrowPhase.Overlap(cap, shape, jr, b.Orientation, jm, b.Position);
            if (touches) { any = true; break; }
        }
        overlapScratch.Clear();
        return any;
    }

    /// <summary>Sweeps a sphere along a ray; colliders it starts inside are not reported.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        hitInfo = default;
        if (!(radius > 0f)) return Raycast(origin, direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);
        if (!PrepareRay(origin, direction, maxDistance, layerMask, queryTriggerInteraction, out Vector3 dir, radius)) return false;
        qIgnore = null;
        // An unlimited cast is cut to 1e7 units to give the sweeps a finite length.
        float max = float.IsPositiveInfinity(maxDistance) ? 1e7f : maxDistance;
        bool got = tree.SweepCastSphere(radius, origin.ToJ(), dir.ToJ(), max, sweepPre, sweepPost, out IDynamicTreeProxy? proxy,
            out _, out JVector pB, out JVector n, out float lambda);
        Collider? owner = got ? ((IColliderShape)proxy!).Owner : null;
        var ball = new SupportPrimitives.Sphere(radius);
        foreach (TerrainShape t in terrains)
        {
            if (!Accepts(t.Owner)) continue;
            // The best hit so far limits the next terrain sweep, so ground behind it is not
            // searched.
            float limit = got ? lambda : max;
            if (!TerrainSweep(t, ball, origin.ToJ(), dir.ToJ(), limit, radius, sweepTerrainAccepts, out JVector tp, out JVector tn, out float tl)) continue;
            got = true;
            owner = t.Owner;
            pB = tp;
            n = tn;
            lambda = tl;
        }
        if (!got) return false;
        // The sweep normal runs from the sphere into the surface; negated, it faces back towards
        // the caster.
        hitInfo = new RaycastHit(pB.ToV(), -Unit(n), lambda, owner!);
        return true;
    }

    /// <summary>First collider on the segment from start to end.</summary>
    public bool Linecast(Vector3 start, Vector3 end, out RaycastHit hitInfo, int layerMask = LayerMask.DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        Vector3 d = end - start;
        float len = d.Length();
        // Too short to give a direction; reported as no hit.
        if (len < 1e-9f)
        {
            hitInfo = default;
            return false;
        }
        return Raycast(start, d, out hitInfo, len, layerMask, queryTriggerInteraction);
    }

    /// <summary>
    /// Traces against one collider by identity, so the layer and trigger settings passed to
    /// PrepareRay do not limit it. A ray that starts inside the collider does not hit it.
    /// </summary>
    internal bool RaycastCollider(Collider c, Ray ray, out RaycastHit hitInfo, float maxDistance)
    {
        hitInfo = default;
        // One collider is asked about: only it needs to be in place.
        if (!PrepareRay(ray.origin, ray.direction, maxDistance, LayerMask.Everything, QueryTriggerInteraction.Collide, out Vector3 dir, syncLazy: false)) return false;
        // Moves the collider's whole group, wherever the ray passes, since the usual search along
        // the ray was skipped.
        if (c.lazyGroup is not null) SyncGroup(c.lazyGroup);
        qOnly = c;
        try
        {
            if (!TraceRay(ray.origin.ToJ(), dir.ToJ(), maxDistance, false, rayPreOnly, out _, out JVector n, out float lambda)) return false;
            hitInfo = new RaycastHit(ray.origin + dir * lambda, Unit(n), lambda, c);
            return true;
        }
        finally
        {
            qOnly = null;
        }
    }

    /// <summary>
    /// Returns the position itself when it lies on or in the collider, or when the search finds
    /// nothing.
    /// </summary>
    internal Vector3 ClosestPoint(Collider c, Vector3 position)
    {
        EnsureSynced();
        if (c.lazyGroup is not null) SyncGroup(c.lazyGroup);
        // Without shapes there is no surface to search, so the bounding box answers.
        if (c.shapes.Count == 0) return c.bounds.ClosestPoint(position);
        if (c.shapes[0] is TerrainShape ground)
        {
            // Start from the ground straight above or below: nothing is farther than that.
            float reach = MathF.Abs(position.Y - ((TerrainCollider)c).SampleHeight(position)) + 1e-3f;
            if (!TerrainDistance(ground, position.ToJ(), reach, out JVector near, out float gap)) return position;
            return gap <= 0f ? position : near.ToV();
        }
        qOnly = c;
        try
        {
            if (!tree.FindNearestPoint(position.ToJ(), nearPreOnly, null, out _, out _, out JVector pointB, out _, out float distance)) return position;
            return distance <= 0f ? position : pointB.ToV();
        }
        finally
        {
            qOnly = null;
        }
    }

    /// <summary>First hit of an upright capsule swept from <paramref name="center"/>, skipping <paramref name="self"/>; for the character controller.</summary>
    internal bool SweepCapsule(Collider self, float radius, float halfLength, Vector3 center, Vector3 dir, float distance,
        out Collider? hitCollider, out RigidBodyShape? hitShape, out Vector3 point, out Vector3 surfaceNormal, out float travelled)
    {
        // The direction must have unit length, or distance and travelled would not be in world
        // units. On a miss travelled equals the full distance.
        qMask = self is CharacterController cc ? cc.collisionMask : LayerMask.Everything;
        // The sum of radius and half length is a sphere round the whole upright capsule: 0.4 and
        // 0.5 give 0.9.
        SyncLazyAlong(center, dir, distance, radius + halfLength, qMask);
        qTriggers = false;
        qIgnore = self;
        // The acceptance callbacks receive only a result or a triangle, so the capsule and its
        // move must be stored before the sweep.
        qSweepRadius = radius;
        qSweepHalf = halfLength;
        qSweepCenter = center.ToJ();
        qSweepDir = dir.ToJ();
        bool got = tree.SweepCastCapsule(radius, halfLength, JQuaternion.Identity, center.ToJ(), dir.ToJ(), distance, sweepPreSolid, capsulePost,
            out IDynamicTreeProxy? proxy, out _, out JVector pB, out JVector n, out float lambda);
        qIgnore = null;
        if (got && n.X == 0f && n.Y == 0f && n.Z == 0f)
        {
            // Started touching: take the separating direction from the overlap itself.
            var shape = (RigidBodyShape)proxy!;
            JBody b = shape.RigidBody!;
            NarrowPhase.MprEpa(new SupportPrimitives.Capsule(radius, halfLength), shape, JQuaternion.Identity, b.Orientation, center.ToJ(), b.Position,
                out _, out pB, out n, out _);
        }
        var capsule = new SupportPrimitives.Capsule(radius, halfLength);
        foreach (TerrainShape t in terrains)
        {
            if (!t.Owner.CollisionsEnabled || t.Owner.isTrigger || ReferenceEquals(t.Owner, self)) continue;
            // Starts from the tree's hit, so the ground is searched only as far as what already
            // stops the capsule.
            float limit = got ? lambda : distance;
            if (!TerrainSweep(t, capsule, center.ToJ(), dir.ToJ(), limit, radius + halfLength, capsuleTerrainAccepts, out JVector tp, out JVector tn, out float tl)) continue;
            got = true;
            proxy = t;
            pB = tp;
            n = tn;
            lambda = tl;
        }
        if (!got)
        {
            hitCollider = null;
            hitShape = null;
            point = default;
            surfaceNormal = default;
            travelled = distance;
            return false;
        }
        hitShape = (RigidBodyShape)proxy!;
        hitCollider = ((IColliderShape)proxy!).Owner;
        point = pB.ToV();
        // Flipped to point from the surface towards the capsule.
        surfaceNormal = -Unit(n);
        travelled = lambda;
        return true;
    }

    DynamicTree.SweepCastFilterPost capsulePost = null!;
    float qSweepRadius, qSweepHalf;
    JVector qSweepCenter, qSweepDir;

    /// <summary>
    /// A surface only stops the controller when the move heads into it: touching the floor must
    /// not stop a step up, and a wall alongside must not stop a slide along it.
    /// </summary>
    bool CapsuleSweepAccepts(DynamicTree.SweepCastResult r)
    {
        // The sweep normal points from the capsule into the surface. Over a floor it is (0, -1,
        // 0): a sideways move gives a dot product of 0 and passes, a downward move gives 1 and is
        // stopped.
        JVector n = r.Normal;
        if (n.X == 0f && n.Y == 0f && n.Z == 0f)
        {
            if (r.Entity is not RigidBodyShape shape) return false;
            JBody b = shape.RigidBody!;
            // A zero normal means the sweep began in contact, so the direction comes from the
            // overlap. If no overlap is found either, the shape does not stop the move.
            if (!NarrowPhase.MprEpa(new SupportPrimitives.Capsule(qSweepRadius, qSweepHalf), shape, JQuaternion.Identity, b.Orientation, qSweepCenter, b.Position,
                    out _, out _, out n, out _)) return false;
        }
        // The normal may not be unit length, so the threshold is scaled by it; this ignores moves
        // that only graze the surface through rounding.
        return JVector.Dot(n, qSweepDir) > 1e-4f * n.Length();
    }

    /// <summary>
    /// Each delegate is created at first use and kept, so sweeps do not allocate one per call.
    /// </summary>
    Func<TriangleSupport, JVector, bool>? capsuleTerrainAcceptsCache, sweepTerrainAcceptsCache;

    /// <summary>The controller's rule on the ground's triangles: only faces the move heads into stop it.</summary>
    Func<TriangleSupport, JVector, bool> capsuleTerrainAccepts => capsuleTerrainAcceptsCache ??= (tri, n) =>
    {
        if (n.X == 0f && n.Y == 0f && n.Z == 0f)
        {
            // The triangle is taken in world space, hence the identity rotation and zero position
            // beside the capsule's real centre.
            if (!NarrowPhase.MprEpa(new SupportPrimitives.Capsule(qSweepRadius, qSweepHalf), tri, JQuaternion.Identity, JQuaternion.Identity, qSweepCenter, JVector.Zero,
                    out _, out _, out n, out _)) return false;
        }
        return JVector.Dot(n, qSweepDir) > 1e-4f * n.Length();
    };

    /// <summary>A sphere cast does not report ground it starts inside.</summary>
    Func<TriangleSupport, JVector, bool> sweepTerrainAccepts => sweepTerrainAcceptsCache ??= (_, n) => n.X != 0f || n.Y != 0f || n.Z != 0f;

    DynamicTree.SweepCastFilterPre? sweepPreSolidCache;
    /// <summary>
    /// Lets through what can block the controller: solid, enabled colliders on its mask, other than
    /// itself and those in qPassThrough. Terrain is left to the separate sweep.
    /// </summary>
    DynamicTree.SweepCastFilterPre sweepPreSolid => sweepPreSolidCache ??= p =>
        p is IColliderShape s && p is not TerrainShape && !s.Owner.isTrigger && s.Owner.CollisionsEnabled && !ReferenceEquals(s.Owner, qIgnore)
        && (qMask & (1 << s.Owner.gameObject.layer)) != 0
        && (qPassThrough is null || qPassThrough.Count == 0 || !qPassThrough.Contains(s.Owner));

    /// <summary>Shapes overlapping an upright capsule (for pushing the controller out).</summary>
    internal void OverlappingSolids(Collider self, Vector3 center, float radius, float halfLength, List<IDynamicTreeProxy> into)
    {
        // The list is overwritten and filled by bounding box only, with no exact test, so the
        // caller must still check for real contact.
        int mask = self is CharacterController cc ? cc.collisionMask : LayerMask.Everything;
        SyncLazyAlong(center, Vector3.UnitY, 0f, radius + halfLength, mask);
        // Half extents of the upright capsule's box: radius 0.4 and half length 0.5 give (0.4,
        // 0.9, 0.4).
        var e = new Vector3(radius, radius + halfLength, radius);
        var box = new JBoundingBox((center - e).ToJ(), (center + e).ToJ());
        into.Clear();
        tree.Query(into, box);
        // Runs backwards because RemoveAt shifts the later entries down.
        for (int i = into.Count - 1; i >= 0; i--)
            if (into[i] is not IColliderShape s || s.Owner.isTrigger || !s.Owner.CollisionsEnabled || ReferenceEquals(s.Owner, self)
                || (mask & (1 << s.Owner.gameObject.layer)) == 0)
                into.RemoveAt(i);
    }
}
