/*
 * Checks the state a CharacterMotor takes from outside: the capsule size for each stance, and
 * whether it is driven here or is a copy driven elsewhere. The stance index comes either from a
 * CharacterSystem on the same object or straight from the motor's MovementIndex. For copies the
 * tests check only the ground test and that the position stays untouched.
 */
namespace Lastdrop.Game.Tests.Characters;

public class MotorStateTests
{
    /// <summary>
    /// Ordered by stance index, from standing to the lowest; each centre is half the height, which
    /// keeps the capsule's bottom at the feet.
    /// </summary>
    static readonly MotorPreset[] Stances =
    [
        new() { Center = new Vector3(0, 0.9f, 0), Height = 1.8f, Redius = 0.3f },
        new() { Center = new Vector3(0, 0.6f, 0), Height = 1.2f, Redius = 0.3f },
        new() { Center = new Vector3(0, 0.35f, 0), Height = 0.7f, Redius = 0.35f },
    ];

    /// <summary>
    /// Index 3 lies past the last preset: the motor keeps the 3 but uses the last capsule.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 2)]
    public void The_capsule_follows_the_body_state_the_character_hands_over(byte state, int expectedPreset)
    {
        using var rig = new MotorRig();
        rig.Floor();
        CharacterMotor m = MotorRig.Character(new Vector3(0, 0.01f, 0), before: go => go.AddComponent<CharacterSystem>());
        m.MotorPreset = [.. Stances];
        var cs = m.GetComponent<CharacterSystem>()!;
        // Starting from the lowest stance makes row 0 prove a real change back, not just the
        // values the character was built with.
        cs.MovementIndex = 2;
        rig.Run(0.1f);
        cs.MovementIndex = state;
        rig.Run(0.1f);
        Assert.Equal(state, m.MovementIndex);
        CharacterController cc = m.controller!;
        MotorPreset p = Stances[expectedPreset];
        Assert.Equal((p.Center, p.Height, p.Redius), (cc.center, cc.height, cc.radius));
        // The feet stay on the floor in every stance.
        Assert.InRange(m.transform.position.Y, -0.01f, 0.02f);
        Assert.True(m.IsGrounded());
    }

    [Fact]
    public void Crouching_fits_under_a_bar_standing_does_not()
    {
        using var rig = new MotorRig();
        rig.Floor();
        // Clearance has to cover the step offset too: the controller rises by it while walking.
        MotorRig.Box(new Vector3(0, 1.8f, 3), new Vector3(4, 0.4f, 1), "Bar");
        // The bar's underside is at 1.6 m. A standing capsule of 1.8 does not fit, a crouched one
        // of 1.2 plus the step offset of 0.3 does.
        CharacterMotor stand = MotorRig.Character(new Vector3(-1, 0.01f, 0));
        CharacterMotor crouch = MotorRig.Character(new Vector3(1, 0.01f, 0));
        stand.MotorPreset = crouch.MotorPreset = [.. Stances];
        crouch.MovementIndex = 1;
        stand.inputMoveDirection = crouch.inputMoveDirection = Vector3.UnitZ;
        rig.Run(2f);
        Assert.True(stand.transform.position.Z < 2.5f);
        // The bar ends at z = 3.5, so this is clear of it.
        Assert.True(crouch.transform.position.Z > 4f);
    }

    [Theory]
    // where the copy stands, what lies under its feet → grounded
    [InlineData(0.02f, "floor", true)]
    [InlineData(0.25f, "floor", true)]
    [InlineData(3f, "floor", false)]
    [InlineData(0.02f, "other layer", false)]
    [InlineData(0.02f, "own body part", false)]
    [InlineData(0.02f, "trigger", false)]
    public void A_copy_driven_elsewhere_only_rays_for_ground_and_never_moves(float height, string under, bool grounded)
    {
        using var rig = new MotorRig();
        // Layer 8 is the one the copy accepts as ground; the same floor on layer 0 is ignored.
        GameObject floor = rig.Floor(layer: under == "other layer" ? 0 : 8);
        if (under == "trigger")
        {
            // Moves the solid floor far down, so that only the trigger volume lies under the feet.
            floor.transform.position += Vector3.down * 5f;
            GameObject t = MotorRig.Box(new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4), "Volume");
            t.layer = 8;
            t.GetComponent<BoxCollider>()!.isTrigger = true;
        }
        CharacterMotor m = MotorRig.Character(new Vector3(0, height, 0), before: go =>
        {
            // With this NetID the motor switches itself off, as the isEnabled check below shows.
            go.AddComponent<CharacterSystem>().NetID = 7;
            if (under != "own body part") return;
            var part = new GameObject("Foot") { layer = 8 };
            // The foot box fills the first 10 cm above the character's origin. The floor below is
            // on layer 8 as well, yet this row expects no ground.
            part.transform.SetParent(go.transform, false);
            part.transform.localPosition = new Vector3(0, 0.05f, 0);
            part.AddComponent<BoxCollider>().size = new Vector3(0.2f, 0.1f, 0.2f);
        });
        m.inputMoveDirection = Vector3.UnitZ;
        // Starts with the opposite of the expected answer, so the motor has to work it out and
        // cannot pass by leaving the field alone.
        m.grounded = !grounded;
        Vector3 start = m.transform.position;
        rig.Run(0.5f);
        Assert.False(m.isEnabled);
        Assert.Equal(grounded, m.IsGrounded());
        Assert.Equal(start, m.transform.position);
    }
}
