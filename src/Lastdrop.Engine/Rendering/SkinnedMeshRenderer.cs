namespace Lastdrop.Engine;

/// <summary>
/// Draws one mesh bent by a bone hierarchy: each vertex follows the bones its
/// <see cref="Mesh.boneWeights"/> name, by slot in <see cref="bones"/>. The skin palette (per bone,
/// bind pose × the bone's placement relative to this renderer) is worked out once a frame after
/// the late update by the world's <see cref="SkinningSystem"/>, so drawing only reads it.
/// </summary>
/// <remarks>
/// The palette walks the bones once, parents first, composing local matrices; bones are taken to
/// have no scale of their own (shear from a scaled parent is not reproduced). The world bounds are
/// <see cref="localBounds"/> placed by <see cref="rootBone"/>, so culling costs one box however
/// the limbs move.
/// </remarks>
public sealed class SkinnedMeshRenderer : Renderer
{
    public Mesh? sharedMesh;
    /// <summary>The bones, by the slots the mesh's bone weights and bind poses use.</summary>
    public Transform?[] bones = [];
    /// <summary>What <see cref="localBounds"/> is measured from; this object when not set.</summary>
    public Transform? rootBone;
    /// <summary>A box in the root bone's frame that holds the mesh in every pose it takes.</summary>
    public Bounds localBounds;

    // The skin of the last update, and the bone layout it was worked out for.
    Matrix4x4[] palette = [];
    Matrix4x4[] toRenderer = [];
    int paletteCount = -1;
    Transform?[]? layoutOf;
    Transform?[] layoutParents = [];
    int[] parentSlot = [];
    int[] order = [];

    /// <summary>The mesh's bind poses, one per bone slot.</summary>
    public Matrix4x4[] bindposes => sharedMesh?.bindposes ?? [];

    /// <summary>The palette of the last <see cref="UpdateSkin"/>, one matrix per bone slot, relative to this renderer (row-vector convention).</summary>
    public ReadOnlySpan<Matrix4x4> skinMatrices => paletteCount < 0 ? default : palette.AsSpan(0, paletteCount);

    /// <summary>True once a palette has been worked out for the current bones.</summary>
    public bool hasSkin => paletteCount == bones.Length && ReferenceEquals(layoutOf, bones);

    public override Bounds bounds
    {
        get
        {
            Transform anchor = rootBone is not null && !rootBone.IsDestroyed ? rootBone : transform;
            return TransformBounds(localBounds, anchor.localToWorldMatrix);
        }
    }

    protected internal override void OnEnable() => world.Skinning.Add(this);

    protected internal override void OnDisable() => world.Skinning.Remove(this);

    /// <summary>Works out the skin palette from the bones' current local placements.</summary>
    public void UpdateSkin()
    {
        Transform?[] bs = bones;
        int n = bs.Length;
        if (palette.Length < n)
        {
            palette = new Matrix4x4[n];
            toRenderer = new Matrix4x4[n];
        }
        if (!LayoutHolds(bs)) BuildLayout(bs);
        Matrix4x4[] bind = sharedMesh?.bindposes ?? [];
        bool haveRendererInverse = false;
        Matrix4x4 rendererLocalInverse = Matrix4x4.Identity;
        for (int k = 0; k < n; k++)
        {
            int i = order[k];
            Transform? b = bs[i];
            int p = parentSlot[i];
            Matrix4x4 placed;
            if (b is null || b.IsDestroyed) placed = p >= 0 ? toRenderer[p] : Matrix4x4.Identity;
            else if (p >= 0) placed = LocalMatrix(b) * toRenderer[p];
            else
            {
                Transform? parent = b.parent;
                if (ReferenceEquals(parent, transform)) placed = LocalMatrix(b);
                else if (ReferenceEquals(parent, transform.parent))
                {
                    // The usual layout: bones and the drawn body side by side under the character.
                    if (!haveRendererInverse)
                    {
                        Matrix4x4.Invert(LocalMatrix(transform), out rendererLocalInverse);
                        haveRendererInverse = true;
                    }
                    placed = LocalMatrix(b) * rendererLocalInverse;
                }
                else
                {
                    Matrix4x4.Invert(transform.localToWorldMatrix, out Matrix4x4 worldToRenderer);
                    placed = b.localToWorldMatrix * worldToRenderer;
                }
            }
            toRenderer[i] = placed;
            palette[i] = i < bind.Length ? bind[i] * placed : placed;
        }
        paletteCount = n;
    }

    /// <summary>
    /// Writes the mesh as the bones hold it now into <paramref name="target"/>, in this renderer's
    /// space (vertices and normals skinned; colours, texture coordinates and triangles copied).
    /// </summary>
    public void BakeMesh(Mesh target)
    {
        ArgumentNullException.ThrowIfNull(target);
        Mesh? m = sharedMesh;
        if (m is null)
        {
            target.vertices = [];
            target.normals = [];
            target.triangles = [];
            target.MarkChanged();
            return;
        }
        UpdateSkin();
        int n = m.vertices.Length;
        if (target.vertices.Length != n) target.vertices = new Vector3[n];
        bool haveNormals = m.normals.Length == n;
        if (haveNormals && target.normals.Length != n) target.normals = new Vector3[n];
        ReadOnlySpan<Matrix4x4> skin = skinMatrices;
        BoneWeight[] w = m.boneWeights;
        bool skinned = w.Length == n;
        for (int i = 0; i < n; i++)
        {
            if (!skinned)
            {
                target.vertices[i] = m.vertices[i];
                if (haveNormals) target.normals[i] = m.normals[i];
                continue;
            }
            Matrix4x4 s = Blend(skin, w[i]);
            target.vertices[i] = Vector3.Transform(m.vertices[i], s);
            if (haveNormals)
            {
                Vector3 nn = Vector3.TransformNormal(m.normals[i], s);
                target.normals[i] = nn.LengthSquared() > 1e-20f ? Vector3.Normalize(nn) : m.normals[i];
            }
        }
        if (!haveNormals) target.normals = [];
        target.colors = m.colors;
        target.uv = m.uv;
        target.triangles = m.triangles;
        target.MarkChanged();
    }

    /// <summary>
    /// Sets <see cref="localBounds"/> to a cube about the root bone that holds the mesh however the
    /// bones below the root turn: each vertex can reach no farther than its distance to its bone
    /// plus the bone lengths back up to the root. Call with the bones in their bind pose.
    /// </summary>
    public void FitBoundsToReach(float margin = 0.02f)
    {
        Mesh? m = sharedMesh;
        UpdateSkin();
        Transform?[] bs = bones;
        int n = bs.Length;
        var chain = new float[n];
        Transform root = rootBone is not null && !rootBone.IsDestroyed ? rootBone : transform;
        for (int k = 0; k < n; k++)
        {
            int i = order[k];
            Transform? b = bs[i];
            if (b is null || b.IsDestroyed || ReferenceEquals(b, root)) continue;
            int p = parentSlot[i];
            chain[i] = p >= 0 && !ReferenceEquals(bs[p], root) && bs[p] is not null
                ? chain[p] + b.localPosition.Length()
                : Vector3.Distance(b.position, root.position);
        }
        float reach = 0f;
        if (m is not null && m.boneWeights.Length == m.vertices.Length)
        {
            Matrix4x4[] bind = m.bindposes;
            for (int v = 0; v < m.vertices.Length; v++)
            {
                BoneWeight w = m.boneWeights[v];
                Span<(int bone, float weight)> slots = [(w.boneIndex0, w.weight0), (w.boneIndex1, w.weight1), (w.boneIndex2, w.weight2), (w.boneIndex3, w.weight3)];
                foreach (var (bone, weight) in slots)
                {
                    if (weight <= 0f || (uint)bone >= (uint)n) continue;
                    float fromBone = Vector3.Transform(m.vertices[v], bone < bind.Length ? bind[bone] : Matrix4x4.Identity).Length();
                    reach = MathF.Max(reach, fromBone + chain[bone]);
                }
            }
        }
        localBounds = new Bounds(Vector3.Zero, new Vector3(2f * (reach + margin)));
    }

    static Matrix4x4 Blend(ReadOnlySpan<Matrix4x4> skin, in BoneWeight w)
    {
        if (w.weight1 == 0f && w.weight2 == 0f && w.weight3 == 0f)
            return (uint)w.boneIndex0 < (uint)skin.Length ? skin[w.boneIndex0] : Matrix4x4.Identity;
        Matrix4x4 s = default;
        if (w.weight0 > 0f && (uint)w.boneIndex0 < (uint)skin.Length) s += skin[w.boneIndex0] * w.weight0;
        if (w.weight1 > 0f && (uint)w.boneIndex1 < (uint)skin.Length) s += skin[w.boneIndex1] * w.weight1;
        if (w.weight2 > 0f && (uint)w.boneIndex2 < (uint)skin.Length) s += skin[w.boneIndex2] * w.weight2;
        if (w.weight3 > 0f && (uint)w.boneIndex3 < (uint)skin.Length) s += skin[w.boneIndex3] * w.weight3;
        return s;
    }

    /// <summary>Scale × rotation × translation of a transform's local values, built in place.</summary>
    static Matrix4x4 LocalMatrix(Transform t)
    {
        Matrix4x4 m = Matrix4x4.CreateFromQuaternion(t.localRotation);
        Vector3 s = t.localScale;
        if (s != Vector3.One)
        {
            m.M11 *= s.X; m.M12 *= s.X; m.M13 *= s.X;
            m.M21 *= s.Y; m.M22 *= s.Y; m.M23 *= s.Y;
            m.M31 *= s.Z; m.M32 *= s.Z; m.M33 *= s.Z;
        }
        Vector3 p = t.localPosition;
        m.M41 = p.X; m.M42 = p.Y; m.M43 = p.Z;
        return m;
    }

    static Bounds TransformBounds(in Bounds local, in Matrix4x4 m)
    {
        Vector3 e = local.extents;
        return new Bounds
        {
            center = Vector3.Transform(local.center, m),
            extents = new Vector3(
                MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
                MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
                MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z),
        };
    }

    bool LayoutHolds(Transform?[] bs)
    {
        if (!ReferenceEquals(layoutOf, bs) || layoutParents.Length != bs.Length) return false;
        // A reparented bone changes the walk; checking a reference per bone is cheap.
        for (int i = 0; i < bs.Length; i++)
            if (!ReferenceEquals(bs[i]?.parent, layoutParents[i])) return false;
        return true;
    }

    void BuildLayout(Transform?[] bs)
    {
        int n = bs.Length;
        layoutOf = bs;
        layoutParents = new Transform?[n];
        parentSlot = new int[n];
        order = new int[n];
        var depth = new int[n];
        for (int i = 0; i < n; i++)
        {
            layoutParents[i] = bs[i]?.parent;
            parentSlot[i] = -1;
        }
        for (int i = 0; i < n; i++)
        {
            Transform? p = layoutParents[i];
            if (p is null) continue;
            for (int j = 0; j < n; j++)
                if (j != i && ReferenceEquals(bs[j], p))
                {
                    parentSlot[i] = j;
                    break;
                }
        }
        for (int i = 0; i < n; i++)
        {
            int d = 0;
            for (int p = parentSlot[i]; p >= 0 && d <= n; p = parentSlot[p]) d++;
            depth[i] = d;
            order[i] = i;
        }
        // Parents first, then by slot.
        Array.Sort(order, (a, b) => depth[a] != depth[b] ? depth[a].CompareTo(depth[b]) : a.CompareTo(b));
    }
}
