/*
 * Mirrors the engine's colliders and rigidbodies into a Jitter2 world and keeps the two sides in
 * step. Bind gives a collider either a static body of its own or a place among a Rigidbody's
 * members, whose shapes are rebuilt together as one compound; Unbind undoes either. The synced
 * fields hold the pose and scale last pushed, so SyncTransforms writes only what differs, and
 * pendingSync tells queries that a push is due. OnFixedStep ties it together: poses go in, wheels
 * and forces act, the solver runs, ground contacts are added, poses come back and events go out.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Lastdrop.Engine;

/// <summary>
/// One world's physics on Jitter2. Colliders join it while enabled; each fixed step it
/// pushes moved transforms in, steps the simulation, writes dynamic bodies back and then
/// delivers trigger and collision messages by name. Queries (rays, sweeps, overlaps) read
/// the same tree the simulation uses.
/// </summary>
public sealed partial class PhysicsWorld : IWorldSystem
{
    readonly World world;
    readonly JWorld jworld;
    readonly DynamicTree tree;
    /// <summary>
    /// Colliders with a Jitter2 body to themselves, which SyncTransforms visits one by one.
    /// Compound members and colliders in a lazy group are kept elsewhere.
    /// </summary>
    readonly List<Collider> ownBodies = new();
    readonly List<Collider> triggers = new();
    readonly List<Rigidbody> bodies = new();
    readonly List<WheelCollider> wheels = new();
    /// <summary>
    /// Leads from a Jitter2 shape id back to its collider. ForgetShapes finds the ids to remove in
    /// the collider's shape list, so it has to run before that list is cleared or refilled.
    /// </summary>
    readonly Dictionary<ulong, Collider> shapeOwners = new();
    /// <summary>
    /// Shared by RebuildCompound and ComputeCenterOfMass, so neither may expect its contents to
    /// survive a call to the other.
    /// </summary>
    readonly List<RigidBodyShape> shapeScratch = new();
    int nextColliderId;
    long stepIndex;
    bool pendingSync;

    internal PhysicsWorld(World world)
    {
        this.world = world;
        jworld = new JWorld
        {
            // The engine's fixed step is 20 ms; two substeps keep stacks and cars steady at that rate.
            SubstepCount = 2,
            NarrowPhaseFilter = new TriangleEdgeCollisionFilter(),
        };
        jworld.BroadPhaseFilter = new ContactFilter();
        tree = jworld.DynamicTree;
        InitQueries();
        world.AddSystem(this);
    }

    public int Order => 100;

    /// <summary>Acceleration of every body that uses gravity.</summary>
    public Vector3 gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Whether queries see triggers when they ask for <see cref="QueryTriggerInteraction.UseGlobal"/>.</summary>
    public bool queriesHitTriggers { get; set; } = true;

    /// <summary>The Jitter2 world underneath, for tools and benchmarks.</summary>
    internal JWorld Jitter => jworld;

    /// <summary>Enabled colliders with shapes in the simulation (wheels excluded).</summary>
    public int ColliderCount => ownBodies.Count + CompoundMemberCount();

    public long StepCount => stepIndex;

    int CompoundMemberCount()
    {
        int n = 0;
        foreach (Rigidbody rb in bodies) n += rb.members.Count;
        return n;
    }

    // ---- colliders joining and leaving ----

    internal void Register(Collider c)
    {
        if (c.physicsWorld is not null) return;
        c.physicsWorld = this;
        // Ids start at 1 and are drawn afresh at each registration; Rebind keeps the one the
        // collider has.
        c.id = ++nextColliderId;
        if (c is WheelCollider w)
        {
            w.attached = w.FindBody();
            wheels.Add(w);
            return;
        }
        Bind(c);
    }

    internal void Unregister(Collider c)
    {
        if (c.physicsWorld != this) return;
        // Pairs are ended while the collider still has its shapes and attached body, both of which
        // Unbind clears.
        EndPairsOf(c);
        if (c is WheelCollider w)
        {
            wheels.Remove(w);
            w.attached = null;
        }
        else Unbind(c);
        c.physicsWorld = null;
    }

    /// <summary>Where the collider lives changed (trigger flag, a body came or went): move its shapes.</summary>
    internal void Rebind(Collider c)
    {
        if (c.physicsWorld != this) return;
        if (c is WheelCollider w)
        {
            w.attached = w.FindBody();
            return;
        }
        Unbind(c);
        Bind(c);
    }

    /// <summary>
    /// Picks the collider's home. Under a Rigidbody, a plain collider joins the compound, while a
    /// trigger or terrain gets its own static body but keeps attached set, which is how OnFixedStep
    /// knows to move such a trigger along. A character controller counts as having no Rigidbody at
    /// all.
    /// </summary>
    void Bind(Collider c)
    {
        Rigidbody? rb = c.FindBody();
        if (c is CharacterController) rb = null;
        c.attached = rb;
        if (rb is null || c.isTrigger || c is TerrainCollider || c is CharacterController) CreateOwnBody(c);
        else rb.members.Add(c);
        if (rb is not null && !c.HasOwnBody)
        {
            c.compound = rb;
            if (!rb.suspendRebuild) RebuildCompound(rb);
        }
        if (c.isTrigger) triggers.Add(c);
        pendingSync = true;
    }

    void Unbind(Collider c)
    {
        // Has to come first, since the ids to forget are read from c.shapes, which is emptied
        // below.
        ForgetShapes(c);
        if (c.ownBody is not null)
        {
            jworld.Remove(c.ownBody);
            c.ownBody = null;
            if (c.lazyGroup is not null) RemoveLazy(c);
            else ownBodies.Remove(c);
        }
        else if (c.compound is not null)
        {
            Rigidbody rb = c.compound;
            c.compound = null;
            rb.members.Remove(c);
            // RebuildCompound clears the body and adds back the remaining members, which is what
            // takes this collider's shapes off it.
            if (rb.jbody is not null && !rb.suspendRebuild) RebuildCompound(rb);
        }
        // The trigger flag may have changed before Rebind got here, so the list is searched as
        // well: a former trigger must still leave it.
        if (c.isTrigger || triggers.Contains(c)) triggers.Remove(c);
        c.shapes.Clear();
        c.attached = null;
    }

    void CreateOwnBody(Collider c)
    {
        JBody b = jworld.CreateRigidBody();
        b.MotionType = MotionType.Static;
        b.Tag = c;
        c.ownBody = b;
        BuildOwnShapes(c);
        // A query-only collider without a body goes to the lazy group and stays out of ownBodies,
        // so SyncTransforms does not spend time on it.
        if (c.queriesOnly && c.attached is null && !c.isTrigger && c is not TerrainCollider && c is not CharacterController) AddLazy(c);
        else ownBodies.Add(c);
    }

    /// <summary>
    /// Fills c.ownBody from the collider's present pose and scale. The body must hold no shapes
    /// yet: it is either new or was just emptied by ShapesChanged.
    /// </summary>
    void BuildOwnShapes(Collider c)
    {
        JBody b = c.ownBody!;
        c.GetBodyPose(out Vector3 p, out Quaternion r);
        b.Position = p.ToJ();
        b.Orientation = r.ToJ();
        c.shapes.Clear();
        c.BuildShapes(c.shapes, p, r);
        if (c.shapes.Count > 0) b.AddShapes(c.shapes, MassInertiaUpdateMode.Preserve);
        b.Friction = c.staticFriction;
        b.Restitution = c.bounce;
        foreach (RigidBodyShape s in c.shapes)
        {
            shapeOwners[s.ShapeId] = c;
            if (s is TerrainShape t) terrains.Add(t);
        }
        c.syncedPosition = p;
        c.syncedRotation = r;
        c.syncedScale = c.transform.lossyScale;
    }

    void ForgetShapes(Collider c)
    {
        foreach (RigidBodyShape s in c.shapes)
        {
            shapeOwners.Remove(s.ShapeId);
            if (s is TerrainShape t) terrains.Remove(t);
        }
    }

    /// <summary>A configured size or shape changed.</summary>
    internal void ShapesChanged(Collider c)
    {
        if (c.physicsWorld != this) return;
        if (c.ownBody is not null)
        {
            ForgetShapes(c);
            c.ownBody.ClearShapes(MassInertiaUpdateMode.Preserve);
            BuildOwnShapes(c);
        }
        else if (c.compound is not null) RebuildCompound(c.compound);
        pendingSync = true;
    }

    // ---- bodies ----

    internal void RegisterBody(Rigidbody rb)
    {
        if (rb.physicsWorld is not null) return;
        rb.physicsWorld = this;
        JBody jb = jworld.CreateRigidBody();
        jb.Tag = rb;
        rb.jbody = jb;
        bodies.Add(rb);
        jb.AffectedByGravity = rb.useGravity;
        jb.AllowedMotion = Rigidbody.AllowedMotion(rb.constraints);
        ApplyMotionType(rb);
        // Taken here but applied at the very end, once the compound and its mass exist, and only
        // to a dynamic body. UnregisterBody does the reverse through KeepIdleVelocities.
        rb.TakeIdleVelocities(out Vector3 v, out Vector3 w);
        // Colliders already in the world that now belong to this body move into it.
        rb.suspendRebuild = true;
        try
        {
            foreach (Collider c in rb.GetComponentsInChildren<Collider>())
                if (c.physicsWorld == this && c.FindBody() == rb) Rebind(c);
        }
        finally
        {
            rb.suspendRebuild = false;
        }
        // One rebuild serves the whole batch: ten child colliders would otherwise cause ten. It
        // must follow the reset of suspendRebuild, or RebuildCompound would return at once.
        RebuildCompound(rb);
        if (rb.IsDynamic)
        {
            jb.Velocity = v.ToJ();
            jb.AngularVelocity = w.ToJ();
        }
    }

    internal void UnregisterBody(Rigidbody rb)
    {
        if (rb.physicsWorld != this || rb.jbody is null) return;
        JBody jb = rb.jbody;
        rb.KeepIdleVelocities(jb.Velocity.ToV(), jb.AngularVelocity.ToV());
        // A copy, because rb.members is emptied below while its colliders still have to be bound
        // again.
        Collider[] members = rb.members.ToArray();
        foreach (Collider c in members) ForgetShapes(c);
        jworld.Remove(jb);
        rb.jbody = null;
        rb.physicsWorld = null;
        bodies.Remove(rb);
        rb.suspendRebuild = true;
        foreach (Collider c in members)
        {
            c.compound = null;
            c.shapes.Clear();
        }
        rb.members.Clear();
        rb.suspendRebuild = false;
        // The former parts become static colliders, or parts of a body further up.
        foreach (Collider c in members)
            if (c.physicsWorld == this) Bind(c);
        // Rebind takes the collider out of triggers and may add it back, which would break a
        // foreach over the list itself.
        foreach (Collider c in triggers.ToArray())
            if (c.attached == rb) Rebind(c);
        foreach (WheelCollider w in wheels)
            if (w.attached == rb) w.attached = w.FindBody();
    }

    internal void ApplyMotionType(Rigidbody rb)
    {
        JBody jb = rb.jbody!;
        jb.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (rb.isKinematic)
        {
            // Jitter2 moves a kinematic body by its velocity, so speed left over from its dynamic
            // time would carry it on with no move target set.
            jb.Velocity = JVector.Zero;
            jb.AngularVelocity = JVector.Zero;
        }
        else UpdateMass(rb);
        jb.SetActivationState(true);
    }

    internal void UpdateMass(Rigidbody rb)
    {
        JBody? jb = rb.jbody;
        if (jb is null) return;
        bool primitives = jb.Shapes.Count > 0;
        foreach (RigidBodyShape s in jb.Shapes)
            if (s is TriangleShape) { primitives = false; break; }
        if (primitives) jb.SetMassInertia(rb.mass);
        else
        {
            // No solid shape to take an inertia from: a solid ball of one metre stands in.
            float i = 0.4f * rb.mass * 0.25f;
            // This is 2/5 m r² with r = 0.5: a mass of 10 gives 0.4 * 10 * 0.25 = 1 about each
            // axis.
            jb.SetMassInertia(JSymmetricMatrix.CreateScale(i, i, i), rb.mass);
        }
    }

    /// <summary>Rebuilds the compound of a body from its member colliders.</summary>
    internal void RebuildCompound(Rigidbody rb)
    {
        JBody? jb = rb.jbody;
        if (jb is null || rb.suspendRebuild) return;
        foreach (Collider c in rb.members) ForgetShapes(c);
        jb.ClearShapes(MassInertiaUpdateMode.Preserve);
        Vector3 pos = rb.transform.position;
        Quaternion rot = rb.transform.rotation;
        // Called before the scratch list is filled for the compound, because it uses and clears
        // that same list.
        rb.autoCom = ComputeCenterOfMass(rb, pos, rot);
        // Jitter2 places a body by its centre of mass, not by the transform's pivot. With the
        // pivot at (0, 1, 0), a centre of mass of (0, 0.5, 0) and no rotation, the body sits at
        // (0, 1.5, 0). TeleportBody adds the same offset and WriteBack takes it off again.
        Vector3 origin = pos + Vector3.Transform(rb.centerOfMass, rot);
        shapeScratch.Clear();
        float friction = 0f, bounce = 0f;
        foreach (Collider c in rb.members)
        {
            c.shapes.Clear();
            c.BuildShapes(c.shapes, origin, rot);
            shapeScratch.AddRange(c.shapes);
            foreach (RigidBodyShape s in c.shapes) shapeOwners[s.ShapeId] = c;
            // The body has one friction and one restitution for all its shapes, so the largest
            // member value wins: 0.2 and 0.6 give 0.6.
            friction = MathF.Max(friction, c.staticFriction);
            bounce = MathF.Max(bounce, c.bounce);
        }
        if (shapeScratch.Count > 0) jb.AddShapes(shapeScratch, MassInertiaUpdateMode.Preserve);
        shapeScratch.Clear();
        jb.Position = origin.ToJ();
        jb.Orientation = rot.ToJ();
        if (rb.members.Count > 0)
        {
            jb.Friction = friction;
            jb.Restitution = bounce;
        }
        if (rb.IsDynamic) UpdateMass(rb);
        rb.syncedPosition = pos;
        rb.syncedRotation = rot;
        rb.syncedScale = rb.transform.lossyScale;
        pendingSync = true;
    }

    /// <summary>
    /// Averages the shapes' centres weighted by their own computed masses, relative to the pivot:
    /// mass 1 at x = 0 and mass 3 at x = 4 give x = 3. Triangles are left out, and with nothing to
    /// weigh the pivot itself is used. The shapes built here serve only this sum.
    /// </summary>
    Vector3 ComputeCenterOfMass(Rigidbody rb, Vector3 pos, Quaternion rot)
    {
        Vector3 sum = Vector3.Zero;
        float total = 0f;
        foreach (Collider c in rb.members)
        {
            shapeScratch.Clear();
            c.BuildShapes(shapeScratch, pos, rot);
            foreach (RigidBodyShape s in shapeScratch)
            {
                if (s is TriangleShape) continue;
                s.CalculateMassInertia(out _, out JVector com, out float m);
                sum += com.ToV() * m;
                total += m;
            }
        }
        shapeScratch.Clear();
        return total > 0f ? sum / total : Vector3.Zero;
    }

    /// <summary>
    /// Moves the body to its transform without touching its velocity or shapes, so it suits a
    /// change of pose but not of scale.
    /// </summary>
    internal void TeleportBody(Rigidbody rb)
    {
        JBody? jb = rb.jbody;
        if (jb is null) return;
        Vector3 pos = rb.transform.position;
        Quaternion rot = rb.transform.rotation;
        jb.Position = (pos + Vector3.Transform(rb.centerOfMass, rot)).ToJ();
        jb.Orientation = rot.ToJ();
        rb.syncedPosition = pos;
        rb.syncedRotation = rot;
        pendingSync = true;
    }

    // ---- keeping the simulation in step with the transforms ----

    /// <summary>Pushes every moved transform into the simulation now (queries do this when something changed).</summary>
    public void SyncTransforms()
    {
        pendingSync = false;
        foreach (Rigidbody rb in bodies)
        {
            Transform t = rb.transform;
            // A new scale changes the shapes themselves and needs a rebuild, which also places the
            // body; a new pose alone gets by with the cheaper teleport.
            if (t.lossyScale != rb.syncedScale) RebuildCompound(rb);
            else if (t.position != rb.syncedPosition || t.rotation != rb.syncedRotation) TeleportBody(rb);
        }
        // RebuildCompound and TeleportBody raise the flag themselves, so it is lowered again here;
        // otherwise the next query would repeat the whole pass for moves already pushed.
        pendingSync = false;
        for (int i = 0; i < ownBodies.Count; i++) SyncOwn(ownBodies[i]);
    }

    void SyncOwn(Collider c)
    {
        if (c.transform.lossyScale != c.syncedScale)
        {
            ShapesChanged(c);
            return;
        }
        c.GetBodyPose(out Vector3 p, out Quaternion r);
        if (p == c.syncedPosition && r == c.syncedRotation) return;
        JBody b = c.ownBody!;
        b.Position = p.ToJ();
        b.Orientation = r.ToJ();
        c.syncedPosition = p;
        c.syncedRotation = r;
    }

    /// <summary>Queries call this: a collider that just arrived or moved is seen at once.</summary>
    void EnsureSynced()
    {
        if (pendingSync) SyncTransforms();
    }

    internal void MarkMoved() => pendingSync = true;

    // ---- the fixed step ----

    // Where bones may have moved since: a new frame, and animation's pass and the late update.
    void IWorldSystem.OnFrameBegin() => NewPoseEpoch();

    void IWorldSystem.OnBeforeLateUpdate() => NewPoseEpoch();

    void IWorldSystem.OnAfterLateUpdate() => NewPoseEpoch();

    public void OnFixedStep(float dt)
    {
        // PrepareBody divides by dt to get kinematic velocities, so a zero step must not reach it.
        if (dt <= 0f) return;
        stepIndex++;
        jworld.Gravity = gravity.ToJ();
        // Comes before wheels and forces so that both work from the poses the transforms have now.
        SyncTransforms();
        StepWheels(dt);
        foreach (Rigidbody rb in bodies) PrepareBody(rb, dt);
        // Passing false runs the step on the calling thread instead of Jitter2's worker threads.
        jworld.Step(dt, false);
        // Jitter2 finds its contacts at the end of a step for the next one; the ground's follow suit.
        GroundContacts(dt);
        foreach (Rigidbody rb in bodies) WriteBack(rb);
        // Triggers riding on bodies follow them before overlaps are read.
        foreach (Collider c in triggers)
            if (c.attached is not null) SyncOwn(c);
        DetectTriggers();
        DetectCollisions();
        // Comes last so that handlers find the poses of this step, and so that one which adds or
        // removes a body does not disturb the loops above.
        DeliverEvents();
    }

    void PrepareBody(Rigidbody rb, float dt)
    {
        JBody jb = rb.jbody!;
        rb.preStepVelocity = jb.Velocity.ToV();
        if (rb.isKinematic)
        {
            // Forces do not move a kinematic body; dropping them keeps them from piling up and
            // acting at once if it turns dynamic later.
            rb.pendingForce = rb.pendingTorque = Vector3.Zero;
            if (rb.hasMoveTarget)
            {
                Vector3 target = rb.movePosition + Vector3.Transform(rb.centerOfMass, rb.moveRotation);
                // The velocity that closes the gap in exactly one step: 0.1 m at dt = 0.02 gives 5
                // m/s. Moving this way, rather than by setting the pose, lets the solver push
                // whatever is in the path.
                jb.Velocity = ((target - jb.Position.ToV()) / dt).ToJ();
                Quaternion delta = Quaternion.Normalize(rb.moveRotation * Quaternion.Inverse(jb.Orientation.ToQ()));
                // A quaternion and its negative are the same rotation; a positive W picks the
                // short way round, so a turn of 350 degrees becomes 10 degrees the other way.
                if (delta.W < 0f) delta = -delta;
                float angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
                var axis = new Vector3(delta.X, delta.Y, delta.Z);
                // With almost no rotation the axis has no usable length, and normalizing it could
                // yield NaN.
                jb.AngularVelocity = axis.LengthSquared() > 1e-12f ? (Vector3.Normalize(axis) * (angle / dt)).ToJ() : JVector.Zero;
            }
            return;
        }
        rb.ApplyPendingForces(dt);
        float lin = rb.drag * dt, ang = rb.angularDrag * dt;
        // The form x / (1 + x) stays below 1 however strong the drag, so damping cannot reverse
        // the motion: drag 50 at dt = 0.02 gives x = 1 and a damping of 0.5.
        jb.Damping = (lin / (1f + lin), ang / (1f + ang));
    }

    void WriteBack(Rigidbody rb)
    {
        JBody jb = rb.jbody!;
        if (rb.isKinematic)
        {
            if (!rb.hasMoveTarget) return;
            rb.hasMoveTarget = false;
            jb.Velocity = JVector.Zero;
            jb.AngularVelocity = JVector.Zero;
            // The transform takes the requested pose itself, not the one the solver reached, so
            // rounding does not add up over many moves. The target is used once; without a new one
            // the body rests.
            rb.transform.SetPositionAndRotation(rb.movePosition, rb.moveRotation);
            TeleportBody(rb);
            return;
        }
        // A sleeping body has not moved, so its transform can stay as it is.
        if (!jb.IsActive) return;
        Quaternion rot = Quaternion.Normalize(jb.Orientation.ToQ());
        Vector3 pos = jb.Position.ToV() - Vector3.Transform(rb.centerOfMass, rot);
        Transform t = rb.transform;
        t.SetPositionAndRotation(pos, rot);
        // Read back from the transform instead of copied from pos and rot, because SyncTransforms
        // compares exactly: any rounding in between would look like a move and teleport the body
        // on the next sync.
        rb.syncedPosition = t.position;
        rb.syncedRotation = t.rotation;
    }

    void IWorldSystem.OnWorldDisposed()
    {
        jworld.Dispose();
    }

    /// <summary>Skips contacts for triggers, query-only colliders and bodies that asked not to collide.</summary>
    sealed class ContactFilter : IBroadPhaseFilter
    {
        /// <summary>
        /// Returning false drops the pair before any contact is computed. Both proxies go through
        /// the same tests because either one may be the trigger, the query-only collider or the
        /// terrain.
        /// </summary>
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is IColliderShape a && (a.Owner.isTrigger || !a.Owner.CollisionsEnabled || a.Owner.lazyGroup is not null)) return false;
            if (proxyB is IColliderShape b && (b.Owner.isTrigger || !b.Owner.CollisionsEnabled || b.Owner.lazyGroup is not null)) return false;
            // The ground is not convex: its contacts are made before each step (GroundContacts), never here.
            return proxyA is not TerrainShape && proxyB is not TerrainShape;
        }
    }
}
