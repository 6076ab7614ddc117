using System.Numerics;
using Lastdrop.Engine;
using EMaterial = Lastdrop.Engine.Material;
using EMesh = Lastdrop.Engine.Mesh;

namespace Lastdrop.Raylib.Render;

/// <summary>
/// The CPU half of drawing a frame, with no GPU in sight: <see cref="Gather"/> takes the scene's
/// renderers once a frame (world matrices and bounds, terrains aside, baked statics left to
/// their bake); <see cref="Cull"/> then builds one camera's list: what its frustum and culling
/// mask let through, opaque draws grouped into batches by mesh, material and mirroring (matrices
/// already in Raylib layout), transparent draws farthest first. A skinned body is one item (one
/// cull test by its bounds) whose palette the world's skinning step has already worked out;
/// its opaque draws are listed apart, since each carries its own palette. The renderer submits
/// the lists; benchmarks time them alone.
/// </summary>
/// <remarks>Lists are reused frame after frame, so steady gathering allocates nothing.</remarks>
public sealed class DrawList
{
    /// <summary>One renderer's draw this frame.</summary>
    public struct Item
    {
        public EMesh mesh;
        public EMaterial material;
        /// <summary>Engine (row-vector) world matrix.</summary>
        public Matrix4x4 model;
        public Bounds bounds;
        public int layer;
        /// <summary>A negative scale turns the mesh inside out on screen; such draws cull the other side.</summary>
        public bool mirrored;
        /// <summary>The skinned renderer this draw comes from (its palette is the mesh's pose); null for a plain mesh.</summary>
        public SkinnedMeshRenderer? skin;
        /// <summary>The renderer's place in the scene's list, which keys the batch cache.</summary>
        internal int source;
    }

    /// <summary>The opaque draws of one camera that share a mesh, a material and a mirroring.</summary>
    public sealed class Batch
    {
        internal Matrix4x4[] raylibMatrices = new Matrix4x4[8];
        internal int used;
        internal int lastFrame;

        internal Batch(EMesh mesh, EMaterial material, bool mirrored)
        {
            this.mesh = mesh;
            this.material = material;
            this.mirrored = mirrored;
        }

        public EMesh mesh { get; }
        public EMaterial material { get; }
        public bool mirrored { get; }
        /// <summary>World matrices in Raylib layout; the first <see cref="count"/> are this camera's.</summary>
        public Matrix4x4[] matrices => raylibMatrices;
        public int count => used;

        internal void Add(in Matrix4x4 engineMatrix)
        {
            if (used == raylibMatrices.Length) Array.Resize(ref raylibMatrices, used * 2);
            raylibMatrices[used++] = Matrix4x4.Transpose(engineMatrix);
        }
    }

    /// <summary>A transparent draw: the item's index and its squared distance from the eye.</summary>
    public readonly struct Transparent(int item, float distance)
    {
        public readonly int item = item;
        public readonly float distance = distance;
    }

    static readonly Comparison<Transparent> FarthestFirst = static (a, b) => b.distance.CompareTo(a.distance);

    readonly EMaterial defaultMaterial;
    Item[] items = new Item[256];
    int itemCount;
    readonly List<Terrain> terrainList = new();
    readonly Dictionary<(EMesh, EMaterial, bool), Batch> batchMap = new();
    readonly List<Batch> activeBatches = new();
    readonly List<Batch> staleBatches = new();
    readonly List<Transparent> transparentList = new();
    readonly List<int> skinnedList = new();
    // The batch each renderer went into last time, by its place in the scene's list: most draws
    // keep theirs frame after frame, and checking three references is cheaper than a lookup.
    Batch?[] lastBatch = new Batch?[256];
    int frame;
    Frustum frustum;

    /// <param name="defaultMaterial">Drawn for renderers without a material of their own.</param>
    public DrawList(EMaterial? defaultMaterial = null)
        => this.defaultMaterial = defaultMaterial ?? new EMaterial("default", new Lastdrop.Engine.Color(0.8f, 0.8f, 0.8f));

    public int itemsGathered => itemCount;
    public IReadOnlyList<Terrain> terrains => terrainList;
    /// <summary>The last culled camera's opaque batches, in the order their first draw came.</summary>
    public IReadOnlyList<Batch> batches => activeBatches;
    /// <summary>The last culled camera's transparent draws, farthest first.</summary>
    public IReadOnlyList<Transparent> transparent => transparentList;
    /// <summary>The last culled camera's opaque skinned draws, by item index.</summary>
    public IReadOnlyList<int> skinned => skinnedList;
    /// <summary>Draws the last culled camera left out (mask or frustum), and let through.</summary>
    public int culled { get; private set; }
    public int visible { get; private set; }

    internal Frustum cameraFrustum => frustum;

    public ref readonly Item ItemAt(int index)
    {
        if ((uint)index >= (uint)itemCount) throw new ArgumentOutOfRangeException(nameof(index), index, $"{itemCount} items were gathered.");
        return ref items[index];
    }

    /// <summary>
    /// Takes this frame's renderers: terrains apart, mesh and skinned renderers as items, except those
    /// <paramref name="drawnByBake"/> says a bake draws (static, opaque ones only are asked).
    /// </summary>
    public void Gather(RenderScene scene, Func<MeshRenderer, EMesh, EMaterial, bool>? drawnByBake = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        frame++;
        itemCount = 0;
        terrainList.Clear();
        IReadOnlyList<Renderer> rs = scene.renderers;
        if (items.Length < rs.Count) items = new Item[Math.Max(rs.Count, items.Length * 2)];
        if (lastBatch.Length < rs.Count) Array.Resize(ref lastBatch, Math.Max(rs.Count, lastBatch.Length * 2));
        for (int i = 0; i < rs.Count; i++)
        {
            switch (rs[i])
            {
                case Terrain t when t.terrainData is not null:
                    terrainList.Add(t);
                    break;
                case MeshRenderer mr:
                    EMesh? mesh = mr.Filter?.sharedMesh;
                    if (mesh is null || mesh.triangles.Length == 0) break;
                    EMaterial material = mr.sharedMaterial ?? defaultMaterial;
                    if (drawnByBake is not null && mr.isStatic && !material.transparent && drawnByBake(mr, mesh, material)) break;
                    ref Item it = ref items[itemCount++];
                    it.mesh = mesh;
                    it.material = material;
                    it.model = mr.transform.localToWorldMatrix;
                    it.bounds = BoundsMath.Transform(mesh.bounds, it.model);
                    it.layer = mr.gameObject.layer;
                    it.mirrored = Mirrors(it.model);
                    it.skin = null;
                    it.source = i;
                    break;
                case SkinnedMeshRenderer sr:
                    EMesh? skinned = sr.sharedMesh;
                    if (skinned is null || skinned.triangles.Length == 0) break;
                    // A body switched on after this frame's skinning step has no palette yet.
                    if (!sr.hasSkin) sr.UpdateSkin();
                    ref Item si = ref items[itemCount++];
                    si.mesh = skinned;
                    si.material = sr.sharedMaterial ?? defaultMaterial;
                    si.model = sr.transform.localToWorldMatrix;
                    si.bounds = sr.bounds;
                    si.layer = sr.gameObject.layer;
                    si.mirrored = Mirrors(si.model);
                    si.skin = sr;
                    si.source = i;
                    break;
            }
        }
    }

    /// <summary>An affine matrix turns a mesh inside out when its 3×3 part has a negative determinant.</summary>
    static bool Mirrors(in Matrix4x4 m)
        => m.M11 * (m.M22 * m.M33 - m.M23 * m.M32) - m.M12 * (m.M21 * m.M33 - m.M23 * m.M31) + m.M13 * (m.M21 * m.M32 - m.M22 * m.M31) < 0f;

    /// <summary>Builds one camera's batches and transparent list from the gathered items; the previous camera's are emptied first.</summary>
    public void Cull(Vector3 eye, Quaternion rotation, float fovDegrees, float aspect, float near, float far, int cullingMask)
    {
        EndCamera();
        frustum = Frustum.ForCamera(eye, rotation, fovDegrees, aspect, near, far);
        int culledNow = 0, visibleNow = 0;
        for (int i = 0; i < itemCount; i++)
        {
            ref Item it = ref items[i];
            if ((cullingMask & (1 << it.layer)) == 0 || !frustum.Intersects(it.bounds))
            {
                culledNow++;
                continue;
            }
            visibleNow++;
            if (it.material.transparent)
            {
                transparentList.Add(new Transparent(i, Vector3.DistanceSquared(eye, it.bounds.center)));
                continue;
            }
            if (it.skin is not null)
            {
                skinnedList.Add(i);
                continue;
            }
            Batch? batch = lastBatch[it.source];
            if (batch is null || !ReferenceEquals(batch.mesh, it.mesh) || !ReferenceEquals(batch.material, it.material) || batch.mirrored != it.mirrored)
            {
                var key = (it.mesh, it.material, it.mirrored);
                if (!batchMap.TryGetValue(key, out batch))
                {
                    batch = new Batch(it.mesh, it.material, it.mirrored);
                    batchMap.Add(key, batch);
                }
                lastBatch[it.source] = batch;
            }
            // Every camera starts with empty batches, so an empty one is new to this camera.
            if (batch.used == 0) activeBatches.Add(batch);
            batch.lastFrame = frame;
            batch.Add(it.model);
        }
        if (transparentList.Count > 1) transparentList.Sort(FarthestFirst);
        culled = culledNow;
        visible = visibleNow;
    }

    /// <summary>Empties the camera's lists (the batches keep their storage).</summary>
    public void EndCamera()
    {
        foreach (Batch b in activeBatches) b.used = 0;
        activeBatches.Clear();
        transparentList.Clear();
        skinnedList.Clear();
    }

    /// <summary>Forgets batches no camera used for <paramref name="idleFrames"/> gathers.</summary>
    public void Evict(int idleFrames)
    {
        foreach (var (_, b) in batchMap)
            if (frame - b.lastFrame > idleFrames) staleBatches.Add(b);
        foreach (Batch b in staleBatches) batchMap.Remove((b.mesh, b.material, b.mirrored));
        // A forgotten batch must not come back through the cache beside a new one of the same key.
        if (staleBatches.Count > 0) Array.Clear(lastBatch);
        staleBatches.Clear();
    }
}
