/*
 * Checks the meshes that MeshBuilder makes from a height field, as a whole or one chunk at a time.
 * Hills fills a smooth field from a formula, so results can be compared with the field's own
 * samples, heights and normals. ProjectedArea sums the ground area seen from above, which shows
 * whether the triangles tile the field. Other tests look at the seams between chunks, skirts,
 * vertex colours and refused ranges.
 */
namespace Lastdrop.Engine.Tests.Rendering;

public class TerrainMeshTests
{
    /// <summary>
    /// A field of n samples a side has n - 1 quads a side: Hills(33, 64f) gives 32 quads of 2
    /// units.
    /// </summary>
    static TerrainData Hills(int resolution, float size = 500f)
    {
        var data = new TerrainData(resolution, new Vector3(size, 40f, size));
        data.Fill((x, z) => 20f + 12f * MathF.Sin(x * 0.03f) * MathF.Cos(z * 0.021f) + 0.02f * x);
        return data;
    }

    /// <summary>
    /// Half the Y of the unnormalised face normal is a triangle's area on the ground plane: legs of
    /// 2 and 2 give Y = 4 and area 2. A face turned down counts as negative.
    /// </summary>
    static double ProjectedArea(Mesh m)
    {
        double area = 0;
        for (int t = 0; t < m.triangles.Length; t += 3)
            area += Mesh.FaceNormal(m.vertices[m.triangles[t]], m.vertices[m.triangles[t + 1]], m.vertices[m.triangles[t + 2]]).Y * 0.5;
        return area;
    }

    /// <summary>
    /// With 257 samples and step 3, 85 steps reach only sample 255 of 256, so the last strip has to
    /// be narrower for area and bounds to come out right.
    /// </summary>
    [Theory]
    [InlineData(257, 1)]
    [InlineData(513, 1)]
    [InlineData(513, 2)]
    [InlineData(257, 3)]
    [InlineData(33, 1)]
    public void Chunks_cover_the_field_exactly_under_the_vertex_limit(int resolution, int step)
    {
        TerrainData data = Hills(resolution);
        Mesh[] chunks = MeshBuilder.Terrain(data, step);

        Assert.All(chunks, c => Assert.True(c.vertexCount <= MeshBuilder.MaxVerticesPerMesh, $"{c.name}: {c.vertexCount} vertices"));
        // Summed ground area with every face upward: any gap or overlap between chunks shows here.
        double area = chunks.Sum(ProjectedArea);
        Assert.Equal(500.0 * 500.0, area, 1.0);
        foreach (Mesh c in chunks)
            for (int t = 0; t < c.triangles.Length; t += 3)
                Assert.True(Mesh.FaceNormal(c.vertices[c.triangles[t]], c.vertices[c.triangles[t + 1]], c.vertices[c.triangles[t + 2]]).Y > 0, $"{c.name}: face down");

        // Starts from a real chunk, since an empty box at the origin would bring in the corner (0,
        // 0) by itself.
        var bounds = chunks[0].bounds;
        foreach (Mesh c in chunks) bounds.Encapsulate(c.bounds);
        Assert.Equal(new Vector2(0, 0), new Vector2(bounds.min.X, bounds.min.Z));
        Assert.Equal(new Vector2(500, 500), new Vector2(bounds.max.X, bounds.max.Z));
    }

    [Fact]
    public void Big_fields_split_into_several_chunks()
    {
        Assert.Equal(4, MeshBuilder.Terrain(Hills(257)).Length);
        Assert.Equal(16, MeshBuilder.Terrain(Hills(513)).Length);
        Assert.Single(MeshBuilder.Terrain(Hills(513), step: 4));
    }

    [Fact]
    public void Seam_vertices_match_in_every_chunk_that_shares_them()
    {
        Mesh[] chunks = MeshBuilder.Terrain(Hills(257), chunkQuads: 50);
        // Keeps the vertex first met at each ground position. The keys are exact floats, so chunks
        // must compute a shared position identically to be matched at all; the count at the end
        // keeps the test from passing without a single match.
        var seen = new Dictionary<Vector2, (Vector3 p, Vector3 n, int chunk)>();
        int shared = 0;
        for (int c = 0; c < chunks.Length; c++)
        {
            Mesh m = chunks[c];
            for (int i = 0; i < m.vertexCount; i++)
            {
                var key = new Vector2(m.vertices[i].X, m.vertices[i].Z);
                if (seen.TryGetValue(key, out var other) && other.chunk != c)
                {
                    shared++;
                    Assert.Equal(other.p, m.vertices[i]);
                    Assert.Equal(other.n, m.normals[i]);
                }
                else seen[key] = (m.vertices[i], m.normals[i], c);
            }
        }
        Assert.True(shared > 0, "chunks share no edge vertices");
    }

    [Fact]
    public void Vertices_sit_on_the_samples_and_normals_follow_the_slope()
    {
        TerrainData data = Hills(65, 64f);
        Mesh m = Assert.Single(MeshBuilder.Terrain(data));
        // 37 shares no factor with the 65 samples of a row, so the checked vertices wander over
        // the columns.
        for (int i = 0; i < m.vertexCount; i += 37)
        {
            Vector3 p = m.vertices[i];
            Assert.Equal(data.GetInterpolatedHeight(p.X, p.Z), p.Y, 3);
            Assert.Equal(1f, m.normals[i].Length(), 4);
            // The field's own normal clamps at the border, where it halves the slope.
            if (p.X < 2 || p.Z < 2 || p.X > 62 || p.Z > 62) continue;
            Vector3 expected = data.GetInterpolatedNormal(p.X, p.Z);
            Assert.True(Vector3.Dot(expected, m.normals[i]) > 0.99f, $"normal {m.normals[i]} at {p}, field says {expected}");
        }
        Assert.Equal(new Vector2(1, 1), m.uv.Aggregate(Vector2.Max));
    }

    [Fact]
    public void A_coarse_chunk_meets_a_fine_neighbour_on_shared_vertices_and_skirts_its_inner_edges()
    {
        TerrainData data = Hills(129, 256f);
        // West chunk at full detail, east chunk at every 4th sample, meeting at sample column 32.
        Mesh fine = MeshBuilder.TerrainChunk(data, 0, 0, 32, 32, 1, skirtDepth: 3f);
        Mesh coarse = MeshBuilder.TerrainChunk(data, 32, 0, 32, 32, 4, skirtDepth: 3f);
        float seamX = 32 * data.spacingX;

        var fineSeam = fine.vertices.Where(v => v.X == seamX && v.Y > -100).ToHashSet();
        // Drops the skirt's lower vertices, which hang 3 below the surface. 32 quads at step 4
        // leave 32 / 4 + 1 = 9 vertices, and a second copy of one would raise the count.
        Vector3[] coarseSeam = coarse.vertices.Where(v => v.X == seamX && Math.Abs(v.Y - data.GetInterpolatedHeight(v.X, v.Z)) < 1e-3f).ToArray();
        Assert.Equal(9, coarseSeam.Length);
        Assert.All(coarseSeam, v => Assert.Contains(v, fineSeam));

        double area = 0;
        int skirtFaces = 0;
        for (int t = 0; t < coarse.triangles.Length; t += 3)
        {
            Vector3 a = coarse.vertices[coarse.triangles[t]], b = coarse.vertices[coarse.triangles[t + 1]], c = coarse.vertices[coarse.triangles[t + 2]];
            Vector3 face = Mesh.FaceNormal(a, b, c);
            if (face.Y > 1e-4f)
            {
                area += face.Y * 0.5;
                continue;
            }
            // A skirt: vertical, hanging from its edge, facing away from the chunk.
            skirtFaces++;
            Vector3 mid = (a + b + c) / 3f;
            // Sample 32 + 16 = 48 is the chunk's middle in x. Taking Y from mid leaves only the
            // horizontal direction in the dot product.
            Vector3 chunkCenter = new(48 * data.spacingX, mid.Y, 16 * data.spacingZ);
            Assert.True(Vector3.Dot(face, mid - chunkCenter) > 0, $"skirt face at {mid} faces inward");
        }
        Assert.Equal(32.0 * 32 * data.spacingX * data.spacingZ, area, 0.5);
        // Inner edges only: west (toward the fine chunk), north and east; the south edge is the field's border.
        Assert.Equal(2 * 8 * 3, skirtFaces);
        Assert.Equal(coarse.vertices.Min(v => v.Y), coarse.bounds.min.Y, 3);
        Assert.True(coarse.bounds.min.Y < data.size.Y - 3f);
    }

    [Fact]
    public void Painted_ground_colours_reach_every_vertex_skirts_included()
    {
        TerrainData data = Hills(33, 64f);
        data.Paint((x, z) => new Color(x / 32f, z / 32f, 0));
        // Samples 8 to 24 of 32 touch no border, so this chunk has skirts on all four sides.
        Mesh chunk = MeshBuilder.TerrainChunk(data, 8, 8, 16, 16, 2, skirtDepth: 2f);
        Assert.Equal(chunk.vertexCount, chunk.colors.Length);
        for (int i = 0; i < chunk.vertexCount; i++)
        {
            Vector3 p = chunk.vertices[i];
            // Undoes the spacing to find the sample: x = 20 at spacing 2 is sample 10. Skirt
            // vertices hang straight below their edge sample, so they look up the same colour.
            int sx = (int)MathF.Round(p.X / data.spacingX), sz = (int)MathF.Round(p.Z / data.spacingZ);
            Assert.Equal(data.GetSampleColor(sx, sz), chunk.colors[i]);
        }
        Assert.All(MeshBuilder.Terrain(Hills(33, 64f)), m => Assert.Empty(m.colors));
    }

    [Fact]
    public void A_chunk_outside_the_field_is_refused()
    {
        TerrainData data = Hills(33, 64f);
        // 16 + 17 = 33 is one more than the 32 quads of a 33-sample field.
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshBuilder.TerrainChunk(data, 16, 0, 17, 8));
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshBuilder.TerrainChunk(data, -1, 0, 8, 8));
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshBuilder.TerrainChunk(data, 0, 0, 8, 8, skirtDepth: -1f));
    }
}
