namespace Lastdrop.Engine;

/// <summary>
/// Procedural meshes for the low-poly look: primitives centred on the origin with normals and
/// texture coordinates (optionally one vertex colour), terrain grids, and static merges.
/// Front faces wind clockwise seen from outside, so <see cref="Mesh.FaceNormal"/> points outward.
/// Texture coordinates run so a texture reads unmirrored seen from outside.
/// </summary>
public static class MeshBuilder
{
    /// <summary>Vertices one drawable mesh may hold (16-bit indices on the GPU side).</summary>
    public const int MaxVerticesPerMesh = ushort.MaxValue;

    /// <summary>An axis-aligned box of <paramref name="size"/>, flat-shaded (24 vertices).</summary>
    public static Mesh Box(Vector3 size, Color? color = null)
    {
        RequirePositive(size.X, nameof(size));
        RequirePositive(size.Y, nameof(size));
        RequirePositive(size.Z, nameof(size));
        var b = new Builder(24, 36);
        Vector3 e = size * 0.5f;
        b.Face(new Vector3(e.X, 0, 0), Vector3.UnitX, new Vector3(0, 0, e.Z), new Vector3(0, e.Y, 0));
        b.Face(new Vector3(-e.X, 0, 0), -Vector3.UnitX, new Vector3(0, 0, -e.Z), new Vector3(0, e.Y, 0));
        b.Face(new Vector3(0, e.Y, 0), Vector3.UnitY, new Vector3(e.X, 0, 0), new Vector3(0, 0, e.Z));
        b.Face(new Vector3(0, -e.Y, 0), -Vector3.UnitY, new Vector3(e.X, 0, 0), new Vector3(0, 0, -e.Z));
        b.Face(new Vector3(0, 0, e.Z), Vector3.UnitZ, new Vector3(-e.X, 0, 0), new Vector3(0, e.Y, 0));
        b.Face(new Vector3(0, 0, -e.Z), -Vector3.UnitZ, new Vector3(e.X, 0, 0), new Vector3(0, e.Y, 0));
        return b.Finish("box", color);
    }

    /// <summary>A smooth sphere: <paramref name="segments"/> around, <paramref name="rings"/> from pole to pole.</summary>
    public static Mesh Sphere(float radius, int segments = 24, int rings = 16, Color? color = null)
    {
        RequirePositive(radius, nameof(radius));
        RequireAtLeast(segments, 3, nameof(segments));
        RequireAtLeast(rings, 2, nameof(rings));
        var b = new Builder((segments + 1) * (rings + 1), segments * rings * 6);
        for (int i = 0; i <= rings; i++)
        {
            float theta = MathF.PI * i / rings;
            for (int j = 0; j <= segments; j++)
            {
                Vector3 n = Around(MathF.Sin(theta), MathF.Cos(theta), j, segments);
                b.Vertex(n * radius, n, new Vector2((float)j / segments, 1f - (float)i / rings));
            }
        }
        b.Grid(0, segments + 1, rings);
        return b.Finish("sphere", color);
    }

    /// <summary>
    /// A capsule standing on the Y axis: <paramref name="height"/> from tip to tip (at least
    /// two radii), hemispherical ends.
    /// </summary>
    public static Mesh Capsule(float radius, float height, int segments = 16, Color? color = null)
    {
        RequirePositive(radius, nameof(radius));
        RequireAtLeast(segments, 3, nameof(segments));
        if (!float.IsFinite(height)) throw new ArgumentOutOfRangeException(nameof(height), height, "Must be a finite height.");
        float half = MathF.Max(height, 2f * radius) * 0.5f - radius;
        int capRings = Math.Max(2, segments / 4);
        int rows = 2 * capRings + 2;
        var b = new Builder((segments + 1) * rows, segments * (rows - 1) * 6);
        float totalArc = MathF.PI * radius + 2f * half;
        for (int i = 0; i < rows; i++)
        {
            // Upper cap rows 0..capRings, lower cap rows capRings+1..end; the gap between is the straight side.
            bool upper = i <= capRings;
            float theta = upper ? MathF.PI * 0.5f * i / capRings : MathF.PI * 0.5f * (1f + (float)(i - capRings - 1) / capRings);
            float offset = upper ? half : -half;
            float arc = upper ? theta * radius : theta * radius + 2f * half;
            for (int j = 0; j <= segments; j++)
            {
                Vector3 n = Around(MathF.Sin(theta), MathF.Cos(theta), j, segments);
                b.Vertex(n * radius + new Vector3(0, offset, 0), n, new Vector2((float)j / segments, 1f - arc / totalArc));
            }
        }
        b.Grid(0, segments + 1, rows - 1);
        return b.Finish("capsule", color);
    }

    /// <summary>A closed cylinder standing on the Y axis, centred on the origin.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 16, Color? color = null)
    {
        RequirePositive(radius, nameof(radius));
        RequirePositive(height, nameof(height));
        RequireAtLeast(segments, 3, nameof(segments));
        var b = new Builder((segments + 1) * 2 + (segments + 1) * 2, segments * 12);
        float h = height * 0.5f;
        for (int row = 0; row < 2; row++)
        {
            float y = row == 0 ? h : -h;
            for (int j = 0; j <= segments; j++)
            {
                Vector3 n = Around(1f, 0f, j, segments);
                b.Vertex(n * radius + new Vector3(0, y, 0), n, new Vector2((float)j / segments, row == 0 ? 1f : 0f));
            }
        }
        b.Grid(0, segments + 1, 1);
        b.Cap(h, radius, segments, up: true);
        b.Cap(-h, radius, segments, up: false);
        return b.Finish("cylinder", color);
    }

    /// <summary>A cone on the Y axis: base of <paramref name="radius"/> at −height/2, tip at +height/2.</summary>
    public static Mesh Cone(float radius, float height, int segments = 16, Color? color = null)
    {
        RequirePositive(radius, nameof(radius));
        RequirePositive(height, nameof(height));
        RequireAtLeast(segments, 3, nameof(segments));
        var b = new Builder(segments * 3 + 1 + segments + 1, segments * 6);
        float h = height * 0.5f;
        float slant = MathF.Sqrt(radius * radius + height * height);
        // The side normal leans up by the cone's slope: radial part height/slant, vertical part radius/slant.
        float nr = height / slant, ny = radius / slant;
        for (int j = 0; j < segments; j++)
        {
            int first = b.VertexCount;
            Vector3 r0 = Around(1f, 0f, j, segments), r1 = Around(1f, 0f, j + 1, segments);
            Vector3 mid = Around(1f, 0f, 2 * j + 1, 2 * segments);
            // The tip gets its own vertex per side, pointing half-way, so the shading stays smooth.
            b.Vertex(new Vector3(0, h, 0), Vector3.Normalize(mid * nr + new Vector3(0, ny, 0)), new Vector2((j + 0.5f) / segments, 1f));
            b.Vertex(r0 * radius + new Vector3(0, -h, 0), Vector3.Normalize(r0 * nr + new Vector3(0, ny, 0)), new Vector2((float)j / segments, 0f));
            b.Vertex(r1 * radius + new Vector3(0, -h, 0), Vector3.Normalize(r1 * nr + new Vector3(0, ny, 0)), new Vector2((float)(j + 1) / segments, 0f));
            b.Oriented(first, first + 1, first + 2);
        }
        b.Cap(-h, radius, segments, up: false);
        return b.Finish("cone", color);
    }

    /// <summary>A flat plane facing +Y in the XZ plane, centred, split into a grid of <paramref name="subdivisions"/> per side.</summary>
    public static Mesh Plane(float sizeX, float sizeZ, int subdivisions = 1, Color? color = null)
    {
        RequirePositive(sizeX, nameof(sizeX));
        RequirePositive(sizeZ, nameof(sizeZ));
        RequireAtLeast(subdivisions, 1, nameof(subdivisions));
        int n = subdivisions + 1;
        if ((long)n * n > MaxVerticesPerMesh)
            throw new ArgumentOutOfRangeException(nameof(subdivisions), subdivisions, $"A plane of {n}×{n} vertices passes the {MaxVerticesPerMesh}-vertex limit.");
        var b = new Builder(n * n, subdivisions * subdivisions * 6);
        for (int z = 0; z < n; z++)
        {
            for (int x = 0; x < n; x++)
            {
                float u = (float)x / subdivisions, v = (float)z / subdivisions;
                b.Vertex(new Vector3((u - 0.5f) * sizeX, 0, (v - 0.5f) * sizeZ), Vector3.UnitY, new Vector2(u, v));
            }
        }
        b.Grid(0, n, subdivisions);
        return b.Finish("plane", color);
    }

    /// <summary>
    /// The ground of a height field as grid meshes in the terrain's local space (origin at the
    /// field's corner), every <paramref name="step"/>-th sample (the last row and column are
    /// always kept). Large fields come back as several chunks of at most
    /// <paramref name="chunkQuads"/> × <paramref name="chunkQuads"/> cells, each under the
    /// 16-bit vertex limit; neighbouring chunks share their edge vertices exactly, so there is
    /// no crack. Normals come from the height field itself, smooth across chunk seams.
    /// Texture coordinates run 0..1 over the whole field.
    /// </summary>
    public static Mesh[] Terrain(TerrainData data, int step = 1, int chunkQuads = 128)
    {
        ArgumentNullException.ThrowIfNull(data);
        RequireAtLeast(step, 1, nameof(step));
        RequireAtLeast(chunkQuads, 1, nameof(chunkQuads));
        if ((chunkQuads + 1) * (chunkQuads + 1) > MaxVerticesPerMesh)
            throw new ArgumentOutOfRangeException(nameof(chunkQuads), chunkQuads, $"A chunk of {chunkQuads + 1}² vertices passes the {MaxVerticesPerMesh}-vertex limit.");
        int cells = data.resolution - 1;
        // A chunk spans whole steps, so the stepped grid runs on unbroken from chunk to chunk.
        long span = Math.Min((long)chunkQuads * step, cells);
        int perSide = (int)((cells + span - 1) / span);
        var result = new Mesh[perSide * perSide];
        for (int cz = 0; cz < perSide; cz++)
        {
            for (int cx = 0; cx < perSide; cx++)
            {
                int x0 = (int)(cx * span), z0 = (int)(cz * span);
                result[cz * perSide + cx] = TerrainChunk(data, x0, z0, (int)Math.Min(span, cells - x0), (int)Math.Min(span, cells - z0), step);
                result[cz * perSide + cx].name = $"terrain ({cx}, {cz})";
            }
        }
        return result;
    }

    /// <summary>
    /// One rectangle of a height field, <paramref name="cellsX"/> × <paramref name="cellsZ"/>
    /// sample cells from sample (<paramref name="x0"/>, <paramref name="z0"/>), every
    /// <paramref name="step"/>-th sample with the far edge always kept, in the terrain's local
    /// space. Chunks drawn at different steps next to each other leave slits where the finer
    /// edge bends between the coarser one's vertices; a <paramref name="skirtDepth"/> above zero
    /// hangs a strip that deep below each edge shared with a neighbour, facing out, which fills them.
    /// </summary>
    public static Mesh TerrainChunk(TerrainData data, int x0, int z0, int cellsX, int cellsZ, int step = 1, float skirtDepth = 0f)
    {
        ArgumentNullException.ThrowIfNull(data);
        int last = data.resolution - 1;
        RequireAtLeast(step, 1, nameof(step));
        RequireAtLeast(cellsX, 1, nameof(cellsX));
        RequireAtLeast(cellsZ, 1, nameof(cellsZ));
        if (x0 < 0 || z0 < 0 || x0 + cellsX > last || z0 + cellsZ > last)
            throw new ArgumentOutOfRangeException(nameof(x0), $"Cells ({x0}, {z0}) + ({cellsX}, {cellsZ}) lie outside the {data.resolution}² field.");
        if (!(skirtDepth >= 0f) || !float.IsFinite(skirtDepth))
            throw new ArgumentOutOfRangeException(nameof(skirtDepth), skirtDepth, "Must be zero or a positive depth.");
        int[] xs = Columns(x0, cellsX, step), zs = Columns(z0, cellsZ, step);
        int w = xs.Length, d = zs.Length;
        int skirtVertices = skirtDepth > 0f ? 2 * (w + d) : 0;
        if ((long)w * d + skirtVertices > MaxVerticesPerMesh)
            throw new ArgumentOutOfRangeException(nameof(step), step, $"A chunk of {w}×{d} vertices passes the {MaxVerticesPerMesh}-vertex limit.");

        float sx = data.spacingX, sz = data.spacingZ;
        Vector3 size = data.size;
        var b = new Builder(w * d + skirtVertices, (w - 1) * (d - 1) * 6 + skirtVertices * 3);
        if (data.hasColors) b.KeepColors();
        for (int zi = 0; zi < d; zi++)
        {
            for (int xi = 0; xi < w; xi++)
            {
                int px = xs[xi], pz = zs[zi];
                var p = new Vector3(px * sx, data.GetSampleHeight(px, pz), pz * sz);
                int v = b.Vertex(p, SampleNormal(data, px, pz, sx, sz), new Vector2(size.X > 0 ? p.X / size.X : 0, size.Z > 0 ? p.Z / size.Z : 0));
                if (data.hasColors) b.SetColor(v, data.GetSampleColor(px, pz));
            }
        }
        for (int z = 0; z < d - 1; z++)
        {
            for (int x = 0; x < w - 1; x++)
            {
                int a = z * w + x, north = a + w;
                // a, north, north-east, east: clockwise seen from above.
                b.Triangle(a, north, north + 1);
                b.Triangle(a, north + 1, a + 1);
            }
        }
        if (skirtDepth > 0f)
        {
            if (z0 > 0) b.Skirt(Enumerable.Range(0, w), -Vector3.UnitZ, skirtDepth);
            if (z0 + cellsZ < last) b.Skirt(Enumerable.Range((d - 1) * w, w), Vector3.UnitZ, skirtDepth);
            if (x0 > 0) b.Skirt(Enumerable.Range(0, d).Select(z => z * w), -Vector3.UnitX, skirtDepth);
            if (x0 + cellsX < last) b.Skirt(Enumerable.Range(0, d).Select(z => z * w + w - 1), Vector3.UnitX, skirtDepth);
        }
        return b.Finish($"terrain [{x0}, {z0}] step {step}", null);
    }

    /// <summary>
    /// One mesh from transformed copies of others (static scenery). A part's colour tints its
    /// vertices; parts without normals get face-derived ones; a mirroring transform keeps faces
    /// pointing outward. The result may pass <see cref="MaxVerticesPerMesh"/>; the window splits
    /// such meshes when it uploads them.
    /// </summary>
    public static Mesh Merge(IEnumerable<(Mesh mesh, Matrix4x4 transform, Color? color)> parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        var list = parts as IReadOnlyList<(Mesh mesh, Matrix4x4 transform, Color? color)> ?? parts.ToList();
        int vertexCount = 0, indexCount = 0;
        bool anyColor = false;
        foreach (var (mesh, _, color) in list)
        {
            ArgumentNullException.ThrowIfNull(mesh, nameof(parts));
            vertexCount += mesh.vertices.Length;
            indexCount += mesh.triangles.Length;
            anyColor |= color is not null || mesh.colors.Length == mesh.vertices.Length && mesh.colors.Length > 0;
        }
        var vertices = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        var uv = new Vector2[vertexCount];
        var colors = anyColor ? new Color[vertexCount] : Array.Empty<Color>();
        var triangles = new int[indexCount];
        int vb = 0, ib = 0;
        foreach (var (mesh, transform, color) in list)
        {
            if (!Matrix4x4.Invert(transform, out Matrix4x4 inverse))
                throw new ArgumentException($"The transform of '{mesh.name}' is singular (zero scale?).", nameof(parts));
            Matrix4x4 normalMatrix = Matrix4x4.Transpose(inverse);
            bool mirrored = transform.GetDeterminant() < 0f;
            Vector3[] sourceNormals = mesh.normals.Length == mesh.vertices.Length ? mesh.normals : FaceDerivedNormals(mesh);
            bool hasUv = mesh.uv.Length == mesh.vertices.Length;
            bool hasColors = mesh.colors.Length == mesh.vertices.Length;
            Color tint = color ?? Color.white;
            for (int i = 0; i < mesh.vertices.Length; i++)
            {
                vertices[vb + i] = Vector3.Transform(mesh.vertices[i], transform);
                Vector3 n = Vector3.TransformNormal(sourceNormals[i], normalMatrix);
                normals[vb + i] = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
                if (hasUv) uv[vb + i] = mesh.uv[i];
                if (anyColor) colors[vb + i] = hasColors ? mesh.colors[i] * tint : tint;
            }
            int[] t = mesh.triangles;
            for (int i = 0; i + 2 < t.Length; i += 3)
            {
                triangles[ib + i] = vb + t[i];
                triangles[ib + i + 1] = vb + (mirrored ? t[i + 2] : t[i + 1]);
                triangles[ib + i + 2] = vb + (mirrored ? t[i + 1] : t[i + 2]);
            }
            vb += mesh.vertices.Length;
            ib += t.Length;
        }
        var merged = new Mesh { name = "merged", vertices = vertices, normals = normals, uv = uv, colors = colors, triangles = triangles };
        merged.MarkChanged();
        return merged;
    }

    static int[] Columns(int first, int cells, int step)
    {
        var list = new List<int>();
        for (int i = first; i < first + cells; i += step) list.Add(i);
        list.Add(first + cells);
        return list.ToArray();
    }

    static Vector3 SampleNormal(TerrainData data, int x, int z, float sx, float sz)
    {
        int last = data.resolution - 1;
        int xl = Math.Max(x - 1, 0), xr = Math.Min(x + 1, last);
        int zd = Math.Max(z - 1, 0), zu = Math.Min(z + 1, last);
        float dhdx = (data.GetSampleHeight(xr, z) - data.GetSampleHeight(xl, z)) / ((xr - xl) * sx);
        float dhdz = (data.GetSampleHeight(x, zu) - data.GetSampleHeight(x, zd)) / ((zu - zd) * sz);
        return Vector3.Normalize(new Vector3(-dhdx, 1f, -dhdz));
    }

    static Vector3[] FaceDerivedNormals(Mesh mesh)
    {
        var n = new Vector3[mesh.vertices.Length];
        int[] t = mesh.triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            Vector3 f = Mesh.FaceNormal(mesh.vertices[t[i]], mesh.vertices[t[i + 1]], mesh.vertices[t[i + 2]]);
            n[t[i]] += f; n[t[i + 1]] += f; n[t[i + 2]] += f;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        return n;
    }

    /// <summary>Unit direction on the circle at step <paramref name="j"/> of <paramref name="count"/>, scaled by <paramref name="radial"/>, with height <paramref name="y"/>.</summary>
    static Vector3 Around(float radial, float y, int j, int count)
    {
        float phi = 2f * MathF.PI * j / count;
        // Seen from outside, the right of the +X side is +Z (left-handed), so u runs from +X toward +Z.
        return new Vector3(radial * MathF.Cos(phi), y, radial * MathF.Sin(phi));
    }

    static void RequirePositive(float v, string name)
    {
        if (!(v > 0f) || !float.IsFinite(v)) throw new ArgumentOutOfRangeException(name, v, "Must be a positive, finite size.");
    }

    static void RequireAtLeast(int v, int min, string name)
    {
        if (v < min) throw new ArgumentOutOfRangeException(name, v, $"Must be at least {min}.");
    }

    /// <summary>Growing vertex and index arrays with the winding helpers the primitives share.</summary>
    sealed class Builder
    {
        readonly List<Vector3> positions;
        readonly List<Vector3> normals;
        readonly List<Vector2> uvs;
        readonly List<int> indices;
        List<Color>? colors;

        public Builder(int vertices, int indexCount)
        {
            positions = new List<Vector3>(vertices);
            normals = new List<Vector3>(vertices);
            uvs = new List<Vector2>(vertices);
            indices = new List<int>(indexCount);
        }

        public int VertexCount => positions.Count;

        /// <summary>From now on every vertex has its own colour (white until set).</summary>
        public void KeepColors() => colors ??= Enumerable.Repeat(Color.white, positions.Count).ToList();

        public void SetColor(int vertex, Color c) => colors![vertex] = c;

        public int Vertex(Vector3 p, Vector3 n, Vector2 uv)
        {
            positions.Add(p);
            normals.Add(n);
            uvs.Add(uv);
            colors?.Add(Color.white);
            return positions.Count - 1;
        }

        public void Triangle(int a, int b, int c)
        {
            indices.Add(a);
            indices.Add(b);
            indices.Add(c);
        }

        /// <summary>
        /// A flat quad around <paramref name="center"/>; <paramref name="u"/> and <paramref name="v"/>
        /// are half-edges along the texture's right and up as seen from outside.
        /// </summary>
        public void Face(Vector3 center, Vector3 normal, Vector3 u, Vector3 v)
        {
            // Seen from outside (looking along −normal), right × up is the view direction, −normal.
            if (Vector3.Dot(Vector3.Cross(u, v), -normal) < 0f) u = -u;
            int a = Vertex(center - u - v, normal, new Vector2(0, 0));
            int b = Vertex(center - u + v, normal, new Vector2(0, 1));
            int c = Vertex(center + u + v, normal, new Vector2(1, 1));
            int d = Vertex(center + u - v, normal, new Vector2(1, 0));
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        /// <summary>
        /// Triangles over a block of rows of <paramref name="rowLength"/> vertices starting at
        /// <paramref name="first"/>; each triangle is turned to agree with its vertex normals and
        /// collapsed ones (at poles) are left out.
        /// </summary>
        public void Grid(int first, int rowLength, int rowCount)
        {
            for (int i = 0; i < rowCount; i++)
            {
                for (int j = 0; j < rowLength - 1; j++)
                {
                    int a = first + i * rowLength + j, b = a + 1, c = a + rowLength + 1, d = a + rowLength;
                    Oriented(a, b, c);
                    Oriented(a, c, d);
                }
            }
        }

        public void Oriented(int a, int b, int c)
        {
            Vector3 face = Mesh.FaceNormal(positions[a], positions[b], positions[c]);
            if (face.LengthSquared() < 1e-14f) return;
            Vector3 hint = normals[a] + normals[b] + normals[c];
            if (Vector3.Dot(face, hint) >= 0f) Triangle(a, b, c);
            else Triangle(a, c, b);
        }

        /// <summary>A strip hanging <paramref name="depth"/> below the edge through <paramref name="edge"/>, facing <paramref name="outward"/>.</summary>
        public void Skirt(IEnumerable<int> edge, Vector3 outward, float depth)
        {
            int previousTop = -1, previousBottom = -1;
            foreach (int top in edge)
            {
                int bottom = Vertex(positions[top] - new Vector3(0, depth, 0), normals[top], uvs[top]);
                if (colors is not null) colors[bottom] = colors[top];
                if (previousTop >= 0)
                {
                    Vector3 face = Mesh.FaceNormal(positions[previousTop], positions[top], positions[bottom]);
                    if (Vector3.Dot(face, outward) >= 0f)
                    {
                        Triangle(previousTop, top, bottom);
                        Triangle(previousTop, bottom, previousBottom);
                    }
                    else
                    {
                        Triangle(previousTop, bottom, top);
                        Triangle(previousTop, previousBottom, bottom);
                    }
                }
                previousTop = top;
                previousBottom = bottom;
            }
        }

        /// <summary>A flat disc closing a round primitive at height <paramref name="y"/>.</summary>
        public void Cap(float y, float radius, int segments, bool up)
        {
            Vector3 n = up ? Vector3.UnitY : -Vector3.UnitY;
            int center = Vertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
            int ring = VertexCount;
            for (int j = 0; j <= segments; j++)
            {
                Vector3 r = Around(1f, 0f, j, segments);
                // Texture seen from outside: from above +X right and +Z up; from below +X right and −Z up.
                Vertex(r * radius + new Vector3(0, y, 0), n, new Vector2(0.5f + r.X * 0.5f, 0.5f + (up ? r.Z : -r.Z) * 0.5f));
            }
            for (int j = 0; j < segments; j++) Oriented(center, ring + j, ring + j + 1);
        }

        public Mesh Finish(string name, Color? color)
        {
            var mesh = new Mesh
            {
                name = name,
                vertices = positions.ToArray(),
                normals = normals.ToArray(),
                uv = uvs.ToArray(),
                triangles = indices.ToArray(),
            };
            if (colors is not null) mesh.colors = colors.ToArray();
            else if (color is Color c) mesh.colors = Enumerable.Repeat(c, positions.Count).ToArray();
            mesh.MarkChanged();
            return mesh;
        }
    }
}
