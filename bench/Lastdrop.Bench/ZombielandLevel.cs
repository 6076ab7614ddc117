namespace Lastdrop.Bench;

/// <summary>
/// A stand-in for the play level's collision geometry, built the way the level will be: a
/// 500 m × 500 m height-field terrain with hills, about 20 walled box buildings (with a door
/// gap and a roof), about 200 trees (capsule trunks) and about 100 rocks (spheres and boxes).
/// Deterministic for a seed, so benchmark runs compare like with like.
/// </summary>
public static class ZombielandLevel
{
    public const float Size = 500f;

    public sealed record Level(TerrainCollider terrain, List<Vector3> buildingCentres, int colliderCount);

    public static Level Build(int seed = 7, int resolution = 257) => Build(Size, seed, resolution);

    /// <summary>The same kind of level over another size: buildings, trees and rocks grow with the area.</summary>
    public static Level Build(float size, int seed, int resolution)
    {
        var rng = new Random(seed);
        float area = size * size / (Size * Size);
        var data = new TerrainData(resolution, new Vector3(size, 80f, size));
        data.Fill((x, z) => 12f + 18f * Noise.Perlin(x * 0.006f, z * 0.006f) + 5f * Noise.Perlin(x * 0.03f + 17f, z * 0.03f + 5f));
        var terrainGo = new GameObject("terrain");
        var terrain = terrainGo.AddComponent<TerrainCollider>();
        terrain.terrainData = data;
        int count = 1;

        var centres = new List<Vector3>();
        for (int b = 0; b < (int)(20 * area); b++)
        {
            var c = new Vector3(40f + (float)rng.NextDouble() * (size - 80f), 0f, 40f + (float)rng.NextDouble() * (size - 80f));
            c.Y = terrain.SampleHeight(c);
            centres.Add(c);
            float w = 8f + (float)rng.NextDouble() * 8f, d = 8f + (float)rng.NextDouble() * 8f, h = 3f + (float)rng.NextDouble() * 3f;
            var root = new GameObject("building" + b);
            root.transform.position = c;
            root.transform.rotation = Quaternion.Euler(0f, (float)rng.NextDouble() * 360f, 0f);
            const float t = 0.3f;
            // Walls sink a metre into the ground so hills never leave a gap under them.
            Wall(root, new Vector3(0, h / 2f - 0.5f, d / 2f), new Vector3(w, h + 1f, t));
            Wall(root, new Vector3(-w / 2f, h / 2f - 0.5f, 0), new Vector3(t, h + 1f, d));
            Wall(root, new Vector3(w / 2f, h / 2f - 0.5f, 0), new Vector3(t, h + 1f, d));
            float door = 1.6f, side = (w - door) / 2f;
            Wall(root, new Vector3(-(door + side) / 2f, h / 2f - 0.5f, -d / 2f), new Vector3(side, h + 1f, t));
            Wall(root, new Vector3((door + side) / 2f, h / 2f - 0.5f, -d / 2f), new Vector3(side, h + 1f, t));
            Wall(root, new Vector3(0, h + 0.15f, 0), new Vector3(w + 0.4f, 0.3f, d + 0.4f));
            count += 6;
        }

        for (int i = 0; i < (int)(200 * area); i++)
        {
            Vector3 p = Scatter(rng, terrain, size);
            var tree = new GameObject("tree" + i);
            tree.transform.position = p + new Vector3(0, 3f, 0);
            var cap = tree.AddComponent<CapsuleCollider>();
            cap.radius = 0.25f + (float)rng.NextDouble() * 0.2f;
            cap.height = 6f + (float)rng.NextDouble() * 4f;
            count++;
        }

        for (int i = 0; i < (int)(100 * area); i++)
        {
            Vector3 p = Scatter(rng, terrain, size);
            var rock = new GameObject("rock" + i);
            float s = 0.5f + (float)rng.NextDouble() * 1.5f;
            rock.transform.position = p + new Vector3(0, s * 0.3f, 0);
            if (i % 2 == 0) rock.AddComponent<SphereCollider>().radius = s;
            else
            {
                rock.transform.rotation = Quaternion.Euler((float)rng.NextDouble() * 30f, (float)rng.NextDouble() * 360f, 0f);
                rock.AddComponent<BoxCollider>().size = new Vector3(s * 2f, s, s * 1.5f);
            }
            count++;
        }
        return new Level(terrain, centres, count);
    }

    static void Wall(GameObject building, Vector3 local, Vector3 size)
    {
        var go = new GameObject("wall");
        go.transform.SetParent(building.transform, false);
        go.transform.localPosition = local;
        go.AddComponent<BoxCollider>().size = size;
    }

    static Vector3 Scatter(Random rng, TerrainCollider terrain, float size)
    {
        var p = new Vector3(5f + (float)rng.NextDouble() * (size - 10f), 0f, 5f + (float)rng.NextDouble() * (size - 10f));
        p.Y = terrain.SampleHeight(p);
        return p;
    }
}
