/*
 * Drives CharacterController through small physical scenes and checks where it ends up, what it
 * reports and how it treats other bodies. Each test creates its TestWorld before placing solids.
 * The controller moves only when Move or SimpleMove is called, so the tests alternate one such
 * call with one world step, mostly through the Walk helper. Expected positions follow from the
 * scene's sizes: a blocked capsule stops one radius short of a face, and free travel is speed
 * times 0.02 s times the number of steps.
 */
namespace Lastdrop.Engine.Tests.Physics;

public class CharacterControllerTests
{
    /// <summary>
    /// Records the contacts reported to the object it sits on, so it has to be added to the
    /// controller's own GameObject. The callback is private and overrides nothing: the engine finds
    /// it by its name, and renaming it would leave the list empty.
    /// </summary>
    sealed class HitLog : Behaviour
    {
        public readonly List<ControllerColliderHit> hits = new();
        void OnControllerColliderHit(ControllerColliderHit h) => hits.Add(h);
    }

    /// <summary>Walks as the character motor does: speed per step plus a push down by the step offset while grounded.</summary>
    static void Walk(TestWorld t, CharacterController cc, Vector3 velocity, int steps)
    {
        for (int i = 0; i < steps; i++)
        {
            Vector3 offset = velocity * 0.02f;
            // The push is at least as long as the horizontal move, so ground falling away at up to
            // 45° is still reached within the step. At 4 m/s the horizontal part is 0.08 m.
            float push = MathF.Max(cc.stepOffset, new Vector3(offset.X, 0, offset.Z).Length());
            // In the air the fall is a constant 0.2 m a step, about 10 m/s, with no acceleration.
            // Tests that start slightly above the floor therefore walk on the spot for a few steps
            // to become grounded.
            if (cc.isGrounded) offset -= Vector3.UnitY * push;
            else offset.Y -= 0.2f;
            cc.Move(offset);
            t.Step();
        }
    }

    [Theory]
    [InlineData(0f, 0f)]       // exactly one spot, as two players given the same spawn marker
    [InlineData(0.1f, 0.05f)]  // nearly one spot
    [InlineData(0f, 0.41f)]    // the other just spawned a little higher, still settling
    [InlineData(0f, 0.8f)]     // the other dropping onto this one's head
    [InlineData(0f, -0.4f)]    // this one dropped onto the other
    public void A_walker_inside_another_walks_out_of_it_and_never_sinks(float dx, float above)
    {
        using var t = new TestWorld();
        // A paved street: a thin slab laid over the hills.
        var terrain = PhysicsScene.Terrain(-50, -50, 100, 65, (x, z) => 0.3f * MathF.Sin(x * 0.1f) + 2f);
        // This is the height of the slab's top: the box is 0.2 m thick and centred 0.1 m lower,
        // exactly at terrain height at the origin.
        float ground = terrain.SampleHeight(Vector3.Zero) + 0.1f;
        PhysicsScene.Box(new Vector3(0, ground - 0.1f, 0), new Vector3(6, 0.2f, 40), "street");
        var a = PhysicsScene.Walker(new Vector3(0, ground + 0.02f, 0), radius: 0.35f);
        // The other is a copy placed by its owner's reports, not moved by its own controller.
        var b = PhysicsScene.Walker(new Vector3(dx, ground + 0.02f + above, 0), radius: 0.35f);
        for (int i = 0; i < 100; i++)
        {
            // Standing still for a second, then walking off along +Z at 3 m/s.
            Vector3 walk = i < 50 ? Vector3.Zero : new Vector3(0, 0, 0.06f);
            a.Move(walk + (a.isGrounded ? new Vector3(0, -a.stepOffset, 0) : new Vector3(0, -0.2f, 0)));
            t.Step();
            // Checked on every step, so being lifted onto the other walker or pressed through the
            // slab for even a moment fails the test.
            Assert.True(MathF.Abs(a.transform.position.Y - ground) < 0.1f, $"left the street at {a.transform.position}, the other at {b.transform.position}");
        }
        // Fifty walking steps of 0.06 m make 3 m, so at most 0.1 m may be lost in getting out of
        // the other capsule.
        Assert.True(a.transform.position.Z > 2.9f, $"held back at {a.transform.position}");
        // Nothing calls Move on the other walker, so it must be exactly where it was placed,
        // neither falling nor pushed aside.
        Assert.Equal(new Vector3(dx, ground + 0.02f + above, 0), b.transform.position);
    }

    [Fact]
    public void A_walker_is_still_stopped_by_another_it_walks_into()
    {
        using var t = new TestWorld();
        PhysicsScene.Floor();
        var a = PhysicsScene.Walker(new Vector3(0, 0.02f, 0));
        PhysicsScene.Walker(new Vector3(0, 0.02f, 3));
        // Unblocked, these 100 steps would cover 6 m. Contact comes at 3 - 0.4 - 0.4 = 2.2.
        Walk(t, a, new Vector3(0, 0, 3), 100);
        // Both capsules are 0.4 m round: the front of one rests on the back of the other.
        Assert.InRange(a.transform.position.Z, 2.1f, 2.25f);
    }

    /// <summary>
    /// The heights bracket the limit from both sides: 0.29 m must still be climbed and 0.45 m must
    /// not.
    /// </summary>
    [Theory]
    [InlineData(0.25f, true)]
    [InlineData(0.29f, true)]
    [InlineData(0.45f, false)]
    [InlineData(0.8f, false)]
    public void A_step_no_higher_than_the_step_offset_is_climbed_and_a_higher_one_stops_the_controller(float stepHeight, bool climbs)
    {
        using var t = new TestWorld();
        PhysicsScene.Floor();
        // The step covers z from 4 to 8 and its top is at stepHeight, so a walker that climbs must
        // end with its feet at that height.
        PhysicsScene.Box(new Vector3(0, stepHeight / 2f, 6), new Vector3(6, stepHeight, 4), "step");
        var cc = PhysicsScene.Walker(new Vector3(0, 0.02f, 0));
        // Three steps on the spot bring the walker down from its 0.02 m start, so that it is
        // grounded before it meets the step.
        Walk(t, cc, Vector3.Zero, 3);
        Assert.True(cc.isGrounded);
        Walk(t, cc, new Vector3(0, 0, 4), 100);
        Vector3 p = cc.transform.position;
        if (climbs)
        {
            Assert.True(p.Z > 5f, $"stuck at {p}");
            Assert.InRange(p.Y, stepHeight - 0.01f, stepHeight + 0.02f);
            Assert.True(cc.isGrounded);
        }
        else
        {
            // Blocked at the face: the capsule's front rests against z = 4.
            Assert.InRange(p.Z, 3.4f, 3.65f);
            Assert.Equal(0f, p.Y, 1);
            Assert.True((cc.collisionFlags & CollisionFlags.Sides) != 0);
        }
    }

    [Fact]
    public void Walking_at_an_angle_into_a_wall_slides_along_it_without_entering()
    {
        using var t = new TestWorld();
        PhysicsScene.Floor();
        PhysicsScene.Box(new Vector3(0, 1.5f, 3), new Vector3(40, 3, 1), "wall");   // face at z = 2.5
        var cc = PhysicsScene.Walker(new Vector3(0, 0.02f, 0), radius: 0.5f);
        var log = cc.gameObject.AddComponent<HitLog>();
        // Free motion would be 6 m on each axis. Z has to stop at 2.5 - 0.5 = 2.0, while X
        // continues.
        Walk(t, cc, new Vector3(3, 0, 3), 100);   // 45° into the wall, 2 s
        Vector3 p = cc.transform.position;
        Assert.InRange(p.Z, 1.9f, 2.01f);
        // Along the wall it keeps the tangential part of the motion (3 m/s for 2 s, less the approach).
        Assert.InRange(p.X, 4.5f, 6.1f);
        // The contact normal points from the wall back toward the walker, hence -Z, and the
        // contact point lies near the face at z = 2.5.
        Assert.Contains(log.hits, h => h.collider.name == "wall" && h.normal.Z < -0.9f && h.point.Z > 2.4f);
        // The velocity reflects the movement achieved, not the one requested: Z is close to 0
        // although 3 m/s was asked for.
        Assert.True(cc.velocity.X > 2.5f && MathF.Abs(cc.velocity.Z) < 0.1f, $"velocity {cc.velocity}");
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(60f, false)]
    public void A_slope_steeper_than_the_limit_is_refused_and_a_gentler_one_climbed(float degrees, bool climbs)
    {
        using var t = new TestWorld();
        PhysicsScene.Floor();
        // A long ramp rising toward +Z from z = 3.
        float len = 20f;
        var ramp = PhysicsScene.Box(Vector3.Zero, new Vector3(10, 0.5f, len), "ramp", rotation: Quaternion.Euler(-degrees, 0, 0));
        float rad = degrees * Mathf.Deg2Rad;
        // Places the tilted box so that the lower edge of its top face lies at y = 0, z = 3 for
        // any angle, giving a ramp that starts flush with the floor. At 30° the centre comes to
        // about y = 4.78, z = 11.79.
        ramp.transform.position = new Vector3(0, MathF.Sin(rad) * len / 2f - 0.25f * MathF.Cos(rad), 3f + MathF.Cos(rad) * len / 2f + 0.25f * MathF.Sin(rad));
        var cc = PhysicsScene.Walker(new Vector3(0, 0.02f, 0));
        cc.slopeLimit = 45f;
        // The 150 steps cover up to 12 m. On the 30° ramp that leaves room for about 5 m of climb,
        // of which 3 m is required; at 60° the walker must stay near the foot.
        Walk(t, cc, new Vector3(0, 0, 4), 150);
        Vector3 p = cc.transform.position;
        if (climbs) Assert.True(p.Y > 3f, $"did not climb: {p}");
        else Assert.True(p.Y < 0.6f, $"climbed a {degrees}° slope to {p}");
    }

    [Fact]
    public void On_terrain_the_controller_is_grounded_follows_the_hills_and_reports_ground_contacts()
    {
        using var t = new TestWorld();
        var terrain = PhysicsScene.Terrain(-100, -100, 200, 129, (x, z) => 8f + 3f * MathF.Sin(x * 0.04f) + 2f * MathF.Cos(z * 0.05f));
        var start = new Vector3(-20, 0, -10);
        var cc = PhysicsScene.Walker(start + new Vector3(0, terrain.SampleHeight(start) + 0.05f, 0));
        var log = cc.gameObject.AddComponent<HitLog>();
        Walk(t, cc, Vector3.Zero, 3);
        Assert.True(cc.isGrounded);
        // Five seconds at 4 and 3 m/s would lead from (-20, -10) to (0, 5), and the limits below
        // allow 1 m less on each axis.
        Walk(t, cc, new Vector3(4, 0, 3), 250);
        Vector3 p = cc.transform.position;
        Assert.True(cc.isGrounded);
        Assert.True((cc.collisionFlags & CollisionFlags.Below) != 0);
        Assert.InRange(p.Y - terrain.SampleHeight(p), -0.02f, 0.1f);
        Assert.True(p.X > -1f && p.Z > 4f, $"did not get far: {p}");
        ControllerColliderHit last = log.hits[^1];
        Assert.Same(terrain, last.collider);
        // The last contact is with the ground because Walk ends its movement with a push down,
        // which is also why the reported direction points downward.
        Assert.True(last.normal.Y > 0.9f && last.moveDirection.Y < 0f);
        Assert.Same(cc, last.controller);
    }

    [Fact]
    public void Walking_off_a_ledge_leaves_the_ground_and_a_ceiling_reports_above()
    {
        using var t = new TestWorld();
        PhysicsScene.Box(new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4), "ledge");
        var cc = PhysicsScene.Walker(new Vector3(0, 0.02f, 0));
        Walk(t, cc, Vector3.Zero, 2);
        Assert.True(cc.isGrounded);
        // The ledge ends at z = 2 and there is no floor beneath it. The 4.8 m walk passes the edge
        // about halfway and spends the remaining steps falling.
        Walk(t, cc, new Vector3(0, 0, 4), 60);
        Assert.False(cc.isGrounded);
        Assert.True(cc.transform.position.Y < -0.5f);

        PhysicsScene.Box(new Vector3(0, 12.5f, 20), new Vector3(4, 1, 4), "ceiling");
        cc.transform.position = new Vector3(0, 9f, 20);
        // The head starts at 9 + 1.8 = 10.8 and the ceiling's underside is at 12, so only 1.2 m of
        // the 3 m can be travelled. The flags are read from this call's return value.
        CollisionFlags f = cc.Move(new Vector3(0, 3f, 0));
        Assert.True((f & CollisionFlags.Above) != 0);
        Assert.InRange(cc.transform.position.Y + 1.8f, 11.9f, 12.01f);
    }

    [Fact]
    public void Rays_hit_the_controller_bodies_rest_on_it_and_it_pushes_none_by_moving()
    {
        using var t = new TestWorld();
        PhysicsScene.Floor();
        var cc = PhysicsScene.Walker(new Vector3(0, 0.02f, 0));
        // The full name is needed because the enclosing namespace also ends in Physics and would
        // hide the class. The ray starts at x = -5 and meets the capsule's side at x = -0.4, a
        // distance of 4.6.
        Assert.True(global::Lastdrop.Engine.Physics.Raycast(new Vector3(-5, 1, 0), Vector3.UnitX, out RaycastHit hit));
        Assert.Same(cc, hit.collider);
        Assert.Equal(4.6f, hit.distance, 2);

        var crate = PhysicsScene.Crate(new Vector3(0, 3, 0), 0.5f);
        t.Advance(2f);
        // The crate's half height on top of the capsule puts its centre at about 1.8 + 0.25 =
        // 2.05.
        Assert.InRange(crate.position.Y, 1.8f, 2.2f);   // on top of the 1.8 m capsule

        var side = PhysicsScene.Crate(new Vector3(2, 0.25f, 0), 0.5f);
        t.Advance(0.5f);
        // Walking into a crate stops at it: the controller is blocked, the crate stays put.
        Walk(t, cc, new Vector3(3, 0, 0), 40);
        // The crate's near face is at x = 1.75, so a 0.4 m capsule stops at about 1.35 instead of
        // covering the full 2.4 m.
        Assert.InRange(cc.transform.position.X, 1.2f, 1.4f);
        Assert.Equal(2f, side.position.X, 1);
    }

    [Fact]
    public void Resizing_during_play_and_simple_move_with_gravity()
    {
        using var t = new TestWorld();
        PhysicsScene.Floor();
        var cc = PhysicsScene.Walker(new Vector3(0, 2f, 0));
        for (int i = 0; i < 60; i++)
        {
            // SimpleMove takes a velocity, not an offset, and ignores its Y part: despite the 5
            // the walker falls 2 m to the floor. Sixty steps at 1 m/s give the 1.2 m expected
            // along X.
            cc.SimpleMove(new Vector3(1, 5, 0));
            t.Step();
        }
        Assert.True(cc.isGrounded);
        Assert.Equal(0f, cc.transform.position.Y, 1);
        Assert.InRange(cc.transform.position.X, 1.1f, 1.25f);
        // The centre is changed along with the height to keep the feet at the transform's
        // position; the capsule then covers 0 to 1 m. No step runs before the rays, so the new
        // size must take effect at once: 1.5 m misses and 0.5 m hits.
        cc.height = 1f;
        cc.center = new Vector3(0, 0.5f, 0);
        Assert.False(global::Lastdrop.Engine.Physics.Raycast(new Vector3(-5, 1.5f, 0), Vector3.UnitX, out _, 10f));
        Assert.True(global::Lastdrop.Engine.Physics.Raycast(new Vector3(-5, 0.5f, 0), Vector3.UnitX, out _, 10f));
    }
}
