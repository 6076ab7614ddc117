/*
 * Checks that the item table, the templates built from it and the loot laid out in the level agree
 * with one another. An item's place in the table ties them together: it gives the id, "QK" and the
 * index, and it is the key to the in-hand item. The tests that need the item manager go through
 * MainMenu first, since loading that scene is what puts the manager into the registry. The bag
 * text test is pure string work and needs no world.
 */
namespace Lastdrop.Game.Tests.Content;

/// <summary>The game's own item table and the loot laid out in "zombieland".</summary>
public class ItemTableTests
{
    static ItemTableTests() => GameContent.Register();

    /// <summary>
    /// Must run before anything reads Varnix.itemManager. The two steps let the scene's managers
    /// start and register.
    /// </summary>
    static ItemManager MainMenu(GameTestWorld t)
    {
        t.World.Scenes.LoadSceneImmediate(MainMenuScene.SceneName);
        t.Step(2);
        return Varnix.itemManager!;
    }

    [Fact]
    public void Every_kind_is_a_networked_pickup_with_a_model_an_icon_and_its_in_hand_and_body_templates()
    {
        using var t = new GameTestWorld(0.02f);
        ItemManager db = MainMenu(t);
        NetworkPrefabs prefabs = NetworkPrefabs.For(t.World);

        Assert.Equal(ItemTable.Kinds.Count, db.ItemsList.Count);
        // Names have to be unique because items are also looked up by name, as the loot test does;
        // of two items sharing one, only one could be found.
        Assert.Equal(db.ItemsList.Count, db.ItemsList.Select(i => i.ItemName).Distinct().Count());
        for (int i = 0; i < db.ItemsList.Count; i++)
        {
            ItemData item = db.ItemsList[i];
            string who = item.ItemName;
            // The id follows from the position in the list, so moving a kind changes its id and
            // with it the meaning of bag texts that mention it.
            Assert.Equal("QK" + i, item.ItemID);
            Assert.False(string.IsNullOrWhiteSpace(item.Description), who);
            Assert.NotNull(prefabs.Find(item.name));
            // The pattern fails when the collider is missing as well as when it is solid.
            Assert.True(item.GetComponent<BoxCollider>() is { isTrigger: true }, who);
            Assert.NotEmpty(item.GetComponentsInChildren<MeshRenderer>(true));
            Assert.True(item.Quantity >= 1, who);
            // An icon shows the model: some of it drawn, some of it clear.
            int drawn = item.ImageSprite!.GetPixels().ToArray().Count(c => c.a > 0);
            // Between a twentieth and nine tenths of the pixels must be drawn. For a side of 100
            // that would be 500 to 9000 of 10 000, which rules out an empty icon as well as a
            // filled square.
            Assert.InRange(drawn, ItemLook.IconSize * ItemLook.IconSize / 20, ItemLook.IconSize * ItemLook.IconSize * 9 / 10);
            // Looking up by index has to give the very component on this item's template, not one
            // that is merely like it.
            Assert.Same(item.ItemFPS!.GetComponent<FPSItemEquipment>(), db.GetFPSitem(i));
            Assert.NotEmpty(item.ItemFPS.GetComponentsInChildren<MeshRenderer>(true));
            Assert.NotEmpty(item.ItemEquip!.GetComponentsInChildren<MeshRenderer>(true));
        }

        // What every later part of the game asks for, by kind.
        ItemData Kind(int k) => db.GetItem(k)!;
        foreach (int gun in new[] { ItemTable.Pistol, ItemTable.Rifle, ItemTable.Shotgun })
        {
            Assert.IsType<FPSWeaponEquipment>(db.GetFPSitem(gun));
            Assert.False(Kind(gun).Stack);
            // NumTag holds the loaded cartridges here, so zero would mean finding an empty gun.
            Assert.True(Kind(gun).NumTag > 0, "a found gun has cartridges loaded");
        }
        Assert.True(((FPSWeaponEquipment)db.GetFPSitem(ItemTable.Shotgun)!).BulletNum > 1);
        Assert.All(new[] { ItemTable.PistolAmmo, ItemTable.RifleAmmo, ItemTable.ShotgunShells, ItemTable.CannedFood, ItemTable.WaterBottle, ItemTable.Pills, ItemTable.Wood, ItemTable.Metal, ItemTable.Cloth },
            k => Assert.True(Kind(k).Stack, Kind(k).ItemName));
        Assert.All(new[] { ItemTable.Helmet, ItemTable.Vest, ItemTable.Backpack }, k => Assert.True(Kind(k).UniqueItem && !Kind(k).Stack, Kind(k).ItemName));
        // What the grenade throws is an object of its own, separate from the one in the hand, and
        // needs its own entry among the network prefabs.
        Assert.NotNull(prefabs.Find(((FPSItemThrow)db.GetFPSitem(ItemTable.Grenade)!).Item!.name));
        foreach (int placeable in new[] { ItemTable.WoodenWall, ItemTable.StorageBox })
        {
            // The cast also checks the kind of in-hand item: one that is no FPSItemPlacing throws
            // and fails the test.
            GameObject placed = ((FPSItemPlacing)db.GetFPSitem(placeable)!).Item!;
            Assert.NotNull(placed.GetComponent<ObjectPlacing>());
            Assert.False(placed.GetComponent<BoxCollider>()!.isTrigger, "a placed wall or box is solid");
            Assert.NotNull(prefabs.Find(placed.name));
        }
        Assert.NotNull(prefabs.Find(ItemTable.BagTemplate)!.GetComponent<ItemBackpack>());
        Assert.Empty(t.Problems);
    }

    [Fact]
    public void The_bag_text_lists_ids_counts_tags_and_slots_each_value_closed_by_a_comma()
    {
        // The text goes by column, not by item: ids, counts, tags, then slots. The rifle is index
        // 1 with 15 loaded and the ammunition index 4 with 30 pieces and no tag, so the tags read
        // "15,-1,". No slot is given, so both are -1.
        Assert.Equal("QK1,QK4,|1,30,|15,-1,|-1,-1,", ItemTable.BagText((ItemTable.Rifle, 1, 15), (ItemTable.RifleAmmo, 30, -1)));
        // An empty bag keeps its three separators, so the text still splits into four columns.
        Assert.Equal("|||", ItemTable.BagText());
    }

    [Fact]
    public void Zombieland_has_loot_and_bags_in_the_town_and_the_farm_resting_on_a_floor_or_the_ground()
    {
        using var t = new GameTestWorld(0.02f);
        // The level's loot is compared with the item manager, so the menu that supplies it has to
        // be loaded before the level.
        MainMenu(t);
        SceneManager.LoadScene(ZombielandScene.SceneName);
        t.Step(3);
        ItemData[] loot = EngineObject.FindObjectsOfType<ItemData>();
        Assert.True(loot.Length >= 30, $"{loot.Length} pieces of loot");
        // Bags are ItemData too and count among the loot, but they are no kind in the table, which
        // is why later checks leave them out.
        Assert.True(loot.OfType<ItemBackpack>().Count() >= 3);
        Assert.All(loot.OfType<ItemBackpack>(), b => Assert.StartsWith("QK", b.SyncItemdata, StringComparison.Ordinal));
        // Every kind can be found somewhere.
        Assert.Equal(ItemTable.Kinds.Select(k => k.Name).Order(), loot.Where(l => l is not ItemBackpack).Select(l => l.ItemName).Distinct().Order());

        Vector2 farm = ZombielandTerrain.Plots[1].centre;
        // The town is taken as a circle of 55 m round the world's origin and the farm as 30 m
        // round its plot, both measured on the ground plane so that height plays no part.
        int inTown = loot.Count(l => new Vector2(l.transform.position.X, l.transform.position.Z).Length() < 55f);
        int atFarm = loot.Count(l => Vector2.Distance(new Vector2(l.transform.position.X, l.transform.position.Z), farm) < 30f);
        Assert.True(inTown >= 20 && atFarm >= 8, $"{inTown} in town, {atFarm} at the farm");
        foreach (ItemData l in loot)
        {
            Assert.Equal("Pickup", l.tag);
            // A pickup tells the taker's inventory its id, so the copies carry their template's.
            if (l is not ItemBackpack) Assert.Equal(Varnix.itemManager!.GetItemDataByName(l.ItemName)!.ItemID, l.ItemID);
            Assert.NotNull(l.GetComponent<NetworkIdentity>());
            // Neither floating nor sunk: something solid just under its base.
            Vector3 p = l.transform.position;
            // The ray starts 5 cm above the item's base, so a distance of 0.05 means it lies
            // exactly on the surface; the check below allows 1 cm less and 6 cm more. Triggers are
            // ignored because the item's own box is one and could be hit first.
            Assert.True(Physics.Raycast(p + new Vector3(0, 0.05f, 0), Vector3.down, out RaycastHit hit, 0.3f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore), $"{l.ItemName} at {p} has nothing under it");
            // A house's drawn floor lies 5 cm over the foundation that carries its collider.
            Assert.True(hit.distance is > 0.04f and < 0.11f, $"{l.ItemName} at {p} is {hit.distance - 0.05f:0.00} m above {hit.gameObject.name}");
        }
    }
}
