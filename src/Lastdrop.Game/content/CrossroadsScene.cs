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
        var sun = new GameObject("Sun");
        sun.transform.rotation = Quaternion.Euler(40f, -120f, 0f);
        var light = sun.AddComponent<Light>();
        light.color = Palette.Sun;
        light.intensity = 1.1f;
        w.RenderSettings.sun = light;

        TerrainData data = CrossroadsTerrain.Build();
        var ground = new GameObject("Terrain") { tag = "scene" };
        ground.transform.position = CrossroadsTerrain.Origin;
        var terrain = ground.AddComponent<Terrain>();
        terrain.terrainData = data;
        terrain.sharedMaterial = ContentAssets.Mat(Color.white);
        terrain.isStatic = true;
        ground.AddComponent<TerrainCollider>().terrainData = data;
        ground.AddComponent<PlacingArea>();
        yield return 0.3f;

        var rng = new System.Random(20261226);
        BuildHamlet();
        BuildCars();
        CrossroadsLoot.Build(scene);
        CrossroadsLoot.BuildSpawners(scene);
        yield return 0.6f;
        Scatter(rng);
        yield return 0.85f;

        BuildSpawnMarkers();
        BuildPlayArea();
        BuildEnemies();
        BuildSpectatorCamera();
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

    static void BuildCars()
    {
        for (int i = 0; i < CarSpots.Length; i++)
        {
            var (kind, x, z, yaw) = CarSpots[i];
            if (World.Current.FindTemplate(kind) is not { } template) continue;
            GameObject car = EngineObject.Instantiate(template, new Vector3(x, Ground(x, z) + 0.3f, z), Quaternion.Euler(0, yaw, 0));
            car.name = $"Car{i}";
        }
    }

    static void Scatter(System.Random rng)
    {
        var woods = new GameObject("Woods");
        int trees = 0, tries = 0;
        while (trees < 110 && tries++ < 3000)
        {
            float x = (float)(rng.NextDouble() * 240 - 120), z = (float)(rng.NextDouble() * 240 - 120);
            if (CrossroadsTerrain.IsReserved(x, z, 5f)) continue;
            if (Noise.Perlin(x * 0.03f + 12f, z * 0.03f - 5f) < 0.45f) continue;
            Tree.Build(woods.transform, $"Tree{trees}", new Vector3(x, Ground(x, z), z), 5f + (float)rng.NextDouble() * 5f, (float)rng.NextDouble() * 360f, rng.Next(3) == 0);
            trees++;
        }
        var rocks = new GameObject("Rocks");
        for (int i = 0, made = 0; made < 40 && i < 1000; i++)
        {
            float x = (float)(rng.NextDouble() * 240 - 120), z = (float)(rng.NextDouble() * 240 - 120);
            if (CrossroadsTerrain.IsReserved(x, z, 3f)) continue;
            float s = 0.8f + (float)rng.NextDouble() * 2f;
            var rock = new GameObject($"Rock{made++}");
            rock.transform.SetParent(rocks.transform, false);
            rock.transform.position = new Vector3(x, Ground(x, z) + s * 0.25f, z);
            rock.transform.rotation = Quaternion.Euler((float)rng.NextDouble() * 30, (float)rng.NextDouble() * 360, (float)rng.NextDouble() * 30);
            rock.transform.localScale = new Vector3(s * 1.3f, s * 0.8f, s);
            ContentAssets.Draw(rock, ContentAssets.UnitSphere, (made & 1) == 0 ? Palette.Rock : Palette.RockDark);
            rock.AddComponent<SphereCollider>().radius = 0.5f;
        }
    }

    /// <summary>Spawn markers (x, z): three on the roads inside the hamlet (the inn closes the north road) and one past each corner house.</summary>
    public static readonly Vector2[] SpawnSpots =
    [
        new(0, -22), new(22, 0), new(-22, 0), new(10, 22),
        new(23, 23), new(-23, 23), new(-23, -23), new(23, -23),
    ];

    static void BuildSpawnMarkers()
    {
        var group = new GameObject("PlayerSpawners");
        for (int i = 0; i < SpawnSpots.Length; i++)
        {
            var (x, z) = (SpawnSpots[i].X, SpawnSpots[i].Y);
            var marker = new GameObject($"PlayerSpawner{i}");
            marker.transform.SetParent(group.transform, false);
            marker.transform.position = new Vector3(x, Ground(x, z) + 0.5f, z);
            marker.transform.localScale = new Vector3(3, 1, 3);
            marker.AddComponent<PlayerSpawner>();
        }
    }

    static void BuildPlayArea()
    {
        var area = new GameObject("PlayArea");
        area.transform.position = new Vector3(0, Ground(0, 0), 0);
        var play = area.AddComponent<PlayArea>();
        play.Radius = 60f;
        play.GridHalfSize = 70f;

        var entry = new GameObject("AirplaneSpawner");
        entry.transform.position = new Vector3(0, 200f, 0);
        entry.transform.localScale = new Vector3(120f, 1f, 120f);
        entry.AddComponent<AirplaneSpawner>();

        var stages = area.AddComponent<MatchStages>();
        stages.Airplane = World.Current.FindTemplate(AircraftTemplates.TransportTemplate);
        stages.Stages = FullStages;
        stages.QuickStages = QuickStages;
    }

    static DeadArea Stage(float time, float escape, float radius, byte damage, bool airDrop = false)
        => new() { Time = time, EscapeTime = escape, Radius = radius, Damage = damage, AirDrop = airDrop };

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
    {
        var root = new GameObject(name);
        root.transform.position = new Vector3(0, Ground(0, 0), 0);
        // The spawner's scale is its waking range, so its areas hang beside it, not under it.
        var areaRoot = new GameObject(name + "Areas");
        root.AddComponent<NetworkIdentity>().serverOnly = true;
        var spawner = root.AddComponent<EnemySpawner>();
        spawner.ObjectSpawn = template != null ? [template] : [];
        spawner.SubSpawner = new SubSpawner[areas.Length];
        for (int i = 0; i < areas.Length; i++)
        {
            var a = new GameObject($"{name}Area{i}");
            a.transform.SetParent(areaRoot.transform, true);
            a.transform.position = new Vector3(areas[i].X, 50f, areas[i].Y);
            a.transform.localScale = new Vector3(size, 1, size);
            spawner.SubSpawner[i] = a.AddComponent<SubSpawner>();
        }
        return spawner;
    }

    static void BuildSpectatorCamera()
    {
        var cam = new GameObject("SpectreCamera") { tag = "MainCamera" };
        cam.transform.position = new Vector3(45, Ground(45, -55) + 26, -55);
        cam.transform.LookAt(new Vector3(0, Ground(0, 0) + 3, 0));
        var c = cam.AddComponent<Camera>();
        c.fieldOfView = 60f;
        c.farClipPlane = 600f;
        cam.AddComponent<SpectreCamera>();
        cam.AddComponent<FPSFlyCamera>().enabled = false;
    }
}
