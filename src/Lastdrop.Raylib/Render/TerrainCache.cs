using Lastdrop.Engine;
using EMesh = Lastdrop.Engine.Mesh;

namespace Lastdrop.Raylib.Render;

/// <summary>Ground meshes of each height field in use, rebuilt when its <see cref="TerrainData.version"/> moves.</summary>
internal sealed class TerrainCache
{
    sealed class Entry
    {
        public int version;
        public EMesh[] chunks = [];
        public int lastUsed;
    }

    readonly Dictionary<TerrainData, Entry> entries = new(ReferenceEqualityComparer.Instance);
    readonly List<TerrainData> expired = new();
    readonly GpuMeshCache gpu;

    public TerrainCache(GpuMeshCache gpu) => this.gpu = gpu;

    public EMesh[] Get(TerrainData data, int frame)
    {
        if (!entries.TryGetValue(data, out Entry? e))
        {
            e = new Entry { version = data.version - 1 };
            entries.Add(data, e);
        }
        e.lastUsed = frame;
        if (e.version != data.version)
        {
            foreach (EMesh old in e.chunks) gpu.Release(old);
            e.chunks = MeshBuilder.Terrain(data);
            e.version = data.version;
        }
        return e.chunks;
    }

    public void Evict(int frame, int idleFrames)
    {
        foreach (var (data, e) in entries)
            if (frame - e.lastUsed > idleFrames) expired.Add(data);
        foreach (TerrainData d in expired)
        {
            foreach (EMesh m in entries[d].chunks) gpu.Release(m);
            entries.Remove(d);
        }
        expired.Clear();
    }
}
