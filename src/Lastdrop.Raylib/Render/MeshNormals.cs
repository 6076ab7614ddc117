using System.Numerics;
using EMesh = Lastdrop.Engine.Mesh;

namespace Lastdrop.Raylib.Render;

internal static class MeshNormals
{
    /// <summary>
    /// The mesh's normals, or smooth ones from its faces when it has none. Computed aside
    /// rather than on the mesh, which would bump its version and make it upload again.
    /// </summary>
    public static Vector3[] Of(EMesh mesh)
    {
        if (mesh.normals.Length == mesh.vertices.Length) return mesh.normals;
        var n = new Vector3[mesh.vertices.Length];
        int[] t = mesh.triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            Vector3 f = EMesh.FaceNormal(mesh.vertices[t[i]], mesh.vertices[t[i + 1]], mesh.vertices[t[i + 2]]);
            n[t[i]] += f; n[t[i + 1]] += f; n[t[i + 2]] += f;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        return n;
    }
}
