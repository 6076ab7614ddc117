/*
 * Checks the two wall templates that mark the zones, the safe band and the dead ring. It builds
 * them once, confirms that a second build returns the same objects, and then examines their
 * components, material and mesh. The mesh checks work on the raw triangles, because visibility
 * from both sides depends on which way the faces point.
 */
namespace Lastdrop.Game.Tests.Content;

public class ZoneTemplatesTests
{
    [Fact]
    public void Both_looks_are_walkable_unnetworked_see_through_walls_drawn_from_either_side()
    {
        using var t = new GameTestWorld();
        var (safe, dead) = ZoneTemplates.Build();
        Assert.Equal((ZoneTemplates.Safe, ZoneTemplates.Dead), (safe.name, dead.name));
        // A second build hands back the same templates.
        Assert.Equal((safe, dead), ZoneTemplates.Build());
        foreach (GameObject look in new[] { safe, dead })
        {
            Assert.True(look.IsTemplate);
            Assert.Empty(look.GetComponentsInChildren<Collider>());
            Assert.Null(look.GetComponent<NetworkIdentity>());
            Material m = look.GetComponent<MeshRenderer>()!.sharedMaterial!;
            Assert.True(m.transparent && m.unlit, look.name);
            // The radius has to be 0.5 for each vertex, to three decimals, so that a scale of 80
            // across gives a wall exactly 80 m wide.
            Mesh mesh = look.GetComponent<MeshFilter>()!.sharedMesh!;
            // Diameter 1 round the vertical axis through the origin.
            Assert.All(mesh.vertices, v => Assert.Equal(0.5f, new Vector2(v.X, v.Z).Length(), 3));
            int outward = 0, inward = 0;
            for (int i = 0; i < mesh.triangles.Length; i += 3)
            {
                Vector3 a = mesh.vertices[mesh.triangles[i]], b = mesh.vertices[mesh.triangles[i + 1]], c = mesh.vertices[mesh.triangles[i + 2]];
                Vector3 middle = (a + b + c) / 3f;
                // Compares the face's normal with the horizontal direction from the axis to its
                // middle. At (0.5, 0, 0) a normal of (1, 0, 0) gives 0.5 and counts as outward,
                // (-1, 0, 0) as inward. A flat cap would give 0 and upset the balance.
                if (Vector3.Dot(Mesh.FaceNormal(a, b, c), new Vector3(middle.X, 0, middle.Z)) > 0) outward++;
                else inward++;
            }
            // Equal counts mean that the faces seen from outside are matched by as many seen from
            // inside.
            Assert.True(outward > 0 && outward == inward, $"{look.name}: {outward} faces outward, {inward} inward");
        }
        // The ring towers over the safe band, which still shows above the ground.
        float RingTop(GameObject go) => go.GetComponent<MeshFilter>()!.sharedMesh!.bounds.max.Y;
        Assert.True(RingTop(dead) >= 100f && RingTop(safe) is > 2f and < 20f, $"ring {RingTop(dead)} m, safe {RingTop(safe)} m");
    }
}
