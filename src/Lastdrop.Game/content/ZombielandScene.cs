namespace Lastdrop.Game;

/// <summary>
/// The play level "zombieland": 512 m × 512 m of hills with a small town in the middle, a farm,
/// a depot and a cabin, woods and rocks, spawn markers around the town, a low sun and haze.
/// </summary>
public sealed class ZombielandScene : SceneBuilder
{
    public const string SceneName = "zombieland";
    public override string Name => SceneName;

    public override IEnumerable<float> Build(Scene scene)
    {
        World w = World.Current;
        SetLook(w.RenderSettings);
        Light light = LevelKit.Sun(new Vector3(48f, 38f, 0f), 1.15f);
        DayNightLook.Add(light, w.RenderSettings);
        LevelKit.Terrain(ZombielandTerrain.Build(), ZombielandTerrain.Origin);
        yield return 0.3f;

        var rng = new System.Random(20261223);
        BuildTown(rng);
        yield return 0.5f;
        BuildOutposts();
        ZombielandPlayground.Build();
        ZombielandLoot.Build(scene);
        ZombielandLoot.BuildSpawners(scene);
        LevelKit.Cars(CarSpots, Ground);
        BuildPlots();
        yield return 0.6f;
        LevelKit.Scatter(rng, Strewn, ZombielandTerrain.IsReserved, Ground);
        yield return 0.85f;

        LevelKit.SpawnMarkers(SpawnSpots, 4f, Ground);
        // The match is played around the town; the fighters' grid covers it and the woods beyond.
        LevelKit.PlayArea(new Vector3(0, Ground(0, 6), 6), 90f, 130f, 270f, 240f, FullStages, QuickStages);
        BuildEnemies();
        BuildLevelGroups();
        LevelKit.SpectatorCamera(new Vector3(70, Ground(70, -95) + 38, -95), new Vector3(0, Ground(0, 0) + 4, 6), 900f);
        new GameObject("ItemCrafterManager").AddComponent<ItemCrafterManager>().ItemCraftList = Recipes.Crafting();
        yield return 1f;
    }

    public static void SetLook(RenderSettings r)
    {
        r.Reset();
        r.ambientLight = Palette.Ambient;
        r.skyColorTop = Palette.SkyTop;
        r.skyColorHorizon = Palette.SkyHorizon;
        r.fog = true;
        r.fogMode = FogMode.Linear;
        r.fogColor = Palette.Fog;
        r.fogStartDistance = 90f;
        r.fogEndDistance = 480f;
    }

    static float Ground(float x, float z) => ZombielandTerrain.HeightAt(x, z);

    static void BuildTown(System.Random rng)
    {
        var town = new GameObject("Town");
        // Two rows of houses along a main street running north-south, and a church-like hall.
        var plots = new List<(Vector2 pos, float yaw, Vector3 size, Color wall, Color roof)>
        {
            (new Vector2(-16, -30), 90, new Vector3(10, 4, 8), Palette.Plaster, Palette.RoofRed),
            (new Vector2(-16, -12), 90, new Vector3(12, 4, 9), Palette.Brick, Palette.Roof),
            (new Vector2(-16, 8), 90, new Vector3(9, 7, 8), Palette.Concrete, Palette.Roof),
            (new Vector2(-16, 28), 90, new Vector3(11, 4, 8), Palette.Plaster, Palette.Roof),
            (new Vector2(16, -28), -90, new Vector3(12, 4, 10), Palette.Concrete, Palette.RoofRed),
            (new Vector2(16, -8), -90, new Vector3(10, 4, 8), Palette.Plaster, Palette.Roof),
            (new Vector2(16, 14), -90, new Vector3(14, 8, 10), Palette.Brick, Palette.Roof),
            (new Vector2(0, 44), 180, new Vector3(16, 6, 12), Palette.Concrete, Palette.RoofRed),
        };
        float streetY = Ground(0, 0);
        ContentAssets.Block(town.transform, "Street", new Vector3(0, streetY - 0.45f, 6), new Vector3(9, 1, 80), Palette.Asphalt);
        for (int i = 0; i < plots.Count; i++)
        {
            var (pos, yaw, size, wall, roof) = plots[i];
            House.Build(town.transform, $"House{i}", new Vector3(pos.X, Ground(pos.X, pos.Y), pos.Y), yaw, size, wall, roof, door: true);
        }
        // Some cover in the street: crates and a burnt-out car body.
        for (int i = 0; i < 6; i++)
        {
            float x = (float)(rng.NextDouble() * 6 - 3), z = (float)(rng.NextDouble() * 70 - 30);
            float s = 0.9f + (float)rng.NextDouble() * 0.5f;
            ContentAssets.Block(town.transform, $"Crate{i}", new Vector3(x, Ground(x, z) + s / 2, z), new Vector3(s, s, s), Palette.Wood,
                Quaternion.Euler(0, (float)rng.NextDouble() * 90, 0));
        }
        var car = new GameObject("Wreck");
        car.transform.SetParent(town.transform, false);
        car.transform.position = new Vector3(2.5f, Ground(2.5f, -2) + 0.1f, -2);
        car.transform.rotation = Quaternion.Euler(0, 12, 0);
        ContentAssets.Block(car.transform, "Body", new Vector3(0, 0.7f, 0), new Vector3(1.9f, 0.9f, 4.3f), Palette.Metal);
        ContentAssets.Block(car.transform, "Cabin", new Vector3(0, 1.45f, -0.3f), new Vector3(1.7f, 0.7f, 2.2f), Palette.RockDark);
    }

    /// <summary>Where the cars stand: (kind, x, z, heading), by the street's kerbs and at the town's north end, clear of the spawn ring.</summary>
    public static readonly (string kind, float x, float z, float yaw)[] CarSpots =
    [
        (CarTemplates.SmallCar, -6.5f, 6f, 180f),
        (CarTemplates.Pickup, 6.8f, 24f, 180f),
        (CarTemplates.SmallCar, 6.5f, -16f, 8f),
        (CarTemplates.Pickup, 7.2f, -27f, 185f),
        (CarTemplates.SmallCar, -12f, 37f, 90f),
    ];

    /// <summary>Concrete slabs to build on, walls snapping round their edges: one east of the town's big brick house, two by the farm.</summary>
    public static readonly (Vector2 centre, float yaw)[] PlotSpots =
    [
        (new Vector2(31, 14), 0f),
        (ZombielandTerrain.Plots[1].centre + new Vector2(-16, 8), 30f),
        (ZombielandTerrain.Plots[1].centre + new Vector2(-16, -8), 30f),
    ];

    static void BuildPlots()
    {
        for (int i = 0; i < PlotSpots.Length; i++)
            BuildingPlot.Build($"BuildingPlot{i}", PlotSpots[i].centre, PlotSpots[i].yaw, 4);
        // What players build stays from match to match on the hosting device.
        var save = new GameObject("SceneSave");
        save.AddComponent<NetworkIdentity>();
        save.AddComponent<SceneSave>();
    }

    static void BuildOutposts()
    {
        var farm = ZombielandTerrain.Plots[1].centre;
        House.Build(null, "Farmhouse", new Vector3(farm.X, Ground(farm.X, farm.Y), farm.Y), 30, new Vector3(12, 5, 9), Palette.Plaster, Palette.RoofRed, door: true);
        House.Build(null, "Barn", new Vector3(farm.X + 16, Ground(farm.X + 16, farm.Y - 8), farm.Y - 8), 30, new Vector3(14, 7, 10), Palette.Wood, Palette.Roof, door: true);
        var depot = ZombielandTerrain.Plots[2].centre;
        House.Build(null, "Depot", new Vector3(depot.X, Ground(depot.X, depot.Y), depot.Y), 0, new Vector3(18, 6, 12), Palette.Metal, Palette.Roof, door: true);
        for (int i = 0; i < 4; i++)
        {
            float x = depot.X - 6 + i * 4, z = depot.Y + 12;
            ContentAssets.Block(null, $"Container{i}", new Vector3(x, Ground(x, z) + 1.3f, z), new Vector3(2.4f, 2.6f, 6f), i % 2 == 0 ? Palette.RoofRed : Palette.Metal);
        }
        var cabin = ZombielandTerrain.Plots[3].centre;
        House.Build(null, "Cabin", new Vector3(cabin.X, Ground(cabin.X, cabin.Y), cabin.Y), -60, new Vector3(7, 3.5f, 6), Palette.Wood, Palette.Roof, door: true);
    }

    static readonly LevelKit.Scattering Strewn = new(Half: 245f, Trees: 320, TreeTries: 5000, TreeClear: 6f, NoiseScale: 0.012f, NoiseOffset: new Vector2(40f, -11f),
        NoiseCut: 0.48f, TreeHeight: 6f, TreeHeightRange: 6f, PineOneIn: 2, Rocks: 110, RockTries: 2000, RockSizeRange: 2.6f);

    /// <summary>Eight spawn markers on a ring 34 m round the town's middle.</summary>
    static Vector2[] SpawnSpots => [.. Enumerable.Range(0, 8).Select(i => new Vector2(MathF.Sin(i * MathF.PI / 4f) * 34f, MathF.Cos(i * MathF.PI / 4f) * 34f))];

    static DeadArea Stage(float time, float escape, float radius, byte damage, bool airDrop = false) => LevelKit.Stage(time, escape, radius, damage, airDrop);

    /// <summary>
    /// The map is 512 m across: a free period over nearly all of it while everyone lands and
    /// loots, then circles down to the size of a yard; about ten minutes in all.
    /// </summary>
    public static DeadArea[] FullStages => [
        Stage(90, 0, 250, 0),
        Stage(60, 60, 150, 1),
        Stage(50, 50, 90, 2, airDrop: true),
        Stage(40, 40, 50, 4),
        Stage(30, 30, 25, 6, airDrop: true),
        Stage(20, 30, 10, 10),
        Stage(15, 30, 2, 20),
    ];

    /// <summary>A quick match: the same shape in under three minutes.</summary>
    public static DeadArea[] QuickStages => [
        Stage(30, 0, 110, 0),
        Stage(10, 20, 55, 3),
        Stage(10, 20, 28, 5, airDrop: true),
        Stage(10, 15, 12, 8),
        Stage(5, 20, 3, 15),
    ];

    /// <summary>Where the town's fighters come in (just outside the players' ring, one area per corner) and where the wolves live.</summary>
    public static readonly Vector2[] FighterAreas = { new(36, 36), new(-36, 36), new(-36, -36), new(36, -40) };
    public static readonly Vector2[] AnimalAreas = { new(0, -60), new(-60, -16), new(58, 24) };

    /// <summary>
    /// The match's fighters come from the first spawner, "BotSpawner"; wolves wander in while
    /// anyone is about the town. Areas sit high up so the spawner finds the ground below them.
    /// </summary>
    static void BuildEnemies()
    {
        World w = World.Current;
        GameObject? fighter = w.FindTemplate(CharacterTemplates.FighterTemplate), wolf = w.FindTemplate(CharacterTemplates.AnimalTemplate);
        EnemySpawner bots = Spawner(null, "BotSpawner", FighterAreas, 12f, fighter);
        bots.transform.localScale = new Vector3(80, 1, 80);
        EnemySpawner animals = Spawner(null, "AnimalSpawner", AnimalAreas, 8f, wolf);
        animals.transform.localScale = new Vector3(140, 1, 140);
        animals.AutoSpawn = true;
        animals.TimeSpawn = 15f;
        animals.MaxObject = 3;
    }

    static EnemySpawner Spawner(Transform? parent, string name, Vector2[] areas, float size, GameObject? template)
        => LevelKit.Spawner(parent, name, areas, size, template, 60f, Ground);

    static void BuildLevelGroups()
    {
        var levelObject = new GameObject("Level");
        var level = levelObject.AddComponent<Level>();
        var groups = new GameObject[4];
        string[] names = { "BotSpawner0", "BotSpawner1", "BotSpawner2", "BotSpawner3" };
        for (int i = 0; i < 4; i++)
        {
            groups[i] = new GameObject(names[i]);
            groups[i].transform.SetParent(levelObject.transform, false);
            groups[i].SetActive(false);
        }
        // Harder levels send fighters of their own, on a timer, while players are about the town
        // (the easy one leaves the match's own bot number alone).
        int[] extra = { 0, 3, 6, 10 };
        GameObject? fighter = World.Current.FindTemplate(CharacterTemplates.FighterTemplate);
        for (int i = 1; i < 4; i++)
        {
            EnemySpawner s = Spawner(groups[i].transform, $"{names[i]}Fighters", FighterAreas, 12f, fighter);
            s.transform.localScale = new Vector3(70, 1, 70);
            s.AutoSpawn = true;
            s.TimeSpawn = 12f;
            s.MaxObject = extra[i];
        }
        level.BotSpawner0 = groups[0];
        level.BotSpawner1 = groups[1];
        level.BotSpawner2 = groups[2];
        level.BotSpawner3 = groups[3];
    }
}
