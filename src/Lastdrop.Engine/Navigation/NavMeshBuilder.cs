using System.Runtime.InteropServices;

namespace Lastdrop.Engine;

/// <summary>
/// Builds a walkable surface a few grid rows at a time, so a host can spread the work over its
/// frames: each <see cref="Step"/> casts down through the given number of rows and links the spots
/// of the rows before them; then the spots are packed and their regions numbered, a row's worth of
/// spots per row asked for, and the surface is installed on the world the build began in, as
/// <see cref="NavMesh.Build"/> does. The result equals a build in one call.
/// </summary>
public sealed class NavMeshBuilder
{
    readonly World world;
    readonly PhysicsWorld physics;
    readonly NavMeshBuildSettings s;
    readonly Vector3 min;
    readonly int nx, nz;
    readonly float cosSlope, top, depth, r;
    readonly int[] columnStart;
    readonly List<float> heights;
    readonly List<Vector3> normals;
    readonly List<int> nodeColumn;
    readonly List<int> links;   // 8 slots a spot, see NavMeshData.Grid.Link
    readonly RaycastHit[] hits = new RaycastHit[64];
    readonly List<(float y, Vector3 n)> found = new();
    int scanned, linked;
    // Packing and numbering the regions, once every row is linked.
    float[]? packedHeights;
    Vector3[]? packedNormals;
    int[]? packedColumns;
    int[]? packedLinks, component;
    readonly Queue<int> flood = new();
    int seed, regions, labelled;

    internal NavMeshBuilder(World world, NavMeshBuildSettings s)
    {
        if (!(s.cellSize > 0f)) throw new ArgumentOutOfRangeException(nameof(s), "The cell size must be positive.");
        if (!(s.agentHeight > 0f) || !(s.agentRadius >= 0f)) throw new ArgumentOutOfRangeException(nameof(s), "The agent needs a positive height and a radius of at least zero.");
        this.world = world;
        physics = world.Physics;
        this.s = s;
        min = s.bounds.min;
        Vector3 max = s.bounds.max;
        nx = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / s.cellSize));
        nz = Math.Max(1, (int)MathF.Ceiling((max.Z - min.Z) / s.cellSize));
        if ((long)nx * nz > 16_000_000) throw new ArgumentOutOfRangeException(nameof(s), $"{nx}×{nz} cells is too many; use a larger cell size.");
        cosSlope = MathF.Cos(s.agentSlope * Mathf.Deg2Rad);
        top = max.Y + 1f;
        depth = max.Y - min.Y + 2f;
        r = MathF.Max(0.01f, s.agentRadius);
        columnStart = new int[nx * nz + 1];
        // A spot a column and a quarter more for floors over ground: room from the start, so no step
        // stalls on the lists doubling (on the play level's town that stall was 15-35 MB in one step).
        int expect = (int)Math.Min(nx * (long)nz * 5 / 4, 1 << 22);
        heights = new List<float>(expect);
        normals = new List<Vector3>(expect);
        nodeColumn = new List<int>(expect);
        links = new List<int>(expect * 8);
    }

    /// <summary>Grid rows (along z) in the build.</summary>
    public int Rows => nz;

    /// <summary>Share of the build done, 0 to 1.</summary>
    public float progress => Result is not null ? 1f
        : (scanned + linked + Packed + (packedLinks is null ? 0f : nz * labelled / (float)Math.Max(1, packedHeights!.Length))) / (3f * nz + 4f);

    int Packed => (packedHeights is null ? 0 : 1) + (packedNormals is null ? 0 : 1) + (packedColumns is null ? 0 : 1) + (packedLinks is null ? 0 : 1);

    /// <summary>The surface once the build is finished, null until then.</summary>
    public NavMeshData? Result { get; private set; }

    /// <summary>Does up to <paramref name="rows"/> rows of work (scanning, then packing and numbering a row's worth of spots); true once the surface is built and installed.</summary>
    public bool Step(int rows)
    {
        if (Result is not null) return true;
        if (rows < 1) throw new ArgumentOutOfRangeException(nameof(rows), "A step needs at least one row.");
        // Queries see what moved since on their own; the first step makes sure of what stood before.
        if (scanned == 0) physics.SyncTransforms();
        bool scannedNow = scanned < nz;
        for (int end = Math.Min(nz, scanned + rows); scanned < end; scanned++) Scan(scanned);
        // A row's links need the row after it scanned.
        for (int ready = scanned == nz ? nz : scanned - 1; linked < ready; linked++) LinkRow(linked);
        if (linked < nz) return false;
        // Packing the lists into the surface's arrays takes a step per array: a few megabytes each on a big level.
        if (packedLinks is null)
        {
            if (packedHeights is null)
            {
                if (scannedNow) return false;
                packedHeights = heights.ToArray();
            }
            else if (packedNormals is null) packedNormals = normals.ToArray();
            else if (packedColumns is null) packedColumns = nodeColumn.ToArray();
            else
            {
                packedLinks = links.ToArray();
                component = new int[packedHeights.Length];
                Array.Fill(component, -1);
            }
            return false;
        }
        if (!Label(rows * nx)) return false;
        Result = new NavMeshData(s, new Vector3(min.X, 0f, min.Z), nx, nz, columnStart, packedHeights!, packedNormals!, packedColumns!, packedLinks, component!, regions);
        world.Navigation = Result;
        return true;
    }

    /// <summary>Numbers the connected regions, a flood from each spot not yet reached; false when the budget of spots ran out first.</summary>
    bool Label(int budget)
    {
        int[] c = component!, l = packedLinks!;
        for (;;)
        {
            if (labelled == c.Length) return true;
            if (flood.Count == 0)
            {
                while (c[seed] >= 0) seed++;
                c[seed] = regions++;
                flood.Enqueue(seed);
            }
            int region = regions - 1;
            while (flood.TryDequeue(out int node))
            {
                for (int k = node * 8, end = k + 8; k < end; k++)
                {
                    int m = l[k];
                    if (m >= 0 && c[m] < 0)
                    {
                        c[m] = region;
                        flood.Enqueue(m);
                    }
                }
                labelled++;
                if (--budget <= 0) return labelled == c.Length;
            }
        }
    }

    void Scan(int iz)
    {
        for (int ix = 0; ix < nx; ix++)
        {
            int col = iz * nx + ix;
            columnStart[col] = heights.Count;
            float x = min.X + (ix + 0.5f) * s.cellSize, z = min.Z + (iz + 0.5f) * s.cellSize;
            int n = physics.RaycastNonAlloc(new Vector3(x, top, z), Vector3.down, hits, depth, s.layerMask, QueryTriggerInteraction.Ignore);
            found.Clear();
            for (int i = 0; i < n; i++)
                if (hits[i].normal.Y >= cosSlope) found.Add((hits[i].point.Y, hits[i].normal));
            found.Sort((a, b) => a.y.CompareTo(b.y));
            foreach ((float y, Vector3 normal) in found)
            {
                if (y < min.Y - 1e-3f) continue;
                // Room for the agent: a capsule from just above the climb height to its head.
                float bottom = y + MathF.Min(s.agentClimb, s.agentHeight * 0.5f) + r;
                float head = MathF.Max(bottom, y + s.agentHeight - r);
                if (physics.CheckCapsule(new Vector3(x, bottom, z), new Vector3(x, head, z), r, s.layerMask, QueryTriggerInteraction.Ignore)) continue;
                if (heights.Count > columnStart[col] && y - heights[^1] < s.agentHeight) continue;
                heights.Add(y);
                normals.Add(normal);
                nodeColumn.Add(col);
            }
        }
        // The next row's start (or the end), so the rows scanned so far read as whole columns.
        columnStart[(iz + 1) * nx] = heights.Count;
    }

    void LinkRow(int iz)
    {
        var grid = new NavMeshData.Grid(nx, nz, s, columnStart, CollectionsMarshal.AsSpan(heights));
        ReadOnlySpan<Vector3> ns = CollectionsMarshal.AsSpan(normals);
        Span<int> slots = stackalloc int[8];
        for (int node = columnStart[iz * nx], end = columnStart[(iz + 1) * nx]; node < end; node++)
        {
            grid.Link(node, nodeColumn[node], ns[node], slots);
            foreach (int m in slots) links.Add(m);
        }
    }
}
