using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Lastdrop.Engine;

/// <summary>
/// A collision volume. While enabled it is part of its world's physics: alone as a static
/// collider, or as a part of the nearest enabled <see cref="Rigidbody"/> on its object or
/// above it. A trigger pushes nothing and reports "OnTriggerEnter/Stay/Exit" instead.
/// Its world scale is its transform's lossy scale.
/// </summary>
public abstract class Collider : Behaviour
{
    [SerializeField] bool trigger;
    [SerializeField] float friction = 0.6f;
    [SerializeField] float bounciness;
    [SerializeField] bool queryOnly;

    // Runtime state below is private and unmarked, so Instantiate does not copy it.
    internal PhysicsWorld? physicsWorld;
    internal Rigidbody? compound;
    internal Rigidbody? attached;
    internal RigidBody? ownBody;
    internal readonly List<RigidBodyShape> shapes = new();
    internal Vector3 syncedPosition;
    internal Quaternion syncedRotation;
    internal Vector3 syncedScale;
    internal int id;
    /// <summary>The group of query-only colliders under one root this one is moved into place with.</summary>
    internal PhysicsWorld.LazyGroup? lazyGroup;
    /// <summary>A query-only collider's reach from its body position: everything of it lies within this.</summary>
    internal float lazyReach;

    public bool isTrigger
    {
        get => trigger;
        set
        {
            if (trigger == value) return;
            trigger = value;
            physicsWorld?.Rebind(this);
        }
    }

    /// <summary>
    /// Seen by queries only (rays, overlaps, sweeps), never by bodies' contacts, and moved into
    /// place only when a query that sees its layer comes near the root it hangs under: for many
    /// static colliders on animated bones (hit boxes), which would cost the simulation a move
    /// each at every step. Without a rigid body only.
    /// </summary>
    public bool queriesOnly
    {
        get => queryOnly;
        set
        {
            if (queryOnly == value) return;
            queryOnly = value;
            physicsWorld?.Rebind(this);
        }
    }

    /// <summary>Sliding friction of the surface (the larger of two touching surfaces wins).</summary>
    public float staticFriction
    {
        get => friction;
        set { friction = MathF.Max(0f, value); ConfigChanged(); }
    }

    /// <summary>Restitution 0..1.</summary>
    public float bounce
    {
        get => bounciness;
        set { bounciness = Mathf.Clamp01(value); ConfigChanged(); }
    }

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? attachedRigidbody => physicsWorld is not null ? attached : FindBody();

    /// <summary>World-space box around the collider.</summary>
    public Bounds bounds
    {
        get
        {
            if (shapes.Count == 0) return ComputeBounds();
            JBoundingBox box = shapes[0].WorldBoundingBox;
            var b = Bounds.FromMinMax(box.Min.ToV(), box.Max.ToV());
            for (int i = 1; i < shapes.Count; i++)
            {
                box = shapes[i].WorldBoundingBox;
                b.Encapsulate(Bounds.FromMinMax(box.Min.ToV(), box.Max.ToV()));
            }
            return b;
        }
    }

    internal bool IsRegistered => physicsWorld is not null;

    /// <summary>Static colliders and triggers have a body of their own; body parts live in the body's.</summary>
    internal bool HasOwnBody => ownBody is not null;

    /// <summary>Whether contacts and controller sweeps see this collider.</summary>
    internal virtual bool CollisionsEnabled => attached is null || attached.detectCollisions;

    protected internal override void OnEnable() => world.Physics.Register(this);

    protected internal override void OnDisable() => physicsWorld?.Unregister(this);

    internal Rigidbody? FindBody()
    {
        for (Transform? t = transform; t is not null; t = t.parent)
        {
            Rigidbody? rb = t.gameObject.GetComponent<Rigidbody>();
            if (rb is not null && rb.isActiveAndEnabled) return rb;
        }
        return null;
    }

    /// <summary>A configured value changed: rebuild the shapes where they live.</summary>
    internal void ConfigChanged() => physicsWorld?.ShapesChanged(this);

    /// <summary>Pose of a static body holding only this collider.</summary>
    internal virtual void GetBodyPose(out Vector3 position, out Quaternion rotation) => GetShapePose(out position, out rotation);

    /// <summary>World pose of the primitive (centre and axes).</summary>
    internal abstract void GetShapePose(out Vector3 position, out Quaternion rotation);

    /// <summary>Adds this collider's shapes, placed in the frame of a body at (bodyPos, bodyRot).</summary>
    internal abstract void BuildShapes(List<RigidBodyShape> into, Vector3 bodyPos, Quaternion bodyRot);

    /// <summary>Lines outlining the collider, for the debug view.</summary>
    internal abstract void DrawOutline(DebugLines lines, Color color);

    internal virtual Bounds ComputeBounds() => new(transform.position, Vector3.Zero);

    /// <summary>Puts a primitive in a body: plain when the body sits on the primitive, offset otherwise.</summary>
    internal void AddPrimitive(List<RigidBodyShape> into, Vector3 bodyPos, Quaternion bodyRot)
    {
        GetShapePose(out Vector3 p, out Quaternion r);
        Quaternion inv = Quaternion.Inverse(bodyRot);
        Vector3 lp = Vector3.Transform(p - bodyPos, inv);
        Quaternion lr = Quaternion.Normalize(inv * r);
        if (lp.LengthSquared() < 1e-12f && MathF.Abs(lr.W) > 0.999999f)
        {
            into.Add(CreatePrimitive(true));
            return;
        }
        into.Add(new OffsetProxy(this, CreatePrimitive(false), lp.ToJ(), lr.ToMatrix()));
    }

    /// <summary>The primitive at its own pose: a tagged proxy, or a plain shape to wrap in an offset.</summary>
    internal virtual RigidBodyShape CreatePrimitive(bool proxy) => throw new NotSupportedException();

    /// <summary>The point of this collider closest to <paramref name="position"/>; the position itself when inside.</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        if (physicsWorld is null) return bounds.ClosestPoint(position);
        return physicsWorld.ClosestPoint(this, position);
    }

    /// <summary>A ray against this collider alone.</summary>
    public bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance)
    {
        if (physicsWorld is null)
        {
            hitInfo = default;
            return false;
        }
        return physicsWorld.RaycastCollider(this, ray, out hitInfo, maxDistance);
    }

    internal static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    internal static void DrawBox(DebugLines lines, Vector3 c, Quaternion r, Vector3 half, Color color)
    {
        Span<Vector3> p = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            var local = new Vector3((i & 1) != 0 ? half.X : -half.X, (i & 2) != 0 ? half.Y : -half.Y, (i & 4) != 0 ? half.Z : -half.Z);
            p[i] = c + Vector3.Transform(local, r);
        }
        for (int i = 0; i < 8; i++)
            for (int bit = 1; bit < 8; bit <<= 1)
                if ((i & bit) == 0) lines.Line(p[i], p[i | bit], color, 0f);
    }

    internal static void DrawCircle(DebugLines lines, Vector3 c, Vector3 u, Vector3 v, float radius, Color color, int segments = 24, float from = 0f, float to = MathF.Tau)
    {
        Vector3 prev = c + (u * MathF.Cos(from) + v * MathF.Sin(from)) * radius;
        for (int i = 1; i <= segments; i++)
        {
            float a = from + (to - from) * i / segments;
            Vector3 next = c + (u * MathF.Cos(a) + v * MathF.Sin(a)) * radius;
            lines.Line(prev, next, color, 0f);
            prev = next;
        }
    }

    internal static void DrawCapsule(DebugLines lines, Vector3 c, Quaternion r, float radius, float halfLength, Color color)
    {
        Vector3 up = Vector3.Transform(Vector3.UnitY, r), right = Vector3.Transform(Vector3.UnitX, r), fwd = Vector3.Transform(Vector3.UnitZ, r);
        Vector3 top = c + up * halfLength, bottom = c - up * halfLength;
        DrawCircle(lines, top, right, fwd, radius, color);
        DrawCircle(lines, bottom, right, fwd, radius, color);
        foreach (Vector3 side in stackalloc[] { right, -right, fwd, -fwd })
            lines.Line(top + side * radius, bottom + side * radius, color, 0f);
        DrawCircle(lines, top, right, up, radius, color, 12, 0f, MathF.PI);
        DrawCircle(lines, top, fwd, up, radius, color, 12, 0f, MathF.PI);
        DrawCircle(lines, bottom, right, -up, radius, color, 12, 0f, MathF.PI);
        DrawCircle(lines, bottom, fwd, -up, radius, color, 12, 0f, MathF.PI);
    }
}
