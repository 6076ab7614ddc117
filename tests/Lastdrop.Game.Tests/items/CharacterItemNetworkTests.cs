/*
 * Runs a host and its clients in one process and checks that item actions started on one peer have
 * the right effect on each of the others. `Content` fills every peer's item table and swaps the
 * templates' inventories for a recording one, whose `Calls` the tests compare as text. A test
 * spawns on the host, steps the match until the clients hold their copies, acts through `Run` on
 * the acting peer's own copy, then steps again before it looks at the results. Refused requests
 * are checked by what stays unchanged after those steps, and in places by the problems a peer has
 * logged.
 */
using Lastdrop.Game.Tests.Characters;

namespace Lastdrop.Game.Tests.Items;

/// <summary>The character's item calls across a host and clients: shots by item index, pickups, placed and thrown objects, death drops.</summary>
public class CharacterItemNetworkTests
{
    /// <summary>Every peer's item database, and a test inventory on every character template; client 0 may carry a tampered rifle.</summary>
    static Action Content(Action<FPSWeaponEquipment>? client0Rifle = null) => () =>
    {
        // Runs once in each peer's world, so the world's name decides who gets the altered rifle;
        // all the others are filled with null and keep the plain table.
        ItemKit.Fill(World.Current.Name == "client0" ? client0Rifle : null);
        foreach (string t in new[] { "CharacterScout", CharacterTemplates.FighterTemplate, CharacterTemplates.AnimalTemplate })
        {
            // The recording store stands in for the game's inventory.
            GameObject template = World.Current.FindTemplate(t)!;
            // Removed at once rather than at the end of the frame, so the old inventory is gone
            // before the recorder is added.
            EngineObject.DestroyImmediate(template.GetComponent<CharacterInventory>());
            template.AddComponent<TestInventory>();
        }
    };

    /// <summary>
    /// Keeps each `DamagePackage` its own peer delivers, so hits can be counted and compared peer
    /// by peer.
    /// </summary>
    sealed class Target : Behaviour
    {
        public readonly List<DamagePackage> hits = new();
        public void OnHit(DamagePackage p) => hits.Add(p);
    }

    /// <summary>
    /// Falls back to the host's object when the peer has no copy, so a client must have received
    /// the character before its calls are read. It returns the live list, which a test may clear to
    /// start a fresh record.
    /// </summary>
    static List<string> Calls(CharacterMatch.Peer peer, CharacterSystem onHost)
        => (peer.Copy<TestInventory>(onHost) ?? onHost.GetComponent<TestInventory>()!).Calls;

    /// <summary>
    /// Each peer casts the shot itself from the item index and the seed, so the altered table on
    /// client 0 must show only in that client's own hits. The untouched rifle gives 3 pellets of
    /// 25, the altered one 8 of 99.
    /// </summary>
    [Fact]
    public void A_shot_by_item_index_is_cast_on_every_peer_from_its_own_weapon_template_for_the_shooter()
    {
        // The shooter's own table claims 8 pellets of 99: it changes what the shooter shows itself, nothing else.
        using var m = new CharacterMatch(clients: 2, content: Content(gun => (gun.BulletNum, gun.Damage) = (8, 99)));
        // One target per peer, in the order host, client 0, client 1; index 1 is therefore the
        // shooter's own view.
        Target[] targets = m.All.Select(p => p.Run(() =>
        {
            var go = new GameObject("Target");
            go.transform.position = new Vector3(0, 1.3f, 8);
            go.AddComponent<BoxCollider>().size = new Vector3(2, 2, 0.5f);
            return go.AddComponent<Target>();
        })).ToArray();
        PlayerCharacter shooter = m.SpawnPlayer(netID: 1, client: 0, at: Vector3.Zero);
        PlayerCharacter other = m.SpawnPlayer(netID: 2, client: 1, at: new Vector3(20, 0, 0));
        // Set on the host and stepped before the shot, because the hits on the host and on the
        // other client must both carry team 4.
        m.Host.Run(() => shooter.NetworkTeam = 4);
        m.H.Step(3);
        CharacterMatch.Peer alice = m.Clients[0];
        PlayerCharacter mine = alice.Copy<PlayerCharacter>(shooter)!;
        var origin = new Vector3(0, 1.3f, 0);
        void Shoot(CharacterMatch.Peer by, PlayerCharacter copy, int index) => by.Run(() => copy.DoDamageByItemIndex(origin, Vector3.UnitZ, index, 7));

        Shoot(alice, mine, ItemKit.Rifle);
        m.H.Step(4);
        foreach (Target t in new[] { targets[0], targets[2] })
        {
            Assert.Equal(3, t.hits.Count);
            Assert.All(t.hits, h => Assert.Equal((1, (byte)4, (byte)25), (h.ID, h.Team, h.Damage)));
        }
        Assert.Equal(8, targets[1].hits.Count);
        Assert.All(targets[1].hits, h => Assert.Equal((1, (byte)99), (h.ID, h.Damage)));
        // The same seed casts the same pellets.
        Assert.Equal(targets[0].hits.Select(h => h.Direction), targets[2].hits.Select(h => h.Direction));
        // The extra pellets come after the shared ones in the seeded sequence, so the first three
        // of the shooter's eight match the host's three.
        Assert.Equal(targets[0].hits.Select(h => h.Direction), targets[1].hits.Take(3).Select(h => h.Direction));
        // Every copy but the shooter's own shows the equipped item's action.
        Assert.Equal(["action 3 20 7"], Calls(m.Host, shooter));
        Assert.Equal(["action 3 20 7"], Calls(m.Clients[1], shooter));
        Assert.Empty(Calls(alice, shooter));

        // The refused shots below are judged by empty lists, so the earlier hits have to go first.
        foreach (Target t in targets) t.hits.Clear();
        // No such item, an item without a weapon, and another player's character the client doesn't own.
        Shoot(alice, mine, 99);
        Shoot(alice, mine, -1);
        Shoot(alice, mine, ItemKit.Apple);
        Shoot(alice, mine, ItemKit.Grenade);
        // This item is valid; the only thing wrong is that the character belongs to client 1,
        // which is what logs the authority problem.
        Shoot(alice, alice.Copy<PlayerCharacter>(other)!, ItemKit.Rifle);
        // As many steps as the accepted shot was given, so a shot that did get through would have
        // landed by now.
        m.H.Step(4);
        Assert.All(targets, t => Assert.Empty(t.hits));
        Assert.Contains(m.H.Problems(alice.World), l => l.Contains("without authority", StringComparison.Ordinal));

        // A template with no pellet count still fires one, everywhere.
        Shoot(alice, mine, ItemKit.Buckshot);
        m.H.Step(4);
        // The 7 here is the damage from the item's template; it only happens to equal the seed.
        Assert.All(targets, t => Assert.Equal([(1, (byte)7)], t.hits.Select(h => (h.ID, h.Damage))));
    }

    /// <summary>
    /// Counts the sound objects present in that peer's world now, so it tells that a sound was
    /// played only while its object still exists.
    /// </summary>
    static int OneShots(CharacterMatch.Peer p) => p.Run(() => EngineObject.FindObjectsOfType<AudioSource>().Count(s => s.name == "One shot audio"));

    /// <summary>
    /// Follows items from the host's drop to one taker's inventory. Players pick up through
    /// `Interactive`, while the fighter, whom nobody plays, is sent the `Pickup` message directly
    /// on the host.
    /// </summary>
    [Fact]
    public void A_picked_up_item_or_bag_reaches_only_its_takers_inventory_once_and_leaves_the_world_everywhere()
    {
        using var m = new CharacterMatch(clients: 2, content: Content());
        PlayerCharacter alice = m.SpawnPlayer(netID: 1, client: 0, at: Vector3.Zero);
        PlayerCharacter bob = m.SpawnPlayer(netID: 2, client: 1, at: new Vector3(3, 0, 0));
        PlayerCharacter hostPlayer = m.SpawnPlayer(netID: 3, at: new Vector3(6, 0, 0));
        HumanCharacter fighter = m.Spawn<HumanCharacter>(CharacterTemplates.FighterTemplate, new Vector3(9, 0, 0));
        var (aliceP, bobP) = (m.Clients[0], m.Clients[1]);

        T Drop<T>(GameObject template, Action<T> setup) where T : ItemData
        {
            T item = m.Host.Run(() =>
            {
                T c = EngineObject.Instantiate(template, new Vector3(0, 0.3f, 2), Quaternion.Identity).GetComponent<T>()!;
                setup(c);
                // Spawned only after `setup` has run, so the tag or text is already in place when
                // the item goes out to the clients.
                Assert.True(m.Server.Spawn(c.gameObject));
                return c;
            });
            // A client can only reach for its own copy of the item, so the drop is not finished
            // until every client has one.
            Assert.True(m.H.RunUntil(() => m.Clients.All(p => p.Copy<T>(item) is not null)));
            return item;
        }
        ItemData DropItem(int index, int numtag, int num)
            => Drop<ItemData>(m.Host.Run(() => Varnix.itemManager!.ItemsList[index].gameObject), c => c.SetupDrop(numtag, num));
        ItemBackpack DropBag(string text)
            => Drop<ItemBackpack>(m.Host.World.FindTemplate(ItemKit.BagTemplate)!, c => c.SetDropItem(text));
        // Each side must use its own world's objects: the host the originals, a client its copies
        // of both character and item.
        void Take(CharacterMatch.Peer by, CharacterSystem character, ItemData item)
            => by.Run(() => (by == m.Host ? character : by.Copy<CharacterSystem>(character)!).Interactive((by == m.Host ? item : by.Copy<ItemData>(item)!).gameObject));
        // `!item` turns true once the host's object is destroyed, even though the C# reference
        // itself is still set.
        bool GoneEverywhere(ItemData item) => !item && m.Clients.All(p => p.Copy<ItemData>(item) is null);

        // Two players reach for one gun in the same frame: one gets it, with its loaded cartridges.
        ItemData gun = DropItem(ItemKit.Rifle, numtag: 7, num: 1);
        Assert.Equal(7, aliceP.Copy<ItemData>(gun)!.NumTag);
        Take(aliceP, alice, gun);
        // Sent before any step, so both requests are under way while the gun still exists.
        Take(bobP, bob, gun);
        Assert.True(m.H.RunUntil(() => GoneEverywhere(gun)));
        m.H.Step(3);
        // Either player may win the race, so the taker is found from the recorded calls and not
        // assumed.
        var takers = new[] { (p: aliceP, c: alice), (p: bobP, c: bob) }.Where(x => Calls(x.p, x.c).Count > 0).ToArray();
        Assert.Single(takers);
        Assert.Equal(["receive QK1 x1 tag 7"], Calls(takers[0].p, takers[0].c));
        Assert.Equal(1, OneShots(takers[0].p));
        // Only the owner's copy holds the inventory.
        Assert.All(m.All.Where(p => p != takers[0].p), p => Assert.Empty(Calls(p, takers[0].c)));

        // A full inventory takes nothing and plays nothing: it hands the item back to the world.
        aliceP.Run(() => aliceP.Copy<TestInventory>(alice)!.Room = 0);
        // Alice may have won the gun; clearing leaves only what the refused apple causes.
        Calls(aliceP, alice).Clear();
        ItemData apple = DropItem(ItemKit.Apple, -1, 1);
        Take(aliceP, alice, apple);
        Assert.True(m.H.RunUntil(() => GoneEverywhere(apple)));
        m.H.Step(3);
        Assert.Equal(["return QK0 x1 tag -1"], Calls(aliceP, alice));
        // If Alice took the gun, that one sound object is still counted; a total of 2, or 1 when
        // Bob took it, would mean the refused apple had made a sound.
        Assert.Equal(takers[0].p == aliceP ? 1 : 0, OneShots(aliceP));

        // The host's own player and a character nobody owns take theirs on the host.
        ItemData apples = DropItem(ItemKit.Apple, -1, 5);
        Take(m.Host, hostPlayer, apples);
        ItemData another = DropItem(ItemKit.Apple, -1, 2);
        // Both apple stacks are taken on the host, so their calls can be read there straight away,
        // without a client's copy.
        m.Host.Run(() => another.SendMessage("Pickup", fighter));
        m.H.Step(3);
        Assert.Equal(["receive QK0 x5 tag -1"], Calls(m.Host, hostPlayer));
        Assert.Equal(["receive QK0 x2 tag -1"], Calls(m.Host, fighter));

        // A bag hands over its whole text; an empty one nothing.
        const string contents = "QK1,QK0,|1,2,|7,-1,|-1,-1,|";
        ItemBackpack bag = DropBag(contents);
        // The client's copy shows no contents before the pickup, so the text Bob records below
        // must have come with the pickup itself.
        Assert.Equal("", bobP.Copy<ItemBackpack>(bag)!.SyncItemdata);
        Take(bobP, bob, bag);
        ItemBackpack empty = DropBag("");
        Take(bobP, bob, empty);
        Assert.True(m.H.RunUntil(() => GoneEverywhere(bag) && GoneEverywhere(empty)));
        m.H.Step(3);
        Assert.Equal("text " + contents, Calls(bobP, bob).Last());
        // Both bags have been taken by now, so a single text entry shows that the empty one added
        // none.
        Assert.Single(Calls(bobP, bob), c => c.StartsWith("text", StringComparison.Ordinal));

        // An item the database doesn't hold is not taken in.
        m.Host.Run(() =>
        {
            ItemData stray = EngineObject.Instantiate(Varnix.itemManager!.ItemsList[ItemKit.Apple]);
            // A real apple with an id that is not in the table, so only the lookup by id can turn
            // it away.
            stray.ItemID = "QK42";
            stray.Pickup(hostPlayer);
        });
        m.H.Step(3);
        // Still just the five apples from before; the stray added no call.
        Assert.Single(Calls(m.Host, hostPlayer));
        Assert.All(m.All, p => Assert.Empty(m.H.Problems(p.World)));
    }

    /// <summary>
    /// Opening has two effects that reach different peers: the inventories are linked on the server
    /// and on the opener's peer, but the stock's screen opens for the opener alone.
    /// </summary>
    [Fact]
    public void Opening_a_stock_links_the_two_inventories_and_opens_it_only_on_the_openers_peer()
    {
        using var m = new CharacterMatch(clients: 2, content: Content());
        PlayerCharacter alice = m.SpawnPlayer(netID: 1, client: 0, at: Vector3.Zero);
        HumanCharacter fighter = m.Spawn<HumanCharacter>(CharacterTemplates.FighterTemplate, new Vector3(9, 0, 0));
        var aliceP = m.Clients[0];
        TestStock crate = m.Host.Run(() =>
        {
            TestStock s = EngineObject.Instantiate(m.Host.World.FindTemplate(ItemKit.StockTemplate)!, new Vector3(0, 0.5f, 2), Quaternion.Identity).GetComponent<TestStock>()!;
            Assert.True(m.Server.Spawn(s.gameObject));
            return s;
        });
        Assert.True(m.H.RunUntil(() => m.Clients.All(p => p.Copy<TestStock>(crate) is not null)));

        aliceP.Run(() => aliceP.Copy<PlayerCharacter>(alice)!.Interactive(aliceP.Copy<TestStock>(crate)!.gameObject));
        Assert.True(m.H.RunUntil(() => aliceP.Copy<TestStock>(crate)!.OpenedBy.Count == 1));
        // Some more steps, so that a second opening, or one on the wrong peer, would have time to
        // show.
        m.H.Step(3);
        // The opener's peer shows it, with its own copy of the character; the inventories trade both ways there and on the server.
        Assert.Same(aliceP.Copy<PlayerCharacter>(alice), aliceP.Copy<TestStock>(crate)!.OpenedBy[0]);
        // Each peer is checked with its own pair of objects, as a link must join two inventories
        // of the same world.
        foreach (var (p, c, s) in new[] { (aliceP, aliceP.Copy<PlayerCharacter>(alice)!, aliceP.Copy<TestStock>(crate)!), (m.Host, alice, crate) })
        {
            Assert.Same(s.inventory, c.GetComponent<TestInventory>()!.PeerTrade);
            Assert.Same(c.GetComponent<TestInventory>(), s.GetComponent<TestInventory>()!.PeerTrade);
        }
        Assert.Empty(crate.OpenedBy);
        Assert.Empty(m.Clients[1].Copy<TestStock>(crate)!.OpenedBy);

        // A character nobody plays links on the server and opens no screen anywhere.
        m.Host.Run(() => crate.SendMessage("Pickup", fighter));
        m.H.Step(3);
        // The stock now trades with the fighter, although no peer opened anything for it.
        Assert.Same(crate.inventory, fighter.GetComponent<TestInventory>()!.PeerTrade);
        Assert.Empty(crate.OpenedBy);
        Assert.Single(aliceP.Copy<TestStock>(crate)!.OpenedBy);
        Assert.All(m.All, p => Assert.Empty(m.H.Problems(p.World)));
    }

    /// <summary>
    /// Searches the world of the given peer, so objects the host failed to send are missing from a
    /// client's result.
    /// </summary>
    static ObjectPlacing[] Placed(CharacterMatch.Peer p) => p.Run(() => EngineObject.FindObjectsOfType<ObjectPlacing>());

    static DamageBase[] Thrown(CharacterMatch.Peer p) => p.Run(() => EngineObject.FindObjectsOfType<DamageBase>());

    /// <summary>
    /// A client asks, the host creates, and all three peers must then agree on the result. The
    /// second half sends requests that each have one thing wrong and expects the counts to stay at
    /// one.
    /// </summary>
    [Fact]
    public void Placed_and_thrown_objects_appear_on_every_peer_with_their_identity_owner_and_one_impulse()
    {
        using var m = new CharacterMatch(clients: 2, gameNetwork: true, content: Content());
        PlayerCharacter alice = m.SpawnPlayer(netID: 1, client: 0, at: Vector3.Zero);
        PlayerCharacter bob = m.SpawnPlayer(netID: 2, client: 1, at: new Vector3(20, 0, 0));
        m.Host.Run(() => alice.NetworkTeam = 4);
        m.H.Step(3);
        CharacterMatch.Peer aliceP = m.Clients[0];
        PlayerCharacter mine = aliceP.Copy<PlayerCharacter>(alice)!;

        // A quarter turn, so a rotation lost on the way would not pass for the default one.
        Quaternion turn = Quaternion.Euler(0, 90, 0);
        aliceP.Run(() => mine.CmdRequestSpawnObject(new Vector3(2, 0, 1), turn, "QK3", "box data"));
        // Waits until every peer has exactly one placed object and its unique id has arrived,
        // since the id is compared across peers below.
        Assert.True(m.H.RunUntil(() => m.All.All(p => Placed(p) is [{ ItemUID.Length: > 0 }])));
        string uid = Placed(m.Host)[0].ItemUID;
        Assert.Matches("^[0-9A-F]+-[0-9A-F]+-[0-9A-F]+$", uid);
        foreach (CharacterMatch.Peer p in m.All)
        {
            ObjectPlacing placed = Placed(p)[0];
            Assert.Equal(("QK3", "box data", uid), (placed.ItemID, placed.ItemData, placed.ItemUID));
            Assert.True(Vector3.Distance(new Vector3(2, 0, 1), placed.transform.position) < 1e-4f);
            // A quaternion and its negative are the same rotation, hence the absolute value;
            // 0.9999 allows an error of about 1.6 degrees.
            Assert.True(MathF.Abs(Quaternion.Dot(turn, placed.transform.rotation)) > 0.9999f);
        }

        aliceP.Run(() => mine.CmdRequestThrowObject(new Vector3(0, 1.5f, 1), Quaternion.Identity, "QK4", new Vector3(0, 2, 10)));
        // Waits for the host alone, so the body is looked at as soon as it appears there.
        Assert.True(m.H.RunUntil(() => Thrown(m.Host).Length == 1));
        Rigidbody body = Thrown(m.Host)[0].GetComponent<Rigidbody>()!;
        // Impulse over mass, once; then only gravity works on it.
        Assert.Equal(5f, body.velocity.Z, 3);
        m.H.Step(5);
        // An impulse of 10 gave a speed of 5; had it been applied again in these steps, the speed
        // would have grown.
        Assert.Equal(5f, body.velocity.Z, 3);
        // The upward 2 gives a starting speed of 1 by the same halving, so anything below 1 shows
        // gravity at work.
        Assert.True(body.velocity.Y < 1f);
        Assert.True(m.H.RunUntil(() => m.All.All(p => Thrown(p) is [{ OwnerID: 1, OwnerTeam: 4 }])));

        // Nothing appears for: an unknown item, items without the equipment for the request, an
        // object that can't be networked, a point out of reach, and a character the client doesn't own.
        aliceP.Run(() =>
        {
            mine.CmdRequestSpawnObject(new Vector3(2, 0, 2), turn, "QK42", "");
            mine.CmdRequestSpawnObject(new Vector3(2, 0, 2), turn, ItemKit.Id(ItemKit.Apple), "");
            mine.CmdRequestSpawnObject(new Vector3(2, 0, 2), turn, ItemKit.Id(ItemKit.Grenade), "");
            mine.CmdRequestSpawnObject(new Vector3(2, 0, 2), turn, ItemKit.Id(ItemKit.Plank), "");
            // The item is the one used for Bob below; here it is the point, about 40 m from Alice,
            // that is refused.
            mine.CmdRequestSpawnObject(new Vector3(40, 0, 2), turn, ItemKit.Id(ItemKit.Wall), "");
            mine.CmdRequestThrowObject(new Vector3(0, 1.5f, 1), turn, "QK42", Vector3.UnitZ);
            mine.CmdRequestThrowObject(new Vector3(0, 1.5f, 1), turn, ItemKit.Id(ItemKit.Wall), Vector3.UnitZ);
            mine.CmdRequestThrowObject(new Vector3(0, 1.5f, -40), turn, ItemKit.Id(ItemKit.Grenade), Vector3.UnitZ);
            aliceP.Copy<PlayerCharacter>(bob)!.CmdRequestSpawnObject(new Vector3(20, 0, 2), turn, ItemKit.Id(ItemKit.Wall), "");
        });
        // Without a success to wait for, a fixed number of steps gives a wrongly accepted request
        // time to reach every peer.
        m.H.Step(10);
        Assert.All(m.All, p => Assert.Single(Placed(p)));
        Assert.All(m.All, p => Assert.Single(Thrown(p)));
        // Looked up by the name a clone would have, because the counts above only see objects with
        // an `ObjectPlacing` or `DamageBase`.
        Assert.Null(m.Host.Run(() => GameObject.Find("LocalPlank(Clone)")));
        Assert.Contains(m.H.Problems(aliceP.World), l => l.Contains("without authority", StringComparison.Ordinal));
    }

    /// <summary>
    /// Both interfaces declare a `DropItem` without parameters, so each is implemented explicitly
    /// to count the two kinds of call apart.
    /// </summary>
    sealed class DropRecorder : Behaviour, ICharacterItemDropper, IAfterDeathItemDrop
    {
        public int carried, afterDeath;
        void ICharacterItemDropper.DropItem() => carried++;
        void IAfterDeathItemDrop.DropItem() => afterDeath++;
    }

    /// <summary>
    /// The host alone applies the damage. Each peer then calls the carried items' dropper on its
    /// own copy, while the chance drop must stay at zero on the client.
    /// </summary>
    [Fact]
    public void A_death_calls_the_carried_items_dropper_on_every_peer_and_the_chance_drop_on_the_host_only()
    {
        using var m = new CharacterMatch(clients: 1, content: () =>
        {
            // The first call builds the shared setup and the second runs it; the templates are
            // changed only afterwards.
            Content()();
            foreach (string t in new[] { "CharacterScout", CharacterTemplates.FighterTemplate, CharacterTemplates.AnimalTemplate })
            {
                GameObject template = World.Current.FindTemplate(t)!;
                // The recorder stands in for the templates' own droppers.
                EngineObject.DestroyImmediate(template.GetComponent<CharacterItemDroper>());
                EngineObject.DestroyImmediate(template.GetComponent<ItemDropAfterDead>());
                template.AddComponent<DropRecorder>();
            }
        });
        // The order player, fighter, animal is also the order of the expected pairs at the end.
        CharacterSystem[] bodies =
        [
            m.SpawnPlayer(netID: 1, client: 0, at: new Vector3(3, 0, 3)),
            m.Spawn<HumanCharacter>(CharacterTemplates.FighterTemplate, new Vector3(6, 0, 6)),
            m.Spawn<AnimalCharacter>(CharacterTemplates.AnimalTemplate, new Vector3(9, 0, 9)),
        ];
        // The client needs its copies before the deaths, or its recorders would miss the calls.
        m.H.Step(3);
        m.Host.Run(() => { foreach (CharacterSystem c in bodies) c.ApplyDamage(255, Vector3.UnitX, 5, 0); });
        m.H.Step(5);
        // (carried, chance) per body: a player carries, a fighter does both, an animal only leaves a chance item.
        (int, int) Seen(CharacterMatch.Peer p, CharacterSystem c)
        {
            // Reads the recorder on the peer's own object, so the host's counts never stand in for
            // the client's.
            DropRecorder r = p == m.Host ? c.GetComponent<DropRecorder>()! : p.Copy<DropRecorder>(c)!;
            return (r.carried, r.afterDeath);
        }
        Assert.Equal([(1, 0), (1, 1), (0, 1)], bodies.Select(c => Seen(m.Host, c)));
        // The carried counts match the host's, and every second number is 0, even for the fighter
        // and the animal that left a chance item on the host.
        Assert.Equal([(1, 0), (1, 0), (0, 0)], bodies.Select(c => Seen(m.Clients[0], c)));
    }
}
