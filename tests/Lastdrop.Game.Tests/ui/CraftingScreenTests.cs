/*
 * Checks the crafting column at two levels. The first test builds a bare list loader with
 * hand-made templates and checks where its cards land. The other two start from Open, which gives
 * a playing HUD two recipes and an inventory and opens the panel with Tab; they then act through
 * clicks and keys and read the outcome from the column, the crafter manager and the inventory. The
 * lookup helpers search the column afresh on each call, because expanding a card puts another
 * object in its place. Item tables are reached through the static Varnix, so a GameTestWorld must
 * exist before anything else is built.
 */
using Lastdrop.Game.Tests.Items;

namespace Lastdrop.Game.Tests.Ui;

/// <summary>The crafting column of the Inventory panel: its layout, expanding cards, when Craft is offered, progress and cancel.</summary>
public class CraftingScreenTests
{
    /// <summary>
    /// Keeps its state but drops the lines sent to it. The cancel test puts it on the HUD so that
    /// ActiveChat reveals whether Return also opened the chat line.
    /// </summary>
    sealed class QuietChat : IChatBox
    {
        public string Log => "";
        public bool ActiveChat { get; set; }
        public string chattext { get; set; } = "";
        public bool showLog { get; set; }
        public float timeTemp { get; set; }
        public float ShowTextDuration => 5f;
        public void Send(string line) { }
    }

    /// <summary>
    /// Makes a 200-wide, inactive object for the loader to use as a prefab. Anchors and pivot are
    /// at the top left, so a copy's anchoredPosition is its offset from the column's top left
    /// corner. The templates are parented beside the canvas, not inside it, so searches of the
    /// canvas meet only the cards the loader made.
    /// </summary>
    static RectTransform Template<T>(Transform parent, string name, float height) where T : Behaviour, new()
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        RectTransform rt = RectTransform.Of(go);
        (rt.anchorMin, rt.anchorMax, rt.pivot, rt.sizeDelta) = (new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(200, height));
        go.AddComponent<T>();
        go.SetActive(false);
        return rt;
    }

    [Fact]
    public void The_expanded_cards_lines_sit_under_it_and_push_the_rest_down_and_a_second_tap_collapses_it()
    {
        using var t = new GameTestWorld(0.05f);
        GearKit.Fill(create: true);
        List<ItemData> items = Varnix.itemManager!.ItemsList;
        var manager = new GameObject("Crafting").AddComponent<ItemCrafterManager>();
        // One unit of the item; the layout depends on how many needs a recipe has, not on their
        // amounts.
        ItemNeeded Need(int i) => new() { Item = items[i], Num = 1 };
        manager.ItemCraftList =
        [
            new ItemCrafter { ItemResult = items[GearKit.Ammo], ItemNeeds = [Need(GearKit.Wood)] },
            new ItemCrafter { ItemResult = items[GearKit.Pills], ItemNeeds = [Need(GearKit.Wood), Need(GearKit.Ammo)] },
            new ItemCrafter { ItemResult = items[GearKit.Rifle], ItemNeeds = [Need(GearKit.Wood)] },
        ];
        Canvas screen = UiKit.Canvas("Screen", 0);
        RectTransform canvas = UiKit.Place(screen.transform, "Canvas", new Vector2(0, 1), Vector2.Zero, new Vector2(300, 0), new Vector2(0, 1));
        var loader = screen.gameObject.AddComponent<GUICraftListLoader>();
        (loader.Canvas, loader.GUICraftPrefab, loader.GUICraftingPrefab, loader.GUICraftNeed) =
            (canvas, Template<GUICraft>(screen.transform, "Card", 40), Template<GUICrafting>(screen.transform, "Expanded", 40), Template<GUIItemDataNeed>(screen.transform, "Need", 20));
        loader.SetupCrafterList();
        t.Step();

        // Y grows upward, so offsets down the column are negative; the sign is turned to give
        // distances from the top, in hierarchy order.
        float[] Ys<T>() where T : Behaviour => canvas.GetComponentsInChildren<T>().Select(c => -RectTransform.Of(c.gameObject).anchoredPosition.Y).ToArray();
        // GUICrafting is also a GUICraft, so this finds a card whether collapsed or expanded.
        // Single fails if an expanded card were added next to its collapsed one instead of
        // replacing it.
        GUICraft Card(int i) => canvas.GetComponentsInChildren<GUICraft>().Single(c => c.Index == i);
        Assert.Equal([0f, 40f, 80f], Ys<GUICraft>());
        Assert.Equal(120f, canvas.sizeDelta.Y);

        // Recipe 1 has two needs: its card stays at 40, the lines follow at 80 and 100, and card 2
        // moves from 80 to 120. The canvas grows by the same 2 × 20, from 120 to 160.
        Card(1).Craft();
        t.Step();
        Assert.Equal(1, loader.indexSelected);
        Assert.Equal([0f, 40f, 120f], Ys<GUICraft>());
        Assert.IsType<GUICrafting>(Card(1));
        Assert.Equal([80f, 100f], Ys<GUIItemDataNeed>());
        Assert.All(canvas.GetComponentsInChildren<GUICraft>(), c => Assert.Equal(5f, RectTransform.Of(c.gameObject).anchoredPosition.X));
        Assert.Equal(160f, canvas.sizeDelta.Y);

        // Expanding another card collapses the first. The new need line lies below the last card,
        // so the cards are back at 0, 40 and 80.
        Card(2).Craft();
        t.Step();
        Assert.Equal(2, loader.indexSelected);
        Assert.Equal([0f, 40f, 80f], Ys<GUICraft>());
        // A tap on the card already expanded collapses it; indexSelected is -1 when none is
        // expanded.
        Card(2).Craft();
        t.Step();
        Assert.Equal(-1, loader.indexSelected);
        Assert.Empty(canvas.GetComponentsInChildren<GUIItemDataNeed>());
    }

    /// <summary>
    /// Common start of the HUD tests here. Recipe 0 turns 2 Wood into 10 Ammo, recipe 1 turns 1
    /// Wood and 5 Ammo into Pills, both in 2 seconds, so the caller's item text decides which of
    /// them can be crafted. Recipes and items are set before Tab is pressed, and the panel opens on
    /// them.
    /// </summary>
    static (PlayerHUDCanvas hud, CharacterInventory inventory, ItemCrafterManager manager) Open(GameTestWorld t, string items)
    {
        var (_, hud, me) = HudTests.Playing(t);
        GearKit.Fill();
        CharacterInventory inventory = me.gameObject.AddComponent<CharacterInventory>();
        List<ItemData> table = Varnix.itemManager!.ItemsList;
        ItemCrafterManager manager = Varnix.itemCraftManager!;
        manager.ItemCraftList =
        [
            new ItemCrafter { ItemResult = table[GearKit.Ammo], NumResult = 10, CraftTime = 2f, ItemNeeds = [new ItemNeeded { Item = table[GearKit.Wood], Num = 2 }] },
            new ItemCrafter { ItemResult = table[GearKit.Pills], CraftTime = 2f, ItemNeeds = [new ItemNeeded { Item = table[GearKit.Wood], Num = 1 }, new ItemNeeded { Item = table[GearKit.Ammo], Num = 5 }] },
        ];
        t.Step();
        // Asserted here so that item text that cannot be read fails at once, not later as a
        // puzzling count.
        Assert.True(inventory.SetItemsFromText(items));
        UiDriver.Key(t, KeyCode.Tab);
        Assert.True(hud.IsPanelOpened("Inventory"));
        return (hud, inventory, manager);
    }

    /// <summary>
    /// Inactive objects are included, so the loader is found even while its panel is closed.
    /// </summary>
    static GUICraftListLoader Loader(PlayerHUDCanvas hud) => hud.GetComponentInChildren<GUICraftListLoader>(includeInactive: true)!;

    static Transform Column(PlayerHUDCanvas hud) => Loader(hud).Canvas!.transform;

    static GameObject Head(PlayerHUDCanvas hud, int index)
        => Column(hud).GetComponentsInChildren<GUICraft>().Single(c => c.Index == index).Head!.gameObject;

    /// <summary>
    /// Null when every card is collapsed; two expanded cards at once make it throw, so each use
    /// also checks that there is at most one.
    /// </summary>
    static GUICrafting? Expanded(PlayerHUDCanvas hud) => Column(hud).GetComponentsInChildren<GUICrafting>().SingleOrDefault();

    /// <summary>
    /// Asks for activeInHierarchy, so a button under a hidden parent counts as hidden too, as does
    /// a missing one.
    /// </summary>
    static bool Shown(Button? b) => b != null && b.gameObject.activeInHierarchy;

    /// <summary>
    /// The line is counted from zero within the whole column, which works because only the expanded
    /// card has need lines.
    /// </summary>
    static string Need(PlayerHUDCanvas hud, int line) => Column(hud).GetComponentsInChildren<GUIItemDataNeed>()[line].Num!.text;

    /// <summary>The carried grid's cards as (name, count).</summary>
    static IEnumerable<(string, string)> Carried(PlayerHUDCanvas hud)
        => UiDriver.Find(hud.transform, "Carried").GetComponent<GUIItemLoader>()!.Cards().Select(c => (c.Name!.text, c.Num!.text));

    [Fact]
    public void Craft_is_offered_only_with_every_ingredient_and_never_while_a_craft_runs_and_the_bar_counts_down_whole_seconds()
    {
        using var t = new GameTestWorld(0.05f);
        var (hud, inventory, manager) = Open(t, "GK6,|3,|-1,|-1,");
        Transform panel = Loader(hud).transform;
        Assert.Contains(("Wood", "3"), Carried(hud));

        // With 3 Wood and no Ammo only the first need is met: "Ready" marks each line by itself,
        // while Craft waits for all of them.
        UiDriver.Click(t, Head(hud, 1));
        Assert.Equal(["X 1 Ready", "X 5"], [Need(hud, 0), Need(hud, 1)]);
        Assert.False(Shown(Expanded(hud)!.CraftButton));

        UiDriver.Click(t, Head(hud, 0));
        Assert.Equal("X 2 Ready", Need(hud, 0));
        GUICrafting card = Expanded(hud)!;
        Assert.True(Shown(card.CraftButton));
        UiDriver.Click(t, card.CraftButton!.gameObject);
        Assert.True(manager.crafting);
        // The times below are measured from the manager's own start time, not from the click,
        // which may take frames of its own.
        float started = manager.timeTemp;
        Assert.False(Shown(card.CraftButton));
        Assert.True(card.Process!.gameObject.activeInHierarchy);

        // Just over half a second of 2 is gone: the bar stands a little above 0.25, and the 1.4
        // seconds or so left are written as 1. The range leaves room for the 0.05 second frames.
        t.StepUntil(started + 0.5f);
        t.Step();
        Assert.Equal("1 SEC.", card.Process.CustomText);
        Assert.InRange(card.Process.Value, 0.2f, 0.35f);
        // Another card expanded meanwhile: no Craft anywhere, no bar on it, and the craft goes on.
        inventory.AddItemByItemData(Varnix.itemManager!.ItemsList[GearKit.Ammo], 5, -1, -1);
        UiDriver.Click(t, Head(hud, 1));
        Assert.Equal(["X 1 Ready", "X 5 Ready"], [Need(hud, 0), Need(hud, 1)]);
        Assert.False(Shown(Expanded(hud)!.CraftButton));
        Assert.False(Expanded(hud)!.Process!.gameObject.activeInHierarchy);
        UiDriver.Click(t, Head(hud, 0));
        // About half a second is left and reads 0, so the seconds are cut down to whole ones, not
        // rounded up.
        t.StepUntil(started + 1.5f);
        Assert.Equal("0 SEC.", Expanded(hud)!.Process!.CustomText);
        t.StepUntil(started + 2.1f);
        Assert.False(manager.crafting);
        // 5 Ammo added during the craft plus 10 made give 15; 3 Wood less 2 leave 1, too little
        // for recipe 0, so Craft stays hidden.
        Assert.Contains(("Ammo", "15"), Carried(hud));
        Assert.Contains(("Wood", "1"), Carried(hud));
        Assert.False(Shown(Expanded(hud)!.CraftButton));
    }

    /// <summary>
    /// Starts with 4 Wood, enough for recipe 0 twice, so Craft can come back after the completed
    /// craft.
    /// </summary>
    [Fact]
    public void Cancel_stops_the_craft_collapses_the_column_and_the_keyboard_or_the_pad_alone_expands_crafts_and_closes()
    {
        using var t = new GameTestWorld(0.05f);
        var (hud, inventory, manager) = Open(t, "GK6,|4,|-1,|-1,");
        var chat = new QuietChat();
        hud.Chat!.Chat = chat;
        string before = inventory.GetItemDataText();
        UiDriver.Click(t, Head(hud, 0));
        UiDriver.Click(t, Expanded(hud)!.CraftButton!.gameObject);
        Assert.True(manager.crafting);
        GUICrafting card = Expanded(hud)!;
        Assert.True(Shown(card.CancelButton));
        UiDriver.Click(t, card.CancelButton!.gameObject);
        Assert.False(manager.crafting);
        Assert.Null(Expanded(hud));
        Assert.Equal(-1, Loader(hud).indexSelected);
        // Waits longer than the 2 second craft time: a craft that was only hidden, not stopped,
        // would finish by now and change the inventory text.
        t.StepUntil(Time.time + 3f);
        Assert.Equal(before, inventory.GetItemDataText());

        // The focus stayed on the collapsed card: Enter expands it, the focus moves on to Craft, Enter crafts.
        EventSystem es = World.Current.UI.events;
        Assert.Same(Head(hud, 0), es.currentSelectedGameObject);
        UiDriver.Key(t, KeyCode.DownArrow);
        Assert.Same(Head(hud, 1), es.currentSelectedGameObject);
        UiDriver.Key(t, EventSystem.Pad(GamepadButton.DpadUp));
        Assert.Same(Head(hud, 0), es.currentSelectedGameObject);
        // The pad's cross moves like the arrows, its A is Enter.
        UiDriver.Key(t, EventSystem.Pad(GamepadButton.A));
        Assert.NotNull(Expanded(hud));
        Assert.Same(Expanded(hud)!.CraftButton!.gameObject, es.currentSelectedGameObject);
        UiDriver.Key(t, KeyCode.Return);
        Assert.True(manager.crafting);
        // Return went to the buttons, not to the chat line as well.
        Assert.False(chat.ActiveChat);
        // Craft hides as it starts and the focus goes to Cancel; once done, to Craft, offered again for the two wood left.
        Assert.Same(Expanded(hud)!.CancelButton!.gameObject, es.currentSelectedGameObject);
        // Past the 2 seconds of the craft. The 10 Ammo come from this craft alone, since the
        // cancelled one gave nothing.
        t.StepUntil(Time.time + 2.2f);
        Assert.False(manager.crafting);
        Assert.Equal(10, inventory.GetItemNumByIndex(GearKit.Ammo));
        Assert.Same(Expanded(hud)!.CraftButton!.gameObject, es.currentSelectedGameObject);
        UiDriver.Key(t, EventSystem.Pad(GamepadButton.B));
        Assert.False(hud.IsPanelOpened("Inventory"));
        UiDriver.Key(t, EventSystem.Pad(GamepadButton.Back));
        Assert.True(hud.IsPanelOpened("Inventory"));
    }
}
