/*
 * Checks the things that put loot into a level: ItemSpawner and ObjectsSpawner, TreasureBox,
 * AirDrop with its Airplane, and the ObjectSpawn placeholder. The small tests call the placing
 * rules directly in a lone world. The larger ones start a host and a client with Match, let the
 * host decide, and then wait until the client sees the same number of objects. Spawners are made
 * through OnHost and crates through PlaceCrate. The last test loads the Zombieland scene and holds
 * its real spawners and boxes to the same rules.
 */
using Lastdrop.Game.Tests.AI;
using Lastdrop.Game.Tests.Characters;

namespace Lastdrop.Game.Tests.WorldObjects;

/// <summary>
/// Loot spawners, the supply crate and treasure boxes: where things land, how many and when,
/// decided on the host and seen by its clients.
/// </summary>
public class SpawnerTests
{
    /// <summary>A host and a client with the item table, the game's network manager and the supply templates.</summary>
    static CharacterMatch Match(bool udp = false) => new(clients: 1, udp: udp, gameNetwork: true,
        content: () =>
        {
            AircraftTemplates.Build();
            SupplyTemplates.Build();
        },
        beforeTemplates: () => ItemTable.Register(Varnix.itemManager!));

    /// <summary>A server-only scene object of the host's carrying <typeparamref name="T"/>, set up before the server starts it.</summary>
    static T OnHost<T>(CharacterMatch m, Vector3 at, Vector3 scale, Action<T> setup, uint sceneId = 0x5B1000u) where T : NetworkBehaviour, new()
        => m.Host.Run(() =>
        {
            var go = new GameObject(typeof(T).Name);
            go.transform.position = at;
            go.transform.localScale = scale;
            // The identity and its scene id must be in place before Spawn, and so must the values
            // from setup, since the component reads them when the server starts it.
            NetworkIdentity id = go.AddComponent<NetworkIdentity>();
            id.sceneId = sceneId;
            T c = go.AddComponent<T>();
            setup(c);
            Assert.True(m.Server.Spawn(go));
            // The spawner itself must stay on the host; clients learn of its work through the
            // objects it spawns.
            Assert.True(id.serverOnly);
            return c;
        });

    /// <summary>
    /// The first solid walkable surface within 50 m below, triggers left out. With nothing there it
    /// is minus infinity, so a height measured from it is infinite and fails any upper limit.
    /// </summary>
    static float GroundUnder(Vector3 p) => Physics.Raycast(p, Vector3.down, out RaycastHit hit, 50f, HitMark.WalkMask, QueryTriggerInteraction.Ignore) ? hit.point.Y : float.NegativeInfinity;

    static int Items(CharacterMatch.Peer p) => p.Run(() => EngineObject.FindObjectsOfType<ItemData>().Length);

    [Theory]
    [InlineData(4f, 6f, -2, 1, -3, 2)]
    [InlineData(0.5f, 3.9f, 0, 0, -1, 0)]
    public void Scattered_points_are_whole_metres_from_minus_half_the_scale_to_one_short_of_plus_half(float sx, float sz, int x0, int x1, int z0, int z1)
    {
        using var t = new GameTestWorld();
        var box = new GameObject("Box");
        box.transform.position = new Vector3(10, 5, -20);
        box.transform.localScale = new Vector3(sx, 1, sz);
        var xs = new HashSet<int>();
        var zs = new HashSet<int>();
        // The points are random. With at most six values on an axis, 400 draws leave practically
        // no chance of missing one, so the sets can be compared exactly.
        for (int i = 0; i < 400; i++)
        {
            Vector3 d = BoxScatter.Point(box.transform) - box.transform.position;
            Assert.Equal(0f, d.Y);
            xs.Add((int)d.X);
            zs.Add((int)d.Z);
            Assert.Equal(MathF.Round(d.X), d.X);
            Assert.Equal(MathF.Round(d.Z), d.Z);
        }
        // Half the scale is cut to whole metres first: 4 gives -2 to 1, and 3.9 gives a half of
        // 1.95, cut to 1, so -1 to 0. A scale of 0.5 leaves only the centre.
        Assert.Equal(Enumerable.Range(x0, x1 - x0 + 1), xs.Order());
        Assert.Equal(Enumerable.Range(z0, z1 - z0 + 1), zs.Order());
    }

    [Fact]
    public void The_ground_is_the_first_solid_thing_below_plus_the_offset_and_a_point_over_nothing_stays_without_it()
    {
        using var t = new GameTestWorld();
        // The box is 1 m high with its middle at -0.5, so its top lies at 0 and ground plus offset
        // is 0.1.
        BotKit.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        // A loot trigger is no ground.
        GameObject loot = BotKit.Box("Loot", new Vector3(0, 2f, 0), new Vector3(1, 1, 1));
        loot.GetComponent<BoxCollider>()!.isTrigger = true;
        t.Step();
        var spawner = new GameObject("Spawner").AddComponent<ItemSpawner>();
        Assert.Equal(new Vector3(0, 0.1f, 0), spawner.DetectGround(new Vector3(0, 10, 0)));
        // x = 50 is beyond the floor, which ends at 10. The point comes back unchanged, without
        // the 0.1.
        Assert.Equal(new Vector3(50, 10, 0), spawner.DetectGround(new Vector3(50, 10, 0)));
        var objects = new GameObject("Objects").AddComponent<ObjectsSpawner>();
        objects.PlaceOnGround = false;
        Assert.Equal(new Vector3(0, 10, 0), objects.DetectGround(new Vector3(0, 10, 0)));
    }

    [Fact]
    public void With_the_defaults_the_host_drops_one_item_then_one_to_three_when_a_player_first_comes_near_and_never_again()
    {
        // The batch size is drawn at random, so three fresh matches give its limits more than one
        // chance to be broken.
        for (int run = 0; run < 3; run++)
        {
            using CharacterMatch m = Match();
            ItemData pills = m.Host.Run(() => ItemTable.Template(ItemTable.Pills)!);
            ItemSpawner spawner = OnHost<ItemSpawner>(m, new Vector3(0, 1, -30), new Vector3(6, 1, 6), s => s.Item = [pills]);
            Assert.Equal(1, spawner.ObjectExistCheck());
            Assert.True(m.H.RunUntil(() => Items(m.Clients[0]) == 1), "the start item did not reach the client");
            // The start item does not count as the one-time batch; that waits for a player.
            Assert.False(spawner.alreadySpawned);

            // Far away (the scale X, 6 m, is the waking range): nothing more.
            PlayerCharacter player = m.SpawnPlayer(netID: 1, client: 0, at: new Vector3(0, 0, -20));
            m.H.Advance(1f);
            Assert.Equal(1, spawner.ObjectExistCheck());

            PlayerCharacter mine = m.Clients[0].Copy<PlayerCharacter>(player)!;
            // The owning client moves its own copy and the host learns of it over the network.
            // From z = -20 to -26 the distance to the spawner shrinks from about 10 m to about 4
            // m, inside the 6 m range.
            m.Clients[0].Run(() => mine.transform.position = new Vector3(0, 0, -26));
            Assert.True(m.H.RunUntil(() => spawner.alreadySpawned), "the spawner never woke");
            // One of the living objects is the start item, so the rest are the batch.
            int batch = spawner.ObjectExistCheck() - 1;
            Assert.InRange(batch, 1, 3);
            Assert.True(m.H.RunUntil(() => Items(m.Clients[0]) == batch + 1), "the batch did not reach the client");
            m.Host.Run(() =>
            {
                foreach (GameObject? g in spawner.itemList)
                {
                    Vector3 d = g!.transform.position - spawner.transform.position;
                    // A scale of 6 scatters from -3 to 2 about the spawner, and the drop to the
                    // ground ends 0.1 above it.
                    Assert.InRange(d.X, -3f, 2f);
                    Assert.InRange(d.Z, -3f, 2f);
                    Assert.Equal(0.1f, g.transform.position.Y, 3);
                }
            });
            // Take them all: a one-time spawner stays empty.
            m.Host.Run(() => spawner.itemList.ForEach(g => m.Server.Destroy(g!)));
            m.H.Advance(2f);
            Assert.Equal(0, spawner.ObjectExistCheck());
            Assert.Equal(0, Items(m.Clients[0]));
        }
    }

    [Fact]
    public void A_refilling_spawner_fills_to_its_limit_one_per_period_and_an_item_taken_from_a_full_one_comes_back_a_full_period_later()
    {
        using CharacterMatch m = Match();
        ItemSpawner spawner = OnHost<ItemSpawner>(m, new Vector3(0, 1, 0), new Vector3(4, 1, 4), s =>
            (s.SpawnJustOnce, s.SpawnByPlayerEnter, s.SpawnOnStart, s.timeSpawn, s.ItemMax) = (false, false, false, 2f, 3));
        // Holds a time and an amount for each change of the count, beginning with an empty spawner
        // at 0, so its length does not depend on the number of frames.
        var counts = new List<(float at, int n)> { (0f, 0) };
        float start = m.Host.Run(() => Time.time);
        for (int i = 0; i < (int)(9f / CharacterMatch.Frame); i++)
        {
            m.H.Step();
            int n = spawner.ObjectExistCheck();
            if (counts.Count == 0 || counts[^1].n != n) counts.Add((m.Host.Run(() => Time.time) - start, n));
        }
        // One item every 2 s up to three, then no more.
        Assert.Equal([0, 1, 2, 3], counts.Select(c => c.n));
        // Skip(2) passes over the empty start and the first item. What remains are the gaps from
        // the first item to the second and from the second to the third; the first wait is left
        // out because it includes the start-up.
        float[] gaps = [.. counts.Skip(2).Select((c, i) => c.at - counts[i + 1].at)];
        Assert.All(gaps, g => Assert.Equal(2f, g, 1));
        Assert.True(counts[^1].at < 7f);
        Assert.True(spawner.full);

        // The spawner has been full for some time by now. If its clock had kept running, the next
        // item would come at once; the check below wants the full two seconds counted from the
        // loss.
        m.Host.Run(() => m.Server.Destroy(spawner.itemList[1]!));
        float taken = m.Host.Run(() => Time.time);
        m.H.Step();
        Assert.Equal(2, spawner.ObjectExistCheck());
        Assert.True(m.H.RunUntil(() => spawner.ObjectExistCheck() == 3, 3f), "the item never came back");
        Assert.InRange(m.Host.Run(() => Time.time) - taken, 2f, 2.1f);
    }

    [Fact]
    public void An_objects_spawner_keeps_its_limit_and_makes_the_next_in_the_frame_after_one_is_gone()
    {
        using CharacterMatch m = Match();
        GameObject crate = m.Host.Run(() => m.Host.World.FindTemplate(SupplyTemplates.BoxTemplate)!);
        ObjectsSpawner spawner = OnHost<ObjectsSpawner>(m, new Vector3(0, 5, 0), new Vector3(8, 1, 8), s =>
            (s.Obj, s.ObjMax, s.timeSpawn) = ([crate], 2, 0.5f));
        // Three seconds hold six periods of 0.5 s, so a spawner without its limit would have made
        // more than two.
        m.H.Advance(3f);
        Assert.Equal(2, spawner.ObjectExistCheck());
        Assert.True(m.H.RunUntil(() => m.Clients[0].Run(() => EngineObject.FindObjectsOfType<TreasureBox>().Length) == 2), "the boxes did not reach the client");
        // On the ground, not where the spawner hangs.
        Assert.All(spawner.itemList, g => Assert.Equal(0.1f, g!.transform.position.Y, 3));
        // Here the period runs on while the spawner is full, unlike with the items above: the next
        // box is already due when a place falls free.
        m.Host.Run(() => m.Server.Destroy(spawner.itemList[0]!));
        m.H.Step(2);
        Assert.Equal(2, spawner.ObjectExistCheck());
        // The entry of the destroyed box stays in the list, so its length is 3 while
        // ObjectExistCheck counts the 2 that live.
        Assert.Equal(3, spawner.itemList.Count);
    }

    [Theory]
    [InlineData(49, 0.5f, false)]
    [InlineData(50, 0.5f, true)]
    [InlineData(0, 1f, true)]
    [InlineData(98, 0f, false)]
    [InlineData(99, 0f, true)]
    public void A_treasure_box_leaves_an_item_when_the_draw_reaches_its_threshold(int draw, float rate, bool leaves)
        => Assert.Equal(leaves, TreasureBox.Leaves(draw, rate));

    [Fact]
    public void A_treasure_box_broken_by_shots_leaves_one_of_its_items_on_the_ground_for_everyone_and_goes()
    {
        using CharacterMatch m = Match();
        TreasureBox box = m.Host.Run(() =>
        {
            GameObject go = EngineObject.Instantiate(m.Host.World.FindTemplate(SupplyTemplates.BoxTemplate)!, new Vector3(5, 0, 5), Quaternion.identity);
            Assert.True(m.Server.Spawn(go));
            return go.GetComponent<TreasureBox>()!;
        });
        Assert.True(m.H.RunUntil(() => m.Clients[0].Copy<TreasureBox>(box) is not null));
        m.H.Step(2);
        // The hit goes to the Chest child, as a shot would, and must find its way from there to
        // the hit points of the box.
        GameObject chest = m.Host.Run(() => box.transform.Find("Chest")!.gameObject);
        // Four rifle hits through the box's own hit mark: 30 each against 60 hit points.
        for (int i = 0; i < 2; i++)
            m.Host.Run(() => chest.SendMessage("OnHit", new DamagePackage { Damage = 30, Direction = Vector3.forward, ID = 1, Position = chest.transform.position }));
        // Two hits of 30 use up the 60 hit points exactly; 0 already breaks the box.
        m.H.Step(2);
        Assert.Equal(0, m.Host.Run(() => box.HP));
        // Assert.Single asks for one item and no more, so a box that dropped its whole list, or
        // dropped once per hit, fails here.
        ItemData left = Assert.Single(m.Host.Run(() => EngineObject.FindObjectsOfType<ItemData>()));
        Assert.Contains(m.Host.Run(() => left.ItemName), box.Item.Select(i => i!.ItemName));
        Assert.Equal(new Vector3(5, 0.1f, 5), m.Host.Run(() => left.transform.position));
        Assert.True(m.H.RunUntil(() => Items(m.Clients[0]) == 1), "the client does not see the item");
        // The broken box stays for DestroyDelay before it is destroyed; half a second more lets
        // that reach the client.
        m.H.Advance(DamageManager.DestroyDelay + 0.5f);
        Assert.Equal(0, m.Clients[0].Run(() => EngineObject.FindObjectsOfType<TreasureBox>().Length));
    }

    /// <summary>
    /// Asks the game network for the crate, on the host, so that it is spawned for the client as
    /// well.
    /// </summary>
    static AirDrop PlaceCrate(CharacterMatch m, Vector3 at) => m.Host.Run(() =>
        Varnix.gameNetwork!.RequestSpawnObject(m.Host.World.FindTemplate(SupplyTemplates.CrateTemplate)!, at, Quaternion.identity)!.GetComponent<AirDrop>()!);

    [Fact]
    public void A_crate_falls_slowly_under_its_canopy_and_fast_without_it_and_loses_it_on_landing_on_every_peer()
    {
        using CharacterMatch m = Match();
        AirDrop slow = PlaceCrate(m, new Vector3(-20, 40, 0));
        AirDrop bare = PlaceCrate(m, new Vector3(20, 40, 0));
        // Both crates start at the same height and differ only in the canopy, so the speeds can be
        // compared at the same moment.
        m.Host.Run(() => bare.Parachute!.SetActive(false));
        m.H.Advance(3f);
        // The velocity points down and is turned positive here. Three seconds give both crates
        // time to pick up speed.
        float slowSpeed = m.Host.Run(() => -slow.rig!.velocity.Y), bareSpeed = m.Host.Run(() => -bare.rig!.velocity.Y);
        Assert.InRange(slowSpeed, 2f, 6f);
        Assert.True(bareSpeed > 2 * slowSpeed, $"without its canopy the crate falls at {bareSpeed} m/s, with it at {slowSpeed}");
        AirDrop copy = m.Clients[0].Copy<AirDrop>(slow)!;
        Assert.True(m.Clients[0].Run(() => copy.Parachute!.activeSelf));
        Assert.True(m.H.RunUntil(() => slow.Landed, 15f), "the crate never landed");
        // The client's crate is judged by its canopy and its height together: the canopy alone
        // could vanish in mid-air, and the height alone would not show the landing was noticed.
        Assert.True(m.H.RunUntil(() => m.Clients[0].Run(() => !copy.Parachute!.activeSelf && copy.transform.position.Y < 1.5f)),
            "the client's crate did not come down without its canopy");
        Assert.False(m.Host.Run(() => slow.Parachute!.activeSelf));
        // Landing opens nothing; the items wait for a player.
        Assert.Equal(0, Items(m.Host));
    }

    [Fact]
    public void Two_players_reaching_a_crate_in_the_same_frame_open_it_once()
    {
        using CharacterMatch m = Match();
        AirDrop crate = PlaceCrate(m, new Vector3(0, 1.4f, 0));
        // The crate starts just above the ground, and a second lets it come to rest before anyone
        // is near.
        m.H.Advance(1f);
        PlayerCharacter a = m.SpawnPlayer(netID: 1, at: new Vector3(-20, 0, 0));
        PlayerCharacter b = m.SpawnPlayer(netID: 2, client: 0, at: new Vector3(20, 0, 0));
        m.H.Advance(0.5f);
        Assert.Equal(0, Items(m.Host));
        m.Host.Run(() =>
        {
            // Both players are moved in one call on the host, so no frame lies between their
            // arrivals and the crate meets both in one update.
            a.transform.position = new Vector3(-1.5f, 0, 0);
            b.transform.position = new Vector3(1.5f, 0, 0);
        });
        Assert.True(m.H.RunUntil(() => crate.unpackaged), "the crate never opened");
        // The extra second gives a second unpacking time to show; the count must be ItemNum, not
        // twice that.
        m.H.Advance(1f);
        Assert.Equal(crate.ItemNum, Items(m.Host));
        Assert.True(m.H.RunUntil(() => Items(m.Clients[0]) == crate.ItemNum), "the client does not see the crate's items");
        // An opened crate stays in the world.
        Assert.NotNull(m.Host.Run(() => crate.gameObject));
    }

    [Fact]
    public void A_supply_aircraft_drops_its_crate_which_lands_and_opens_for_a_player_and_the_client_sees_its_items_over_udp()
    {
        using CharacterMatch m = Match(udp: true);
        // The aircraft starts 60 m short of the drop point and flies along +z at a height of 40 m,
        // so it must pass over the origin to drop.
        Airplane plane = m.Host.Run(() =>
        {
            Airplane p = Airplane.Launch(m.Host.World.FindTemplate(AircraftTemplates.TransportTemplate)!, new Vector3(0, 40, -60), Vector3.forward)!;
            p.DropSupply = true;
            p.SetDrop(Vector3.zero);
            return p;
        });
        Assert.True(m.H.RunUntil(() => plane.dropped, 10f), "the aircraft never dropped its crate");
        AirDrop crate = m.Host.Run(() => EngineObject.FindObjectOfType<AirDrop>()!);
        Assert.True(m.H.RunUntil(() => m.Clients[0].Copy<AirDrop>(crate) is not null, 10f), "the crate did not reach the client");
        Assert.True(m.H.RunUntil(() => crate.Landed, 20f), "the crate never landed");

        // The landing place is read from the crate and not assumed, since the drop and the fall
        // decide it; the player then appears 2 m beside it.
        Vector3 at = m.Host.Run(() => crate.transform.position);
        PlayerCharacter player = m.SpawnPlayer(netID: 1, client: 0, at: new Vector3(at.X + 2f, 0, at.Z));
        Assert.True(m.H.RunUntil(() => crate.unpackaged, 10f), "the crate did not open for the player");
        Assert.True(m.H.RunUntil(() => Items(m.Clients[0]) == crate.ItemNum, 10f), "the client does not see the crate's items");
        AirDrop copy = m.Clients[0].Copy<AirDrop>(crate)!;
        // The canopy must be gone on the client too, with the landing carried over UDP.
        Assert.False(m.Clients[0].Run(() => copy.Parachute!.activeSelf));
        Assert.NotNull(player);
    }

    [Fact]
    public void A_placeholder_puts_its_object_in_its_place_hands_over_the_ids_and_goes()
    {
        using var t = new GameTestWorld();
        GameObject real = GameObject.CreateTemplate("Placed");
        real.AddComponent<ObjectPlacing>();
        t.World.RegisterTemplate(real);
        GameObject holder = GameObject.CreateTemplate("Holder");
        ObjectSpawn placeholder = holder.AddComponent<ObjectSpawn>();
        placeholder.Item = real;
        // The ids are set on the template, so the instance made below has to carry them over
        // before it can hand them on.
        placeholder.SetItemID("QK14");
        placeholder.GenItemUID();
        string uid = placeholder.ItemUID;
        Assert.Matches("^[0-9A-F]+-[0-9A-F]+-[0-9A-F]+$", uid);

        GameObject made = EngineObject.Instantiate(holder, new Vector3(3, 0, 4), Quaternion.Euler(0, 90, 0));
        t.Step();
        // The engine's == treats a destroyed object as null although the reference remains, which
        // is why this is not Assert.Null.
        Assert.True(made == null);
        ObjectPlacing placed = Assert.Single(EngineObject.FindObjectsOfType<ObjectPlacing>());
        // Both ids must arrive unchanged: the item id tells what the object is, and a new uid
        // would make it a different one.
        Assert.Equal(("QK14", uid), (placed.ItemID, placed.ItemUID));
        Assert.Equal(new Vector3(3, 0, 4), placed.transform.position);
        Assert.Equal(90f, placed.transform.eulerAngles.Y, 1);
    }

    [Fact]
    public void Zombielands_spawners_are_server_only_and_drop_onto_the_floors_of_their_houses_and_its_boxes_stand_on_something()
    {
        GameContent.Register();
        using var t = new GameTestWorld(0.02f);
        // The menu is loaded first and the level from there, with a few steps after each so that
        // the scene's objects exist and have started.
        t.World.Scenes.LoadSceneImmediate(MainMenuScene.SceneName);
        t.Step(2);
        SceneManager.LoadScene(ZombielandScene.SceneName);
        t.Step(3);
        ItemSpawner[] spawners = EngineObject.FindObjectsOfType<ItemSpawner>();
        Assert.True(spawners.Length >= 12, $"{spawners.Length} item spawners");
        // At least one spawner must refill, so that the level does not run out of loot for good.
        Assert.Contains(spawners, s => !s.SpawnJustOnce);
        Doorway[] houses = EngineObject.FindObjectsOfType<Doorway>();
        // Both kinds of spawner go through the same checks; they share no DetectGround on the base
        // type, hence the cast inside the loop.
        foreach (NetworkBehaviour s in spawners.Cast<NetworkBehaviour>().Concat(EngineObject.FindObjectsOfType<ObjectsSpawner>()))
        {
            Assert.True(s.GetComponent<NetworkIdentity>()!.serverOnly, $"{s.name} is not server-only");
            // Null means the spawner stands out of doors, and then its points must lie out of
            // doors too.
            Doorway? house = Doorway.Around(s.transform.position, houses);
            // Forty random points for each spawner, so that a box reaching through a wall or over
            // an edge is likely to be caught.
            for (int i = 0; i < 40; i++)
            {
                Vector3 p = s is ItemSpawner item ? item.DetectGround(BoxScatter.Point(s.transform)) : ((ObjectsSpawner)s).DetectGround(BoxScatter.Point(s.transform));
                // Landed (the offset over what was hit), and in the same house as the spawner, or out of doors.
                Assert.True(Physics.Raycast(p, Vector3.down, out RaycastHit hit, 0.3f, HitMark.WalkMask, QueryTriggerInteraction.Ignore), $"{s.name}: {p} is over nothing");
                // A ray from the landed point must meet the surface after 0.1 m, the offset. A
                // point that found no ground keeps its height and fails the 0.3 m ray.
                Assert.Equal(0.1f, hit.distance, 2);
                Assert.Same(house, Doorway.Around(p, houses));
            }
            // Low enough to wake for a player on the floor below it.
            Assert.True(s.transform.position.Y - GroundUnder(s.transform.position) < s.transform.localScale.X, $"{s.name} hangs too high");
        }
        TreasureBox[] boxes = EngineObject.FindObjectsOfType<TreasureBox>();
        Assert.True(boxes.Length >= 5, $"{boxes.Length} treasure boxes");
        foreach (TreasureBox b in boxes)
        {
            Assert.NotEmpty(b.Item);
            // The ray starts 0.3 m above the box's position and ends 0.3 m below it, so a box sunk
            // or raised a little still passes. What it meets must not have the box as its root, or
            // the box could count as its own support.
            Assert.True(Physics.Raycast(b.transform.position + new Vector3(0, 0.3f, 0), Vector3.down, out RaycastHit under, 0.6f, HitMark.WalkMask, QueryTriggerInteraction.Ignore)
                && under.transform.root != b.transform, $"the box at {b.transform.position} ({b.transform.parent?.name}) stands on nothing: {string.Join(", ", boxes.Select(x => x.transform.position))}");
        }
    }
}
