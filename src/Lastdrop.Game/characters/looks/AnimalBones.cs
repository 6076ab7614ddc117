namespace Lastdrop.Game;

/// <summary>Bone slots of the four-legged rig; Body is the root bone.</summary>
public enum AnimalBones
{
    Body,
    Chest,
    Neck,
    Head,
    Tail,
    FrontLeftUpper,
    FrontLeftLower,
    FrontRightUpper,
    FrontRightLower,
    HindLeftUpper,
    HindLeftLower,
    HindRightUpper,
    HindRightLower,
    Count,
}
