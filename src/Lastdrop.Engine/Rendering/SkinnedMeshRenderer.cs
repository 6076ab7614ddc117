namespace Lastdrop.Engine;

/// <summary>
/// Draws one mesh bent by a bone hierarchy: each vertex follows the bones its
/// <see cref="Mesh.boneWeights"/> name, by slot in <see cref="bones"/>. The skin palette (per bone,
/// bind pose × the bone's placement relative to this renderer) is worked out once a frame after
/// the late update by the world's <see cref="SkinningSystem"/>, so drawing only reads it.
/// </summary>
/// <remarks>
/// The palette walks the bones once, parents first, composing their local rotations, positions and
/// scales the way transforms compose their world forms (so the two agree), and builds
/// one matrix per bone at the end; reading each bone's world matrix instead would first refresh
/// every world form the pose left stale, which costs more. The world bounds are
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
    Quaternion[] chainRotation = [];
    Vector3[] chainPosition = [];
    Vector3[] chainScale = [];
    Matrix4x4[] frames = [];
    bool[] frameIsIdentity = [];
    int[] frameOf = [];
    int paletteCount = -1;
    // What the palette was worked out from: a body whose bones all kept their versions (a settled
    // corpse, say) keeps it.
    int[] seenVersions = [];
    int seenRendererVersion = -1;
    Matrix4x4[]? seenBind;
    int seenMeshVersion;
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
            chainRotation = new Quaternion[n];
            chainPosition = new Vector3[n];
            chainScale = new Vector3[n];
            frames = new Matrix4x4[n];
            frameIsIdentity = new bool[n];
            frameOf = new int[n];
        }
        bool relaid = !LayoutHolds(bs);
        if (relaid) BuildLayout(bs);
        Matrix4x4[] bind = sharedMesh?.bindposes ?? [];
        // Other bones may carry the same version numbers, so new bones always count as a change.
        if (Unchanged(bs, bind) && !relaid) return;
        for (int k = 0; k < n; k++)
        {
            int i = order[k];
            Transform? b = bs[i];
            int p = parentSlot[i];
            // Each chain is composed as the transforms compose their world forms, in the frame of
            // its top bone's parent; one matrix per bone at the end carries it to the renderer.
            if (p >= 0)
            {
                frameOf[i] = frameOf[p];
                Quaternion pr = chainRotation[p];
                Vector3 ps = chainScale[p];
                if (b is null || b.IsDestroyed)
                {
                    chainRotation[i] = pr;
                    chainPosition[i] = chainPosition[p];
                    chainScale[i] = ps;
                }
                else
                {
                    chainRotation[i] = pr * b.localRotation;
                    chainPosition[i] = chainPosition[p] + Vector3.Transform(b.localPosition * ps, pr);
                    chainScale[i] = ps * b.localScale;
                }
            }
            else
            {
                frameOf[i] = i;
                bool gone = b is null || b.IsDestroyed;
                chainRotation[i] = gone ? Quaternion.Identity : b!.localRotation;
                chainPosition[i] = gone ? Vector3.Zero : b!.localPosition;
                chainScale[i] = gone ? Vector3.One : b!.localScale;
                frameIsIdentity[i] = gone || FrameToRenderer(b!.parent, out frames[i]);
            }
            Matrix4x4 placed = Compose(chainRotation[i], chainPosition[i], chainScale[i]);
            int f = frameOf[i];
            if (!frameIsIdentity[f]) placed *= frames[f];
            palette[i] = i < bind.Length ? bind[i] * placed : placed;
        }
        paletteCount = n;
    }

    /// <summary>True when nothing the palette depends on moved since it was worked out; otherwise notes the new state.</summary>
    bool Unchanged(Transform?[] bs, Matrix4x4[] bind)
    {
        int n = bs.Length;
        bool same = paletteCount == n && seenVersions.Length == n && ReferenceEquals(seenBind, bind)
            && seenMeshVersion == (sharedMesh?.version ?? 0) && seenRendererVersion == transform.version;
        if (seenVersions.Length != n) seenVersions = new int[n];
        // A moved parent bumps the versions of everything below it, so a bone's own version is enough.
        for (int i = 0; i < n; i++)
        {
            int v = bs[i] is { } b && !b.IsDestroyed ? b.version : -1;
            if (seenVersions[i] != v)
            {
                seenVersions[i] = v;
                same = false;
            }
        }
        seenBind = bind;
        seenMeshVersion = sharedMesh?.version ?? 0;
        seenRendererVersion = transform.version;
        return same;
    }

    /// <summary>From the frame a chain of bones hangs in to this renderer; true when that is no change at all.</summary>
    bool FrameToRenderer(Transform? frame, out Matrix4x4 toRenderer)
    {
        toRenderer = Matrix4x4.Identity;
        if (ReferenceEquals(frame, transform)) return true;
        if (ReferenceEquals(frame, transform.parent))
        {
            // The usual layout: bones and the drawn body side by side under the character, the body at its origin.
            if (transform.localPosition == Vector3.Zero && transform.localRotation == Quaternion.Identity && transform.localScale == Vector3.One) return true;
            Matrix4x4.Invert(Compose(transform.localRotation, transform.localPosition, transform.localScale), out toRenderer);
            return false;
        }
        Matrix4x4.Invert(transform.localToWorldMatrix, out Matrix4x4 worldToRenderer);
        toRenderer = (frame is null ? Matrix4x4.Identity : frame.localToWorldMatrix) * worldToRenderer;
        return false;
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

    /// <summary>Scale × rotation × translation, built in place.</summary>
    static Matrix4x4 Compose(Quaternion rotation, Vector3 position, Vector3 scale)
    {
        Matrix4x4 m = Matrix4x4.CreateFromQuaternion(rotation);
        if (scale != Vector3.One)
        {
            m.M11 *= scale.X; m.M12 *= scale.X; m.M13 *= scale.X;
            m.M21 *= scale.Y; m.M22 *= scale.Y; m.M23 *= scale.Y;
            m.M31 *= scale.Z; m.M32 *= scale.Z; m.M33 *= scale.Z;
        }
        m.M41 = position.X; m.M42 = position.Y; m.M43 = position.Z;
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
