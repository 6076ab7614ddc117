/*
 * Turns a LookPreset into bones, contact parts and one skinned mesh under a root object. BuildBody
 * does the shared work: it places the skeleton parent first, records the bones in a BodyMesh, adds
 * the coloured parts and merges them. Build adds slots, an Animator and a HumanoidPoser for the
 * living, while CorpseLook calls BuildBody alone. Positions are written in metres of the standard
 * build and scaled by the preset's height and width, all in the root's frame.
 */
namespace Lastdrop.Game;

/// <summary>
/// Builds a procedural low-poly person: a humanoid bone hierarchy (named after
/// <see cref="HumanBodyBones"/>, so a corpse can copy a body's pose by name) dressed in shared
/// unit boxes, capsules and spheres scaled per part and coloured by a <see cref="LookPreset"/>,
/// all merged into one skinned mesh (each part's vertices on the bone it hangs from) drawn by
/// the "Body" object beside the bones.
/// The chest bones carry rotated frames so the upper chest bends about its local Z axis
/// (see <see cref="HumanoidPoser"/>); every drawn part stays aligned with the body.
/// </summary>
public static class HumanoidLook
{
    /// <summary>Height of the hips of the standard build in metres; poses scale with a rig's own.</summary>
    public const float StandardHipHeight = 0.95f;

    /// <summary>
    /// These two colours are the same for every preset; Belt also colours the helmet's chin strap.
    /// </summary>
    static readonly Color Eye = Color.Hex(0x1C1A18);
    static readonly Color Belt = Color.Hex(0x2B2622);

    /// <summary>Dresses <paramref name="root"/> (standing on its origin, facing +Z) with a body, an animator and a poser.</summary>
    public static HumanoidPoser Build(GameObject root, LookPreset look) => Build(root, look, out _);

    /// <summary>
    /// The body is handed out as well, so a caller can go on to use its bones and parts. It must be
    /// built first, because the slots and the animator both work on its bone array.
    /// </summary>
    internal static HumanoidPoser Build(GameObject root, LookPreset look, out HumanoidBody body)
    {
        body = BuildBody(root, look);
        HumanoidSlots.Add(body.bones);
        var animator = root.AddComponent<Animator>();
        animator.runtimeAnimatorController = HumanoidPoser.Controller;
        animator.BindBones(body.bones, humanoid: true);
        var poser = root.AddComponent<HumanoidPoser>();
        poser.animator = animator;
        return poser;
    }

    /// <summary>
    /// Needs a root and a preset, and throws on null. These checks and Validate run before the
    /// first object is created, so an exception from them does not leave half a body under the
    /// root.
    /// </summary>
    internal static HumanoidBody BuildBody(GameObject root, LookPreset look)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(look);
        look.Validate();
        float h = look.height, w = look.width;
        // Depth follows width at half the rate: a width of 1.2 gives a depth of 1.1, so a broad
        // build does not grow equally thick.
        float depth = 0.5f + 0.5f * w;
        Vector3 At(float x, float y, float z) => new(x * w, y * h, z * depth);
        Vector3 Size(float x, float y, float z) => new(x * w, y * h, z * depth);

        // Indexed by HumanBodyBones. BodyMesh and CorpseLook read every entry without a null
        // check, so each value below LastBone needs a Bone call before the mesh is begun.
        var bones = new Transform[(int)HumanBodyBones.LastBone];
        // The parent must already be in the array, so calls run from the hips outward. Position
        // and rotation are set in world space after parenting, which lets each joint be given in
        // the character's frame whatever rotated frame its parent has. The object's name is the
        // enum name, by which a corpse's bones are matched.
        Transform Bone(HumanBodyBones b, HumanBodyBones? parent, Vector3 at)
        {
            var go = new GameObject(b.ToString());
            Transform p = parent is HumanBodyBones pb ? bones[(int)pb] : root.transform;
            go.transform.SetParent(p, false);
            go.transform.position = root.transform.TransformPoint(at);
            go.transform.rotation = root.transform.rotation * HumanoidPoses.BodyFrame(b);
            bones[(int)b] = go.transform;
            return go.transform;
        }
        // Stays null until the skeleton is complete, because BodyMesh records every bone's matrix
        // in its constructor and later makes the bind poses from them. Part must not be called
        // before that, and bones must not move between the constructor and Finish.
        BodyMesh? dress = null;
        void Part(HumanBodyBones b, string name, ContactShape shape, Color color, Vector3 centre, Vector3 size)
            => dress!.Add((int)b, name, shape, color, centre, size);

        // Skeleton, in standard-build metres from the feet.
        Bone(HumanBodyBones.Hips, null, At(0, StandardHipHeight, 0));
        Bone(HumanBodyBones.Spine, HumanBodyBones.Hips, At(0, 1.05f, 0));
        Bone(HumanBodyBones.Chest, HumanBodyBones.Spine, At(0, 1.19f, 0));
        Bone(HumanBodyBones.UpperChest, HumanBodyBones.Chest, At(0, 1.33f, 0));
        Bone(HumanBodyBones.Neck, HumanBodyBones.UpperChest, At(0, 1.47f, 0));
        Bone(HumanBodyBones.Head, HumanBodyBones.Neck, At(0, 1.54f, 0));
        foreach (bool left in new[] { true, false })
        {
            // The character faces +Z with its left side on -X. Shoulder, elbow and wrist share one
            // X, so the arms are built hanging straight down.
            float side = left ? -1f : 1f;
            var (upperArm, lowerArm, hand, upperLeg, lowerLeg, foot) = HumanoidLimbs.Of(left);
            Bone(upperArm, HumanBodyBones.UpperChest, At(side * 0.215f, 1.42f, 0));
            Bone(lowerArm, upperArm, At(side * 0.215f, 1.13f, 0));
            Bone(hand, lowerArm, At(side * 0.215f, 0.87f, 0));
            Bone(upperLeg, HumanBodyBones.Hips, At(side * 0.095f, 0.90f, 0));
            Bone(lowerLeg, upperLeg, At(side * 0.095f, 0.48f, 0));
            Bone(foot, lowerLeg, At(side * 0.095f, 0.08f, 0));
        }

        // Clothes and skin, drawn as one skinned mesh.
        dress = new BodyMesh(root.transform, bones);
        // Neighbouring boxes overlap so that the spine can bend a little without opening a gap:
        // the belly spans 1.03 to 1.19 and the torso 1.17 to 1.34. The belt is 0.01 wider and
        // deeper than the pelvis, which keeps it visible.
        Part(HumanBodyBones.Hips, "Pelvis", ContactShape.Box, look.trousers, At(0, 0.93f, 0), Size(0.34f, 0.18f, 0.22f));
        Part(HumanBodyBones.Hips, "Belt", ContactShape.Box, Belt, At(0, 1.01f, 0), Size(0.35f, 0.045f, 0.23f));
        Part(HumanBodyBones.Spine, "Belly", ContactShape.Box, look.shirt, At(0, 1.11f, 0), Size(0.32f, 0.16f, 0.2f));
        Part(HumanBodyBones.Chest, "Torso", ContactShape.Box, look.shirt, At(0, 1.255f, 0.005f), Size(0.36f, 0.17f, 0.22f));
        Part(HumanBodyBones.UpperChest, "Shoulders", ContactShape.Box, look.shirt, At(0, 1.38f, 0), Size(0.44f, 0.12f, 0.22f));
        Part(HumanBodyBones.Neck, "Throat", ContactShape.Capsule, look.skin, At(0, 1.5f, 0), new Vector3(0.09f * w, 0.13f * h, 0.09f * depth));
        // The skull's width and depth are not scaled by the build, only its height is, so a broad
        // person keeps a normal head. The face and headgear parts therefore overwrite the scaled X
        // or Z from At with fixed metres; otherwise a wide build would push the nose and eyes off
        // the skull.
        Part(HumanBodyBones.Head, "Skull", ContactShape.Sphere, look.skin, At(0, 1.655f, 0.005f), new Vector3(0.21f, 0.245f * h, 0.23f));
        Part(HumanBodyBones.Head, "Nose", ContactShape.Box, look.skin, At(0, 1.64f, 0.115f) with { Z = 0.115f }, new Vector3(0.035f, 0.05f, 0.04f));
        Part(HumanBodyBones.Head, "EyeLeft", ContactShape.Box, Eye, At(0, 1.675f, 0) with { X = -0.045f, Z = 0.108f }, new Vector3(0.026f, 0.022f, 0.012f));
        Part(HumanBodyBones.Head, "EyeRight", ContactShape.Box, Eye, At(0, 1.675f, 0) with { X = 0.045f, Z = 0.108f }, new Vector3(0.026f, 0.022f, 0.012f));
        // A helmet or hood replaces the hair. The hair sphere sits back: its front ends at Z
        // 0.105, behind the skull's 0.12 at standard build, so the face stays clear.
        if (look.headgear is Headgear.None or Headgear.Cap)
            Part(HumanBodyBones.Head, "Hair", ContactShape.Sphere, look.hair, At(0, 1.69f, 0) with { Z = -0.014f }, new Vector3(0.222f, 0.205f * h, 0.238f));
        switch (look.headgear)
        {
            case Headgear.Cap:
                Part(HumanBodyBones.Head, "Cap", ContactShape.Sphere, look.headgearColor, At(0, 1.725f, 0) with { Z = -0.004f }, new Vector3(0.232f, 0.15f * h, 0.245f));
                // Reaches from Z 0.095 to 0.195, so its back edge is sunk in the cap, whose front
                // is at about 0.119.
                Part(HumanBodyBones.Head, "Brim", ContactShape.Box, look.headgearColor, At(0, 1.725f, 0) with { Z = 0.145f }, new Vector3(0.19f, 0.018f, 0.1f));
                break;
            case Headgear.Helmet:
                Part(HumanBodyBones.Head, "Helmet", ContactShape.Sphere, look.headgearColor, At(0, 1.712f, 0) with { Z = -0.008f }, new Vector3(0.27f, 0.21f * h, 0.29f));
                Part(HumanBodyBones.Head, "HelmetRim", ContactShape.Box, look.headgearColor, At(0, 1.675f, 0) with { Z = -0.01f }, new Vector3(0.275f, 0.03f, 0.29f));
                Part(HumanBodyBones.Head, "ChinStrap", ContactShape.Box, Belt, At(0, 1.6f, 0) with { Z = 0.02f }, new Vector3(0.215f, 0.1f * h, 0.02f));
                break;
            // The crown ends at Z 0.09, short of the skull's front at 0.12, which leaves the face
            // showing.
            case Headgear.Hood:
                // A hood frames the face: crown and sides over the head, a drape over the shoulders.
                Part(HumanBodyBones.Head, "Hood", ContactShape.Sphere, look.headgearColor, At(0, 1.69f, 0) with { Z = -0.035f }, new Vector3(0.25f, 0.25f * h, 0.25f));
                Part(HumanBodyBones.Head, "HoodSideLeft", ContactShape.Box, look.headgearColor, At(0, 1.62f, 0) with { X = -0.11f, Z = -0.01f }, new Vector3(0.04f, 0.16f * h, 0.2f));
                Part(HumanBodyBones.Head, "HoodSideRight", ContactShape.Box, look.headgearColor, At(0, 1.62f, 0) with { X = 0.11f, Z = -0.01f }, new Vector3(0.04f, 0.16f * h, 0.2f));
                // Hangs from the upper chest, not the head, so it stays on the shoulders when the
                // head turns.
                Part(HumanBodyBones.UpperChest, "HoodDrape", ContactShape.Box, look.headgearColor, At(0, 1.45f, -0.04f), Size(0.3f, 0.07f, 0.24f));
                break;
        }
        foreach (bool left in new[] { true, false })
        {
            float side = left ? -1f : 1f;
            string s = left ? "Left" : "Right";
            HumanBodyBones upperArm = left ? HumanBodyBones.LeftUpperArm : HumanBodyBones.RightUpperArm;
            HumanBodyBones lowerArm = left ? HumanBodyBones.LeftLowerArm : HumanBodyBones.RightLowerArm;
            HumanBodyBones hand = left ? HumanBodyBones.LeftHand : HumanBodyBones.RightHand;
            HumanBodyBones upperLeg = left ? HumanBodyBones.LeftUpperLeg : HumanBodyBones.RightUpperLeg;
            HumanBodyBones lowerLeg = left ? HumanBodyBones.LeftLowerLeg : HumanBodyBones.RightLowerLeg;
            HumanBodyBones foot = left ? HumanBodyBones.LeftFoot : HumanBodyBones.RightFoot;
            float armX = side * 0.215f;
            // A capsule's Y size is its full length with caps. The sleeve spans 1.12 to 1.44, just
            // past the elbow at 1.13 and the shoulder at 1.42, so the rounded ends cover the
            // joints. Limbs use the width for both X and Z to stay round.
            Part(upperArm, "Sleeve" + s, ContactShape.Capsule, look.shirt, At(armX, 1.28f, 0), new Vector3(0.105f * w, 0.32f * h, 0.105f * w));
            Part(lowerArm, "Forearm" + s, ContactShape.Capsule, look.longSleeves ? look.shirt : look.skin, At(armX, 1.0f, 0), new Vector3(0.085f * w, 0.29f * h, 0.085f * w));
            Part(hand, "Hand" + s, ContactShape.Box, look.skin, At(armX, 0.815f, 0.005f), new Vector3(0.06f * w, 0.11f * h, 0.09f));
            float legX = side * 0.095f;
            Part(upperLeg, "Thigh" + s, ContactShape.Capsule, look.trousers, At(legX, 0.69f, 0), new Vector3(0.155f * w, 0.47f * h, 0.155f * w));
            Part(lowerLeg, "Shin" + s, ContactShape.Capsule, look.trousers, At(legX, 0.3f, 0), new Vector3(0.12f * w, 0.4f * h, 0.12f * w));
            // Hangs from the shin, so only the foot box below turns with the ankle.
            Part(lowerLeg, "Boot" + s, ContactShape.Box, look.boots, At(legX, 0.145f, 0), new Vector3(0.13f * w, 0.15f * h, 0.14f));
            // Height and thickness are fixed metres: a centre at 0.04 and a size of 0.08 put the
            // sole exactly on the ground for any build. Scaling the centre alone by 1.1 would lift
            // it to 0.004.
            Part(foot, "Foot" + s, ContactShape.Box, look.boots, At(legX, 0.04f, 0) with { Y = 0.04f, Z = 0.045f }, new Vector3(0.125f * w, 0.08f, 0.26f));
        }
        // Comes after the last Part call, since the merge takes only the parts added so far. The
        // same parts go out in the body for CorpseSettle to keep above the ground.
        SkinnedMeshRenderer skin = dress.Finish($"{look.name} body");
        return new HumanoidBody(bones, dress.parts, skin);
    }
}
