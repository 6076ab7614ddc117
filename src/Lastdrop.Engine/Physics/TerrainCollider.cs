using Jitter2.Collision.Shapes;

namespace Lastdrop.Engine;

/// <summary>
/// A height field as ground: <see cref="terrainData"/> spans from the object's position over
/// its size, upright whatever the object's rotation and scale. Always static.
/// </summary>
public sealed class TerrainCollider : Collider
{
    [SerializeField] TerrainData? data;
    int builtVersion = -1;

    public TerrainData? terrainData
    {
        get => data;
        set
        {
            if (ReferenceEquals(data, value) && (value is null || value.version == builtVersion)) return;
            data = value;
            ConfigChanged();
        }
    }

    internal override void GetShapePose(out Vector3 position, out Quaternion rotation)
    {
        position = transform.position;
        rotation = Quaternion.Identity;
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 bodyPos, Quaternion bodyRot)
    {
        if (data is null) return;
        builtVersion = data.version;
        // The body stands unrotated where the object is, so the grid only needs its offset.
        Vector3 offset = Vector3.Transform(transform.position - bodyPos, Quaternion.Inverse(bodyRot));
        into.Add(new TerrainShape(this, data, offset.ToJ()));
    }

    /// <summary>Ground height under a world point (bilinear, clamped at the edges).</summary>
    public float SampleHeight(Vector3 worldPosition)
    {
        if (data is null) return transform.position.Y;
        Vector3 o = transform.position;
        return o.Y + data.GetInterpolatedHeight(worldPosition.X - o.X, worldPosition.Z - o.Z);
    }

    internal override void DrawOutline(DebugLines lines, Color color)
    {
        if (data is null) return;
        int n = data.resolution;
        // Every line of a big field is noise; about 64 lines each way show its shape.
        int step = Math.Max(1, (n - 1) / 64);
        Vector3 o = transform.position;
        Vector3 P(int x, int z) => new(o.X + x * data.spacingX, o.Y + data.GetSampleHeight(x, z), o.Z + z * data.spacingZ);
        for (int z = 0; z < n; z += step)
            for (int x = 0; x + step < n; x += step)
                lines.Line(P(x, z), P(x + step, z), color, 0f);
        for (int x = 0; x < n; x += step)
            for (int z = 0; z + step < n; z += step)
                lines.Line(P(x, z), P(x, z + step), color, 0f);
    }

    internal override Bounds ComputeBounds()
    {
        if (data is null) return base.ComputeBounds();
        Vector3 o = transform.position;
        return Bounds.FromMinMax(o, o + data.size);
    }
}
