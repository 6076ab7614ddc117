/*
 * Checks how a CharacterMotor falls, jumps, lands and reacts to a velocity given from outside. A
 * MotorRig supplies the world and the floor, Run advances it in steps of 0.02 s, and MotorEvents
 * records the motor's messages in order. Characters start 1 cm above the floor where a test needs
 * them standing, and a short run lets them settle before any input.
 */
namespace Lastdrop.Game.Tests.Characters;

public class MotorJumpTests
{
    [Fact]
    public void A_fall_accelerates_at_twice_the_gravity_up_to_the_fall_speed_and_lands_once()
    {
        using var rig = new MotorRig();
        rig.Floor();
        CharacterMotor m = MotorRig.Character(new Vector3(0, 30, 0));
        var events = m.GetComponent<MotorEvents>()!;
        // A single step; the fall must be reported in it.
        rig.Run(0.02f);
        Assert.Equal(["OnFall"], events.heard);
        Assert.False(m.IsGrounded());

        rig.Run(0.48f);
        // After half a second in all, twice the gravity has built up a speed equal to g itself,
        // near 10.
        Assert.InRange(m.movement.velocity.Y, -10.2f, -9.6f);
        rig.Run(1f);
        // Without the limit the speed would be about 30 by now.
        Assert.Equal(-20f, m.movement.velocity.Y, 3);

        // Reaching 20 m/s takes about 10 m and one second, the other 20 m one more, so the landing
        // falls well inside these three seconds.
        rig.Run(1.5f);
        Assert.True(m.IsGrounded());
        Assert.InRange(m.transform.position.Y, -0.01f, 0.02f);
        Assert.Equal(["OnFall", "OnLand"], events.heard);
    }

    /// <summary>
    /// A tap rises against twice the gravity: v²/(4g). Held, the first extraHeight/v seconds pull
    /// with one gravity only, then twice again. The take-off step moves at the full speed, which
    /// adds half a step's rise.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Holding_the_jump_button_jumps_higher_than_a_tap(bool hold)
    {
        using var rig = new MotorRig();
        rig.Floor();
        CharacterMotor m = MotorRig.Character(new Vector3(0, 0.01f, 0));
        var events = m.GetComponent<MotorEvents>()!;
        rig.Run(0.2f);
        float g = m.gravity, v = m.CalculateJumpVerticalSpeed(m.jumping.baseHeight);
        Assert.Equal(MathF.Sqrt(32f), v, 4);
        float boosted = m.jumping.extraHeight / v;
        float vAfter = v - g * boosted;
        // Held: mean speed times the boosted time, then the rest of the speed against twice the
        // gravity. With g = 10 a tap gives 32 / 40 = 0.8 m, plus 5.66 × 0.01 for the take-off
        // step.
        float expected = (hold ? (v + vAfter) / 2f * boosted + vAfter * vAfter / (4f * g) : v * v / (4f * g)) + v * MotorRig.Dt / 2f;

        m.inputJump = true;
        float apex = 0f;
        rig.Run(2f, () =>
        {
            apex = MathF.Max(apex, m.transform.position.Y);
            // This runs after a step, so a tap is pressed for exactly one step. The held button
            // stays down through the landing, and the event list below shows that it does not jump
            // again.
            if (!hold) m.inputJump = false;
        });
        Assert.InRange(apex, expected - 0.03f, expected + 0.03f);
        Assert.True(m.IsGrounded());
        Assert.False(m.IsJumping());
        Assert.Equal(["OnJump", "OnLand"], events.heard);
    }

    [Theory]
    [InlineData(5, true)]
    [InlineData(15, false)]
    public void A_jump_pressed_shortly_before_landing_happens_on_landing(int framesEarly, bool jumps)
    {
        // The same drop twice: the first finds the landing frame, the second presses before it.
        int landing = 0;
        // This world is disposed before the second opens, so the two drops do not meet.
        using (var first = new MotorRig())
        {
            first.Floor();
            CharacterMotor probe = MotorRig.Character(new Vector3(0, 1.5f, 0));
            var heard = probe.GetComponent<MotorEvents>()!.heard;
            // The limit of 200 steps ends the loop if the landing is never reported.
            while (!heard.Contains("OnLand") && landing < 200)
            {
                first.Run(MotorRig.Dt);
                landing++;
            }
        }

        using var rig = new MotorRig();
        rig.Floor();
        CharacterMotor m = MotorRig.Character(new Vector3(0, 1.5f, 0));
        var events = m.GetComponent<MotorEvents>()!;
        // Stops framesEarly steps before the known landing: 5 are 0.1 s, 15 are 0.3 s.
        rig.Run((landing - framesEarly) * MotorRig.Dt);
        Assert.DoesNotContain("OnLand", events.heard);
        m.inputJump = true;
        rig.Run((framesEarly + 3) * MotorRig.Dt);
        Assert.Contains("OnLand", events.heard);
        Assert.Equal(jumps, events.heard.Contains("OnJump"));
        Assert.Equal(jumps, m.IsJumping());
    }

    [Fact]
    public void Jumping_disabled_or_without_control_keeps_the_character_down()
    {
        using var rig = new MotorRig();
        rig.Floor();
        CharacterMotor a = MotorRig.Character(new Vector3(0, 0.01f, 0));
        CharacterMotor b = MotorRig.Character(new Vector3(3, 0.01f, 0));
        a.jumping.enabled = false;
        b.canControl = false;
        rig.Run(0.1f);
        a.inputJump = b.inputJump = true;
        rig.Run(0.5f);
        Assert.All(new[] { a, b }, m => Assert.True(m.IsGrounded() && m.transform.position.Y < 0.02f));
    }

    [Fact]
    public void An_outside_velocity_lifts_the_character_off_and_carries_it()
    {
        using var rig = new MotorRig();
        rig.Floor();
        CharacterMotor m = MotorRig.Character(new Vector3(0, 0.01f, 0));
        rig.Run(0.1f);
        m.SetVelocitys(new Vector3(0, 6, 0));
        // Checked before any step: the call itself must lift the character off.
        Assert.False(m.IsGrounded());
        Assert.Contains("OnExternalVelocity", m.GetComponent<MotorEvents>()!.heard);
        rig.Run(0.2f);
        // 6 m/s for 0.2 s is 1.2 m, less about 0.4 m for twice the gravity, so about 0.8 m.
        Assert.True(m.transform.position.Y > 0.6f, $"at {m.transform.position}");
        rig.Run(1f);
        Assert.True(m.IsGrounded());
        Assert.Empty(rig.Problems);
    }
}
