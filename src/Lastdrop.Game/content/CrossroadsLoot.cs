namespace Lastdrop.Game;

/// <summary>
/// What lies around "crossroads" at the start: a gun, its ammunition and a supply in each corner
/// house, armour and grenades in the inn, materials and food at the mill; a one-time spawner in
/// every house and a treasure box in the inn. Every peer builds the same scene copies, so a
/// pickup on the server removes them everywhere; the spawners live on the server only.
/// </summary>
public static class CrossroadsLoot
{
    /// <summary>Places the loot; without the item table (a level built on its own) there is none.</summary>
    public static void Build(Scene scene)
    {
        if (ItemTable.Template(0) == null) return;
        var root = new GameObject("Loot");
        void In(string house, params (int kind, Vector3 at)[] items)
        {
            if (LevelLoot.Building(scene, house) is not { } h) return;
            // House space: the door is in the wall at −Z, the floor's top at FloorTop.
            foreach (var (kind, at) in items)
                LevelLoot.Place(root, kind, h.TransformPoint(at + new Vector3(0, LevelLoot.FloorTop, 0)), h.rotation);
        }
        In("House0", (ItemTable.Pistol, new(-2.5f, 0, 1.5f)), (ItemTable.PistolAmmo, new(-2f, 0, 2.2f)), (ItemTable.CannedFood, new(2.6f, 0, 2.4f)));
        In("House1", (ItemTable.Shotgun, new(-2.8f, 0, 2f)), (ItemTable.ShotgunShells, new(-2.2f, 0, 2.4f)), (ItemTable.WaterBottle, new(3f, 0, 2.4f)));
        In("House2", (ItemTable.Pistol, new(2.2f, 0, 2f)), (ItemTable.PistolAmmo, new(1.6f, 0, 2.4f)), (ItemTable.Pills, new(-2.4f, 0, 2f)));
        In("House3", (ItemTable.Rifle, new(-2.5f, 0, 2f)), (ItemTable.RifleAmmo, new(-1.9f, 0, 2.4f)), (ItemTable.Bandage, new(2.6f, 0, 2.4f)));
        In("Inn", (ItemTable.Helmet, new(-5f, 0, 3.5f)), (ItemTable.Vest, new(5f, 0, 3.5f)), (ItemTable.Grenade, new(0, 0, 3.8f)), (ItemTable.RifleAmmo, new(2f, 0, -3f)));
        In("Mill", (ItemTable.Wood, new(-2.5f, 0, 2.5f)), (ItemTable.Metal, new(2.5f, 0, 2.5f)), (ItemTable.CookedMeat, new(0, 0, 2.8f)), (ItemTable.WoodenWall, new(-2.5f, 0, -2f)));
    }

    /// <summary>A one-time spawner in the middle of every house (one find at the start, more when a player walks in), and the inn's treasure box.</summary>
    public static void BuildSpawners(Scene scene)
    {
        if (ItemTable.Template(0) == null) return;
        var root = new GameObject("LootSpawners");
        int[] arms = [ItemTable.Pistol, ItemTable.Shotgun, ItemTable.Rifle, ItemTable.PistolAmmo, ItemTable.PistolAmmo, ItemTable.ShotgunShells,
            ItemTable.RifleAmmo, ItemTable.Grenade, ItemTable.Pills, ItemTable.Helmet, ItemTable.Vest, ItemTable.CannedFood, ItemTable.WaterBottle];
        foreach (var (name, _, _, size) in CrossroadsScene.Houses.Append(("Mill", default, 0f, new Vector3(8, 7, 8))))
        {
            if (LevelLoot.Building(scene, name) is not { } h) continue;
            // Above the floor, so the ray finds it; its scale spans the box it drops into.
            float span = MathF.Min(size.X, size.Z) / 2f;
            LevelLoot.Loot(LevelLoot.ServerOnly(root, $"{name}Spawner", h.TransformPoint(new Vector3(0, 1f, 0.5f)), new Vector3(span, 1, span)), arms);
        }
        if (World.Current.FindTemplate(SupplyTemplates.BoxTemplate) is { } box && LevelLoot.Building(scene, "Inn") is { } inn)
        {
            GameObject copy = EngineObject.Instantiate(box, inn.TransformPoint(new Vector3(-5.5f, 0.1f, -3f)), inn.rotation * Quaternion.Euler(0, 90, 0));
            copy.transform.SetParent(root.transform, true);
        }
    }
}
