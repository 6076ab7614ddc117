/*
 * Checks how the item table gives out ids and indexes, what it registers for network spawning, and
 * which bytes a world copy sends. Database prepares a world with the filled table for these tests,
 * and the serialization test calls the writers and readers by hand in place of a connection. The
 * fuel can test at the end needs no table: it sets up cars around a can and lets the world step.
 */
namespace Lastdrop.Game.Tests.Items;

/// <summary>The item database's numbering, look-ups and network registration, and what a world copy of an item is.</summary>
public class ItemDatabaseTests
{
    /// <summary>
    /// Leaves out network and HUD, fills the table and steps the world once, so the tests find ids,
    /// tags and registrations in place.
    /// </summary>
    static ItemManager Database(GameTestWorld t)
    {
        GameSetup.Build(GameSetup.Without.Network | GameSetup.Without.Hud);
        ItemManager db = ItemKit.Fill();
        t.Step();
        return db;
    }

    [Fact]
    public void Templates_and_their_equipment_are_numbered_in_list_order_and_found_by_exact_id_and_index()
    {
        using var t = new GameTestWorld();
        ItemManager db = Database(t);

        Assert.Equal(["QK0", "QK1", "QK2", "QK3", "QK4", "QK5"], db.ItemsList.Select(i => i.ItemID));
        Assert.Equal([0, 1, 2, 3, 4, 5], db.ItemsList.Select(i => i.ItemIndex));
        // The first-person equipment carries the same id and index as its item, and the look-up
        // returns the component on the template itself, not a copy.
        FPSItemEquipment rifle = db.GetFPSitem(ItemKit.Rifle)!;
        Assert.Equal(("QK1", 1), (rifle.ItemID, rifle.ItemIndex));
        Assert.Same(db.ItemsList[ItemKit.Rifle].ItemFPS!.GetComponent<FPSItemEquipment>(), rifle);
        Assert.Null(db.GetFPSitem(ItemKit.Apple));
        // Six items end at index 5, so 6 is the first index past the end.
        Assert.Null(db.GetFPSitem(6));

        Assert.Equal(3, db.GetIndexByID("QK3"));
        Assert.Same(db.ItemsList[4], db.GetItemDataByID("QK4"));
        // Near misses: the next number, another case, a leading zero and nothing at all. "QK01"
        // would be found if only the number were parsed, so the whole id has to match.
        foreach (string unknown in new[] { "QK6", "qk1", "QK01", "" })
        {
            Assert.Equal(-1, db.GetIndexByID(unknown));
            Assert.Null(db.GetItemDataByID(unknown));
        }
        Assert.Null(db.GetItem(6));
        Assert.Null(db.GetItem(-1));

        // Ids are positional: another suffix or order renumbers everything.
        db.Suffix = "ZZ";
        db.ItemsList.Reverse();
        // New ids appear only after this call. Reversing six items moves the rifle from index 1 to
        // 5 - 1 = 4, which makes it "ZZ4".
        db.SetupItems();
        Assert.Equal(("ZZ0", "ZZ4"), (db.ItemsList[0].ItemID, db.GetFPSitem(4)!.ItemID));
        Assert.Equal("Rifle", db.GetItemDataByID("ZZ4")!.ItemName);
    }

    [Fact]
    public void The_item_templates_and_the_networked_objects_they_place_or_throw_are_registered_for_spawning()
    {
        using var t = new GameTestWorld();
        Database(t);
        // The registry belongs to a world, so it is looked up for the test's own world.
        NetworkPrefabs prefabs = NetworkPrefabs.For(t.World);
        foreach (string name in new[] { "ItemApple", "ItemRifle", "ItemPlank", "PlacedWall", "ThrownGrenade" })
            Assert.NotNull(prefabs.Find(name));
        // No identity, nothing to network.
        Assert.Null(prefabs.Find("LocalPlank"));
        Assert.Null(prefabs.Find("FPSRifle"));
    }

    [Fact]
    public void A_world_copy_is_tagged_for_pickup_a_bag_keeps_its_own_tag_and_both_carry_count_and_tag_in_order()
    {
        using var t = new GameTestWorld();
        ItemManager db = Database(t);
        ItemData copy = EngineObject.Instantiate(db.ItemsList[ItemKit.Rifle]);
        ItemBackpack bag = EngineObject.Instantiate(t.World.FindTemplate(ItemKit.BagTemplate)!).GetComponent<ItemBackpack>()!;
        Assert.Equal(("Pickup", "Bag"), (copy.tag, bag.tag));
        // The tag is put on the copy only; the template in the table keeps its own.
        Assert.Equal("Untagged", db.ItemsList[ItemKit.Rifle].tag);

        copy.SetupDrop(-1, 30);
        var w = new NetworkWriter();
        copy.OnSerialize(w, initialState: true);
        var r = new NetworkReader(w.ToArray());
        // The count comes first, then the tag. A tag of -1 travels as the largest unsigned value
        // and turns back into -1 on reading.
        Assert.Equal((30u, uint.MaxValue), (r.ReadPackedUInt32(), r.ReadPackedUInt32()));
        // An apple receives the rifle's bytes: they carry count and tag but not the kind of item.
        ItemData other = EngineObject.Instantiate(db.ItemsList[ItemKit.Apple]);
        other.OnDeserialize(new NetworkReader(w.ToArray()), initialState: true);
        Assert.Equal((30, -1), (other.Quantity, other.NumTag));

        ObjectPlacing placed = EngineObject.Instantiate(t.World.FindTemplate("PlacedWall")!).GetComponent<ObjectPlacing>()!;
        (placed.ItemID, placed.ItemData, placed.ItemUID) = ("QK3", "data", "A-B-C");
        // Without the reset the bytes of the rifle would stand before the three strings.
        w.Reset();
        placed.OnSerialize(w, initialState: true);
        r = new NetworkReader(w.ToArray());
        Assert.Equal(("QK3", "data", "A-B-C"), (r.ReadString(), r.ReadString(), r.ReadString()));
        // Nothing may follow the strings, since a reader would take extra bytes for the next
        // value.
        Assert.Equal(0, r.Remaining);
    }

    sealed class TestCar : Behaviour, ICarController
    {
        /// <summary>
        /// Keeps every amount separately, so a car filled twice would show two entries and not one
        /// sum.
        /// </summary>
        public readonly List<float> Fuel = new();
        public void ApplyFuel(float amount) => Fuel.Add(amount);
    }

    [Theory]
    // distances of the cars from the can → which one gets the fuel (−1: none)
    [InlineData(new[] { 1.5f, 1.0f, 3f }, 1)]
    [InlineData(new[] { 1.9f }, 0)]
    [InlineData(new[] { 2f, 2.5f }, -1)]
    [InlineData(new float[0], -1)]
    public void A_fuel_can_fills_the_nearest_car_closer_than_its_reach_and_goes(float[] distances, int filled)
    {
        using var t = new GameTestWorld();
        // Something nearer that is no car is passed over.
        new GameObject("crate").transform.position = new Vector3(0.2f, 0, 0);
        var cars = distances.Select((d, i) =>
        {
            var go = new GameObject("car" + i);
            // Each car stands a quarter turn further round the can, so the cars do not overlap and
            // the distance stays exact. In the first row the cars at 1.5 and 1.0 stand at (5, 1,
            // 6.5) and (6, 1, 5).
            go.transform.position = Quaternion.Euler(0, i * 90, 0) * new Vector3(0, 0, d) + new Vector3(5, 1, 5);
            return go.AddComponent<TestCar>();
        }).ToArray();
        var can = new GameObject("fuel");
        can.transform.position = new Vector3(5, 1, 5);
        // Set before the first step, so the can already holds its amount when it starts to act.
        can.AddComponent<FuelApplying>().FuelPlus = 40f;
        t.Step(2);

        // The chosen car must have been filled exactly once and the others not at all. The rows
        // put the reach between 1.9, which is filled, and 2, which is not.
        for (int i = 0; i < cars.Length; i++) Assert.Equal(i == filled ? [40f] : Array.Empty<float>(), cars[i].Fuel);
        // The can goes in every row, also when no car was near enough to take its fuel.
        Assert.False(can);
    }
}
