using System.Numerics;
using Lastdrop.Engine;
using EColor = Lastdrop.Engine.Color;
using EMaterial = Lastdrop.Engine.Material;
using EMesh = Lastdrop.Engine.Mesh;
using RColor = Raylib_cs.Color;

namespace Lastdrop.Raylib.Render;

/// <summary>
/// Bakes the renderers marked <see cref="Renderer.isStatic"/> into a few big meshes per
/// material, layer and map cell (so frustum culling still has something to cull). The baked set
/// is rebuilt when it changes: a baked renderer that goes away or changes drops the bake at once
/// (everything static is drawn one by one meanwhile); new static renderers are drawn one by one
/// until the set has stopped growing for a few frames (a scene loading over several frames), then
/// everything is baked again. Plain materials (lit, opaque, untextured, not glowing) differ only
/// in colour, so their colour goes into the vertices and they all share one group per cell;
/// changing such a material's colour rebakes.
/// </summary>
internal sealed class StaticBatcher : IDisposable
{
    public const float CellSize = 64f;

    public sealed class Group
    {
        public required EMaterial material;
        public required int layer;
        public required MeshMerger merger;
        public Bounds bounds;
    }

    sealed class Record
    {
        public required EMesh mesh;
        public required int meshVersion;
        public required EMaterial material;
        public required int layer;
        public required EColor color;
        public int seenFrame;
    }

    readonly Dictionary<MeshRenderer, Record> baked = new(ReferenceEqualityComparer.Instance);
    readonly List<Group> groups = new();
    readonly List<(MeshRenderer renderer, EMesh mesh, EMaterial material)> pending = new();
    readonly Action<string> reportError;
    readonly EMaterial plain = new("baked colours", EColor.white);
    int seen;
    int lastPendingCount;
    int stableFrames;

    /// <param name="reportError">Told about a renderer whose mesh cannot be baked; it is left out until it changes.</param>
    public StaticBatcher(Action<string> reportError) => this.reportError = reportError;

    /// <summary>Frames the set of new static renderers must hold still before it is baked.</summary>
    public int settleFrames { get; set; } = 3;

    public IReadOnlyList<Group> bakedGroups => groups;

    public int bakedRenderers => baked.Count;

    /// <summary>True when the renderer is drawn by the bake; false means draw it on its own this frame.</summary>
    public bool Track(MeshRenderer r, EMesh mesh, EMaterial material, int frame)
    {
        if (baked.TryGetValue(r, out Record? rec) && rec.mesh == mesh && rec.meshVersion == mesh.version
            && rec.material == material && rec.layer == r.gameObject.layer && rec.color == material.color)
        {
            if (rec.seenFrame != frame)
            {
                rec.seenFrame = frame;
                seen++;
            }
            return true;
        }
        pending.Add((r, mesh, material));
        return false;
    }

    /// <summary>Settles this frame's bookkeeping; true when the bake changed and the frame must be gathered again.</summary>
    public bool EndFrame()
    {
        bool changed = false;
        if (seen < baked.Count)
        {
            DropBake();
            changed = true;
        }
        if (pending.Count > 0)
        {
            if (pending.Count == lastPendingCount) stableFrames++;
            else
            {
                stableFrames = 0;
                lastPendingCount = pending.Count;
            }
            if (!changed && stableFrames >= settleFrames)
            {
                Bake();
                changed = true;
            }
        }
        else
        {
            stableFrames = 0;
            lastPendingCount = 0;
        }
        pending.Clear();
        seen = 0;
        return changed;
    }

    /// <summary>Forgets a repeated gathering's bookkeeping without acting on it.</summary>
    public void DiscardFrame()
    {
        pending.Clear();
        seen = 0;
    }

    public void Dispose() => DropBake();

    /// <summary>A material whose look is its colour alone, which vertex colours can carry.</summary>
    static bool IsPlain(EMaterial m)
        => m.mainTexture is null && !m.unlit && !m.transparent && m.emission.r <= 0f && m.emission.g <= 0f && m.emission.b <= 0f;

    void DropBake()
    {
        foreach (Group g in groups) g.merger.Dispose();
        groups.Clear();
        baked.Clear();
    }

    void Bake()
    {
        // Everything static is in pending now: the bake was either empty or just dropped, or holds
        // renderers that Track saw, which are re-added below.
        var all = new List<(MeshRenderer renderer, EMesh mesh, EMaterial material)>(pending);
        foreach (var (r, rec) in baked)
            if (!r.IsDestroyed) all.Add((r, rec.mesh, rec.material));
        DropBake();

        var byKey = new Dictionary<(EMaterial, int, int, int), Group>();
        var colours = new Dictionary<(EMesh, EColor), RColor[]>();
        foreach (var (r, mesh, material) in all)
        {
            int layer = r.gameObject.layer;
            // Recorded even when it draws nothing, so it is not rebaked every few frames.
            baked[r] = new Record { mesh = mesh, meshVersion = mesh.version, material = material, layer = layer, color = material.color, seenFrame = -1 };
            Matrix4x4 m = r.transform.localToWorldMatrix;
            if (!Matrix4x4.Invert(m, out _)) continue;
            Bounds b = BoundsMath.Transform(mesh.bounds, m);
            bool isPlain = IsPlain(material);
            EMaterial groupMaterial = isPlain ? plain : material;
            var key = (groupMaterial, layer, (int)MathF.Floor(b.center.X / CellSize), (int)MathF.Floor(b.center.Z / CellSize));
            if (!byKey.TryGetValue(key, out Group? g))
            {
                g = new Group { material = groupMaterial, layer = layer, merger = new MeshMerger(), bounds = b };
                byKey.Add(key, g);
                groups.Add(g);
            }
            g.bounds.Encapsulate(b);
            EColor tint = isPlain ? material.color : EColor.white;
            if (!colours.TryGetValue((mesh, tint), out RColor[]? c))
            {
                bool hasColours = mesh.colors.Length == mesh.vertices.Length;
                c = !isPlain && !hasColours ? [] : new RColor[mesh.vertices.Length];
                for (int i = 0; i < c.Length; i++) c[i] = RaylibColors.ToRaylib((hasColours ? mesh.colors[i] : EColor.white) * tint);
                colours.Add((mesh, tint), c);
            }
            Vector3[] normals = MeshNormals.Of(mesh);
            ReadOnlySpan<Vector2> uv = mesh.uv.Length == mesh.vertices.Length ? mesh.uv : default;
            try
            {
                g.merger.Add(mesh.vertices, normals, c, mesh.triangles, m, uv);
            }
            catch (ArgumentException x)
            {
                reportError($"Mesh '{mesh.name}' of '{r.name}' cannot be drawn: {x.Message}");
            }
        }
        foreach (Group g in groups) g.merger.Upload();
        stableFrames = 0;
        lastPendingCount = 0;
    }
}
