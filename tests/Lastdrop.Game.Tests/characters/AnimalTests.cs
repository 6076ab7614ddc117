/*
 * Builds one animal and drives it through idle, walk, run and attack by stepping a test world,
 * checking after each change which pose animator layer 0 plays and which animation events reached
 * the log on the same object.
 */
namespace Lastdrop.Game.Tests.Characters;

public class AnimalTests
{
    const float Frame = 1f / 64f;

    [Fact]
    public void An_animal_walks_gallops_when_fast_and_bites_with_its_attack_events_in_order()
    {
        using var t = new GameTestWorld(Frame);
        var root = new GameObject("wolf");
        Animator a = AnimalLook.Build(root, new AnimalLookPreset()).animator!;
        var log = root.AddComponent<EventLog>();
        Assert.False(a.isHuman);
        Assert.Null(a.GetBoneTransform(HumanBodyBones.Head));
        Assert.Equal("Head", a.GetBone((int)AnimalBones.Head)!.name);
        t.Step(4);
        Assert.Equal("Idle", a.GetLayerState(0).currentPose!.name);

        a.SetInteger(AnimalPoser.StateAnimation, 1);
        t.Step(64);
        Assert.Equal("Walk", a.GetLayerState(0).currentPose!.name);
        // A four-beat walk: four paws a cycle.
        Assert.InRange(log.events.Count(e => e.name == "FootStep"), 4, 7);

        // The state stays 1, so movement alone turns the walk into a run: 64 steps of 6/64 carry
        // the root 6 units in one second.
        for (int i = 0; i < 64; i++)
        {
            root.transform.position += new Vector3(0, 0, 6f * Frame);
            t.Step();
        }
        Assert.Equal("Run", a.GetLayerState(0).currentPose!.name);

        // Emptied first, so events from the walk and run can't count towards the attack.
        log.events.Clear();
        a.SetTrigger(AnimalPoser.Attacking);
        t.Step(64);
        Assert.Equal(new[] { "Leap", "DoAttack", "AfterAttack" }, log.events.Where(e => e.name != "FootStep").Select(e => e.name));
        Assert.NotEqual("Attack", a.GetLayerState(0).currentPose!.name);
    }
}
