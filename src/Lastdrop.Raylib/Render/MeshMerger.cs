/*
 * Gathers transformed geometry in CPU-side chunks and turns each chunk into one GPU mesh. The
 * order of calls is Add as often as needed, Upload once, Draw each frame, then Dispose. Add checks
 * all its input before touching a chunk, then appends the part to the last chunk, starts a new
 * one, or splits the part triangle by triangle. Only the last chunk receives geometry, so room
 * left in earlier ones stays unused. Positions are baked into world space, which is why Draw
 * passes an identity matrix.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Lastdrop.Raylib.Render;

/// <summary>
/// Bakes many transformed copies of small meshes into a few big static Raylib meshes, one
/// draw call each. Use one merger per material.
/// </summary>
/// <remarks>
/// Raylib indexes with 16-bit values, so each baked mesh holds at most 65535 vertices; a part
/// that does not fit in the current mesh starts a new one, and a part larger than the limit is
/// split by triangles. Transforms are System.Numerics (row-vector) matrices in the engine world.
/// </remarks>
public sealed class MeshMerger : IDisposable
{
    public const int MaxVerticesPerMeshLimit = ushort.MaxValue;

    readonly int maxVerticesPerMesh;
    readonly List<Chunk> chunks = [];
    readonly List<Mesh> uploaded = [];
    /// <summary>
    /// A source vertex v is already in the current chunk, at position remapIndex[v], exactly when
    /// remapStamp[v] equals the current stamp. Taking a new stamp forgets the whole mapping without
    /// clearing the arrays.
    /// </summary>
    int[] remapStamp = [];
    int[] remapIndex = [];
    /// <summary>
    /// Raised before each use, so stamps start at 1 and the zeros of a fresh array do not match.
    /// </summary>
    int stampCounter;
    bool disposed;

    public MeshMerger(int maxVerticesPerMesh = MaxVerticesPerMeshLimit)
    {
        // At least 3, because a split must be able to place a whole triangle in an empty chunk.
        if (maxVerticesPerMesh < 3 || maxVerticesPerMesh > MaxVerticesPerMeshLimit)
        {
            throw new ArgumentOutOfRangeException(nameof(maxVerticesPerMesh), maxVerticesPerMesh, $"Must be between 3 and {MaxVerticesPerMeshLimit}.");
        }
        this.maxVerticesPerMesh = maxVerticesPerMesh;
    }

    /// <summary>True once <see cref="Upload"/> has run; no more parts can be added then.</summary>
    public bool isUploaded { get; private set; }

    /// <summary>Vertices gathered so far, over all baked meshes.</summary>
    public int vertexCount => isUploaded ? uploaded.Sum(m => m.VertexCount) : chunks.Sum(c => c.positions.Count);

    /// <summary>Triangles gathered so far, over all baked meshes.</summary>
    public int triangleCount => isUploaded ? uploaded.Sum(m => m.TriangleCount) : chunks.Sum(c => c.indices.Count / 3);

    /// <summary>Number of baked meshes (draw calls).</summary>
    public int meshCount => isUploaded ? uploaded.Count : chunks.Count(c => c.indices.Count > 0);

    /// <summary>The uploaded meshes, drawn with an identity model matrix.</summary>
    public IReadOnlyList<Mesh> meshes => uploaded;

    /// <summary>
    /// Adds one transformed copy of a mesh. Normals are per vertex; colours and texture
    /// coordinates are optional (empty means white and (0, 0)). A mirroring transform keeps
    /// faces pointing outward by reversing their winding.
    /// </summary>
    public void Add(
        ReadOnlySpan<Vector3> vertices,
        ReadOnlySpan<Vector3> normals,
        ReadOnlySpan<Color> colours,
        ReadOnlySpan<int> indices,
        Matrix4x4 transform,
        ReadOnlySpan<Vector2> texCoords = default)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (isUploaded)
        {
            throw new InvalidOperationException("The merged meshes are already uploaded; make a new merger for more parts.");
        }
        int n = vertices.Length;
        if (normals.Length != n)
        {
            throw new ArgumentException($"Expected {n} normals, one per vertex, got {normals.Length}.", nameof(normals));
        }
        if (colours.Length != 0 && colours.Length != n)
        {
            throw new ArgumentException($"Expected no colours or {n}, got {colours.Length}.", nameof(colours));
        }
        if (texCoords.Length != 0 && texCoords.Length != n)
        {
            throw new ArgumentException($"Expected no texture coordinates or {n}, got {texCoords.Length}.", nameof(texCoords));
        }
        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException($"Index count {indices.Length} is not a multiple of 3.", nameof(indices));
        }
        foreach (int index in indices)
        {
            // The unsigned cast catches negative indices too: -1 becomes 4294967295, which is
            // beyond any vertex count.
            if ((uint)index >= (uint)n)
            {
                throw new ArgumentException($"Index {index} is outside the {n} vertices.", nameof(indices));
            }
        }
        // A nearly flat transform can still invert, but into values so large that the determinant
        // overflows; the finite check refuses those as well.
        if (!Matrix4x4.Invert(transform, out Matrix4x4 inverse) || !float.IsFinite(inverse.GetDeterminant()))
        {
            throw new ArgumentException("The transform is singular (zero scale?), so its normals are undefined.", nameof(transform));
        }
        // Placed after the checks, so bad input throws even without triangles, and before
        // NewChunk, so no empty chunk is left behind.
        if (indices.Length == 0)
        {
            return;
        }

        // Normals go through the inverse transpose to stay perpendicular under uneven scale: with
        // scale (2, 1, 1), the normal (1, 1, 0) becomes (0.5, 1, 0) before normalising. A negative
        // determinant means the transform mirrors.
        var part = new Part(vertices, normals, colours, texCoords, transform, Matrix4x4.Transpose(inverse), transform.GetDeterminant() < 0f);

        Chunk current = chunks.Count > 0 ? chunks[^1] : NewChunk();
        // All n vertices count, even unreferenced ones, because AppendWhole copies them all. At
        // the limit of 65535, a chunk of 60000 cannot take a part of 6000, so the part opens a new
        // chunk.
        if (current.positions.Count + n <= maxVerticesPerMesh)
        {
            AppendWhole(current, part, indices);
        }
        else if (n <= maxVerticesPerMesh)
        {
            AppendWhole(NewChunk(), part, indices);
        }
        else
        {
            // Splitting continues in the last chunk, which exists by now, and fills its free room
            // first.
            AppendSplit(part, indices);
        }
    }

    /// <summary>Builds and uploads the Raylib meshes. Needs an open window.</summary>
    public void Upload()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (isUploaded)
        {
            throw new InvalidOperationException("Already uploaded.");
        }
        if (!RL.IsWindowReady())
        {
            throw new InvalidOperationException("Uploading meshes needs an open window.");
        }
        // Set before the loop, so the counts switch to the uploaded list and Add stays shut even
        // if a mesh fails to upload; those already uploaded remain listed for Dispose.
        isUploaded = true;
        foreach (Chunk chunk in chunks)
        {
            if (chunk.indices.Count > 0)
            {
                uploaded.Add(chunk.ToMesh());
            }
        }
        // The meshes hold their own copies by now, so the gathered lists can be collected.
        chunks.ForEach(c => c.ReleaseCpuCopy());
    }

    /// <summary>Draws every baked mesh with <paramref name="material"/>.</summary>
    public void Draw(Material material)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        // Before Upload the list is empty and nothing is drawn.
        foreach (Mesh mesh in uploaded)
        {
            RL.DrawMesh(mesh, material, Matrix4x4.Identity);
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        foreach (Mesh mesh in uploaded) GpuMeshMemory.Free(mesh);
        uploaded.Clear();
        chunks.Clear();
    }

    Chunk NewChunk()
    {
        var chunk = new Chunk();
        chunks.Add(chunk);
        return chunk;
    }

    static void AppendWhole(Chunk chunk, in Part part, ReadOnlySpan<int> indices)
    {
        // Must be read before the vertices are added. In a chunk that already holds 100 vertices,
        // the part's index 2 becomes 102.
        int baseIndex = chunk.positions.Count;
        for (int i = 0; i < part.vertices.Length; i++)
        {
            chunk.AddVertex(part, i);
        }
        for (int t = 0; t < indices.Length; t += 3)
        {
            chunk.AddTriangle(part, baseIndex + indices[t], baseIndex + indices[t + 1], baseIndex + indices[t + 2]);
        }
    }

    /// <summary>
    /// Copies only the vertices its triangles use, and copies a vertex again for each chunk that
    /// needs it. With a limit of 4 and an empty chunk, triangles (0, 1, 2) and (0, 2, 3) fill it
    /// with four vertices; (3, 4, 5) then misses two, so it opens a new chunk where vertex 3 is
    /// copied again as index 0.
    /// </summary>
    void AppendSplit(in Part part, ReadOnlySpan<int> indices)
    {
        int n = part.vertices.Length;
        // Both arrays are replaced together, so one length check covers them. The stamp counter
        // runs on, as the new zeros are older than any stamp.
        if (remapStamp.Length < n)
        {
            remapStamp = new int[n];
            remapIndex = new int[n];
        }
        Chunk chunk = chunks[^1];
        int stamp = ++stampCounter;
        for (int t = 0; t < indices.Length; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            // Counts the distinct corners not yet in the chunk. A triangle (5, 5, 7) needs two new
            // vertices at most, not three.
            int missing = (remapStamp[a] == stamp ? 0 : 1)
                + (remapStamp[b] == stamp || b == a ? 0 : 1)
                + (remapStamp[c] == stamp || c == a || c == b ? 0 : 1);
            if (chunk.positions.Count + missing > maxVerticesPerMesh)
            {
                chunk = NewChunk();
                // Without a new stamp, Map would return positions that belong to the previous
                // chunk.
                stamp = ++stampCounter;
            }
            chunk.AddTriangle(part, Map(chunk, part, a, stamp), Map(chunk, part, b, stamp), Map(chunk, part, c, stamp));
        }
    }

    int Map(Chunk chunk, in Part part, int source, int stamp)
    {
        if (remapStamp[source] != stamp)
        {
            remapStamp[source] = stamp;
            // Taken before AddVertex, when the count is the position the new vertex is about to
            // get.
            remapIndex[source] = chunk.positions.Count;
            chunk.AddVertex(part, source);
        }
        return remapIndex[source];
    }

    /// <summary>
    /// A ref struct of spans over the caller's arrays, so it cannot outlive the Add call; chunks
    /// copy values out of it.
    /// </summary>
    readonly ref struct Part(
        ReadOnlySpan<Vector3> vertices,
        ReadOnlySpan<Vector3> normals,
        ReadOnlySpan<Color> colours,
        ReadOnlySpan<Vector2> texCoords,
        Matrix4x4 transform,
        Matrix4x4 normalTransform,
        bool mirrored)
    {
        public readonly ReadOnlySpan<Vector3> vertices = vertices;
        public readonly ReadOnlySpan<Vector3> normals = normals;
        public readonly ReadOnlySpan<Color> colours = colours;
        public readonly ReadOnlySpan<Vector2> texCoords = texCoords;
        public readonly Matrix4x4 transform = transform;
        public readonly Matrix4x4 normalTransform = normalTransform;
        public readonly bool mirrored = mirrored;
    }

    sealed class Chunk
    {
        public List<Vector3> positions = [];
        public List<Vector3> normals = [];
        public List<Color> colours = [];
        public List<Vector2> texCoords = [];
        public List<ushort> indices = [];

        public void AddVertex(in Part part, int i)
        {
            positions.Add(Vector3.Transform(part.vertices[i], part.transform));
            Vector3 normal = Vector3.TransformNormal(part.normals[i], part.normalTransform);
            float lengthSquared = normal.LengthSquared();
            // Scaling changes the length, so the normal is made unit again. A zero normal is kept
            // as it is, since dividing by its length would give NaN.
            normals.Add(lengthSquared > 0f ? normal / MathF.Sqrt(lengthSquared) : normal);
            colours.Add(part.colours.Length == 0 ? Color.White : part.colours[i]);
            texCoords.Add(part.texCoords.Length == 0 ? Vector2.Zero : part.texCoords[i]);
        }

        public void AddTriangle(in Part part, int a, int b, int c)
        {
            // The casts lose nothing: a chunk holds at most 65535 vertices, so the highest index
            // is 65534.
            indices.Add((ushort)a);
            // A mirror turns the winding inside out; swapping two corners turns it back.
            indices.Add((ushort)(part.mirrored ? c : b));
            indices.Add((ushort)(part.mirrored ? b : c));
        }

        public Mesh ToMesh()
        {
            var mesh = new Mesh(positions.Count, indices.Count / 3);
            // The allocations take their sizes from the counts given above and must come before
            // the copies, which write into that native memory.
            mesh.AllocVertices();
            mesh.AllocNormals();
            mesh.AllocColors();
            mesh.AllocTexCoords();
            mesh.AllocIndices();
            CollectionsMarshal.AsSpan(positions).CopyTo(mesh.VerticesAs<Vector3>());
            CollectionsMarshal.AsSpan(normals).CopyTo(mesh.NormalsAs<Vector3>());
            CollectionsMarshal.AsSpan(colours).CopyTo(mesh.ColorsAs<Color>());
            CollectionsMarshal.AsSpan(texCoords).CopyTo(mesh.TexCoordsAs<Vector2>());
            CollectionsMarshal.AsSpan(indices).CopyTo(mesh.IndicesAs<ushort>());
            // Passed by reference so that raylib can store the buffer ids in the struct; returning
            // it earlier would lose them. False asks for static buffers, as the geometry does not
            // change again.
            RL.UploadMesh(ref mesh, false);
            return mesh;
        }

        public void ReleaseCpuCopy()
        {
            positions = [];
            normals = [];
            colours = [];
            texCoords = [];
            indices = [];
        }
    }
}
