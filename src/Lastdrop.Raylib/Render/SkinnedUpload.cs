using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EMesh = Lastdrop.Engine.Mesh;

namespace Lastdrop.Raylib.Render;

/// <summary>
/// Uploads a skinned engine mesh as one raylib mesh with its bone attributes: four bone ids as
/// bytes and four weights per vertex, which raylib's upload binds beside position, normal, colour
/// and texture coordinates.
/// </summary>
internal static class SkinnedUpload
{
    public static unsafe Mesh Upload(EMesh source)
    {
        int n = source.vertexCount;
        if (n == 0 || source.triangles.Length == 0) throw new ArgumentException("The mesh is empty.", nameof(source));
        if (n > MeshMerger.MaxVerticesPerMeshLimit) throw new ArgumentException($"{n} vertices are past raylib's 16-bit indices.", nameof(source));
        Vector3[] normals = MeshNormals.Of(source);
        var mesh = new Mesh(n, source.triangles.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        source.vertices.CopyTo(mesh.VerticesAs<Vector3>());
        normals.CopyTo(mesh.NormalsAs<Vector3>());
        Span<Color> colours = mesh.ColorsAs<Color>();
        bool hasColours = source.colors.Length == n;
        for (int i = 0; i < n; i++) colours[i] = hasColours ? RaylibColors.ToRaylib(source.colors[i]) : Color.White;
        Span<Vector2> uv = mesh.TexCoordsAs<Vector2>();
        if (source.uv.Length == n) source.uv.CopyTo(uv);
        else uv.Clear();
        Span<ushort> indices = mesh.IndicesAs<ushort>();
        for (int i = 0; i < source.triangles.Length; i++) indices[i] = (ushort)source.triangles[i];

        // raylib frees these with the mesh, so they come from its allocator.
        mesh.BoneIds = (byte*)RL.MemAlloc((uint)(n * 4));
        mesh.BoneWeights = (float*)RL.MemAlloc((uint)(n * 4 * sizeof(float)));
        int bones = source.bindposes.Length;
        for (int i = 0; i < n; i++)
        {
            Lastdrop.Engine.BoneWeight w = source.boneWeights[i];
            byte* id = mesh.BoneIds + i * 4;
            float* weight = mesh.BoneWeights + i * 4;
            id[0] = Id(w.boneIndex0, w.weight0, bones); weight[0] = w.weight0;
            id[1] = Id(w.boneIndex1, w.weight1, bones); weight[1] = w.weight1;
            id[2] = Id(w.boneIndex2, w.weight2, bones); weight[2] = w.weight2;
            id[3] = Id(w.boneIndex3, w.weight3, bones); weight[3] = w.weight3;
        }
        RL.UploadMesh(ref mesh, false);
        return mesh;
    }

    // An unused slot may name any bone; point it at bone 0 so the shader never reads past the palette.
    static byte Id(int bone, float weight, int bones)
        => weight > 0f && (uint)bone < (uint)Math.Min(bones, LitShader.MaxBones) ? (byte)bone : (byte)0;
}
