/*
 * Runs spawners in a simulated match of one host and one client and checks how many fighters
 * appear, where they stand and when they are armed. Match builds the world, Spawner puts one
 * spawner with two distant areas on the host, and Fighters counts what a single peer sees. Work on
 * a peer's objects goes through that peer's Run, and the harness is stepped between a change and
 * the check of its effect on the other side. The two tests of stages need no network and use a
 * single offline world instead.
 */
using Lastdrop.Game.Tests.Characters;

namespace Lastdrop.Game.Tests.AI;

/// <summary>Spawners bring fighters into a match up to their limit, near players only, onto the ground; the fighters' stages arm them; the match brings in its bot number.</summary>
public class SpawnerTests
{
    /// <summary>
    /// The areas have opposite signs of X, so a fighter's X alone tells which one it came from.
    /// Both hang 60 m up, so a fighter found at ground height was put down there and not left at
    /// its area's own height.
    /// </summary>
    static readonly Vector3 FarArea = new(80, 60, 0), RaisedArea = new(-80, 60, 0);

    /// <summary>A host and a client running the game's network manager (the spawners' way of making things networked).</summary>
    static CharacterMatch Match() => BotKit.Match(clients: 1, gameNetwork: true, content: () =>
    {
        // A 2 m platform under one of the areas.
        BotKit.Box("Platform", new Vector3(RaisedArea.X, 1f, RaisedArea.Z), new Vector3(14, 2, 14));
    });

    /// <summary>A spawner on the host at the centre, its areas (12 × 12 m, high up) well beyond its 50 m waking range.</summary>
    static EnemySpawner Spawner(CharacterMatch m, bool auto = false, int max = 10) => m.Host.Run(() =>
    {
        // The root's scale is the waking range: the waiting test expects spawning with a player at
        // 45 m and none at 55 m.
        var root = new GameObject("BotSpawner");
        root.transform.localScale = new Vector3(50, 1, 50);
        // A scene object of the host's only, as the level builds it.
        NetworkIdentity id = root.AddComponent<NetworkIdentity>();
        (id.serverOnly, id.sceneId) = (true, 0x5B0750u);
        EnemySpawner s = root.AddComponent<EnemySpawner>();
        s.ObjectSpawn = [m.Host.World.FindTemplate(CharacterTemplates.FighterTemplate)!];
        // The areas get no parent, so the root's scale of 50 does not stretch them. Each is 12 m
        // wide, which gives the 6 m either side of its centre that the ground test allows.
        s.SubSpawner = [.. new[] { FarArea, RaisedArea }.Select(at =>
        {
            var a = new GameObject("Area");
            a.transform.position = at;
            a.transform.localScale = new Vector3(12, 1, 12);
            return a.AddComponent<SubSpawner>();
        })];
        (s.AutoSpawn, s.TimeSpawn, s.MaxObject) = (auto, 0.2f, max);
        Assert.True(m.Server.Spawn(root));
        return s;
    });

    /// <summary>The guns of the fighter template's first two stages.</summary>
    static readonly int[][] Guns = [[ItemTable.Pistol, ItemTable.Shotgun], [ItemTable.Rifle, ItemTable.Shotgun]];

    /// <summary>
    /// The count is of the world that Run enters, so host and client may differ until the spawn
    /// messages have arrived.
    /// </summary>
    static int Fighters(CharacterMatch.Peer p) => p.Run(() => EngineObject.FindObjectsOfType<AICharacterShooterNav>().Length);

    [Fact]
    public void A_spawner_at_its_limit_makes_nothing_until_one_of_its_own_is_gone_and_its_fighters_stand_on_the_ground_of_their_areas_everywhere()
    {
        using CharacterMatch m = Match();
        EnemySpawner spawner = Spawner(m, max: 10);
        // Spawn gives back one entry for each fighter asked for, with null where none was made.
        GameObject?[] made = m.Host.Run(() => spawner.Spawn(10));
        Assert.All(made, Assert.NotNull);
        Assert.Equal(10, spawner.ObjectSpawnedCount());
        // All ten places are taken, so a request for three returns three nulls, not a shorter
        // array.
        Assert.Equal([null, null, null], m.Host.Run(() => spawner.Spawn(3)));
        Assert.True(m.H.RunUntil(() => Fighters(m.Clients[0]) == 10), "the fighters did not reach the client");

        // A second passes before positions are read, so a fighter that sinks through the ground or
        // leaves its area by then is caught as well.
        m.H.Advance(1f);
        foreach (GameObject bot in made.OfType<GameObject>())
        {
            Vector3 at = bot.transform.position;
            // For example, a fighter at X = 77 belongs to FarArea and is 3 m from its centre,
            // within the 6 m.
            Vector3 area = at.X > 0 ? FarArea : RaisedArea;
            Assert.True(MathF.Abs(at.X - area.X) <= 6f && MathF.Abs(at.Z - area.Z) <= 6f, $"{at} is outside its area");
            // The platform is 2 m high and centred at 1 m, so its top is at 2; elsewhere the
            // ground is at 0. Heights are compared to one decimal, so 1.96 passes as 2.
            Assert.Equal(at.X > 0 ? 0f : 2f, at.Y, 1);
        }
        // The spawner itself stays on the server.
        Assert.Equal(0, m.Clients[0].Run(() => EngineObject.FindObjectsOfType<EnemySpawner>().Length));

        m.Host.Run(() => m.Server.Destroy(made[0]!));
        m.H.Step(2);
        Assert.Equal(9, spawner.ObjectSpawnedCount());
        // Nine are left of ten, so one call fills the free place and the next is refused.
        Assert.NotNull(m.Host.Run(() => spawner.Spawn()));
        Assert.Null(m.Host.Run(() => spawner.Spawn()));
        Assert.True(m.H.RunUntil(() => Fighters(m.Clients[0]) == 10), "the client's fighters do not follow the server's");
    }

    [Fact]
    public void A_spawner_that_waits_for_players_spawns_only_while_one_is_nearer_than_its_scale()
    {
        using CharacterMatch m = Match();
        PlayerCharacter player = m.SpawnPlayer(netID: 1, client: 0, at: new Vector3(0, 0, 60));
        // The owner's copy is the one to move: Walk sets its position on the client and then waits
        // until the host's character has followed, because the spawner works from the host's
        // world.
        PlayerCharacter mine = m.Clients[0].Copy<PlayerCharacter>(player)!;
        EnemySpawner spawner = Spawner(m, auto: true);
        // With 0.2 s between spawns, 1.5 s would give about seven fighters, so a count of zero
        // shows that the distance held them back.
        m.H.Advance(1.5f);
        Assert.Equal(0, spawner.ObjectSpawnedCount());

        void Walk(float z)
        {
            m.Clients[0].Run(() => mine.transform.position = new Vector3(0, 0, z));
            Assert.True(m.H.RunUntil(() => MathF.Abs(player.transform.position.Z - z) < 0.1f), $"the player did not reach {z} on the server");
        }
        Walk(45f);
        m.H.Advance(1.5f);
        int near = spawner.ObjectSpawnedCount();
        // 1.5 s at 0.2 s each is 7.5 spawns. The range leaves room for timing, and the limit of 10
        // lies above it, so the limit does not shape this count.
        Assert.InRange(near, 4, 8);

        Walk(55f);
        // A short pause lets a spawn that was already due happen before the count to compare with
        // is taken.
        m.H.Advance(0.2f);
        int left = spawner.ObjectSpawnedCount();
        m.H.Advance(1.5f);
        Assert.Equal(left, spawner.ObjectSpawnedCount());
    }

    /// <summary>
    /// With TimeWait 2 the first stage is due after 1 to 2 s. Each later one follows after the
    /// set's NextTime of 0.5 s plus a whole number of seconds from 0 to 9.
    /// </summary>
    [Fact]
    public void The_stages_come_after_half_to_all_the_first_wait_then_the_next_wait_plus_whole_seconds_and_the_first_lets_the_fighter_fight()
    {
        using var t = new GameTestWorld(BotKit.Frame);
        BotKit.Offline();
        HumanCharacter body = BotKit.Make<HumanCharacter>(CharacterTemplates.FighterTemplate, Vector3.Zero);
        AICharacterShooterNav brain = body.GetComponent<AICharacterShooterNav>()!;
        AIItemStarter starter = body.GetComponent<AIItemStarter>()!;
        CharacterInventory inventory = body.GetComponent<CharacterInventory>()!;
        // Cleared here so that finding it true at the first stage proves the stage set it.
        brain.Fighting = false;
        starter.TimeWait = 2f;
        // The template's own stages: a pistol or a shotgun, a rifle or a shotgun, then a helmet and a vest together.
        Assert.Equal([true, true, false], starter.ItemSets.Select(s => s.RandomEquipOne));
        foreach (ItemSet set in starter.ItemSets) set.NextTime = 0.5f;

        var at = new List<float>();
        // The slowest run takes 2 + 9.5 + 9.5 = 21 s, so 25 s of frames are enough for all three
        // stages.
        for (int i = 0; i < (int)(25f / BotKit.Frame) && at.Count < 3; i++)
        {
            int before = starter.CurrentSet;
            t.Step();
            // A change of CurrentSet across one step marks a stage as given, so each recorded time
            // is exact to about a frame.
            if (starter.CurrentSet == before) continue;
            at.Add(t.World.Time.time);
            // The stage's gun goes into the hand, and the first stage lets the brain fight.
            Assert.True(brain.Fighting);
            // Guns has rows for the first two stages only; the third gives a helmet and a vest, so
            // the hand is not checked then.
            if (at.Count < 3) Assert.Contains(Assert.IsAssignableFrom<FPSWeaponEquipment>(inventory.FPSEquipment).ItemIndex, Guns[at.Count - 1]);
        }
        Assert.Equal(3, at.Count);
        Assert.InRange(at[0], 1f, 2f + 2 * BotKit.Frame);
        for (int i = 1; i < 3; i++)
        {
            // Stages at 1.6 s and 5.1 s, for example, leave 3.5 - 0.5 = 3, a whole number as
            // required.
            float wait = at[i] - at[i - 1] - 0.5f;
            Assert.InRange(wait, -BotKit.Frame, 9f + 2 * BotKit.Frame);
            // Whole seconds on top of the stage's own wait.
            Assert.True(MathF.Abs(wait - MathF.Round(wait)) <= 2 * BotKit.Frame, $"waited {wait} s more");
        }
        foreach (int gear in new[] { ItemTable.Helmet, ItemTable.Vest })
            Assert.True(inventory.CheckItem(ItemTable.Template(gear)!, 1), $"no {ItemTable.Kinds[gear].Name}");
    }

    [Fact]
    public void A_stage_of_all_its_items_gives_each_in_order_and_puts_the_last_gun_into_the_hand()
    {
        using var t = new GameTestWorld(BotKit.Frame);
        BotKit.Offline();
        AICharacterShooterNav bot = BotKit.Bot(Vector3.Zero);
        t.Step();
        AIItemStarter starter = bot.GetComponent<AIItemStarter>()!;
        CharacterInventory inventory = bot.GetComponent<CharacterInventory>()!;
        int[] kinds = [ItemTable.Pistol, ItemTable.Rifle, ItemTable.Helmet];
        // Calling getNewSet directly gives the set at once, without running down the starter's
        // wait.
        Assert.True(starter.getNewSet(new ItemSet { Items = [.. kinds.Select(k => ItemTable.Template(k)!)], RandomEquipOne = false, NextTime = 4f }));

        Assert.All(kinds, k => Assert.True(inventory.CheckItem(ItemTable.Template(k)!, 1), $"no {ItemTable.Kinds[k].Name}"));
        // The helmet comes last but is no gun, so the rifle, given after the pistol, is what stays
        // in the hand.
        Assert.Equal(ItemTable.Rifle, Assert.IsAssignableFrom<FPSWeaponEquipment>(inventory.FPSEquipment).ItemIndex);
        // NextTime 4 plus 0 to 9 whole seconds gives 4 to 13, and the sum is itself whole because
        // 4 is.
        Assert.InRange(starter.TimeWait, 4f, 13f);
        Assert.Equal(starter.TimeWait, MathF.Round(starter.TimeWait));
    }

    [Fact]
    public void The_match_brings_in_its_bot_number_of_fighters_that_reach_the_client_and_wait_unarmed_until_their_first_stage()
    {
        using CharacterMatch m = Match();
        m.Host.Run(() =>
        {
            m.Host.Game.BotNumber = 3;
            // The wait is changed on the template before any fighter is made from it, so the
            // match's fighters start with 1 s and get their first stage within 0.5 to 1 s.
            m.Host.World.FindTemplate(CharacterTemplates.FighterTemplate)!.GetComponent<AIItemStarter>()!.TimeWait = 1f;
        });
        EnemySpawner spawner = Spawner(m, max: 10);
        NetworkGameplayManager match = m.Host.Run(() =>
        {
            var service = new GameObject("Match").AddComponent<NetworkGameplayManager>();
            // No countdown: the fighters come with the battle's start.
            service.CountdownToPlane = 0f;
            return service;
        });
        m.H.Step(2);

        Assert.Equal(3, match.AIs.Length);
        Assert.All(match.AIs, Assert.NotNull);
        // The match's bot number has replaced the limit of 10 that the spawner was built with.
        Assert.Equal(3, spawner.MaxObject);
        AICharacterShooterNav[] brains = [.. match.AIs.Select(b => b!.GetComponent<AICharacterShooterNav>()!)];
        Assert.All(brains, b => Assert.False(b.Fighting));
        Assert.True(m.H.RunUntil(() => Fighters(m.Clients[0]) == 3), "the fighters did not reach the client");

        Assert.True(m.H.RunUntil(() => brains.All(b => b.Fighting), 1.5f), "a fighter never got its first stage");
        // Each armed on the server, and the client draws the same equipment.
        foreach (AICharacterShooterNav b in brains)
        {
            Assert.NotNull(BotKit.Held(b));
            CharacterInventory copy = m.Clients[0].Copy<CharacterInventory>(b.GetComponent<CharacterInventory>()!)!;
            // Both sides describe their equipment as text, so equal strings mean that the client
            // holds what the server does.
            string shown = m.Host.Run(() => b.GetComponent<CharacterInventory>()!.GenStickerTextData());
            Assert.True(m.H.RunUntil(() => m.Clients[0].Run(() => copy.GenStickerTextData()) == shown), $"the client does not show {shown}");
        }
        // One match, one lot: no more later.
        m.H.Advance(0.5f);
        Assert.Equal(3, spawner.ObjectSpawnedCount());
    }
}
