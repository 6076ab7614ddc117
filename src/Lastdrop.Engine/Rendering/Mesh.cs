namespace Lastdrop.Engine;

/// <summary>
/// Triangle geometry shared by renderers and mesh colliders: positions, normals, texture
/// coordinates, optional vertex colours, optional bone weights with their bind poses (a
/// skinned mesh) and a triangle index list. Front faces wind
/// clockwise when seen from outside (the left-handed convention). A mesh is an asset:
/// copies of a template share it.
/// </summary>
public sealed class Mesh
{
    public string name = "mesh";
    public Vector3[] vertices = Array.Empty<Vector3>();
    public Vector3[] normals = Array.Empty<Vector3>();
    public Vector2[] uv = Array.Empty<Vector2>();
    public Color[] colors = Array.Empty<Color>();
    public int[] triangles = Array.Empty<int>();
    /// <summary>Per vertex, the bones that move it (empty: not skinned).</summary>
    public BoneWeight[] boneWeights = Array.Empty<BoneWeight>();
    /// <summary>Per bone slot, the inverse of the bone's placement in mesh space when the mesh was bound to it.</summary>
    public Matrix4x4[] bindposes = Array.Empty<Matrix4x4>();

    /// <summary>Bumped by every change so GPU copies know to re-upload.</summary>
    public int version { get; private set; }

    public Bounds bounds { get; private set; }

    public int vertexCount => vertices.Length;

    /// <summary>Call after editing the arrays: validates indices, refreshes bounds and the version.</summary>
    public void MarkChanged()
    {
        foreach (int i in triangles)
            if ((uint)i >= (uint)vertices.Length)
                throw new InvalidOperationException($"Mesh '{name}' has index {i} past its {vertices.Length} vertices.");
        if (triangles.Length % 3 != 0)
            throw new InvalidOperationException($"Mesh '{name}' has {triangles.Length} indices, not a multiple of three.");
        if (boneWeights.Length != 0)
        {
            if (boneWeights.Length != vertices.Length)
                throw new InvalidOperationException($"Mesh '{name}' has {boneWeights.Length} bone weights for {vertices.Length} vertices.");
            foreach (BoneWeight w in boneWeights)
                if (!Slot(w.boneIndex0, w.weight0) || !Slot(w.boneIndex1, w.weight1) || !Slot(w.boneIndex2, w.weight2) || !Slot(w.boneIndex3, w.weight3))
                    throw new InvalidOperationException($"Mesh '{name}' weighs a vertex to a bone outside its {bindposes.Length} bind poses, or by a negative weight.");
        }
        RecalculateBounds();
        version++;
    }

    /// <summary>True when the mesh carries bone weights (drawn by a <see cref="SkinnedMeshRenderer"/>).</summary>
    public bool isSkinned => boneWeights.Length != 0 && boneWeights.Length == vertices.Length;

    // An unused slot (weight 0) may name any bone; a used one must have a bind pose.
    bool Slot(int bone, float weight) => weight >= 0f && (weight == 0f || (uint)bone < (uint)bindposes.Length);

    public void RecalculateBounds()
    {
        if (vertices.Length == 0)
        {
            bounds = default;
            return;
        }
        Vector3 min = vertices[0], max = vertices[0];
        foreach (Vector3 v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Smooth normals from the triangles (area weighted).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[vertices.Length];
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            Vector3 face = FaceNormal(vertices[a], vertices[b], vertices[c]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (int i = 0; i < n.Length; i++)
            n[i] = n[i].LengthSquared() > 1e-12f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        normals = n;
        version++;
    }

    /// <summary>Outward normal of a clockwise (seen from outside) triangle in the left-handed world.</summary>
    public static Vector3 FaceNormal(Vector3 a, Vector3 b, Vector3 c) => Vector3.Cross(b - a, c - a);
}
