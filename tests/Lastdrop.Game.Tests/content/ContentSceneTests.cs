namespace Lastdrop.Game.Tests.Content;

public class ContentSceneTests
{
    static ContentSceneTests() => GameContent.Register();

    [Fact]
    public void Bootstrap_goes_on_to_the_main_menu_whose_managers_fill_the_whole_registry()
    {
        using var t = new GameTestWorld(0.02f);
        t.World.Scenes.LoadSceneImmediate(BootstrapScene.SceneName);
        t.Step(3);
        Assert.Equal(MainMenuScene.SceneName, SceneManager.GetActiveScene().name);
        Assert.NotNull(Varnix.gameNetwork);
        Assert.NotNull(Varnix.gameManager);
        Assert.NotNull(Varnix.characterManager);
        Assert.NotNull(Varnix.itemManager);
        Assert.NotNull(Varnix.itemCraftManager);
        Assert.NotNull(Varnix.playerManager);
        Assert.NotNull(Varnix.playerSave);
        Assert.NotNull(Varnix.levelManager);
        Assert.NotNull(Varnix.aiManager);
        Assert.NotNull(Varnix.Hud);
        Assert.Equal(Application.version, Varnix.GameKeyVersion);
        Assert.Contains(Varnix.levelManager!.LevelPresets, p => p.SceneName == ZombielandScene.SceneName);
        Assert.All(Varnix.characterManager!.CharacterPresets, p => Assert.NotNull(p.CharacterPrefab));
        Assert.Empty(t.Problems);
    }

    [Fact]
    public void Coming_back_to_the_menu_keeps_one_manager_object_and_its_profile()
    {
        using var t = new GameTestWorld(0.02f);
        t.World.Scenes.LoadSceneImmediate(MainMenuScene.SceneName);
        t.Step();
        Varnix.gameManager!.UserName = "Ada";
        SceneManager.LoadScene(ZombielandScene.SceneName);
        t.Step(2);
        Assert.Same(Varnix.gameManager, EngineObject.FindObjectOfType<GameManager>());
        SceneManager.LoadScene(MainMenuScene.SceneName);
        t.Step(2);
        Assert.Single(EngineObject.FindObjectsOfType<GameManager>());
        Assert.Single(EngineObject.FindObjectsOfType<PlayerHUDCanvas>());
        Assert.Equal("Ada", Varnix.gameManager!.UserName);
    }

    [Fact]
    public void The_lineup_shows_every_look_in_view_each_body_one_skinned_draw()
    {
        using var t = new GameTestWorld(0.02f);
        t.World.Scenes.LoadSceneImmediate(LineupScene.SceneName);
        t.Step(50);
        Assert.Empty(t.Problems);
        Camera cam = Assert.Single(t.World.RenderScene.cameras);
        SkinnedMeshRenderer[] bodies = t.World.RenderScene.renderers.OfType<SkinnedMeshRenderer>().ToArray();
        // Five people, a wolf and two corpses; the ground is the only other draw.
        Assert.Equal(8, bodies.Length);
        Assert.Equal(9, t.World.RenderScene.renderers.Count);
        foreach (SkinnedMeshRenderer b in bodies)
        {
            Vector3 p = cam.WorldToScreenPoint(b.bounds.center);
            Assert.True(p.X > 0 && p.X < Screen.width && p.Y > 0 && p.Y < Screen.height && p.Z > 0, $"{b.transform.parent!.name} is out of view at {p}");
        }
    }

    [Fact]
    public void Zombieland_is_a_big_hilly_level_with_buildings_and_grounded_spawn_points()
    {
        using var t = new GameTestWorld(0.02f);
        t.World.Scenes.LoadSceneImmediate(ZombielandScene.SceneName);
        t.Step(2);

        Terrain terrain = EngineObject.FindObjectOfType<Terrain>()!;
        Vector3 size = terrain.terrainData!.size;
        Assert.True(size.X >= 500 && size.Z >= 500, $"terrain is {size}");
        float lowest = float.MaxValue, highest = float.MinValue;
        for (float x = -240; x <= 240; x += 20)
            for (float z = -240; z <= 240; z += 20)
            {
                float h = terrain.SampleHeight(new Vector3(x, 0, z));
                lowest = MathF.Min(lowest, h);
                highest = MathF.Max(highest, h);
            }
        Assert.True(highest - lowest > 20f, $"hills span only {highest - lowest} m");

        Assert.True(GameObject.Find("Town")!.transform.childCount >= 8);
        Assert.True(GameObject.Find("Woods")!.transform.childCount >= 100);
        Assert.NotNull(t.World.RenderSettings.sun);
        Assert.True(t.World.RenderSettings.fog);

        PlayerSpawner[] spawners = EngineObject.FindObjectsOfType<PlayerSpawner>();
        Assert.True(spawners.Length >= 4);
        foreach (PlayerSpawner s in spawners)
        {
            Vector3 p = s.transform.position;
            Vector3 ground = s.DetectGround(p + Vector3.up * 50f);
            Assert.InRange(ground.Y - s.Offset.Y, terrain.SampleHeight(p) - 0.3f, terrain.SampleHeight(p) + 0.3f);
        }
        Assert.Empty(t.Problems);
    }
}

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
            Vector3 ground = s.DetectGround(p + Vector3.up * 50f);
            Assert.InRange(ground.Y - s.Offset.Y, terrain.SampleHeight(p) - 0.3f, terrain.SampleHeight(p) + 0.3f);
            // A character standing there touches no building.
            Collider[] touched = Physics.OverlapSphere(p + Vector3.up * 1.2f, 0.8f);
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
        EngineObject.FindObjectOfType<PlayArea>()!.BuildNow();

        var path = new NavMeshPath();
        foreach (PlayerSpawner s in EngineObject.FindObjectsOfType<PlayerSpawner>())
            foreach (Doorway d in EngineObject.FindObjectsOfType<Doorway>())
            {
                Vector3 from = s.transform.position, inside = d.transform.position + Vector3.up * 0.2f;
                bool found = NavMesh.CalculatePath(from, inside, NavMesh.AllAreas, path);
                Assert.True(found && path.status == NavMeshPathStatus.PathComplete,
                    $"no path from {s.name} {from} into {d.name} {inside}: {path.status}, {NavMesh.SamplePosition(from, out _, 2f, NavMesh.AllAreas)}/{NavMesh.SamplePosition(inside, out _, 2f, NavMesh.AllAreas)}");
            }
    }
}
