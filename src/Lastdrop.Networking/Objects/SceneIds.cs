namespace Lastdrop.Networking;

/// <summary>
/// Gives the networked objects a scene builder made ids every peer computes alike: a hash of the
/// scene's name and the object's path, each step its name and its place among same-named
/// siblings ("zombieland/Crates#0/Crate#3"). Builders run the same code everywhere, so the paths
/// agree; an id set by hand is kept.
/// </summary>
internal static class SceneIds
{
    public static List<NetworkIdentity> Assign(Scene scene, Log log)
    {
        var found = new List<NetworkIdentity>();
        var taken = new Dictionary<uint, string>();
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (GameObject root in scene.GetRootGameObjects())
        {
            string step = Step(root.name, counts);
            Walk(root, scene.name + "/" + step, found, taken, log);
        }
        return found;
    }

    static string Step(string name, Dictionary<string, int> counts)
    {
        int n = counts.GetValueOrDefault(name);
        counts[name] = n + 1;
        return name + "#" + n;
    }

    static void Walk(GameObject go, string path, List<NetworkIdentity> found, Dictionary<uint, string> taken, Log log)
    {
        NetworkIdentity? id = go.GetComponent<NetworkIdentity>();
        if (id is not null && id.netId == 0)
        {
            if (id.sceneId == 0) id.sceneId = Hash(path);
            if (taken.TryGetValue(id.sceneId, out string? other))
                log.Error($"Scene objects '{other}' and '{path}' have the same scene id; '{path}' is not networked.");
            else
            {
                taken[id.sceneId] = path;
                found.Add(id);
            }
        }
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (Transform child in go.transform.Children)
            Walk(child.gameObject, path + "/" + Step(child.gameObject.name, counts), found, taken, log);
    }

    static uint Hash(string path)
    {
        uint h = 2166136261;
        foreach (char c in path)
        {
            h ^= c;
            h *= 16777619;
        }
        return h == 0 ? 1 : h;
    }
}
