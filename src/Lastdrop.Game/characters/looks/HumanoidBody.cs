namespace Lastdrop.Game;

/// <summary>A built humanoid body: its bones by <see cref="HumanBodyBones"/>, its parts and the renderer that draws them.</summary>
internal sealed record HumanoidBody(Transform[] bones, List<ContactPart> parts, SkinnedMeshRenderer skin);

/// <summary>The bones of one side's arm and leg, shoulder and hip first.</summary>
internal readonly record struct HumanoidLimbs(HumanBodyBones upperArm, HumanBodyBones lowerArm, HumanBodyBones hand,
    HumanBodyBones upperLeg, HumanBodyBones lowerLeg, HumanBodyBones foot)
{
    public static HumanoidLimbs Of(bool left) => left
        ? new(HumanBodyBones.LeftUpperArm, HumanBodyBones.LeftLowerArm, HumanBodyBones.LeftHand,
            HumanBodyBones.LeftUpperLeg, HumanBodyBones.LeftLowerLeg, HumanBodyBones.LeftFoot)
        : new(HumanBodyBones.RightUpperArm, HumanBodyBones.RightLowerArm, HumanBodyBones.RightHand,
            HumanBodyBones.RightUpperLeg, HumanBodyBones.RightLowerLeg, HumanBodyBones.RightFoot);
}
