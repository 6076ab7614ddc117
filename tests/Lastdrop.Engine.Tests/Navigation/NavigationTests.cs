using Lastdrop.Engine.Tests.Physics;

namespace Lastdrop.Engine.Tests.Navigation;

public class NavigationTests
{
    static readonly Bounds Area = Bounds.FromMinMax(new Vector3(-30, -1, -30), new Vector3(30, 10, 30));

    /// <summary>A floor with a 10 m building in the middle, walls to the sides of it and the surface built.</summary>
    static NavMeshData BuildTown(float cell = 0.5f)
    {
        PhysicsScene.Floor();
        PhysicsScene.Box(new Vector3(0, 2, 0), new Vector3(10, 4, 10), "building");
        var s = NavMeshBuildSettings.Default(Area);
        s.cellSize = cell;
        s.agentRadius = 0.4f;
        return NavMesh.Build(s);
    }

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
        for (int i = 1; i < corners.Length; i++)
            for (int k = 0; k <= 20; k++)
                Assert.False(InsideBuilding(Vector3.Lerp(corners[i - 1], corners[i], k / 20f), 0.3f), $"segment {i} cuts the building");
        // Around one side: 2 × sqrt(5.4² + ~7²) + 10-ish, far less than going round twice.
        Assert.InRange(path.Length(), 24f, 34f);

        var agentGo = PhysicsScene.Walker(new Vector3(0, 0.02f, -12), radius: 0.4f).gameObject;
        var agent = agentGo.AddComponent<NavMeshAgent>();
        agent.speed = 4f;
        agent.stoppingDistance = 1f;
        Assert.True(agent.SetDestination(new Vector3(1, 0, 12)));
        Assert.True(agent.hasPath);
        Assert.True(agent.remainingDistance > 20f);
        bool entered = false;
        for (int i = 0; i < 600 && !(agent.hasArrived && agent.velocity.Length() < 0.05f); i++)
        {
            t.Step();
            entered |= InsideBuilding(agentGo.transform.position, 0f);
        }
        Assert.False(entered);
        float left = Vector3.Distance(new Vector3(agentGo.transform.position.X, 0, agentGo.transform.position.Z), new Vector3(1, 0, 12));
        Assert.InRange(left, 0.5f, 1.25f);
        Assert.True(agent.hasArrived);
        Assert.True(agent.velocity.Length() < 0.05f);
        // It faces where it went (the last stretch heads toward +Z).
        Assert.True(agentGo.transform.forward.Z > 0.3f);
    }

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
        t.Advance(2f);
        Vector3 held = go.transform.position;
        t.Advance(0.5f);
        Assert.True(Vector3.Distance(held, go.transform.position) < 1e-3f);
        agent.isStopped = false;
        t.Advance(12f);
        Assert.True(agent.hasArrived);
        Assert.True(Vector3.Distance(go.transform.position, new Vector3(12, 0, 0)) < 0.3f);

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
        var terrain = PhysicsScene.Terrain(-30, -30, 60, 61, (x, z) => x < 40 ? 1f : 1f + (x - 40) * 2f);   // a 63° cliff face past x = 10
        PhysicsScene.Box(new Vector3(-10, 2, -10), new Vector3(2, 4, 2), "pillar");
        var s = NavMeshBuildSettings.Default(Bounds.FromMinMax(new Vector3(-30, -1, -30), new Vector3(30, 80, 30)));
        NavMeshData d = NavMesh.Build(s);
        Assert.Same(d, t.World.Navigation);
        Assert.True(NavMesh.SamplePosition(new Vector3(0, 5, 0), out NavMeshHit hit, 5f, NavMesh.AllAreas));
        Assert.Equal(1f, hit.position.Y, 2);
        Assert.False(NavMesh.SamplePosition(new Vector3(20, 25, 0), out NavMeshHit cliff, 1f, NavMesh.AllAreas), $"cliff spot at {cliff.position} n {cliff.normal}");
        // Ground closer to the pillar than the agent's radius is left out; its top is an island of its own.
        Assert.False(NavMesh.SamplePosition(new Vector3(-8.8f, 1, -10), out _, 0.3f, NavMesh.AllAreas));
        Assert.True(NavMesh.SamplePosition(new Vector3(-8.2f, 1, -10), out _, 0.3f, NavMesh.AllAreas));
        Assert.True(NavMesh.SamplePosition(new Vector3(-10, 4, -10), out NavMeshHit roof, 0.5f, NavMesh.AllAreas));
        Assert.Equal(4f, roof.position.Y, 2);
        var toRoof = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(-15, 1, -10), new Vector3(-10, 4, -10), NavMesh.AllAreas, toRoof));
        Assert.Equal(NavMeshPathStatus.PathPartial, toRoof.status);

        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(-20, 1, 0), new Vector3(25, 40, 0), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathPartial, path.status);
        Assert.True(path.corners[^1].X < 11f);
        Assert.False(NavMesh.CalculatePath(new Vector3(0, -50, 0), new Vector3(0, 1, 5), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathInvalid, path.status);
        _ = terrain;
    }
}
