/*
 * Checks what CharacterTemplates.Build registers in a world: the living templates, their corpses
 * and their network entries. Each test calls Build first and then finds templates by name, as
 * FindTemplate has nothing to return before that. PathsUnder turns a hierarchy into a set of
 * paths, so a body and its corpse can be compared part by part. The last test instantiates a
 * template and animates the copy to show that the template itself stays untouched.
 */
namespace Lastdrop.Game.Tests.Characters;

public class CharacterTemplateTests
{
    /// <summary>
    /// Walks depth first and yields a parent before its children, for example "View" and then
    /// "View/Camera". The root's own name is left out, so two templates with different names can
    /// still have equal paths.
    /// </summary>
    static IEnumerable<string> PathsUnder(Transform root, string prefix = "")
    {
        foreach (Transform c in root.Children)
        {
            string path = prefix + c.name;
            yield return path;
            foreach (string p in PathsUnder(c, path + "/")) yield return p;
        }
    }

    [Fact]
    public void Every_character_and_corpse_template_is_registered_with_its_parts()
    {
        using var t = new GameTestWorld(0.02f);
        CharacterPreset[] presets = CharacterTemplates.Build();
        // The order counts here as well as the names, since the sequences are compared element by
        // element.
        Assert.Equal(new[] { "Scout", "Ranger", "Medic" }, presets.Select(p => p.Name));
        // Building again reuses the same templates.
        Assert.Equal(presets.Select(p => p.CharacterPrefab), CharacterTemplates.Build().Select(p => p.CharacterPrefab));

        foreach (string name in new[] { "CharacterScout", "CharacterRanger", "CharacterMedic", CharacterTemplates.AnimalTemplate })
        {
            GameObject template = t.World.FindTemplate(name)!;
            Assert.NotNull(template.GetComponent<CharacterController>());
            Assert.NotNull(template.GetComponent<CharacterSystem>());
            Assert.NotNull(template.GetComponent<Animator>()!.runtimeAnimatorController);
        }
        foreach (string name in new[] { CharacterTemplates.HumanCorpseTemplate, CharacterTemplates.AnimalCorpseTemplate, CharacterTemplates.CorpseTemplateName("Medic") })
        {
            GameObject corpse = t.World.FindTemplate(name)!;
            Assert.NotNull(corpse.GetComponent<CorpseSettle>());
            Assert.NotNull(corpse.GetComponent<RagdollReplace>());
            // A corpse is posed once from the body it replaces, and an Animator would write over
            // that pose.
            Assert.Null(corpse.GetComponent<Animator>());
        }

        // A corpse has every part of the body it replaces under the same path, so the pose copies over by name.
        var living = PathsUnder(t.World.FindTemplate("CharacterMedic")!.transform).ToHashSet();
        // The view rig is the player's, not a part of the body.
        foreach (string rig in new[] { "View", "View/Camera", "View/Camera/ItemView", "View/RayPointer" }) Assert.True(living.Remove(rig), rig);
        // And the folded parachute.
        Assert.Equal(7, living.RemoveWhere(p => p.Split('/')[0] == "Parachute"));
        // So are the inventory's attachment points on the bones.
        Assert.Equal(HumanoidSlots.Layout.Length, living.RemoveWhere(p => p.Split('/')[^1].StartsWith("Slot", StringComparison.Ordinal)));
        // And the hit boxes: a corpse takes no shots.
        static bool HitBox(string path) => path.Split('/')[^1].StartsWith("Hit", StringComparison.Ordinal);
        // The test looks at the last segment alone, so a part placed below a hit box would stay in
        // the set and fail the comparison. The exact number makes a hit box that is added or lost
        // show up here. Paths are counted in a set, so two siblings of the same name count once.
        Assert.Equal(13, living.RemoveWhere(HitBox));
        var dead = PathsUnder(t.World.FindTemplate(CharacterTemplates.CorpseTemplateName("Medic"))!.transform).ToHashSet();
        // Sets are equal only if neither has an extra path, so a part found on the corpse alone
        // fails too.
        Assert.Equal(living, dead);
        var animal = PathsUnder(t.World.FindTemplate(CharacterTemplates.AnimalTemplate)!.transform).ToHashSet();
        // The brain's aim is no part of the body either.
        Assert.True(animal.Remove("Pointer"));
        // An animal has its own number of hit boxes; they are stripped before the comparison just
        // as on a person.
        Assert.Equal(8, animal.RemoveWhere(HitBox));
        Assert.Equal(animal, PathsUnder(t.World.FindTemplate(CharacterTemplates.AnimalCorpseTemplate)!.transform).ToHashSet());
    }

    [Theory]
    // template → variant, eats and drinks, corpse
    [InlineData("CharacterScout", typeof(PlayerCharacter), true, "CorpseScout")]
    [InlineData("CharacterMedic", typeof(PlayerCharacter), true, "CorpseMedic")]
    [InlineData(CharacterTemplates.FighterTemplate, typeof(HumanCharacter), false, "CorpseFighter")]
    [InlineData(CharacterTemplates.AnimalTemplate, typeof(AnimalCharacter), false, CharacterTemplates.AnimalCorpseTemplate)]
    public void Every_character_template_is_networked_with_its_variant_and_the_parts_it_needs(string name, Type variant, bool needs, string corpse)
    {
        using var t = new GameTestWorld(0.02f);
        CharacterTemplates.Build();
        GameObject template = t.World.FindTemplate(name)!;
        // The network registry must hold the very object the world knows, under the same name.
        // That name is also the assetId, so renaming a template changes its identity on the
        // network.
        Assert.Same(template, NetworkPrefabs.For(t.World).Find(name));
        Assert.Equal(name, template.GetComponent<NetworkIdentity>()!.assetId);
        CharacterSystem c = template.GetComponent<CharacterSystem>()!;
        // IsType accepts the exact class and no subclass. The Single check below then rules out a
        // second character component of any variant on the same body.
        Assert.IsType(variant, c);
        Assert.Single(template.GetComponents<CharacterSystem>());
        Assert.NotNull(template.GetComponent<CharacterMotor>());
        Assert.NotNull(template.GetComponent<AudioSource>());
        Assert.NotNull(template.GetComponent<FPSRayActive>());
        // Compares both ways: a player without CharacterLiving fails, and so does a fighter or
        // animal that has it.
        Assert.Equal(needs, template.GetComponent<CharacterLiving>() is not null);
        Assert.Same(t.World.FindTemplate(corpse), c.DeadReplacement);
        // The replacement has no network identity, so it cannot be spawned as a networked object
        // in its own right.
        Assert.Null(c.DeadReplacement!.GetComponent<NetworkIdentity>());
        // The tag is the same for people, fighters and animals, so it does not tell a player from
        // the others.
        Assert.Equal("Player", template.tag);
    }

    [Fact]
    public void A_copy_of_a_person_poses_its_own_bones()
    {
        using var t = new GameTestWorld(1f / 64f);
        // The body stands on a floor: its motor would otherwise fall and pose a fall.
        var floor = new GameObject("Floor").AddComponent<BoxCollider>();
        floor.center = new Vector3(0, -0.5f, 0);
        // A height of 1 around a centre at -0.5 puts the top of the floor at 0, the height at
        // which the copy is placed.
        floor.size = new Vector3(100, 1, 100);
        CharacterTemplates.Build();
        GameObject template = t.World.FindTemplate("CharacterRanger")!;
        Animator ta = template.GetComponent<Animator>()!;
        GameObject copy = EngineObject.Instantiate(template, new Vector3(4, 0, 0), Quaternion.identity);
        Animator a = copy.GetComponent<Animator>()!;
        HumanoidPoser poser = copy.GetComponent<HumanoidPoser>()!;

        // A reference carried over from the template unchanged would make the copy animate the
        // template's bones.
        Assert.Same(a, poser.animator);
        Assert.Same(a, copy.GetComponent<CharacterSystem>()!.GetComponent<Animator>());
        // LastBone only marks the end of the enum and has no transform, so the loop stops before
        // it.
        for (var b = HumanBodyBones.Hips; b < HumanBodyBones.LastBone; b++)
        {
            Transform bone = a.GetBoneTransform(b)!;
            Assert.True(bone.IsChildOf(copy.transform), $"{b} is not in the copy");
            Assert.NotSame(ta.GetBoneTransform(b), bone);
        }

        // Taken from the template before anything moves. It serves twice: as the pose the copy
        // must leave, and as the pose the template must keep.
        var rest = Enumerable.Range(0, ta.boneCount).Select(i => ta.GetBone(i)!.localRotation).ToArray();
        a.SetFloat(HumanoidPoser.Velocity, 4f);
        // 40 frames of 1/64 s are 0.625 s, time enough to change over to the run and swing the
        // thigh away from its rest.
        t.Step(40);
        Assert.Equal("Run", a.GetLayerState(0).currentPose!.name);
        Assert.True(Quaternion.Angle(rest[(int)HumanBodyBones.LeftUpperLeg], a.GetBone((int)HumanBodyBones.LeftUpperLeg)!.localRotation) > 5f);
        // Exact equality, because even a tiny turn would mean that the copy's animation had
        // reached the template.
        Assert.Equal(rest, Enumerable.Range(0, ta.boneCount).Select(i => ta.GetBone(i)!.localRotation));
        Assert.Equal(0f, ta.GetFloat(HumanoidPoser.Velocity));
        Assert.Empty(t.Problems);
    }
}
