namespace Lastdrop.Game;

/// <summary>
/// The attachment points of a humanoid body: the hand, head, chest, back, holsters and belt.
/// Each is an empty child of the bone it moves with, so what hangs there follows the pose.
/// </summary>
public static class HumanoidSlots
{
    /// <summary>(kind, tag, bone, offset from the bone in body metres, extra turn in degrees), in the body's slot order.</summary>
    public static readonly (EquipType kind, string tag, HumanBodyBones bone, Vector3 offset, Vector3 turn)[] Layout =
    [
        (EquipType.PrimaryUse, "Hand", HumanBodyBones.RightHand, new(0f, -0.07f, 0.03f), new(90f, 0f, 0f)),
        (EquipType.Head, "Head", HumanBodyBones.Head, new(0f, 0.12f, 0f), Vector3.Zero),
        (EquipType.Armor, "Chest", HumanBodyBones.Chest, new(0f, 0.03f, 0f), Vector3.Zero),
        (EquipType.BackPack, "Back", HumanBodyBones.UpperChest, new(0f, -0.08f, -0.2f), Vector3.Zero),
        (EquipType.PrimaryGun, "Back", HumanBodyBones.UpperChest, new(0f, -0.05f, -0.15f), new(0f, 0f, 45f)),
        (EquipType.SecondaryGun, "Hip", HumanBodyBones.Hips, new(0.2f, -0.05f, 0f), new(90f, 0f, 0f)),
        (EquipType.MeleeWeapon, "Belt", HumanBodyBones.Hips, new(-0.2f, -0.05f, -0.02f), new(90f, 0f, 0f)),
        (EquipType.Grenade, "Belt", HumanBodyBones.Hips, new(-0.12f, 0.02f, 0.12f), Vector3.Zero),
        (EquipType.Use, "Belt", HumanBodyBones.Hips, new(0.12f, 0.02f, -0.12f), Vector3.Zero),
    ];

    /// <summary>Adds the slots to a body's bones (indexed by <see cref="HumanBodyBones"/>).</summary>
    public static void Add(Transform[] bones)
    {
        foreach (var (kind, tag, bone, offset, turn) in Layout)
        {
            Transform parent = bones[(int)bone];
            var go = new GameObject("Slot" + kind);
            go.transform.SetParent(parent, false);
            go.transform.position = parent.position + parent.root.rotation * offset;
            // Slots face the body's way whatever the bone's own frame.
            go.transform.rotation = parent.root.rotation;
            ItemSticker sticker = go.AddComponent<ItemSticker>();
            sticker.equipType = kind;
            sticker.Tag = tag;
            sticker.RotationOffset = turn;
            if (kind == EquipType.PrimaryUse) go.AddComponent<HeldItemAim>();
        }
    }
}
