/*
 * Drives a CharacterMotor across a flat floor and checks how fast it goes, how it stops and when
 * it takes input. Each test builds a MotorRig, places a character, sets an input direction, runs
 * simulated seconds and measures the result. Tests that walk need the floor laid before time runs,
 * while the speed-curve and hand-over tests query the motor without running any time.
 * HorizontalSpeedOver is the shared measure and moves the clock forward itself.
 */
namespace Lastdrop.Game.Tests.Characters;

public class MotorWalkingTests
{
    /// <summary>
    /// Average speed from the net displacement over the ground plane, not from the motor's reported
    /// velocity, so a motor that claims speed while standing still measures 0. Height is ignored,
    /// and seconds must be above zero because it divides.
    /// </summary>
    static float HorizontalSpeedOver(MotorRig rig, CharacterMotor m, float seconds)
    {
        Vector3 from = m.transform.position;
        rig.Run(seconds);
        Vector3 d = m.transform.position - from;
        return new Vector2(d.X, d.Z).Length() / seconds;
    }

    [Fact]
    public void Walking_reaches_the_top_speed_quickly_and_stops_within_a_few_steps_on_release()
    {
        using var rig = new MotorRig();
        rig.Floor();
        CharacterMotor m = MotorRig.Character(new Vector3(0, 0.01f, 0));
        // The character starts 0.01 above the floor, so it gets time to settle and count as
        // grounded before any input.
        rig.Run(0.2f);
        Assert.True(m.IsGrounded());

        m.inputMoveDirection = Vector3.UnitZ;
        // Reaching 4.9 within 0.1 seconds takes an average acceleration of at least 49 units per
        // second squared.
        rig.Run(0.1f);
        Assert.InRange(m.movement.velocity.Z, 4.9f, 5.01f);
        Assert.InRange(HorizontalSpeedOver(rig, m, 0.5f), 4.95f, 5.01f);
        Assert.True(m.IsGrounded());
        Assert.InRange(m.transform.position.Y, -0.01f, 0.02f);

        m.inputMoveDirection = Vector3.Zero;
        Vector3 released = m.transform.position;
        rig.Run(0.2f);
        // An even slowdown from 5 units per second that covers 0.3 units takes 0.12 seconds, which
        // fits inside the 0.2 allowed here.
        Assert.InRange(m.transform.position.Z - released.Z, 0f, 0.3f);
        Assert.True(m.movement.velocity.Length() < 0.01f, $"still moving at {m.movement.velocity}");
        Assert.InRange(HorizontalSpeedOver(rig, m, 0.5f), 0f, 0.001f);
        Assert.Empty(rig.Problems);
    }

    /// <summary>
    /// The diagonal rows follow from the ellipse: 1 / sqrt((0.7071/4)² + (0.7071/6)²) = 4.707, and
    /// with 2 in place of 6 it gives 2.530. At yaw 90 the character faces +X, so world X counts as
    /// forward. The boost rows expect 6 × 1.1³ = 7.986 forwards but only 4 × 1.1 = 4.4 sideways.
    /// </summary>
    [Theory]
    // input x, z (world), facing, boost → speed: forward 6, sideways 4, backward 2 make an ellipse
    [InlineData(0f, 1f, 0f, 1f, 6f)]
    [InlineData(1f, 0f, 0f, 1f, 4f)]
    [InlineData(-1f, 0f, 0f, 1f, 4f)]
    [InlineData(0f, -1f, 0f, 1f, 2f)]
    [InlineData(0.7071f, 0.7071f, 0f, 1f, 4.707f)]
    [InlineData(0.7071f, -0.7071f, 0f, 1f, 2.530f)]
    [InlineData(1f, 0f, 90f, 1f, 6f)]
    [InlineData(0f, 1f, 0f, 1.1f, 7.986f)]
    [InlineData(1f, 0f, 0f, 1.1f, 4.4f)]
    public void Speed_depends_on_the_direction_relative_to_the_facing_and_on_the_boost(float x, float z, float yaw, float boost, float expected)
    {
        using var rig = new MotorRig();
        rig.Floor();
        CharacterMotor m = MotorRig.Character(new Vector3(0, 0.01f, 0), yaw);
        m.maxForwardSpeed = 6f;
        m.maxSidewaysSpeed = 4f;
        m.maxBackwardsSpeed = 2f;
        m.boostMults = boost;
        // High enough that even 7.986 is reached in about 0.08 seconds, well before the
        // measurement begins.
        m.maxGroundAcceleration = 100f;
        m.inputMoveDirection = new Vector3(x, 0, z);
        rig.Run(0.5f);
        Assert.InRange(HorizontalSpeedOver(rig, m, 0.5f), expected * 0.99f, expected * 1.01f);
    }

    [Fact]
    public void With_equal_speeds_every_direction_is_as_fast()
    {
        using var rig = new MotorRig();
        CharacterMotor m = MotorRig.Character(Vector3.Zero);
        m.maxForwardSpeed = m.maxSidewaysSpeed = m.maxBackwardsSpeed = 3f;
        for (int deg = 0; deg < 360; deg += 15)
        {
            float a = deg * Mathf.Deg2Rad;
            // The direction is halved on purpose: only its heading may count, not its length.
            Assert.Equal(3f, m.MaxSpeedInDirection(new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * 0.5f), 4);
        }
        // A zero direction has no heading and must give 0, not NaN. A zero sideways speed must
        // likewise give 0 to the side without spoiling the forward result.
        Assert.Equal(0f, m.MaxSpeedInDirection(Vector3.Zero));
        m.maxSidewaysSpeed = 0f;
        Assert.Equal(0f, m.MaxSpeedInDirection(Vector3.UnitX));
        Assert.Equal(3f, m.MaxSpeedInDirection(Vector3.UnitZ), 4);
    }

    [Fact]
    public void A_character_that_may_not_be_controlled_drops_its_input_and_coasts_to_a_stop()
    {
        using var rig = new MotorRig();
        rig.Floor();
        CharacterMotor m = MotorRig.Character(new Vector3(0, 0.01f, 0));
        m.inputMoveDirection = Vector3.UnitZ;
        rig.Run(0.5f);
        // The test leaves the input at UnitZ, so the zero expected below can only come from the
        // motor clearing it.
        m.SetControllable(false);
        rig.Run(0.3f);
        Assert.Equal(Vector3.Zero, m.inputMoveDirection);
        Assert.InRange(HorizontalSpeedOver(rig, m, 0.2f), 0f, 0.01f);
    }

    [Fact]
    public void The_character_hands_its_movement_to_an_enabled_motor_only()
    {
        using var rig = new MotorRig();
        CharacterMotor m = MotorRig.Character(Vector3.Zero, before: go => go.AddComponent<CharacterSystem>());
        var cs = m.GetComponent<CharacterSystem>()!;
        Assert.Same(m, cs.Motor);
        cs.Move(new Vector3(1, 0, 2));
        Assert.Equal(new Vector3(1, 0, 2), m.GetDirection());
        // The second Move is refused while the motor is disabled, so the direction from the first
        // one must still be there.
        m.enabled = false;
        cs.Move(Vector3.UnitX);
        Assert.Equal(new Vector3(1, 0, 2), m.inputMoveDirection);
    }
}
