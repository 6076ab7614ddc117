/*
 * Puts a box in front of the player's camera and reads, from the rig's log, what the aim ray does
 * to the trigger. The log is never cleared, so each assertion compares the whole history, and a
 * repeated or missing call shows.
 */
namespace Lastdrop.Game.Tests.Control;

public class AimFireRayTests
{
    static AimFireRayTests() => GameContent.Register();

    [Fact]
    public void The_aim_fire_ray_holds_the_trigger_exactly_while_the_view_rests_on_a_target_tagged_for_it()
    {
        using var t = new GameTestWorld(PlayRig.Dt);
        PlayRig rig = PlayRig.Make(t, keyboard: false);
        Camera eye = rig.Fps.PlayerView!.FPSCamera!.MainCamera!;
        var target = new GameObject("Target");
        // Six metres along the view, so the ray meets the front of the box at about 5.85 m.
        target.transform.position = eye.transform.position + eye.transform.forward * 6f;
        target.AddComponent<BoxCollider>().size = new Vector3(2, 2, 0.3f);
        var ray = new GameObject("FieldOfView").AddComponent<Raycast>();
        (ray.Camera, ray.fpsControle) = (eye, rig.Fps);

        t.Step();
        // The box is hit but does not carry the tag yet, so the ray lets go of the trigger.
        Assert.Equal(["Release"], rig.Log.calls);
        target.tag = Raycast.FireTag;
        t.Step();
        Assert.Equal(["Release", "Trigger"], rig.Log.calls);
        // Beyond its reach the ray sees nothing and leaves the trigger as it was.
        ray.rangetiro = 2f;
        // With a reach of 2 m the box is out of range, and the log must stay unchanged: not even a
        // release is added.
        t.Step();
        Assert.Equal(["Release", "Trigger"], rig.Log.calls);
    }
}
