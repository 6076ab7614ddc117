namespace Lastdrop.Game;

/// <summary>
/// The play level "crossroads", sized for quick matches: 256 m × 256 m, a hamlet of five houses
/// where two roads meet, a mill up the north-west slope, copses and rocks, spawn markers round
/// the hamlet, and a zone that starts over the valley and closes on the crossing.
/// </summary>
public sealed class CrossroadsScene : SceneBuilder
{
    public const string SceneName = "crossroads";
    public override string Name => SceneName;

    public override IEnumerable<float> Build(Scene scene)
    {
        World w = World.Current;
        ZombielandScene.SetLook(w.RenderSettings);
        // A smaller valley: the haze closes in sooner.
        w.RenderSettings.fogStartDistance = 60f;
        w.RenderSettings.fogEndDistance = 300f;
        Light light = LevelKit.Sun(new Vector3(40f, -120f, 0f), 1.1f);
        DayNightLook.Add(light, w.RenderSettings);
        LevelKit.Terrain(CrossroadsTerrain.Build(), CrossroadsTerrain.Origin);
        yield return 0.3f;

        var rng = new System.Random(20261226);
        BuildHamlet();
        LevelKit.Cars(CarSpots, Ground);
        CrossroadsLoot.Build(scene);
        CrossroadsLoot.BuildSpawners(scene);
        yield return 0.6f;
        LevelKit.Scatter(rng, Strewn, CrossroadsTerrain.IsReserved, Ground);
        yield return 0.85f;

        LevelKit.SpawnMarkers(SpawnSpots, 3f, Ground);
        LevelKit.PlayArea(new Vector3(0, Ground(0, 0), 0), 60f, 70f, 200f, 120f, FullStages, QuickStages);
        BuildEnemies();
        LevelKit.SpectatorCamera(new Vector3(45, Ground(45, -55) + 26, -55), new Vector3(0, Ground(0, 0) + 3, 0), 600f);
        new GameObject("ItemCrafterManager").AddComponent<ItemCrafterManager>().ItemCraftList = Recipes.Crafting();
        yield return 1f;
    }

    static float Ground(float x, float z) => CrossroadsTerrain.HeightAt(x, z);

    /// <summary>The houses (name, x, z, yaw, size): one in each corner of the crossing and a bigger inn north of it, every door facing the crossing.</summary>
    public static readonly (string name, Vector2 at, float yaw, Vector3 size)[] Houses =
    [
        ("House0", new Vector2(-13, -13), -135, new Vector3(9, 4, 8)),
        ("House1", new Vector2(13, -13), 135, new Vector3(10, 4, 8)),
        ("House2", new Vector2(-13, 13), -45, new Vector3(9, 4, 8)),
        ("House3", new Vector2(13, 13), 45, new Vector3(9, 4, 8)),
        ("Inn", new Vector2(0, 27), 0, new Vector3(14, 6, 10)),
    ];

    static void BuildHamlet()
    {
        var hamlet = new GameObject("Hamlet");
        float y = Ground(0, 0);
        // Two roads crossing, asphalt through the hamlet.
        ContentAssets.Block(hamlet.transform, "RoadNS", new Vector3(0, y - 0.45f, 0), new Vector3(7, 1, 64), Palette.Asphalt);
        ContentAssets.Block(hamlet.transform, "RoadEW", new Vector3(0, y - 0.44f, 0), new Vector3(64, 1, 7), Palette.Asphalt);
        Color[] walls = [Palette.Plaster, Palette.Brick, Palette.Concrete, Palette.Plaster, Palette.Brick];
        for (int i = 0; i < Houses.Length; i++)
        {
            var (name, at, yaw, size) = Houses[i];
            House.Build(hamlet.transform, name, new Vector3(at.X, Ground(at.X, at.Y), at.Y), yaw, size, walls[i], i % 2 == 0 ? Palette.RoofRed : Palette.Roof, door: true);
        }
        // Cover at the crossing.
        (float x, float z, float s)[] crates = [(4.5f, 5f, 1.1f), (-4.8f, -4f, 1f), (5.2f, -6f, 0.9f), (-5f, 7f, 1.2f)];
        for (int i = 0; i < crates.Length; i++)
        {
            var (x, z, s) = crates[i];
            ContentAssets.Block(hamlet.transform, $"Crate{i}", new Vector3(x, Ground(x, z) + s / 2, z), new Vector3(s, s, s), Palette.Wood, Quaternion.Euler(0, i * 27f, 0));
        }
        Vector2 mill = CrossroadsTerrain.Plots[1].centre;
        House.Build(null, "Mill", new Vector3(mill.X, Ground(mill.X, mill.Y), mill.Y), 20, new Vector3(8, 7, 8), Palette.Wood, Palette.Roof, door: true);
    }

    /// <summary>Where the cars stand: (kind, x, z, heading), on the roads clear of the spawn ring.</summary>
    public static readonly (string kind, float x, float z, float yaw)[] CarSpots =
    [
        (CarTemplates.SmallCar, 2.2f, -8f, 0f),
        (CarTemplates.Pickup, -9f, 2.2f, 90f),
    ];

    static readonly LevelKit.Scattering Strewn = new(Half: 120f, Trees: 110, TreeTries: 3000, TreeClear: 5f, NoiseScale: 0.03f, NoiseOffset: new Vector2(12f, -5f),
        NoiseCut: 0.45f, TreeHeight: 5f, TreeHeightRange: 5f, PineOneIn: 3, Rocks: 40, RockTries: 1000, RockSizeRange: 2f);

    /// <summary>Spawn markers (x, z): three on the roads inside the hamlet (the inn closes the north road) and one past each corner house.</summary>
    public static readonly Vector2[] SpawnSpots =
    [
        new(0, -22), new(22, 0), new(-22, 0), new(10, 22),
        new(23, 23), new(-23, 23), new(-23, -23), new(23, -23),
    ];

    static DeadArea Stage(float time, float escape, float radius, byte damage, bool airDrop = false) => LevelKit.Stage(time, escape, radius, damage, airDrop);

    /// <summary>The valley is 256 m across: a free period over most of it, then down to the crossing; about five minutes.</summary>
    public static DeadArea[] FullStages => [
        Stage(60, 0, 125, 0),
        Stage(40, 40, 75, 1),
        Stage(30, 30, 40, 3, airDrop: true),
        Stage(25, 25, 18, 6),
        Stage(15, 25, 2, 15),
    ];

    /// <summary>A quick match: under two minutes.</summary>
    public static DeadArea[] QuickStages => [
        Stage(20, 0, 70, 0),
        Stage(10, 15, 35, 3, airDrop: true),
        Stage(10, 15, 14, 6),
        Stage(5, 15, 2, 15),
    ];

    /// <summary>Where the fighters come in (just outside the spawn ring, between the roads) and where the wolves live.</summary>
    public static readonly Vector2[] FighterAreas = { new(38, 38), new(-38, 38), new(-38, -38), new(38, -38) };
    public static readonly Vector2[] AnimalAreas = { new(-45, -50), new(50, 45) };

    static void BuildEnemies()
    {
        World w = World.Current;
        GameObject? fighter = w.FindTemplate(CharacterTemplates.FighterTemplate), wolf = w.FindTemplate(CharacterTemplates.AnimalTemplate);
        EnemySpawner bots = Spawner("BotSpawner", FighterAreas, 8f, fighter);
        bots.transform.localScale = new Vector3(60, 1, 60);
        EnemySpawner animals = Spawner("AnimalSpawner", AnimalAreas, 6f, wolf);
        animals.transform.localScale = new Vector3(90, 1, 90);
        animals.AutoSpawn = true;
        animals.TimeSpawn = 20f;
        animals.MaxObject = 2;
    }

    static EnemySpawner Spawner(string name, Vector2[] areas, float size, GameObject? template)
        => LevelKit.Spawner(null, name, areas, size, template, 50f, Ground);
}
