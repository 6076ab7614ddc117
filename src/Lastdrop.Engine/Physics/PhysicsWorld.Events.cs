/*
 * Turns overlaps and solver contacts into enter, stay and exit messages for game objects.
 * DetectTriggers tests triggers against the tree and DetectCollisions reads the bodies' contact
 * arbiters; both stamp a pair dictionary with stepIndex, and EndStale then ends the pairs with
 * another stamp. Events gather in pending until DeliverEvents sends them, so game code does not
 * run in the middle of a detection pass. Both passes need stepIndex to have moved on since their
 * last run, or a pair would count as already seen.
 */
using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Lastdrop.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>A pair of colliders compared by identity (a destroyed collider still is itself).</summary>
    readonly struct Pair(Collider a, Collider b) : IEquatable<Pair>
    {
        public readonly Collider a = a, b = b;
        /// <summary>
        /// Order matters: (a, b) and (b, a) are different keys, so the detection passes must build
        /// a pair the same way each step.
        /// </summary>
        public bool Equals(Pair o) => ReferenceEquals(a, o.a) && ReferenceEquals(b, o.b);
        public override bool Equals(object? obj) => obj is Pair p && Equals(p);
        /// <summary>
        /// Uses the identity hash to match Equals, so the hash stays the same while the collider is
        /// a key.
        /// </summary>
        public override int GetHashCode() => HashCode.Combine(RuntimeHelpers.GetHashCode(a), RuntimeHelpers.GetHashCode(b));
        public bool Has(Collider c) => ReferenceEquals(a, c) || ReferenceEquals(b, c);
    }

    /// <summary>
    /// The payloads forA and forB go to a and b respectively: the other collider for triggers, a
    /// Collision for contacts.
    /// </summary>
    readonly record struct PendingEvent(string name, Collider a, Collider b, object? forA, object? forB, bool toA);

    /// <summary>
    /// The value is the last step the pair was seen. Seen first at step 10 it enters, at 11 it
    /// stays, and if step 12 does not stamp it, it exits.
    /// </summary>
    readonly Dictionary<Pair, long> triggerPairs = new();
    readonly Dictionary<Pair, long> collisionPairs = new();
    readonly List<PendingEvent> pending = new();
    readonly List<Pair> pairScratch = new();
    readonly List<IDynamicTreeProxy> overlapScratch = new();
    readonly List<ContactPoint> contactScratch = new();

    void DetectTriggers()
    {
        foreach (Collider t in triggers)
        {
            if (t.shapes.Count == 0) continue;
            JBoundingBox box = t.shapes[0].WorldBoundingBox;
            // One box round all the trigger's shapes needs a single tree query; Overlaps then
            // tests shape by shape.
            for (int i = 1; i < t.shapes.Count; i++) JBoundingBox.CreateMerged(box, t.shapes[i].WorldBoundingBox, out box);
            overlapScratch.Clear();
            tree.Query(overlapScratch, box);
            foreach (IDynamicTreeProxy p in overlapScratch)
            {
                if (p is not IColliderShape s) continue;
                Collider o = s.Owner;
                if (ReferenceEquals(o, t) || o.lazyGroup is not null) continue;
                // Two triggers would find each other twice, so the one with the lower id reports
                // the pair: with ids 3 and 7, the pass for 7 skips 3 and the pass for 3 keeps 7.
                if (o.isTrigger && o.id < t.id) continue;
                bool tStill = t.attached is null;
                // A controller has no rigidbody but still moves, so it counts as moving here.
                bool oStill = o.attached is null && o is not CharacterController;
                if (tStill && oStill) continue;
                if (t.attached is not null && ReferenceEquals(t.attached, o.attached)) continue;
                var key = new Pair(t, o);
                // Another shape of the same collider already confirmed this pair in this step.
                if (triggerPairs.TryGetValue(key, out long seen) && seen == stepIndex) continue;
                if (!Overlaps(t, (RigidBodyShape)p)) continue;
                // Must be read before the stamp below, which adds the key and would turn an enter
                // into a stay.
                bool known = triggerPairs.ContainsKey(key);
                triggerPairs[key] = stepIndex;
                Queue(known ? "OnTriggerStay" : "OnTriggerEnter", t, o, o, t);
            }
        }
        EndStale(triggerPairs, "OnTriggerExit", trigger: true);
    }

    /// <summary>
    /// Tests each shape of the trigger against one shape, boxes first and the exact test after.
    /// Terrain takes its own test on either side, and two terrains never count as overlapping.
    /// </summary>
    static bool Overlaps(Collider t, RigidBodyShape other)
    {
        JBoundingBox ob = other.WorldBoundingBox;
        RigidBody orb = other.RigidBody!;
        foreach (RigidBodyShape ts in t.shapes)
        {
            JBoundingBox tb = ts.WorldBoundingBox;
            if (tb.Max.X < ob.Min.X || tb.Min.X > ob.Max.X || tb.Max.Y < ob.Min.Y || tb.Min.Y > ob.Max.Y || tb.Max.Z < ob.Min.Z || tb.Min.Z > ob.Max.Z) continue;
            RigidBody trb = ts.RigidBody!;
            if (other is TerrainShape ground)
            {
                if (ts is not TerrainShape && TerrainOverlaps(ground, ts, trb.Orientation, trb.Position, tb)) return true;
                continue;
            }
            if (ts is TerrainShape trigger)
            {
                if (TerrainOverlaps(trigger, other, orb.Orientation, orb.Position, ob)) return true;
                continue;
            }
            if (NarrowPhase.Overlap(ts, other, trb.Orientation, orb.Orientation, trb.Position, orb.Position)) return true;
        }
        return false;
    }

    /// <summary>
    /// Walks the arbiters of each rigidbody. A contact between two rigidbodies is listed on both,
    /// and the stamp stops the second visit from reporting it again.
    /// </summary>
    void DetectCollisions()
    {
        foreach (Rigidbody rb in bodies)
        {
            RigidBody jb = rb.jbody!;
            foreach (Arbiter arb in jb.Contacts)
            {
                ref ContactData cd = ref arb.Handle.Data;
                // An arbiter can exist without a live contact point; only a set contact bit means
                // touching.
                if ((cd.UsageMask & ContactData.MaskContactAll) == 0) continue;
                if (!shapeOwners.TryGetValue(cd.Key.Key1, out Collider? c1) || !shapeOwners.TryGetValue(cd.Key.Key2, out Collider? c2)) continue;
                // The lower id goes first, so the key does not depend on the arbiter's order: ids
                // 9 and 4 give the pair (4, 9).
                var key = c1.id < c2.id ? new Pair(c1, c2) : new Pair(c2, c1);
                if (collisionPairs.TryGetValue(key, out long seen) && seen == stepIndex) continue;
                bool known = collisionPairs.ContainsKey(key);
                collisionPairs[key] = stepIndex;
                RigidBody b1 = arb.Body1, b2 = arb.Body2;
                // The shape keys need not follow the arbiter's body order. After this swap c1
                // belongs to b1, which the signs passed below rely on.
                if (!ReferenceEquals(BodyOf(c1), b1)) (c1, c2) = (c2, c1);
                BuildContacts(ref cd, b1, b2, out Vector3 impulse);
                // Jitter2's normal runs from body 1 to body 2; each side gets it pointing at itself.
                Collision forC1 = MakeCollision(c1, c2, -1f, impulse, c1.attached, c2.attached, known);
                Collision forC2 = MakeCollision(c2, c1, 1f, impulse, c2.attached, c1.attached, known);
                Queue(known ? "OnCollisionStay" : "OnCollisionEnter", c1, c2, forC1, forC2);
            }
        }
        EndStale(collisionPairs, "OnCollisionExit", trigger: false);
    }

    static RigidBody? BodyOf(Collider c) => c.ownBody ?? c.compound?.jbody;

    /// <summary>
    /// Refills contactScratch from the four contact slots and sums their impulses. Both
    /// MakeCollision calls read that list, so they must come before the next call here.
    /// </summary>
    void BuildContacts(ref ContactData cd, RigidBody b1, RigidBody b2, out Vector3 impulse)
    {
        contactScratch.Clear();
        impulse = Vector3.Zero;
        AddContact(ref cd.Contact0, cd.UsageMask, ContactData.MaskContact0, b1, b2, ref impulse);
        AddContact(ref cd.Contact1, cd.UsageMask, ContactData.MaskContact1, b1, b2, ref impulse);
        AddContact(ref cd.Contact2, cd.UsageMask, ContactData.MaskContact2, b1, b2, ref impulse);
        AddContact(ref cd.Contact3, cd.UsageMask, ContactData.MaskContact3, b1, b2, ref impulse);
    }

    /// <summary>
    /// Contact positions are offsets from the body positions. Separation is negative in overlap: p1
    /// at height 0.02, p2 at 0 and a normal of +Y give -0.02.
    /// </summary>
    void AddContact(ref ContactData.Contact c, uint mask, uint bit, RigidBody b1, RigidBody b2, ref Vector3 impulse)
    {
        if ((mask & bit) == 0) return;
        Vector3 p1 = b1.Position.ToV() + c.RelativePosition1.ToV();
        Vector3 p2 = b2.Position.ToV() + c.RelativePosition2.ToV();
        Vector3 n = c.Normal.ToV();
        impulse += n * c.Impulse;
        // Kept as body-1 points with the 1→2 normal; MakeCollision orients them per side.
        contactScratch.Add(new ContactPoint((p1 + p2) * 0.5f, n, Vector3.Dot(p2 - p1, n), null!, null!));
    }

    Collision MakeCollision(Collider self, Collider other, float sign, Vector3 impulse12, Rigidbody? selfBody, Rigidbody? otherBody, bool known)
    {
        var points = new ContactPoint[contactScratch.Count];
        for (int i = 0; i < points.Length; i++)
        {
            ContactPoint c = contactScratch[i];
            points[i] = new ContactPoint(c.point, c.normal * sign, c.separation, self, other);
        }
        // A new contact reports the velocities it started with, before the solver stopped them.
        Vector3 vSelf = selfBody is null ? Vector3.Zero : known ? selfBody.velocity : selfBody.preStepVelocity;
        Vector3 vOther = otherBody is null ? Vector3.Zero : known ? otherBody.velocity : otherBody.preStepVelocity;
        // Velocity is the other's relative to self: moving at +5 on X into a collider without a
        // rigidbody gives -5.
        return new Collision(other, points, vOther - vSelf, impulse12 * sign);
    }

    void Queue(string name, Collider a, Collider b, object forA, object forB)
        => pending.Add(new PendingEvent(name, a, b, forA, forB, true));

    /// <summary>
    /// Keys are gathered first so the dictionary is not changed while it is enumerated. Once
    /// removed, a pair that meets again starts with an enter.
    /// </summary>
    void EndStale(Dictionary<Pair, long> pairs, string exitName, bool trigger)
    {
        pairScratch.Clear();
        foreach (var kv in pairs)
            if (kv.Value != stepIndex) pairScratch.Add(kv.Key);
        foreach (Pair p in pairScratch)
        {
            pairs.Remove(p);
            QueueExit(exitName, p, trigger);
        }
    }

    /// <summary>
    /// The contact is over, so a collision exit carries only the other collider, with no points and
    /// zero velocity and impulse.
    /// </summary>
    void QueueExit(string exitName, Pair p, bool trigger)
    {
        if (trigger) pending.Add(new PendingEvent(exitName, p.a, p.b, p.b, p.a, true));
        else pending.Add(new PendingEvent(exitName, p.a, p.b, new Collision(p.b, [], Vector3.Zero, Vector3.Zero), new Collision(p.a, [], Vector3.Zero, Vector3.Zero), true));
    }

    /// <summary>A collider left: its partners hear the exit at the next delivery; it hears nothing more.</summary>
    void EndPairsOf(Collider c)
    {
        EndPairsOf(c, triggerPairs, "OnTriggerExit", true);
        EndPairsOf(c, collisionPairs, "OnCollisionExit", false);
        // Drops undelivered enters and stays that name the collider but keeps the exits queued
        // just above. Going backwards keeps the remaining indices valid after RemoveAt.
        for (int i = pending.Count - 1; i >= 0; i--)
            if (ReferenceEquals(pending[i].a, c) || ReferenceEquals(pending[i].b, c))
                if (!pending[i].name.EndsWith("Exit", StringComparison.Ordinal)) pending.RemoveAt(i);
    }

    void EndPairsOf(Collider c, Dictionary<Pair, long> pairs, string exitName, bool trigger)
    {
        if (pairs.Count == 0) return;
        pairScratch.Clear();
        foreach (Pair p in pairs.Keys)
            if (p.Has(c)) pairScratch.Add(p);
        foreach (Pair p in pairScratch)
        {
            pairs.Remove(p);
            QueueExit(exitName, p, trigger);
        }
    }

    void DeliverEvents()
    {
        if (pending.Count == 0) return;
        // Sends from a copy, so events queued while handlers run wait for the next delivery and
        // cannot disturb this loop.
        PendingEvent[] batch = pending.ToArray();
        pending.Clear();
        foreach (PendingEvent e in batch)
        {
            SendTo(e.a, e.name, e.forA, e.b);
            SendTo(e.b, e.name, e.forB, e.a);
        }
    }

    static void SendTo(Collider self, string name, object? arg, Collider other)
    {
        // A collider that has left the physics hears nothing more; its partner still hears the exit.
        if (self.physicsWorld is null || self.IsDestroyed) return;
        GameObject go = self.gameObject;
        Messages.Send(go, name, arg);
        Rigidbody? rb = self.attached;
        // The rigidbody's object also hears events of its child colliders; the check avoids a
        // second message when both sit on one object.
        if (rb is not null && !ReferenceEquals(rb.gameObject, go)) Messages.Send(rb.gameObject, name, arg);
    }
}
