/*
 * Plays the inventory through real host and client worlds, from one client up to a third that
 * joins late. A test places objects on the host with DropOnHost or a direct spawn, acts on a
 * client through that client's own copies with Take or the inventory's methods, and then steps the
 * match until the awaited state shows up. References kept by the tests are mostly the host's, and
 * Inv, Shown and Lying turn them into what one peer sees. The entry list lives on the owner's peer
 * while the equipment text reaches every body, so the checks read the first from the owner and the
 * second from everybody.
 */
using Lastdrop.Game.Tests.Characters;

namespace Lastdrop.Game.Tests.Items;

/// <summary>The game's inventory across a host and clients: pickups, stacking, drops, bags and equipment on every body.</summary>
public class InventoryNetworkTests
{
    /// <summary>
    /// Passed to every match here as the content to set up. It calls Fill without create, so an
    /// item manager must already stand in Varnix.itemManager when it runs.
    /// </summary>
    static readonly Action Content = () =>
    {
        GearKit.Fill();
        GameObject crate = GameObject.CreateTemplate(CrateTemplate);
        crate.AddComponent<NetworkIdentity>();
        crate.AddComponent<CharacterInventory>();
        crate.AddComponent<ItemStocker>();
        // Without this registration a client could not build its copy when the host spawns a
        // crate, and the storage test would wait for that copy in vain.
        NetworkPrefabs.For(World.Current).Register(crate);
    };

    const string CrateTemplate = "GearCrate";

    /// <summary>
    /// Falls back to the host's own component when the peer has no copy. That is what makes it work
    /// for the host, but it also means a client whose copy has not arrived yet reads the host's
    /// inventory, so wait for the copy before trusting the answer.
    /// </summary>
    static CharacterInventory Inv(CharacterMatch.Peer p, CharacterSystem onHost)
        => p.Copy<CharacterInventory>(onHost) ?? onHost.GetComponent<CharacterInventory>()!;

    /// <summary>
    /// Returns the host's object; a client's version of it has to be looked up with Copy. The match
    /// is stepped in here, so anything still in flight from earlier calls moves on as well.
    /// </summary>
    static ItemData DropOnHost(CharacterMatch m, int index, int numtag, int num, Vector3 at)
    {
        ItemData item = m.Host.Run(() =>
        {
            ItemData c = EngineObject.Instantiate(Varnix.itemManager!.ItemsList[index].gameObject, at, Quaternion.Identity).GetComponent<ItemData>()!;
            // Count and tag must be set before the spawn, because they are part of the initial
            // state written for the clients.
            c.SetupDrop(numtag, num);
            Assert.True(m.Server.Spawn(c.gameObject));
            return c;
        });
        // Take dereferences the client's copy without a check, so every client must hold one
        // before this returns.
        Assert.True(m.H.RunUntil(() => m.Clients.All(p => p.Copy<ItemData>(item) is not null)));
        return item;
    }

    /// <summary>
    /// Both arguments are host references and are swapped for the peer's own copies first. The call
    /// only asks for the item: the outcome is known after the match has been stepped. A bag goes
    /// through here too, as its copy is also found as ItemData.
    /// </summary>
    static void Take(CharacterMatch.Peer by, CharacterSystem character, NetworkBehaviour item)
        => by.Run(() => by.Copy<CharacterSystem>(character)!.Interactive(by.Copy<ItemData>(item)!.gameObject));

    /// <summary>
    /// The host's object must be destroyed, which the engine's bool conversion tells, and no client
    /// may hold a copy any longer.
    /// </summary>
    static bool Gone(CharacterMatch m, NetworkBehaviour item) => !item && m.Clients.All(p => p.Copy<ItemData>(item) is null);

    /// <summary>World copies of an item on a peer, as (count, tag, position).</summary>
    static (int, int, Vector3)[] Lying(CharacterMatch.Peer p, string name)
        => p.Run(() => EngineObject.FindObjectsOfType<ItemData>().Where(i => i.ItemName == name && !i.gameObject.IsTemplate)
            .Select(i => (i.Quantity, i.NumTag, i.transform.position)).ToArray());

    [Fact]
    public void One_of_two_players_reaching_an_item_gets_it_a_stack_grows_and_a_full_inventory_leaves_the_item_in_the_world()
    {
        using var m = new CharacterMatch(clients: 2, gameNetwork: true, content: Content);
        PlayerCharacter alice = m.SpawnPlayer(netID: 1, client: 0, at: Vector3.Zero);
        PlayerCharacter bob = m.SpawnPlayer(netID: 2, client: 1, at: new Vector3(2, 0, 0));
        var (aliceP, bobP) = (m.Clients[0], m.Clients[1]);

        ItemData rifle = DropOnHost(m, GearKit.Rifle, numtag: 7, num: 1, at: new Vector3(1, 0.3f, 1));
        Take(aliceP, alice, rifle);
        // Both clients ask before the match is stepped again, so two requests compete for one
        // rifle. The test does not care who wins, only that exactly one list holds it and the
        // other is empty.
        Take(bobP, bob, rifle);
        Assert.True(m.H.RunUntil(() => Gone(m, rifle)));
        // The item's disappearance does not prove that the winner's list is filled already, so a
        // few more steps are allowed for that.
        m.H.Step(3);
        string[] texts = [Inv(aliceP, alice).GetItemDataText(), Inv(bobP, bob).GetItemDataText()];
        Assert.Single(texts, x => x == "GK1,|1,|7,|-1,");
        Assert.Single(texts, x => x == "|||");

        // Two piles of ammunition make one entry; the first pile's tag stays.
        ItemData ammo = DropOnHost(m, GearKit.Ammo, numtag: 3, num: 30, at: new Vector3(0, 0.3f, 1));
        Take(aliceP, alice, ammo);
        Assert.True(m.H.RunUntil(() => Gone(m, ammo)));
        ammo = DropOnHost(m, GearKit.Ammo, numtag: 9, num: 12, at: new Vector3(0, 0.3f, 1));
        Take(aliceP, alice, ammo);
        // 30 and 12 make 42. The count is awaited together with the removal, since the two may
        // arrive in different steps.
        Assert.True(m.H.RunUntil(() => Gone(m, ammo) && aliceP.Run(() => Inv(aliceP, alice).GetItemNumByIndex(GearKit.Ammo)) == 42));
        ItemCollector stack = aliceP.Run(() => Inv(aliceP, alice).GetItemCollectorByItemIndex(GearKit.Ammo)!);
        Assert.Equal(3, stack.NumTag);
        Assert.Single(Inv(aliceP, alice).Items, c => c.ItemIndex == GearKit.Ammo);

        // Full: a stack still grows, a new item comes back into the world near the character, on every peer.
        CharacterInventory mine = Inv(aliceP, alice);
        // The limit is set to the present number of entries, because it is unknown here whether
        // alice holds the rifle: she has two entries if she won it and one if not, and is full
        // either way.
        aliceP.Run(() => (mine.Limited, mine.LimitedSlot) = (true, mine.Items.Count));
        string before = mine.GetItemDataText();
        ItemData wood = DropOnHost(m, GearKit.Wood, numtag: -1, num: 5, at: new Vector3(0, 0.3f, 1));
        Take(aliceP, alice, wood);
        // Gone rules out the first pile, so the one Wood found on each peer has to be a new object
        // made for the returned item.
        Assert.True(m.H.RunUntil(() => m.All.All(p => Lying(p, "Wood").Length == 1) && Gone(m, wood)));
        Assert.All(m.All, p => Assert.Equal((5, -1), Lying(p, "Wood").Select(w => (w.Item1, w.Item2)).Single()));
        Assert.Equal(before, mine.GetItemDataText());
        Assert.All(m.All, p => Assert.Empty(m.H.Problems(p.World)));
    }

    [Fact]
    public void A_dropped_entry_lies_two_units_back_on_x_and_z_on_every_peer_and_a_bag_hands_over_a_whole_inventory()
    {
        using var m = new CharacterMatch(clients: 2, gameNetwork: true, content: Content);
        PlayerCharacter alice = m.SpawnPlayer(netID: 1, client: 0, at: new Vector3(4, 0, 4));
        PlayerCharacter bob = m.SpawnPlayer(netID: 2, client: 1, at: new Vector3(-4, 0, 4));
        var (aliceP, bobP) = (m.Clients[0], m.Clients[1]);
        CharacterInventory mine = Inv(aliceP, alice);
        // Ammunition 40 in slot 0, a rifle with tag 12 in slot 1 and 8 wood without a slot.
        aliceP.Run(() => mine.SetItemsFromText("GK0,GK1,GK6,|40,1,8,|-1,12,-1,|0,1,-1,"));

        aliceP.Run(() => mine.DropItemByCollector(mine.Items[0], 15));
        // Index 1 is still the rifle: taking 15 of 40 leaves the ammunition entry in place with
        // 25. Dropping the rifle's only piece removes its entry, so the wood moves up to index 1.
        aliceP.Run(() => mine.DropItemByCollector(mine.Items[1], 1));
        Assert.True(m.H.RunUntil(() => m.All.All(p => Lying(p, "Ammo").Length == 1 && Lying(p, "Rifle").Length == 1)));
        // For alice at (4, 0, 4) this gives x and z of 2. Her position is read on the host, whose
        // view of her may differ slightly from the start position, hence the small tolerance
        // below.
        Vector3 at = m.Host.Run(() => alice.transform.position) + new Vector3(-2, 0, -2);
        foreach (CharacterMatch.Peer p in m.All)
        {
            Assert.Equal((15, -1), Lying(p, "Ammo").Select(a => (a.Item1, a.Item2)).Single());
            Assert.Equal((1, 12), Lying(p, "Rifle").Select(a => (a.Item1, a.Item2)).Single());
            Assert.True(Vector3.Distance(at, Lying(p, "Rifle")[0].Item3) < 0.05f);
        }
        Assert.Equal("GK0,GK6,|25,8,|-1,-1,|0,-1,", mine.GetItemDataText());

        // A client can't drop across the map, nor an item the table lacks, nor nothing.
        aliceP.Run(() =>
        {
            mine.CmdDropitem(GearKit.Id(GearKit.Wood), -1, 3, new Vector3(40, 0, 40), Quaternion.Identity);
            mine.CmdDropitem("GK42", -1, 3, at, Quaternion.Identity);
            mine.CmdDropitem(GearKit.Id(GearKit.Wood), -1, 0, at, Quaternion.Identity);
        });
        // A refused command gives nothing to wait for, so a fixed number of steps passes before
        // the world is searched.
        m.H.Step(10);
        Assert.Empty(Lying(m.Host, "Wood"));

        // A bag carries a whole inventory; its taker gets all of it (no quick-bar slots), nobody else anything.
        string contents = mine.GetItemDataText();
        ItemBackpack bag = m.Host.Run(() =>
        {
            ItemBackpack b = EngineObject.Instantiate(m.Host.World.FindTemplate(GearKit.BagTemplate)!, new Vector3(-4, 0.3f, 5), Quaternion.Identity).GetComponent<ItemBackpack>()!;
            // The contents go in before the spawn. They still name slot 0 for the ammunition, yet
            // the taker ends up with -1 for both entries.
            b.SetDropItem(contents);
            Assert.True(m.Server.Spawn(b.gameObject));
            return b;
        });
        Assert.True(m.H.RunUntil(() => m.Clients.All(p => p.Copy<ItemBackpack>(bag) is not null)));
        Take(bobP, bob, bag);
        Assert.True(m.H.RunUntil(() => Gone(m, bag) && Inv(bobP, bob).Items.Count == 2));
        Assert.Equal("GK0,GK6,|25,8,|-1,-1,|-1,-1,", Inv(bobP, bob).GetItemDataText());
        // The host's copy of bob's inventory stays empty although the host handed out the bag,
        // since the list is kept by the owning peer.
        Assert.Equal("|||", Inv(m.Host, bob).GetItemDataText());
        // This covers the three refused drops above as well: turning them down must not log a
        // problem on any peer.
        Assert.All(m.All, p => Assert.Empty(m.H.Problems(p.World)));
    }

    /// <summary>
    /// Builds the text from the slots of that peer's copy, so it tells what the body wears there
    /// and not merely what was received. Each slot gives an item index, or -1 when empty.
    /// </summary>
    static string Shown(CharacterMatch.Peer p, CharacterSystem c) => p.Run(() => Inv(p, c).GenStickerTextData());

    [Fact]
    public void Equipment_is_seen_on_every_peer_and_on_a_peer_that_joins_later()
    {
        using var m = new CharacterMatch(clients: 2, gameNetwork: true, content: Content);
        PlayerCharacter alice = m.SpawnPlayer(netID: 1, client: 0, at: Vector3.Zero);
        m.SpawnPlayer(netID: 2, client: 1, at: new Vector3(3, 0, 0));
        CharacterMatch.Peer aliceP = m.Clients[0];
        CharacterInventory mine = Inv(aliceP, alice);
        // The order fixes the entries as GK2, GK1, GK5, which the full texts further down rely on.
        // Each item is gone before the next is dropped.
        foreach (int gear in new[] { GearKit.Helmet, GearKit.Rifle, GearKit.Vest })
        {
            ItemData item = DropOnHost(m, gear, -1, 1, new Vector3(0, 0.3f, 1));
            Take(aliceP, alice, item);
            Assert.True(m.H.RunUntil(() => Gone(m, item)));
        }
        Assert.True(m.H.RunUntil(() => mine.Items.Count == 3));
        // Taking the rifle into the hand and taking the vest off in one frame: the final state goes out.
        aliceP.Run(() =>
        {
            mine.ToggleUseEquipped(mine.GetItemCollectorByItemIndex(GearKit.Rifle)!);
            mine.UnEquipItem(mine.GetItemCollectorByItemIndex(GearKit.Vest)!);
        });
        string expected = Shown(aliceP, alice);
        // The helmet on the head and the rifle in the hand; its holstered copy is hidden.
        Assert.Equal(2, expected.Split(',').Count(v => v is not ("-1" or "")));
        Assert.True(m.H.RunUntil(() => Shown(m.Host, alice) == expected && Shown(m.Clients[1], alice) == expected),
            $"host shows {Shown(m.Host, alice)}, the other client {Shown(m.Clients[1], alice)}, the owner {expected}");
        Assert.Equal(expected, m.Host.Run(() => alice.GetComponent<CharacterInventory>()!.StickerTextData));
        // The update travels on the channel that may drop: a lost one (here, never sent) is sent again within the interval.
        aliceP.Run(() =>
        {
            mine.RemovePrimaryEquip(mine.GetItemCollectorByItemIndex(GearKit.Rifle)!);
            // Equal counters mark the change as already sent, which keeps the regular update from
            // going out.
            mine.LateUpdateCount = mine.UpdateCount;
        });
        string holstered = Shown(aliceP, alice);
        Assert.NotEqual(expected, holstered);
        m.H.Step(5);
        // The host must still show the old state. Otherwise the update did go out, and the wait
        // below would prove nothing about sending again.
        Assert.Equal(expected, Shown(m.Host, alice));
        Assert.True(m.H.RunUntil(() => Shown(m.Host, alice) == holstered && Shown(m.Clients[1], alice) == holstered, CharacterInventory.RepublishInterval + 1f));
        expected = holstered;
        // The rifle is back in its holster on the other copies too.
        Assert.Equal(0, m.Host.Run(() => alice.GetComponent<CharacterInventory>()!.itemStickers.Single(s => s.equipType == EquipType.PrimaryUse).transform.childCount));

        CharacterMatch.Peer late = m.AddClient();
        // Waiting for the copy matters here: without one, Shown would read the host's body and the
        // check would pass for the wrong reason.
        Assert.True(m.H.RunUntil(() => m.AllReady() && late.Copy<CharacterInventory>(alice) is not null));
        Assert.True(m.H.RunUntil(() => Shown(late, alice) == expected), $"late peer shows {Shown(late, alice)}");
        // Only the owner holds the list.
        Assert.Equal("|||", late.Run(() => Inv(late, alice).GetItemDataText()));
        // The rifle held in the hand wrote its loaded cartridges into its entry.
        Assert.Equal("GK2,GK1,GK5,|1,1,1,|-1,30,-1,|-1,-1,-1,", mine.GetItemDataText());

        // A second helmet for the one head: the first comes off and lies in the world, for every peer.
        ItemData second = DropOnHost(m, GearKit.Helmet, 4, 1, new Vector3(0, 0.3f, 1));
        Take(aliceP, alice, second);
        // The second helmet is gone as a world object, so the one lying on each peer can only be
        // the first, which its tag -1 confirms below.
        Assert.True(m.H.RunUntil(() => Gone(m, second) && m.All.All(p => Lying(p, "Helmet").Length == 1)));
        // The old helmet left the front of the list and the new one, with tag 4, was added at the
        // end.
        Assert.True(m.H.RunUntil(() => mine.GetItemDataText() == "GK1,GK5,GK2,|1,1,1,|30,-1,4,|-1,-1,-1,"), mine.GetItemDataText());
        Assert.Equal((1, -1), Lying(m.Host, "Helmet").Select(h => (h.Item1, h.Item2)).Single());
        Assert.NotEqual(-1, mine.Items[2].EquipIndex);
        Assert.All(m.All, p => Assert.Empty(m.H.Problems(p.World)));
    }

    [Fact]
    public void Over_udp_a_helmet_picked_up_shows_on_the_takers_body_in_the_other_peers_world()
    {
        using var m = new CharacterMatch(clients: 2, udp: true, content: Content);
        PlayerCharacter alice = m.SpawnPlayer(netID: 1, client: 0, at: Vector3.Zero);
        m.SpawnPlayer(netID: 2, client: 1, at: new Vector3(3, 0, 0));
        ItemData helmet = DropOnHost(m, GearKit.Helmet, -1, 1, new Vector3(0, 0.3f, 1));
        Take(m.Clients[0], alice, helmet);
        CharacterMatch.Peer bobP = m.Clients[1];
        // The values are item indexes, so the helmet shows up as 2. Splitting first compares whole
        // values and not single digits.
        Assert.True(m.H.RunUntil(() => Shown(bobP, alice).Split(',').Contains(GearKit.Helmet.ToString()), 10f), $"bob sees {Shown(bobP, alice)}");
        Transform head = bobP.Run(() => Inv(bobP, alice).itemStickers.Single(s => s.equipType == EquipType.Head).transform);
        Assert.Equal(1, bobP.Run(() => head.childCount));
        Assert.Equal("GK2,|1,|-1,|-1,", Inv(m.Clients[0], alice).GetItemDataText());
    }

    [Fact]
    public void Moves_into_and_out_of_an_open_storage_change_the_servers_storage_and_nothing_without_one()
    {
        using var m = new CharacterMatch(clients: 1, content: Content);
        PlayerCharacter alice = m.SpawnPlayer(netID: 1, client: 0, at: Vector3.Zero);
        CharacterMatch.Peer aliceP = m.Clients[0];
        CharacterInventory mine = Inv(aliceP, alice);
        aliceP.Run(() => mine.SetItemsFromText("GK0,GK1,|40,1,|-1,6,|0,1,"));
        CharacterInventory box = m.Host.Run(() =>
        {
            GameObject go = EngineObject.Instantiate(m.Host.World.FindTemplate(CrateTemplate)!, new Vector3(0, 0.5f, 1.5f), Quaternion.Identity);
            Assert.True(m.Server.Spawn(go));
            return go.GetComponent<CharacterInventory>()!;
        });
        Assert.True(m.H.RunUntil(() => aliceP.Copy<CharacterInventory>(box) is not null));

        // Before the box is open, the commands change nothing.
        aliceP.Run(() => mine.AddItemByCollectorSync(mine.Items[0], 10, 3));
        m.H.Step(5);
        Assert.Equal("|||", box.GetItemDataText());

        aliceP.Run(() => aliceP.Copy<PlayerCharacter>(alice)!.Interactive(aliceP.Copy<CharacterInventory>(box)!.gameObject));
        // The commands act on the storage that the host's copy of alice refers to, so it is the
        // host's PeerTrade that has to be awaited.
        Assert.True(m.H.RunUntil(() => ReferenceEquals(alice.GetComponent<CharacterInventory>()!.PeerTrade, box)));
        aliceP.Run(() =>
        {
            // Puts 10 into slot 3. The next call passes no numbers, and the box receives the whole
            // rifle entry with its own slot 1. The unknown id adds nothing.
            mine.AddItemByCollectorSync(mine.Items[0], 10, 3);
            mine.AddItemByCollectorSync(mine.Items[1]);
            mine.CmdAddItemSync("GK42", 1, -1, -1);
        });
        Assert.True(m.H.RunUntil(() => box.Items.Count == 2));
        Assert.Equal("GK0,GK1,|10,1,|-1,6,|3,1,", box.GetItemDataText());
        aliceP.Run(() =>
        {
            // Takes 4 of the 10, leaving 6. Index 7 lies past the two entries and changes nothing.
            // The first put swaps 5 wood for entry 1, the rifle; the second names no entry, so its
            // wood goes back to the mover.
            mine.CmdRemoveItemSync(0, 4);
            mine.CmdRemoveItemSync(7, 4);
            mine.CmdPutCollector(GearKit.Id(GearKit.Wood), 1, 5, -1);
            mine.CmdPutCollector(GearKit.Id(GearKit.Wood), -1, 5, -1);
        });
        Assert.True(m.H.RunUntil(() => box.GetItemDataText() == "GK0,GK6,|6,5,|-1,-1,|3,-1,"), box.GetItemDataText());
        // What left the box came to the mover: 4 of the first entry, the entry swapped out, and
        // the wood of the swap with no entry to take its place. The commands say the mover gave
        // up what it put in, so a refused put (the box still closed) came back to it too.
        Assert.True(m.H.RunUntil(() => aliceP.Run(() => mine.GetItemDataText()) == "GK0,GK1,GK1,GK6,|54,1,1,5,|-1,6,6,-1,|0,1,-1,-1,"), aliceP.Run(() => mine.GetItemDataText()));
        Assert.Empty(m.H.Problems(m.Host.World));
    }
}
