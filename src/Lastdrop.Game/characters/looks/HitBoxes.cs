namespace Lastdrop.Game;

/// <summary>
/// The hit boxes of the procedural bodies: a box, sphere or capsule per body part, hung on the
/// bone it moves with, on the hit-box layer (the controllers walk through it), seen by queries
/// only (the physics moves them into place when a ray or blast comes near). The head hurts
/// most, limbs least; the head box is covered by what is worn on the head, the torso by the vest.
/// </summary>
public static class HitBoxes
{
    public const float HeadMult = 2f;
    public const float TorsoMult = 1f;
    public const float UpperArmMult = 0.6f;
    public const float LowerArmMult = 0.5f;
    public const float UpperLegMult = 0.75f;
    public const float LowerLegMult = 0.6f;
    public const float AnimalLegMult = 0.6f;

    /// <summary>Gives a built humanoid body its hit boxes; <paramref name="hitFX"/> is their hit effect.</summary>
    internal static void AddHumanoid(HumanoidBody body, LookPreset look, GameObject? hitFX)
    {
        Transform[] bones = body.bones;
        Transform root = bones[(int)HumanBodyBones.Hips].root;
        float h = look.height, w = look.width, depth = 0.5f + 0.5f * look.width;
        Vector3 At(float y) => root.TransformPoint(new Vector3(0, y * h, 0));
        Transform B(HumanBodyBones b) => bones[(int)b];
        ItemSticker? head = Slot(B(HumanBodyBones.Head), EquipType.Head);
        ItemSticker? vest = Slot(B(HumanBodyBones.Chest), EquipType.Armor);

        Sphere(B(HumanBodyBones.Head), "HitHead", At(1.655f) + root.forward * 0.005f, 0.13f, HeadMult, head, hitFX);
        Box(B(HumanBodyBones.UpperChest), "HitUpperChest", At(1.40f), new Vector3(0.44f * w, 0.14f * h, 0.23f * depth), TorsoMult, vest, hitFX);
        Box(B(HumanBodyBones.Chest), "HitChest", At(1.26f), new Vector3(0.37f * w, 0.14f * h, 0.23f * depth), TorsoMult, vest, hitFX);
        Box(B(HumanBodyBones.Spine), "HitSpine", At(1.12f), new Vector3(0.33f * w, 0.14f * h, 0.21f * depth), TorsoMult, vest, hitFX);
        Box(B(HumanBodyBones.Hips), "HitHips", At(0.95f), new Vector3(0.35f * w, 0.20f * h, 0.23f * depth), TorsoMult, null, hitFX);
        foreach (bool left in new[] { true, false })
        {
            string s = left ? "Left" : "Right";
            var (upperArm, lowerArm, hand, upperLeg, lowerLeg, foot) = HumanoidLimbs.Of(left);
            Vector3 handEnd = B(hand).position + root.up * (-0.11f * h);
            Vector3 sole = B(foot).position with { Y = root.position.Y + 0.02f };
            Capsule(B(upperArm), "HitUpperArm" + s, B(upperArm).position, B(lowerArm).position, 0.06f * w, UpperArmMult, hitFX);
            Capsule(B(lowerArm), "HitLowerArm" + s, B(lowerArm).position, handEnd, 0.05f * w, LowerArmMult, hitFX);
            Capsule(B(upperLeg), "HitUpperLeg" + s, B(upperLeg).position, B(lowerLeg).position, 0.08f * w, UpperLegMult, hitFX);
            Capsule(B(lowerLeg), "HitLowerLeg" + s, B(lowerLeg).position, sole, 0.065f * w, LowerLegMult, hitFX);
        }
    }

    /// <summary>Gives a built four-legged body its hit boxes: head, body and the four legs.</summary>
    internal static void AddAnimal(AnimalBody body, AnimalLookPreset look, GameObject? hitFX)
    {
        Transform[] bones = body.bones;
        Transform root = bones[(int)AnimalBones.Body].root;
        float s = look.size;
        Vector3 At(float x, float y, float z) => root.TransformPoint(new Vector3(x, y, z) * s);
        Transform B(AnimalBones b) => bones[(int)b];

        Box(B(AnimalBones.Head), "HitHead", At(0, 0.81f, 0.76f), new Vector3(0.21f, 0.19f, 0.36f) * s, HeadMult, null, hitFX);
        Box(B(AnimalBones.Neck), "HitNeck", At(0, 0.72f, 0.54f), new Vector3(0.24f, 0.26f, 0.26f) * s, TorsoMult, null, hitFX);
        Box(B(AnimalBones.Chest), "HitChest", At(0, 0.62f, 0.2f), new Vector3(0.33f, 0.4f, 0.52f) * s, TorsoMult, null, hitFX);
        Box(B(AnimalBones.Body), "HitBody", At(0, 0.62f, -0.28f), new Vector3(0.28f, 0.28f, 0.44f) * s, TorsoMult, null, hitFX);
        foreach (var (upper, lower, name) in new[]
                 {
                     (AnimalBones.FrontLeftUpper, AnimalBones.FrontLeftLower, "FrontLeft"), (AnimalBones.FrontRightUpper, AnimalBones.FrontRightLower, "FrontRight"),
                     (AnimalBones.HindLeftUpper, AnimalBones.HindLeftLower, "HindLeft"), (AnimalBones.HindRightUpper, AnimalBones.HindRightLower, "HindRight"),
                 })
        {
            Vector3 paw = B(lower).position with { Y = root.position.Y + 0.02f * s };
            Capsule(B(upper), "HitLeg" + name, B(upper).position, paw, 0.05f * s, AnimalLegMult, hitFX);
        }
    }

    /// <summary>The body's slot of <paramref name="kind"/> on <paramref name="bone"/>, if it has one.</summary>
    static ItemSticker? Slot(Transform bone, EquipType kind)
    {
        foreach (Transform child in bone.Children)
            if (child.GetComponent<ItemSticker>() is { } sticker && sticker.equipType == kind) return sticker;
        return null;
    }

    static HitMark Mark(Transform bone, string name, Vector3 at, Quaternion rotation, float mult, ItemSticker? armor, GameObject? hitFX)
    {
        var go = new GameObject(name) { layer = HitMark.Layer };
        go.transform.SetParent(bone, false);
        go.transform.SetPositionAndRotation(at, rotation);
        HitMark mark = go.AddComponent<HitMark>();
        mark.DamageMult = mult;
        mark.Armor = armor;
        mark.HitFX = hitFX;
        return mark;
    }

    static void Box(Transform bone, string name, Vector3 at, Vector3 size, float mult, ItemSticker? armor, GameObject? hitFX)
    {
        var box = Mark(bone, name, at, bone.root.rotation, mult, armor, hitFX).gameObject.AddComponent<BoxCollider>();
        box.size = size;
        box.queriesOnly = true;
    }

    static void Sphere(Transform bone, string name, Vector3 at, float radius, float mult, ItemSticker? armor, GameObject? hitFX)
    {
        var ball = Mark(bone, name, at, bone.root.rotation, mult, armor, hitFX).gameObject.AddComponent<SphereCollider>();
        ball.radius = radius;
        ball.queriesOnly = true;
    }

    /// <summary>A capsule from <paramref name="from"/> to <paramref name="to"/> (its axis ends; the caps reach past them).</summary>
    static void Capsule(Transform bone, string name, Vector3 from, Vector3 to, float radius, float mult, GameObject? hitFX)
    {
        Vector3 axis = to - from;
        Quaternion turn = Quaternion.FromToRotation(Vector3.up, axis.normalized);
        var capsule = Mark(bone, name, (from + to) * 0.5f, turn, mult, null, hitFX).gameObject.AddComponent<CapsuleCollider>();
        capsule.direction = 1;
        capsule.radius = radius;
        capsule.height = axis.Length() + 2f * radius;
        capsule.queriesOnly = true;
    }
}
