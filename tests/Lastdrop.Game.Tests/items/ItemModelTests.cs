/*
 * Tests the item database's look-ups, the reset of an inventory entry, and picking an item up by
 * touch. The first and last tests fill the database through `ItemKit` and then step the world, so
 * that it starts and reads its list before anything is looked up. The touch test puts a
 * `TestInventory` on the character and judges the pickup by the calls recorded there.
 */
namespace Lastdrop.Game.Tests.Items;

/// <summary>Name and template look-ups, inventory entries, an item's label and the touch pickup.</summary>
public class ItemModelTests
{
    [Fact]
    public void Name_look_ups_take_the_first_exact_match_and_clones_are_the_shared_template()
    {
        using var t = new GameTestWorld();
        GameSetup.Build(GameSetup.Without.Network | GameSetup.Without.Hud);
        ItemManager db = ItemKit.Fill();
        // A second "Rifle" later in the list: look-ups by name find the first.
        GameObject twin = GameObject.CreateTemplate("ItemRifle2");
        twin.AddComponent<ItemData>().ItemName = "Rifle";
        // Added before the first step, so the database start covers it too. The kit fills
        // positions 0 to 5, which makes this one 6, with the id "QK6".
        db.ItemsList.Add(twin.GetComponent<ItemData>()!);
        t.Step();

        Assert.Equal(ItemKit.Rifle, db.GetIndexByName("Rifle"));
        Assert.Same(db.ItemsList[ItemKit.Rifle], db.GetItemDataByName("Rifle"));
        // Wrong case, a trailing space and an empty name: none of them may be trimmed or folded
        // into a match.
        foreach (string unknown in new[] { "rifle", "Rifle ", "" })
        {
            Assert.Equal(-1, db.GetIndexByName(unknown));
            Assert.Null(db.GetItemDataByName(unknown));
        }

        // A world copy leads back to its template, by id.
        ItemData copy = EngineObject.Instantiate(db.ItemsList[ItemKit.Grenade]);
        Assert.Equal(ItemKit.Grenade, db.GetItemIndexByItemData(copy));
        Assert.Same(db.ItemsList[ItemKit.Grenade], db.CloneItemData(copy));
        Assert.Same(db.ItemsList[6], db.CloneItemDataByIndex("QK6"));
        // The copy is still named "Grenade", so the failed look-ups below show that the id alone
        // decides.
        copy.ItemID = "QK99";
        Assert.Equal(-1, db.GetItemIndexByItemData(copy));
        Assert.Null(db.CloneItemData(copy));
        Assert.Null(db.CloneItemDataByIndex("QK99"));
    }

    [Fact]
    public void An_entry_starts_empty_and_clearing_keeps_its_count_fill_flag_and_reserved_value()
    {
        var e = new ItemCollector();
        Assert.Equal((0, -1, false, -1, -1, -1, false, 0, 0), (e.Num, e.NumTag, e.Active, e.Shortcut, e.EquipIndex, e.EquipMod, e.InUse, e.InventoryIndex, e.ItemIndex));
        using var t = new GameTestWorld();
        // Every field gets a value other than its default, so that whatever `Clear` leaves alone
        // can be told from what it resets.
        e.Item = GameObject.CreateTemplate("Thing").AddComponent<ItemData>();
        (e.Num, e.NumTag, e.Active, e.Shortcut, e.EquipIndex, e.EquipMod, e.InUse, e.InventoryIndex, e.ItemIndex) = (5, 3, true, 2, 1, 7, true, 4, 9);
        e.Clear();
        Assert.Null(e.Item);
        // The count 5, the flag and the 7 survive. Both indices go to -1, although a new entry
        // starts them at 0.
        Assert.Equal((5, -1, true, -1, -1, 7, false, -1, -1), (e.Num, e.NumTag, e.Active, e.Shortcut, e.EquipIndex, e.EquipMod, e.InUse, e.InventoryIndex, e.ItemIndex));
        Assert.Equal(1, new ItemDataPackage().Num);
        // Slot kinds are stored in templates as numbers.
        Assert.Equal([0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11], Enum.GetValues<EquipType>().Select(v => (int)v));
    }

    [Fact]
    public void A_looked_at_item_shows_its_name_and_count_and_only_a_hand_of_a_character_takes_it_by_touch()
    {
        using var t = new GameTestWorld(1f / 64);
        GameSetup s = GameSetup.Build(GameSetup.Without.Network);
        s.Hud!.Info = new GameObject("Info").AddComponent<Text>();
        ItemManager db = ItemKit.Fill();
        t.Step();

        ItemData ammo = EngineObject.Instantiate(db.ItemsList[ItemKit.Buckshot], new Vector3(0, 0.25f, 0), Quaternion.Identity);
        ammo.ItemName = "Ammo";
        // Tag -1 and count 30, the same pair the inventory must receive at the end.
        ammo.SetupDrop(-1, 30);
        ammo.GetComponent<BoxCollider>()!.isTrigger = true;
        ammo.SendMessage("GetInfo");
        Assert.Equal("Ammo x 30", s.Hud.Info.text);
        Assert.True(s.Hud.Info.gameObject.activeSelf);

        // Stands 20 units away, so its own body cannot touch the item; the hand is a separate
        // object tied to it by `CharacterPick.Player`.
        PlayerCharacter who = EngineObject.Instantiate(MakeCharacter(), new Vector3(20, 0, 0), Quaternion.Identity).GetComponent<PlayerCharacter>()!;
        TestInventory bag = who.gameObject.AddComponent<TestInventory>();
        who.inventory = bag;
        GameObject Hand(string tag, CharacterSystem? owner)
        {
            var hand = new GameObject("Hand") { tag = tag };
            hand.transform.position = new Vector3(5, 0.25f, 0);
            hand.AddComponent<SphereCollider>().radius = 0.2f;
            hand.AddComponent<Rigidbody>().isKinematic = true;
            if (owner != null) hand.AddComponent<CharacterPick>().Player = owner;
            return hand;
        }
        // Not a hand, a hand of nobody, then the character's hand: each touches the item in turn.
        foreach ((GameObject hand, bool takes) in new[] { (Hand("Untagged", who), false), (Hand(ItemData.HandTag, null), false), (Hand(ItemData.HandTag, who), true) })
        {
            hand.transform.position = new Vector3(0, 0.25f, 0);
            t.Step(4);
            // A destroyed engine object counts as false, so `!ammo` turns true once the item has
            // been taken. The successful hand comes last because nothing is left to touch after
            // it.
            Assert.Equal(takes, !ammo);
            hand.transform.position = new Vector3(5, 0.25f, 0);
            t.Step(2);
        }
        Assert.False(ammo);
        // A single call shows that the first two hands delivered nothing. The id is the
        // template's, whatever the copy was renamed to.
        Assert.Equal(["receive QK2 x30 tag -1"], bag.Calls);
        Assert.Contains("Entrou", t.World.Log.Lines);
    }

    static GameObject MakeCharacter()
    {
        var c = GameSetup.CharacterTemplate<PlayerCharacter>("Picker");
        return c.gameObject;
    }
}
