/*
 * Checks how a CharacterMotor takes over the motion of a kinematic platform while standing,
 * walking, jumping and stepping off. Setup starts the platform and runs until the character stands
 * on it, so the tests begin with both already moving. They then compare the character's travel
 * with the platform's over the same steps, which cancels whatever happened during the settling.
 */
namespace Lastdrop.Game.Tests.Characters;

public class MotorPlatformTests
{
    const float Speed = 2f;

    /// <summary>A 5 m kinematic platform gliding +x at 2 m/s, its top at y = 1, a character on its middle.</summary>
    static (CharacterMotor motor, Transform platform) Setup(MotorRig rig, MovementTransferOnJump transfer = MovementTransferOnJump.PermaTransfer)
    {
        GameObject p = MotorRig.Box(new Vector3(0, 0.75f, 0), new Vector3(5, 0.5f, 5), "Platform");
        p.AddComponent<Rigidbody>().isKinematic = true;
        var mover = p.AddComponent<PlatformMover>();
        // At 2 m/s the 100 m last 50 seconds, so the platform does not reach its end within a
        // test.
        mover.travel = new Vector3(100, 0, 0);
        mover.speed = Speed;
        CharacterMotor m = MotorRig.Character(new Vector3(0, 1.01f, 0));
        m.movingPlatform.movementTransfer = transfer;
        // Time to drop the last centimetre and be picked up by the platform before anything is
        // measured.
        rig.Run(0.3f);
        Assert.True(m.IsGrounded());
        return (m, p.transform);
    }

    [Fact]
    public void A_character_standing_on_a_moving_platform_is_carried_with_it()
    {
        using var rig = new MotorRig();
        var (m, platform) = Setup(rig);
        Vector3 c0 = m.transform.position, p0 = platform.position;
        rig.Run(2f);
        float platformMoved = platform.position.X - p0.X;
        Assert.InRange(platformMoved, 3.9f, 4.1f);
        Assert.InRange(m.transform.position.X - c0.X, platformMoved - 0.05f, platformMoved + 0.05f);
        Assert.InRange(m.transform.position.Y, 1f, 1.03f);
        Assert.True(m.IsGrounded());
        Assert.Same(platform, m.movingPlatform.activePlatform);
        Assert.Equal(Speed, m.movingPlatform.platformVelocity.X, 2);
    }

    [Fact]
    public void Walking_on_a_moving_platform_adds_to_its_motion()
    {
        using var rig = new MotorRig();
        var (m, platform) = Setup(rig);
        m.inputMoveDirection = Vector3.UnitZ;
        // Slowed to 1 m/s, the walk covers at most about 1 m of the 2.5 m to the edge.
        m.maxForwardSpeed = 1f;
        Vector3 c0 = m.transform.position, p0 = platform.position;
        rig.Run(1f);
        Assert.InRange(m.transform.position.X - c0.X, platform.position.X - p0.X - 0.05f, platform.position.X - p0.X + 0.05f);
        Assert.InRange(m.transform.position.Z - c0.Z, 0.9f, 1.01f);
    }

    [Theory]
    // mode, horizontal velocity just after the jump, share of the platform's travel kept while airborne
    [InlineData(MovementTransferOnJump.None, 0f, 0f, 0.05f)]
    [InlineData(MovementTransferOnJump.InitTransfer, Speed, 0f, 0.2f)]
    [InlineData(MovementTransferOnJump.PermaTransfer, Speed, 0.95f, 1.03f)]
    [InlineData(MovementTransferOnJump.PermaLocked, 0f, 0.95f, 1.03f)]
    public void Jumping_off_keeps_what_the_transfer_mode_says_of_the_platforms_motion(MovementTransferOnJump mode, float velocityAtJump, float keptMin, float keptMax)
    {
        using var rig = new MotorRig();
        var (m, platform) = Setup(rig, mode);
        m.inputJump = true;
        rig.Run(MotorRig.Dt);
        Assert.True(m.IsJumping());
        // The motor's own velocity holds the platform's speed only in the two modes that hand it
        // over. PermaLocked shows 0 here and is still carried along below.
        Assert.Equal(velocityAtJump, m.movement.velocity.X, 2);

        // Both starting points are taken after the take-off step, so the share covers airborne
        // travel only.
        float c0 = m.transform.position.X, p0 = platform.position.X;
        var heard = m.GetComponent<MotorEvents>()!.heard;
        int frames = 0;
        while (!heard.Contains("OnLand") && frames++ < 100) rig.Run(MotorRig.Dt);
        Assert.Contains("OnLand", heard);
        // Character travel divided by platform travel: 1 means it kept pace, 0 that it rose and
        // fell on the spot.
        float kept = (m.transform.position.X - c0) / (platform.position.X - p0);
        Assert.InRange(kept, keptMin, keptMax);
        Assert.True(m.transform.position.Y > 0.99f, "landed back on the platform");
    }

    [Fact]
    public void Walking_off_a_moving_platform_takes_its_velocity_along()
    {
        using var rig = new MotorRig();
        // Lies 1 m below the platform's top, to catch the character after it steps off.
        rig.Floor();
        var (m, _) = Setup(rig);
        m.inputMoveDirection = Vector3.UnitZ;
        var heard = m.GetComponent<MotorEvents>()!.heard;
        // 200 steps are four seconds, enough to walk the 2.5 m from the middle to the edge.
        int frames = 0;
        while (!heard.Contains("OnFall") && frames++ < 200) rig.Run(MotorRig.Dt);
        Assert.Contains("OnFall", heard);
        Assert.Equal(Speed, m.movement.frameVelocity.X, 2);
        float fastest = 0f;
        // Keeps the highest forward speed of these ten steps, so that a short burst at the edge is
        // not missed.
        rig.Run(0.2f, () => fastest = MathF.Max(fastest, m.movement.velocity.Z));
        Assert.True(m.movement.velocity.X > Speed * 0.9f, $"kept only {m.movement.velocity}");
        // Rolling over the edge is no slide: it never speeds the walk up.
        Assert.InRange(fastest, 4.5f, 5.01f);
    }
}
