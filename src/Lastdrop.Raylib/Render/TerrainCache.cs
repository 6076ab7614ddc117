using System.Numerics;
using Lastdrop.Engine;
using EMesh = Lastdrop.Engine.Mesh;

namespace Lastdrop.Raylib.Render;

/// <summary>
/// Ground meshes of each height field in use: the field cut into about 8 × 8 square chunks, each
/// built on first use at up to <see cref="Levels"/> levels of detail (every 1st, 2nd, 4th or 8th
/// sample), with skirts hiding the slits between neighbours at different levels. Rebuilt when
/// the field's <see cref="TerrainData.version"/> moves.
/// </summary>
internal sealed class TerrainCache
{
    public const int Levels = 4;

    public sealed class Chunk
    {
        public required int x0, z0, cellsX, cellsZ;
        /// <summary>In the terrain's local space, skirts included.</summary>
        public Bounds bounds;
        public readonly EMesh?[] levels = new EMesh?[Levels];
    }

    sealed class Entry
    {
        public int version;
        public Chunk[] chunks = [];
        public float skirt;
        public int lastUsed;
    }

    readonly Dictionary<TerrainData, Entry> entries = new(ReferenceEqualityComparer.Instance);
    readonly List<TerrainData> expired = new();
    readonly GpuMeshCache gpu;

    public TerrainCache(GpuMeshCache gpu) => this.gpu = gpu;

    public Chunk[] Get(TerrainData data, int frame)
    {
        if (!entries.TryGetValue(data, out Entry? e))
        {
            e = new Entry { version = data.version - 1 };
            entries.Add(data, e);
        }
        e.lastUsed = frame;
        if (e.version != data.version)
        {
            Release(e);
            Cut(data, e);
            e.version = data.version;
        }
        return e.chunks;
    }

    /// <summary>The chunk's mesh at <paramref name="level"/> (0 = every sample), built on first use.</summary>
    public EMesh MeshFor(TerrainData data, Chunk c, int level)
    {
        level = Math.Clamp(level, 0, Levels - 1);
        // A step never passes the chunk, so every level keeps the chunk's corners.
        while (level > 0 && (1 << level) > Math.Min(c.cellsX, c.cellsZ)) level--;
        return c.levels[level] ??= MeshBuilder.TerrainChunk(data, c.x0, c.z0, c.cellsX, c.cellsZ, 1 << level, entries[data].skirt);
    }

    public void Evict(int frame, int idleFrames)
    {
        foreach (var (data, e) in entries)
            if (frame - e.lastUsed > idleFrames) expired.Add(data);
        foreach (TerrainData d in expired)
        {
            Release(entries[d]);
            entries.Remove(d);
        }
        expired.Clear();
    }

    void Release(Entry e)
    {
        foreach (Chunk c in e.chunks)
            foreach (EMesh? m in c.levels)
                if (m is not null) gpu.Release(m);
    }

    static void Cut(TerrainData data, Entry e)
    {
        int cells = data.resolution - 1;
        int size = 16;
        while (size < 128 && size * 8 < cells) size *= 2;
        // Deep enough to cover the largest bend a coarse edge can cut off, shallow enough to stay hidden.
        e.skirt = MathF.Max(2f * MathF.Max(data.spacingX, data.spacingZ), data.size.Y * 0.05f);
        int perSide = (cells + size - 1) / size;
        var chunks = new Chunk[perSide * perSide];
        for (int cz = 0; cz < perSide; cz++)
        {
            for (int cx = 0; cx < perSide; cx++)
            {
                var c = new Chunk { x0 = cx * size, z0 = cz * size, cellsX = Math.Min(size, cells - cx * size), cellsZ = Math.Min(size, cells - cz * size) };
                float lo = float.MaxValue, hi = float.MinValue;
                for (int z = c.z0; z <= c.z0 + c.cellsZ; z++)
                {
                    for (int x = c.x0; x <= c.x0 + c.cellsX; x++)
                    {
                        float h = data.GetSampleHeight(x, z);
                        lo = MathF.Min(lo, h);
                        hi = MathF.Max(hi, h);
                    }
                }
                c.bounds = Bounds.FromMinMax(
                    new Vector3(c.x0 * data.spacingX, lo - e.skirt, c.z0 * data.spacingZ),
                    new Vector3((c.x0 + c.cellsX) * data.spacingX, hi, (c.z0 + c.cellsZ) * data.spacingZ));
                chunks[cz * perSide + cx] = c;
            }
        }
        e.chunks = chunks;
    }
}
