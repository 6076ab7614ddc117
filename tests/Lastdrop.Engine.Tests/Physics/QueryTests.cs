/*
 * Exercises the static physics queries (rays, sphere casts, line casts, overlaps and checks)
 * against small scenes with distances that can be worked out by hand. Each test opens its own
 * TestWorld, disposed at the end, places colliders through Scene, then queries and compares names,
 * distances and normals. The engine class is written with its full global name because Physics
 * alone would resolve to this namespace. BoxMesh supplies a closed triangle mesh for the mesh
 * collider test.
 */
namespace Lastdrop.Engine.Tests.Physics;

public class QueryTests
{
    [Fact]
    public void Raycast_reports_the_nearest_hit_with_point_normal_distance_collider_and_object()
    {
        using var t = new TestWorld();
        // The far box is created before the near one, so returning the first collider added would
        // fail.
        var far = Scene.Box(new Vector3(0, 0, 20), new Vector3(2, 2, 2), "far");
        var near = Scene.Box(new Vector3(0, 0, 10), new Vector3(2, 2, 2), "near");
        Scene.Sphere(new Vector3(0, 0, -10), 1f, "behind");

        // The ray is off the box's centre line, which makes the X check prove that the point lies
        // on the ray and is not the collider's centre.
        Assert.True(global::Lastdrop.Engine.Physics.Raycast(new Vector3(0.5f, 0.25f, 0), Vector3.UnitZ, out RaycastHit hit));
        Assert.Same(near, hit.collider);
        Assert.Same(near.gameObject, hit.gameObject);
        Assert.Equal(9f, hit.distance, 3);
        Assert.Equal(9f, hit.point.Z, 3);
        Assert.Equal(0.5f, hit.point.X, 3);
        Assert.Equal(-1f, hit.normal.Z, 3);
        Assert.Equal(1f, hit.normal.Length(), 3);

        // A sphere's normal points away from its centre at the hit.
        Assert.True(global::Lastdrop.Engine.Physics.Raycast(new Vector3(0.6f, 0, 0), -Vector3.UnitZ, out hit));
        Assert.Equal("behind", hit.collider.name);
        // At x = 0.6 on a unit sphere the hit is 0.8 in front of the centre, so the normal is
        // (0.6, 0, 0.8), not simply the reversed ray.
        Vector3 expected = Vector3.Normalize(hit.point - new Vector3(0, 0, -10));
        Assert.True(Vector3.Distance(expected, hit.normal) < 1e-3f, $"normal {hit.normal} vs {expected}");
        Assert.Equal(1f, Vector3.Distance(hit.point, new Vector3(0, 0, -10)), 3);

        // Too short a ray, or one that misses, finds nothing.
        Assert.False(global::Lastdrop.Engine.Physics.Raycast(new Vector3(0, 0, 0), Vector3.UnitZ, out _, 8.9f));
        Assert.False(global::Lastdrop.Engine.Physics.Raycast(new Vector3(5, 0, 0), Vector3.UnitZ, out _));
        // The direction has length 7, yet the face 9 m away is found within a limit of 9.1.
        Assert.True(global::Lastdrop.Engine.Physics.Raycast(new Ray(new Vector3(0, 0, 0), new Vector3(0, 0, 7)), out hit, 9.1f));
        Assert.Same(near, hit.collider);
        _ = far;
    }

    [Fact]
    public void A_ray_starting_inside_a_collider_sees_the_next_one()
    {
        using var t = new TestWorld();
        // This box reaches 2 m to every side of the origin, so the ray starts within it and its
        // far wall at z = 2 must not count as a hit.
        Scene.Box(Vector3.Zero, new Vector3(4, 4, 4), "around");
        var wall = Scene.Box(new Vector3(0, 0, 10), new Vector3(4, 4, 1), "wall");
        Assert.True(global::Lastdrop.Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit hit));
        Assert.Same(wall, hit.collider);
        // The wall is 1 m thick about z = 10, which puts its front face at 9.5.
        Assert.Equal(9.5f, hit.distance, 3);
    }

    [Theory]
    [InlineData(QueryTriggerInteraction.Ignore, true, "solid")]
    [InlineData(QueryTriggerInteraction.Collide, false, "zone")]
    [InlineData(QueryTriggerInteraction.UseGlobal, true, "zone")]
    [InlineData(QueryTriggerInteraction.UseGlobal, false, "solid")]
    public void Triggers_are_hit_as_the_query_or_the_global_setting_says(QueryTriggerInteraction q, bool globalHits, string expected)
    {
        using var t = new TestWorld();
        // The trigger stands in front of the solid box, so the name of the nearest hit tells
        // whether triggers were counted.
        Scene.Box(new Vector3(0, 0, 5), new Vector3(2, 2, 2), "zone", trigger: true);
        Scene.Box(new Vector3(0, 0, 10), new Vector3(2, 2, 2), "solid");
        // Every case sets the global value before its first query, so none depends on what it
        // finds there. The Ignore and Collide rows set it to the opposite of what they ask for, to
        // show that the query's own choice wins.
        global::Lastdrop.Engine.Physics.queriesHitTriggers = globalHits;
        Assert.True(global::Lastdrop.Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit hit, 100f, LayerMask.Everything, q));
        Assert.Equal(expected, hit.collider.name);
        // The sphere lies wholly inside the zone and the solid box starts at z = 9, so the count
        // can only be 1 or 0.
        int triggersSeen = global::Lastdrop.Engine.Physics.OverlapSphere(new Vector3(0, 0, 5), 0.5f, LayerMask.Everything, q).Length;
        Assert.Equal(expected == "zone" ? 1 : 0, triggersSeen);
    }

    [Fact]
    public void Layer_masks_filter_every_query_and_the_default_skips_ignore_raycast()
    {
        using var t = new TestWorld();
        // The nearest box is on the layer the default mask leaves out, so a default ray has to
        // pass through it to reach layer8.
        Scene.Box(new Vector3(0, 0, 5), new Vector3(2, 2, 2), "ignored", layer: LayerMask.IgnoreRaycastLayer);
        Scene.Box(new Vector3(0, 0, 10), new Vector3(2, 2, 2), "layer8", layer: 8);
        Scene.Box(new Vector3(0, 0, 15), new Vector3(2, 2, 2), "layer31", layer: 31);

        Assert.True(global::Lastdrop.Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit hit));
        Assert.Equal("layer8", hit.collider.name);
        // Layer 31 is the sign bit, so this mask is a negative int; a filter testing for mask > 0
        // would lose the layer.
        Assert.True(global::Lastdrop.Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f, 1 << 31));
        Assert.Equal("layer31", hit.collider.name);
        Assert.True(global::Lastdrop.Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f, LayerMask.Everything));
        Assert.Equal("ignored", hit.collider.name);
        // No box is on layer 3, so the ray passes all of them.
        Assert.False(global::Lastdrop.Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 100f, 1 << 3));

        // The hits are sorted by name because the test relies on no order from RaycastAll. Ordinal
        // comparison puts "layer31" before "layer8", as '3' comes before '8'.
        Assert.Equal(new[] { "layer31", "layer8" }, global::Lastdrop.Engine.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ).Select(h => h.collider.name).OrderBy(n => n, StringComparer.Ordinal));
        Assert.Single(global::Lastdrop.Engine.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100f, 1 << 8));
        // The sphere spans z = 8.5 to 16.5: it touches layer8 (9 to 11) and layer31 (14 to 16) but
        // not the ignored box, which ends at 6.
        Assert.Single(global::Lastdrop.Engine.Physics.OverlapSphere(new Vector3(0, 0, 12.5f), 4f, 1 << 31));
        Assert.Equal(2, global::Lastdrop.Engine.Physics.OverlapSphere(new Vector3(0, 0, 12.5f), 4f).Length);
        // The sphere is centred in the ignored box, so only the default mask can make this false;
        // the next check names the layer and finds it.
        Assert.False(global::Lastdrop.Engine.Physics.CheckSphere(new Vector3(0, 0, 5), 1f));
        Assert.True(global::Lastdrop.Engine.Physics.CheckSphere(new Vector3(0, 0, 5), 1f, 1 << LayerMask.IgnoreRaycastLayer));
    }

    [Fact]
    public void RaycastAll_finds_every_collider_on_the_line_including_the_far_one_of_two_overlapping()
    {
        using var t = new TestWorld();
        // Two boxes overlapping along the ray, then a sphere, then a terrain-like mesh floor below.
        var a = Scene.Box(new Vector3(0, 0, 10), new Vector3(2, 2, 4), "a");
        var b = Scene.Box(new Vector3(0, 0, 12), new Vector3(2, 2, 4), "b");
        var c = Scene.Sphere(new Vector3(0, 0, 30), 1f, "c");
        // Its front face is at 59, past the 50 m limit, so three hits are expected from four
        // colliders.
        Scene.Box(new Vector3(0, 0, 60), new Vector3(2, 2, 2), "beyond");

        RaycastHit[] hits = global::Lastdrop.Engine.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 50f);
        Assert.Equal(3, hits.Length);
        var byName = hits.ToDictionary(h => h.collider.name);
        Assert.Equal(8f, byName["a"].distance, 3);
        Assert.Equal(10f, byName["b"].distance, 3);   // inside a, yet b's own front face is reported
        Assert.Equal(29f, byName["c"].distance, 3);
        Assert.All(hits, h => Assert.Equal(-1f, h.normal.Z, 3));

        var buffer = new RaycastHit[2];
        // Three colliders are in range but the buffer holds two: the return value is the number
        // written, not the number met.
        Assert.Equal(2, global::Lastdrop.Engine.Physics.RaycastNonAlloc(new Ray(Vector3.Zero, Vector3.UnitZ), buffer, 50f));
        _ = (a, b, c);
    }

    [Fact]
    public void RaycastAll_reports_a_mesh_once_at_its_nearest_triangle()
    {
        using var t = new TestWorld();
        // A closed box mesh: the ray crosses two of its faces but only the entry counts.
        var mesh = BoxMesh(2f);
        var go = new GameObject("meshbox");
        go.transform.position = new Vector3(0, 0, 10);
        go.AddComponent<MeshCollider>().sharedMesh = mesh;
        Assert.True(global::Lastdrop.Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit first));
        Assert.Equal(9f, first.distance, 3);
        RaycastHit[] hits = global::Lastdrop.Engine.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 50f);
        // One entry per collider, not per triangle. The ray through the middle also runs along the
        // diagonal shared by the face's two triangles, which must not give a second hit.
        Assert.Single(hits);
        Assert.Equal(9f, hits[0].distance, 3);
        Assert.True(global::Lastdrop.Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit hit));
        Assert.Equal(-1f, hit.normal.Z, 3);
    }

    /// <summary>
    /// Builds a cube centred on the origin. Each face has its own four vertices, giving 24 vertices
    /// and 12 triangles with no corner shared between faces.
    /// </summary>
    internal static Mesh BoxMesh(float size)
    {
        float h = size / 2f;
        var v = new List<Vector3>();
        var tris = new List<int>();
        // Each face as a quad wound clockwise seen from outside.
        void Face(Vector3 n, Vector3 u, Vector3 w)
        {
            // Indices count from the vertices already in the list, so this must be read before the
            // four corners are added.
            int i = v.Count;
            Vector3 c = n * h;
            // The corners run round the quad in order, so the two triangles 0-1-2 and 0-2-3 share
            // the diagonal from the first to the third.
            v.Add(c - u * h - w * h); v.Add(c - u * h + w * h); v.Add(c + u * h + w * h); v.Add(c + u * h - w * h);
            tris.AddRange(new[] { i, i + 1, i + 2, i, i + 2, i + 3 });
        }
        // The winding depends on the order of the two in-plane axes: u × w must equal -n, as X × Z
        // = -Y does for this top face. Swapping them would turn the face inside out.
        Face(Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX);
        Face(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);
        Face(Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX);
        Face(-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        var m = new Mesh { vertices = v.ToArray(), triangles = tris.ToArray() };
        m.MarkChanged();
        return m;
    }

    [Theory]
    [InlineData(2.99f, false)]
    [InlineData(3.00f, true)]
    [InlineData(3.01f, true)]
    public void OverlapSphere_includes_a_surface_on_its_boundary_and_excludes_one_just_beyond(float radius, bool found)
    {
        using var t = new TestWorld();
        // Box face at x = 3 from the origin; sphere at x = 6 with radius 3 exactly.
        Scene.Box(new Vector3(4, 0, 0), new Vector3(2, 2, 2), "box");
        // The ball lies along Z, its nearest point at 6 - 3 = 3, so flat and curved surfaces are
        // both tested at the same distance. Radius 3.00 counts as touching, 2.99 does not.
        Scene.Sphere(new Vector3(0, 0, 6), 3f, "ball");
        Collider[] got = global::Lastdrop.Engine.Physics.OverlapSphere(new Vector3(0, 0, 0), radius);
        Assert.Equal(found, got.Any(c => c.name == "box"));
        Assert.Equal(found, got.Any(c => c.name == "ball"));
    }

    [Fact]
    public void Disabling_destroying_moving_and_resizing_a_collider_is_seen_by_the_next_query()
    {
        using var t = new TestWorld();
        var box = Scene.Box(new Vector3(0, 0, 10), new Vector3(2, 2, 2), "box");
        Assert.True(global::Lastdrop.Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        // Switching the collider off or on and resizing it are queried straight away, with no step
        // between; the transform changes further down get a step first.
        box.enabled = false;
        Assert.False(global::Lastdrop.Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        box.enabled = true;
        box.size = new Vector3(2, 2, 6);
        Assert.True(global::Lastdrop.Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit hit));
        // The depth is now 6, so the front face is at 10 - 3 = 7.
        Assert.Equal(7f, hit.distance, 3);
        box.transform.position = new Vector3(0, 0, 20);
        t.Step();
        Assert.True(global::Lastdrop.Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal(17f, hit.distance, 3);
        box.transform.localScale = new Vector3(1, 1, 2);
        t.Step();
        Assert.True(global::Lastdrop.Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        // Scale multiplies the size: 6 × 2 = 12 deep, so the face is at 20 - 6 = 14.
        Assert.Equal(14f, hit.distance, 3);
        box.gameObject.SetActive(false);
        Assert.False(global::Lastdrop.Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        box.gameObject.SetActive(true);
        // The immediate form is used because the query that follows runs without a step in
        // between.
        EngineObject.DestroyImmediate(box.gameObject);
        Assert.False(global::Lastdrop.Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
    }

    [Fact]
    public void Configured_colliders_survive_instantiate_and_the_copy_is_hit_where_it_is_placed()
    {
        using var t = new TestWorld();
        // All four capsule settings are given here and none on the copy, so whatever the copy
        // shows came through Instantiate.
        var template = GameObject.CreateTemplate("pillar");
        var cap = template.AddComponent<CapsuleCollider>();
        cap.radius = 0.5f;
        cap.height = 4f;
        cap.direction = 0;
        cap.center = new Vector3(0, 1, 0);
        var copy = EngineObject.Instantiate(template, new Vector3(0, 0, 10), Quaternion.Identity);
        var c = copy.GetComponent<CapsuleCollider>()!;
        Assert.Equal(4f, c.height);
        Assert.Equal(0, c.direction);
        // Lying along X: a ray along X from the side meets its rounded end.
        Assert.True(global::Lastdrop.Engine.Physics.Raycast(new Vector3(-10, 1, 10), Vector3.UnitX, out RaycastHit hit));
        Assert.Same(c, hit.collider);
        // The height of 4 includes the rounded ends, so the tip is at x = -2 and 8 m from the
        // start. The ray runs at y = 1 to follow the capsule's raised centre.
        Assert.Equal(8f, hit.distance, 2);
        Assert.False(global::Lastdrop.Engine.Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitY, out _));
    }

    [Fact]
    public void Terrain_is_hit_from_above_at_its_height_and_SphereCast_and_Linecast_agree()
    {
        using var t = new TestWorld();
        // With 65 samples over 100 m the grid spacing is about 1.56 m, and the ground lies between
        // y = 2 and 8.
        var terrain = Scene.Terrain(-50, -50, 100, 65, (x, z) => 5f + 3f * MathF.Sin(x * 0.1f));
        var p = new Vector3(12.3f, 100f, -7.7f);
        Assert.True(global::Lastdrop.Engine.Physics.Raycast(p, Vector3.down, out RaycastHit hit, 1000f));
        Assert.Same(terrain, hit.collider);
        Assert.Equal(terrain.SampleHeight(p), hit.point.Y, 1);
        Assert.True(hit.normal.Y > 0.8f);
        // From below the one-sided ground is not hit.
        Assert.False(global::Lastdrop.Engine.Physics.Raycast(new Vector3(0, -10, 0), Vector3.up, out _, 100f));

        Assert.True(global::Lastdrop.Engine.Physics.SphereCast(p, 0.5f, Vector3.down, out RaycastHit sh, 1000f));
        // The sphere stops when its surface touches, about one radius (0.5) before the ray does;
        // the range leaves room for the slope.
        Assert.InRange(sh.distance, hit.distance - 0.8f, hit.distance - 0.3f);
        Assert.True(global::Lastdrop.Engine.Physics.Linecast(p, p - new Vector3(0, 200, 0), out RaycastHit lh));
        Assert.Equal(hit.distance, lh.distance, 3);
        // This line ends at y = 90, far above the highest ground.
        Assert.False(global::Lastdrop.Engine.Physics.Linecast(p, p - new Vector3(0, 10, 0)));
        Assert.Equal(hit.point.Y, terrain.ClosestPoint(hit.point + new Vector3(0, 0.01f, 0)).Y, 1);
    }

    [Fact]
    public void Rays_straight_down_onto_grid_vertices_and_edges_of_a_terrain_hit_it()
    {
        using var t = new TestWorld();
        // One metre between samples: whole-number points sit exactly on vertices and shared edges.
        Scene.Terrain(0, 0, 40, 41, (x, z) => 5f + 0.25f * x - 0.1f * z);
        // Counts rays that hit nothing as well as hits more than 1 mm off the plane, so a single
        // total covers all 13 × 13 × 3 = 507 rays. The three points tried are a vertex, the middle
        // of an edge and the centre of a cell.
        int misses = 0;
        for (int x = 1; x < 40; x += 3)
            for (int z = 1; z < 40; z += 3)
                foreach (Vector3 p in new[] { new Vector3(x, 50, z), new Vector3(x + 0.5f, 50, z), new Vector3(x + 0.5f, 50, z + 0.5f) })
                    if (!global::Lastdrop.Engine.Physics.Raycast(p, Vector3.down, out RaycastHit h, 1000f) || MathF.Abs(h.point.Y - (5f + 0.25f * p.X - 0.1f * p.Z)) > 1e-3f)
                        misses++;
        Assert.Equal(0, misses);
    }

    [Fact]
    public void Collider_raycast_and_closest_point_look_at_that_collider_only()
    {
        using var t = new TestWorld();
        var front = Scene.Box(new Vector3(0, 0, 5), new Vector3(2, 2, 2), "front");
        var back = Scene.Sphere(new Vector3(0, 0, 10), 1f, "back");
        // The front box is in the way from z = 4 to 6, but asking the collider itself ignores it.
        Assert.True(back.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out RaycastHit hit, 100f));
        Assert.Same(back, hit.collider);
        Assert.Equal(9f, hit.distance, 3);
        Assert.False(back.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out _, 8f));
        Vector3 cp = front.ClosestPoint(new Vector3(5, 0, 5));
        Assert.Equal(1f, cp.X, 3);
        // A point already inside the collider comes back unchanged and is not pushed to the
        // surface.
        Assert.Equal(new Vector3(0, 0, 5), front.ClosestPoint(new Vector3(0, 0, 5)));
        Assert.Equal(4f, front.bounds.min.Z, 3);
    }
}
