namespace Lastdrop.Game;

/// <summary>A drawn body part a settling corpse keeps above the ground.</summary>
[Serializable]
public sealed class ContactPart
{
    public Transform? part;
    public ContactShape shape;

    /// <summary>The lowest world height the part reaches in its current placement.</summary>
    public float LowestPoint()
    {
        if (part is null || part.IsDestroyed) return float.PositiveInfinity;
        Matrix4x4 m = part.localToWorldMatrix;
        Vector3 s = part.lossyScale;
        switch (shape)
        {
            case ContactShape.Box:
            {
                float low = float.PositiveInfinity;
                for (int i = 0; i < 8; i++)
                {
                    var corner = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f);
                    low = MathF.Min(low, Vector3.Transform(corner, m).Y);
                }
                return low;
            }
            case ContactShape.Capsule:
            {
                // The unit capsule's cap centres sit at ±0.5 on its axis; its radius is half its width.
                float a = Vector3.Transform(new Vector3(0, 0.5f, 0), m).Y, b = Vector3.Transform(new Vector3(0, -0.5f, 0), m).Y;
                return MathF.Min(a, b) - 0.5f * MathF.Min(MathF.Abs(s.X), MathF.Abs(s.Z));
            }
            default:
                return part.position.Y - 0.5f * MathF.Min(MathF.Abs(s.X), MathF.Min(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        }
    }
}
