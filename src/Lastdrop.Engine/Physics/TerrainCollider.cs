using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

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
        int n = data.resolution;
        float sx = data.spacingX, sz = data.spacingZ;
        Vector3 origin = transform.position;
        Quaternion inv = Quaternion.Inverse(bodyRot);
        var verts = new JVector[n * n];
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                var w = new Vector3(origin.X + x * sx, origin.Y + data.GetSampleHeight(x, z), origin.Z + z * sz);
                verts[z * n + x] = Vector3.Transform(w - bodyPos, inv).ToJ();
            }
        var tris = new int[(n - 1) * (n - 1) * 6];
        int k = 0;
        for (int z = 0; z < n - 1; z++)
            for (int x = 0; x < n - 1; x++)
            {
                int a = z * n + x, b = a + n, c = b + 1, d = a + 1;
                // Clockwise seen from above: the faces look up.
                tris[k++] = a; tris[k++] = b; tris[k++] = c;
                tris[k++] = a; tris[k++] = c; tris[k++] = d;
            }
        MeshCollider.AddTriangles(this, into, verts, tris);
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
