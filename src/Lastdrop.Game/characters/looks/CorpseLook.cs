/*
 * Builds a corpse's bones and skinned mesh through the BuildBody methods, then gives a
 * CorpseSettle on the same root the bones, the limp rotations to relax into and the contact parts.
 * For a person this leaves out the animator and poser that HumanoidLook.Build adds, so they do not
 * drive the bones during the fall. The limp rotations are taken from the freshly built pose, so a
 * dead body's pose belongs on the bones after the build returns and before CorpseSettle starts and
 * records it.
 */
namespace Lastdrop.Game;

/// <summary>
/// Builds corpses: the same bodies as the living (so the dead body's pose copies over bone by
/// bone, by name) with a <see cref="CorpseSettle"/> instead of an animator.
/// </summary>
public static class CorpseLook
{
    public static CorpseSettle BuildHuman(GameObject root, LookPreset look)
    {
        HumanoidBody body = HumanoidLook.BuildBody(root, look);
        // Bones without a Slack call relax back to their built rotation. The entry for the root
        // bone is never applied, since CorpseSettle relaxes from index 1.
        var slack = new Quaternion[body.bones.Length];
        for (int i = 0; i < slack.Length; i++) slack[i] = body.bones[i].localRotation;
        // Each call starts from the built rotation, not from the slack entry, so a second call for
        // the same bone replaces the first. InBoneFrame converts the turn because some bones carry
        // rotated frames.
        void Slack(HumanBodyBones b, float pitch, float yaw = 0f, float roll = 0f)
            => slack[(int)b] = body.bones[(int)b].localRotation * HumanoidPoses.InBoneFrame(b, Quaternion.Euler(pitch, yaw, roll));
        // Limp, a little untidy: head turned, one arm flung out, one knee bent.
        Slack(HumanBodyBones.Neck, -4f, 10f);
        Slack(HumanBodyBones.Head, -6f, 22f);
        Slack(HumanBodyBones.LeftUpperArm, 6f, 0, -40f);
        Slack(HumanBodyBones.LeftLowerArm, -10f);
        Slack(HumanBodyBones.RightUpperArm, 4f, 0, 16f);
        Slack(HumanBodyBones.RightLowerArm, -14f, 0, 10f);
        Slack(HumanBodyBones.LeftUpperLeg, 0, -6f, -7f);
        Slack(HumanBodyBones.RightUpperLeg, -22f, 10f, 6f);
        Slack(HumanBodyBones.RightLowerLeg, 38f);
        Slack(HumanBodyBones.LeftFoot, 25f);
        Slack(HumanBodyBones.RightFoot, 10f);
        var settle = root.AddComponent<CorpseSettle>();
        settle.bones = body.bones;
        settle.slackRotations = slack;
        settle.contactParts = body.parts;
        // Bodies face +Z, so -Z is a fall onto the back; a fallDirection set on the component wins
        // over it.
        settle.localFallDirection = new Vector3(0, 0, -1);
        return settle;
    }

    public static CorpseSettle BuildAnimal(GameObject root, AnimalLookPreset look)
    {
        AnimalBody body = AnimalLook.BuildBody(root, look);
        var slack = new Quaternion[body.bones.Length];
        for (int i = 0; i < slack.Length; i++) slack[i] = body.bones[i].localRotation;
        void Slack(AnimalBones b, float pitch, float yaw = 0f, float roll = 0f)
            => slack[(int)b] = body.bones[(int)b].localRotation * Quaternion.Euler(pitch, yaw, roll);
        // On its side: legs loosely out, head and tail down.
        Slack(AnimalBones.Neck, 10f);
        Slack(AnimalBones.Head, 20f);
        Slack(AnimalBones.Tail, 25f, 15f);
        Slack(AnimalBones.FrontLeftUpper, -25f);
        Slack(AnimalBones.FrontLeftLower, 20f);
        Slack(AnimalBones.FrontRightUpper, -10f);
        Slack(AnimalBones.FrontRightLower, 35f);
        Slack(AnimalBones.HindLeftUpper, 15f);
        Slack(AnimalBones.HindLeftLower, 15f);
        Slack(AnimalBones.HindRightUpper, -5f);
        Slack(AnimalBones.HindRightLower, 40f);
        var settle = root.AddComponent<CorpseSettle>();
        settle.bones = body.bones;
        settle.slackRotations = slack;
        settle.contactParts = body.parts;
        // Sideways along X, so the animal tips off its legs onto its flank.
        settle.localFallDirection = new Vector3(1, 0, 0);
        return settle;
    }
}
