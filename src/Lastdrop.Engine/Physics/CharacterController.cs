using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Lastdrop.Engine;

/// <summary>
/// An upright capsule moved by <see cref="Move"/> with collide-and-slide: it stops at what it
/// meets and slides along it, climbs steps up to <see cref="stepOffset"/>, refuses ground
/// steeper than <see cref="slopeLimit"/> and reports where it touched. It never pushes
/// anything by itself, but rays hit it and dynamic bodies rest on or bounce off it.
/// Every contact of a move is sent to its object as "OnControllerColliderHit".
/// </summary>
public sealed class CharacterController : Collider
{
    [SerializeField] Vector3 ccCenter;
    [SerializeField] float ccRadius = 0.5f;
    [SerializeField] float ccHeight = 2f;
    [SerializeField] float ccSlopeLimit = 45f;
    [SerializeField] float ccStepOffset = 0.3f;
    [SerializeField] float ccSkinWidth = 0.08f;
    [SerializeField] float ccMinMoveDistance = 0.001f;
    [SerializeField] bool ccDetectCollisions = true;
    /// <summary>Layers whose colliders stop and push this controller; others (a body's own hit boxes) are walked through.</summary>
    public int collisionMask = LayerMask.Everything;

    CollisionFlags lastFlags;
    Vector3 lastVelocity;
    float simpleFall;
    List<ControllerColliderHit> moveHits = new();
    // The hits being delivered, and the records reused from move to move.
    List<ControllerColliderHit> deliveredHits = new();
    readonly List<ControllerColliderHit> hitPool = new();
    int hitsTaken;
    bool delivering;
    readonly List<IDynamicTreeProxy> overlapBuffer = new();
    readonly List<Collider> overlappedPeople = new();

    const int MaxSlides = 4;

    public Vector3 center
    {
        get => ccCenter;
        set { if (ccCenter == value) return; ccCenter = value; ConfigChanged(); }
    }

    public float radius
    {
        get => ccRadius;
        set { if (ccRadius == value) return; ccRadius = MathF.Max(1e-3f, value); ConfigChanged(); }
    }

    /// <summary>End to end, caps included; never less than two radii.</summary>
    public float height
    {
        get => ccHeight;
        set { if (ccHeight == value) return; ccHeight = MathF.Max(0f, value); ConfigChanged(); }
    }

    /// <summary>Steepest walkable ground, in degrees.</summary>
    public float slopeLimit
    {
        get => ccSlopeLimit;
        set => ccSlopeLimit = Math.Clamp(value, 0f, 180f);
    }

    public float stepOffset
    {
        get => ccStepOffset;
        set => ccStepOffset = MathF.Max(0f, value);
    }

    public float skinWidth
    {
        get => ccSkinWidth;
        set => ccSkinWidth = MathF.Max(1e-4f, value);
    }

    public float minMoveDistance
    {
        get => ccMinMoveDistance;
        set => ccMinMoveDistance = MathF.Max(0f, value);
    }

    /// <summary>When false, bodies pass through the controller (it still blocks itself on the level, and rays still hit it).</summary>
    public bool detectCollisions
    {
        get => ccDetectCollisions;
        set => ccDetectCollisions = value;
    }

    internal override bool CollisionsEnabled => ccDetectCollisions;

    public bool isGrounded => (lastFlags & CollisionFlags.Below) != 0;

    public CollisionFlags collisionFlags => lastFlags;

    /// <summary>Actual velocity of the last move (displacement over the frame time).</summary>
    public Vector3 velocity => lastVelocity;

    // The capsule keeps this gap to surfaces so the next sweep starts clear of them.
    float Gap => Math.Clamp(ccSkinWidth * 0.1f, 0.001f, 0.01f);

    internal void Dimensions(out float r, out float half)
    {
        Vector3 s = Abs(transform.lossyScale);
        r = MathF.Max(1e-3f, ccRadius * MathF.Max(s.X, s.Z));
        half = MathF.Max(0f, ccHeight * s.Y * 0.5f - r);
    }

    internal override void GetShapePose(out Vector3 position, out Quaternion rotation)
    {
        position = transform.TransformPoint(ccCenter);
        rotation = Quaternion.Identity;
    }

    internal override RigidBodyShape CreatePrimitive(bool proxy)
    {
        Dimensions(out float r, out float half);
        return proxy ? new CapsuleProxy(this, r, half * 2f) : new CapsuleShape(r, half * 2f);
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 bodyPos, Quaternion bodyRot) => AddPrimitive(into, bodyPos, bodyRot);

    internal override void DrawOutline(DebugLines lines, Color color)
    {
        GetShapePose(out Vector3 p, out _);
        Dimensions(out float r, out float half);
        DrawCapsule(lines, p, Quaternion.Identity, r, half, color);
    }

    internal override Bounds ComputeBounds()
    {
        GetShapePose(out Vector3 p, out _);
        Dimensions(out float r, out float half);
        return new Bounds(p, new Vector3(r * 2f, (r + half) * 2f, r * 2f));
    }

    /// <summary>Moves by <paramref name="motion"/> (world units, this call), stopping at and sliding along what is in the way.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        PhysicsWorld? pw = physicsWorld;
        if (pw is null || !isActiveAndEnabled)
        {
            Debug.LogWarning($"Move called on the inactive character controller of '{name}'.");
            return CollisionFlags.None;
        }
        if (!float.IsFinite(motion.X) || !float.IsFinite(motion.Y) || !float.IsFinite(motion.Z)) return lastFlags;
        if (motion.Length() < ccMinMoveDistance)
        {
            lastVelocity = Vector3.Zero;
            return lastFlags;
        }
        pw.SyncController(this);
        Dimensions(out float r, out float half);
        GetShapePose(out Vector3 c0, out _);
        moveHits.Clear();
        if (!delivering) hitsTaken = 0;
        Vector3 dirAll = Vector3.Normalize(motion);

        Vector3 c = c0;
        Depenetrate(pw, ref c, r, half);
        Vector3 start = c;
        pw.qPassThrough = overlappedPeople;
        CollisionFlags flags;
        Vector3 end;
        try { flags = SolveWithStep(pw, start, motion, r, half, dirAll, out end); }
        finally { pw.qPassThrough = null; }
        Vector3 delta = end - c0;
        transform.position += delta;
        pw.PlaceController(this);
        float dt = world.Time.deltaTime;
        lastVelocity = dt > 0f ? delta / dt : Vector3.Zero;
        lastFlags = flags;
        if (moveHits.Count > 0) Deliver();
        return flags;
    }

    void Deliver()
    {
        if (delivering)
        {
            // A receiver moved the controller again: its hits are fresh records, sent on their own.
            ControllerColliderHit[] hits = moveHits.ToArray();
            moveHits.Clear();
            foreach (ControllerColliderHit h in hits) Messages.Send(gameObject, "OnControllerColliderHit", h);
            return;
        }
        (moveHits, deliveredHits) = (deliveredHits, moveHits);
        delivering = true;
        try
        {
            for (int i = 0; i < deliveredHits.Count; i++) Messages.Send(gameObject, "OnControllerColliderHit", deliveredHits[i]);
        }
        finally
        {
            deliveredHits.Clear();
            delivering = false;
        }
    }

    /// <summary>Collide-and-slide from <paramref name="start"/>, climbing a step when the ground under it allows.</summary>
    CollisionFlags SolveWithStep(PhysicsWorld pw, Vector3 start, Vector3 motion, float r, float half, Vector3 dirAll, out Vector3 end)
    {
        var horizontal = new Vector3(motion.X, 0f, motion.Z);
        bool tryStep = ccStepOffset > 0f && horizontal.LengthSquared() > 1e-12f && isGrounded;
        float cosLimit = MathF.Cos(ccSlopeLimit * Mathf.Deg2Rad);

        CollisionFlags flags = Solve(pw, start, motion, tryStep ? ccStepOffset : 0f, r, half, cosLimit, dirAll,
            out end, out Vector3 groundNormal, out Vector3 groundPoint, out bool landed);
        if (tryStep)
        {
            float rise = end.Y - start.Y;
            float foot = start.Y - half - r;
            bool steepLanding = landed && groundNormal.Y < cosLimit - 1e-4f && rise > 1e-4f;
            // What it now stands on may be no higher above the old feet than the step offset.
            bool tooHigh = rise > ccStepOffset + MathF.Max(motion.Y, 0f) + 0.01f
                || (landed && rise > 1e-4f && groundPoint.Y - foot > ccStepOffset + 0.01f);
            if (steepLanding || tooHigh)
            {
                // The step went onto ground the controller may not stand on: walk without stepping.
                moveHits.Clear();
                flags = Solve(pw, start, motion, 0f, r, half, cosLimit, dirAll, out end, out _, out _, out _);
            }
        }

        return flags;
    }

    /// <summary>Walks at <paramref name="speed"/> (its y ignored) with gravity; true when grounded.</summary>
    public bool SimpleMove(Vector3 speed)
    {
        float dt = world.Time.deltaTime;
        float g = world.Physics.gravity.Y;
        simpleFall = isGrounded ? g * dt : simpleFall + g * dt;
        Move(new Vector3(speed.X * dt, simpleFall * dt, speed.Z * dt));
        return isGrounded;
    }

    CollisionFlags Solve(PhysicsWorld pw, Vector3 start, Vector3 motion, float stepUp, float r, float half, float cosLimit, Vector3 dirAll,
        out Vector3 end, out Vector3 groundNormal, out Vector3 groundPoint, out bool landed)
    {
        CollisionFlags flags = CollisionFlags.None;
        Vector3 c = start;
        groundNormal = Vector3.Zero;
        groundPoint = Vector3.Zero;
        landed = false;
        float up = MathF.Max(motion.Y, 0f), down = MathF.Max(-motion.Y, 0f);

        float rose = 0f;
        if (up + stepUp > 0f) rose = Straight(pw, ref c, Vector3.UnitY, up + stepUp, r, half, dirAll, ref flags);

        var side = new Vector3(motion.X, 0f, motion.Z);
        if (side.LengthSquared() > 1e-12f) Slide(pw, ref c, side, r, half, cosLimit, dirAll, ref flags);

        float stepRisen = MathF.Max(0f, rose - up);
        float fall = down + stepRisen;
        if (fall > 0f) landed = Descend(pw, ref c, fall, r, half, cosLimit, dirAll, ref flags, out groundNormal, out groundPoint);
        end = c;
        return flags;
    }

    float Straight(PhysicsWorld pw, ref Vector3 c, Vector3 dir, float dist, float r, float half, Vector3 dirAll, ref CollisionFlags flags)
    {
        float gap = Gap;
        if (!pw.SweepCapsule(this, r, half, c, dir, dist + gap, out Collider? hit, out _, out Vector3 p, out Vector3 n, out float t))
        {
            c += dir * dist;
            return dist;
        }
        float travel = Math.Clamp(t - gap, 0f, dist);
        c += dir * travel;
        Record(hit!, p, n, dirAll, travel, CollisionFlags.Above, ref flags);
        return travel;
    }

    void Slide(PhysicsWorld pw, ref Vector3 c, Vector3 motion, float r, float half, float cosLimit, Vector3 dirAll, ref CollisionFlags flags)
    {
        float gap = Gap;
        Vector3 remaining = motion;
        Vector3 firstPlane = Vector3.Zero;
        for (int i = 0; i < MaxSlides; i++)
        {
            float dist = remaining.Length();
            if (dist < 1e-6f) break;
            Vector3 dir = remaining / dist;
            if (!pw.SweepCapsule(this, r, half, c, dir, dist + gap, out Collider? hit, out _, out Vector3 p, out Vector3 n, out float t))
            {
                c += remaining;
                break;
            }
            float travel = Math.Clamp(t - gap, 0f, dist);
            c += dir * travel;
            Record(hit!, p, n, dirAll, travel, CollisionFlags.Sides, ref flags);
            // Steep ground is a wall here: slide along it level, never up it.
            Vector3 plane = n;
            if (plane.Y < cosLimit)
            {
                plane = new Vector3(plane.X, 0f, plane.Z);
                float l = plane.Length();
                plane = l > 1e-4f ? plane / l : -new Vector3(dir.X, 0f, dir.Z);
            }
            Vector3 left = dir * (dist - travel);
            left -= plane * Vector3.Dot(left, plane);
            if (i > 0)
            {
                // Caught between two surfaces: only their crease is left to move along.
                Vector3 crease = Vector3.Cross(firstPlane, plane);
                float cl = crease.Length();
                if (cl > 1e-4f && Vector3.Dot(firstPlane, plane) < 0.999f)
                {
                    crease /= cl;
                    left = crease * Vector3.Dot(left, crease);
                }
            }
            firstPlane = plane;
            if (Vector3.Dot(left, motion) <= 1e-7f) break;
            remaining = left;
        }
    }

    bool Descend(PhysicsWorld pw, ref Vector3 c, float dist, float r, float half, float cosLimit, Vector3 dirAll, ref CollisionFlags flags,
        out Vector3 groundNormal, out Vector3 groundPoint)
    {
        float gap = Gap;
        groundNormal = Vector3.Zero;
        groundPoint = Vector3.Zero;
        Vector3 remaining = -Vector3.UnitY * dist;
        bool touched = false;
        for (int i = 0; i < MaxSlides; i++)
        {
            float d = remaining.Length();
            if (d < 1e-6f) break;
            Vector3 dir = remaining / d;
            if (!pw.SweepCapsule(this, r, half, c, dir, d + gap, out Collider? hit, out _, out Vector3 p, out Vector3 n, out float t))
            {
                c += remaining;
                break;
            }
            float travel = Math.Clamp(t - gap, 0f, d);
            c += dir * travel;
            Record(hit!, p, n, dirAll, travel, CollisionFlags.Below, ref flags);
            // Walkable is judged on the face under the contact, not the rounded contact normal:
            // the capsule resting on a step's edge stands on the step's flat top.
            Vector3 surface = SurfaceUnder(pw, hit!, p, c, n);
            if (surface.Y > 0.01f)
            {
                touched = true;
                groundNormal = surface;
                groundPoint = p;
            }
            // Walkable ground holds the controller; steeper ground lets it slide down.
            if (surface.Y >= cosLimit) break;
            Vector3 left = dir * (d - travel);
            left -= n * Vector3.Dot(left, n);
            if (left.Y > -1e-6f) break;
            remaining = left;
        }
        return touched;
    }

    /// <summary>The normal of the face of <paramref name="hit"/> just under a contact, by a short ray from above it.</summary>
    static Vector3 SurfaceUnder(PhysicsWorld pw, Collider hit, Vector3 point, Vector3 capsuleCenter, Vector3 contactNormal)
    {
        var outward = new Vector3(point.X - capsuleCenter.X, 0f, point.Z - capsuleCenter.Z);
        float l = outward.Length();
        Vector3 nudge = l > 1e-5f ? outward / l * 0.01f : Vector3.Zero;
        var ray = new Ray(point + nudge + Vector3.UnitY * 0.05f, Vector3.down);
        return hit.Raycast(ray, out RaycastHit h, 0.1f) ? h.normal : contactNormal;
    }

    /// <summary>Flags follow the pass that touched: rising hits above, walking hits the sides, settling hits below.</summary>
    void Record(Collider hit, Vector3 point, Vector3 normal, Vector3 dirAll, float travelled, CollisionFlags flag, ref CollisionFlags flags)
    {
        flags |= flag;
        ControllerColliderHit h;
        if (delivering) h = new ControllerColliderHit(this, hit, point, normal, dirAll, travelled);
        else
        {
            if (hitsTaken == hitPool.Count) hitPool.Add(new ControllerColliderHit(this, hit, point, normal, dirAll, travelled));
            h = hitPool[hitsTaken++];
            h.Set(hit, point, normal, dirAll, travelled);
        }
        moveHits.Add(h);
    }

    void Depenetrate(PhysicsWorld pw, ref Vector3 c, float r, float half)
    {
        var capsule = new SupportPrimitives.Capsule(r, half);
        overlappedPeople.Clear();
        for (int pass = 0; pass < 4; pass++)
        {
            pw.OverlappingSolids(this, c, r, half, overlapBuffer);
            bool moved = false;
            foreach (IDynamicTreeProxy p in overlapBuffer)
            {
                // Someone standing inside this one (two spawned in one spot, or a copy placed by
                // its owner's reports) is walked out of, not backed out of: backing out along the
                // overlap could push this one through the floor, and two peers pushing each
                // other's lagging copies would chase each other across the map.
                if (p is IColliderShape { Owner: CharacterController other })
                {
                    if (!overlappedPeople.Contains(other)) overlappedPeople.Add(other);
                    continue;
                }
                if (!pw.Penetration(capsule, (RigidBodyShape)p, c, r + half, out JVector n, out float pen)) continue;
                if (pen <= 1e-5f) continue;
                // The normal runs from the capsule into the shape; back out along it.
                c -= Vector3.Normalize(n.ToV()) * (pen + Gap * 0.5f);
                moved = true;
            }
            overlapBuffer.Clear();
            if (!moved) break;
        }
    }
}
