/*
 * Checks colliders marked queriesOnly from both sides: physics queries must find them at their
 * current transform, while falling bodies and triggers must ignore them. Limb builds the two-level
 * body both tests use, and TriggerLog records the names a trigger zone reports. The alias P is
 * needed because inside this namespace the plain name Physics means the test namespace, not the
 * engine class.
 */
using P = Lastdrop.Engine.Physics;

namespace Lastdrop.Engine.Tests.Physics;

/// <summary>Colliders seen by queries only (hit boxes on bones): found where they are now, never where they were, and out of the simulation's way.</summary>
public class QueryOnlyColliderTests
{
    /// <summary>A root with a query-only box on a child "bone" a metre up.</summary>
    static BoxCollider Limb(Vector3 root)
    {
        // The box sits on the child, so moving either the root or the bone has to move what
        // queries find.
        var go = new GameObject("body");
        go.transform.position = root;
        var bone = new GameObject("bone");
        bone.transform.SetParent(go.transform, false);
        bone.transform.localPosition = new Vector3(0, 1, 0);
        var box = bone.AddComponent<BoxCollider>();
        box.size = new Vector3(0.4f, 0.4f, 0.4f);
        box.queriesOnly = true;
        return box;
    }

    [Fact]
    public void Rays_overlaps_and_sweeps_find_a_moved_body_part_where_it_is_and_never_where_it_was()
    {
        using var t = new TestWorld();
        BoxCollider limb = Limb(Vector3.Zero);
        t.Step();
        Assert.True(P.Raycast(new Vector3(0, 1, -5), Vector3.UnitZ, out RaycastHit hit, 10f));
        Assert.Same(limb, hit.collider);

        // The body walks off and the bone swings, with no fixed step in between.
        limb.transform.root.position = new Vector3(6, 0, 0);
        limb.transform.localRotation = Quaternion.Euler(0, 0, 90);
        limb.transform.localPosition = new Vector3(0.8f, 0.2f, 0);
        // Root (6, 0, 0) plus the bone's offset (0.8, 0.2, 0) gives (6.8, 0.2, 0), read from the
        // transform with no step run since the move.
        Vector3 now = limb.transform.position;
        Assert.False(P.Raycast(new Vector3(0, 1, -5), Vector3.UnitZ, 10f));
        Assert.Empty(P.OverlapSphere(new Vector3(0, 1, 0), 0.5f));
        Assert.True(P.Raycast(now + new Vector3(0, 0, -5), Vector3.UnitZ, out hit, 10f));
        Assert.Same(limb, hit.collider);
        // The ray starts 5 m in front of the centre and the box is 0.4 deep, so 5 - 0.2 = 4.8; the
        // turn about Z leaves that depth alone.
        Assert.Equal(4.8f, hit.distance, 3);

        limb.transform.root.position = new Vector3(-6, 0, 0);
        now = limb.transform.position;
        Assert.False(P.CheckSphere(new Vector3(6.8f, 1.2f, 0), 0.3f));
        Assert.Equal([limb], P.OverlapSphere(now, 0.3f));
        Assert.True(P.CheckCapsule(now + new Vector3(0, 0, -1), now + new Vector3(0, 0, 1), 0.1f));
        Assert.True(P.SphereCast(now + new Vector3(0, 0, -5), 0.1f, Vector3.UnitZ, out hit, 10f));
        Assert.Same(limb, hit.collider);
    }

    [Fact]
    public void A_query_only_collider_stops_no_falling_body_and_takes_no_part_in_triggers()
    {
        using var t = new TestWorld();
        PhysicsScene.Floor();
        BoxCollider limb = Limb(Vector3.Zero);
        // Widened to a slab from y = 0.9 to 1.1, right under the crate, so a solid collider here
        // would catch it.
        limb.size = new Vector3(3, 0.2f, 3);
        Rigidbody crate = PhysicsScene.Crate(new Vector3(0, 3, 0), 0.5f);
        BoxCollider zone = PhysicsScene.Box(new Vector3(0, 1, 0), new Vector3(4, 4, 4), "zone", trigger: true);
        var events = new List<string>();
        zone.gameObject.AddComponent<TriggerLog>().log = events;
        // At rest on the floor the half-metre crate has its centre at 0.25; held by the slab it
        // would be near 1.35.
        t.Step(120);
        // It fell through the part onto the floor.
        Assert.InRange(crate.position.Y, 0.2f, 0.3f);
        Assert.DoesNotContain(events, e => e.Contains("bone"));
        Assert.Contains(events, e => e.Contains("crate"));
        Assert.Equal(1, t.World.Physics.QueryOnlyCount);
        // Destroying the root takes the bone with it, and the count is read after a step has run.
        EngineObject.Destroy(limb.transform.root.gameObject);
        t.Step();
        Assert.Equal(0, t.World.Physics.QueryOnlyCount);
    }

    /// <summary>
    /// The engine delivers OnTriggerEnter by its name, as no code here calls it. The test swaps in
    /// its own list before the first step so it can read the names afterwards.
    /// </summary>
    sealed class TriggerLog : Behaviour
    {
        public List<string> log = new();
        void OnTriggerEnter(Collider other) => log.Add(other.name);
    }
}
