/*
 * Loads the game's scenes into a test world and checks what they contain once they have run for a
 * few steps. The bootstrap and menu tests follow the managers: the menu puts them into the Varnix
 * registry, and they must survive a trip to a level and back without being doubled. The lineup and
 * level tests look at the finished scene instead, projecting bodies onto the screen and sampling
 * the terrain. Where a test ends by asserting that the world has no problems, an error logged
 * while loading fails it too.
 */
namespace Lastdrop.Game.Tests.Content;

public class ContentSceneTests
{
    /// <summary>
    /// Runs once, before the first test of the class, because scenes can be loaded by name only
    /// after the content is registered.
    /// </summary>
    static ContentSceneTests() => GameContent.Register();

    [Fact]
    public void Bootstrap_goes_on_to_the_main_menu_whose_managers_fill_the_whole_registry()
    {
        using var t = new GameTestWorld(0.02f);
        t.World.Scenes.LoadSceneImmediate(BootstrapScene.SceneName);
        // The bootstrap scene goes on to the menu by itself; these steps give it time before the
        // active scene is read.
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
        // A value set by hand marks this manager: a fresh one made by the second menu load would
        // not carry the name.
        Varnix.gameManager!.UserName = "Ada";
        SceneManager.LoadScene(ZombielandScene.SceneName);
        t.Step(2);
        Assert.Same(Varnix.gameManager, EngineObject.FindObjectOfType<GameManager>());
        SceneManager.LoadScene(MainMenuScene.SceneName);
        t.Step(2);
        // The menu scene brings its managers along, so loading it again would leave two if the
        // surplus one were not removed.
        Assert.Single(EngineObject.FindObjectsOfType<GameManager>());
        Assert.Single(EngineObject.FindObjectsOfType<PlayerHUDCanvas>());
        Assert.Equal("Ada", Varnix.gameManager!.UserName);
    }

    [Fact]
    public void The_lineup_shows_every_look_in_view_each_body_one_skinned_draw()
    {
        using var t = new GameTestWorld(0.02f);
        t.World.Scenes.LoadSceneImmediate(LineupScene.SceneName);
        // Fifty steps of 0.02 s let the scene run for one second before it is judged.
        t.Step(50);
        Assert.Empty(t.Problems);
        Camera cam = Assert.Single(t.World.RenderScene.cameras);
        SkinnedMeshRenderer[] bodies = t.World.RenderScene.renderers.OfType<SkinnedMeshRenderer>().ToArray();
        // Five people, a wolf and two corpses; the ground is the only other draw.
        Assert.Equal(8, bodies.Length);
        Assert.Equal(9, t.World.RenderScene.renderers.Count);
        foreach (SkinnedMeshRenderer b in bodies)
        {
            // The depth p.Z has to be positive as well, since a point behind the camera can still
            // project to coordinates inside the screen.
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
        // Samples 25 by 25 points, 20 m apart. Stopping at 240 keeps them inside the 250 m that a
        // centred terrain of the least allowed size reaches.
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
            // The search for ground starts 50 m above the spawner, so a roof overhead would be
            // found first and give a height well off the terrain's. The spawner's offset is taken
            // off before the two are compared, to within 0.3 m.
            Vector3 ground = s.DetectGround(p + Vector3.up * 50f);
            Assert.InRange(ground.Y - s.Offset.Y, terrain.SampleHeight(p) - 0.3f, terrain.SampleHeight(p) + 0.3f);
        }
        Assert.Empty(t.Problems);
    }
}
