namespace Lastdrop.Engine;

/// <summary>The bones of a humanoid rig; the values index a humanoid <see cref="Animator"/>'s bone slots.</summary>
public enum HumanBodyBones
{
    Hips,
    Spine,
    Chest,
    UpperChest,
    Neck,
    Head,
    LeftUpperArm,
    LeftLowerArm,
    LeftHand,
    RightUpperArm,
    RightLowerArm,
    RightHand,
    LeftUpperLeg,
    LeftLowerLeg,
    LeftFoot,
    RightUpperLeg,
    RightLowerLeg,
    RightFoot,
    /// <summary>The number of humanoid bones; not a bone.</summary>
    LastBone,
}
