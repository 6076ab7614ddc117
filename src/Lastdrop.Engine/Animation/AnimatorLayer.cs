namespace Lastdrop.Engine;

/// <summary>
/// One layer of an <see cref="AnimatorController"/>: a pose chooser and the bones it may move.
/// The first layer is the base and always counts fully; each later layer is blended over the
/// ones below by its weight, on its masked bones only (an upper-body layer aims while the base
/// walks).
/// </summary>
public sealed class AnimatorLayer
{
    readonly bool[]? mask;

    /// <param name="maskBones">Bone slots this layer moves; null for all.</param>
    public AnimatorLayer(string name, float defaultWeight = 1f, IEnumerable<int>? maskBones = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (!(defaultWeight >= 0f && defaultWeight <= 1f)) throw new ArgumentOutOfRangeException(nameof(defaultWeight), defaultWeight, "A layer weight lies in 0..1.");
        this.name = name;
        this.defaultWeight = defaultWeight;
        if (maskBones is not null)
        {
            int[] bones = maskBones.ToArray();
            foreach (int b in bones) ArgumentOutOfRangeException.ThrowIfNegative(b, nameof(maskBones));
            mask = new bool[bones.Length == 0 ? 0 : bones.Max() + 1];
            foreach (int b in bones) mask[b] = true;
        }
    }

    /// <summary>A layer masked to humanoid bones.</summary>
    public AnimatorLayer(string name, float defaultWeight, IEnumerable<HumanBodyBones> maskBones)
        : this(name, defaultWeight, maskBones.Select(b => (int)b)) { }

    public string name { get; }
    public float defaultWeight { get; }

    /// <summary>Seconds a change of pose takes to fade in.</summary>
    public float crossFade { get; init; } = 0.2f;

    /// <summary>After posing, the animator sends "OnAnimatorIK" with this layer's index, so scripts can set bones last.</summary>
    public bool ikPass { get; init; }

    /// <summary>Picks the pose every evaluation; without one the layer plays what Play/CrossFade started.</summary>
    public PoseSelector? selector { get; init; }

    public bool IsInMask(int bone) => mask is null || ((uint)bone < (uint)mask.Length && mask[bone]);
}
