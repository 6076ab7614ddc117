using System.Numerics;
using Lastdrop.Engine;
using EMesh = Lastdrop.Engine.Mesh;
using RColor = Raylib_cs.Color;
using RMesh = Raylib_cs.Mesh;

namespace Lastdrop.Raylib.Render;

/// <summary>
/// GPU copies of engine meshes, uploaded on first use, again when <see cref="EMesh.version"/>
/// moves, and freed when unused for a while. Meshes past the 16-bit vertex limit upload as
/// several parts. A skinned mesh (<see cref="EMesh.isSkinned"/>) within the limit uploads as one
/// part carrying raylib's bone attributes.
/// </summary>
internal sealed class GpuMeshCache : IDisposable
{
    sealed class Entry
    {
        public int version;
        public MeshMerger? parts;
        public RMesh[]? skinned;
        public int lastUsed;

        public IReadOnlyList<RMesh>? meshes => (IReadOnlyList<RMesh>?)skinned ?? parts?.meshes;

        public void Free()
        {
            parts?.Dispose();
            parts = null;
            if (skinned is not null) GpuMeshMemory.Free(skinned[0]);
            skinned = null;
        }
    }

    static readonly IReadOnlyList<RMesh> None = Array.Empty<RMesh>();

    readonly Dictionary<EMesh, Entry> entries = new(ReferenceEqualityComparer.Instance);
    readonly List<EMesh> expired = new();
    readonly Action<string> reportError;

    /// <param name="reportError">Told about a mesh that cannot be uploaded; it is skipped until it changes.</param>
    public GpuMeshCache(Action<string> reportError) => this.reportError = reportError;

    public int count => entries.Count;

    /// <summary>Uploads made since start (for the frame statistics).</summary>
    public int uploads { get; private set; }

    /// <summary>The GPU parts of <paramref name="mesh"/>, drawn with the mesh's own model matrix.</summary>
    public IReadOnlyList<RMesh> Get(EMesh mesh, int frame)
    {
        if (!entries.TryGetValue(mesh, out Entry? e))
        {
            e = new Entry { version = mesh.version - 1 };
            entries.Add(mesh, e);
        }
        e.lastUsed = frame;
        if (e.version != mesh.version)
        {
            e.Free();
            e.version = mesh.version;
            uploads++;
            try
            {
                if (mesh.isSkinned && mesh.vertexCount <= MeshMerger.MaxVerticesPerMeshLimit) e.skinned = [SkinnedUpload.Upload(mesh)];
                else e.parts = Upload(mesh);
            }
            catch (ArgumentException x)
            {
                // Arrays edited without MarkChanged can be inconsistent; skip this mesh, not the frame.
                reportError($"Mesh '{mesh.name}' cannot be drawn: {x.Message}");
            }
        }
        return e.meshes ?? None;
    }

    /// <summary>True when <paramref name="mesh"/> went up with its bone attributes (so the skinned shader can draw it).</summary>
    public bool HasBones(EMesh mesh) => entries.TryGetValue(mesh, out Entry? e) && e.skinned is not null;

    public void Release(EMesh mesh)
    {
        if (entries.Remove(mesh, out Entry? e)) e.Free();
    }

    /// <summary>Frees copies not drawn in the last <paramref name="idleFrames"/> frames.</summary>
    public void Evict(int frame, int idleFrames)
    {
        foreach (var (mesh, e) in entries)
            if (frame - e.lastUsed > idleFrames) expired.Add(mesh);
        foreach (EMesh m in expired) Release(m);
        expired.Clear();
    }

    public void Dispose()
    {
        foreach (Entry e in entries.Values) e.Free();
        entries.Clear();
    }

    static MeshMerger? Upload(EMesh mesh)
    {
        int n = mesh.vertices.Length;
        if (n == 0 || mesh.triangles.Length == 0) return null;
        Vector3[] normals = MeshNormals.Of(mesh);
        RColor[] colours = [];
        if (mesh.colors.Length == n)
        {
            colours = new RColor[n];
            for (int i = 0; i < n; i++) colours[i] = RaylibColors.ToRaylib(mesh.colors[i]);
        }
        ReadOnlySpan<Vector2> uv = mesh.uv.Length == n ? mesh.uv : default;
        var merger = new MeshMerger();
        try
        {
            merger.Add(mesh.vertices, normals, colours, mesh.triangles, Matrix4x4.Identity, uv);
            merger.Upload();
        }
        catch
        {
            merger.Dispose();
            throw;
        }
        return merger;
    }
}
