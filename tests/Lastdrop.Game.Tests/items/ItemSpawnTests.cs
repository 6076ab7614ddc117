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
        Assert.True(m.H.RunUntil(() => client.Copy<ObjectPlacing>(built) is not null));

        ItemData gunThere = client.Copy<ItemData>(gun)!;
        Assert.Equal((1, 7, "Pickup"), (gunThere.Quantity, gunThere.NumTag, gunThere.tag));
        Assert.Equal("Bag", client.Copy<ItemBackpack>(bag)!.tag);
        // The contents stay on the server, where the bag is picked up.
        Assert.Equal(("QK0,|3,|-1,|", ""), (bag.SyncItemdata, client.Copy<ItemBackpack>(bag)!.SyncItemdata));

        ObjectPlacing wallThere = client.Copy<ObjectPlacing>(wall)!;
        Assert.Equal(("QK3", ""), (wallThere.ItemID, wallThere.ItemUID));
        // Faces along the surface's normal on every peer.
        Assert.True(Vector3.Distance(new Vector3(1, 0, 0), wallThere.transform.forward) < 1e-4f, wallThere.transform.forward.ToString());
        ObjectPlacing builtThere = client.Copy<ObjectPlacing>(built)!;
        Assert.Equal(("QK3", "A-B-C"), (builtThere.ItemID, builtThere.ItemUID));
        Assert.True(Quaternion.Dot(Quaternion.Euler(0, 30, 0), builtThere.transform.rotation) > 0.9999f);

        // Nothing to place, nothing networked to place, no such item, not an item, not a bag, and a client asking.
        int objects = m.Host.Run(() => EngineObject.FindObjectsOfType<NetworkIdentity>().Length);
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
        Assert.Equal(objects, m.Host.Run(() => EngineObject.FindObjectsOfType<NetworkIdentity>().Length));
        Assert.Contains(m.H.Problems(m.Host.World), l => l.Contains("is not a bag template", StringComparison.Ordinal));
        Assert.Contains(m.H.Problems(client.World), l => l.Contains("RequestSpawnItem called without a running server", StringComparison.Ordinal));
    }
}
