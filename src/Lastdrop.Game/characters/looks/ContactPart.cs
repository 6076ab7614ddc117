namespace Lastdrop.Game;

/// <summary>
/// A drawn body part a settling corpse keeps above the ground: its shape (a unit box, sphere or
/// two-metre capsule) placed by <see cref="offset"/> on the bone it hangs from. The part is drawn
/// as vertices of the body's skinned mesh; this is where those vertices are.
/// </summary>
[Serializable]
public sealed class ContactPart
{
    public string name = "";
    public Transform? bone;
    /// <summary>The part's scale, turn and place in the bone's frame (row-vector convention).</summary>
    public Matrix4x4 offset = Matrix4x4.Identity;
    public ContactShape shape;

    /// <summary>False once the bone is gone.</summary>
    public bool exists => bone is not null && !bone.IsDestroyed;

    /// <summary>The part's unit shape to world.</summary>
    public Matrix4x4 localToWorldMatrix => offset * (exists ? bone!.localToWorldMatrix : Matrix4x4.Identity);

    /// <summary>The centre of the part in the world.</summary>
    public Vector3 position => localToWorldMatrix.Translation;

    /// <summary>The lowest world height the part reaches in its current placement.</summary>
    public float LowestPoint()
    {
        if (!exists) return float.PositiveInfinity;
        Matrix4x4 m = localToWorldMatrix;
        // Row-vector matrices carry the scaled axes in their rows.
        float sx = new Vector3(m.M11, m.M12, m.M13).Length();
        float sy = new Vector3(m.M21, m.M22, m.M23).Length();
        float sz = new Vector3(m.M31, m.M32, m.M33).Length();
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
                return MathF.Min(a, b) - 0.5f * MathF.Min(sx, sz);
            }
            default:
                return m.M42 - 0.5f * MathF.Min(sx, MathF.Min(sy, sz));
        }
    }
}
