namespace Lastdrop.Engine.Tests.Physics;

/// <summary>A walker's move and its contact messages allocate nothing once running.</summary>
public class ControllerAllocationTests
{
    sealed class GroundReader : Behaviour
    {
        public int grounds, sides;
        public Vector3 lastNormal;
        void OnControllerColliderHit(ControllerColliderHit h)
        {
            if (h.normal.Y > 0.5f) grounds++;
            else sides++;
            lastNormal = h.normal;
        }
    }

    /// <summary>Moves its controller again from inside a contact: the inner move's hits are its own.</summary>
    sealed class Rebounder : Behaviour
    {
        public readonly List<(Vector3 normal, Vector3 moveDirection)> seen = new();
        bool inner;
        void OnControllerColliderHit(ControllerColliderHit h)
        {
            seen.Add((h.normal, h.moveDirection));
            if (inner || h.normal.Y > 0.5f) return;
            inner = true;
            GetComponent<CharacterController>()!.Move(new Vector3(0, -0.05f, 0));
            inner = false;
            // The outer hit was not overwritten by the inner move.
            seen.Add((h.normal, h.moveDirection));
        }
    }

    static void Walk(CharacterController cc, Vector3 velocity)
    {
        Vector3 offset = velocity * 0.02f;
        offset -= Vector3.UnitY * (cc.isGrounded ? MathF.Max(cc.stepOffset, new Vector3(offset.X, 0, offset.Z).Length()) : 0.2f);
        cc.Move(offset);
    }

    [Fact]
    public void Walkers_sliding_along_a_wall_over_a_floor_a_ramp_and_a_crate_allocate_nothing_per_frame()
    {
        using var t = new TestWorld();
        // A floor and a gentle ramp; terrain is left to its own tests while its collider changes.
        PhysicsScene.Floor(1f);
        PhysicsScene.Box(new Vector3(-1, 0.9f, 1), new Vector3(3, 0.5f, 2), "ramp", rotation: Quaternion.Euler(8f, 0, 0));
        PhysicsScene.Box(new Vector3(0, 1.5f, 4), new Vector3(20, 3, 0.3f), "wall");
        PhysicsScene.Box(new Vector3(3, 1.2f, 0), new Vector3(1, 1, 1), "crate");
        var walkers = new List<(CharacterController cc, GroundReader log)>();
        for (int i = 0; i < 4; i++)
        {
            CharacterController cc = PhysicsScene.Walker(new Vector3(i * 2f - 3f, 1.02f, 0));
            walkers.Add((cc, cc.gameObject.AddComponent<GroundReader>()));
        }
        // Diagonally into the wall, so every frame has ground below and the wall at the side.
        var velocity = new Vector3(1.5f, 0, 3f);
        for (int f = 0; f < 100; f++)
        {
            foreach (var (cc, _) in walkers) Walk(cc, velocity);
            t.Step();
        }

        long allocated = 0;
        for (int f = 0; f < 100; f++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            foreach (var (cc, _) in walkers) Walk(cc, f % 50 < 25 ? velocity : new Vector3(-1.5f, 0, 3f));
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            t.Step();
        }

        Assert.Equal(0, allocated);
        foreach (var (cc, log) in walkers)
        {
            Assert.True(log.grounds > 100 && log.sides > 50, $"{cc.name}: {log.grounds} ground and {log.sides} wall contacts");
            Assert.InRange(cc.transform.position.Z, 3f, 3.6f);
        }
    }

    [Fact]
    public void A_move_made_from_inside_a_contact_message_leaves_the_outer_contact_as_it_was_and_delivers_its_own()
    {
        using var t = new TestWorld();
        PhysicsScene.Floor();
        PhysicsScene.Box(new Vector3(0, 1.5f, 1f), new Vector3(6, 3, 0.3f), "wall");
        CharacterController cc = PhysicsScene.Walker(new Vector3(0, 0.02f, 0));
        Rebounder log = cc.gameObject.AddComponent<Rebounder>();
        cc.Move(new Vector3(0, 0, 2f));

        // The wall's contact, then the inner move's floor contact, then the wall's again, unchanged.
        int wall = log.seen.FindIndex(s => s.normal.Z < -0.5f);
        Assert.True(wall >= 0, string.Join("; ", log.seen));
        Assert.True(log.seen.Count >= wall + 3, string.Join("; ", log.seen));
        Assert.True(log.seen[wall + 1].moveDirection.Y < -0.99f, string.Join("; ", log.seen));
        Assert.Equal(log.seen[wall], log.seen[^1]);
    }
}
