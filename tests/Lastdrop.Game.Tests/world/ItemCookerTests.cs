/*
 * Runs an ItemCooker through a recipe and reads the outcome from the CharacterInventory on the
 * same object. Both tests use the recipe from Mix: two wood and one meat give one result after two
 * seconds. The first follows the timing in a lone world with quarter-second steps. The second
 * gives host and client the same ingredients, so a difference between their inventories shows who
 * cooked. Contents are compared as inventory text: ids, then amounts, then two more fields, parted
 * by bars.
 */
using Lastdrop.Game.Tests.Characters;
using Lastdrop.Game.Tests.Items;

namespace Lastdrop.Game.Tests.WorldObjects;

/// <summary>A cooking place turns what lies in its own inventory into food, on the server, once a second.</summary>
public class ItemCookerTests
{
    // The gear table has no meat: pills stand in for it.
    const int Meat = GearKit.Pills, Cooked = GearKit.Ammo;

    static ItemData Item(int index) => Varnix.itemManager!.ItemsList[index];

    /// <summary>
    /// Makes new ItemCrafter objects on each call, because a mix carries its own progress
    /// (StartBuild, CraftTimeTemp) that host and client must not share.
    /// </summary>
    static ItemCrafter[] Mix() =>
    [
        new ItemCrafter
        {
            ItemResult = Item(Cooked),
            CraftTime = 2f,
            ItemNeeds = [new ItemNeeded { Item = Item(GearKit.Wood), Num = 2 }, new ItemNeeded { Item = Item(Meat), Num = 1 }],
        },
    ];

    [Fact]
    public void Two_wood_alone_cook_nothing_with_the_meat_one_result_comes_and_another_two_seconds_later_while_enough_is_left()
    {
        using var t = new GameTestWorld(0.25f);
        GearKit.Fill(create: true);
        var fire = new GameObject("Campfire");
        CharacterInventory inventory = fire.AddComponent<CharacterInventory>();
        ItemCooker cooker = fire.AddComponent<ItemCooker>();
        cooker.ItemMixes = Mix();
        t.Step();
        Assert.True(inventory.SetItemsFromText("GK6,|4,|-1,|-1,"));
        t.StepUntil(4f);
        Assert.Equal("GK6,|4,|-1,|-1,", inventory.GetItemDataText());
        Assert.False(cooker.ItemMixes[0].StartBuild);

        // Its time ran out long ago (it counts from its last completion): the next check cooks.
        inventory.AddItemByItemData(Item(Meat), 2, -1, -1);
        float added = Time.time;
        t.StepUntil(added + cooker.UpdateInterval + 0.25f);
        Assert.Equal(1, inventory.GetItemNumByIndex(Cooked));
        (int wood, int meat) = (inventory.GetItemNumByIndex(GearKit.Wood), inventory.GetItemNumByIndex(Meat));
        // Four wood and two meat less one recipe leave two and one, just enough for a second
        // round.
        Assert.Equal((2, 1), (wood, meat));
        float first = cooker.ItemMixes[0].CraftTimeTemp;

        t.StepUntil(first + 1.75f);
        Assert.Equal(1, inventory.GetItemNumByIndex(Cooked));
        // The second result is due at first + 2, but the cooker looks only once per
        // UpdateInterval, so one interval and one step are allowed on top.
        t.StepUntil(first + 2f + cooker.UpdateInterval + 0.25f);
        Assert.Equal("GK0,|2,|-1,|-1,", inventory.GetItemDataText());
        // With wood and meat used up, three more craft times must add nothing.
        t.StepUntil(Time.time + 6f);
        Assert.Equal("GK0,|2,|-1,|-1,", inventory.GetItemDataText());
    }

    [Fact]
    public void Only_the_hosts_copy_cooks_and_the_result_is_in_its_inventory()
    {
        const string template = "TestCampfire";
        using var m = new CharacterMatch(clients: 1, gameNetwork: true, content: () =>
        {
            GearKit.Fill();
            GameObject fire = GameObject.CreateTemplate(template);
            fire.AddComponent<NetworkIdentity>();
            fire.AddComponent<CharacterInventory>();
            fire.AddComponent<ItemCooker>();
            NetworkPrefabs.For(World.Current).Register(fire);
        });
        ItemCooker onHost = m.Host.Run(() =>
        {
            GameObject fire = EngineObject.Instantiate(m.Host.World.FindTemplate(template)!, Vector3.Zero, Quaternion.Identity);
            ItemCooker c = fire.GetComponent<ItemCooker>()!;
            c.ItemMixes = Mix();
            Assert.True(m.Server.Spawn(fire));
            return c;
        });
        CharacterMatch.Peer client = m.Clients[0];
        Assert.True(m.H.RunUntil(() => client.Copy<ItemCooker>(onHost) is not null));
        ItemCooker copy = client.Copy<ItemCooker>(onHost)!;
        const string raw = "GK6,GK4,|2,1,|-1,-1,|-1,-1,";
        client.Run(() =>
        {
            copy.ItemMixes = Mix();
            Assert.True(copy.GetComponent<CharacterInventory>()!.SetItemsFromText(raw));
        });
        m.Host.Run(() => Assert.True(onHost.GetComponent<CharacterInventory>()!.SetItemsFromText(raw)));
        Assert.True(m.H.RunUntil(() => m.Host.Run(() => onHost.GetComponent<CharacterInventory>()!.GetItemDataText()) == "GK0,|1,|-1,|-1,", 5f));
        // The client's copy held a complete recipe all the while the host cooked, so unchanged
        // text means it ran no cooking of its own.
        Assert.Equal(raw, client.Run(() => copy.GetComponent<CharacterInventory>()!.GetItemDataText()));
    }
}
