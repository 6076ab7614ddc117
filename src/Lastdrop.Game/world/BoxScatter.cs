namespace Lastdrop.Game;

/// <summary>
/// What the spawners share: a random whole-metre point in the box a spawner's transform spans
/// (its position the centre, its local scale X and Z the full width and depth), the ground
/// under a point, and an item drawn from a candidate list or the whole item database.
/// </summary>
public static class BoxScatter
{
    /// <summary>Longest way down to the ground.</summary>
    public const float GroundReach = 1000f;

    /// <summary>
    /// The box's centre plus (x, 0, z), x a whole number from −hx to hx − 1 and z from −hz to
    /// hz − 1, where hx and hz are half the scale, truncated (0 keeps the centre's line).
    /// </summary>
    public static Vector3 Point(Transform box)
    {
        Vector3 scale = box.localScale;
        int hx = (int)(scale.X * 0.5f), hz = (int)(scale.Z * 0.5f);
        int x = hx > 0 ? Rand.Range(-hx, hx) : 0, z = hz > 0 ? Rand.Range(-hz, hz) : 0;
        return box.position + new Vector3(x, 0f, z);
    }

    /// <summary>
    /// The first solid thing straight below <paramref name="position"/> plus <paramref name="offset"/>,
    /// or the position unchanged when nothing is there. Triggers (loot), hit boxes, characters
    /// and the hierarchy of <paramref name="self"/> (a crate scattering round itself) are no ground.
    /// </summary>
    public static Vector3 Ground(Vector3 position, Vector3 offset, Transform? self = null)
    {
        RaycastHit[] hits = Physics.RaycastAll(position, Vector3.down, GroundReach, HitMark.WalkMask, QueryTriggerInteraction.Ignore);
        float best = float.PositiveInfinity;
        Vector3 point = position;
        Transform? own = self != null ? self.root : null;
        foreach (RaycastHit h in hits)
        {
            if (h.collider == null || h.distance >= best) continue;
            if (own != null && h.transform.root == own) continue;
            if (h.gameObject.CompareTag("Player")) continue;
            best = h.distance;
            point = h.point;
        }
        return float.IsPositiveInfinity(best) ? position : point + offset;
    }

    /// <summary>One entry of <paramref name="candidates"/>, or of the item database when there are none; null for a missing entry.</summary>
    public static ItemData? ChooseItem(ItemData?[] candidates)
    {
        if (candidates.Length > 0) return candidates[Rand.Range(0, candidates.Length)];
        List<ItemData>? all = Varnix.itemManager?.ItemsList;
        if (all == null || all.Count == 0) return null;
        return all[Rand.Range(0, all.Count)];
    }

    /// <summary>Server: a networked copy of <paramref name="item"/> with its tag and count at <paramref name="at"/>; null when refused.</summary>
    public static GameObject? SpawnItem(ItemData? item, Vector3 at)
    {
        if (item == null) return null;
        GameNetwork? net = Varnix.gameNetwork;
        return net != null ? net.RequestSpawnItem(item.gameObject, item.NumTag, item.Quantity, at, Quaternion.identity) : null;
    }

    /// <summary>How many of <paramref name="made"/> still exist (picked-up or destroyed ones stay listed as gone).</summary>
    public static int Existing(List<GameObject?> made)
    {
        int n = 0;
        foreach (GameObject? g in made)
            if (g != null) n++;
        return n;
    }
}
