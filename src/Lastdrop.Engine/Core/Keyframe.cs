namespace Lastdrop.Engine;

/// <summary>One key of an <see cref="AnimationCurve"/>: a value at a time and the slopes either side of it.</summary>
[Serializable]
public struct Keyframe
{
    public float time;
    public float value;
    /// <summary>Slope arriving at the key (value per unit of time); infinite holds the previous value until the key.</summary>
    public float inTangent;
    /// <summary>Slope leaving the key; infinite holds this key's value until the next one.</summary>
    public float outTangent;

    /// <summary>A key with flat tangents, so the curve eases in and out of it.</summary>
    public Keyframe(float time, float value) : this(time, value, 0f, 0f) { }

    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
    }
}
