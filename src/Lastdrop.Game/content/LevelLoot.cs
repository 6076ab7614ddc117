namespace Lastdrop.Game;

/// <summary>
/// How the levels lay out their loot: finding a building of the scene being built, placing scene
/// copies of items, and the server-only spawners of loot.
/// </summary>
public static class LevelLoot
{
    /// <summary>A house's floor top above its origin.</summary>
    public const float FloorTop = 0.15f;

    /// <summary>
    /// A building of the scene being built (found through its roots): one standing on its own
    /// first, then a house of the town (one with a doorway): a car's "Cabin" is not the cabin.
    /// </summary>
    public static Transform? Building(Scene scene, string name)
    {
        GameObject[] roots = scene.GetRootGameObjects();
        foreach (GameObject g in roots)
            if (g.name == name) return g.transform;
        foreach (GameObject g in roots)
            if (g.transform.FindDeep(name) is { } t && t.GetComponent<Doorway>() != null) return t;
        return null;
    }

    /// <summary>A scene copy of item <paramref name="kind"/> under <paramref name="root"/>; none without the item table.</summary>
    public static void Place(GameObject root, int kind, Vector3 position, Quaternion rotation)
    {
        ItemData? template = ItemTable.Template(kind);
        if (template == null) return;
        ItemData copy = EngineObject.Instantiate(template, position, rotation);
        copy.transform.SetParent(root.transform, true);
    }

    /// <summary>An object that exists on the server only (every peer builds the same scene, so it is a scene object).</summary>
    public static GameObject ServerOnly(GameObject root, string name, Vector3 position, Vector3 scale)
    {
        var go = new GameObject(name);
        go.transform.SetParent(root.transform, true);
        go.transform.position = position;
        go.transform.localScale = scale;
        go.AddComponent<NetworkIdentity>().serverOnly = true;
        return go;
    }

    /// <summary>A spawner of one of <paramref name="kinds"/> (a kind listed twice comes twice as often).</summary>
    public static ItemSpawner Loot(GameObject go, int[] kinds)
    {
        ItemSpawner spawner = go.AddComponent<ItemSpawner>();
        spawner.Item = [.. kinds.Select(ItemTable.Template).Where(t => t != null)];
        return spawner;
    }
}
