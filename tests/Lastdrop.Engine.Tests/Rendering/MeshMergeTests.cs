/*
 * Checks how MeshBuilder.Merge bakes several meshes, each with a matrix and an optional tint, into
 * one mesh. The tests look at what a transform can spoil, namely position, winding and normal
 * length, and at what Merge must fill in when a part lacks normals, uvs or a tint.
 */
namespace Lastdrop.Engine.Tests.Rendering;

public class MeshMergeTests
{
    [Fact]
    public void Merged_parts_keep_their_place_outward_faces_and_tints()
    {
        Mesh box = MeshBuilder.Box(Vector3.One);
        var red = new Color(1, 0, 0);
        // Matrices apply from left to right, so the box turns in place and then moves; the other
        // order would swing it around the origin.
        Matrix4x4 moved = Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(10, 0, 0);
        // A mirror (negative scale) would turn faces inside out unless the winding is reversed.
        Matrix4x4 mirrored = Matrix4x4.CreateScale(-2, 1, 1) * Matrix4x4.CreateTranslation(-10, 0, 0);
        Mesh merged = MeshBuilder.Merge([(box, moved, red), (box, mirrored, null)]);

        // A box has 24 vertices and 36 indices, and the merge keeps both copies whole.
        Assert.Equal(48, merged.vertexCount);
        Assert.Equal(72, merged.triangles.Length);
        Assert.Equal(new Color(1, 0, 0), merged.colors[0]);
        // One tinted part gives the whole mesh colours, so the untinted part gets white. Parts
        // keep their order, which puts it last.
        Assert.Equal(Color.white, merged.colors[^1]);
        Assert.True(merged.bounds.min.X < -10.9f && merged.bounds.max.X > 10.5f);

        for (int t = 0; t < merged.triangles.Length; t += 3)
        {
            Vector3 a = merged.vertices[merged.triangles[t]], b = merged.vertices[merged.triangles[t + 1]], c = merged.vertices[merged.triangles[t + 2]];
            // The parts lie on either side of x = 0, so the sign of a corner's x tells which
            // centre "outward" is measured from.
            Vector3 partCenter = new(a.X > 0 ? 10 : -10, 0, 0);
            Vector3 face = Mesh.FaceNormal(a, b, c);
            Assert.True(Vector3.Dot(face, (a + b + c) / 3f - partCenter) > 0, $"triangle {t / 3} faces inward");
            Assert.True(Vector3.Dot(face, merged.normals[merged.triangles[t]]) > 0, $"triangle {t / 3} normal disagrees");
        }
        foreach (Vector3 n in merged.normals) Assert.Equal(1f, n.Length(), 4);
    }

    [Fact]
    public void Parts_without_normals_or_uvs_get_usable_ones()
    {
        // The corners wind so that the face looks up: (0, 0, 1) × (1, 0, 0) = (0, 1, 0), the
        // normal expected below.
        var bare = new Mesh
        {
            vertices = [new(0, 0, 0), new(0, 0, 1), new(1, 0, 0)],
            triangles = [0, 1, 2],
        };
        bare.MarkChanged();
        Mesh merged = MeshBuilder.Merge([(bare, Matrix4x4.Identity, null)]);
        Assert.All(merged.normals, n => Assert.Equal(Vector3.UnitY, n));
        Assert.Equal(3, merged.uv.Length);
        Assert.Empty(merged.colors);
    }

    /// <summary>
    /// A zero scale flattens the part, and such a matrix has no inverse to carry normals over with.
    /// </summary>
    [Fact]
    public void A_singular_transform_is_refused()
        => Assert.Throws<ArgumentException>(() => MeshBuilder.Merge([(MeshBuilder.Box(Vector3.One), Matrix4x4.CreateScale(0, 1, 1), null)]));
}
