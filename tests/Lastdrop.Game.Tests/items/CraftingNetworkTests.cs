/*
 * Sets up a host and one client, in process or over UDP, and runs a craft on the client's copy of
 * an inventory. The test first lets the host catch up with the starting items, then crafts and
 * waits for the client's timer to finish. After that it steps the match until the host's sticker
 * text and update counter match the client's. Calls on a peer go through that peer's Run, because
 * each peer has its own world and item manager.
 */
using Lastdrop.Game.Tests.Characters;

namespace Lastdrop.Game.Tests.Items;

/// <summary>A client crafts on its own copy; the host learns of it only through the inventory's publishing.</summary>
public class CraftingNetworkTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_rifle_crafted_on_a_client_shows_on_the_hosts_copy_and_the_change_counter_follows(bool udp)
    {
        using var m = new CharacterMatch(clients: 1, udp: udp, gameNetwork: true, content: () => GearKit.Fill());
        PlayerCharacter alice = m.SpawnPlayer(netID: 1, client: 0, at: Vector3.Zero);
        CharacterMatch.Peer p = m.Clients[0];
        CharacterInventory mine = p.Copy<CharacterInventory>(alice)!;
        CharacterInventory onHost = m.Host.Run(() => alice.GetComponent<CharacterInventory>()!);
        // Five wood: the text lists item ids first, then counts, then two columns left at -1.
        p.Run(() => Assert.True(mine.SetItemsFromText("GK6,|5,|-1,|-1,")));
        // The baseline text is read once the counters agree; read earlier, it could predate the
        // wood and make the later difference meaningless.
        Assert.True(m.H.RunUntil(() => m.Host.Run(() => onHost.UpdateCount) == p.Run(() => mine.UpdateCount)));
        string shownBefore = m.Host.Run(() => onHost.StickerTextData);

        ItemCrafterManager crafting = p.Run(() => Varnix.itemCraftManager!);
        p.Run(() =>
        {
            List<ItemData> items = Varnix.itemManager!.ItemsList;
            crafting.CraftSelected(new ItemCrafter { ItemResult = items[GearKit.Rifle], CraftTime = 1f, ItemNeeds = [new ItemNeeded { Item = items[GearKit.Wood], Num = 3 }] });
            Assert.True(crafting.Craft(mine));
        });
        Assert.True(m.H.RunUntil(() => !p.Run(() => crafting.crafting), 5f));
        // Three of the five wood are paid, which leaves two beside the one rifle.
        Assert.Equal((2, 1), p.Run(() => (mine.GetItemNumByIndex(GearKit.Wood), mine.GetItemNumByIndex(GearKit.Rifle))));
        string shown = p.Run(() => mine.GenStickerTextData());
        Assert.NotEqual(shownBefore, shown);
        Assert.True(m.H.RunUntil(() => m.Host.Run(() => onHost.StickerTextData) == shown && m.Host.Run(() => onHost.UpdateCount) == p.Run(() => mine.UpdateCount)),
            $"host shows {m.Host.Run(() => onHost.StickerTextData)}, the client {shown}");
        // The list itself stays with its owner.
        Assert.Equal("|||", m.Host.Run(() => onHost.GetItemDataText()));
        Assert.All(m.All, peer => Assert.Empty(m.H.Problems(peer.World)));
    }
}
