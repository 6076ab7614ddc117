/*
 * Checks how rigid bodies move, rest, collide and answer to forces by running the simulation for a
 * set time and reading the body back. Step runs fixed steps and Advance runs a span of seconds;
 * changes made between them show up in the state read afterwards. Hits, added to an object,
 * collects its collision messages for later checks. Expected values come from simple mechanics,
 * with tolerances where contact or drag blurs them.
 */
namespace Lastdrop.Engine.Tests.Physics;

public class RigidbodyTests
{
    /// <summary>
    /// Nothing here calls these private methods: the engine delivers them by name, so renaming one
    /// would leave its count at zero.
    /// </summary>
    sealed class Hits : Behaviour
    {
        /// <summary>
        /// The collisions are read long after their messages were delivered, so each one must keep
        /// its own contacts and velocity.
        /// </summary>
        public readonly List<Collision> enters = new();
        public int stays, exits;
        void OnCollisionEnter(Collision c) => enters.Add(c);
        void OnCollisionStay(Collision c) => stays++;
        void OnCollisionExit(Collision c) => exits++;
    }

    [Fact]
    public void A_body_dropped_on_hilly_terrain_falls_lands_and_comes_to_rest_on_the_ground()
    {
        using var t = new TestWorld();
        var terrain = Scene.Terrain(-100, -100, 200, 101, (x, z) => 10f + 4f * MathF.Sin(x * 0.05f) * MathF.Cos(z * 0.05f));
        var ball = new GameObject("crate");
        ball.transform.position = new Vector3(3, 40, -2);
        // The tilted start makes the crate land on a corner or edge and tumble, so coming to rest
        // flat is part of the test.
        ball.transform.rotation = Quaternion.Euler(20, 30, 10);
        ball.AddComponent<BoxCollider>().size = new Vector3(1, 1, 1);
        var rb = ball.AddComponent<Rigidbody>();
        rb.mass = 5f;
        rb.drag = 0.2f;
        rb.angularDrag = 2f;
        var hits = ball.AddComponent<Hits>();

        // The ground is near y = 10.6, so after one second of falling from 40 the crate is still
        // in the air.
        t.Advance(1f);
        Assert.True(rb.velocity.Y < -5f, "it falls");
        t.Advance(11f);
        float ground = terrain.SampleHeight(ball.transform.position);
        // Lying on a face, the centre of a 1 m cube is 0.5 above the ground; balanced on an edge
        // it would be about 0.7 and fail.
        Assert.InRange(ball.transform.position.Y - ground, 0.4f, 0.6f);
        Assert.True(rb.velocity.Length() < 0.2f, $"still moving at {rb.velocity}");
        Assert.NotEmpty(hits.enters);
        Collision first = hits.enters[0];
        Assert.Same(terrain, first.collider);
        Assert.True(first.contactCount > 0);
        // The contact normal points from the ground up into the crate; the impact speed is the fall speed.
        Assert.True(first.GetContact(0).normal.Y > 0.7f, $"normal {first.GetContact(0).normal}");
        // The value is positive although the crate falls: it is the ground's velocity as seen from
        // the crate.
        Assert.True(first.relativeVelocity.Y > 10f, $"relative velocity {first.relativeVelocity}");
        Assert.InRange(first.GetContact(0).point.Y - terrain.SampleHeight(first.GetContact(0).point), -0.3f, 0.3f);
    }

    [Fact]
    public void A_resting_crate_goes_to_sleep_and_a_force_wakes_it()
    {
        using var t = new TestWorld();
        Scene.Floor();
        var crate = Scene.Crate(new Vector3(0, 0.6f, 0));
        // The crate starts 0.1 m above the floor and needs time to land and then lie still before
        // it can sleep.
        t.Advance(4f);
        Assert.Equal(0.5f, crate.transform.position.Y, 1);
        Assert.True(crate.IsSleeping());
        crate.AddForce(new Vector3(0, 0, 50), ForceMode.Impulse);
        t.Step();
        Assert.False(crate.IsSleeping());
        Assert.True(crate.transform.position.Z > 0.1f);
    }

    /// <summary>
    /// Only Force and Impulse divide by the mass. Acceleration gives 10 × 0.02 × 2 steps = 0.4,
    /// Impulse 10 / 2 = 5, and VelocityChange the full 10.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 10f, 2f, 0.2f)]          // 10 / 2 × 0.02 s, over two steps
    [InlineData(ForceMode.Acceleration, 10f, 2f, 0.4f)]
    [InlineData(ForceMode.Impulse, 10f, 2f, 5f)]
    [InlineData(ForceMode.VelocityChange, 10f, 2f, 10f)]
    public void AddForce_modes_change_velocity_by_the_right_amount(ForceMode mode, float amount, float mass, float expected)
    {
        using var t = new TestWorld();
        var rb = Scene.Crate(Vector3.Zero, 1f, mass);
        rb.useGravity = false;
        t.Step();
        // Force and acceleration act over the step that follows; two steps of each.
        for (int i = 0; i < (mode is ForceMode.Force or ForceMode.Acceleration ? 2 : 1); i++)
        {
            rb.AddForce(new Vector3(amount, 0, 0), mode);
            t.Step();
        }
        Assert.Equal(expected, rb.velocity.X, 2);
    }

    [Fact]
    public void Frozen_rotation_keeps_a_body_upright_when_pushed_off_centre()
    {
        using var t = new TestWorld();
        var free = Scene.Crate(new Vector3(0, 0, 0));
        var locked = Scene.Crate(new Vector3(5, 0, 0));
        free.useGravity = locked.useGravity = false;
        locked.constraints = RigidbodyConstraints.FreezeRotation;
        t.Step();
        // The push is along Z, half a metre out along X, so it also turns a free body about Y. The
        // second crate gets the same push 5 m away, where the two can't touch.
        free.AddForceAtPosition(new Vector3(0, 0, 5), free.position + new Vector3(0.5f, 0, 0), ForceMode.Impulse);
        locked.AddForceAtPosition(new Vector3(0, 0, 5), locked.position + new Vector3(0.5f, 0, 0), ForceMode.Impulse);
        t.Step(10);
        Assert.True(free.angularVelocity.Length() > 1f);
        Assert.True(Quaternion.Angle(Quaternion.Identity, locked.rotation) < 0.01f);
        // Where a push lands changes only the spin, so both must have the same forward speed.
        Assert.Equal(free.velocity.Z, locked.velocity.Z, 2);
    }

    [Fact]
    public void Colliders_on_children_form_one_body_with_the_centre_of_mass_among_them()
    {
        using var t = new TestWorld();
        Scene.Floor();
        var root = new GameObject("dumbbell");
        root.transform.position = new Vector3(0, 3, 0);
        var rb = root.AddComponent<Rigidbody>();
        foreach (float x in new[] { 0f, 2f })
        {
            var part = new GameObject("end");
            part.transform.SetParent(root.transform, false);
            part.transform.localPosition = new Vector3(x, 0, 0);
            part.AddComponent<SphereCollider>().radius = 0.5f;
        }
        // Two equal balls at x = 0 and x = 2 balance at 1. The value is read before any step, so
        // it must already include colliders added after the body.
        Assert.Equal(1f, rb.centerOfMass.X, 2);
        Assert.Equal(2, root.GetComponentsInChildren<Collider>().Count(c => c.attachedRigidbody == rb));
        t.Advance(3f);
        // It lands on both balls, level, and the whole hierarchy moved together.
        Assert.Equal(0.5f, root.transform.position.Y, 1);
        Assert.Equal(0.5f, root.transform.GetChild(1).position.Y, 1);
        // The ray comes down on the second ball, a child with no body of its own, and must report
        // the root's.
        Assert.True(global::Lastdrop.Engine.Physics.Raycast(new Vector3(2, 5, 0), Vector3.down, out RaycastHit hit));
        Assert.Same(rb, hit.rigidbody);
    }

    [Fact]
    public void Switching_to_kinematic_holds_the_body_and_moving_it_pushes_a_dynamic_one()
    {
        using var t = new TestWorld();
        Scene.Floor();
        var pusher = Scene.Crate(new Vector3(0, 0.5f, 0), 1f, 10f);
        var victim = Scene.Crate(new Vector3(3, 0.5f, 0));
        t.Advance(0.5f);
        pusher.isKinematic = true;
        // Gravity is on, yet a kinematic body must still hang at y = 2 for the whole second.
        pusher.useGravity = true;
        pusher.transform.position = new Vector3(0, 2, 0);
        t.Advance(1f);
        Assert.Equal(2f, pusher.transform.position.Y, 3);
        pusher.transform.position = new Vector3(0, 0.5f, 0);
        for (int i = 0; i < 100; i++)
        {
            // Each target builds on the position the last step reached, so 100 moves of 0.05 end
            // at x = 5 only if no step falls short.
            pusher.MovePosition(pusher.position + new Vector3(0.05f, 0, 0));
            t.Step();
        }
        Assert.Equal(5f, pusher.position.X, 2);
        // The pusher's front face ends at 5.5, so a victim centred beyond that has been pushed and
        // not passed through.
        Assert.True(victim.position.X > 5.5f, $"victim at {victim.position}");
        pusher.isKinematic = false;
        t.Advance(1f);
        Assert.Equal(0.5f, pusher.position.Y, 1);
    }

    [Fact]
    public void Collision_enter_and_exit_arrive_once_with_the_other_side_and_removing_a_collider_frees_the_body()
    {
        using var t = new TestWorld();
        var floor = Scene.Floor();
        var crate = Scene.Crate(new Vector3(0, 2, 0));
        var hits = crate.gameObject.AddComponent<Hits>();
        var floorHits = floor.gameObject.AddComponent<Hits>();
        t.Advance(2f);
        // The crate lands once and stays, so a second enter would mean that contact was lost and
        // regained.
        Assert.Single(hits.enters);
        Assert.Same(floor, hits.enters[0].collider);
        Assert.Single(floorHits.enters);
        Assert.Same(crate.GetComponent<BoxCollider>(), floorHits.enters[0].collider);
        Assert.Same(crate, floorHits.enters[0].rigidbody);
        Assert.True(floorHits.enters[0].GetContact(0).normal.Y < -0.7f, "the floor's normal points down, toward it from the crate");
        Assert.True(hits.stays > 10);
        floor.enabled = false;
        t.Advance(0.5f);
        Assert.Equal(1, hits.exits);
        // Half a second of free fall is about 1.2 m, which takes the centre from 0.5 to about
        // -0.7.
        Assert.True(crate.position.Y < -0.5f, "with the floor gone the crate falls");
    }
}
