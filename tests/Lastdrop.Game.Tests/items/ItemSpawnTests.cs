/*
 * Checks that objects the server puts into the world appear on the client with the right data, and
 * that refused requests leave nothing behind. The first test spawns through `GameNetwork` and the
 * item manager on the host, then compares the client's copies. The second lets each peer build the
 * same loot while its content is set up, and has the client's player take it. `Copy` leads from a
 * host object to its counterpart on a client, and is null while there is none.
 */
using Lastdrop.Game.Tests.Characters;

namespace Lastdrop.Game.Tests.Items;

/// <summary>The server's helpers that put items, bags and placed objects into the world of every peer.</summary>
public class ItemSpawnTests
{
    [Fact]
    public void Spawned_items_bags_and_placed_objects_reach_every_peer_with_their_count_tag_and_identity()
    {
        using var m = new CharacterMatch(clients: 1, gameNetwork: true, content: () => ItemKit.Fill());
        CharacterMatch.Peer client = m.Clients[0];
        GameNetwork net = m.Host.Setup.Network!;
        GameObject Template(string name) => m.Host.World.FindTemplate(name)!;

        var (gun, bag, wall, built) = m.Host.Run(() =>
        (
            net.RequestSpawnItem(Template("ItemRifle"), 7, 1, new Vector3(1, 0.3f, 2), Quaternion.Identity)!.GetComponent<ItemData>()!,
            net.RequestSpawnBackpack(Template(ItemKit.BagTemplate), "QK0,|3,|-1,|", new Vector3(2, 0.3f, 2), Quaternion.Identity)!.GetComponent<ItemBackpack>()!,
            Varnix.itemManager!.PlacingObject(ItemKit.Id(ItemKit.Wall), new Vector3(3, 0, 3), new Vector3(1, 0, 0))!.GetComponent<ObjectPlacing>()!,
            Varnix.itemManager!.DirectPlacingObject(ItemKit.Id(ItemKit.Wall), "A-B-C", new Vector3(4, 0, 3), Quaternion.Euler(0, 30, 0))!.GetComponent<ObjectPlacing>()!
        ));
        // Waits for the last of the four objects spawned; the copies of the earlier three are read
        // straight after without a wait of their own.
        Assert.True(m.H.RunUntil(() => client.Copy<ObjectPlacing>(built) is not null));

        ItemData gunThere = client.Copy<ItemData>(gun)!;
        // The request names the tag first and the count second, so 7 and 1 come back here as
        // quantity 1 and tag 7.
        Assert.Equal((1, 7, "Pickup"), (gunThere.Quantity, gunThere.NumTag, gunThere.tag));
        Assert.Equal("Bag", client.Copy<ItemBackpack>(bag)!.tag);
        // The contents stay on the server, where the bag is picked up.
        Assert.Equal(("QK0,|3,|-1,|", ""), (bag.SyncItemdata, client.Copy<ItemBackpack>(bag)!.SyncItemdata));

        ObjectPlacing wallThere = client.Copy<ObjectPlacing>(wall)!;
        // `PlacingObject` leaves the unique id empty, whereas `DirectPlacingObject` below carries
        // the one it was given, "A-B-C".
        Assert.Equal(("QK3", ""), (wallThere.ItemID, wallThere.ItemUID));
        // Faces along the surface's normal on every peer.
        Assert.True(Vector3.Distance(new Vector3(1, 0, 0), wallThere.transform.forward) < 1e-4f, wallThere.transform.forward.ToString());
        ObjectPlacing builtThere = client.Copy<ObjectPlacing>(built)!;
        Assert.Equal(("QK3", "A-B-C"), (builtThere.ItemID, builtThere.ItemUID));
        // The dot product of two unit quaternions is the cosine of half the angle between them, so
        // 0.9999 allows about 1.6 degrees.
        Assert.True(Quaternion.Dot(Quaternion.Euler(0, 30, 0), builtThere.transform.rotation) > 0.9999f);

        // Nothing to place, nothing networked to place, no such item, not an item, not a bag, and a client asking.
        int objects = m.Host.Run(() => EngineObject.FindObjectsOfType<NetworkIdentity>().Length);
        // The apple has no in-hand object, the plank's object has no `NetworkIdentity`, and "QK77"
        // is past the end of the six-item list. The last two hand over a template of the wrong
        // kind.
        m.Host.Run(() =>
        {
            Assert.Null(Varnix.itemManager!.PlacingObject(ItemKit.Id(ItemKit.Apple), Vector3.Zero, Vector3.UnitZ));
            Assert.Null(Varnix.itemManager!.PlacingObject(ItemKit.Id(ItemKit.Plank), Vector3.Zero, Vector3.UnitZ));
            Assert.Null(Varnix.itemManager!.DirectPlacingObject("QK77", "X", Vector3.Zero, Quaternion.Identity));
            Assert.Null(net.RequestSpawnItem(Template("PlacedWall"), 0, 1, Vector3.Zero, Quaternion.Identity));
            Assert.Null(net.RequestSpawnBackpack(Template("ItemRifle"), "", Vector3.Zero, Quaternion.Identity));
        });
        Assert.Null(client.Run(() => client.Setup.Network!.RequestSpawnItem(Template("ItemRifle"), 0, 1, Vector3.Zero, Quaternion.Identity)));
        m.H.Step(3);
        // Compared after a few more steps, so an object spawned in spite of the null result would
        // show up in the count.
        Assert.Equal(objects, m.Host.Run(() => EngineObject.FindObjectsOfType<NetworkIdentity>().Length));
        Assert.Contains(m.H.Problems(m.Host.World), l => l.Contains("is not a bag template", StringComparison.Ordinal));
        Assert.Contains(m.H.Problems(client.World), l => l.Contains("RequestSpawnItem called without a running server", StringComparison.Ordinal));
    }

    [Fact]
    public void Loot_a_level_lays_out_is_one_networked_object_on_every_peer_and_gone_everywhere_once_taken()
    {
        // Every peer builds the same loot in its level, as the level's builder does.
        using var m = new CharacterMatch(clients: 1, content: () =>
        {
            // The database is set up in the menu, long before a level is built.
            ItemKit.Fill().SetupItems();
            GameObject scout = World.Current.FindTemplate("CharacterScout")!;
            // Removed at once rather than at the end of a frame, so the scout template holds just
            // the recording inventory when characters are made from it.
            EngineObject.DestroyImmediate(scout.GetComponent<CharacterInventory>());
            scout.AddComponent<TestInventory>();
            var loot = new GameObject("Loot");
            ItemData gun = EngineObject.Instantiate(Varnix.itemManager!.ItemsList[ItemKit.Rifle], new Vector3(0, 0.3f, 2), Quaternion.Identity);
            // Tag 30 is set on the placed copy, not on the template, and has to come back in the
            // recorded call "receive QK1 x1 tag 30".
            gun.NumTag = 30;
            gun.transform.SetParent(loot.transform, true);
            ItemBackpack bag = EngineObject.Instantiate(World.Current.FindTemplate(ItemKit.BagTemplate)!, new Vector3(1, 0.3f, 2), Quaternion.Identity).GetComponent<ItemBackpack>()!;
            bag.SetDropItem("QK0,|2,|-1,|-1,");
            bag.transform.SetParent(loot.transform, true);
        });
        CharacterMatch.Peer alice = m.Clients[0];
        PlayerCharacter taker = m.SpawnPlayer(netID: 1, client: 0, at: Vector3.Zero);
        m.H.Step(3);
        // A backpack is an `ItemData` too, so it is filtered out. `Single` throws if the host has
        // more than one gun, which would mean the loot was doubled.
        ItemData gunOnHost = m.Host.Run(() => EngineObject.FindObjectsOfType<ItemData>().Single(i => i is not ItemBackpack));
        ItemBackpack bagOnHost = m.Host.Run(() => EngineObject.FindObjectOfType<ItemBackpack>()!);
        Assert.NotNull(alice.Copy<ItemData>(gunOnHost));
        Assert.NotNull(alice.Copy<ItemBackpack>(bagOnHost));

        PlayerCharacter mine = alice.Copy<PlayerCharacter>(taker)!;
        // The player acts on the client's copies, so each request has to travel to the host before
        // anything is taken.
        alice.Run(() =>
        {
            mine.Interactive(alice.Copy<ItemData>(gunOnHost)!.gameObject);
            mine.Interactive(alice.Copy<ItemBackpack>(bagOnHost)!.gameObject);
        });
        // A destroyed object counts as false on the host, and its copy must be gone from the
        // client as well.
        Assert.True(m.H.RunUntil(() => !gunOnHost && !bagOnHost && alice.Copy<ItemData>(gunOnHost) is null && alice.Copy<ItemBackpack>(bagOnHost) is null));
        m.H.Step(3);
        // Backpacks are counted here as well, so zero covers both the gun and the bag.
        Assert.Equal(0, alice.Run(() => EngineObject.FindObjectsOfType<ItemData>().Length));
        // Read from the client's copy of the inventory: the gun arrives as an item, the bag as its
        // contents in text.
        Assert.Equal(["receive QK1 x1 tag 30", "text QK0,|2,|-1,|-1,"], alice.Copy<TestInventory>(taker)!.Calls);
    }
}
