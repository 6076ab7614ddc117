/*
 * Checks which ramps a CharacterMotor can walk up and how it slides on those that are too steep,
 * with the slope limit of 45° that MotorRig sets on the controller. Height and sliding are
 * gathered after each step, since the final state alone can hide what happened on the way.
 */
namespace Lastdrop.Game.Tests.Characters;

public class MotorSlopeTests
{
    [Theory]
    [InlineData(25f, true)]
    [InlineData(40f, true)]
    [InlineData(55f, false)]
    [InlineData(70f, false)]
    public void Ramps_up_to_the_slope_limit_are_walked_up_and_steeper_ones_are_not(float angle, bool walkable)
    {
        using var rig = new MotorRig();
        rig.Floor();
        ZombielandPlayground.Ramp(null, "Ramp", new Vector3(0, 0, 2), 0f, angle, 3f, 3f, Color.white);
        CharacterMotor m = MotorRig.Character(new Vector3(0, 0.01f, 0));
        m.inputMoveDirection = Vector3.UnitZ;
        float highest = 0f;
        // The highest point counts, not the last, so a character that gets up and then drops off
        // the far end has still climbed.
        rig.Run(3f, () => highest = MathF.Max(highest, m.transform.position.Y));
        if (walkable) Assert.True(highest > 2.5f, $"got only {highest} m up");
        else Assert.True(highest < 0.5f, $"climbed {highest} m up a {angle}° ramp");
    }

    [Fact]
    public void On_a_too_steep_ramp_the_character_slides_down_whatever_it_wants()
    {
        using var rig = new MotorRig();
        rig.Floor();
        ZombielandPlayground.Ramp(null, "Ramp", new Vector3(0, 0, 2), 0f, 55f, 3f, 3f, Color.white);
        // Above the middle of the slope, pushing uphill.
        float run = 1.5f / MathF.Tan(55f * Mathf.Deg2Rad);
        // At 55° the slope reaches 1.5 m after a run of 1.05 m, so this is half a metre above its
        // middle, at z ≈ 3.05.
        CharacterMotor m = MotorRig.Character(new Vector3(0, 1.5f + 0.5f, 2 + run));
        m.inputMoveDirection = Vector3.UnitZ;
        bool slid = false;
        // One sliding step is enough to set the flag; by the end the character is back on the
        // floor and no longer slides.
        rig.Run(2f, () => slid |= m.IsSliding());
        Assert.True(slid);
        Vector3 p = m.transform.position;
        Assert.True(p.Y < 0.05f && p.Z < 2f, $"ended at {p}");
        Assert.True(m.IsGrounded());
        Assert.False(m.IsSliding());
    }

    [Fact]
    public void With_sliding_off_the_character_is_not_sliding_yet_cannot_stand_on_the_slope()
    {
        using var rig = new MotorRig();
        rig.Floor();
        ZombielandPlayground.Ramp(null, "Ramp", new Vector3(0, 0, 2), 0f, 55f, 3f, 3f, Color.white);
        float run = 1.5f / MathF.Tan(55f * Mathf.Deg2Rad);
        CharacterMotor m = MotorRig.Character(new Vector3(0, 1.5f + 0.5f, 2 + run));
        // Set before the first step, so no part of the drop runs with sliding on.
        m.sliding.enabled = false;
        bool slid = false;
        rig.Run(2f, () => slid |= m.IsSliding());
        Assert.False(slid);
        Assert.True(m.transform.position.Y < 1.5f, $"stuck at {m.transform.position}");
    }
}
