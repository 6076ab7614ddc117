/*
 * Checks the navigation surface in small worlds: how it is built, the paths found on it, and the
 * agents that follow those paths. Each test first creates a TestWorld, because the scene helpers
 * and NavMesh.Build take no world argument, then places solids and only then builds, since the
 * surface is made from what stands there at that moment. Two helpers, a town block and a house
 * with a deck, supply scenes whose measurements the expected numbers come from. Queries go either
 * through the static NavMesh or straight to a NavMeshData, which lets one test compare two
 * surfaces of the same scene.
 */
using Lastdrop.Engine.Tests.Physics;

namespace Lastdrop.Engine.Tests.Navigation;

public class NavigationTests
{
    /// <summary>
    /// Volume handed to the builds on flat floor. It starts 1 m below the floor at y = 0 and
    /// reaches 10 m up, so the 4 m building, the deck and the roof all lie inside it.
    /// </summary>
    static readonly Bounds Area = Bounds.FromMinMax(new Vector3(-30, -1, -30), new Vector3(30, 10, 30));

    /// <summary>A floor with a 10 m building in the middle, walls to the sides of it and the surface built.</summary>
    static NavMeshData BuildTown(float cell = 0.5f)
    {
        PhysicsScene.Floor();
        // Centred at y = 2 and 4 m tall, the box stands on the floor and covers x and z from -5 to
        // 5, the same half width InsideBuilding tests against.
        PhysicsScene.Box(new Vector3(0, 2, 0), new Vector3(10, 4, 10), "building");
        var s = NavMeshBuildSettings.Default(Area);
        s.cellSize = cell;
        s.agentRadius = 0.4f;
        return NavMesh.Build(s);
    }

    /// <summary>
    /// Compares the footprint only and ignores height, so a point on the roof counts as inside too.
    /// A positive margin widens the square: with 0.3 a point at x = 5.2, z = 0 is inside, while one
    /// at x = 5.4 is not.
    /// </summary>
    static bool InsideBuilding(Vector3 p, float margin) => MathF.Abs(p.X) < 5f + margin && MathF.Abs(p.Z) < 5f + margin;

    [Fact]
    public void A_path_goes_around_the_building_and_an_agent_with_a_controller_walks_it_and_stops_within_its_stopping_distance()
    {
        using var t = new TestWorld();
        BuildTown();
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(0, 0, -12), new Vector3(1, 0, 12), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        Vector3[] corners = path.corners;
        Assert.True(corners.Length >= 3, "a straight line would cross the building");
        // Samples 21 points on each segment. The 0.3 m margin is a little under the 0.4 m agent
        // radius the surface was built with, which leaves 0.1 m of tolerance at the corners.
        for (int i = 1; i < corners.Length; i++)
            for (int k = 0; k <= 20; k++)
                Assert.False(InsideBuilding(Vector3.Lerp(corners[i - 1], corners[i], k / 20f), 0.3f), $"segment {i} cuts the building");
        // Around one side: 2 × sqrt(5.4² + ~7²) + 10-ish, far less than going round twice.
        Assert.InRange(path.Length(), 24f, 34f);

        var agentGo = PhysicsScene.Walker(new Vector3(0, 0.02f, -12), radius: 0.4f).gameObject;
        var agent = agentGo.AddComponent<NavMeshAgent>();
        agent.speed = 4f;
        agent.stoppingDistance = 1f;
        // No step runs between this call and the checks below, so the path and its remaining
        // distance must be ready when SetDestination returns.
        Assert.True(agent.SetDestination(new Vector3(1, 0, 12)));
        Assert.True(agent.hasPath);
        Assert.True(agent.remainingDistance > 20f);
        bool entered = false;
        // At 0.02 s a step the cap is 12 s, or 48 m at 4 m/s, ample for a route of at most 34 m.
        // The loop can also end by running out, so arrival and low speed are asserted again
        // afterwards.
        for (int i = 0; i < 600 && !(agent.hasArrived && agent.velocity.Length() < 0.05f); i++)
        {
            t.Step();
            entered |= InsideBuilding(agentGo.transform.position, 0f);
        }
        Assert.False(entered);
        // Height is dropped from the agent's position so that only the distance over the floor is
        // held against the 1 m stopping distance.
        float left = Vector3.Distance(new Vector3(agentGo.transform.position.X, 0, agentGo.transform.position.Z), new Vector3(1, 0, 12));
        Assert.InRange(left, 0.5f, 1.25f);
        Assert.True(agent.hasArrived);
        Assert.True(agent.velocity.Length() < 0.05f);
        // It faces where it went (the last stretch heads toward +Z).
        Assert.True(agentGo.transform.forward.Z > 0.3f);
    }

    /// <summary>
    /// With no CharacterController on the object, the agent has to move the transform itself and
    /// keep it at surface height, hence the check that Y stays at 0.
    /// </summary>
    [Fact]
    public void An_agent_without_a_controller_walks_on_the_surface_and_obeys_is_stopped_warp_and_reset()
    {
        using var t = new TestWorld();
        BuildTown();
        var go = new GameObject("ghost");
        go.transform.position = new Vector3(-12, 0, 0);
        var agent = go.AddComponent<NavMeshAgent>();
        agent.speed = 5f;
        Assert.True(agent.isOnNavMesh);
        Assert.True(agent.SetDestination(new Vector3(12, 0, 0)));
        t.Advance(1f);
        Vector3 p = go.transform.position;
        Assert.True(agent.velocity.Length() > 3f);
        Assert.Equal(0f, p.Y, 2);
        agent.isStopped = true;
        // The agent gets two seconds to come to rest before its position is recorded; the half
        // second after that must then show no movement beyond a millimetre.
        t.Advance(2f);
        Vector3 held = go.transform.position;
        t.Advance(0.5f);
        Assert.True(Vector3.Distance(held, go.transform.position) < 1e-3f);
        agent.isStopped = false;
        // Clearing isStopped is enough to resume: no new destination is set, so the path must have
        // survived the stop.
        t.Advance(12f);
        Assert.True(agent.hasArrived);
        Assert.True(Vector3.Distance(go.transform.position, new Vector3(12, 0, 0)) < 0.3f);

        // A successful warp drops the current path, so the later ResetPath runs with none left and
        // the remaining distance must read exactly 0.
        Assert.True(agent.Warp(new Vector3(20, 0, 20)));
        Assert.False(agent.hasPath);
        Assert.False(agent.Warp(new Vector3(0, 0, 0)));   // inside the building: no surface there
        agent.ResetPath();
        Assert.Equal(0f, agent.remainingDistance);
    }

    [Fact]
    public void The_surface_leaves_out_steep_ground_obstacles_and_gaps_and_unreachable_targets_give_partial_paths()
    {
        using var t = new TestWorld();
        // The height function gets coordinates measured from the terrain's corner at -30, so its x
        // = 40 is world x = 10. Beyond that the ground rises 2 m per metre, to 41 m at the far
        // edge.
        var terrain = PhysicsScene.Terrain(-30, -30, 60, 61, (x, z) => x < 40 ? 1f : 1f + (x - 40) * 2f);   // a 63° cliff face past x = 10
        PhysicsScene.Box(new Vector3(-10, 2, -10), new Vector3(2, 4, 2), "pillar");
        // The top is raised to 80 m so that the whole 41 m cliff is inside the volume and height
        // alone can't be what excludes it.
        var s = NavMeshBuildSettings.Default(Bounds.FromMinMax(new Vector3(-30, -1, -30), new Vector3(30, 80, 30)));
        NavMeshData d = NavMesh.Build(s);
        // Build also installs its result as the world's navigation, which is what the static
        // queries below rely on.
        Assert.Same(d, t.World.Navigation);
        Assert.True(NavMesh.SamplePosition(new Vector3(0, 5, 0), out NavMeshHit hit, 5f, NavMesh.AllAreas));
        Assert.Equal(1f, hit.position.Y, 2);
        Assert.False(NavMesh.SamplePosition(new Vector3(20, 25, 0), out NavMeshHit cliff, 1f, NavMesh.AllAreas), $"cliff spot at {cliff.position} n {cliff.normal}");
        // Ground closer to the pillar than the agent's radius is left out; its top is an island of its own.
        Assert.False(NavMesh.SamplePosition(new Vector3(-8.8f, 1, -10), out _, 0.3f, NavMesh.AllAreas));
        // The pillar's face is at x = -9. The sample above reaches out to x = -8.5 and finds
        // nothing, and this one covers -8.5 to -7.9, so the surface must begin between 0.5 and 1.1
        // m from the face.
        Assert.True(NavMesh.SamplePosition(new Vector3(-8.2f, 1, -10), out _, 0.3f, NavMesh.AllAreas));
        Assert.True(NavMesh.SamplePosition(new Vector3(-10, 4, -10), out NavMeshHit roof, 0.5f, NavMesh.AllAreas));
        Assert.Equal(4f, roof.position.Y, 2);
        var toRoof = new NavMeshPath();
        // A true result doesn't mean the target was reached. An unreachable one still returns true
        // with a path that stops short, so callers have to read the status as well.
        Assert.True(NavMesh.CalculatePath(new Vector3(-15, 1, -10), new Vector3(-10, 4, -10), NavMesh.AllAreas, toRoof));
        Assert.Equal(NavMeshPathStatus.PathPartial, toRoof.status);

        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(-20, 1, 0), new Vector3(25, 40, 0), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathPartial, path.status);
        Assert.True(path.corners[^1].X < 11f);
        // A start 50 m under the ground finds no surface. The path object still holds the partial
        // result from above, so this also shows that a failed call overwrites the old status.
        Assert.False(NavMesh.CalculatePath(new Vector3(0, -50, 0), new Vector3(0, 1, 5), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathInvalid, path.status);
        _ = terrain;
    }

    /// <summary>
    /// A house (walls 0.25 m thick, a 1.4 m door on its -z side) and a deck 2.6 m up reached by a
    /// ramp, on a floor: the solids a path must never pass through.
    /// </summary>
    static List<(Vector3 centre, Vector3 size)> BuildHouseAndDeck()
    {
        PhysicsScene.Floor();
        // The front wall is two pieces covering 0.7 to 4 m on either side of the centre, which
        // leaves the 1.4 m door. With a 0.4 m radius kept from each jamb, about 0.6 m stays
        // walkable. The roof's top is at y = 3.2 and the deck's at 2.6, the heights used as path
        // targets.
        var solids = new List<(Vector3, Vector3)>
        {
            (new Vector3(0, 1.5f, 4f), new Vector3(8, 3, 0.25f)),
            (new Vector3(-4f, 1.5f, 0), new Vector3(0.25f, 3, 8)),
            (new Vector3(4f, 1.5f, 0), new Vector3(0.25f, 3, 8)),
            (new Vector3(-2.35f, 1.5f, -4f), new Vector3(3.3f, 3, 0.25f)),
            (new Vector3(2.35f, 1.5f, -4f), new Vector3(3.3f, 3, 0.25f)),
            (new Vector3(0, 3.1f, 0), new Vector3(8.25f, 0.2f, 8.25f)),
            (new Vector3(16, 2.5f, 0), new Vector3(6, 0.2f, 4)),   // the deck, room to walk under it
        };
        // The ramp is built separately and stays out of the returned list, because paths are meant
        // to cross its footprint. Tilted by 17.5°, its 8.6 m length drops about 2.6 m, from the
        // deck to the floor.
        foreach (var (c, size) in solids) PhysicsScene.Box(c, size);
        // 17° up from x = 27 to the deck's edge at x = 19.
        PhysicsScene.Box(new Vector3(23.2f, 1.25f, 0), new Vector3(8.6f, 0.2f, 4), "ramp", rotation: Quaternion.Euler(0, 0, -17.5f));
        var s = NavMeshBuildSettings.Default(Area);
        s.agentRadius = 0.4f;
        NavMesh.Build(s);
        return solids;
    }

    /// <summary>
    /// The last value says whether a straight line is free. In the deck case the goal is only 2 m
    /// away sideways but 2.6 m up, so the path must go out to the ramp's foot near x = 27 and come
    /// back.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, bool> Walks => new()
    {
        { "open ground in view", new Vector3(-20, 0, -15), new Vector3(12, 0, -9), true },
        { "behind the house to its front", new Vector3(1, 0, 12), new Vector3(-1, 0, -12), false },
        { "in through the door", new Vector3(10, 0, -14), new Vector3(-2, 0, 2), false },
        { "under the deck onto it", new Vector3(15, 0, 0), new Vector3(17, 2.6f, 0), false },
    };

    [Theory]
    [MemberData(nameof(Walks))]
    public void A_straight_walk_skips_the_search_and_the_path_is_never_longer_than_the_search_gives_nor_goes_through_a_solid(string walk, Vector3 from, Vector3 to, bool inView)
    {
        using var t = new TestWorld();
        List<(Vector3 centre, Vector3 size)> solids = BuildHouseAndDeck();
        NavMeshData nav = t.World.Navigation!;
        var searched = new NavMeshPath();
        var path = new NavMeshPath();
        // Both paths come from the same surface and differ only in this switch, so any difference
        // in length or end points is due to the shortcut.
        nav.StraightShortcut = false;
        Assert.True(nav.CalculatePath(from, to, searched), walk);
        nav.StraightShortcut = true;
        Assert.True(nav.CalculatePath(from, to, path), walk);

        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        Assert.Equal(searched.status, path.status);
        Assert.Equal(searched.corners[0], path.corners[0]);
        Assert.Equal(searched.corners[^1], path.corners[^1]);
        Assert.Equal(to.X, path.corners[^1].X, 3);
        Assert.Equal(to.Z, path.corners[^1].Z, 3);
        Assert.True(path.Length() <= searched.Length() + 1e-3f, $"{walk}: {path.Length()} m against the search's {searched.Length()} m");
        // Two corners are just the start and the end, the form an unobstructed walk must take.
        if (inView) Assert.Equal(2, path.corners.Length);
        else Assert.True(path.corners.Length > 2, $"{walk}: nothing stands in the way?");
        // No leg may cross a wall's footprint (legs cut height corners on slopes, so the deck and roof are left to the corner count).
        Vector3[] c = path.corners;
        for (int i = 1; i < c.Length; i++)
            for (int k = 0; k <= 200; k++)
            {
                Vector3 p = Vector3.Lerp(c[i - 1], c[i], k / 200f);
                // Only solids whose underside is below 0.5 m are tested, which picks the walls and
                // skips the roof and deck. With 200 intervals a leg of up to 50 m is sampled at
                // least every 0.25 m, the thickness of a wall.
                foreach (var (centre, size) in solids)
                    if (centre.Y - size.Y / 2 < 0.5f)
                        Assert.False(MathF.Abs(p.X - centre.X) < size.X / 2 && MathF.Abs(p.Z - centre.Z) < size.Z / 2, $"{walk}: leg {i} crosses the wall at {centre}");
            }
    }

    [Fact]
    public void A_build_run_a_few_rows_at_a_time_equals_the_one_call_build_and_is_installed_only_when_done()
    {
        using var t = new TestWorld();
        BuildHouseAndDeck();
        NavMeshData whole = t.World.Navigation!;
        var s = whole.Settings;
        // Cleared so that the checks in the loop can tell when the builder installs its own
        // surface. The first one stays usable through its reference.
        t.World.Navigation = null;

        NavMeshBuilder builder = NavMesh.BeginBuild(s);
        float progress = builder.progress;
        Assert.Equal(0f, progress);
        int steps = 0;
        // Step returns true once the build is finished, so the body runs only after unfinished
        // calls. There nothing may be published yet, and progress must rise strictly while staying
        // under 1.
        while (!builder.Step(3))
        {
            steps++;
            Assert.Null(builder.Result);
            Assert.Null(t.World.Navigation);
            Assert.True(builder.progress > progress && builder.progress < 1f, $"progress {builder.progress} after {progress}");
            progress = builder.progress;
        }
        // The finishing call isn't counted. With 120 rows, for example, the count would have to
        // exceed 40, more than a single pass at three rows a call takes.
        Assert.True(steps > builder.Rows / 3, "every step should do only its share");
        Assert.Equal(1f, builder.progress);
        NavMeshData stepped = builder.Result!;
        Assert.Same(stepped, t.World.Navigation);
        // Stepping a finished builder is harmless: it reports done again and keeps the same result
        // object.
        Assert.True(builder.Step(3));
        Assert.Same(stepped, builder.Result);
        Assert.Throws<ArgumentOutOfRangeException>(() => NavMesh.BeginBuild(s).Step(0));

        Assert.Equal(whole.NodeCount, stepped.NodeCount);
        var a = new NavMeshPath();
        var b = new NavMeshPath();
        foreach (var (from, to) in new[]
        {
            (new Vector3(1, 0, 12), new Vector3(-1, 0, -12)),
            (new Vector3(10, 0, -14), new Vector3(-2, 0, 2)),
            (new Vector3(15, 0, 0), new Vector3(17, 2.6f, 0)),
            (new Vector3(-25, 0, 25), new Vector3(0, 3.2f, 0)),   // the house's roof: out of reach
        })
        {
            // With the shortcut off on both, even an open route has to run the search, so the
            // comparison exercises the two node graphs. Corners must match exactly, without
            // tolerance.
            whole.StraightShortcut = stepped.StraightShortcut = false;
            Assert.Equal(whole.CalculatePath(from, to, a), stepped.CalculatePath(from, to, b));
            Assert.Equal(a.status, b.status);
            Assert.Equal(a.corners, b.corners);
        }
    }
}
