/*
 * Builds a fixed set of item templates in the current world, so tests can name items by their list
 * position. `Fill` makes the in-hand objects first, wraps them into item templates through `Item`,
 * and replaces the manager's list with the result. It does not run `SetupItems`: a caller either
 * steps the world so the database starts, or calls that itself.
 */
namespace Lastdrop.Game.Tests.Items;

/// <summary>
/// A small item database, built the same in every world that asks: a plain item, two guns, a
/// placeable wall, a grenade, a placeable whose object isn't networked, and a bag template.
/// </summary>
static class ItemKit
{
    // Database order, so the ids are QK0 … QK5.
    public const int Apple = 0, Rifle = 1, Buckshot = 2, Wall = 3, Grenade = 4, Plank = 5;
    public const string BagTemplate = "ItemBag";
    public const string StockTemplate = "Crate";
    public const float GrenadeMass = 2f;

    /// <summary>
    /// `Id(Wall)` gives "QK3", which holds as long as the constants match the list order in `Fill`.
    /// </summary>
    public static string Id(int index) => "QK" + index;

    /// <summary>Fills the current world's database (its list is read when the database starts) and returns it.</summary>
    public static ItemManager Fill(Action<FPSWeaponEquipment>? rifle = null)
    {
        var gun = Fps<FPSWeaponEquipment>("Rifle");
        (gun.BulletNum, gun.Spread, gun.Damage, gun.Distance, gun.MaxPenetrate) = (3, 20, 25, 50f, 1);
        // Runs after the defaults are set, so a test can override any of them.
        rifle?.Invoke(gun);
        var buckshot = Fps<FPSWeaponEquipment>("Buckshot");
        (buckshot.BulletNum, buckshot.Damage) = (0, 7);

        GameObject wall = GameObject.CreateTemplate("PlacedWall");
        wall.AddComponent<NetworkIdentity>();
        wall.AddComponent<ObjectPlacing>();
        var placeWall = Fps<FPSItemPlacing>("Wall");
        placeWall.Item = wall;

        GameObject grenade = GameObject.CreateTemplate("ThrownGrenade");
        grenade.AddComponent<NetworkIdentity>();
        grenade.AddComponent<SphereCollider>().radius = 0.1f;
        grenade.AddComponent<Rigidbody>().mass = GrenadeMass;
        grenade.AddComponent<DamageBase>();
        var throwGrenade = Fps<FPSItemThrow>("Grenade");
        throwGrenade.Item = grenade;

        // Has no `NetworkIdentity`, unlike the wall, which makes it the case where placing must be
        // refused.
        var placePlank = Fps<FPSItemPlacing>("Plank");
        placePlank.Item = GameObject.CreateTemplate("LocalPlank");

        ItemData rifleItem = Item("Rifle", gun);
        // 80,000 samples on one channel at 8,000 Hz make a ten-second clip of silence.
        rifleItem.SoundPickup = AudioClip.Create("pickup", new float[80_000], 1, 8000);
        ItemManager db = Varnix.itemManager!;
        // The order must follow the index constants above; moving an entry changes both its index
        // and its id.
        db.ItemsList =
        [
            Item("Apple", null),
            rifleItem,
            Item("Buckshot", buckshot),
            Item("Wall", placeWall),
            Item("Grenade", throwGrenade),
            Item("Plank", placePlank),
        ];

        GameObject bag = GameObject.CreateTemplate(BagTemplate);
        bag.tag = "Bag";
        bag.AddComponent<NetworkIdentity>();
        bag.AddComponent<ItemBackpack>().ItemName = "Bag";
        // The registry belongs to one world, so each peer has to run `Fill` in its own before a
        // bag can be spawned there.
        NetworkPrefabs.For(World.Current).Register(bag);

        GameObject crate = GameObject.CreateTemplate(StockTemplate);
        crate.AddComponent<NetworkIdentity>();
        crate.AddComponent<TestInventory>();
        crate.AddComponent<TestStock>();
        NetworkPrefabs.For(World.Current).Register(crate);
        return db;
    }

    static T Fps<T>(string name) where T : FPSItemEquipment, new() => GameObject.CreateTemplate("FPS" + name).AddComponent<T>();

    static ItemData Item(string name, FPSItemEquipment? fps)
    {
        GameObject t = GameObject.CreateTemplate("Item" + name);
        t.AddComponent<NetworkIdentity>();
        t.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.5f, 0.5f);
        ItemData item = t.AddComponent<ItemData>();
        item.ItemName = name;
        item.ItemFPS = fps != null ? fps.gameObject : null;
        return item;
    }
}
