namespace Lastdrop.Game;

/// <summary>
/// The main menu: the persistent "GameManager" object with the managers (made once; coming back
/// to the menu finds it already there), the in-match screen beside it, the menu's own screen,
/// and a 3D backdrop.
/// </summary>
public sealed class MainMenuScene : SceneBuilder
{
    public const string SceneName = "mainmenu";
    public override string Name => SceneName;

    public override IEnumerable<float> Build(Scene scene)
    {
        World w = World.Current;
        if (!w.Scenes.Persistent.GetRootGameObjects().Any(g => g.name == "GameManager"))
            BuildManagers();
        yield return 0.4f;
        Transform spot = BuildBackdrop(w);
        yield return 0.8f;
        MainMenuCanvas.Build(spot);
        new GameObject("Ads").AddComponent<AdEventRelay>();
        yield return 1f;
    }

    static void BuildManagers()
    {
        var gm = new GameObject("GameManager");
        GameNetwork net = gm.AddComponent<GameNetwork>();
        net.lobbyScene = SceneName;
        net.playScene = ZombielandScene.SceneName;
        net.SetMaxPlayers(GameNetwork.DefaultMaxPlayers);
        // An autostarting host waits for at least one other player.
        net.minPlayers = 2;
        SessionTemplates.Apply(net);
        gm.AddComponent<GameManager>();
        CameraTemplates.Build();
        // Items first: the fighters' templates carry the weapons they are handed.
        ItemTable.Register(gm.AddComponent<ItemManager>());
        gm.AddComponent<CharacterManager>().CharacterPresets = CharacterTemplates.Build();
        VehicleTemplates.Build();
        gm.AddComponent<ItemCrafterManager>();
        // A client's character is kept by the host of its match; a single game's host is this device.
        gm.AddComponent<PlayerManager>().SaveToServer = true;
        gm.AddComponent<PlayerSave>();
        var levels = gm.AddComponent<LevelManager>();
        levels.LevelPresets = new[]
        {
            new LevelPreset { LevelName = "Zombieland", Detail = "Hills, a quiet town and woods. 512 m across.", SceneName = ZombielandScene.SceneName,
                Icon = LevelScreen.Icon(ZombielandScene.SceneName, ZombielandTerrain.Size, ZombielandTerrain.HeightAt) },
            new LevelPreset { LevelName = "Crossroads", Detail = "A hamlet at a crossing, for quick matches. 256 m across.", SceneName = CrossroadsScene.SceneName,
                Icon = LevelScreen.Icon(CrossroadsScene.SceneName, CrossroadsTerrain.Size, CrossroadsTerrain.HeightAt) },
        };
        var preloader = new GameObject("Preloader");
        preloader.transform.SetParent(gm.transform, false);
        preloader.AddComponent<LoadingScreen>();
        preloader.SetActive(false);
        levels.Preloader = preloader;
        gm.AddComponent<AIManager>();
        gm.AddComponent<SettingsKeeper>();

        HudCanvas.Build();

        // Last, so every manager exists when it fills the registry.
        gm.AddComponent<VarnixManager>();
    }

    /// <summary>The backdrop; returns the spot where the picked character stands.</summary>
    static Transform BuildBackdrop(World w)
    {
        ZombielandScene.SetLook(w.RenderSettings);
        w.RenderSettings.fogStartDistance = 30f;
        w.RenderSettings.fogEndDistance = 140f;
        var sun = new GameObject("Sun");
        sun.transform.rotation = Quaternion.Euler(35f, -50f, 0f);
        var light = sun.AddComponent<Light>();
        light.color = Palette.Sun;
        light.intensity = 1.1f;
        w.RenderSettings.sun = light;

        var ground = new GameObject("Ground");
        ground.transform.position = new Vector3(0, -0.5f, 0);
        ground.transform.localScale = new Vector3(300, 1, 300);
        ContentAssets.Draw(ground, ContentAssets.UnitBox, Palette.Grass);
        ground.AddComponent<BoxCollider>();

        House.Build(null, "House", new Vector3(-3, 0, 4), 15, new Vector3(9, 4, 7), Palette.Plaster, Palette.RoofRed);
        ContentAssets.Block(null, "Crate", new Vector3(3.5f, 0.5f, -1f), Vector3.One, Palette.Wood, Quaternion.Euler(0, 20, 0));
        ContentAssets.Block(null, "Crate2", new Vector3(4.3f, 0.45f, 0.3f), new Vector3(0.9f, 0.9f, 0.9f), Palette.Wood, Quaternion.Euler(0, 55, 0));
        var rng = new System.Random(7);
        for (int i = 0; i < 60; i++)
        {
            // Trees keep clear of the circling camera's path.
            float a = (float)(rng.NextDouble() * MathF.PI * 2), r = 33f + (float)rng.NextDouble() * 45f;
            Tree.Build(null, $"Tree{i}", new Vector3(MathF.Sin(a) * r, 0, MathF.Cos(a) * r), 5f + (float)rng.NextDouble() * 6f, (float)rng.NextDouble() * 360f, rng.Next(3) != 0);
        }

        var cam = new GameObject("MenuCamera") { tag = "MainCamera" };
        cam.AddComponent<Camera>().farClipPlane = 400f;
        cam.AddComponent<MenuCamera>().Pivot = new Vector3(-1, 0, 2);

        // In front of the house, facing away from it, turned a little towards the crates; the camera comes close to it.
        var spot = new GameObject("PreviewSpot");
        spot.transform.SetPositionAndRotation(new Vector3(0.5f, 0, -2.5f), Quaternion.Euler(0, 200f, 0));
        return spot.transform;
    }
}
