/*
 * Checks that skinned bodies are drawn where their bones put them, by baking the mesh to
 * world-space vertices and comparing those with unit shapes placed by each part's own matrix. The
 * template test covers structure, bones, colours, height and bounds. The others pose a person, run
 * an animal, swap a living body for a corpse and hide the body in first person. Each pose is set
 * up before its vertices are baked, since a bake captures only the pose of that moment.
 */
using Lastdrop.Game.Tests.Control;

namespace Lastdrop.Game.Tests.Characters;

using B = HumanBodyBones;

/// <summary>Every body is drawn as one skinned mesh whose parts follow the bones they hang from.</summary>
public class BodyMeshTests
{
    const float Frame = 1f / 64f;

    /// <summary>
    /// Any shape other than a capsule or a sphere is measured as a box.
    /// </summary>
    static Mesh Unit(ContactShape shape) => shape switch
    {
        ContactShape.Capsule => ContentAssets.UnitCapsule,
        ContactShape.Sphere => ContentAssets.UnitSphere,
        _ => ContentAssets.UnitBox,
    };

    /// <summary>The drawn mesh in the world, as the window would put it.</summary>
    static Vector3[] Drawn(SkinnedMeshRenderer skin)
    {
        // Baking applies the current bone pose but leaves the vertices relative to the renderer,
        // so its own matrix must still carry them into the world.
        var baked = new Mesh();
        skin.BakeMesh(baked);
        Matrix4x4 w = skin.transform.localToWorldMatrix;
        return baked.vertices.Select(v => Vector3.Transform(v, w)).ToArray();
    }

    /// <summary>Each part's run of vertices sits where its unit shape, hung from its bone, would be.</summary>
    static void PartsAreWhereTheyHang(SkinnedMeshRenderer skin, IReadOnlyList<ContactPart> parts)
    {
        Vector3[] drawn = Drawn(skin);
        // Start of the current part's vertices in the drawn mesh. It works only while the parts
        // are listed in the order the mesh was joined: if the first has 24 vertices, the second
        // starts at 24.
        int at = 0;
        foreach (ContactPart p in parts)
        {
            Mesh unit = Unit(p.shape);
            Matrix4x4 m = p.localToWorldMatrix;
            for (int i = 0; i < unit.vertices.Length; i++)
            {
                Vector3 expected = Vector3.Transform(unit.vertices[i], m);
                Assert.True(Vector3.Distance(expected, drawn[at + i]) < 1e-4f, $"{p.name} vertex {i}: {drawn[at + i]} instead of {expected}");
            }
            at += unit.vertices.Length;
        }
        // The parts must account for the whole mesh. Without this, extra vertices after the last
        // part would go unnoticed.
        Assert.Equal(drawn.Length, at);
    }

    [Theory]
    [InlineData("CharacterScout")]
    [InlineData("CharacterRanger")]
    [InlineData("CharacterMedic")]
    [InlineData(CharacterTemplates.FighterTemplate)]
    [InlineData(CharacterTemplates.AnimalTemplate)]
    [InlineData(CharacterTemplates.HumanCorpseTemplate)]
    [InlineData(CharacterTemplates.AnimalCorpseTemplate)]
    public void Every_body_is_one_skinned_renderer_on_its_bones_with_one_material(string name)
    {
        using var t = new GameTestWorld(Frame);
        CharacterTemplates.Build();
        // Placed off the origin and turned, so a mesh that ignored its object's transform would
        // fail. The height stays 0, which the ground check below relies on.
        GameObject copy = EngineObject.Instantiate(t.World.FindTemplate(name)!, new Vector3(4, 0, 2), Quaternion.Euler(0, 70, 0));
        // A player's folded parachute is gear, not body.
        Transform? canopy = copy.transform.Find("Parachute");
        // Inactive renderers count as well, so a second body part that is merely switched off
        // still breaks the single-renderer rule. A template without a parachute keeps its full
        // list.
        Renderer[] body = copy.GetComponentsInChildren<Renderer>(true).Where(r => canopy == null || !r.transform.IsChildOf(canopy)).ToArray();
        SkinnedMeshRenderer skin = Assert.IsType<SkinnedMeshRenderer>(Assert.Single(body));
        Assert.Equal("Body", skin.gameObject.name);
        Assert.Same(copy.transform, skin.transform.parent);
        Assert.Equal(Color.white, skin.sharedMaterial!.color);
        Assert.True(skin.sharedMesh!.isSkinned);
        // One colour per vertex, because the single white material can't tell the parts apart.
        Assert.Equal(skin.sharedMesh.vertexCount, skin.sharedMesh.colors.Length);

        // On the copy's own bones, the first of them the root.
        Transform?[] bones = copy.GetComponent<Animator>() is { } a
            ? Enumerable.Range(0, a.boneCount).Select(a.GetBone).ToArray()
            : copy.GetComponent<CorpseSettle>()!.bones;
        // Order matters as well as content: a skinned vertex names its bone by position in this
        // array.
        Assert.Equal(bones, skin.bones);
        Assert.Same(bones[0], skin.rootBone);
        // A copy still bound to its template's bones would be drawn in the template's pose and
        // place.
        Assert.All(skin.bones, b => Assert.True(b!.IsChildOf(copy.transform)));

        // Standing on the ground, as tall as the build.
        Vector3[] drawn = Drawn(skin);
        Assert.Equal(0f, drawn.Min(v => v.Y), 2);
        float top = drawn.Max(v => v.Y);
        if (name.Contains("Animal")) Assert.InRange(top, 0.8f, 1.1f);
        else Assert.InRange(top, 1.7f, 2.1f);
        // The bounds must enclose the whole drawn pose, since a renderer is commonly culled by
        // them.
        Bounds b = skin.bounds;
        Assert.All(drawn, v => Assert.True(b.Contains(v)));
    }

    [Fact]
    public void A_posed_person_is_drawn_where_its_parts_hang_chest_bend_included()
    {
        using var t = new GameTestWorld(Frame);
        var root = new GameObject("person");
        root.transform.SetPositionAndRotation(new Vector3(1, 0, -3), Quaternion.Euler(0, 40, 0));
        // Height and width differ from each other, so the parts are also checked under uneven
        // scaling.
        Animator a = HumanoidLook.Build(root, new LookPreset { headgear = Headgear.Hood, height = 1.1f, width = 1.3f }, out HumanoidBody body).animator!;
        a.SetFloat(HumanoidPoser.Velocity, 3f);
        a.SetInteger(HumanoidPoser.ShootType, HumanoidPoser.Rifle);
        a.SetInteger(HumanoidPoser.UpperState, 1);
        t.Step(20);
        // The look's bend comes after the poses, as CharacterAnimation's IK pass gives it.
        a.SetBoneLocalRotation(B.UpperChest, Quaternion.AngleAxis(60f, Vector3.forward));
        // Checked with no step after the bend, as another pose pass could write the chest bone
        // again.
        PartsAreWhereTheyHang(body.skin, body.parts);
        // Bounds left at the upright pose could miss the head once the chest leans 60 degrees.
        Assert.True(body.skin.bounds.Contains(body.bones[(int)B.Head].position));
    }

    [Fact]
    public void A_running_animal_is_drawn_where_its_parts_hang()
    {
        using var t = new GameTestWorld(Frame);
        var root = new GameObject("wolf");
        Animator a = AnimalLook.Build(root, new AnimalLookPreset { size = 1.4f }, out AnimalBody body).animator!;
        a.SetInteger(AnimalPoser.StateAnimation, 1);
        // 40 steps of 6/64 move the root 3.75 units in 0.625 seconds, fast enough for the run pose
        // asserted below.
        for (int i = 0; i < 40; i++)
        {
            root.transform.position += new Vector3(0, 0, 6f * Frame);
            t.Step();
        }
        Assert.Equal("Run", a.GetLayerState(0).currentPose!.name);
        PartsAreWhereTheyHang(body.skin, body.parts);
    }

    [Fact]
    public void A_corpse_takes_over_the_drawn_pose_of_the_body_it_replaces()
    {
        using var t = new GameTestWorld(Frame);
        CharacterTemplates.Build();
        GameObject person = EngineObject.Instantiate(t.World.FindTemplate("CharacterRanger")!, new Vector3(2, 0, 5), Quaternion.Euler(0, -30, 0));
        Animator a = person.GetComponent<Animator>()!;
        a.enabled = true;
        a.SetFloat(HumanoidPoser.Velocity, 4f);
        // The animator is advanced by hand and the world is never stepped here, so the pose can't
        // change between the living bake and the copy to the corpse.
        a.Update(0.3f);
        Vector3[] living = Drawn(person.GetComponentInChildren<SkinnedMeshRenderer>()!);

        // Made at the origin without rotation, so the vertices can match only if the copy brings
        // over the root's placement along with the bones.
        GameObject corpse = EngineObject.Instantiate(t.World.FindTemplate(CharacterTemplates.CorpseTemplateName("Ranger"))!, Vector3.zero, Quaternion.identity);
        person.GetComponent<DamageManager>()!.CopyTransformsRecurse(person.transform, corpse);
        SkinnedMeshRenderer dead = corpse.GetComponentInChildren<SkinnedMeshRenderer>()!;
        Vector3[] drawn = Drawn(dead);
        // Equal counts let the two meshes be compared vertex by vertex.
        Assert.Equal(living.Length, drawn.Length);
        for (int i = 0; i < living.Length; i++) Assert.True(Vector3.Distance(living[i], drawn[i]) < 1e-4f, $"vertex {i}: {drawn[i]} instead of {living[i]}");
        // The corpse's parts, which keep it on the ground, are its drawn parts.
        PartsAreWhereTheyHang(dead, corpse.GetComponent<CorpseSettle>()!.contactParts);
    }

    [Fact]
    public void First_person_hides_the_drawn_body_while_it_keeps_its_pose()
    {
        using var t = new GameTestWorld(Frame);
        ViewRig.Managers();
        ViewRig r = ViewRig.Make(configure: template =>
        {
            HumanoidLook.Build(template, new LookPreset());
            // Left to the view to find.
            template.GetComponent<PlayerView>()!.PlayerObjects = [];
        });
        // Searched with inactive objects included, because first person switches the body's object
        // off.
        SkinnedMeshRenderer skin = r.Root.GetComponentInChildren<SkinnedMeshRenderer>(true)!;
        Animator a = r.Root.GetComponent<Animator>()!;
        a.SetFloat(HumanoidPoser.Velocity, 3f);
        t.Step(2);
        Assert.DoesNotContain(skin, t.World.RenderScene.renderers);
        Assert.False(skin.gameObject.activeSelf);
        // The bones still walk (the eyes and the hands' items hang on them).
        Quaternion before = a.GetBoneTransform(B.LeftUpperLeg)!.localRotation;
        // Eight more frames, an eighth of a second, must turn the thigh although nothing is drawn.
        t.Step(8);
        Assert.NotEqual(before, a.GetBoneTransform(B.LeftUpperLeg)!.localRotation);

        // Leaving first person must put the same renderer back in the scene after one step, with
        // its skin intact.
        r.View.SwithView();
        t.Step();
        Assert.Contains(skin, t.World.RenderScene.renderers);
        Assert.True(skin.hasSkin);
    }
}
