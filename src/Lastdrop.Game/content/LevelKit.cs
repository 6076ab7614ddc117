namespace Lastdrop.Game;

/// <summary>
/// What every play level builds the same way, from its own numbers: the sun and the terrain,
/// parked cars, woods and rocks, spawn markers, the play area with its zone stages, enemy
/// spawners and the spectator camera. <c>ground</c> is the level's terrain height at (x, z).
/// </summary>
public static class LevelKit
{
    public static Light Sun(Vector3 angles, float intensity)
    {
        var sun = new GameObject("Sun");
        sun.transform.rotation = Quaternion.Euler(angles.X, angles.Y, angles.Z);
        var light = sun.AddComponent<Light>();
        light.color = Palette.Sun;
        light.intensity = intensity;
        World.Current.RenderSettings.sun = light;
        return light;
    }

    /// <summary>The terrain object: drawn, solid, and open to building anywhere on it.</summary>
    public static void Terrain(TerrainData data, Vector3 origin)
    {
        var ground = new GameObject("Terrain") { tag = "scene" };
        ground.transform.position = origin;
        var terrain = ground.AddComponent<Terrain>();
        terrain.terrainData = data;
        terrain.sharedMaterial = ContentAssets.Mat(Color.white);
        terrain.isStatic = true;
        ground.AddComponent<TerrainCollider>().terrainData = data;
        // Walls and boxes may be built anywhere on open ground.
        ground.AddComponent<PlacingArea>();
    }

    /// <summary>
    /// The height <paramref name="baseHeight"/> gives, levelled over each plot (a circle held at its
    /// centre's height, blending back to the hills over its rim).
    /// </summary>
    public static float Flattened(float x, float z, Func<float, float, float> baseHeight, (Vector2 centre, float radius, float blend)[] plots)
    {
        float h = baseHeight(x, z);
        foreach (var (centre, radius, blend) in plots)
        {
            float d = Vector2.Distance(new Vector2(x, z), centre);
            if (d >= radius + blend) continue;
            float flat = baseHeight(centre.X, centre.Y);
            float t = Mathf.SmoothStep(0f, 1f, Mathf.InverseLerp(radius, radius + blend, d));
            h = Mathf.LerpUnclamped(flat, h, t);
        }
        return h;
    }

    /// <summary>A square terrain <paramref name="size"/> across with its corner at <paramref name="origin"/>: heights sampled, then painted.</summary>
    public static TerrainData Ground(int resolution, float size, float maxHeight, Vector3 origin, Func<float, float, float> heightAt, Func<TerrainData, int, int, Color> colour)
    {
        var data = new TerrainData(resolution, new Vector3(size, maxHeight, size));
        data.Fill((lx, lz) => heightAt(lx + origin.X, lz + origin.Z));
        data.Paint((x, z) => colour(data, x, z));
        return data;
    }

    /// <summary>Sample (x, z) of a terrain being painted: its height, how steep it is (0 flat), and where it lies in the world.</summary>
    public static (float h, float slope, float wx, float wz) Sample(TerrainData data, int x, int z, Vector3 origin)
    {
        float lx = x * data.spacingX, lz = z * data.spacingZ;
        return (data.GetSampleHeight(x, z), 1f - data.GetInterpolatedNormal(lx, lz).Y, lx + origin.X, lz + origin.Z);
    }

    /// <summary>Grass drying between the heights <paramref name="dryFrom"/> and <paramref name="dryTo"/> (in patches), dirt where it is steep, rock where steeper still.</summary>
    public static Color Hillside(float h, float slope, float patch, float dryFrom, float dryTo)
    {
        Color c = Color.Lerp(Palette.Grass, Palette.GrassDry, Mathf.InverseLerp(dryFrom, dryTo, h) * 0.8f + (patch - 0.5f) * 0.5f);
        c = Color.Lerp(c, Palette.Dirt, Mathf.InverseLerp(0.06f, 0.16f, slope));
        return Color.Lerp(c, Palette.Rock, Mathf.InverseLerp(0.18f, 0.32f, slope));
    }

    /// <summary>Parked cars, scene objects every peer builds alike; none without their templates (a level built on its own).</summary>
    public static void Cars((string kind, float x, float z, float yaw)[] spots, Func<float, float, float> ground)
    {
        for (int i = 0; i < spots.Length; i++)
        {
            var (kind, x, z, yaw) = spots[i];
            if (World.Current.FindTemplate(kind) is not { } template) continue;
            // A little above the ground: the springs settle it in the first second.
            GameObject car = EngineObject.Instantiate(template, new Vector3(x, ground(x, z) + 0.3f, z), Quaternion.Euler(0, yaw, 0));
            // Each at the top of its hierarchy: riders and seats find their car as their root.
            car.name = $"Car{i}";
        }
    }

    /// <summary>
    /// How a level's woods and rocks are strewn over the square of half-size <c>Half</c>: trees
    /// where a slow noise says so, both kept off what the level reserves.
    /// </summary>
    public sealed record Scattering(float Half, int Trees, int TreeTries, float TreeClear, float NoiseScale, Vector2 NoiseOffset, float NoiseCut,
        float TreeHeight, float TreeHeightRange, int PineOneIn, int Rocks, int RockTries, float RockSizeRange);

    public static void Scatter(System.Random rng, Scattering s, Func<float, float, float, bool> reserved, Func<float, float, float> ground)
    {
        var woods = new GameObject("Woods");
        float span = s.Half * 2f;
        int trees = 0, tries = 0;
        while (trees < s.Trees && tries++ < s.TreeTries)
        {
            float x = (float)(rng.NextDouble() * span - s.Half), z = (float)(rng.NextDouble() * span - s.Half);
            if (reserved(x, z, s.TreeClear)) continue;
            // Woods grow in patches: keep a tree only where a slow noise says so.
            if (Noise.Perlin(x * s.NoiseScale + s.NoiseOffset.X, z * s.NoiseScale + s.NoiseOffset.Y) < s.NoiseCut) continue;
            float h = s.TreeHeight + (float)rng.NextDouble() * s.TreeHeightRange;
            Tree.Build(woods.transform, $"Tree{trees}", new Vector3(x, ground(x, z), z), h, (float)rng.NextDouble() * 360f, rng.Next(s.PineOneIn) == 0);
            trees++;
        }
        var rocks = new GameObject("Rocks");
        for (int i = 0, made = 0; made < s.Rocks && i < s.RockTries; i++)
        {
            float x = (float)(rng.NextDouble() * span - s.Half), z = (float)(rng.NextDouble() * span - s.Half);
            if (reserved(x, z, 3f)) continue;
            float size = 0.8f + (float)rng.NextDouble() * s.RockSizeRange;
            var rock = new GameObject($"Rock{made++}");
            rock.transform.SetParent(rocks.transform, false);
            rock.transform.position = new Vector3(x, ground(x, z) + size * 0.25f, z);
            rock.transform.rotation = Quaternion.Euler((float)rng.NextDouble() * 30, (float)rng.NextDouble() * 360, (float)rng.NextDouble() * 30);
            rock.transform.localScale = new Vector3(size * 1.3f, size * 0.8f, size);
            ContentAssets.Draw(rock, ContentAssets.UnitSphere, (made & 1) == 0 ? Palette.Rock : Palette.RockDark);
            rock.AddComponent<SphereCollider>().radius = 0.5f;
        }
    }

    public static void SpawnMarkers(IReadOnlyList<Vector2> spots, float size, Func<float, float, float> ground)
    {
        var group = new GameObject("PlayerSpawners");
        for (int i = 0; i < spots.Count; i++)
        {
            var (x, z) = (spots[i].X, spots[i].Y);
            var marker = new GameObject($"PlayerSpawner{i}");
            marker.transform.SetParent(group.transform, false);
            marker.transform.position = new Vector3(x, ground(x, z) + 0.5f, z);
            marker.transform.localScale = new Vector3(size, 1, size);
            marker.AddComponent<PlayerSpawner>();
        }
    }

    /// <summary>
    /// The play area round <paramref name="centre"/> (its radius, the fighters' grid), where the
    /// aircraft comes in (a square <paramref name="entrySize"/> wide at <paramref name="entryHeight"/>)
    /// and the zone's stages.
    /// </summary>
    public static void PlayArea(Vector3 centre, float radius, float gridHalfSize, float entryHeight, float entrySize, DeadArea[] full, DeadArea[] quick)
    {
        var area = new GameObject("PlayArea");
        area.transform.position = centre;
        var play = area.AddComponent<PlayArea>();
        play.Radius = radius;
        play.GridHalfSize = gridHalfSize;

        // The aircraft comes in high from anywhere round the map's edge and crosses its middle.
        var entry = new GameObject("AirplaneSpawner");
        entry.transform.position = new Vector3(0, entryHeight, 0);
        entry.transform.localScale = new Vector3(entrySize, 1f, entrySize);
        entry.AddComponent<AirplaneSpawner>();

        var stages = area.AddComponent<MatchStages>();
        stages.Airplane = World.Current.FindTemplate(AircraftTemplates.TransportTemplate);
        stages.Stages = full;
        stages.QuickStages = quick;
    }

    public static DeadArea Stage(float time, float escape, float radius, byte damage, bool airDrop = false)
        => new() { Time = time, EscapeTime = escape, Radius = radius, Damage = damage, AirDrop = airDrop };

    /// <summary>
    /// A server-only spawner of <paramref name="template"/> over <paramref name="areas"/>. Areas sit
    /// <paramref name="areaHeight"/> up so the spawner finds the ground below them.
    /// </summary>
    public static EnemySpawner Spawner(Transform? parent, string name, Vector2[] areas, float size, GameObject? template, float areaHeight, Func<float, float, float> ground)
    {
        var root = new GameObject(name);
        if (parent is not null) root.transform.SetParent(parent, false);
        root.transform.position = new Vector3(0, ground(0, 0), 0);
        // The spawner's scale is its waking range, so its areas hang beside it, not under it.
        var areaRoot = new GameObject(name + "Areas");
        if (parent is not null) areaRoot.transform.SetParent(parent, false);
        // It exists on the server only; every peer builds the same scene, so it is a scene object.
        root.AddComponent<NetworkIdentity>().serverOnly = true;
        var spawner = root.AddComponent<EnemySpawner>();
        spawner.ObjectSpawn = template != null ? [template] : [];
        spawner.SubSpawner = new SubSpawner[areas.Length];
        for (int i = 0; i < areas.Length; i++)
        {
            var a = new GameObject($"{name}Area{i}");
            a.transform.SetParent(areaRoot.transform, true);
            a.transform.position = new Vector3(areas[i].X, areaHeight, areas[i].Y);
            a.transform.localScale = new Vector3(size, 1, size);
            spawner.SubSpawner[i] = a.AddComponent<SubSpawner>();
        }
        return spawner;
    }

    public static void SpectatorCamera(Vector3 at, Vector3 lookAt, float farClip)
    {
        var cam = new GameObject("SpectreCamera") { tag = "MainCamera" };
        cam.transform.position = at;
        cam.transform.LookAt(lookAt);
        var c = cam.AddComponent<Camera>();
        c.fieldOfView = 60f;
        c.farClipPlane = farClip;
        cam.AddComponent<SpectreCamera>();
        cam.AddComponent<FPSFlyCamera>().enabled = false;
    }
}
