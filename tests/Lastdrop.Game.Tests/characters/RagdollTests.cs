/*
 * Assembles corpses from nested objects, colliders and rigid bodies, gives them a RagdollReplace
 * and steps the world until that component is gone, which is how the tests recognise the freeze.
 * The first two cover a corpse that is still sliding when its delay ends and one with no rigid
 * body at all. The last takes the whole path in a match: a fatal hit on a fighter, the corpse that
 * replaces it, and the spectator camera that follows the corpse's root before and after it
 * freezes.
 */
namespace Lastdrop.Game.Tests.Characters;

/// <summary>A corpse stays physical while its root body moves, then freezes: bodies kinematic, colliders gone.</summary>
public class RagdollTests
{
    /// <summary>
    /// A power of two, so adding up frame times stays exact and the checks one frame either side of
    /// a delay do not drift.
    /// </summary>
    const float Frame = 1f / 64f;

    /// <summary>
    /// Without gravity, drag alone changes the speed. There is no floor here, so a falling body
    /// would gain speed and not slow down to the threshold.
    /// </summary>
    static Rigidbody Body(GameObject go, Vector3 velocity, float drag)
    {
        go.AddComponent<BoxCollider>().size = new Vector3(0.3f, 0.3f, 0.3f);
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.drag = drag;
        rb.velocity = velocity;
        return rb;
    }

    static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    [Fact]
    public void A_sliding_corpse_stays_physical_until_its_root_body_slows_to_a_tenth_of_a_unit_per_second()
    {
        using var t = new GameTestWorld(Frame);
        var corpse = new GameObject("corpse");
        // Kept inactive until the hierarchy and the delay are complete, then switched on, so the
        // component runs its first frame on the finished corpse.
        corpse.SetActive(false);
        // The root is found depth first: the hips under the armature, not the prop that follows it.
        GameObject hips = Child(Child(corpse, "Armature"), "Hips");
        // With drag 1 the speed falls roughly as 2·e^-t: about 0.74 after one second, and 0.1
        // after about three.
        Rigidbody root = Body(hips, new Vector3(2, 0, 0), drag: 1f);
        Child(hips, "Arm").AddComponent<SphereCollider>().radius = 0.1f;
        // The prop is at rest from the start. If it were taken for the root, the corpse would
        // freeze as soon as the delay ended.
        Rigidbody prop = Body(Child(corpse, "Prop"), Vector3.Zero, drag: 0f);
        var ragdoll = corpse.AddComponent<RagdollReplace>();
        ragdoll.DisableDelay = 1f;
        corpse.SetActive(true);
        t.Step();
        Assert.Same(hips, ragdoll.RootRagdoll);

        float frozeAt = -1f, speedBefore = 0f;
        // The six-second cap ends the loop when the corpse never freezes; frozeAt then stays
        // negative and the check below fails.
        while (t.World.Time.time < 6f && frozeAt < 0f)
        {
            // Read before the step because the freeze happens inside it. One frame of drag takes
            // about 1/64 of the speed, so the last reading lies between 0.1 and roughly 0.102.
            speedBefore = root.velocity.magnitude;
            t.Step();
            if (corpse.GetComponent<RagdollReplace>() is null) frozeAt = t.World.Time.time;
        }
        // Still sliding at the delay (about 0.7 units a second): it waited for the body to slow.
        Assert.True(frozeAt > 2f, $"froze at {frozeAt}");
        // It froze in the step that took the speed under a tenth.
        Assert.InRange(speedBefore, 0.1f, 0.11f);
        Assert.True(root.isKinematic && prop.isKinematic);
        t.Step();
        Assert.Empty(corpse.GetComponentsInChildren<Collider>(true));
        Vector3 at = hips.transform.position;
        t.Step(32);
        Assert.Equal(at, hips.transform.position);
    }

    [Fact]
    public void A_corpse_without_physics_bodies_freezes_right_after_the_delay()
    {
        using var t = new GameTestWorld(Frame);
        var corpse = new GameObject("corpse");
        Child(corpse, "Hips").AddComponent<BoxCollider>();
        var ragdoll = corpse.AddComponent<RagdollReplace>();
        ragdoll.DisableDelay = 0.5f;
        // The two checks sit one frame before and one frame after the delay. With no rigid body
        // there is no root and no speed to wait for.
        t.StepUntil(0.5f - Frame);
        Assert.NotNull(corpse.GetComponent<RagdollReplace>());
        Assert.Null(ragdoll.RootRagdoll);
        t.StepUntil(0.5f + Frame);
        Assert.Null(corpse.GetComponent<RagdollReplace>());
        Assert.Empty(corpse.GetComponentsInChildren<Collider>(true));
        Assert.Empty(t.Problems);
    }

    [Fact]
    public void A_shot_pushes_a_templated_corpse_along_its_root_body_which_the_spectator_camera_follows()
    {
        using var m = new CharacterMatch(clients: 0);
        HumanCharacter bot = m.Spawn<HumanCharacter>(CharacterTemplates.FighterTemplate, new Vector3(4, 0, 4));
        SpectreCamera cam = m.Host.Run(() =>
        {
            bot.spectreThis = true;
            return new GameObject("spectre").AddComponent<SpectreCamera>();
        });
        m.H.Step(2);
        // The hit points along +X, and the corpse must carry that push: it starts at x = 4 and has
        // to end beyond 4.3.
        m.Host.Run(() => bot.ApplyDamage(255, Vector3.UnitX, 2, 0));
        m.H.Step(2);
        // The component and its root are fetched while they can still be found; after the freeze
        // the search returns nothing, and the later checks rely on these references.
        RagdollReplace ragdoll = m.Host.Run(() => EngineObject.FindObjectOfType<RagdollReplace>()!);
        GameObject hips = ragdoll.RootRagdoll!;
        Assert.Equal("Hips", hips.name);
        Rigidbody body = hips.GetComponent<Rigidbody>()!;
        Assert.True(body.velocity.X > 1f, $"the corpse moves at {body.velocity}");
        Assert.Equal(hips.transform.position, cam.LookAtPosition);

        // The extra half second leaves time for a root body that is still moving at the delay to
        // slow below the threshold.
        m.H.Advance(ragdoll.DisableDelay + 0.5f);
        Assert.Null(m.Host.Run(() => EngineObject.FindObjectOfType<RagdollReplace>()));
        Assert.True(body.isKinematic);
        Assert.True(hips.transform.position.X > 4.3f, $"slid to {hips.transform.position}");
        Assert.Empty(m.Host.Run(() => ragdoll.GetComponentsInChildren<Collider>(true)));
        Assert.Equal(hips.transform.position, cam.LookAtPosition);
    }
}
