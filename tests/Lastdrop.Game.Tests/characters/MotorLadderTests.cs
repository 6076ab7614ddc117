/*
 * Checks how a CharacterMotor behaves inside a Ladder trigger: climbing, hanging, stepping off at
 * the side, the bottom and the top. Two inputs act together, inputMoveDirection as the wish to
 * walk and the TestClimber's forward as the wish to climb, so the tests set them separately. Setup
 * places wall, volume and climber, and the measured positions follow from its sizes.
 */
namespace Lastdrop.Game.Tests.Characters;

public class MotorLadderTests
{
    /// <summary>A 3 m wall whose face is at z = 1, a ladder volume in front of it, a climber facing it.</summary>
    static (CharacterMotor motor, TestClimber climber) Setup(MotorRig rig)
    {
        rig.Floor();
        MotorRig.Box(new Vector3(0, 1.5f, 2), new Vector3(6, 3, 2), "Wall");
        // The volume reaches from z = 0.3 to the wall at z = 1 and up to y = 3.5, half a metre
        // above the wall's top, so the climber is still in it when its feet reach the edge.
        GameObject volume = MotorRig.Box(new Vector3(0, 1.75f, 0.65f), new Vector3(1.2f, 3.5f, 0.7f), "LadderVolume");
        volume.GetComponent<BoxCollider>()!.isTrigger = true;
        volume.AddComponent<Ladder>();
        CharacterMotor m = MotorRig.Character(new Vector3(0, 0.01f, 0.3f), before: go => go.AddComponent<TestClimber>());
        return (m, m.GetComponent<TestClimber>()!);
    }

    [Fact]
    public void Pushing_forward_climbs_letting_go_hangs_backing_away_does_nothing_and_stepping_off_falls()
    {
        using var rig = new MotorRig();
        var (m, climber) = Setup(rig);
        rig.Run(0.1f);
        m.inputMoveDirection = Vector3.UnitZ;
        climber.forward = 1f;
        rig.Run(1.5f);
        Vector3 p = m.transform.position;
        // 1.5 s give about 1.5 m, a climbing speed of about 1 m/s.
        Assert.InRange(p.Y, 1.4f, 1.51f);
        // The wall face at 1 less the capsule radius of 0.3 stops the climber at 0.7.
        Assert.InRange(p.Z, 0.65f, 0.71f);

        m.inputMoveDirection = Vector3.Zero;
        climber.forward = 0f;
        rig.Run(0.5f);
        Assert.Equal(p.Y, m.transform.position.Y, 2);

        m.inputMoveDirection = -Vector3.UnitZ;
        rig.Run(0.5f);
        Assert.Equal(p.Y, m.transform.position.Y, 2);
        Assert.Equal(m.transform.position.Z, p.Z, 2);

        climber.forward = -1f;
        m.inputMoveDirection = Vector3.Zero;
        rig.Run(0.5f);
        Assert.InRange(m.transform.position.Y, p.Y - 0.51f, p.Y - 0.45f);

        climber.forward = 0f;
        // The volume ends 0.6 m to the side; past that the climber has to drop to the floor within
        // the run.
        m.inputMoveDirection = Vector3.UnitX;
        rig.Run(1.5f);
        Assert.True(m.transform.position.X > 1f);
        Assert.True(m.IsGrounded());
        Assert.InRange(m.transform.position.Y, -0.01f, 0.02f);
        Assert.Empty(rig.Problems);
    }

    [Fact]
    public void Climbing_down_stops_at_the_floor_and_the_climber_can_walk_away_there()
    {
        using var rig = new MotorRig();
        var (m, climber) = Setup(rig);
        climber.forward = -1f;
        rig.Run(0.5f);
        Assert.InRange(m.transform.position.Y, -0.01f, 0.02f);
        m.inputMoveDirection = -Vector3.UnitZ;
        rig.Run(0.5f);
        Assert.True(m.transform.position.Z < -0.5f, $"held at {m.transform.position}");
    }

    [Fact]
    public void Climbing_to_the_top_steps_out_onto_the_wall()
    {
        using var rig = new MotorRig();
        var (m, climber) = Setup(rig);
        m.inputMoveDirection = Vector3.UnitZ;
        climber.forward = 1f;
        // Caps the climb at 300 steps, six seconds, so that a stuck climber fails the checks below
        // and does not hang the test.
        int frames = 0;
        while (m.transform.position.Z < 1.4f && frames++ < 300) rig.Run(MotorRig.Dt);
        m.inputMoveDirection = Vector3.Zero;
        rig.Run(0.5f);
        Vector3 p = m.transform.position;
        Assert.True(p.Z > 1.2f, $"ended at {p}");
        Assert.InRange(p.Y, 2.99f, 3.02f);
        Assert.True(m.IsGrounded());
    }

    [Fact]
    public void A_character_without_a_climber_or_not_driven_here_passes_the_ladder_by()
    {
        using var rig = new MotorRig();
        var (m, climber) = Setup(rig);
        // Both characters stand 0.35 m off the middle, inside the volume's half width of 0.6 m.
        CharacterMotor plain = MotorRig.Character(new Vector3(0.35f, 2f, 0.3f));
        m.transform.position = new Vector3(-0.35f, 2f, 0.3f);
        m.isEnabled = false;
        climber.forward = 1f;
        rig.Run(0.5f);
        Assert.True(plain.transform.position.Y < 0.05f, "a character without a climber fell");
        // Switched off, the motor neither climbs nor falls, though its climber pushes forward.
        Assert.Equal(2f, m.transform.position.Y, 3);
    }
}
