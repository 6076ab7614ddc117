/*
 * Kills characters on the host and checks what then lies in the worlds of the host and the client.
 * Carrying sets up a player with known ammunition and returns its inventory text, Kill applies the
 * fatal damage on the host, and Lying turns the items on the ground into sorted strings that can
 * be compared. DropSplit chooses between one pickup per inventory entry and a single bag that
 * holds the text. The last tests cover ItemDropAfterDead, which draws a chance item for a
 * character without a player.
 */
using Lastdrop.Game.Tests.Characters;

namespace Lastdrop.Game.Tests.Items;

/// <summary>What a dead body leaves: a player's whole inventory as pickups or one bag, and the chance item of a body nobody plays.</summary>
public class DeathDropTests
{
    /// <summary>
    /// Passed as beforeTemplates, so the item table is filled before the character templates are
    /// built; the wolf and fighter templates carry items from it.
    /// </summary>
    static readonly Action GameItems = () =>
    {
        ItemManager db = Varnix.itemManager!;
        ItemTable.Register(db);
        db.SetupItems();
    };

    /// <summary>
    /// Looked up in the given peer's own item manager, since each peer registers its own ItemData
    /// objects.
    /// </summary>
    static ItemData Item(CharacterMatch.Peer p, int kind) => p.Run(() => Varnix.itemManager!.ItemsList[kind]);

    /// <summary>(id, count, tag) of every pickup lying in <paramref name="peer"/>'s world, and every bag's text.</summary>
    static (string[] pickups, string[] bags) Lying(CharacterMatch.Peer peer) => peer.Run(() =>
    {
        // Templates are ItemData objects too and would be counted as lying items if they were not
        // filtered out.
        ItemData[] all = EngineObject.FindObjectsOfType<ItemData>().Where(i => !i.gameObject.IsTemplate).ToArray();
        // Sorting makes the result independent of the order in which objects are found. A pickup
        // reads as id, count, tag and place, so "QK3 5 -1 6,6" is five of QK3 at (6, 6).
        return (all.Where(i => i is not ItemBackpack).Select(i => $"{i.ItemID} {i.Quantity} {i.NumTag} {Round(i.transform.position)}").Order().ToArray(),
            all.OfType<ItemBackpack>().Select(b => b.SyncItemdata).ToArray());
    });

    /// <summary>
    /// Height is left out and the rest rounded to whole units, so small shifts where an item comes
    /// to rest don't matter.
    /// </summary>
    static string Round(Vector3 p) => $"{MathF.Round(p.X)},{MathF.Round(p.Z)}";

    /// <summary>Client 0's player "P2" at (6, 0, 6) with 3 rifle shells and 5 pistol bullets, its dropper set to <paramref name="split"/>.</summary>
    static (CharacterMatch m, PlayerCharacter body, string text) Carrying(bool split, bool udp = false)
    {
        var m = new CharacterMatch(clients: 1, udp: udp, gameNetwork: true, beforeTemplates: GameItems);
        PlayerCharacter body = m.SpawnPlayer(netID: 2, client: 0, at: new Vector3(6, 0, 6));
        // The setting is made on each peer's own copy of the dropper, so owner and host agree on
        // how to drop. The host uses the body itself, a client its copy.
        foreach (CharacterMatch.Peer p in m.All)
        {
            CharacterItemDroper d = p == m.Host ? body.GetComponent<CharacterItemDroper>()! : p.Copy<CharacterItemDroper>(body)!;
            p.Run(() => d.DropSplit = split);
        }
        CharacterMatch.Peer alice = m.Clients[0];
        CharacterInventory inv = alice.Copy<CharacterInventory>(body)!;
        ItemData rifleAmmo = Item(alice, ItemTable.RifleAmmo), pistolAmmo = Item(alice, ItemTable.PistolAmmo);
        // Filled on the owning client, whose list is the one that counts. The text is taken before
        // the death for later comparison with the bag.
        string text = alice.Run(() =>
        {
            inv.AddItemByItemDataNoLimit(rifleAmmo, 3, -1, -1);
            inv.AddItemByItemDataNoLimit(pistolAmmo, 5, -1, -1);
            return inv.GetItemDataText();
        });
        m.H.Step(3);
        return (m, body, text);
    }

    static void Kill(CharacterMatch m, CharacterSystem c)
    {
        // Damage is applied on the host; the steps after it give the death and the drop time to
        // reach the client.
        m.Host.Run(() => c.ApplyDamage(255, Vector3.UnitX, 5, 0));
        m.H.Step(10);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_dead_player_leaves_one_pickup_per_entry_where_it_fell_and_once(bool udp)
    {
        var (m, body, _) = Carrying(split: true, udp);
        using (m)
        {
            Kill(m, body);
            // Over UDP ten frames may not be enough for both pickups to arrive, so the test waits
            // up to five more seconds for them.
            if (udp) m.H.RunUntil(() => Lying(m.Clients[0]).pickups.Length == 2, 5f);
            // The 5 pistol bullets come before the 3 rifle shells because of the sorting, not the
            // order in which they were added.
            string[] expected = ["QK3 5 -1 6,6", "QK4 3 -1 6,6"];
            Assert.Equal(expected, Lying(m.Host).pickups);
            Assert.Equal(expected, Lying(m.Clients[0]).pickups);
            Assert.Empty(Lying(m.Host).bags);

            // The dead owner asking again leaves nothing more.
            CharacterItemDroper mine = m.Clients[0].Copy<CharacterItemDroper>(body)!;
            // Names an item the player never carried, so a second drop would show up as an extra
            // pickup.
            m.Clients[0].Run(() => mine.CmdDropItem("QK0,|1,|-1,|-1,"));
            m.H.Step(10);
            Assert.Equal(expected, Lying(m.Host).pickups);
        }
    }

    [Fact]
    public void A_dead_player_with_the_bag_leaves_one_bag_holding_its_whole_inventory_text()
    {
        var (m, body, text) = Carrying(split: false);
        using (m)
        {
            Assert.Equal(ItemTable.BagTemplate, m.Host.Run(() => body.GetComponent<CharacterItemDroper>()!.Backpack!.name));
            Kill(m, body);
            (string[] pickups, string[] bags) = Lying(m.Host);
            Assert.Empty(pickups);
            // Equal to the text taken before the death, so the bag holds both entries with their
            // counts.
            Assert.Equal([text], bags);
            Assert.Single(Lying(m.Clients[0]).bags);
        }
    }

    [Fact]
    public void A_respawned_player_starts_from_its_starter_items_its_old_ones_lying_in_the_bag()
    {
        var (m, body, text) = Carrying(split: false);
        using (m)
        {
            CharacterMatch.Peer alice = m.Clients[0];
            CharacterInventory inv = alice.Copy<CharacterInventory>(body)!;
            Kill(m, body);
            // Death drops the items but leaves the owner's list in place; it is the respawn that
            // resets it.
            Assert.Equal(text, alice.Run(() => inv.GetItemDataText()));
            m.Host.Run(() => body.RpcRespawn(0, -1));
            m.H.Step(10);
            Assert.True(m.Host.Run(() => body.IsAlive));
            // The player templates start empty-handed.
            Assert.Equal("|||", alice.Run(() => inv.GetItemDataText()));
            Assert.Equal([text], Lying(m.Host).bags);
        }
    }

    [Fact]
    public void A_living_players_command_leaves_nothing_and_a_dead_ones_text_skips_unknown_ids()
    {
        var (m, body, _) = Carrying(split: true);
        using (m)
        {
            CharacterItemDroper onHost = body.GetComponent<CharacterItemDroper>()!;
            const string Text = "QK3,QK999,QK19,|2,4,x,|-1,-1,-1,|-1,-1,-1,";
            // Alive: a client can't conjure items.
            m.Host.Run(() => onHost.CmdDropItem(Text));
            Assert.Empty(Lying(m.Host).pickups);

            // The owner sends nothing of its own this time: the host takes the text it is given.
            CharacterItemDroper mine = m.Clients[0].Copy<CharacterItemDroper>(body)!;
            // Without its character the owner's dropper sends no drop when the body dies, so the
            // only text the host gets is the one passed below.
            m.Clients[0].Run(() => mine.character = null);
            Kill(m, body);
            Assert.Empty(Lying(m.Host).pickups);
            // The same text that was refused in life is accepted after death. The unknown QK999 is
            // left out, while the entries on either side of it still drop.
            m.Host.Run(() => onHost.CmdDropItem(Text));
            m.H.Step(3);
            // An unreadable count becomes 0.
            Assert.Equal(["QK19 0 -1 6,6", "QK3 2 -1 6,6"], Lying(m.Host).pickups);
        }
    }

    /// <summary>
    /// The rows sit on both sides of each limit and fit a drop when r is at least (1 - rate) × 99:
    /// 0 for rate 1, 49.5 for rate 0.5, and 99 for rate 0. A rate of 0 can therefore still drop on
    /// the highest draw.
    /// </summary>
    public static TheoryData<float, int, bool> Chances() => new()
    {
        { 1f, 0, true },
        { 0.5f, 49, false },
        { 0.5f, 50, true },
        { 0f, 98, false },
        { 0f, 99, true },
    };

    [Theory]
    [MemberData(nameof(Chances))]
    public void A_chance_item_drops_when_the_draw_clears_the_rate(float rate, int r, bool drops)
    {
        using var m = new CharacterMatch(clients: 0, gameNetwork: true, beforeTemplates: GameItems);
        m.Host.Run(() =>
        {
            var go = new GameObject("Wolf");
            go.transform.position = new Vector3(3, 1, 4);
            var drop = go.AddComponent<ItemDropAfterDead>();
            drop.DropRate = rate;
            drop.Item = [Varnix.itemManager!.ItemsList[ItemTable.RawMeat], Varnix.itemManager.ItemsList[ItemTable.Bandage], Varnix.itemManager.ItemsList[ItemTable.Wood]];
            // One count for three candidates is a mismatch on purpose; the 5 must not be used.
            drop.DropNum = [5];
            // The chance draw, then the candidate: the third.
            var draws = new Queue<int>([r, 2]);
            // The requested range is ignored and the prepared numbers are handed out in order. A
            // third draw would throw on the empty queue.
            drop.Draw = (_, _) => draws.Dequeue();
            drop.DropItem();
        });
        m.H.Step(2);
        // The short count list became all 1; the item rests 0.1 above the floor below the body.
        Assert.Equal(drops ? ["QK16 1 -1 3,4"] : [], Lying(m.Host).pickups);
        if (drops) Assert.Equal(0.1f, m.Host.Run(() => EngineObject.FindObjectsOfType<ItemData>().Single(i => !i.gameObject.IsTemplate).transform.position.Y), 3);
    }

    [Fact]
    public void Wolves_leave_meat_and_fighters_a_chance_of_ammunition_or_a_bandage()
    {
        using var m = new CharacterMatch(clients: 0, gameNetwork: true, beforeTemplates: GameItems);
        ItemDropAfterDead wolf = m.Host.Run(() => m.Host.World.FindTemplate(CharacterTemplates.AnimalTemplate)!.GetComponent<ItemDropAfterDead>()!);
        ItemDropAfterDead fighter = m.Host.Run(() => m.Host.World.FindTemplate(CharacterTemplates.FighterTemplate)!.GetComponent<ItemDropAfterDead>()!);
        Assert.Equal(["Raw Meat"], wolf.Item.Select(i => i.ItemName));
        Assert.Equal(1f, wolf.DropRate);
        Assert.Contains(fighter.Item, i => i.ItemName == "Bandage");
        // With equal lengths the fighter's counts stay in force; a list that is too short is
        // replaced by ones, as the chance test shows.
        Assert.Equal(fighter.Item.Length, fighter.DropNum.Length);

        AnimalCharacter body = m.Spawn<AnimalCharacter>(CharacterTemplates.AnimalTemplate, new Vector3(2, 0, 2));
        Kill(m, body);
        // The wolf's rate is 1, so its two pieces of meat drop without a prepared draw.
        Assert.Equal(["QK20 2 -1 2,2"], Lying(m.Host).pickups);
    }
}
