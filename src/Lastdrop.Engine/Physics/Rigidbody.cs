using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Lastdrop.Engine;

/// <summary>
/// Puts its object under the physics: dynamic (moved by gravity, forces and contacts) or
/// kinematic (moved by the game, pushing dynamic bodies). Its colliders, and those of child
/// objects without a body of their own, form one compound shape.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    [SerializeField] float bodyMass = 1f;
    [SerializeField] float linearDrag;
    [SerializeField] float rotationalDrag = 0.05f;
    [SerializeField] bool gravity = true;
    [SerializeField] bool kinematic;
    [SerializeField] RigidbodyConstraints frozen;
    [SerializeField] Vector3 comLocal;
    [SerializeField] bool comSet;
    [SerializeField] bool collisions = true;

    internal PhysicsWorld? physicsWorld;
    internal JBody? jbody;
    internal readonly List<Collider> members = new();
    internal Vector3 autoCom;
    internal Vector3 syncedPosition;
    internal Quaternion syncedRotation;
    internal Vector3 syncedScale;
    internal Vector3 preStepVelocity;
    internal bool suspendRebuild;
    internal bool hasMoveTarget;
    internal Vector3 movePosition;
    internal Quaternion moveRotation;
    // Forces and torques added since the last step; they act over the next one.
    internal Vector3 pendingForce;
    internal Vector3 pendingTorque;
    // Values held while the body is not in a world.
    Vector3 idleVelocity, idleAngularVelocity;

    public float mass
    {
        get => bodyMass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Mass must be positive and finite.");
            bodyMass = value;
            physicsWorld?.UpdateMass(this);
        }
    }

    /// <summary>Linear drag: velocity shrinks by 1/(1 + drag·dt) each step.</summary>
    public float drag
    {
        get => linearDrag;
        set => linearDrag = MathF.Max(0f, value);
    }

    public float angularDrag
    {
        get => rotationalDrag;
        set => rotationalDrag = MathF.Max(0f, value);
    }

    public bool useGravity
    {
        get => gravity;
        set { gravity = value; if (jbody is not null) jbody.AffectedByGravity = value; }
    }

    public bool isKinematic
    {
        get => kinematic;
        set
        {
            if (kinematic == value) return;
            kinematic = value;
            hasMoveTarget = false;
            if (jbody is not null) physicsWorld!.ApplyMotionType(this);
        }
    }

    public RigidbodyConstraints constraints
    {
        get => frozen;
        set { frozen = value; if (jbody is not null) jbody.AllowedMotion = AllowedMotion(value); }
    }

    /// <summary>When false the body's colliders make no contacts (queries still see them).</summary>
    public bool detectCollisions
    {
        get => collisions;
        set => collisions = value;
    }

    /// <summary>Centre of mass relative to the object, in its rotated frame (world units). Computed from the colliders until set.</summary>
    public Vector3 centerOfMass
    {
        get => comSet ? comLocal : autoCom;
        set
        {
            comLocal = value;
            comSet = true;
            physicsWorld?.RebuildCompound(this);
        }
    }

    /// <summary>Goes back to the centre of mass computed from the colliders.</summary>
    public void ResetCenterOfMass()
    {
        comSet = false;
        physicsWorld?.RebuildCompound(this);
    }

    public Vector3 worldCenterOfMass => jbody is not null ? jbody.Position.ToV() : transform.position + transform.rotation * centerOfMass;

    public Vector3 velocity
    {
        get => jbody is not null ? jbody.Velocity.ToV() : idleVelocity;
        set
        {
            if (jbody is not null) jbody.Velocity = value.ToJ();
            else idleVelocity = value;
        }
    }

    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 angularVelocity
    {
        get => jbody is not null ? jbody.AngularVelocity.ToV() : idleAngularVelocity;
        set
        {
            if (jbody is not null) jbody.AngularVelocity = value.ToJ();
            else idleAngularVelocity = value;
        }
    }

    public Vector3 position
    {
        get => transform.position;
        set
        {
            transform.position = value;
            physicsWorld?.TeleportBody(this);
        }
    }

    public Quaternion rotation
    {
        get => transform.rotation;
        set
        {
            transform.rotation = value;
            physicsWorld?.TeleportBody(this);
        }
    }

    internal bool IsDynamic => !kinematic;

    /// <summary>Velocity of the body's material at a world point.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
        => velocity + Vector3.Cross(angularVelocity, worldPoint - worldCenterOfMass);

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (jbody is null || kinematic || !IsFinite(force)) return;
        switch (mode)
        {
            case ForceMode.Force:
                pendingForce += force;
                break;
            case ForceMode.Acceleration:
                pendingForce += force * bodyMass;
                break;
            case ForceMode.Impulse:
                jbody.ApplyImpulse(force.ToJ());
                break;
            case ForceMode.VelocityChange:
                jbody.ApplyImpulse((force * bodyMass).ToJ());
                break;
        }
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(transform.rotation * force, mode);

    public void AddForceAtPosition(Vector3 force, Vector3 worldPosition, ForceMode mode = ForceMode.Force)
    {
        if (jbody is null || kinematic || !IsFinite(force) || !IsFinite(worldPosition)) return;
        switch (mode)
        {
            case ForceMode.Force:
                pendingForce += force;
                pendingTorque += Vector3.Cross(worldPosition - jbody.Position.ToV(), force);
                break;
            case ForceMode.Acceleration:
                pendingForce += force * bodyMass;
                pendingTorque += Vector3.Cross(worldPosition - jbody.Position.ToV(), force * bodyMass);
                break;
            case ForceMode.Impulse:
                jbody.ApplyImpulse(force.ToJ(), worldPosition.ToJ());
                break;
            case ForceMode.VelocityChange:
                jbody.ApplyImpulse((force * bodyMass).ToJ(), worldPosition.ToJ());
                break;
        }
    }

    /// <summary>
    /// A blast at <paramref name="explosionPosition"/>: a push away from it of
    /// <paramref name="explosionForce"/>, falling off linearly to nothing at
    /// <paramref name="explosionRadius"/> (0: no fall-off), measured to the body's nearest point.
    /// The push is taken as coming from <paramref name="upwardsModifier"/> below the blast, so
    /// bodies beside it are lifted too.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (jbody is null || kinematic || !float.IsFinite(explosionForce) || !IsFinite(explosionPosition) || !float.IsFinite(explosionRadius) || !float.IsFinite(upwardsModifier)) return;
        Vector3 centre = worldCenterOfMass;
        Vector3 nearest = NearestPoint(explosionPosition);
        float distance = Vector3.Distance(nearest, explosionPosition);
        if (explosionRadius > 0f && distance > explosionRadius) return;
        float scale = explosionRadius > 0f ? 1f - distance / explosionRadius : 1f;
        Vector3 from = explosionPosition - new Vector3(0, upwardsModifier, 0);
        Vector3 dir = centre - from;
        dir = dir.LengthSquared() > 1e-12f ? Vector3.Normalize(dir) : Vector3.UnitY;
        WakeUp();
        AddForceAtPosition(dir * (explosionForce * scale), nearest, mode);
    }

    /// <summary>The point of this body's colliders nearest to <paramref name="point"/> (the centre of mass without any).</summary>
    Vector3 NearestPoint(Vector3 point)
    {
        Vector3 best = worldCenterOfMass;
        float bestDistance = float.PositiveInfinity;
        foreach (Collider c in GetComponentsInChildren<Collider>())
        {
            if (c.attachedRigidbody != this || c.isTrigger) continue;
            Vector3 p = c.ClosestPoint(point);
            float d = Vector3.DistanceSquared(p, point);
            if (d >= bestDistance) continue;
            bestDistance = d;
            best = p;
        }
        return best;
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (jbody is null || kinematic || !IsFinite(torque)) return;
        switch (mode)
        {
            case ForceMode.Force:
                pendingTorque += torque;
                break;
            case ForceMode.Acceleration:
                pendingTorque += JSymmetricMatrixInverse(torque).ToV();
                break;
            case ForceMode.Impulse:
                jbody.AngularVelocity += JVector.Transform(torque.ToJ(), jbody.Data.InverseInertiaWorld);
                break;
            case ForceMode.VelocityChange:
                jbody.AngularVelocity += torque.ToJ();
                break;
        }
    }

    // An angular acceleration as a torque: the inertia times the acceleration.
    JVector JSymmetricMatrixInverse(Vector3 accel)
    {
        JSymmetricMatrix.Inverse(jbody!.Data.InverseInertiaWorld, out JSymmetricMatrix inertia);
        return JVector.Transform(accel.ToJ(), inertia);
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(transform.rotation * torque, mode);

    /// <summary>Kinematic: moves there over the next step, pushing what is in the way. Dynamic: teleports.</summary>
    public void MovePosition(Vector3 target)
    {
        if (kinematic && jbody is not null)
        {
            if (!hasMoveTarget) moveRotation = transform.rotation;
            movePosition = target;
            hasMoveTarget = true;
        }
        else position = target;
    }

    public void MoveRotation(Quaternion target)
    {
        if (kinematic && jbody is not null)
        {
            if (!hasMoveTarget) movePosition = transform.position;
            moveRotation = Quaternion.Normalize(target);
            hasMoveTarget = true;
        }
        else rotation = target;
    }

    /// <summary>Turns the forces gathered since the last step into velocity over <paramref name="dt"/>; the step calls it.</summary>
    internal void ApplyPendingForces(float dt)
    {
        if (jbody is null) return;
        if (pendingForce != Vector3.Zero) jbody.ApplyImpulse((pendingForce * dt).ToJ());
        if (pendingTorque != Vector3.Zero)
        {
            jbody.AngularVelocity += JVector.Transform((pendingTorque * dt).ToJ(), jbody.Data.InverseInertiaWorld);
            jbody.SetActivationState(true);
        }
        pendingForce = Vector3.Zero;
        pendingTorque = Vector3.Zero;
    }

    public void Sleep()
    {
        if (jbody is null) return;
        pendingForce = pendingTorque = Vector3.Zero;
        jbody.Velocity = JVector.Zero;
        jbody.AngularVelocity = JVector.Zero;
        jbody.SetActivationState(false);
    }

    public void WakeUp() => jbody?.SetActivationState(true);

    public bool IsSleeping() => jbody is not null && !jbody.IsActive;

    protected internal override void OnEnable() => world.Physics.RegisterBody(this);

    protected internal override void OnDisable() => physicsWorld?.UnregisterBody(this);

    internal void TakeIdleVelocities(out Vector3 v, out Vector3 w)
    {
        v = idleVelocity;
        w = idleAngularVelocity;
    }

    internal void KeepIdleVelocities(Vector3 v, Vector3 w)
    {
        idleVelocity = v;
        idleAngularVelocity = w;
    }

    internal static MotionAxes AllowedMotion(RigidbodyConstraints c)
    {
        MotionAxes m = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
