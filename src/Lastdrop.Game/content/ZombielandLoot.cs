namespace Lastdrop.Game;

/// <summary>
/// What lies around "zombieland" at the start: guns and their ammunition, food, drink and
/// medicine in the town's houses, clothing and building kits, a fuel can by the wreck, and
/// materials and bags at the farm. Every peer builds the same copies in the same places, so
/// they are networked as scene objects and a pickup on the server removes them everywhere.
/// </summary>
public static class ZombielandLoot
{
    /// <summary>Places the loot; without the item table (a level built on its own) there is none.</summary>
    public static void Build(Scene scene)
    {
        if (ItemTable.Template(0) == null) return;
        var root = new GameObject("Loot");
        Transform? House(string name) => Building(scene, name);
        void InHouse(string house, params (int kind, Vector3 at, float yaw)[] items) => ZombielandLoot.InHouse(root, House(house), items);
        void InHouseBag(string house, Vector3 at, string contents) => ZombielandLoot.InHouseBag(root, House(house), at, contents);
        // Just outside a door (house space: the door is in the wall at −Z), seen from the street.
        void OnDoorstep(string house, float depth, float side, int kind)
        {
            if (House(house) is not { } h) return;
            Vector3 p = h.TransformPoint(new Vector3(side, 0, -depth / 2 - 0.8f));
            AtGround(root, kind, new Vector2(p.X, p.Z), h.rotation.eulerAngles.Y + 20);
        }

        // Inside each house, just past the door and along the walls (house space: door at −Z, floor at 0.15).
        InHouse("House0", (ItemTable.Pistol, new(-2.5f, 0, 1.5f), 40), (ItemTable.PistolAmmo, new(-2.0f, 0, 2.2f), 0), (ItemTable.CannedFood, new(2.8f, 0, 2.5f), 10));
        InHouse("House1", (ItemTable.WaterBottle, new(-3.5f, 0, 2.8f), 0), (ItemTable.CannedFood, new(-3.0f, 0, 2.8f), 0), (ItemTable.Cloth, new(3.5f, 0, -2f), 30));
        InHouse("House2", (ItemTable.Rifle, new(0.6f, 0, -1.8f), 80), (ItemTable.RifleAmmo, new(1.2f, 0, -1.4f), 10), (ItemTable.Helmet, new(-2.8f, 0, 2.6f), 0));
        InHouse("House3", (ItemTable.Pills, new(-1.5f, 0, -2.6f), 0), (ItemTable.WaterBottle, new(3.2f, 0, 2.4f), 0), (ItemTable.Metal, new(-3.6f, 0, 2.4f), 20));
        InHouse("House4", (ItemTable.Shotgun, new(-0.5f, 0, -3f), 100), (ItemTable.ShotgunShells, new(0.3f, 0, -3.2f), 0), (ItemTable.Vest, new(4f, 0, 3.5f), 0));
        InHouse("House5", (ItemTable.Grenade, new(1.2f, 0, -2.4f), 0), (ItemTable.Backpack, new(-3.2f, 0, 2.6f), 0), (ItemTable.Pills, new(3.4f, 0, 2.8f), 0));
        InHouse("House6", (ItemTable.WoodenWall, new(-4.5f, 0, 3.5f), 0), (ItemTable.StorageBox, new(4.5f, 0, 3.5f), 0), (ItemTable.RifleAmmo, new(1f, 0, -3.5f), 0));
        InHouse("House7", (ItemTable.PistolAmmo, new(-5f, 0, 3f), 0), (ItemTable.ShotgunShells, new(5f, 0, 3f), 0), (ItemTable.Grenade, new(0, 0, 4.5f), 0));

        OnDoorstep("House1", 9, 0.9f, ItemTable.PistolAmmo);
        OnDoorstep("House2", 8, -0.9f, ItemTable.CannedFood);
        OnDoorstep("House4", 10, 0.9f, ItemTable.WaterBottle);
        OnDoorstep("House6", 10, -1f, ItemTable.Cloth);
        OnDoorstep("Farmhouse", 9, 1f, ItemTable.Wood);

        // In the street: a fuel can beside the wreck, scrap and a bag left by the kerb.
        AtGround(root, ItemTable.FuelCan, new Vector2(4.2f, -0.5f), 70);
        AtGround(root, ItemTable.Metal, new Vector2(-3.6f, 12f), 0);
        Bag(root, new Vector2(-3.8f, 20f), ItemTable.BagText((ItemTable.Pistol, 1, 8), (ItemTable.PistolAmmo, 12, -1), (ItemTable.CannedFood, 1, -1)));

        // The farm: supplies in the farmhouse, materials and a kit in the barn.
        InHouse("Farmhouse", (ItemTable.CannedFood, new(-3.5f, 0, 2.8f), 0), (ItemTable.WaterBottle, new(-3f, 0, 2.8f), 0), (ItemTable.Pills, new(3.6f, 0, 2.8f), 0), (ItemTable.Pistol, new(1.5f, 0, -2.5f), 20));
        InHouse("Barn", (ItemTable.Wood, new(-4.5f, 0, 3f), 0), (ItemTable.Wood, new(-4.5f, 0, 1.5f), 0), (ItemTable.Metal, new(4.5f, 0, 3f), 0),
            (ItemTable.Cloth, new(4.5f, 0, 1.8f), 0), (ItemTable.FuelCan, new(0, 0, 3.6f), 0), (ItemTable.WoodenWall, new(-2f, 0, -3f), 0));
        // Something to cook on, meat to cook and a dressing in the farmhouse.
        InHouse("Barn", (ItemTable.Campfire, new(-2f, 0, 3.4f), 0), (ItemTable.RawMeat, new(-0.8f, 0, 3.4f), 0));
        InHouse("House3", (ItemTable.Bandage, new(0.5f, 0, 2.8f), 0));
        InHouse("Farmhouse", (ItemTable.CookedMeat, new(-2.4f, 0, 2.8f), 0));
        InHouseBag("Barn", new Vector3(2f, 0, -2.8f), ItemTable.BagText((ItemTable.Shotgun, 1, 4), (ItemTable.ShotgunShells, 10, -1), (ItemTable.Cloth, 3, -1)));
        // Boxes the farm keeps things in; they start full again with every game.
        StorageBox(root, House("Barn"), new Vector3(-4.6f, 0, -2.6f), 90, (ItemTable.Wood, 4), (ItemTable.Cloth, 2), (ItemTable.CannedFood, 1));
        StorageBox(root, House("Farmhouse"), new Vector3(3.4f, 0, -2.6f), 0, (ItemTable.WaterBottle, 2), (ItemTable.Bandage, 2));
        InHouseBag("Farmhouse", new Vector3(-1.5f, 0, -2.5f), ItemTable.BagText((ItemTable.Rifle, 1, 15), (ItemTable.Vest, 1, -1), (ItemTable.WaterBottle, 2, -1)));
    }

    /// <summary>
    /// Loot that comes through spawners, beside the hand-placed loot: a one-time spawner in the
    /// middle of each house (one item at the start, one to three more when a player first walks
    /// in), refilling ammunition and supply spawners in the depot, fuel cans by its containers,
    /// and treasure boxes in the hall, the barn, the depot and the cabin. Spawners live on the
    /// server only; the boxes are scene objects every peer builds alike.
    /// </summary>
    /// <summary>The street's own spawner and treasure box (x, z), by the kerb north of the town's middle.</summary>
    public static readonly Vector2 KerbSpawner = new(-4.5f, 27f), KerbBox = new(-2.6f, 29.6f);

    public static void BuildSpawners(Scene scene)
    {
        if (ItemTable.Template(0) == null) return;
        var root = new GameObject("LootSpawners");
        Transform? House(string name) => Building(scene, name);
        // A spawner decides on the server alone; its scale X and Z span its box (X is also how near a player must come).
        GameObject SpawnerAt(string name, Vector3 position, Vector3 scale) => LevelLoot.ServerOnly(root, name, position, scale);
        ItemSpawner Loot(GameObject go, int[] kinds) => LevelLoot.Loot(go, kinds);
        // Above the floor, so the ray finds it.
        ItemSpawner? Items(string house, Vector3 at, float size, params int[] kinds)
            => House(house) is { } h ? Loot(SpawnerAt($"{house}Spawner", h.TransformPoint(at + new Vector3(0, 1f, 0)), new Vector3(size, 1, size)), kinds) : null;
        void Street(Vector2 at, float size)
            => Loot(SpawnerAt("KerbSpawner", new Vector3(at.X, ZombielandTerrain.HeightAt(at.X, at.Y) + 1.5f, at.Y), new Vector3(size, 1, size)),
                [ItemTable.CannedFood, ItemTable.WaterBottle, ItemTable.PistolAmmo]);

        // A last-survivor match is won with a gun: the town's houses mostly hold arms and
        // ammunition (a kind listed twice comes twice as often), then medicine, armour and food.
        int[] town = [ItemTable.Pistol, ItemTable.Pistol, ItemTable.Shotgun, ItemTable.Shotgun, ItemTable.Rifle, ItemTable.PistolAmmo,
            ItemTable.PistolAmmo, ItemTable.ShotgunShells, ItemTable.RifleAmmo, ItemTable.Grenade, ItemTable.Pills, ItemTable.Helmet,
            ItemTable.Vest, ItemTable.CannedFood, ItemTable.WaterBottle];
        for (int i = 0; i < 8; i++) Items($"House{i}", new Vector3(0, 0, 0.5f), 4f, town);
        // By the kerb at the north end of the street, where a player from the nearest spawn point walks past.
        Street(KerbSpawner, 4f);
        Items("Farmhouse", new Vector3(0.5f, 0, 0.5f), 4f, ItemTable.CannedFood, ItemTable.WaterBottle, ItemTable.Pills, ItemTable.PistolAmmo, ItemTable.Cloth);
        Items("Barn", new Vector3(0, 0, 0), 4f, ItemTable.Wood, ItemTable.Metal, ItemTable.Cloth, ItemTable.ShotgunShells);
        Items("Cabin", new Vector3(0, 0, 0.5f), 3f, ItemTable.Rifle, ItemTable.RifleAmmo, ItemTable.CannedFood, ItemTable.WaterBottle);
        // The depot keeps its shelves stocked: a new find two minutes after one is taken.
        foreach (var (side, kinds) in new[] { (-4f, new[] { ItemTable.PistolAmmo, ItemTable.RifleAmmo, ItemTable.ShotgunShells }),
                     (4f, new[] { ItemTable.CannedFood, ItemTable.WaterBottle, ItemTable.Pills }) })
            if (Items("Depot", new Vector3(side, 0, 0), 6f, kinds) is { } depot) depot.SpawnJustOnce = false;

        // Fuel cans by the containers, two at most, a new one two minutes after one goes.
        if (House("Depot") is { } d && ItemTable.Template(ItemTable.FuelCan) is { } can)
        {
            ObjectsSpawner fuel = SpawnerAt("DepotFuelSpawner", d.TransformPoint(new Vector3(0, 4f, 9f)), new Vector3(10, 1, 2)).AddComponent<ObjectsSpawner>();
            fuel.Obj = [can.gameObject];
            fuel.ObjMax = 2;
        }

        if (World.Current.FindTemplate(SupplyTemplates.BoxTemplate) is not { } box) return;
        var boxes = new GameObject("TreasureBoxes");
        void Box(string house, Vector3 at, float yaw)
        {
            if (House(house) is not { } h) return;
            GameObject copy = EngineObject.Instantiate(box, h.TransformPoint(at + new Vector3(0, 0.1f, 0)), h.rotation * Quaternion.Euler(0, yaw, 0));
            copy.transform.SetParent(boxes.transform, true);
        }
        GameObject kerb = EngineObject.Instantiate(box, new Vector3(KerbBox.X, ZombielandTerrain.HeightAt(KerbBox.X, KerbBox.Y) + 0.05f, KerbBox.Y), Quaternion.Euler(0, 75, 0));
        kerb.transform.SetParent(boxes.transform, true);
        Box("House7", new Vector3(-6f, 0, -4f), 90);
        Box("Barn", new Vector3(5.5f, 0, -3.5f), 0);
        Box("Depot", new Vector3(-7.5f, 0, 4.5f), 90);
        Box("Cabin", new Vector3(2.2f, 0, 2f), 0);
    }

    static Transform? Building(Scene scene, string name) => LevelLoot.Building(scene, name);

    const float FloorTop = LevelLoot.FloorTop;

    static void InHouse(GameObject root, Transform? h, (int kind, Vector3 at, float yaw)[] items)
    {
        if (h == null) return;
        foreach (var (kind, at, yaw) in items)
            Place(root, kind, h.TransformPoint(at + new Vector3(0, FloorTop, 0)), h.rotation * Quaternion.Euler(0, yaw, 0));
    }

    static void InHouseBag(GameObject root, Transform? h, Vector3 at, string contents)
    {
        if (h == null) return;
        PlaceBag(root, h.TransformPoint(at + new Vector3(0, FloorTop, 0)), contents);
    }

    static void AtGround(GameObject root, int kind, Vector2 at, float yaw)
        => Place(root, kind, new Vector3(at.X, ZombielandTerrain.HeightAt(at.X, at.Y), at.Y), Quaternion.Euler(0, yaw, 0));

    static void Bag(GameObject root, Vector2 at, string contents)
        => PlaceBag(root, new Vector3(at.X, ZombielandTerrain.HeightAt(at.X, at.Y), at.Y), contents);

    static void Place(GameObject root, int kind, Vector3 position, Quaternion rotation) => LevelLoot.Place(root, kind, position, rotation);

    static void StorageBox(GameObject root, Transform? h, Vector3 at, float yaw, params (int kind, int num)[] contents)
    {
        if (h == null || World.Current.FindTemplate(ItemTable.SceneBoxTemplate) is not { } template) return;
        GameObject box = EngineObject.Instantiate(template, h.TransformPoint(at + new Vector3(0, FloorTop, 0)), h.rotation * Quaternion.Euler(0, yaw, 0));
        box.transform.SetParent(root.transform, true);
        var items = box.GetComponent<CharacterInventory>()!;
        items.StarterItems = contents.Where(c => ItemTable.Template(c.kind) != null).Select(c => new ItemDataPackage { item = ItemTable.Template(c.kind), Num = c.num }).ToList();
        box.GetComponent<ItemStocker>()!.AddStarterItem = true;
    }

    static void PlaceBag(GameObject root, Vector3 position, string contents)
    {
        GameObject? template = World.Current.FindTemplate(ItemTable.BagTemplate);
        if (template == null) return;
        GameObject bag = EngineObject.Instantiate(template, position, Quaternion.identity);
        bag.transform.SetParent(root.transform, true);
        bag.GetComponent<ItemBackpack>()!.SetDropItem(contents);
    }
}
