/*
 * Plays storage scenarios in a CharacterMatch, where a host and its clients each have a world of
 * their own with their own copies of the same objects. A typical test builds the match with Match,
 * puts a box into the host's world with Place or SceneBox, spawns a player and links the two with
 * Open. It then issues moves inside a client's Run and steps the harness until the host has
 * answered. Boxes and players are held as host references, and Inv turns such a reference into the
 * inventory of a given peer's copy.
 */
using Lastdrop.Game.Tests.Characters;
using Lastdrop.Game.Tests.Items;

namespace Lastdrop.Game.Tests.WorldObjects;

/// <summary>
/// Storage boxes across a host and clients: contents kept under the box's unique id through a
/// host restart, published to every peer, and moves in and out that the server decides, so
/// races and departures neither lose nor make items.
/// </summary>
public class StorageBoxTests
{
    /// <summary>
    /// Content registers the template under this name and SceneBox looks it up by the same name, so
    /// the two must stay in step.
    /// </summary>
    const string SceneBoxTemplate = "TestSceneBox";
    /// <summary>
    /// The players spawn at or beside the origin, so a box 1.5 units ahead is close enough for Open
    /// to succeed.
    /// </summary>
    static readonly Vector3 BoxAt = new(0, 0, 1.5f);

    static string Id(int kind) => ItemKit.Id(kind);

    /// <summary>The game's item table, and a box with no placing identity (one a scene would hold).</summary>
    static readonly Action Content = () =>
    {
        // The item manager and World.Current are read when the action runs, not when the field is
        // set, so the registrations land in the world that is current at that moment.
        ItemTable.Register(Varnix.itemManager!);
        GameObject box = GameObject.CreateTemplate(SceneBoxTemplate);
        box.AddComponent<NetworkIdentity>();
        box.AddComponent<BoxCollider>();
        box.AddComponent<CharacterInventory>();
        box.AddComponent<ItemStocker>();
        NetworkPrefabs.For(World.Current).Register(box);
    };

    /// <summary>
    /// Only the host gets the preference file, as it is the host that stores boxes. Two matches
    /// given the same path, one after the other, act as one host before and after a restart;
    /// without a path the host keeps the store it started with.
    /// </summary>
    static CharacterMatch Match(string? prefsFile = null, int clients = 2, bool udp = false)
    {
        var m = new CharacterMatch(clients: clients, udp: udp, gameNetwork: true, content: Content);
        // An error reported by the store fails the test through the callback, so a broken file
        // can't pass for an empty box.
        if (prefsFile != null) m.Host.Run(() => m.Host.World.Prefs = SqlitePreferenceStore.Open(prefsFile, message => Assert.Fail(message)));
        return m;
    }

    /// <summary>
    /// Places a box through the item manager, as a player's placing would give it, with uid as its
    /// stock id. The result is the host's component; a client's own must be fetched with Copy.
    /// </summary>
    static ItemStocker Place(CharacterMatch m, string uid, Vector3? at = null)
    {
        ItemStocker box = m.Host.Run(() => Varnix.itemManager!.DirectPlacingObject(Id(ItemTable.StorageBox), uid, at ?? BoxAt, Quaternion.Identity)!.GetComponent<ItemStocker>()!);
        // RunUntil gives false when the condition is not met in time. Asserting it here makes a
        // box that never reached a client fail at once, rather than as a null copy later in the
        // test.
        Assert.True(m.H.RunUntil(() => m.Clients.All(c => c.Copy<ItemStocker>(box) is not null)));
        m.H.Step(2);
        return box;
    }

    /// <summary>
    /// Makes a box without a placing id. The order of the contents is the order of the box's list,
    /// so with a single (Wood, 3) the wood is entry 0, the index the command tests pass.
    /// </summary>
    static ItemStocker SceneBox(CharacterMatch m, params (int kind, int num)[] contents)
    {
        ItemStocker box = m.Host.Run(() =>
        {
            GameObject go = EngineObject.Instantiate(m.Host.World.FindTemplate(SceneBoxTemplate)!, BoxAt, Quaternion.Identity);
            CharacterInventory items = go.GetComponent<CharacterInventory>()!;
            // The items go in before Spawn, so the box already holds them when it first becomes
            // known to the clients.
            foreach ((int kind, int num) in contents) items.AddItemByItemData(ItemTable.Template(kind)!, num, -1, -1);
            Assert.True(m.Server.Spawn(go));
            return go.GetComponent<ItemStocker>()!;
        });
        Assert.True(m.H.RunUntil(() => m.Clients.All(c => c.Copy<ItemStocker>(box) is not null)));
        m.H.Step(2);
        return box;
    }

    /// <summary>
    /// Any behaviour of the host's object will do as the key: callers pass a PlayerCharacter or an
    /// ItemStocker and get the CharacterInventory on the same object in the peer's world.
    /// </summary>
    static CharacterInventory Inv(CharacterMatch.Peer p, NetworkBehaviour onHost) => p.Copy<CharacterInventory>(onHost)!;

    /// <summary>The client opens the box with the interact path and waits until the server has linked them.</summary>
    static void Open(CharacterMatch m, int client, PlayerCharacter who, ItemStocker box)
    {
        CharacterMatch.Peer p = m.Clients[client];
        p.Run(() => p.Copy<PlayerCharacter>(who)!.Interactive(p.Copy<ItemStocker>(box)!.gameObject));
        CharacterInventory boxItems = box.GetComponent<CharacterInventory>()!;
        // Both ends must be linked before a move is tried: on the host the player's PeerTrade is
        // the host's box, on the client it is the client's copy of that box. They are different
        // objects, hence two reference checks. Waiting for only one side would let a test send a
        // move too early.
        Assert.True(m.H.RunUntil(() => ReferenceEquals(who.GetComponent<CharacterInventory>()!.PeerTrade, boxItems)
            && ReferenceEquals(Inv(p, who).PeerTrade, Inv(p, box))), "the box did not open: " + string.Join(" / ", m.All.SelectMany(q => m.H.Problems(q.World))));
    }

    /// <summary>
    /// The count is taken inside the peer's world, so inv must be that same peer's copy.
    /// </summary>
    static int Count(CharacterMatch.Peer p, CharacterInventory inv, int kind) => p.Run(() => inv.GetItemNum(ItemTable.Template(kind)!));

    static string Stored(CharacterMatch m, string key) => m.Host.Run(() => m.Host.World.Prefs.HasKey(key) ? PlayerPrefs.GetString(key) : "<none>");

    [Fact]
    public void A_placed_box_keeps_its_contents_under_its_unique_id_through_a_host_restart_and_a_scene_box_is_never_stored()
    {
        string dir = Directory.CreateTempSubdirectory("storage").FullName;
        string file = Path.Combine(dir, "prefs.db");
        // Both ids contain a dash, which the key filter further down relies on to pick the boxes'
        // entries out of the store.
        const string U = "0A1-B2C-3D4", V = "5E6-F70-819";
        try
        {
            // The inner using ends the first match before the second opens the same file, and that
            // is the restart. Both end before the finally block deletes the folder.
            using (CharacterMatch m = Match(file))
            {
                PlayerCharacter alice = m.SpawnPlayer(netID: 1, client: 0, at: Vector3.Zero);
                ItemStocker box = Place(m, U);
                // Written at once, empty, under its own id; a second box has its own key.
                Assert.Equal(U, box.StockID);
                // The stored text has four columns parted by bars, so a box with no entries leaves
                // just the three bars.
                Assert.Equal("|||", Stored(m, U));
                Place(m, V, new Vector3(3, 0, 3));
                Assert.Equal("|||", Stored(m, V));
                SceneBox(m, (ItemTable.Wood, 2));
                // A box placed without an id (its id still to come) and the scene box write nothing.
                m.Host.Run(() => Varnix.itemManager!.PlacingObject(Id(ItemTable.StorageBox), new Vector3(-3, 0, 3), Vector3.UnitZ));
                m.H.Step(5);
                // Besides ids with a dash, the filter lets through "mybox" and the empty key, so a
                // box stored under either would show up as an extra entry. Both sides are sorted
                // because the order of the keys is not part of the rule.
                Assert.Equal(new[] { U, V }.Order(), m.Host.Run(() => m.Host.World.Prefs.Keys.Where(k => k.Contains('-') || k == "mybox" || k == "").Order().ToArray()));

                CharacterInventory mine = Inv(m.Clients[0], alice);
                m.Clients[0].Run(() => mine.AddItemByItemData(ItemTable.Template(ItemTable.Wood)!, 5, -1, -1));
                Open(m, 0, alice, box);
                // Three of the five wood are put in, so the host's box must end with 3 and the
                // player with 2. Single also demands that the wood lies in one entry.
                m.Clients[0].Run(() => Assert.True(mine.PutIntoStock(mine.Items.Single(c => c.Item!.ItemID == Id(ItemTable.Wood)), 3)));
                Assert.True(m.H.RunUntil(() => Stored(m, U) != "|||"));
                Assert.Equal(3, Count(m.Host, box.GetComponent<CharacterInventory>()!, ItemTable.Wood));
                Assert.Equal(2, Count(m.Clients[0], mine, ItemTable.Wood));
                // Every peer's copy shows the server's contents.
                Assert.True(m.H.RunUntil(() => m.Clients.All(c => Count(c, Inv(c, box), ItemTable.Wood) == 3)), string.Join(" / ", m.Clients.Select(c => c.Run(() => c.Copy<ItemStocker>(box)!.DataText + " inv " + Inv(c, box).GetItemDataText()))) + " host " + box.DataText);
                Assert.All(m.All, p => Assert.Empty(m.H.Problems(p.World)));
            }

            using (CharacterMatch m = Match(file, clients: 1))
            {
                // Nothing is added in this match, so the 3 wood can only come from the text stored
                // under U.
                ItemStocker again = Place(m, U);
                Assert.Equal(3, Count(m.Host, again.GetComponent<CharacterInventory>()!, ItemTable.Wood));
                Assert.True(m.H.RunUntil(() => Count(m.Clients[0], Inv(m.Clients[0], again), ItemTable.Wood) == 3));
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void An_emptied_box_that_asks_for_it_is_removed_a_second_after_its_last_item()
    {
        using CharacterMatch m = Match(clients: 1);
        ItemStocker box = SceneBox(m, (ItemTable.Wood, 1));
        // The flag alone must not remove the box: it still holds one wood, and two seconds pass
        // without effect.
        m.Host.Run(() => box.DestroyIfEmpty = true);
        m.H.Advance(2f);
        Assert.True(m.Host.Run(() => box != null));
        m.Host.Run(() => box.GetComponent<CharacterInventory>()!.RemoveItem(ItemTable.Template(ItemTable.Wood)!, 1));
        // 0.8 seconds after the last item the box must still stand, and at 0.8 + 0.4 = 1.2 seconds
        // it must be gone, which brackets the one second delay.
        m.H.Advance(0.8f);
        Assert.True(m.Host.Run(() => box != null));
        m.H.Advance(0.4f);
        // The variable still holds the same reference; the comparison comes out true because the
        // engine treats a destroyed object as equal to null.
        Assert.True(m.Host.Run(() => box == null));
        // With the host's object destroyed, the client is searched for any stocker instead of
        // being asked for a copy of this one.
        Assert.True(m.H.RunUntil(() => m.Clients[0].Run(() => EngineObject.FindObjectsOfType<ItemStocker>().Length) == 0));
    }

    [Fact]
    public void Two_players_taking_the_last_item_in_the_same_frame_one_gets_it_and_nothing_is_made()
    {
        using CharacterMatch m = Match();
        PlayerCharacter alice = m.SpawnPlayer(netID: 1, client: 0, at: Vector3.Zero);
        PlayerCharacter bob = m.SpawnPlayer(netID: 2, client: 1, at: new Vector3(1, 0, 0));
        // The pistol gives the box an entry that nobody takes, so the final list has something
        // left to compare on each peer.
        ItemStocker box = SceneBox(m, (ItemTable.Pistol, 1), (ItemTable.Wood, 1));
        Open(m, 0, alice, box);
        Open(m, 1, bob, box);
        CharacterInventory a = Inv(m.Clients[0], alice), b = Inv(m.Clients[1], bob);

        // No step runs between the two takes, so both clients still see the wood in their own view
        // and both calls return true. Only the host can settle who gets it.
        foreach ((CharacterMatch.Peer p, CharacterInventory inv) in new[] { (m.Clients[0], a), (m.Clients[1], b) })
            p.Run(() => Assert.True(inv.TakeFromStock(inv.PeerTrade!.Items.Single(c => c.Item!.ItemID == Id(ItemTable.Wood)), 1)));
        m.H.Step(10);

        CharacterInventory onHost = box.GetComponent<CharacterInventory>()!;
        Assert.Equal(0, Count(m.Host, onHost, ItemTable.Wood));
        // The test leaves open which player wins: the sum must be 1, where 0 would be a lost item
        // and 2 a made one.
        Assert.Equal(1, Count(m.Clients[0], a, ItemTable.Wood) + Count(m.Clients[1], b, ItemTable.Wood));
        // The box's list everywhere is down to the pistol, and the server waits for no receipt.
        Assert.True(m.H.RunUntil(() => m.Clients.All(c => c.Run(() => Inv(c, box).GetItemDataText()) == onHost.GetItemDataText())));
        Assert.Equal(0, alice.GetComponent<CharacterInventory>()!.PendingTakes + bob.GetComponent<CharacterInventory>()!.PendingTakes);
        Assert.All(m.All, p => Assert.Empty(m.H.Problems(p.World)));
    }

    [Fact]
    public void Only_a_player_with_the_box_open_and_at_hand_moves_what_the_box_really_holds()
    {
        using CharacterMatch m = Match(clients: 1);
        PlayerCharacter alice = m.SpawnPlayer(netID: 1, client: 0, at: Vector3.Zero);
        ItemStocker box = SceneBox(m, (ItemTable.Wood, 3));
        CharacterInventory onHost = box.GetComponent<CharacterInventory>()!;
        CharacterMatch.Peer p = m.Clients[0];
        CharacterInventory mine = Inv(p, alice);
        // Sends a move from the client and then steps eight frames, so that the request and any
        // answer have time to travel. Without the steps the checks that nothing moved would pass
        // before the host had seen the request.
        void Try(Action<CharacterInventory> move)
        {
            p.Run(() => move(mine));
            m.H.Step(8);
        }

        // Not opened: no take, by index or by id.
        Try(i => i.CmdRemoveItemSync(0, 1));
        Try(i => i.CmdTakeStock(0, Id(ItemTable.Wood), 1));
        Assert.Equal(3, Count(m.Host, onHost, ItemTable.Wood));
        Assert.Equal(0, Count(p, mine, ItemTable.Wood));

        Open(m, 0, alice, box);
        // More than it holds, another item, an entry past the list, no count: nothing moves.
        Try(i => i.CmdTakeStock(0, Id(ItemTable.Wood), 4));
        Try(i => i.CmdTakeStock(0, Id(ItemTable.Metal), 1));
        Try(i => i.CmdRemoveItemSync(5, 1));
        Try(i => i.CmdTakeStock(0, Id(ItemTable.Wood), 0));
        Try(i => i.CmdAddItemSync("no-such-item", 1, -1, -1));
        // Each column ends its values with a comma: id, count, then two columns of -1. The whole
        // text is compared, so a changed count, a lost entry or an added one would all show.
        Assert.Equal("ItWood,|3,|-1,|-1,".Replace("ItWood", Id(ItemTable.Wood)), onHost.GetItemDataText());
        Assert.Equal(0, Count(p, mine, ItemTable.Wood));

        // A swap gives the box's entry to the player for the card put in its place.
        p.Run(() => mine.AddItemByItemData(ItemTable.Template(ItemTable.Metal)!, 2, -1, -1));
        // The 2 metal go to entry 0, where the 3 wood lie. The two stacks change places whole,
        // leaving the box with 2 metal and no wood and the player with the reverse.
        Try(i => i.PutCollectorSync(i.Items.Single(c => c.Item!.ItemID == Id(ItemTable.Metal)), 0));
        Assert.Equal((2, 0), (Count(m.Host, onHost, ItemTable.Metal), Count(m.Host, onHost, ItemTable.Wood)));
        Assert.Equal((0, 3), (Count(p, mine, ItemTable.Metal), Count(p, mine, ItemTable.Wood)));

        // Walked away: the server refuses, and what was put in comes back.
        m.Host.Run(() => alice.transform.position = new Vector3(0, 0, 30));
        p.Run(() => p.Copy<PlayerCharacter>(alice)!.transform.position = new Vector3(0, 0, 30));
        Try(i => i.CmdTakeStock(0, Id(ItemTable.Metal), 1));
        Assert.Equal(2, Count(m.Host, onHost, ItemTable.Metal));
        // The view closed as the player left; a put sent anyway comes back.
        p.Run(() => mine.PeerTrade = Inv(p, box));
        // PutIntoStock returns true on the client before the host has judged the move. The refusal
        // shows only after the steps, when the player has all 3 wood again and the box has none.
        Try(i => Assert.True(i.PutIntoStock(i.Items.Single(c => c.Item!.ItemID == Id(ItemTable.Wood)), 1)));
        Assert.Equal(0, Count(m.Host, onHost, ItemTable.Wood));
        Assert.Equal(3, Count(p, mine, ItemTable.Wood));
    }

    [Fact]
    public void An_opener_leaving_in_the_middle_of_moves_loses_and_makes_nothing()
    {
        using CharacterMatch m = Match();
        // Alice is on client 0, which will leave; client 1 plays no part in the moves and stays to
        // show what a remaining peer sees.
        PlayerCharacter alice = m.SpawnPlayer(netID: 1, client: 0, at: Vector3.Zero);
        ItemStocker box = SceneBox(m, (ItemTable.Wood, 4));
        Open(m, 0, alice, box);
        CharacterMatch.Peer p = m.Clients[0];
        CharacterInventory mine = Inv(p, alice);
        p.Run(() => mine.AddItemByItemData(ItemTable.Template(ItemTable.Metal)!, 2, -1, -1));
        CharacterInventory onHost = box.GetComponent<CharacterInventory>()!;

        // A take and a put on the way, and the client is gone in the same frame.
        p.Run(() =>
        {
            // The two moves and the disconnect share one Run without a step between them, so the
            // client is gone before it can receive any answer.
            Assert.True(mine.TakeFromStock(mine.PeerTrade!.Items[0], 4));
            Assert.True(mine.PutIntoStock(mine.Items.Single(c => c.Item!.ItemID == Id(ItemTable.Metal)), 2));
            m.Clients[0].Client.Disconnect();
        });
        // Waits until the host has destroyed the leaver's character, so the totals are not taken
        // while the departure is still being handled.
        Assert.True(m.H.RunUntil(() => m.Host.Run(() => alice == null)), "the leaver's character stayed");
        m.H.Step(5);
        // What the leaver's peer kept is its copy's last list (the object itself is gone with the session).
        Assert.Equal(4, Count(m.Host, onHost, ItemTable.Wood) + Count(p, mine, ItemTable.Wood));
        Assert.Equal(2, Count(m.Host, onHost, ItemTable.Metal) + Count(p, mine, ItemTable.Metal));
        // The other client sees the box as the server has it.
        Assert.True(m.H.RunUntil(() => m.Clients[1].Run(() => Inv(m.Clients[1], box).GetItemDataText()) == onHost.GetItemDataText()));
    }

    [Fact]
    public void Over_udp_a_put_and_a_take_reach_the_box_and_every_peer_sees_it()
    {
        using CharacterMatch m = Match(udp: true);
        PlayerCharacter alice = m.SpawnPlayer(netID: 1, client: 0, at: Vector3.Zero);
        ItemStocker box = SceneBox(m, (ItemTable.Pistol, 1));
        Open(m, 0, alice, box);
        CharacterMatch.Peer p = m.Clients[0];
        CharacterInventory mine = Inv(p, alice);
        p.Run(() => mine.AddItemByItemData(ItemTable.Template(ItemTable.Wood)!, 5, -1, -1));
        p.Run(() => Assert.True(mine.PutIntoStock(mine.Items.Single(c => c.Item!.ItemID == Id(ItemTable.Wood)), 5)));
        p.Run(() => Assert.True(mine.TakeFromStock(mine.PeerTrade!.Items.Single(c => c.Item!.ItemID == Id(ItemTable.Pistol)), 1)));
        CharacterInventory onHost = box.GetComponent<CharacterInventory>()!;
        // The put is judged on the host and the take on the client, the far end of each move. The
        // limit of 10 is passed explicitly because real sockets are in play.
        Assert.True(m.H.RunUntil(() => Count(m.Host, onHost, ItemTable.Wood) == 5 && Count(p, mine, ItemTable.Pistol) == 1, 10f));
        Assert.Equal(0, Count(m.Host, onHost, ItemTable.Pistol));
        Assert.Equal(0, Count(p, mine, ItemTable.Wood));
        Assert.True(m.H.RunUntil(() => m.Clients[1].Run(() => Inv(m.Clients[1], box).GetItemDataText()) == onHost.GetItemDataText(), 10f));
    }

    [Fact]
    public void Raw_meat_put_into_a_placed_campfire_comes_out_cooked_for_the_one_who_put_it()
    {
        using CharacterMatch m = Match(clients: 1);
        PlayerCharacter alice = m.SpawnPlayer(netID: 1, client: 0, at: Vector3.Zero);
        // Place is tied to the storage box item, so the campfire repeats its steps here: place on
        // the host, wait for the client's copy, step twice.
        ItemStocker fire = m.Host.Run(() => Varnix.itemManager!.DirectPlacingObject(Id(ItemTable.Campfire), "FIRE-1", BoxAt, Quaternion.Identity)!.GetComponent<ItemStocker>()!);
        Assert.True(m.H.RunUntil(() => m.Clients[0].Copy<ItemStocker>(fire) is not null));
        m.H.Step(2);
        Open(m, 0, alice, fire);
        CharacterMatch.Peer p = m.Clients[0];
        CharacterInventory mine = Inv(p, alice);
        p.Run(() => mine.AddItemByItemData(ItemTable.Template(ItemTable.RawMeat)!, 1, -1, -1));
        p.Run(() => Assert.True(mine.PutIntoStock(mine.Items.Single(c => c.Item!.ItemID == Id(ItemTable.RawMeat)), 1)));
        CharacterInventory onHost = fire.GetComponent<CharacterInventory>()!;
        // Cooked within its time and the cooker's check, seen in the client's copy of the fire.
        Assert.True(m.H.RunUntil(() => Count(p, Inv(p, fire), ItemTable.CookedMeat) == 1, 12f), onHost.GetItemDataText());
        Assert.Equal(0, Count(m.Host, onHost, ItemTable.RawMeat));
        p.Run(() => Assert.True(mine.TakeFromStock(mine.PeerTrade!.Items.Single(c => c.Item!.ItemID == Id(ItemTable.CookedMeat)), 1)));
        Assert.True(m.H.RunUntil(() => Count(p, mine, ItemTable.CookedMeat) == 1, 5f));
        Assert.Equal(0, Count(m.Host, onHost, ItemTable.CookedMeat));
    }

    [Fact]
    public void A_box_opened_from_as_far_as_the_interact_ray_reaches_stays_open_until_its_opener_walks_off()
    {
        using CharacterMatch m = Match(clients: 1);
        PlayerCharacter alice = m.SpawnPlayer(netID: 1, client: 0, at: Vector3.Zero);
        // With the player at the origin, the box stands at exactly the interact length, the edge
        // of what can be opened.
        ItemStocker box = Place(m, "FAR-1", new Vector3(0, 0, FPSRayActive.InteractionLength));
        Open(m, 0, alice, box);
        // Sixty frames give a distance check time to run, so a link that tolerated less than the
        // interact length would have closed by now.
        m.H.Step(60);
        CharacterMatch.Peer p = m.Clients[0];
        Assert.NotNull(p.Run(() => Inv(p, alice).PeerTrade));
        // Three units back puts the player beyond the opening distance. Only the client's copy is
        // moved, and its own PeerTrade must become null within the limit.
        p.Run(() => p.Copy<PlayerCharacter>(alice)!.transform.position = new Vector3(0, 0, -3));
        Assert.True(m.H.RunUntil(() => p.Run(() => Inv(p, alice).PeerTrade) == null, 3f));
    }
}
