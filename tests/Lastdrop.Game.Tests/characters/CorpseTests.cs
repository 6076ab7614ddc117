/*
 * Builds corpses directly through CorpseLook, lets CorpseSettle bring them down frame by frame and
 * measures where they end up. Ground sets the height to land on, Lowest tells how close the body
 * is to it, and Snapshot freezes all positions for comparison. A test must step enough frames for
 * settled to become true before it judges the final pose.
 */
namespace Lastdrop.Game.Tests.Characters;

public class CorpseTests
{
    /// <summary>
    /// 1/64 is an exact binary fraction, so adding up frames brings no rounding error into the
    /// times.
    /// </summary>
    const float Frame = 1f / 64f;

    static CorpseSettle Corpse(Vector3 at, float yaw = 0f, bool animal = false)
    {
        var root = new GameObject("corpse");
        root.transform.position = at;
        root.transform.rotation = Quaternion.Euler(0, yaw, 0);
        return animal ? CorpseLook.BuildAnimal(root, new AnimalLookPreset()) : CorpseLook.BuildHuman(root, new LookPreset());
    }

    /// <summary>
    /// Equal to the ground's height when the body touches it, above it while the body hangs in the
    /// air, and below it when a part has sunk in.
    /// </summary>
    static float Lowest(CorpseSettle c) => c.contactParts.Min(p => p.LowestPoint());

    static Vector3[] Snapshot(CorpseSettle c) => c.GetComponentsInChildren<Transform>().Select(x => x.position).ToArray();

    /// <summary>
    /// The box is 1 high, so its centre lies half a unit below the wanted top.
    /// </summary>
    static void Ground(float top)
    {
        var ground = new GameObject("ground");
        ground.transform.position = new Vector3(0, top - 0.5f, 0);
        ground.transform.localScale = new Vector3(40, 1, 40);
        ground.AddComponent<BoxCollider>();
    }

    [Fact]
    public void A_standing_body_falls_backwards_onto_the_ground_and_freezes()
    {
        using var t = new GameTestWorld(Frame);
        Ground(0f);
        CorpseSettle c = Corpse(new Vector3(2, 0, 3), yaw: 90f);
        // 20 frames are about 0.31 s, when the body is still falling. The 64 after them bring it
        // to about 1.31 s, by which time it must be at rest and its component switched off.
        t.Step(20);
        Assert.False(c.settled);
        t.Step(64);
        Assert.True(c.settled);
        Assert.False(c.enabled);

        Transform hips = c.bones[0]!, head = c.bones[(int)HumanBodyBones.Head]!;
        // Lying flat on the ground, head away from where it faced (it faced +X).
        Assert.Equal(0f, Lowest(c), 2);
        Assert.True(MathF.Abs(head.position.Y - hips.position.Y) < 0.15f, $"head {head.position.Y:0.00}, hips {hips.position.Y:0.00}");
        // A yaw of 90 degrees turns the facing from +Z to +X, so falling backwards carries the
        // head toward -X.
        Assert.True(head.position.X < hips.position.X - 0.4f);
        Assert.InRange(hips.position.Y, 0.05f, 0.3f);

        Vector3[] frozen = Snapshot(c);
        t.Step(64);
        Assert.Equal(frozen, Snapshot(c));
    }

    [Fact]
    public void A_body_falling_against_someone_standing_lies_on_the_ground_not_on_their_hit_boxes()
    {
        using var t = new GameTestWorld(Frame);
        Ground(0f);
        CharacterTemplates.Build();
        // The corpse faces +Z and falls toward -Z, so a fighter at -0.85 stands right where it
        // comes down.
        EngineObject.Instantiate(t.World.FindTemplate(CharacterTemplates.FighterTemplate)!, new Vector3(0, 0, -0.85f), Quaternion.Identity);
        t.Step();
        CorpseSettle c = Corpse(Vector3.Zero);
        t.Step(90);
        Assert.True(c.settled);
        // A body caught on a hit box would have its lowest point well above 0.
        Assert.Equal(0f, Lowest(c), 2);
    }

    [Fact]
    public void The_fall_is_the_same_every_time_and_lands_on_raised_ground()
    {
        using var t = new GameTestWorld(Frame);
        Ground(1.5f);
        CorpseSettle a = Corpse(new Vector3(0, 1.5f, 0));
        CorpseSettle b = Corpse(new Vector3(0, 1.5f, 0));
        // A pose to fall from: one knee up, as if struck mid-stride.
        foreach (CorpseSettle c in new[] { a, b }) c.bones[(int)HumanBodyBones.LeftUpperLeg]!.localRotation = Quaternion.Euler(-40, 0, 0);
        // The bodies are compared on every frame and not just at the end, so two falls that part
        // and meet again would still fail. They share one spot, which also shows that they do not
        // push each other.
        for (int i = 0; i < 80; i++)
        {
            t.Step();
            Vector3[] sa = Snapshot(a), sb = Snapshot(b);
            Assert.Equal(sa, sb);
            Assert.True(Lowest(a) > 1.5f - 0.005f, $"frame {i}: sank to {Lowest(a):0.000}");
        }
        Assert.True(a.settled);
        Assert.Equal(1.5f, Lowest(a), 2);
    }

    [Fact]
    public void A_body_killed_in_the_air_drops_no_faster_than_gravity()
    {
        using var t = new GameTestWorld(Frame);
        Ground(0f);
        CorpseSettle c = Corpse(new Vector3(0, 3f, 0));
        float start = Lowest(c);
        t.Step(16);
        float fallen = start - Lowest(c);
        // 16 frames are 0.25 s, in which free fall covers about 0.31; with the margin the limit is
        // about 0.36. The lower bound of 0.1 shows that the body does drop and does not hang.
        float t0 = 16 * Frame;
        Assert.InRange(fallen, 0.1f, 0.5f * 9.81f * t0 * t0 + 0.05f);
        t.Step(120);
        Assert.Equal(0f, Lowest(c), 2);
    }

    [Fact]
    public void A_body_already_lying_stays_down_and_an_animal_rolls_onto_its_side()
    {
        using var t = new GameTestWorld(Frame);
        Ground(0f);
        CorpseSettle prone = Corpse(Vector3.Zero);
        Transform hips = prone.bones[0]!;
        // Tips the body forward from the hips until it is nearly face down with its head toward
        // +Z. This is done before the first step, so the settling starts from this pose.
        hips.localRotation = Quaternion.Euler(86, 0, 0);
        hips.localPosition = new Vector3(0, 0.15f, -0.3f);
        Vector3 headBefore = prone.bones[(int)HumanBodyBones.Head]!.position;
        CorpseSettle wolf = Corpse(new Vector3(5, 0, 0), animal: true);
        t.Step(90);

        // The face-down body neither stands up nor rolls over: its head stays ahead of the hips.
        Vector3 head = prone.bones[(int)HumanBodyBones.Head]!.position;
        Assert.True(head.Z > hips.position.Z + 0.5f);
        // Height is left out, because the head may still sink to the ground; only sliding or
        // turning is limited.
        Assert.True(Vector3.Distance(new Vector3(head.X, 0, head.Z), new Vector3(headBefore.X, 0, headBefore.Z)) < 0.25f);
        Assert.Equal(0f, Lowest(prone), 2);

        Transform body = wolf.bones[0]!;
        // The up axis of a standing animal has a Y of 1. Below 0.1 it is within about 6 degrees of
        // level, so the animal lies on its side.
        Assert.True(MathF.Abs(body.up.Y) < 0.1f, $"the wolf's back points {body.up}");
        Assert.Equal(0f, Lowest(wolf), 2);
    }
}
