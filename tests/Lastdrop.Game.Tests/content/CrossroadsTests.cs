/*
 * Checks the small level in two ways: by what it contains and by whether its fighters can get
 * about in it. Both tests load the main menu first and the level second, so the menu's managers
 * are already there when the level starts. The first then counts the level's objects and probes
 * the space round each spawn point. The second has the play area build its walking grid and asks
 * for a path from each spawn point to each doorway.
 */
namespace Lastdrop.Game.Tests.Content;

/// <summary>The small level: what it holds, where players start and where the fighters can walk.</summary>
public class CrossroadsTests
{
    static CrossroadsTests() => GameContent.Register();

    [Fact]
    public void Crossroads_is_a_small_level_with_houses_loot_and_spawn_points_clear_of_walls()
    {
        using var t = new GameTestWorld(0.02f);
        t.World.Scenes.LoadSceneImmediate(MainMenuScene.SceneName);
        t.Step();
        t.World.Scenes.LoadSceneImmediate(CrossroadsScene.SceneName);
        t.Step(2);

        Terrain terrain = EngineObject.FindObjectOfType<Terrain>()!;
        Assert.Equal(CrossroadsTerrain.Size, terrain.terrainData!.size.X);
        Assert.True(CrossroadsTerrain.Size < ZombielandTerrain.Size);
        // An exact count, unlike the lower bounds below: adding or removing a doorway in the level
        // means changing this number.
        Assert.Equal(6, EngineObject.FindObjectsOfType<Doorway>().Length);
        Assert.True(EngineObject.FindObjectsOfType<ItemData>().Length >= 15);
        Assert.True(EngineObject.FindObjectsOfType<ItemSpawner>().Length >= 6);
        Assert.NotNull(EngineObject.FindObjectOfType<MatchStages>()!.Airplane);
        PlayArea area = EngineObject.FindObjectOfType<PlayArea>()!;
        // The first circle covers the valley without reaching past the map.
        Assert.InRange(CrossroadsScene.FullStages[0].Radius, area.Radius, CrossroadsTerrain.Size / 2);

        PlayerSpawner[] spawners = EngineObject.FindObjectsOfType<PlayerSpawner>();
        Assert.True(spawners.Length >= 8);
        foreach (PlayerSpawner s in spawners)
        {
            Vector3 p = s.transform.position;
            // Looks for ground from 50 m up, so a spawner placed under a roof gives a height above
            // the terrain and fails.
            Vector3 ground = s.DetectGround(p + Vector3.up * 50f);
            Assert.InRange(ground.Y - s.Offset.Y, terrain.SampleHeight(p) - 0.3f, terrain.SampleHeight(p) + 0.3f);
            // A character standing there touches no building.
            Collider[] touched = Physics.OverlapSphere(p + Vector3.up * 1.2f, 0.8f);
            // The sphere spans 0.4 to 2 m above the spawn point, about the room a body takes.
            // Rising ground may still touch it, so the terrain's collider is allowed; touching
            // nothing at all passes as well.
            Assert.True(touched.All(c => c.GetComponent<TerrainCollider>() != null), $"{s.name} touches {string.Join(", ", touched.Select(c => c.transform.root.name + "/" + c.name))}");
        }
        Assert.Empty(t.Problems);
    }

    [Fact]
    public void The_fighters_grid_on_crossroads_leads_from_every_spawn_point_into_every_house()
    {
        using var t = new GameTestWorld(0.02f);
        t.World.Scenes.LoadSceneImmediate(MainMenuScene.SceneName);
        t.Step();
        t.World.Scenes.LoadSceneImmediate(CrossroadsScene.SceneName);
        t.Step(2);
        // The grid has to exist before a path is asked for, so it is built here and now and not
        // left to the level's own timing.
        EngineObject.FindObjectOfType<PlayArea>()!.BuildNow();

        var path = new NavMeshPath();
        // Tries every pairing, at least 8 spawn points by 6 doorways, so one blocked door or one
        // walled-in spawn point is enough to fail.
        foreach (PlayerSpawner s in EngineObject.FindObjectsOfType<PlayerSpawner>())
            foreach (Doorway d in EngineObject.FindObjectsOfType<Doorway>())
            {
                Vector3 from = s.transform.position, inside = d.transform.position + Vector3.up * 0.2f;
                bool found = NavMesh.CalculatePath(from, inside, NavMesh.AllAreas, path);
                // Finding a path is not enough, as it may end partway; only a complete one proves
                // that the house can be entered. The message also tells which of the two ends lies
                // off the grid.
                Assert.True(found && path.status == NavMeshPathStatus.PathComplete,
                    $"no path from {s.name} {from} into {d.name} {inside}: {path.status}, {NavMesh.SamplePosition(from, out _, 2f, NavMesh.AllAreas)}/{NavMesh.SamplePosition(inside, out _, 2f, NavMesh.AllAreas)}");
            }
    }
}
