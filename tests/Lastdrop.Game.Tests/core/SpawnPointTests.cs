/*
 * Checks where `FindASpawnPoint` puts characters when markers are free, taken, or all taken. Each
 * test opens its own `GameTestWorld`, builds the game in it, sets out markers and uses `Standing`
 * to put bodies in the way before asking for a point. An argument of -1 draws a marker at random,
 * while 0 and up picks one by the order in which the markers were made. The last test goes through
 * `InstantiatePlayer` in the real scene and measures where the players land.
 */
using static Lastdrop.Game.Tests.GameSetup;

namespace Lastdrop.Game.Tests.Core;

/// <summary>Spawn points avoid living characters: a free marker, or a free spot beside a taken one.</summary>
public class SpawnPointTests
{
    static SpawnPointTests() => GameContent.Register();

    static CharacterSystem Standing(Vector3 feet, bool alive = true)
    {
        var go = new GameObject("someone");
        go.transform.position = feet;
        var body = go.AddComponent<CharacterController>();
        // Centre 0.9 with height 1.8 spans 0 to 1.8 above the transform, so the object's position
        // is where the feet are.
        body.center = new Vector3(0, 0.9f, 0);
        body.height = 1.8f;
        body.radius = 0.3f;
        var c = go.AddComponent<CharacterSystem>();
        c.IsAlive = alive;
        return c;
    }

    /// <summary>
    /// Leaves out Y, so a difference in height never counts as distance between two bodies.
    /// </summary>
    static float Apart(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    [Fact]
    public void A_random_spawn_takes_only_free_markers_and_neither_the_dead_nor_the_one_coming_back_take_one()
    {
        using var t = new GameTestWorld();
        PlayerManager pm = Build().Players!;
        Vector3 a = new(0, 0, 0), b = new(10, 0, 0), c = new(20, 0, 0);
        Marker(a, "A");
        Marker(b, "B");
        Marker(c, "C");
        // About 0.71 m from the marker's centre, which still counts as standing on it.
        Standing(a + new Vector3(0.5f, 0, 0.5f));
        Standing(b, alive: false);
        GameObject back = Standing(c).gameObject;

        var seen = new HashSet<Vector3>();
        for (int i = 0; i < 200; i++) seen.Add(pm.FindASpawnPoint(-1, back));
        Assert.Equal(new HashSet<Vector3> { b, c }, seen);
        // Without `back` as the exception, the living body on C blocks it as well, which leaves
        // only B.
        for (int i = 0; i < 50; i++) Assert.Equal(b, pm.FindASpawnPoint(-1));
        // Someone on the roof above a marker is not in the way.
        Standing(b + new Vector3(0, 3, 0));
        Assert.Equal(b, pm.FindASpawnPoint(1));
    }

    [Fact]
    public void A_taken_requested_marker_gives_a_free_spot_beside_it_on_its_floor_and_clear_of_walls()
    {
        using var t = new GameTestWorld();
        PlayerManager pm = Build().Players!;
        // No floor west of x = -1.5, and a wall whose face is a metre east of the marker.
        MotorBox(new Vector3(0.75f, -0.5f, 0), new Vector3(4.5f, 1, 6), "Floor");
        // The face is at 1.5 - 0.5 = 1, and the wall runs the floor's full depth, so no spot east
        // of the marker is open.
        MotorBox(new Vector3(1.5f, 1f, 0), new Vector3(1, 2, 6), "Wall");
        Vector3 marker = new(0, 0.5f, 0);
        Marker(new Vector3(-5, 0.5f, 0), "Other");
        Marker(marker, "Asked");
        Assert.Equal(marker, pm.FindASpawnPoint(1));
        // Come down onto the floor: the rays for the ground meet their heads first.
        Standing(marker with { Y = 0f });
        // Takes the other marker too, so it offers no free place to fall back on.
        Standing(new Vector3(-5, 0, 0));

        for (int i = 0; i < 50; i++)
        {
            Vector3 p = pm.FindASpawnPoint(1);
            Assert.Equal(1f, Apart(p, marker), 3);
            Assert.Equal(0.5f, p.Y, 3);
            // A body of radius 0.3 at x = 0.61 reaches 0.91, just short of the wall's face at 1.
            Assert.True(p.X < 0.61f, $"in the wall at {p}");
        }
        // The closest ring full: the next ring out, on the floor.
        for (int i = 0; i < 6; i++) Standing(new Vector3(MathF.Cos(i * MathF.Tau / 6), 0, MathF.Sin(i * MathF.Tau / 6)));
        for (int i = 0; i < 50; i++)
        {
            Vector3 q = pm.FindASpawnPoint(1);
            Assert.Equal(2f, Apart(q, marker), 3);
            // From the floor's west edge to the same wall limit; 2 m out, that leaves only spots
            // well north or south of the marker.
            Assert.InRange(q.X, -1.5f, 0.61f);
        }
    }

    [Fact]
    public void With_every_marker_taken_each_newcomer_stands_beside_one_apart_from_all_and_a_seed_repeats_the_places()
    {
        List<Vector3> Spawn(int seed)
        {
            using var t = new GameTestWorld();
            PlayerManager pm = Build().Players!;
            Marker(new Vector3(0, 0, 0), "A");
            Marker(new Vector3(30, 0, 0), "B");
            // Seeded after the setup, so that the draws of both runs start from the same state.
            Rand.InitState(seed);
            var placed = new List<Vector3>();
            for (int i = 0; i < 12; i++)
            {
                Vector3 p = pm.FindASpawnPoint(-1);
                placed.Add(p);
                // Takes the point just given, so the next search has to avoid it; twelve bodies on
                // two markers leave ten to stand beside one.
                Standing(p);
            }
            return placed;
        }

        List<Vector3> first = Spawn(5);
        Assert.Equal(first, Spawn(5));
        for (int i = 0; i < first.Count; i++)
        {
            Assert.True(Apart(first[i], Vector3.Zero) <= 5.001f || Apart(first[i], new Vector3(30, 0, 0)) <= 5.001f, $"far from both markers: {first[i]}");
            for (int j = 0; j < i; j++) Assert.True(Apart(first[i], first[j]) >= 0.999f, $"{first[i]} and {first[j]} overlap");
        }
        // While a marker is free it is preferred, so the first two arrivals take both, in either
        // order.
        Assert.Contains(Vector3.Zero, first.Take(2));
        Assert.Contains(new Vector3(30, 0, 0), first.Take(2));
    }

    [Fact]
    public void Players_asking_for_one_marker_in_zombieland_all_come_down_on_the_ground_apart()
    {
        using var t = new GameTestWorld(0.02f);
        t.World.Scenes.LoadSceneImmediate(ZombielandScene.SceneName);
        GameSetup s = Build();
        s.Characters!.CharacterPresets = CharacterTemplates.Build();
        t.Step();
        var placed = new List<Transform>();
        for (int i = 0; i < 3; i++)
        {
            CharacterSystem c = s.Players!.InstantiatePlayer(10 + i, "u" + i, "p" + i, "k" + i, 0, 0, 4)!.GetComponent<CharacterSystem>()!;
            // Driven here, so each lands before the next arrives (no client streams them).
            c.isServerControl = true;
            placed.Add(c.transform);
            t.Step(50);
        }

        for (int i = 0; i < placed.Count; i++)
        {
            Vector3 p = placed[i].position;
            Assert.InRange(p.Y - ZombielandTerrain.HeightAt(p.X, p.Z), -0.1f, 0.1f);
            // Compares positions read after all three have landed, so drifting together during the
            // fall would show as well.
            for (int j = 0; j < i; j++) Assert.True(Apart(p, placed[j].position) >= 0.999f, $"{p} and {placed[j].position} overlap");
        }
        Assert.Empty(t.Problems);
    }

    static void MotorBox(Vector3 centre, Vector3 size, string name) => Characters.MotorRig.Box(centre, size, name);
}
