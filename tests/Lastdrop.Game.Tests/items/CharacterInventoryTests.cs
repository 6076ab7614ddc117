namespace Lastdrop.Game.Tests.Items;

/// <summary>One inventory off the network: adding, stacking and the limit, removing, counting, body slots and the hand.</summary>
public class CharacterInventoryTests
{
    /// <summary>A body with the hand, two head slots, armour, a gun holster, a belt, a consumable slot and the view holder.</summary>
    internal static CharacterInventory Body(string name = "Body")
    {
        var root = new GameObject(name);
        foreach (var (kind, tag) in new[]
        {
            (EquipType.PrimaryUse, "Hand"), (EquipType.Head, "Head1"), (EquipType.Head, "Head2"), (EquipType.Armor, "Chest"),
            (EquipType.PrimaryGun, "Back"), (EquipType.MeleeWeapon, "Belt"), (EquipType.Use, "Belt"), (EquipType.FPSItemView, "View"),
        })
        {
            var slot = new GameObject("Slot" + tag + kind);
            slot.transform.SetParent(root.transform, false);
            ItemSticker s = slot.AddComponent<ItemSticker>();
            (s.equipType, s.Tag) = (kind, tag);
        }
        return root.AddComponent<CharacterInventory>();
    }

    static ItemData Item(int index) => Varnix.itemManager!.ItemsList[index];

    static string Entries(CharacterInventory inv) => string.Join(" ", inv.Items.Select(c => $"{c.Item!.ItemName}x{c.Num}"));

    [Fact]
    public void Adding_stacks_a_stacking_item_counts_one_copy_otherwise_and_keeps_the_slot_limit_for_new_entries_only()
    {
        using var t = new GameTestWorld(0.02f);
        GearKit.Fill(create: true);
        CharacterInventory inv = Body();
        inv.Limited = true;
        inv.LimitedSlot = 3;

        ItemData worldCopy = EngineObject.Instantiate(Item(GearKit.Ammo));
        ItemCollector? ammo = inv.AddItemByItemData(worldCopy, 30, 25, 0);
        Assert.Same(Item(GearKit.Ammo), ammo!.Item);
        // A second stack merges; its tag and slot stay the first's.
        Assert.Same(ammo, inv.AddItemByItemData(Item(GearKit.Ammo), 12, 7, 4));
        Assert.Equal((42, 25, 0), (ammo.Num, ammo.NumTag, ammo.Shortcut));
        // Five rifles in one call are one rifle.
        ItemCollector? rifle = inv.AddItemByItemData(Item(GearKit.Rifle), 5, 9, -1);
        Assert.Equal((1, 9, GearKit.Rifle), (rifle!.Num, rifle.NumTag, rifle.ItemIndex));
        inv.AddItemByIndex(GearKit.Wood, 2, -1);
        Assert.Equal("Ammox42 Riflex1 Woodx2", Entries(inv));

        // Full: a new entry is refused, a stack still grows; the test answers the same.
        Assert.False(inv.AddItemTest(Item(GearKit.Rifle), 1));
        Assert.Null(inv.AddItemByItemData(Item(GearKit.Rifle), 1, -1, -1));
        Assert.True(inv.AddItemTest(Item(GearKit.Wood), 1));
        Assert.NotNull(inv.AddItemByCollector(new ItemCollector { Item = Item(GearKit.Wood), Num = 3 }));
        Assert.Equal("Ammox42 Riflex1 Woodx5", Entries(inv));
        // The loaders ignore the limit.
        Assert.NotNull(inv.AddItemByItemDataNoLimit(Item(GearKit.Knife), 1, -1, -1));

        // Counts below 1 and unknown items add nothing.
        int before = inv.Items.Count;
        Assert.Null(inv.AddItemByItemDataNoLimit(Item(GearKit.Pills), 0, -1, -1));
        Assert.Null(inv.AddItemByIndex(99, 1, -1));
        Assert.False(inv.AddItemTest(Item(GearKit.Ammo), -3));
        Assert.Equal(before, inv.Items.Count);
    }

    [Fact]
    public void Removing_takes_from_the_first_matching_entry_empties_it_past_its_count_and_counts_never_add_up_entries()
    {
        using var t = new GameTestWorld(0.02f);
        GearKit.Fill(create: true);
        var log = new List<string>();
        t.World.Log.LineWritten += (_, line) => log.Add(line);
        CharacterInventory inv = Body();
        inv.AddItemByItemData(Item(GearKit.Wood), 4, -1, -1);
        inv.AddItemByItemData(Item(GearKit.Rifle), 1, -1, -1);
        inv.AddItemByItemData(Item(GearKit.Rifle), 1, -1, -1);

        Assert.True(inv.CheckItem(Item(GearKit.Wood), 4));
        Assert.False(inv.CheckItem(Item(GearKit.Rifle), 2));
        Assert.Equal(1, inv.GetItemNumByIndex(GearKit.Rifle));
        Assert.True(inv.RemoveItem(Item(GearKit.Wood), 10));
        Assert.Equal(0, inv.GetItemNum(Item(GearKit.Wood)));
        // Removing 3 of a non-stacking item removes one copy.
        Assert.True(inv.RemoveItemByIndex(GearKit.Rifle, 3));
        Assert.Equal("Riflex1", Entries(inv));
        Assert.False(inv.RemoveItem(Item(GearKit.Wood), 1));
        Assert.False(inv.RemoveItemByCollectorIndex(5, 1));

        ItemCollector empty = inv.Items[0];
        empty.Num = 0;
        Assert.False(inv.RemoveItemByCollector(empty, 1));
        Assert.Contains("Rifle Is no more", log);
        inv.RemoveAllItem();
        Assert.Empty(inv.Items);
    }

    [Fact]
    public void Equipping_fills_empty_slots_of_the_kind_then_replaces_the_last_and_the_equipment_text_shows_what_is_visible()
    {
        using var t = new GameTestWorld(0.02f);
        GearKit.Fill(create: true);
        CharacterInventory inv = Body();
        // A helmet equips itself on arrival; three of them fill both head slots and then replace the last.
        ItemCollector h1 = inv.AddItemByItemData(Item(GearKit.Helmet), 1, -1, -1)!;
        ItemCollector h2 = inv.AddItemByItemData(Item(GearKit.Helmet), 1, -1, -1)!;
        Assert.Equal((1, 2), (h1.EquipIndex, h2.EquipIndex));
        ItemCollector h3 = inv.AddItemByItemData(Item(GearKit.Helmet), 1, -1, -1)!;
        Assert.Equal((1, -1, 2), (h1.EquipIndex, h2.EquipIndex, h3.EquipIndex));
        Assert.Equal(1, inv.itemStickers[2].transform.childCount);
        Assert.Equal("-1,2,2,-1,-1,-1,-1,-1,", inv.GenStickerTextData());

        // A holstered rifle shows on the back; in the hand, the hand shows it and the holster hides its copy.
        ItemCollector rifle = inv.AddItemByItemData(Item(GearKit.Rifle), 1, 12, -1)!;
        Assert.Equal("-1,2,2,-1,1,-1,-1,-1,", inv.GenStickerTextData());
        inv.ToggleUseEquipped(rifle);
        Assert.True(rifle.InUse);
        Assert.Equal("1,2,2,-1,-1,-1,-1,-1,", inv.GenStickerTextData());
        Assert.All(inv.itemStickers[4].GetComponentsInChildren<Renderer>(), r => Assert.False(r.enabled));
        var gun = Assert.IsType<FPSWeaponEquipment>(inv.FPSEquipment);
        // The view loads the entry's cartridges; the in-hand index names the entry.
        Assert.Equal((12, rifle), (gun.Ammo, gun.CollectorSlot));
        Assert.Equal(inv.Items.IndexOf(rifle), inv.GetCollectorFPSindex());

        // Unequipping clears the hand, the view and the holster.
        inv.UnEquipItem(rifle);
        Assert.Equal((-1, false), (rifle.EquipIndex, rifle.InUse));
        Assert.Equal("-1,2,2,-1,-1,-1,-1,-1,", inv.GenStickerTextData());
        Assert.True(inv.FPSObject!.IsEmpty());
        Assert.Equal(0, inv.GetCollectorFPSindex());
        // Dropped by hand on a slot of another kind, nothing moves.
        inv.EquipItemToStickerByCollector(rifle, inv.itemStickers[5]);
        Assert.Equal(-1, rifle.EquipIndex);
    }

    [Fact]
    public void Starter_items_fill_the_quick_bar_and_only_the_first_weapon_is_considered_for_the_hand()
    {
        using var t = new GameTestWorld(0.02f);
        GearKit.Fill(create: true);
        CharacterInventory inv = Body();
        inv.StarterItems =
        [
            new ItemDataPackage { item = Item(GearKit.Ammo), Num = 60 },
            new ItemDataPackage { item = null },
            new ItemDataPackage { item = Item(GearKit.Knife) },
            new ItemDataPackage { item = Item(GearKit.Rifle) },
        ];
        inv.AddItemByItemData(Item(GearKit.Wood), 9, -1, -1);
        inv.ApplyStarterItem();

        Assert.Equal("Ammox60 Knifex1 Riflex1", Entries(inv));
        Assert.Equal([0, 1, 2], inv.Items.Select(c => c.Shortcut));
        Assert.Equal(["Knife"], inv.Items.Where(c => c.InUse).Select(c => c.Item!.ItemName));
        Assert.IsNotType<FPSWeaponEquipment>(inv.FPSEquipment);
        Assert.True(inv.IsReady);
    }

    [Fact]
    public void Without_an_item_database_every_operation_does_nothing()
    {
        using var t = new GameTestWorld(0.02f);
        ItemManager db = GearKit.Fill(create: true);
        ItemData wood = db.ItemsList[GearKit.Wood];
        CharacterInventory inv = Body();
        inv.AddItemByItemData(wood, 3, -1, -1);
        Varnix.itemManager = null;

        Assert.Null(inv.AddItemByItemData(wood, 1, -1, -1));
        Assert.False(inv.AddItemTest(wood, 1));
        Assert.False(inv.RemoveItem(wood, 1));
        Assert.Equal(0, inv.GetItemNum(wood));
        Assert.False(inv.SetItemsFromText("|||"));
        inv.RemoveAllItem();
        Assert.Equal("Woodx3", Entries(inv));
    }
}
