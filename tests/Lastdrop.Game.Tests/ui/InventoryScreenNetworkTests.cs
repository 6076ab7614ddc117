/*
 * Drives inventory cards on client peers of a simulated match and checks the outcome on the host
 * and on the clients. Each test builds a CharacterMatch with the shared crate and gear templates,
 * spawns players, and lays items or a filled crate on the host. Work on a peer goes through its
 * Run, inside which World.Current and the static panel instances belong to that peer. A card
 * action on a client reaches the host and comes back over later steps, so the tests wait with
 * RunUntil and look objects up per peer through Copy.
 */
using Lastdrop.Game.Tests.Characters;
using Lastdrop.Game.Tests.Items;

namespace Lastdrop.Game.Tests.Ui;

/// <summary>
/// The inventory screen's cards acting in a match: a ground card picks up through the server,
/// a box's card takes through the server's storage moves, and the menu's drop leaves the item
/// on every peer.
/// </summary>
public class InventoryScreenNetworkTests
{
    /// <summary>
    /// The name is the only link between the template made in Content and the FindTemplate calls on
    /// the host, so both go through this constant.
    /// </summary>
    const string Crate = "ScreenCrate";

    /// <summary>
    /// Handed to each match as its content. The crate template carries a network identity so it can
    /// be spawned, an inventory to hold its goods, and an ItemStocker for a player to interact
    /// with. It is registered with the world that is current while this runs.
    /// </summary>
    static readonly Action Content = () =>
    {
        GearKit.Fill();
        GameObject crate = GameObject.CreateTemplate(Crate);
        crate.AddComponent<NetworkIdentity>();
        crate.AddComponent<BoxCollider>();
        crate.AddComponent<CharacterInventory>();
        crate.AddComponent<ItemStocker>();
        NetworkPrefabs.For(World.Current).Register(crate);
    };

    /// <summary>A card grid of <typeparamref name="T"/> on the peer's own screen.</summary>
    static T Grid<T>(CharacterMatch.Peer p) where T : GUIItemLoader, new() => p.Run(() =>
    {
        Canvas screen = UiKit.Canvas("Screen", 0);
        RectTransform area = UiKit.Place(screen.transform, "Area", new Vector2(0, 1), Vector2.Zero, new Vector2(400, 400), new Vector2(0, 1));
        return ItemCards.Grid<T>(area.gameObject, area, ItemCards.Card(screen.transform, "Card"), 5);
    });

    /// <summary>
    /// Reads the cards inside the peer's world at the moment of the call. Call it again after a
    /// change, since a rebuilt grid has other card objects.
    /// </summary>
    static List<GUIItemCollector> Cards(CharacterMatch.Peer p, GUIItemLoader grid) => p.Run(() => grid.Cards());

    /// <summary>
    /// Puts a stack on the ground for the whole match. The host instantiates the gear template,
    /// gives it its count with SetupDrop, and only then spawns it. The method returns the host's
    /// object after each client has its own copy, so callers may look for those copies straight
    /// away.
    /// </summary>
    static ItemData Lay(CharacterMatch m, int kind, int num, Vector3 at)
    {
        ItemData item = m.Host.Run(() =>
        {
            ItemData c = EngineObject.Instantiate(Varnix.itemManager!.ItemsList[kind].gameObject, at, Quaternion.Identity).GetComponent<ItemData>()!;
            c.SetupDrop(-1, num);
            Assert.True(m.Server.Spawn(c.gameObject));
            return c;
        });
        Assert.True(m.H.RunUntil(() => m.Clients.All(p => p.Copy<ItemData>(item) is not null)));
        return item;
    }

    /// <summary>
    /// Adds up the quantities of the lying items with this name, so one pile of 4 and two piles of
    /// 2 both give 4, and none gives 0. Templates are ItemData too and carry the same names, so
    /// they are left out of the sum.
    /// </summary>
    static int Lying(CharacterMatch.Peer p, string name)
        => p.Run(() => EngineObject.FindObjectsOfType<ItemData>().Where(i => i.ItemName == name && !i.gameObject.IsTemplate).Sum(i => i.Quantity));

    /// <summary>
    /// Runs once with udp off and once with it on, and expects the same result. The second client
    /// takes no action; it is there to show that a bystander also sees the wood vanish and come
    /// back.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_ground_card_used_on_a_client_is_picked_up_through_the_host_and_the_menu_drops_it_back_on_every_peer(bool udp)
    {
        using var m = new CharacterMatch(clients: 2, udp: udp, gameNetwork: true, content: Content);
        PlayerCharacter alice = m.SpawnPlayer(netID: 1, client: 0, at: Vector3.Zero);
        m.SpawnPlayer(netID: 2, client: 1, at: new Vector3(6, 0, 0));
        CharacterMatch.Peer a = m.Clients[0];
        CharacterInventory mine = a.Copy<CharacterInventory>(alice)!;
        // The client learns which character it plays some time after the host's spawn, so the test
        // waits for it before building the ground list.
        Assert.True(m.H.RunUntil(() => a.Run(() => Varnix.playerManager?.PlayingCharacter != null)));
        ItemData wood = Lay(m, GearKit.Wood, 4, new Vector3(0, 0.3f, 1.2f));
        Lay(m, GearKit.Ammo, 9, new Vector3(0, 0.3f, 4f));

        var ground = Grid<GUIItemGroundLoader>(a);
        // The wood 1.2 ahead is within reach and the ammo 4 ahead is not, so one card is the full
        // list.
        Assert.True(m.H.RunUntil(() => Cards(a, ground).Count == 1));
        GUIItemCollector card = Cards(a, ground).Single();
        Assert.Equal(("Wood", "4"), a.Run(() => (card.Name!.text, card.Num!.text)));
        a.Run(() => Assert.True(GUIItemUse.Use(card)));
        // The variable still refers to the host's object after the pick-up; the engine's truth
        // test turns false once that object is destroyed. The clients are checked by the absence
        // of a copy.
        Assert.True(m.H.RunUntil(() => !wood && m.Clients.All(p => p.Copy<ItemData>(wood) is null)));
        Assert.True(m.H.RunUntil(() => a.Run(() => mine.GetItemNumByIndex(GearKit.Wood)) == 4));
        Assert.True(m.H.RunUntil(() => Cards(a, ground).Count == 0));
        Assert.All(m.All, p => Assert.Equal(0, Lying(p, "Wood")));

        // The menu's drop: the whole stack lies behind the player on the host and both clients.
        a.Run(() =>
        {
            var grid = Grid<GUIPlayerItemLoader>(a);
            // Fills the grid at once, so its cards can be read in this same Run without a step in
            // between. The wood is all the player carries, which is what lets Single find it.
            grid.UpdateGUIInventory();
            // A bare menu component with no panel or buttons is enough here: Open remembers the
            // card, and Delete drops that card's whole stack.
            TooltipUsing menu = new GameObject("Menu").AddComponent<TooltipUsing>();
            menu.Open(grid.Cards().Single(), Vector3.Zero);
            menu.Delete();
        });
        Assert.True(m.H.RunUntil(() => m.All.All(p => Lying(p, "Wood") == 4)));
        Assert.Equal(0, a.Run(() => mine.GetItemNumByIndex(GearKit.Wood)));
        Assert.All(m.All, p => Assert.Empty(m.H.Problems(p.World)));
    }

    /// <summary>
    /// Follows one stack of 20 both ways. The client's player opens the box, the box's card moves
    /// the ammo to the player, and a player's card set up for storage moves it back. The host's
    /// inventory of the box is what settles each move.
    /// </summary>
    [Fact]
    public void A_box_card_used_on_a_client_takes_through_the_server_and_a_card_of_the_player_puts_back()
    {
        using var m = new CharacterMatch(clients: 1, gameNetwork: true, content: Content);
        PlayerCharacter alice = m.SpawnPlayer(netID: 1, client: 0, at: Vector3.Zero);
        CharacterMatch.Peer a = m.Clients[0];
        ItemStocker box = m.Host.Run(() =>
        {
            GameObject go = EngineObject.Instantiate(m.Host.World.FindTemplate(Crate)!, new Vector3(0, 0, 1.5f), Quaternion.Identity);
            // The box is filled before it is spawned, so it enters the match with its 20 ammo
            // already inside.
            go.GetComponent<CharacterInventory>()!.AddItemByItemData(Varnix.itemManager!.ItemsList[GearKit.Ammo], 20, -1, -1);
            Assert.True(m.Server.Spawn(go));
            return go.GetComponent<ItemStocker>()!;
        });
        Assert.True(m.H.RunUntil(() => a.Copy<ItemStocker>(box) is not null));
        m.H.Step(2);
        // The first two are the client's copies, the third is the host's own object. Reading the
        // box on both sides tells a real move from one that only the client shows.
        CharacterInventory mine = a.Copy<CharacterInventory>(alice)!, boxHere = a.Copy<CharacterInventory>(box)!, boxOnHost = box.GetComponent<CharacterInventory>()!;
        a.Run(() => a.Copy<PlayerCharacter>(alice)!.Interactive(a.Copy<ItemStocker>(box)!.gameObject));
        // The trade is open once the player's PeerTrade is the client's copy of this box; the
        // cards are used only after that.
        Assert.True(m.H.RunUntil(() => ReferenceEquals(mine.PeerTrade, boxHere)));

        var stock = Grid<GUIIStockItemLoader>(a);
        a.Run(() => stock.OpenInventory(boxHere, GUIItemCollector.KindStock));
        GUIItemCollector card = Cards(a, stock).Single();
        Assert.Equal("Stock", card.Type);
        a.Run(() => Assert.True(GUIItemUse.Use(card)));
        Assert.True(m.H.RunUntil(() => a.Run(() => mine.GetItemNumByIndex(GearKit.Ammo)) == 20));
        // No wait is needed, because the client hears of its 20 through the host, which has taken
        // them out of the box by then.
        Assert.Equal(0, m.Host.Run(() => boxOnHost.GetItemNumByIndex(GearKit.Ammo)));
        Assert.True(m.H.RunUntil(() => Cards(a, stock).Count == 0));

        // On the storage screen the player's own card goes back into the box.
        GUIItemCollector own = a.Run(() =>
        {
            RectTransform template = ItemCards.Card(UiKit.Canvas("Screen2", 0).transform, "Card", putsIntoStock: true);
            var grid = Grid<GUIPlayerItemLoader>(a);
            // Cards are made from Item, so the storage template must be in place before
            // UpdateGUIInventory builds them. Set afterwards, the card below would lack
            // PutsIntoStock.
            grid.Item = template;
            grid.UpdateGUIInventory();
            return grid.Cards().Single();
        });
        a.Run(() => Assert.True(own.GetComponent<GUIItemUse>()!.PutsIntoStock));
        a.Run(() => own.GetComponent<GUIItemUse>()!.Use());
        Assert.True(m.H.RunUntil(() => m.Host.Run(() => boxOnHost.GetItemNumByIndex(GearKit.Ammo)) == 20));
        Assert.Equal(0, a.Run(() => mine.GetItemNumByIndex(GearKit.Ammo)));
        Assert.Empty(m.H.Problems(m.Host.World));
    }

    /// <summary>
    /// The peers share one process and so the same static Instance members. Both clients make their
    /// panels before either is asked, so a lookup that only returned the last panel made would give
    /// the first client the second one's.
    /// </summary>
    [Fact]
    public void Each_peer_finds_its_own_floating_panels_after_another_made_its_own()
    {
        using var m = new CharacterMatch(clients: 2, gameNetwork: true, content: Content);
        foreach (CharacterMatch.Peer p in m.Clients) p.Run(() => ItemCards.Tooltips(UiKit.Canvas("Tips", 1).transform));
        // The last one made is the remembered one; the first peer still gets its own.
        foreach (CharacterMatch.Peer p in m.Clients)
            p.Run(() =>
            {
                Assert.Same(World.Current, TooltipTrade.Instance!.world);
                Assert.Same(World.Current, TooltipUsing.Instance!.world);
            });
    }

    /// <summary>
    /// Gives what the character wears, as comma-separated text, from the peer's own copy. A peer
    /// without a copy, such as the host that owns the object, reads the given character itself.
    /// </summary>
    static string Worn(CharacterMatch.Peer p, CharacterSystem c)
        => p.Run(() => (p.Copy<CharacterInventory>(c) ?? c.GetComponent<CharacterInventory>()!).GenStickerTextData());

    /// <summary>
    /// One chain of drags on a client: take a stack through the number dialog, exchange an item
    /// with the box, reorder the box, then wear a helmet. Each step starts from what the last one
    /// left, so their order matters.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Drops_on_a_client_move_through_the_host_and_a_helmet_dropped_on_the_head_slot_shows_on_the_other_peer(bool udp)
    {
        using var m = new CharacterMatch(clients: 2, udp: udp, gameNetwork: true, content: Content);
        PlayerCharacter alice = m.SpawnPlayer(netID: 1, client: 0, at: Vector3.Zero);
        m.SpawnPlayer(netID: 2, client: 1, at: new Vector3(6, 0, 0));
        CharacterMatch.Peer a = m.Clients[0];
        ItemStocker box = m.Host.Run(() =>
        {
            GameObject go = EngineObject.Instantiate(m.Host.World.FindTemplate(Crate)!, new Vector3(0, 0, 1.5f), Quaternion.Identity);
            CharacterInventory held = go.GetComponent<CharacterInventory>()!;
            held.AddItemByItemData(Varnix.itemManager!.ItemsList[GearKit.Ammo], 10, -1, -1);
            held.AddItemByItemData(Varnix.itemManager!.ItemsList[GearKit.Vest], 1, -1, -1);
            held.AddItemByItemData(Varnix.itemManager!.ItemsList[GearKit.Pills], 2, -1, -1);
            Assert.True(m.Server.Spawn(go));
            return go.GetComponent<ItemStocker>()!;
        });
        Assert.True(m.H.RunUntil(() => a.Copy<ItemStocker>(box) is not null && a.Run(() => Varnix.playerManager?.PlayingCharacter != null)));
        m.H.Step(2);
        CharacterInventory mine = a.Copy<CharacterInventory>(alice)!, boxHere = a.Copy<CharacterInventory>(box)!, boxOnHost = box.GetComponent<CharacterInventory>()!;
        // Gives the player one helmet (GK2) and three wood (GK6).
        a.Run(() => Assert.True(mine.SetItemsFromText("GK2,GK6,|1,3,|-1,-1,|-1,-1,")));
        a.Run(() => a.Copy<PlayerCharacter>(alice)!.Interactive(a.Copy<ItemStocker>(box)!.gameObject));
        Assert.True(m.H.RunUntil(() => ReferenceEquals(mine.PeerTrade, boxHere)));

        var you = Grid<GUIPlayerItemLoader>(a);
        var stock = Grid<GUIIStockItemLoader>(a);
        DropStockArea yourSide = a.Run(() =>
        {
            stock.OpenInventory(boxHere, GUIItemCollector.KindStock);
            // Dropping a stack asks for a number through TooltipTrade.Instance, so this peer needs
            // its floating panels before the first drop.
            ItemCards.Tooltips(UiKit.Canvas("Tips", 1).transform);
            var side = you.gameObject.AddComponent<DropStockArea>();
            side.loader = you;
            return side;
        });
        // The card is looked up afresh for each drag, as cards are replaced when the grid is
        // rebuilt. Single also demands that just one card of the kind is there.
        GUIItemCollector OnBox(int kind) => Cards(a, stock).Single(c => c.Item!.ItemIndex == kind);
        GUIItemCollector OnYou(int kind) => Cards(a, you).Single(c => c.Item!.ItemIndex == kind);
        string BoxText() => m.Host.Run(() => boxOnHost.GetItemDataText());

        // A box's stack onto the player's side: the dialog asks, 25 is more than there is, all 10 come.
        a.Run(() =>
        {
            Assert.True(yourSide.Drop(OnBox(GearKit.Ammo), byKeys: false));
            TooltipTrade.Instance!.Number!.text = "25";
            TooltipTrade.Instance.Ok();
        });
        Assert.True(m.H.RunUntil(() => a.Run(() => mine.GetItemNumByIndex(GearKit.Ammo)) == 10 && !BoxText().Contains("GK0")), BoxText());

        // The player's wood dropped on the box's vest: exchanged, the box's side written by the host.
        Assert.True(m.H.RunUntil(() => Cards(a, stock).Count == 2));
        a.Run(() => OnBox(GearKit.Vest).GetComponent<DropSwapItem>()!.Drop(OnYou(GearKit.Wood).gameObject));
        // The box held one vest and two pills. The three wood take the vest's place at the front,
        // which gives GK6,GK4 with the counts 3,2.
        Assert.True(m.H.RunUntil(() => a.Run(() => mine.GetItemNumByIndex(GearKit.Vest)) == 1 && BoxText() == "GK6,GK4,|3,2,|-1,-1,|-1,-1,"), BoxText());
        Assert.Equal(0, a.Run(() => mine.GetItemNumByIndex(GearKit.Wood)));
        // Two of the box's cards change places on the host.
        Assert.True(m.H.RunUntil(() => Cards(a, stock).Count == 2 && Cards(a, stock)[0].Item!.ItemIndex == GearKit.Wood), a.Run(() => boxHere.GetItemDataText() + " " + string.Join(",", stock.Cards().Select(c => c.Item!.ItemIndex))));
        a.Run(() => OnBox(GearKit.Pills).GetComponent<DropSwapItem>()!.Drop(OnBox(GearKit.Wood).gameObject));
        // The same two entries with ids and counts exchanged together: two pills first, then three
        // wood.
        Assert.True(m.H.RunUntil(() => BoxText() == "GK4,GK6,|2,3,|-1,-1,|-1,-1,"), BoxText());

        // The helmet card dropped on the head slot: worn, and the other client sees it on the body.
        GUIItemEquipped head = a.Run(() =>
        {
            RectTransform area = UiKit.Place(UiKit.Canvas("Slots", 2).transform, "Worn", new Vector2(0, 1), Vector2.Zero, new Vector2(400, 300), new Vector2(0, 1));
            ItemCards.EquipmentSlots(area, 4).UpdateEquippedShortcut();
            return area.GetComponentsInChildren<GUIItemEquipped>().Single(s => s.Type == EquipType.Head);
        });
        Assert.True(m.H.RunUntil(() => Cards(a, you).Any(c => c.Item!.ItemIndex == GearKit.Helmet)));
        a.Run(() => Assert.True(head.GetComponent<DropEquipSlot>()!.Drop(OnYou(GearKit.Helmet).gameObject)));
        // Asks the second client about its copy of the first player, so the helmet must have
        // travelled through the host to someone who took no part in the drop.
        Assert.True(m.H.RunUntil(() => Worn(m.Clients[1], alice).Split(',').Contains(GearKit.Helmet.ToString())), Worn(m.Clients[1], alice));
        Assert.All(m.All, p => Assert.Empty(m.H.Problems(p.World)));
    }
}
