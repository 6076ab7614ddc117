namespace Lastdrop.Game;

/// <summary>
/// What lies around "crossroads" at the start: a gun, its ammunition and a supply in each corner
/// house, armour and grenades in the inn, materials and food at the mill; a one-time spawner in
/// every house and a treasure box in the inn. Every peer builds the same scene copies, so a
/// pickup on the server removes them everywhere; the spawners live on the server only.
/// </summary>
public static class CrossroadsLoot
{
    const float FloorTop = 0.15f;

    /// <summary>Places the loot; without the item table (a level built on its own) there is none.</summary>
    public static void Build(Scene scene)
    {
        if (ItemTable.Template(0) == null) return;
        var root = new GameObject("Loot");
        void In(string house, params (int kind, Vector3 at)[] items)
        {
            if (Building(scene, house) is not { } h) return;
            // House space: the door is in the wall at −Z, the floor's top at FloorTop.
            foreach (var (kind, at) in items)
                if (ItemTable.Template(kind) is { } template)
                    EngineObject.Instantiate(template, h.TransformPoint(at + new Vector3(0, FloorTop, 0)), h.rotation).transform.SetParent(root.transform, true);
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
            if (Building(scene, name) is not { } h) continue;
            var go = new GameObject($"{name}Spawner");
            go.transform.SetParent(root.transform, true);
            // Above the floor, so the ray finds it; its scale spans the box it drops into.
            go.transform.position = h.TransformPoint(new Vector3(0, 1f, 0.5f));
            float span = MathF.Min(size.X, size.Z) / 2f;
            go.transform.localScale = new Vector3(span, 1, span);
            go.AddComponent<NetworkIdentity>().serverOnly = true;
            go.AddComponent<ItemSpawner>().Item = [.. arms.Select(ItemTable.Template).Where(t => t != null)];
        }
        if (World.Current.FindTemplate(SupplyTemplates.BoxTemplate) is { } box && Building(scene, "Inn") is { } inn)
        {
            GameObject copy = EngineObject.Instantiate(box, inn.TransformPoint(new Vector3(-5.5f, 0.1f, -3f)), inn.rotation * Quaternion.Euler(0, 90, 0));
            copy.transform.SetParent(root.transform, true);
        }
    }

    /// <summary>A building of the scene being built: one standing on its own, or a house of the hamlet (one with a doorway).</summary>
    static Transform? Building(Scene scene, string name)
    {
        GameObject[] roots = scene.GetRootGameObjects();
        foreach (GameObject g in roots)
            if (g.name == name) return g.transform;
        foreach (GameObject g in roots)
            if (g.transform.FindDeep(name) is { } t && t.GetComponent<Doorway>() != null) return t;
        return null;
    }
}
