/*
 * Checks the meshes MeshBuilder makes from parameters: winding, normals, texture coordinates,
 * closed surfaces, sizes, colours and the refusal of bad arguments. The theories take a shape's
 * name, and Build turns it into a mesh, so one rule is tried on many shapes. Centroid and Face
 * then read single triangles out of the index array. Winding carries most of the weight here,
 * because the face normal, the outward test and the edge test are all derived from the corner
 * order.
 */
namespace Lastdrop.Engine.Tests.Rendering;

public class MeshBuilderTests
{
    /// <summary>
    /// These names must match the cases in Build; one that is added here alone makes Build throw.
    /// </summary>
    public static TheoryData<string> Primitives => new() { "box", "sphere", "capsule", "tall capsule", "cylinder", "cone", "plane" };

    /// <summary>
    /// The two capsules cover different shapes. Height includes the caps, so radius 0.5 with height
    /// 1 has no straight part, while radius 0.4 with height 2 keeps 1.2 m of it.
    /// </summary>
    static Mesh Build(string name) => name switch
    {
        "box" => MeshBuilder.Box(new Vector3(2, 3, 4)),
        "sphere" => MeshBuilder.Sphere(1.5f, 12, 8),
        "capsule" => MeshBuilder.Capsule(0.5f, 1f, 12),
        "tall capsule" => MeshBuilder.Capsule(0.4f, 2f, 10),
        "cylinder" => MeshBuilder.Cylinder(0.5f, 2f, 9),
        "cone" => MeshBuilder.Cone(1f, 3f, 7),
        "plane" => MeshBuilder.Plane(4, 6, 3),
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// t is the position of a triangle's first corner in the index array, not the triangle's
    /// number, so callers go up in threes.
    /// </summary>
    static Vector3 Centroid(Mesh m, int t)
        => (m.vertices[m.triangles[t]] + m.vertices[m.triangles[t + 1]] + m.vertices[m.triangles[t + 2]]) / 3f;

    static Vector3 Face(Mesh m, int t)
        => Mesh.FaceNormal(m.vertices[m.triangles[t]], m.vertices[m.triangles[t + 1]], m.vertices[m.triangles[t + 2]]);

    [Theory]
    [MemberData(nameof(Primitives))]
    public void Every_triangle_faces_outward_and_agrees_with_its_vertex_normals(string name)
    {
        Mesh m = Build(name);
        Assert.NotEmpty(m.triangles);
        for (int t = 0; t < m.triangles.Length; t += 3)
        {
            Vector3 face = Face(m, t);
            // The primitives are convex around the origin (the plane faces up), so outward is away from it.
            Vector3 outward = name == "plane" ? Vector3.UnitY : Centroid(m, t);
            Assert.True(Vector3.Dot(face, outward) > 0, $"{name}: triangle {t / 3} winds inward");
            // The sum is not scaled to unit length, since just the sign of the dot product counts.
            // It works for flat and smooth shading alike.
            Vector3 vertexNormals = m.normals[m.triangles[t]] + m.normals[m.triangles[t + 1]] + m.normals[m.triangles[t + 2]];
            Assert.True(Vector3.Dot(face, vertexNormals) > 0, $"{name}: triangle {t / 3} disagrees with its vertex normals");
        }
    }

    [Theory]
    [MemberData(nameof(Primitives))]
    public void Normals_are_unit_and_every_vertex_has_a_normal_and_uv(string name)
    {
        Mesh m = Build(name);
        Assert.Equal(m.vertices.Length, m.normals.Length);
        Assert.Equal(m.vertices.Length, m.uv.Length);
        foreach (Vector3 n in m.normals) Assert.Equal(1f, n.Length(), 4);
        foreach (Vector2 uv in m.uv) Assert.True(uv.X is >= 0 and <= 1 && uv.Y is >= 0 and <= 1, $"{name}: uv {uv} outside 0..1");
    }

    /// <summary>
    /// The plane is left out because it is open: its border edges have no neighbour to walk them
    /// the other way.
    /// </summary>
    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    [InlineData("capsule")]
    [InlineData("tall capsule")]
    [InlineData("cylinder")]
    [InlineData("cone")]
    public void Closed_primitives_are_watertight(string name)
    {
        // Each edge, by position, is walked once in each direction: no hole and no flipped neighbour.
        Mesh m = Build(name);
        var edges = new Dictionary<(Vector3, Vector3), int>();
        // Vertices that share a place but differ in normal or uv, as at a box's edges, must count
        // as one. Rounding to four decimals also absorbs small differences in the last digits.
        static Vector3 Key(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));
        for (int t = 0; t < m.triangles.Length; t += 3)
        {
            for (int k = 0; k < 3; k++)
            {
                // The remainder closes the loop: for k = 2 the edge runs from the third corner
                // back to the first.
                var e = (Key(m.vertices[m.triangles[t + k]]), Key(m.vertices[m.triangles[t + (k + 1) % 3]]));
                edges[e] = edges.GetValueOrDefault(e) + 1;
            }
        }
        foreach (var ((a, b), count) in edges)
            Assert.True(count == 1 && edges.GetValueOrDefault((b, a)) == 1, $"{name}: edge {a}→{b} used {count} times, reverse {edges.GetValueOrDefault((b, a))}");
    }

    [Fact]
    public void Bounds_match_the_requested_sizes()
    {
        AssertBounds(MeshBuilder.Box(new Vector3(2, 3, 4)), Vector3.Zero, new Vector3(2, 3, 4));
        // Sixteen segments can put vertices on both ends of the x and z axes, so the mesh reaches
        // its full width. A ring of 9 would fall short somewhere by more than AssertBounds allows.
        AssertBounds(MeshBuilder.Sphere(1.5f, 16, 8), Vector3.Zero, new Vector3(3, 3, 3));
        AssertBounds(MeshBuilder.Capsule(0.5f, 3f, 16), Vector3.Zero, new Vector3(1, 3, 1));
        // Shorter than two radii: a sphere.
        AssertBounds(MeshBuilder.Capsule(0.5f, 0.2f, 16), Vector3.Zero, new Vector3(1, 1, 1));
        AssertBounds(MeshBuilder.Cylinder(0.5f, 2f, 16), Vector3.Zero, new Vector3(1, 2, 1));
        AssertBounds(MeshBuilder.Cone(1f, 3f, 16), Vector3.Zero, new Vector3(2, 3, 2));
        AssertBounds(MeshBuilder.Plane(4, 6, 3), Vector3.Zero, new Vector3(4, 0, 6));

        // The origin is at half height, so a cone 3 high has its tip at y = 1.5.
        Mesh cone = MeshBuilder.Cone(1f, 3f, 8);
        Assert.Contains(cone.vertices, v => v == new Vector3(0, 1.5f, 0));
    }

    static void AssertBounds(Mesh m, Vector3 center, Vector3 size)
    {
        Assert.True(Vector3.Distance(center, m.bounds.center) < 1e-4f, $"{m.name} centre {m.bounds.center}");
        Assert.True(Vector3.Distance(size, m.bounds.size) < 1e-4f, $"{m.name} size {m.bounds.size}, wanted {size}");
    }

    [Fact]
    public void A_colour_fills_every_vertex_and_no_colour_leaves_none()
    {
        Color c = Color.Hex(0x557733);
        Mesh coloured = MeshBuilder.Sphere(1, 8, 4, c);
        Assert.Equal(coloured.vertices.Length, coloured.colors.Length);
        Assert.All(coloured.colors, x => Assert.Equal(c, x));
        // Without a colour the array stays empty; it is not filled with white.
        Assert.Empty(MeshBuilder.Box(Vector3.One).colors);
    }

    [Fact]
    public void Box_texture_reads_unmirrored_from_outside()
    {
        // Seen from outside each face, u grows to the viewer's right and v upward.
        Mesh box = MeshBuilder.Box(Vector3.One);
        for (int f = 0; f < 6; f++)
        {
            // Faces take four vertices each, in the uv order (0,0), (0,1), (1,1), (1,0), which is
            // why a + 3 leads along u and a + 1 along v. For a face with normal (0, 0, -1), du =
            // (1, 0, 0) and dv = (0, 1, 0) cross to (0, 0, 1), the viewing direction.
            int a = f * 4;
            Vector3 n = box.normals[a];
            Vector3 du = box.vertices[a + 3] - box.vertices[a];   // (0,0) → (1,0)
            Vector3 dv = box.vertices[a + 1] - box.vertices[a];   // (0,0) → (0,1)
            Assert.Equal((new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 1)), (box.uv[a], box.uv[a + 3], box.uv[a + 1]));
            // Left-handed view: right × up = the viewing direction, which is −normal.
            Assert.True(Vector3.Dot(Vector3.Cross(du, dv), -n) > 0, $"face {f} mirrored");
        }
    }

    /// <summary>
    /// Zero, negative and NaN are tried on different axes. NaN needs its own case because it
    /// compares false with everything, so a plain "not above zero" test written as x &lt;= 0 lets
    /// it pass.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f)]
    [InlineData(1f, -1f, 1f)]
    [InlineData(1f, 1f, float.NaN)]
    public void Degenerate_sizes_are_refused(float x, float y, float z)
        => Assert.Throws<ArgumentOutOfRangeException>(() => MeshBuilder.Box(new Vector3(x, y, z)));

    [Fact]
    public void Bad_counts_are_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshBuilder.Sphere(1, 2, 8));
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshBuilder.Cylinder(1, 1, 2));
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshBuilder.Capsule(1, float.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshBuilder.Plane(1, 1, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshBuilder.Plane(1, 1, 256));
        // The named arguments spoil one setting at a time and leave the other at its default.
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshBuilder.Terrain(new TerrainData(33, Vector3.One), step: 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshBuilder.Terrain(new TerrainData(33, Vector3.One), chunkQuads: 255));
    }
}
