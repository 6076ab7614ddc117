using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Lastdrop.Engine;

/// <summary>
/// Triangles of a mesh as a collision surface, one-sided: rays and contacts come from the
/// front faces. Meant for static level geometry (or kinematic bodies); a dynamic body takes
/// its mass from its other colliders.
/// </summary>
public sealed class MeshCollider : Collider
{
    [SerializeField] Mesh? mesh;
    [SerializeField] bool isConvex;
    int builtVersion = -1;

    public Mesh? sharedMesh
    {
        get => mesh;
        set
        {
            if (ReferenceEquals(mesh, value) && (value is null || value.version == builtVersion)) return;
            mesh = value;
            ConfigChanged();
        }
    }

    /// <summary>Kept for content code; the triangles are used as they are.</summary>
    public bool convex
    {
        get => isConvex;
        set => isConvex = value;
    }

    internal override void GetShapePose(out Vector3 position, out Quaternion rotation)
    {
        position = transform.position;
        rotation = transform.rotation;
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 bodyPos, Quaternion bodyRot)
    {
        if (mesh is null || mesh.triangles.Length < 3) return;
        builtVersion = mesh.version;
        Vector3[] src = mesh.vertices;
        var verts = new JVector[src.Length];
        Quaternion inv = Quaternion.Inverse(bodyRot);
        for (int i = 0; i < src.Length; i++)
            verts[i] = Vector3.Transform(transform.TransformPoint(src[i]) - bodyPos, inv).ToJ();
        int[] tris = mesh.triangles;
        Vector3 s = transform.lossyScale;
        if (s.X * s.Y * s.Z < 0f)
        {
            // A mirrored object turns its faces inside out; swap the winding back.
            tris = (int[])tris.Clone();
            for (int i = 0; i + 2 < tris.Length; i += 3) (tris[i + 1], tris[i + 2]) = (tris[i + 2], tris[i + 1]);
        }
        AddTriangles(this, into, verts, tris);
    }

    internal static void AddTriangles(Collider owner, List<RigidBodyShape> into, JVector[] verts, int[] tris)
    {
        TriangleMesh tm;
        try
        {
            tm = new TriangleMesh(verts, tris, true);
        }
        catch (ArgumentException e)
        {
            owner.world.Log.Error($"Collider on '{owner.name}' has unusable triangles: {e.Message}");
            return;
        }
        int n = tm.Indices.Length;
        for (int i = 0; i < n; i++) into.Add(new TriangleProxy(owner, tm, i));
    }

    internal override void DrawOutline(DebugLines lines, Color color)
    {
        if (mesh is null) return;
        Vector3[] v = mesh.vertices;
        int[] t = mesh.triangles;
        // A huge mesh would flood the view; every triangle up to a budget is plenty to see its shape.
        int step = Math.Max(1, t.Length / 3 / 20000) * 3;
        for (int i = 0; i + 2 < t.Length; i += step)
        {
            Vector3 a = transform.TransformPoint(v[t[i]]), b = transform.TransformPoint(v[t[i + 1]]), c = transform.TransformPoint(v[t[i + 2]]);
            lines.Line(a, b, color, 0f);
            lines.Line(b, c, color, 0f);
            lines.Line(c, a, color, 0f);
        }
    }

    internal override Bounds ComputeBounds()
    {
        if (mesh is null || mesh.vertexCount == 0) return base.ComputeBounds();
        var b = new Bounds(transform.TransformPoint(mesh.vertices[0]), Vector3.Zero);
        foreach (Vector3 v in mesh.vertices) b.Encapsulate(transform.TransformPoint(v));
        return b;
    }
}
