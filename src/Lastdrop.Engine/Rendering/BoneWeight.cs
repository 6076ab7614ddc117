namespace Lastdrop.Engine;

/// <summary>
/// Up to four bones moving one vertex of a skinned mesh, by slot in the renderer's bone list,
/// with weights that add up to one. A rigid part uses the first slot alone at weight one.
/// </summary>
[Serializable]
public struct BoneWeight : IEquatable<BoneWeight>
{
    public int boneIndex0, boneIndex1, boneIndex2, boneIndex3;
    public float weight0, weight1, weight2, weight3;

    /// <summary>The vertex follows <paramref name="bone"/> alone.</summary>
    public static BoneWeight Rigid(int bone) => new() { boneIndex0 = bone, weight0 = 1f };

    public readonly bool Equals(BoneWeight o)
        => boneIndex0 == o.boneIndex0 && boneIndex1 == o.boneIndex1 && boneIndex2 == o.boneIndex2 && boneIndex3 == o.boneIndex3
        && weight0 == o.weight0 && weight1 == o.weight1 && weight2 == o.weight2 && weight3 == o.weight3;

    public override readonly bool Equals(object? obj) => obj is BoneWeight o && Equals(o);

    public override readonly int GetHashCode() => HashCode.Combine(boneIndex0, boneIndex1, boneIndex2, boneIndex3, weight0, weight1, weight2, weight3);

    public static bool operator ==(BoneWeight a, BoneWeight b) => a.Equals(b);
    public static bool operator !=(BoneWeight a, BoneWeight b) => !a.Equals(b);
}
