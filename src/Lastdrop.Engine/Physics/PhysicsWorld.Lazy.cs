using Jitter2.Collision.Shapes;

namespace Lastdrop.Engine;

// Query-only colliders (Collider.queriesOnly): hit boxes on animated bones. Moving a static body
// costs the simulation a tree update, and a crowd's bones move every frame, so these are not
// moved at each step: a query that sees their layer first moves the ones under each root it
// could reach. A root's group is held within a sphere around it; a group is synced when the
// query reaches that sphere where the root is now or where it was at the last sync (so the
// stale copies left in the tree are never met).
public sealed partial class PhysicsWorld
{
    /// <summary>How far an animated limb may wander from where the group's members were when it was measured.</summary>
    const float LazySlack = 1f;

    internal sealed class LazyGroup(Transform root)
    {
        public readonly Transform root = root;
        public readonly List<Collider> members = new();
        /// <summary>Centre of the members in the root's frame, and the radius about it that holds them.</summary>
        public Vector3 offset;
        public float radius;
        public Vector3 syncedCentre;
        public int index;
        /// <summary>The pose epoch and root version at the last sync: while both hold, the tree has the group where it is.</summary>
        public int syncedEpoch = -1;
        public int syncedRootVersion;
        /// <summary>A sphere holding every member where the tree has it (members a ray passed far from keep older places).</summary>
        public Vector3 staleCentre;
        public float staleRadius;

        public Vector3 Centre => root.position + Vector3.Transform(offset, root.rotation);
    }

    readonly Dictionary<Transform, LazyGroup> lazyByRoot = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Moves on at each frame's start and around the late update (where animation poses the
    /// bones): within one stretch a group's bones stay put unless its root moves, so the many
    /// rays of a fight move each group at most once a stretch.
    /// </summary>
    int poseEpoch;
    readonly List<LazyGroup> lazyGroups = new();
    int lazyLayers;

    /// <summary>Times a group of query-only colliders was moved into place (for tests and figures).</summary>
    public long QueryOnlyGroupMoves { get; private set; }

    /// <summary>Query-only colliders moved into place one by one, by rays passing near them (for tests and figures).</summary>
    public long QueryOnlyMemberMoves { get; private set; }

    /// <summary>Query-only colliders now registered (for tests and figures).</summary>
    public int QueryOnlyCount
    {
        get
        {
            int n = 0;
            foreach (LazyGroup g in lazyGroups) n += g.members.Count;
            return n;
        }
    }

    void AddLazy(Collider c)
    {
        Transform root = c.transform.root;
        if (!lazyByRoot.TryGetValue(root, out LazyGroup? g))
        {
            g = new LazyGroup(root) { index = lazyGroups.Count };
            lazyByRoot[root] = g;
            lazyGroups.Add(g);
        }
        g.members.Add(c);
        c.lazyGroup = g;
        lazyLayers |= 1 << c.gameObject.layer;
        Measure(g);
        MeasureReach(c);
        g.syncedCentre = g.Centre;
        g.staleCentre = g.syncedCentre;
        g.staleRadius = g.radius;
    }

    /// <summary>How far the collider's shapes reach from its body position, with room for the limb to bend.</summary>
    static void MeasureReach(Collider c)
    {
        c.GetBodyPose(out Vector3 p, out _);
        float reach = 0f;
        foreach (RigidBodyShape s in c.shapes)
        {
            Vector3 min = s.WorldBoundingBox.Min.ToV(), max = s.WorldBoundingBox.Max.ToV();
            reach = MathF.Max(reach, Vector3.Distance((min + max) * 0.5f, p) + Vector3.Distance(min, max) * 0.5f);
        }
        c.lazyReach = reach + 0.05f;
    }

    void RemoveLazy(Collider c)
    {
        LazyGroup g = c.lazyGroup!;
        c.lazyGroup = null;
        g.members.Remove(c);
        if (g.members.Count > 0) return;
        lazyByRoot.Remove(g.root);
        int last = lazyGroups.Count - 1;
        lazyGroups[g.index] = lazyGroups[last];
        lazyGroups[g.index].index = g.index;
        lazyGroups.RemoveAt(last);
    }

    /// <summary>Centre and radius of a group from its members' boxes where they are now, with room for the limbs to move.</summary>
    static void Measure(LazyGroup g)
    {
        Transform root = g.root;
        Quaternion toLocal = Quaternion.Inverse(root.rotation);
        Vector3 sum = Vector3.Zero;
        int n = 0;
        foreach (Collider c in g.members)
            foreach (RigidBodyShape s in c.shapes)
            {
                Vector3 mid = (s.WorldBoundingBox.Min.ToV() + s.WorldBoundingBox.Max.ToV()) * 0.5f;
                sum += Vector3.Transform(mid - root.position, toLocal);
                n++;
            }
        g.offset = n > 0 ? sum / n : Vector3.Zero;
        g.radius = 0f;
        Grow(g);
        g.radius += LazySlack;
    }

    /// <summary>Widens a group's sphere to hold every member where it is now.</summary>
    static void Grow(LazyGroup g)
    {
        Vector3 centre = g.Centre;
        foreach (Collider c in g.members)
            foreach (RigidBodyShape s in c.shapes)
            {
                Vector3 min = s.WorldBoundingBox.Min.ToV(), max = s.WorldBoundingBox.Max.ToV();
                float reach = Vector3.Distance((min + max) * 0.5f, centre) + Vector3.Distance(min, max) * 0.5f;
                if (reach > g.radius) g.radius = reach;
            }
    }

    /// <summary>Moves into place every query-only collider the segment (swept by <paramref name="inflate"/>) could meet on <paramref name="layerMask"/>.</summary>
    void SyncLazyAlong(Vector3 origin, Vector3 dir, float length, float inflate, int layerMask)
    {
        if ((layerMask & lazyLayers) == 0 || lazyGroups.Count == 0) return;
        for (int i = 0; i < lazyGroups.Count; i++)
        {
            LazyGroup g = lazyGroups[i];
            float reach = g.radius + inflate;
            if (g.syncedEpoch == poseEpoch && g.syncedRootVersion == g.root.version) continue;
            if (Near(origin, dir, length, g.Centre, reach) || Near(origin, dir, length, g.staleCentre, g.staleRadius + inflate))
                SyncNear(g, origin, dir, length, inflate);
        }
    }

    /// <summary>
    /// Moves into place the members the segment could meet where they are now or where the tree
    /// has them; a body a ray passes by the legs moves its legs only (a member move costs the
    /// simulation a tree update). The others keep their places in the tree, inside the group's
    /// stale sphere, until a query comes near them.
    /// </summary>
    void SyncNear(LazyGroup g, Vector3 origin, Vector3 dir, float length, float inflate)
    {
        bool all = true, moved = false;
        foreach (Collider c in g.members)
        {
            c.GetBodyPose(out Vector3 p, out Quaternion r);
            if (p == c.syncedPosition && r == c.syncedRotation) continue;
            float reach = c.lazyReach + inflate;
            if (Near(origin, dir, length, p, reach) || Near(origin, dir, length, c.syncedPosition, reach))
            {
                SyncOwn(c);
                QueryOnlyMemberMoves++;
                moved = true;
            }
            else all = false;
        }
        if (moved) QueryOnlyGroupMoves++;
        Vector3 centre = g.Centre;
        if (all)
        {
            g.syncedCentre = centre;
            g.staleCentre = centre;
            Grow(g);
            g.staleRadius = g.radius;
            g.syncedEpoch = poseEpoch;
            g.syncedRootVersion = g.root.version;
            return;
        }
        // The smallest sphere round the old stale sphere and the group where it is now.
        float d = Vector3.Distance(centre, g.staleCentre);
        if (d + g.radius <= g.staleRadius) return;
        if (d + g.staleRadius <= g.radius)
        {
            (g.staleCentre, g.staleRadius) = (centre, g.radius);
            return;
        }
        float radius = (d + g.radius + g.staleRadius) * 0.5f;
        g.staleCentre = g.staleCentre + (centre - g.staleCentre) * ((radius - g.staleRadius) / d);
        g.staleRadius = radius;
    }

    void SyncGroup(LazyGroup g)
    {
        QueryOnlyGroupMoves++;
        foreach (Collider c in g.members) SyncOwn(c);
        g.syncedCentre = g.Centre;
        g.syncedEpoch = poseEpoch;
        g.syncedRootVersion = g.root.version;
        Grow(g);
        g.staleCentre = g.syncedCentre;
        g.staleRadius = g.radius;
    }

    /// <summary>Whether the segment from <paramref name="origin"/> along unit <paramref name="dir"/> comes within <paramref name="reach"/> of <paramref name="point"/>.</summary>
    static bool Near(Vector3 origin, Vector3 dir, float length, Vector3 point, float reach)
    {
        Vector3 to = point - origin;
        float t = Vector3.Dot(to, dir);
        if (t < 0f) t = 0f;
        else if (t > length) t = length;
        return Vector3.DistanceSquared(origin + dir * t, point) <= reach * reach;
    }

    /// <summary>Bones may have moved since the last stretch.</summary>
    void NewPoseEpoch() => poseEpoch++;
}
