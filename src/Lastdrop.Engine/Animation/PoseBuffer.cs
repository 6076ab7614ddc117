namespace Lastdrop.Engine;

/// <summary>
/// One pose of a rig: a rotation per bone slot, relative to the bone's rest rotation (applied
/// as rest × rotation, so in the bone's own rest frame), and an offset of the root bone
/// (slot 0) from its rest position, in its parent's frame. Slots the rig lacks are ignored.
/// </summary>
public sealed class PoseBuffer
{
    readonly Quaternion[] rotations;

    public PoseBuffer(int boneCount)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(boneCount);
        rotations = new Quaternion[boneCount];
        Reset();
    }

    public int boneCount => rotations.Length;

    public Vector3 rootOffset { get; set; }

    /// <summary>Back to the rest pose.</summary>
    public void Reset()
    {
        Array.Fill(rotations, Quaternion.Identity);
        rootOffset = Vector3.Zero;
    }

    public Quaternion GetRotation(int bone) => (uint)bone < (uint)rotations.Length ? rotations[bone] : Quaternion.Identity;

    public void SetRotation(int bone, Quaternion rotation)
    {
        if ((uint)bone < (uint)rotations.Length) rotations[bone] = rotation;
    }

    public Quaternion GetRotation(HumanBodyBones bone) => GetRotation((int)bone);

    public void SetRotation(HumanBodyBones bone, Quaternion rotation) => SetRotation((int)bone, rotation);

    /// <summary>Moves this pose toward <paramref name="other"/> by <paramref name="t"/> on the bones <paramref name="layer"/> covers.</summary>
    internal void BlendToward(PoseBuffer other, float t, AnimatorLayer layer)
    {
        if (t <= 0f) return;
        int n = Math.Min(rotations.Length, other.rotations.Length);
        bool all = t >= 1f;
        for (int i = 0; i < n; i++)
        {
            if (!layer.IsInMask(i)) continue;
            rotations[i] = all ? other.rotations[i] : Quaternion.Slerp(rotations[i], other.rotations[i], t);
        }
        if (layer.IsInMask(0)) rootOffset = all ? other.rootOffset : Vector3.Lerp(rootOffset, other.rootOffset, t);
    }
}
