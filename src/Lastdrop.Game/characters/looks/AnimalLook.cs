/*
 * Turns a root object and a look into a ready animal: Build has BuildBody make the bones and the
 * merged skin, then adds the Animator and the AnimalPoser that move them. BuildBody lays out the
 * skeleton first, hangs coloured parts on it next and merges them last, since the mesh builder is
 * handed the filled bone array. Bone and part coordinates are root-space metres for a standard
 * animal, multiplied by the look's size. AnimalPoses depends on the slot order used here and
 * measures an animal's size from the height of its Body bone.
 */
namespace Lastdrop.Game;

/// <summary>
/// Builds a procedural low-poly four-legged animal (a wolf by default): body and chest, neck,
/// head with snout and ears, a tail and four two-part legs, on bones named after
/// <see cref="AnimalBones"/>, dressed in shared unit meshes coloured by an <see cref="AnimalLookPreset"/>
/// and merged into one skinned mesh drawn by the "Body" object beside the bones.
/// </summary>
public static class AnimalLook
{
    /// <summary>Height of the body bone of the standard size, in metres.</summary>
    public const float StandardBodyHeight = 0.62f;

    /// <summary>Dresses <paramref name="root"/> (standing on its origin, facing +Z) with a body, an animator and a poser.</summary>
    public static AnimalPoser Build(GameObject root, AnimalLookPreset look) => Build(root, look, out _);

    /// <summary>
    /// BuildBody runs first and checks its arguments before creating anything, so a null or
    /// out-of-range look throws and leaves the root without new bones or components.
    /// </summary>
    internal static AnimalPoser Build(GameObject root, AnimalLookPreset look, out AnimalBody body)
    {
        body = BuildBody(root, look);
        var animator = root.AddComponent<Animator>();
        animator.runtimeAnimatorController = AnimalPoser.Controller;
        // The array is indexed by AnimalBones rather than humanoid slots, and the poses address
        // bones by the same numbers.
        animator.BindBones(body.bones, humanoid: false);
        var poser = root.AddComponent<AnimalPoser>();
        poser.animator = animator;
        return poser;
    }

    /// <summary>
    /// Makes the bones and the skin only; without the Animator and poser that Build adds, the body
    /// keeps its rest pose.
    /// </summary>
    internal static AnimalBody BuildBody(GameObject root, AnimalLookPreset look)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(look);
        look.Validate();
        float s = look.size;
        // Count is the enum's last entry, so it equals the number of slots. A new bone must be
        // listed before it and also created below, or its slot stays null.
        var bones = new Transform[(int)AnimalBones.Count];
        Transform Bone(AnimalBones b, AnimalBones? parent, float x, float y, float z)
        {
            var go = new GameObject(b.ToString());
            // The parent is looked up in the array being filled, so a parent must be created
            // before its children; no parent means the root itself.
            go.transform.SetParent(parent is AnimalBones pb ? bones[(int)pb] : root.transform, false);
            // Setting the world position after parenting lets each bone be given in root space,
            // not relative to its parent. A foreleg's lower bone at 0.29 under an upper one at
            // 0.56 ends up 0.27 below it at size 1, and 0.54 below it at size 2.
            go.transform.position = root.transform.TransformPoint(new Vector3(x, y, z) * s);
            // Bones all start aligned with the root, so a pitch means the same direction for a
            // leg, the neck or the tail.
            go.transform.rotation = root.transform.rotation;
            bones[(int)b] = go.transform;
            return go.transform;
        }
        // Stays null until the skeleton is complete; Part must not be called before it is
        // assigned.
        BodyMesh? dress = null;
        void Part(AnimalBones b, string name, ContactShape shape, Color color, Vector3 centre, Vector3 size, Quaternion? rotation = null)
            => dress!.Add((int)b, name, shape, color, centre * s, size * s, rotation);

        Bone(AnimalBones.Body, null, 0, StandardBodyHeight, -0.28f);
        Bone(AnimalBones.Chest, AnimalBones.Body, 0, 0.64f, 0.26f);
        Bone(AnimalBones.Neck, AnimalBones.Chest, 0, 0.7f, 0.48f);
        Bone(AnimalBones.Head, AnimalBones.Neck, 0, 0.78f, 0.64f);
        Bone(AnimalBones.Tail, AnimalBones.Body, 0, 0.7f, -0.5f);
        foreach (bool left in new[] { true, false })
        {
            float x = left ? -0.1f : 0.1f;
            var (fu, fl, hu, hl) = left
                ? (AnimalBones.FrontLeftUpper, AnimalBones.FrontLeftLower, AnimalBones.HindLeftUpper, AnimalBones.HindLeftLower)
                : (AnimalBones.FrontRightUpper, AnimalBones.FrontRightLower, AnimalBones.HindRightUpper, AnimalBones.HindRightLower);
            // Forelegs hang from the chest and hind legs from the body, so bending the spine
            // carries each pair along with its own half.
            Bone(fu, AnimalBones.Chest, x, 0.56f, 0.36f);
            Bone(fl, fu, x, 0.29f, 0.36f);
            Bone(hu, AnimalBones.Body, x, 0.56f, -0.36f);
            Bone(hl, hu, x, 0.29f, -0.36f);
        }

        dress = new BodyMesh(root.transform, bones);
        Part(AnimalBones.Body, "Haunch", ContactShape.Box, look.coat, new(0, 0.62f, -0.28f), new(0.28f, 0.28f, 0.44f));
        Part(AnimalBones.Chest, "Ribs", ContactShape.Box, look.coat, new(0, 0.64f, 0.2f), new(0.33f, 0.37f, 0.52f));
        Part(AnimalBones.Chest, "Belly", ContactShape.Box, look.belly, new(0, 0.47f, 0.12f), new(0.24f, 0.08f, 0.5f));
        Part(AnimalBones.Neck, "Nape", ContactShape.Box, look.coat, new(0, 0.74f, 0.54f), new(0.24f, 0.26f, 0.26f), Quaternion.Euler(-25f, 0, 0));
        Part(AnimalBones.Neck, "Ruff", ContactShape.Box, look.belly, new(0, 0.64f, 0.56f), new(0.2f, 0.14f, 0.18f), Quaternion.Euler(-20f, 0, 0));
        Part(AnimalBones.Head, "Skull", ContactShape.Box, look.coat, new(0, 0.82f, 0.7f), new(0.21f, 0.18f, 0.2f));
        Part(AnimalBones.Head, "Snout", ContactShape.Box, look.belly, new(0, 0.78f, 0.86f), new(0.1f, 0.085f, 0.18f));
        Part(AnimalBones.Head, "Nose", ContactShape.Box, look.dark, new(0, 0.805f, 0.95f), new(0.045f, 0.035f, 0.03f));
        Part(AnimalBones.Head, "EarLeft", ContactShape.Box, look.dark, new(-0.065f, 0.94f, 0.66f), new(0.055f, 0.1f, 0.03f), Quaternion.Euler(-10f, 0, 14f));
        Part(AnimalBones.Head, "EarRight", ContactShape.Box, look.dark, new(0.065f, 0.94f, 0.66f), new(0.055f, 0.1f, 0.03f), Quaternion.Euler(-10f, 0, -14f));
        Part(AnimalBones.Head, "EyeLeft", ContactShape.Box, look.dark, new(-0.07f, 0.85f, 0.79f), new(0.022f, 0.02f, 0.02f));
        Part(AnimalBones.Head, "EyeRight", ContactShape.Box, look.dark, new(0.07f, 0.85f, 0.79f), new(0.022f, 0.02f, 0.02f));
        // The tail hangs back and down from its root.
        Vector3 tailDir = Vector3.Normalize(new Vector3(0, -0.6f, -0.8f));
        // The direction has length 1, so the capsule's centre lies 0.2 along the tail. At 0.44
        // long it runs from just before the tail bone to 0.42, where the tip sphere at 0.4 covers
        // its end. The rotation turns the capsule's long Y axis onto that direction.
        Part(AnimalBones.Tail, "Brush", ContactShape.Capsule, look.coat, new Vector3(0, 0.7f, -0.5f) + tailDir * 0.2f, new(0.12f, 0.44f, 0.12f), Quaternion.FromToRotation(Vector3.UnitY, tailDir));
        Part(AnimalBones.Tail, "Tip", ContactShape.Sphere, look.belly, new Vector3(0, 0.7f, -0.5f) + tailDir * 0.4f, new(0.09f, 0.09f, 0.09f));
        foreach (bool left in new[] { true, false })
        {
            float x = left ? -0.1f : 0.1f;
            string n = left ? "Left" : "Right";
            var (fu, fl, hu, hl) = left
                ? (AnimalBones.FrontLeftUpper, AnimalBones.FrontLeftLower, AnimalBones.HindLeftUpper, AnimalBones.HindLeftLower)
                : (AnimalBones.FrontRightUpper, AnimalBones.FrontRightLower, AnimalBones.HindRightUpper, AnimalBones.HindRightLower);
            // Centred at 0.44 and 0.32 long, the capsule spans 0.28 to 0.60 and so covers both the
            // shoulder joint at 0.56 and the knee at 0.29, which keeps the leg closed when it
            // bends.
            Part(fu, "Foreleg" + n, ContactShape.Capsule, look.coat, new(x, 0.44f, 0.36f), new(0.1f, 0.32f, 0.11f));
            Part(fl, "Forearm" + n, ContactShape.Capsule, look.coat, new(x, 0.16f, 0.36f), new(0.075f, 0.3f, 0.075f));
            // Half the paw's height of 0.05 is its centre height, so the sole rests at the root's
            // ground level.
            Part(fl, "ForePaw" + n, ContactShape.Box, look.dark, new(x, 0.025f, 0.375f), new(0.075f, 0.05f, 0.1f));
            Part(hu, "Thigh" + n, ContactShape.Capsule, look.coat, new(x, 0.45f, -0.36f), new(0.12f, 0.32f, 0.16f));
            Part(hl, "Hock" + n, ContactShape.Capsule, look.coat, new(x, 0.16f, -0.36f), new(0.075f, 0.3f, 0.075f));
            Part(hl, "HindPaw" + n, ContactShape.Box, look.dark, new(x, 0.025f, -0.345f), new(0.075f, 0.05f, 0.1f));
        }
        SkinnedMeshRenderer skin = dress.Finish($"{look.name} body");
        return new AnimalBody(bones, dress.parts, skin);
    }
}
