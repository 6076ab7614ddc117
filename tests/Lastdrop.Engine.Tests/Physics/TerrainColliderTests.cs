/*
 * Checks a terrain collider against answers reached another way: a triangle mesh built from the
 * same samples, a height worked out from one cell's corners, or the geometry of a plain slope. The
 * tests open a TestWorld first and then build a grid from a height function. Ray, overlap and
 * sweep tests query it at once; the ball, crate and walker tests advance the world step by step
 * and compare positions with SampleHeight on the way. AsTriangles and FlatTriangleHeight both
 * assume that a cell is split from its low corner to its high one, so they must follow the grid if
 * that changes.
 */
namespace Lastdrop.Engine.Tests.Physics;

/// <summary>The ground as a height grid: what rays, overlaps, bodies and walkers meet on it.</summary>
public class TerrainColliderTests
{
    // The grids below lie from (0, 0) to (40, 40), one metre a cell, so world and grid coordinates agree.

    /// <summary>Hills with a cliff: a 12 m wall across one cell at x = 10.</summary>
    static float Rugged(float x, float z) => 4f + 2f * MathF.Sin(x * 0.3f) * MathF.Cos(z * 0.2f) + (x > 10f ? 12f : 0f);

    /// <summary>The same grid as one triangle mesh, two triangles a cell split the way the grid splits them.</summary>
    static MeshCollider AsTriangles(TerrainCollider terrain, int layer)
    {
        TerrainData d = terrain.terrainData!;
        int n = d.resolution;
        var verts = new Vector3[n * n];
        // Vertices go row by row along x, so sample (x, z) has index z * n + x; the triangle
        // indices below count on that order.
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
                verts[z * n + x] = new Vector3(x * d.spacingX, d.GetSampleHeight(x, z), z * d.spacingZ);
        var tris = new List<int>();
        for (int z = 0; z < n - 1; z++)
            for (int x = 0; x < n - 1; x++)
            {
                // a is the cell's low corner, b its neighbour along z, c the opposite corner and e
                // the neighbour along x. With n = 41, cell (2, 1) gives a = 43, b = 84, c = 85 and
                // e = 44. Both triangles share the diagonal a to c and wind so that they face up;
                // swapping two corners would turn one face down.
                int a = z * n + x, b = a + n, c = b + 1, e = a + 1;
                tris.AddRange([a, b, c, a, c, e]);
            }
        // Both grounds fill the same space, so the layer is what lets a ray's mask pick one of
        // them.
        var go = new GameObject("triangles") { layer = layer };
        go.transform.position = terrain.transform.position;
        var mc = go.AddComponent<MeshCollider>();
        mc.sharedMesh = new Mesh { vertices = verts, triangles = tris.ToArray() };
        return mc;
    }

    [Fact]
    public void Rays_give_the_answers_the_same_ground_as_triangles_gives()
    {
        using var t = new TestWorld();
        TerrainCollider terrain = PhysicsScene.Terrain(0, 0, 40, 41, Rugged);
        AsTriangles(terrain, layer: 3);
        var rng = new Random(17);
        int hits = 0;
        for (int i = 0; i < 3000; i++)
        {
            var o = new Vector3(-5f + (float)rng.NextDouble() * 50f, -2f + (float)rng.NextDouble() * 30f, -5f + (float)rng.NextDouble() * 50f);
            // One ray in three falls straight down. The others point anywhere but lean downward,
            // since y runs from -1.4 to 0.6 before normalizing.
            Vector3 d = i % 3 == 0
                ? -Vector3.UnitY
                : Vector3.Normalize(new Vector3((float)rng.NextDouble() * 2f - 1f, (float)rng.NextDouble() * 2f - 1.4f, (float)rng.NextDouble() * 2f - 1f));
            float max = i % 4 == 0 ? 3f : 200f;
            bool a = Engine.Physics.Raycast(o, d, out RaycastHit g, max, 1 << 0);
            bool b = Engine.Physics.Raycast(o, d, out RaycastHit m, max, 1 << 3);
            Assert.True(a == b, $"ray {i} from {o} along {d} (max {max}): grid {a}, triangles {b}");
            if (!a) continue;
            hits++;
            Assert.True(MathF.Abs(g.distance - m.distance) < 1e-3f, $"ray {i}: distance {g.distance} against {m.distance}");
            Assert.True(Vector3.Distance(g.normal, m.normal) < 1e-3f, $"ray {i}: normal {g.normal} against {m.normal}");
            Assert.Same(terrain, g.collider);
        }
        // Guards the comparison itself: if nearly all rays missed, or nearly all hit, the
        // agreement above would prove little.
        Assert.InRange(hits, 300, 2900);
    }

    [Theory]
    [InlineData(0f, 0f)]     // onto a grid vertex
    [InlineData(0.5f, 0f)]   // onto an edge along x
    [InlineData(0f, 0.5f)]   // onto an edge along z
    [InlineData(0.5f, 0.5f)] // onto the diagonal that splits the cell
    [InlineData(0.25f, 0.75f)]
    [InlineData(40f, 40f)]   // the grid's far corner
    public void A_ray_straight_down_onto_edges_and_corners_hits_the_surface(float fx, float fz)
    {
        using var t = new TestWorld();
        TerrainCollider terrain = PhysicsScene.Terrain(0, 0, 40, 41, Rugged);
        TerrainData d = terrain.terrainData!;
        for (int cell = 0; cell < 39; cell += 3)
        {
            // The far corner is one point, so that case repeats the same ray. The others scatter
            // over the grid: cell = 6 gives z = 42 % 39 = 3, plus fz.
            var p = fx >= 40f ? new Vector3(40f, 50f, 40f) : new Vector3(cell + fx, 50f, cell * 7 % 39 + fz);
            Assert.True(Engine.Physics.Raycast(p, Vector3.down, out RaycastHit h, 100f), $"slipped through at {p}");
            Assert.Equal(FlatTriangleHeight(d, p.X, p.Z), h.point.Y, 3);
            Assert.True(h.normal.Y > 0f);
        }
    }

    /// <summary>Height of the cell's triangle under (x, z): the split runs from the cell's low corner to its high one.</summary>
    static float FlatTriangleHeight(TerrainData d, float x, float z)
    {
        // Clamping to the last cell makes x = 40 count as cell 39 with fraction 1, instead of
        // reading past the last sample.
        int cx = Math.Min((int)x, d.resolution - 2), cz = Math.Min((int)z, d.resolution - 2);
        float fx = x - cx, fz = z - cz;
        float a = d.GetSampleHeight(cx, cz), b = d.GetSampleHeight(cx, cz + 1), c = d.GetSampleHeight(cx + 1, cz + 1), e = d.GetSampleHeight(cx + 1, cz);
        // Follows two edges of the triangle that holds the point: along z then x when fz > fx,
        // otherwise along x then z. With a = 4, b = 5, c = 7, e = 6 at (0.25, 0.75) the height is
        // 4 + 0.75 * 1 + 0.25 * 2 = 5.25. On the diagonal both forms agree, so a tie may go either
        // way.
        return fz > fx ? a + fz * (b - a) + fx * (c - b) : a + fx * (e - a) + fz * (c - e);
    }

    [Fact]
    public void A_ray_from_below_or_beside_the_grid_misses_and_a_short_one_stops_where_it_ends()
    {
        using var t = new TestWorld();
        PhysicsScene.Terrain(0, 0, 40, 41, (x, z) => 5f);
        Assert.False(Engine.Physics.Raycast(new Vector3(20, 1, 20), Vector3.up, 100f), "faces look up only");
        Assert.False(Engine.Physics.Raycast(new Vector3(45, 10, 20), Vector3.down, 100f), "beside the grid");
        Assert.False(Engine.Physics.Raycast(new Vector3(20, 10, 20), Vector3.down, 4.9f), "stops short of the ground");
        Assert.True(Engine.Physics.Raycast(new Vector3(20, 10, 20), Vector3.down, 5.1f));
        // Along the ground at a grazing angle it crosses many cells before it lands.
        var grazing = new Vector3(1, -0.02f, 1);
        // Sinking 0.02 per metre of x, the ray needs 25 lengths of its direction to lose 0.5 m and
        // lands at (26, 5, 26). The direction is not a unit vector, yet the distance is expected
        // in metres: 25 * 1.414 = 35.36.
        Assert.True(Engine.Physics.Raycast(new Vector3(1, 5.5f, 1), grazing, out RaycastHit h, 100f));
        Assert.Equal(5f, h.point.Y, 3);
        Assert.Equal(25f * grazing.Length(), h.distance, 2);
    }

    [Fact]
    public void Every_hit_ray_reports_only_what_lies_within_its_length()
    {
        using var t = new TestWorld();
        TerrainCollider terrain = PhysicsScene.Terrain(0, 0, 40, 41, (x, z) => 5f);
        BoxCollider near = PhysicsScene.Box(new Vector3(20, 6, 22), new Vector3(1, 1, 1), "near");
        PhysicsScene.Box(new Vector3(20, 6, 28), new Vector3(1, 1, 1), "far");
        var o = new Vector3(20, 6, 20);
        // The near box's face is 1.5 m away and the far one's 7.5 m, so 3 m reaches just the
        // first.
        RaycastHit[] shortHits = Engine.Physics.RaycastAll(o, Vector3.forward, 3f);
        Assert.Equal([near], shortHits.Select(h => h.collider));
        // Falling 1 m in 20, the ray is at y = 5.625 when it meets the far box, whose underside is
        // at 5.5. It reaches the ground at z = 40, the very edge of the grid, about 20.02 m out.
        Assert.Equal(3, Engine.Physics.RaycastAll(o, Vector3.Normalize(new Vector3(0, -0.05f, 1)), 30f).Length);
        // Down a short way stops above the ground; a longer one meets it.
        Assert.Empty(Engine.Physics.RaycastAll(new Vector3(5, 9, 5), Vector3.down, 3f));
        Assert.Equal([terrain], Engine.Physics.RaycastAll(new Vector3(5, 9, 5), Vector3.down, 5f).Select(h => (Collider)h.collider));
    }

    [Theory]
    [InlineData(0.45f, true)]
    [InlineData(0.55f, false)]
    public void Overlaps_sweeps_and_closest_point_see_the_ground_under_them(float centreAbove, bool touches)
    {
        using var t = new TestWorld();
        TerrainCollider terrain = PhysicsScene.Terrain(0, 0, 40, 41, (x, z) => 5f + 0.2f * x);
        var c = new Vector3(23.3f, terrain.SampleHeight(new Vector3(23.3f, 0, 21.6f)), 21.6f);
        // The slope is 0.2: the surface lies at cos(atan 0.2) of the height above it.
        float cos = MathF.Cos(MathF.Atan(0.2f));
        // Dividing by cos turns a distance square to the slope into a height straight up, so p is
        // centreAbove from the surface: a 0.5 m ball touches at 0.45 and not at 0.55.
        Vector3 p = c + Vector3.up * (centreAbove / cos);
        Assert.Equal(touches, Engine.Physics.CheckSphere(p, 0.5f));
        Assert.Equal(touches, Engine.Physics.OverlapSphere(p, 0.5f).Contains(terrain));
        Assert.Equal(touches, Engine.Physics.CheckCapsule(p, p + Vector3.up * 2f, 0.5f));
        Vector3 closest = terrain.ClosestPoint(p);
        Assert.Equal(centreAbove, Vector3.Distance(closest, p), 2);
        Assert.Equal(terrain.SampleHeight(closest), closest.Y, 3);
        // A ball cast down from high up lands with its surface on the ground.
        Assert.True(Engine.Physics.SphereCast(p + Vector3.up * 10f, 0.5f, Vector3.down, out RaycastHit h, 50f));
        Assert.Same(terrain, h.collider);
        // Falling by h.distance closes the gap to the slope by h.distance * cos. For 0.45 that is
        // 9.806 + 0.45 - 0.5 = 9.756, a fall of about 9.95 m.
        Assert.Equal(10f * cos + centreAbove - 0.5f, h.distance * cos, 2);
        Assert.True(h.normal.Y > 0.95f, $"normal {h.normal}");
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    public void A_ball_dropped_onto_a_corner_and_a_crate_on_a_slope_stay_on_the_ground(float fx, float fz)
    {
        using var t = new TestWorld();
        TerrainCollider terrain = PhysicsScene.Terrain(0, 0, 40, 41, (x, z) => 5f + 0.5f * MathF.Abs(x - 20f));
        SphereCollider ball = PhysicsScene.Sphere(new Vector3(fx + 12f, 20, fz + 20f), 0.3f, "ball");
        var rb = ball.gameObject.AddComponent<Rigidbody>();
        rb.angularDrag = 1f;
        Rigidbody crate = PhysicsScene.Crate(new Vector3(28.5f, 12f, 23f));
        for (int i = 0; i < 300; i++)
        {
            t.Step();
            // Checked after each step, so a body that drops through and is pushed back out still
            // fails.
            foreach (Transform body in new[] { ball.transform, crate.transform })
                Assert.True(body.position.Y > terrain.SampleHeight(body.position) - 0.05f, $"{body.name} sank at step {i}: {body.position}");
        }
        // The slope rises both ways from x = 20: both end up lower, resting in or toward the valley.
        Assert.True(MathF.Abs(ball.transform.position.X - 20f) < 8f);
        Assert.True(crate.transform.position.Y < 12f);
        // On a slope of 0.5 the centre of a resting 0.3 m ball stands 0.3 * sqrt(1.25) = 0.335 m
        // above the ground straight below it.
        Assert.InRange(ball.transform.position.Y - terrain.SampleHeight(ball.transform.position), 0.2f, 0.45f);
    }

    [Fact]
    public void A_walker_crosses_the_hills_and_the_cliff_stops_it()
    {
        using var t = new TestWorld();
        TerrainCollider terrain = PhysicsScene.Terrain(0, 0, 40, 41, Rugged);
        var start = new Vector3(3, 0, 20.3f);
        start.Y = terrain.SampleHeight(start) + 0.05f;
        CharacterController cc = PhysicsScene.Walker(start, radius: 0.35f);
        var log = cc.gameObject.AddComponent<HitLog>();
        for (int i = 0; i < 400; i++)
        {
            Vector3 offset = new Vector3(4f, 0, 0) * 0.02f;
            // On the ground the walker is pushed down by at least its step offset, which keeps it
            // in contact going downhill; in the air it falls 0.2 m a step.
            offset.Y -= cc.isGrounded ? MathF.Max(cc.stepOffset, offset.Length()) : 0.2f;
            cc.Move(offset);
            t.Step();
            Vector3 feet = cc.transform.position;
            Assert.True(feet.Y > terrain.SampleHeight(feet) - 0.05f, $"sank into the hill at step {i}: {feet}");
        }
        Vector3 end = cc.transform.position;
        // Unhindered, 400 steps of 0.08 m would carry it from x = 3 to 35, so the wall between x =
        // 10 and 11 must have stopped it.
        Assert.InRange(end.X, 8f, 10.5f);
        Assert.True(cc.isGrounded);
        // The wall climbs about 12 m in 1 m, which makes its normal almost level (y near 0.08);
        // the hills alone stay well above 0.5.
        Assert.Contains(log.hits, h => ReferenceEquals(h.collider, terrain) && h.normal.Y < 0.5f);
    }

    /// <summary>
    /// The handler is private and overrides nothing, so the engine has to find it by name and
    /// signature; renaming it would leave the list empty.
    /// </summary>
    sealed class HitLog : Behaviour
    {
        public readonly List<ControllerColliderHit> hits = new();
        void OnControllerColliderHit(ControllerColliderHit h) => hits.Add(h);
    }
}
