/*
 * Sends four characters through the yard at the same time and measures how far each one gets. Two
 * walk at the ramps, one climbs the tower and one stands on the moving platform. They share one
 * loop of 300 steps of 0.02 s, six seconds in all, which records the greatest heights and, at four
 * seconds, the platform's travel. Positions are given local to the yard, while heights are taken
 * relative to its ground.
 */
using Lastdrop.Game.Tests.Characters;

namespace Lastdrop.Game.Tests.Content;

public class PlaygroundTests
{
    static PlaygroundTests() => GameContent.Register();

    /// <summary>A copy of the first playable template at a spot of the yard (local to it), facing <paramref name="yaw"/>.</summary>
    static CharacterMotor Walker(Transform yard, Vector3 local, float yaw)
    {
        CharacterSystem template = CharacterTemplates.Build()[0].CharacterPrefab!;
        // TransformPoint turns the yard's local spot into a world position, but the yaw is used as
        // a world angle.
        CharacterSystem c = EngineObject.Instantiate(template, yard.TransformPoint(local), Quaternion.Euler(0, yaw, 0));
        return c.Motor!;
    }

    [Fact]
    public void The_yard_by_the_town_has_a_walkable_and_a_too_steep_ramp_a_climbable_tower_and_a_platform_that_carries()
    {
        using var t = new GameTestWorld(0.02f);
        t.World.Scenes.LoadSceneImmediate(ZombielandScene.SceneName);
        t.Step();
        Transform yard = GameObject.Find("Playground")!.transform;
        // The walkable ramp ends at x = -2 and its length on the ground is height over tangent: a
        // deck of 3 m at 30 degrees would need 5.2 m and put the foot at x = -7.2.
        float foot = -2f - ZombielandPlayground.DeckHeight / MathF.Tan(ZombielandPlayground.WalkableAngle * Mathf.Deg2Rad);

        // Starts 1 m before the foot, facing along +X. The two walkers keep to lanes at z = -1 and
        // z = 1, so they do not get in each other's way.
        CharacterMotor easy = Walker(yard, new Vector3(foot - 1f, 0.05f, -1f), 90f);
        CharacterMotor steep = Walker(yard, new Vector3(foot - 1f, 0.05f, 1f), 90f);
        // Pushed forward through its own controller, as the keys and sticks do.
        CharacterMotor climber = Walker(yard, new Vector3(0f, 0.05f, -4.6f), 180f);
        FPSController climbing = climber.GetComponent<FPSController>()!;
        Transform platform = GameObject.Find("MovingPlatform")!.transform;
        CharacterMotor rider = Walker(yard, yard.InverseTransformPoint(platform.position) + new Vector3(0, 0.2f, 0), 0f);
        // The ramps test the motor only if its slope limit lies between their angles; otherwise
        // both could be climbed, or neither.
        Assert.True(steep.controller!.slopeLimit is > ZombielandPlayground.WalkableAngle and < ZombielandPlayground.SteepAngle);

        easy.inputMoveDirection = steep.inputMoveDirection = Vector3.UnitX * 3f;
        t.Step();
        // The push is relative to the body, which faces yaw 180, so forward here means toward -Z
        // and the tower.
        climbing.Move(Vector3.UnitZ);
        float easyTop = 0f, steepTop = 0f, ground = yard.position.Y;
        Vector3 platformStart = platform.position, riderStart = rider.transform.position;
        float moved = 0f, carried = 0f;
        for (int i = 0; i < 300; i++)
        {
            t.Step();
            easyTop = MathF.Max(easyTop, easy.transform.position.Y - ground);
            steepTop = MathF.Max(steepTop, steep.transform.position.Y - ground);
            // Once the climber is more than 6 m past the yard's origin it is over the tower's top,
            // and pushing on would walk it off the far side.
            if (climber.transform.position.Z < yard.position.Z - 6f) climbing.Move(Vector3.Zero);
            // Step index 199 is the 200th of the loop: 200 times 0.02 s makes the four seconds.
            if (i != 199) continue;
            // Four seconds out: the platform is at its far end.
            moved = platform.position.X - platformStart.X;
            carried = rider.transform.position.X - riderStart.X;
            Assert.True(rider.IsGrounded());
        }
        Assert.True(easyTop > ZombielandPlayground.DeckHeight - 0.05f, $"walked only {easyTop} m up");
        // A little height is allowed, since the walker may get onto the foot of the ramp before
        // the slope stops it.
        Assert.True(steepTop < 0.6f, $"climbed {steepTop} m up the steep ramp");
        Assert.InRange(climber.transform.position.Y - ground, ZombielandPlayground.TowerHeight - 0.01f, ZombielandPlayground.TowerHeight + 0.03f);
        Assert.True(climber.IsGrounded());

        Assert.InRange(moved, 5.8f, 6.01f);
        // The rider is never pushed, so any distance it covers comes from the platform; it may lag
        // or lead by 5 cm at most.
        Assert.InRange(carried, moved - 0.05f, moved + 0.05f);
        Assert.Empty(t.Problems);
    }
}
