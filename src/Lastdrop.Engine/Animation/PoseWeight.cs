namespace Lastdrop.Engine;

/// <summary>One pose a layer is blending: its share of the layer (the shares sum to one) and its clock.</summary>
public readonly record struct PoseWeight(IPose? pose, float weight, float time);
