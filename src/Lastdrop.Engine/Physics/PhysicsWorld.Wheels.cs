/*
 * Steps the wheel colliders in two passes, probe then drive, and holds a ray query that skips one
 * body's own colliders. The body to skip travels through the field qIgnoreBody, which
 * RaycastExcept sets just for the length of its call, so one cached filter serves each ray without
 * a new closure. Two further methods keep a character controller's own body level with its
 * transform before and after a move.
 */
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Lastdrop.Engine;

public sealed partial class PhysicsWorld
{
    readonly Dictionary<Rigidbody, int> groundedWheels = new(ReferenceEqualityComparer.Instance);
    Rigidbody? qIgnoreBody;
    DynamicTree.RayCastFilterPre? rayPreExceptCache;

    DynamicTree.RayCastFilterPre RayPreExcept => rayPreExceptCache ??= p =>
        p is IColliderShape s && !s.Owner.isTrigger && (s.Owner.attached is null || !ReferenceEquals(s.Owner.attached, qIgnoreBody));

    void StepWheels(float dt)
    {
        if (wheels.Count == 0) return;
        groundedWheels.Clear();
        foreach (WheelCollider w in wheels)
        {
            w.Probe(this);
            if (w.isGrounded && w.attached is not null)
                groundedWheels[w.attached] = groundedWheels.GetValueOrDefault(w.attached) + 1;
        }
        // Driving waits until the probing loop is done, because a wheel is handed its body's full
        // grounded count: with three of a car's four wheels down, all four receive 3.
        foreach (WheelCollider w in wheels)
            w.Drive(dt, w.attached is null ? 0 : groundedWheels.GetValueOrDefault(w.attached));
    }

    /// <summary>The nearest solid, non-trigger hit that is not part of <paramref name="ignore"/>.</summary>
    internal bool RaycastExcept(Rigidbody? ignore, Vector3 origin, Vector3 dir, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        qIgnoreBody = ignore;
        bool got = tree.RayCast(origin.ToJ(), dir.ToJ(), maxDistance, RayPreExcept, rayPost, out IDynamicTreeProxy? proxy, out JVector n, out float lambda);
        qIgnoreBody = null;
        if (!got) return false;
        hit = new RaycastHit(origin + dir * lambda, Unit(n), lambda, ((IColliderShape)proxy!).Owner);
        return true;
    }

    /// <summary>Before a move: the controller's shape follows any teleport or resize.</summary>
    internal void SyncController(CharacterController cc)
    {
        if (cc.ownBody is not null) SyncOwn(cc);
    }

    /// <summary>After a move: the controller's shape goes where its transform now is.</summary>
    internal void PlaceController(CharacterController cc)
    {
        if (cc.ownBody is null) return;
        cc.GetBodyPose(out Vector3 p, out Quaternion r);
        cc.ownBody.Position = p.ToJ();
        // Recording the pose just written lets the next SyncOwn find no difference and skip it.
        cc.syncedPosition = p;
        cc.syncedRotation = r;
    }
}
