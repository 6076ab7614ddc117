namespace Lastdrop.Game;

// Where characters appear: on a marker nobody stands on, or beside a taken one.
public sealed partial class PlayerManager
{
    /// <summary>How far apart (centre to centre, on the ground plane) a spawned character keeps from every other living one.</summary>
    public float SpawnClearance = 1f;

    /// <summary>Rings of spots tried around a taken marker, <see cref="SpawnClearance"/> apart.</summary>
    const int NearbyRings = 5;
    /// <summary>A person's capsule, a little wide, for the test that a spot beside a marker is clear of walls.</summary>
    const float RoomRadius = 0.4f, RoomHeight = 1.8f;
    /// <summary>Ground up to this far above or below the marker's own counts as the same floor.</summary>
    const float FloorReach = 1.5f;
    /// <summary>Bumps of the ground up to this high under a spot don't take its room.</summary>
    const float StepHeight = 0.5f;

    /// <summary>
    /// The position of spawn marker <paramref name="spawner"/> when nobody stands there; with a
    /// negative or too large index, a random marker nobody stands on; the origin when the scene
    /// has none. See <see cref="FindASpawnPoint(int, GameObject?)"/> for taken markers.
    /// </summary>
    public Vector3 FindASpawnPoint(int spawner) => FindASpawnPoint(spawner, null);

    /// <summary>
    /// As <see cref="FindASpawnPoint(int)"/>, for <paramref name="spawning"/> (which then does not
    /// count as standing anywhere: a body coming back may lie on a marker). A requested marker
    /// that is taken gives a free spot beside it; when every marker is taken, a free spot beside a
    /// random one. Random choices come from the world's random numbers.
    /// </summary>
    public Vector3 FindASpawnPoint(int spawner, GameObject? spawning)
    {
        PlayerSpawner[] all = FindObjectsOfType<PlayerSpawner>();
        if (all.Length == 0) return Vector3.zero;
        List<Vector3> others = OthersStanding(spawning);
        if (spawner < 0 || spawner >= all.Length)
        {
            var free = new List<int>(all.Length);
            for (int i = 0; i < all.Length; i++)
                if (IsFree(all[i].transform.position, others)) free.Add(i);
            if (free.Count > 0) return all[free[Rand.Range(0, free.Count)]].transform.position;
            spawner = Rand.Range(0, all.Length);
        }
        Vector3 marker = all[spawner].transform.position;
        if (IsFree(marker, others)) return marker;
        if (FreeSpotNear(marker, others) is Vector3 spot) return spot;
        Debug.Log("No free spot near spawn point " + spawner);
        return marker;
    }

    /// <summary>Feet of every living character but <paramref name="spawning"/>.</summary>
    static List<Vector3> OthersStanding(GameObject? spawning)
    {
        var feet = new List<Vector3>();
        foreach (CharacterSystem c in FindObjectsOfType<CharacterSystem>())
            if (c.IsAlive && c.gameObject != spawning) feet.Add(c.transform.position);
        return feet;
    }

    bool IsFree(Vector3 spot, List<Vector3> others)
    {
        float room = SpawnClearance * SpawnClearance;
        foreach (Vector3 o in others)
        {
            float dx = o.X - spot.X, dz = o.Z - spot.Z;
            // One standing on a roof or in a cellar above or below the spot is not in the way.
            if (dx * dx + dz * dz < room && MathF.Abs(o.Y - spot.Y) < RoomHeight) return false;
        }
        return true;
    }

    /// <summary>
    /// The nearest free spot on rings around <paramref name="marker"/>, on the marker's floor and
    /// clear of walls, at the marker's height above that floor; null when there is none. Each ring
    /// starts at a random angle, so those sent beside one marker don't always line up the same way.
    /// </summary>
    Vector3? FreeSpotNear(Vector3 marker, List<Vector3> others)
    {
        float step = MathF.Max(SpawnClearance, 0.1f);
        float? floor = FloorUnder(marker);
        for (int ring = 1; ring <= NearbyRings; ring++)
        {
            int count = 6 * ring;
            float start = Rand.Range(0f, MathF.Tau);
            for (int i = 0; i < count; i++)
            {
                float a = start + i * MathF.Tau / count;
                var spot = new Vector3(marker.X + MathF.Cos(a) * step * ring, marker.Y, marker.Z + MathF.Sin(a) * step * ring);
                if (floor is float markerFloor)
                {
                    // Off the marker's floor (a drop, or nothing under it): not here.
                    if (FloorUnder(spot) is not float ground) continue;
                    spot.Y = ground + (marker.Y - markerFloor);
                    if (!HasRoom(spot, ground)) continue;
                }
                if (IsFree(spot, others)) return spot;
            }
        }
        return null;
    }

    /// <summary>No wall (nor anything else solid) where a person would stand at <paramref name="spot"/> on <paramref name="ground"/>.</summary>
    static bool HasRoom(Vector3 spot, float ground)
    {
        // From a step's height over the floor up to the head, so bumps of the ground don't count.
        var bottom = new Vector3(spot.X, ground + StepHeight + RoomRadius, spot.Z);
        var top = new Vector3(spot.X, ground + RoomHeight - RoomRadius, spot.Z);
        return !Physics.CheckCapsule(bottom, top, RoomRadius, LayerMask.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
    }

    /// <summary>
    /// The height of the ground under <paramref name="p"/> within <see cref="FloorReach"/> above or
    /// below it. People are not ground: one standing on the marker would put the floor at their head.
    /// </summary>
    static float? FloorUnder(Vector3 p)
    {
        float? floor = null;
        float nearest = float.PositiveInfinity;
        foreach (RaycastHit hit in Physics.RaycastAll(p + Vector3.up * FloorReach, Vector3.down, 2f * FloorReach, LayerMask.DefaultRaycastLayers, QueryTriggerInteraction.Ignore))
        {
            if (hit.distance >= nearest || hit.collider is CharacterController || hit.collider.GetComponentInParent<CharacterSystem>() != null) continue;
            nearest = hit.distance;
            floor = hit.point.Y;
        }
        return floor;
    }
}
