namespace Lastdrop.Game;

/// <summary>
/// The AI's target lists, one per tag, so many enemies can search for targets without each
/// scanning the scene: a list is rescanned at most every <see cref="UpdateInterval"/>, and only
/// when somebody looked it up since the last rescan.
/// </summary>
public sealed class AIManager : Behaviour
{
    public Dictionary<string, TargetCollector> TargetList = new(StringComparer.Ordinal);
    /// <summary>Collectors rescanned at the last refresh.</summary>
    public int TargetTypeCount;
    public float UpdateInterval = 0.1f;
    /// <summary>Time of the last refresh.</summary>
    public float timeTmp;
    /// <summary>Tag of the players' characters, for <see cref="IsPlayerAround"/>.</summary>
    public string PlayerTag = "Player";

    protected override void OnEnable() => world.Scenes.sceneLoaded += OnSceneLoaded;

    protected override void OnDisable() => world.Scenes.sceneLoaded -= OnSceneLoaded;

    // A scan of the scene before holds its objects, destroyed or not; a new scene is scanned anew.
    void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (mode != LoadSceneMode.Single) return;
        foreach (TargetCollector collector in TargetList.Values) collector.Clear();
    }

    protected override void Update()
    {
        float now = Time.time;
        if (now <= timeTmp + UpdateInterval) return;
        int count = 0;
        foreach (KeyValuePair<string, TargetCollector> entry in TargetList)
        {
            TargetCollector collector = entry.Value;
            if (collector == null || !collector.IsActive) continue;
            collector.SetTarget(entry.Key);
            collector.IsActive = false;
            count++;
        }
        TargetTypeCount = count;
        timeTmp = now;
    }

    /// <summary>
    /// Anything of <paramref name="tag"/> closer than <paramref name="range"/> to <paramref name="at"/>,
    /// from the list rescanned ten times a second instead of every frame; false while the tag has no list yet.
    /// </summary>
    public static bool AnyNear(string tag, Vector3 at, float range)
    {
        GameObject[]? found = Varnix.aiManager?.FindTargetTag(tag)?.Targets;
        if (found == null) return false;
        foreach (GameObject p in found)
            if (p != null && Vector3.Distance(p.transform.position, at) < range) return true;
        return false;
    }

    /// <summary>
    /// The collector of <paramref name="tag"/>, marked as wanted for the next refresh. The first
    /// call for a tag registers it (scanning at once) and returns null: callers get it from the
    /// next call on.
    /// </summary>
    public TargetCollector? FindTargetTag(string tag)
    {
        if (tag == null) return null;
        if (!TargetList.TryGetValue(tag, out TargetCollector? collector))
        {
            TargetList[tag] = new TargetCollector(tag);
            return null;
        }
        collector.IsActive = true;
        return collector;
    }

    /// <summary>
    /// Whether a player's character (of <see cref="PlayerTag"/>, and some player's: fighters and
    /// animals carry the tag too, and each would otherwise always find itself around) stands
    /// within <paramref name="distance"/>.
    /// </summary>
    public bool IsPlayerAround(Vector3 position, float distance)
    {
        GameObject[]? targets = FindTargetTag(PlayerTag)?.Targets;
        if (targets == null) return false;
        float limit = distance * distance;
        foreach (GameObject target in targets)
        {
            if (target == null || Vector3.DistanceSquared(target.transform.position, position) > limit) continue;
            if (target.GetComponent<DamageManager>() is { NetID: -1 }) continue;
            return true;
        }
        return false;
    }

    /// <summary>Empties every list and starts a new, empty table; the local player left the match.</summary>
    public void Clear()
    {
        foreach (TargetCollector collector in TargetList.Values) collector.Clear();
        TargetList.Clear();
        TargetList = new Dictionary<string, TargetCollector>(StringComparer.Ordinal);
    }
}
