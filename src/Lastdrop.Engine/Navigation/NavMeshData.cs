namespace Lastdrop.Engine;

/// <summary>
/// A walkable surface as a layered grid: each cell column holds the heights an agent can stand
/// at (a floor, a roof, a bridge), found by casting down through the level's colliders and
/// keeping spots where the ground is flat enough and a capsule of the agent's size fits.
/// Neighbouring spots connect when the step between them is within the agent's climb.
/// Paths are A* over the spots, then pulled straight where the ground allows; two spots of one
/// region that a straight walk joins need no search at all.
/// </summary>
public sealed class NavMeshData
{
    readonly NavMeshBuildSettings settings;
    readonly Vector3 origin;
    readonly int nx, nz;
    readonly int[] columnStart;   // nx*nz + 1 offsets into heights
    readonly float[] heights;
    readonly Vector3[] normals;
    readonly int[] nodeColumn;
    readonly int[] links;   // 8 slots a spot: the spot stepped to in each direction, or -1
    readonly float[] flat2 = new float[8];   // squared ground length of a step in each direction
    readonly int[] component;
    readonly float rise;   // height an agent may gain per metre on walkable slopes
    // Scratch for searches; one search at a time per surface.
    // What a search knows of a spot, side by side so a visit touches one cache line, not four.
    struct Visit
    {
        public float cost;
        public int from;
        public int seen, closed;   // the search generation that last reached / finished it
    }
    Visit[] visits = Array.Empty<Visit>();
    int generation;
    readonly PriorityQueue<int, float> open = new();
    // Nodes grouped by region (componentStart[label]..componentStart[label + 1] in componentNodes),
    // so the nearest spot of a small region is a walk over that region, not a scan of the map.
    int[] componentStart = Array.Empty<int>();
    int[] componentNodes = Array.Empty<int>();
    const int ScanRegionBelow = 20_000;
    readonly List<int> nodePath = new();

    internal NavMeshData(NavMeshBuildSettings settings, Vector3 origin, int nx, int nz, int[] columnStart, float[] heights, Vector3[] normals, int[] nodeColumn, int[] links, int[] component, int regions)
    {
        this.settings = settings;
        this.origin = origin;
        this.nx = nx;
        this.nz = nz;
        this.columnStart = columnStart;
        this.heights = heights;
        this.normals = normals;
        this.nodeColumn = nodeColumn;
        this.links = links;
        rise = MathF.Tan(Math.Clamp(settings.agentSlope, 0f, 89f) * Mathf.Deg2Rad);
        for (int slot = 0; slot < 8; slot++)
        {
            (int dx, int dz) = Direction(slot);
            flat2[slot] = (dx * dx + dz * dz) * settings.cellSize * settings.cellSize;
        }
        this.component = component;
        GroupRegions(regions);
    }

    /// <summary>Grid step of a link slot: the eight neighbours, row by row.</summary>
    static (int dx, int dz) Direction(int slot)
    {
        int k = slot < 4 ? slot : slot + 1;
        return (k % 3 - 1, k / 3 - 1);
    }

    /// <summary>Lists the spots of each region (numbered by the build, so a search never floods a region to learn its goal lies elsewhere).</summary>
    void GroupRegions(int label)
    {
        componentStart = new int[label + 1];
        foreach (int c in component) componentStart[c + 1]++;
        for (int i = 0; i < label; i++) componentStart[i + 1] += componentStart[i];
        componentNodes = new int[heights.Length];
        var fill = (int[])componentStart.Clone();
        for (int node = 0; node < heights.Length; node++) componentNodes[fill[component[node]]++] = node;
    }

    /// <summary>The grid while it is built or after: columns of spot heights and the rule for stepping between them.</summary>
    internal readonly ref struct Grid(int nx, int nz, NavMeshBuildSettings settings, ReadOnlySpan<int> columnStart, ReadOnlySpan<float> heights)
    {
        readonly ReadOnlySpan<int> columnStart = columnStart;
        readonly ReadOnlySpan<float> heights = heights;

        public int SpotNear(int ix, int iz, float y, float reach) => NavMeshData.SpotNear(columnStart, heights, nx, nz, ix, iz, y, reach);

        /// <summary>The spots an agent can step to from <paramref name="node"/>, one slot per direction (see <see cref="Direction"/>), -1 where none.</summary>
        public void Link(int node, int col, Vector3 n, Span<int> slots)
        {
            int ix = col % nx, iz = col / nx;
            float y = heights[node], cell = settings.cellSize, climb = settings.agentClimb;
            // On a slope the neighbour lies where the ground's tilt says; a step off that is a step up or down,
            // allowed up to the climb. (So a ramp connects and a low wall's top does not.)
            float gx = n.Y > 1e-3f ? -n.X / n.Y * cell : 0f, gz = n.Y > 1e-3f ? -n.Z / n.Y * cell : 0f;
            for (int slot = 0; slot < 8; slot++)
            {
                (int dx, int dz) = Direction(slot);
                int m = SpotNear(ix + dx, iz + dz, y + gx * dx + gz * dz, climb);
                // No cutting corners past a blocked side cell.
                if (m >= 0 && dx != 0 && dz != 0 && (SpotNear(ix + dx, iz, y + gx * dx, climb) < 0 || SpotNear(ix, iz + dz, y + gz * dz, climb) < 0)) m = -1;
                slots[slot] = m;
            }
        }
    }

    public NavMeshBuildSettings Settings => settings;

    /// <summary>Whether a straight walk between two spots of one region skips the search; off only to measure the search.</summary>
    internal bool StraightShortcut { get; set; } = true;

    /// <summary>
    /// Most spots one search settles before it settles for the spot nearest the target so far (a
    /// partial path the agent walks while it asks again later): a search round a long wall
    /// could otherwise cross the whole grid in one frame.
    /// </summary>
    public int MaxSearchSpots { get; set; } = 40_000;

    /// <summary>Walkable spots in the grid.</summary>
    public int NodeCount => heights.Length;

    public float CellSize => settings.cellSize;

    // ---- grid helpers ----

    int ColumnOf(int node) => nodeColumn[node];

    Vector3 PositionOf(int node)
    {
        int col = ColumnOf(node);
        int ix = col % nx, iz = col / nx;
        return new Vector3(origin.X + (ix + 0.5f) * settings.cellSize, heights[node], origin.Z + (iz + 0.5f) * settings.cellSize);
    }

    bool CellOf(Vector3 p, out int ix, out int iz)
    {
        ix = (int)MathF.Floor((p.X - origin.X) / settings.cellSize);
        iz = (int)MathF.Floor((p.Z - origin.Z) / settings.cellSize);
        return ix >= 0 && iz >= 0 && ix < nx && iz < nz;
    }

    int SpotNear(int ix, int iz, float y, float reach) => SpotNear(columnStart, heights, nx, nz, ix, iz, y, reach);

    /// <summary>The spot in a column whose height is within <paramref name="reach"/> of <paramref name="y"/>, nearest to it.</summary>
    static int SpotNear(ReadOnlySpan<int> columnStart, ReadOnlySpan<float> heights, int nx, int nz, int ix, int iz, float y, float reach)
    {
        if (ix < 0 || iz < 0 || ix >= nx || iz >= nz) return -1;
        int col = iz * nx + ix;
        int best = -1;
        float bestD = reach;
        for (int i = columnStart[col], end = columnStart[col + 1]; i < end; i++)
        {
            float d = MathF.Abs(heights[i] - y);
            if (d <= bestD)
            {
                bestD = d;
                best = i;
            }
        }
        return best;
    }

    /// <summary>Surface height under a point near a known height, for agents walking without a controller.</summary>
    internal bool HeightAt(Vector3 p, out float y)
    {
        y = p.Y;
        if (!CellOf(p, out int ix, out int iz)) return false;
        int node = SpotNear(ix, iz, p.Y, settings.agentClimb + settings.cellSize * (1f + rise));
        if (node < 0) return false;
        y = heights[node];
        return true;
    }

    public bool SamplePosition(Vector3 source, out NavMeshHit hit, float maxDistance)
    {
        hit = default;
        if (!(maxDistance >= 0f)) return false;
        int reach = (int)MathF.Ceiling(maxDistance / settings.cellSize) + 1;
        CellOf(source, out int cx, out int cz);
        int best = -1;
        float bestD = maxDistance;
        for (int iz = Math.Max(0, cz - reach); iz <= Math.Min(nz - 1, cz + reach); iz++)
            for (int ix = Math.Max(0, cx - reach); ix <= Math.Min(nx - 1, cx + reach); ix++)
            {
                int col = iz * nx + ix;
                for (int i = columnStart[col]; i < columnStart[col + 1]; i++)
                {
                    var p = new Vector3(origin.X + (ix + 0.5f) * settings.cellSize, heights[i], origin.Z + (iz + 0.5f) * settings.cellSize);
                    float d = Vector3.Distance(p, source);
                    if (d <= bestD)
                    {
                        bestD = d;
                        best = i;
                    }
                }
            }
        if (best < 0) return false;
        hit = new NavMeshHit { position = PositionOf(best), normal = normals[best], distance = bestD, mask = 1, hit = true };
        return true;
    }

    public bool CalculatePath(Vector3 source, Vector3 target, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.cornerList.Clear();
        path.status = NavMeshPathStatus.PathInvalid;
        float snap = MathF.Max(settings.agentHeight, settings.cellSize * 2f);
        if (!SamplePosition(source, out NavMeshHit a, snap)) return false;
        bool targetOnMesh = SamplePosition(target, out NavMeshHit b, snap);
        int start = NodeAt(a.position), goal = targetOnMesh ? NodeAt(b.position) : -1;
        if (start < 0) return false;
        Vector3 aim = targetOnMesh ? b.position : target;
        if (goal < 0 || component[goal] != component[start])
        {
            // Out of reach: head for the reachable spot nearest the target instead.
            goal = NearestInComponent(aim, component[start]);
            targetOnMesh = false;
        }
        int reached;
        if (StraightShortcut && targetOnMesh && goal != start && StraightEnd(PositionOf(start), PositionOf(goal)) == goal)
        {
            // In the open most asks are a straight walk: no search needed to know it.
            reached = goal;
            path.cornerList.Clear();
            path.cornerList.Add(PositionOf(start));
            path.cornerList.Add(PositionOf(goal));
        }
        else
        {
            reached = Search(start, goal, goal >= 0 ? PositionOf(goal) : aim);
            nodePath.Clear();
            for (int n = reached; n >= 0; n = visits[n].from) nodePath.Add(n);
            nodePath.Reverse();
            Pull(path.cornerList);
        }
        bool complete = targetOnMesh && reached == goal;
        // The path starts where the agent stands and ends on the target itself when that lies in a walkable cell.
        path.cornerList[0] = InCell(source, a.position) ? new Vector3(source.X, a.position.Y, source.Z) : a.position;
        if (complete) path.cornerList[^1] = InCell(target, b.position) ? new Vector3(target.X, b.position.Y, target.Z) : b.position;
        path.status = complete ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial;
        return true;
    }

    bool InCell(Vector3 p, Vector3 cellCentre)
    {
        float h = settings.cellSize * 0.5f + 1e-4f;
        return MathF.Abs(p.X - cellCentre.X) <= h && MathF.Abs(p.Z - cellCentre.Z) <= h;
    }

    int NearestInComponent(Vector3 p, int label)
    {
        int first = componentStart[label], end = componentStart[label + 1];
        // A small region (a roof, a rock top, a yard) may lie far from the target: walk it.
        if (end - first < ScanRegionBelow) return NearestOfRegion(p, first, end);
        CellOf(p, out int cx, out int cz);
        int best = -1;
        float bestD = float.MaxValue;
        // Rings look near the target; a region that is not near it (a body that landed on a hill
        // the rest of the grid can't reach) is walked whole, which costs far less than rings
        // across half the map.
        int maxRing = Math.Min(Math.Max(nx, nz), RingScanLimit);
        for (int ring = 0; ring <= maxRing; ring++)
        {
            for (int iz = cz - ring; iz <= cz + ring; iz++)
                for (int ix = cx - ring; ix <= cx + ring; ix++)
                {
                    if (Math.Max(Math.Abs(ix - cx), Math.Abs(iz - cz)) != ring || ix < 0 || iz < 0 || ix >= nx || iz >= nz) continue;
                    int col = iz * nx + ix;
                    for (int i = columnStart[col]; i < columnStart[col + 1]; i++)
                    {
                        if (component[i] != label) continue;
                        float d = Vector3.Distance(PositionOf(i), p);
                        if (d < bestD)
                        {
                            bestD = d;
                            best = i;
                        }
                    }
                }
            // Nothing nearer can lie in a ring farther out than the best distance found.
            if (best >= 0 && (ring + 1) * settings.cellSize > bestD) return best;
        }
        return best >= 0 && maxRing * settings.cellSize > bestD ? best : NearestOfRegion(p, first, end);
    }

    /// <summary>Rings scanned round a target before the whole region is walked instead.</summary>
    const int RingScanLimit = 48;

    int NearestOfRegion(Vector3 p, int first, int end)
    {
        int nearest = -1;
        float nearestD = float.MaxValue;
        for (int k = first; k < end; k++)
        {
            int node = componentNodes[k];
            float d = Vector3.DistanceSquared(PositionOf(node), p);
            if (d < nearestD)
            {
                nearestD = d;
                nearest = node;
            }
        }
        return nearest;
    }

    int NodeAt(Vector3 p)
    {
        if (!CellOf(p, out int ix, out int iz)) return -1;
        return SpotNear(ix, iz, p.Y, 0.01f);
    }

    void EnsureScratch()
    {
        if (visits.Length == heights.Length) return;
        visits = new Visit[heights.Length];
    }

    /// <summary>A* from start toward goal; returns goal, or the spot nearest the target when goal cannot be reached.</summary>
    int Search(int start, int goal, Vector3 target)
    {
        EnsureScratch();
        generation++;
        open.Clear();
        visits[start] = new Visit { cost = 0f, from = -1, seen = generation };
        open.Enqueue(start, Heuristic(PositionOf(start), target));
        int nearest = start;
        float nearestD = Vector3.Distance(PositionOf(start), target);
        int settled = 0;
        while (open.TryDequeue(out int node, out _))
        {
            if (node == goal) return goal;
            ref Visit v = ref visits[node];
            if (v.closed == generation) continue;   // a stale queue entry
            v.closed = generation;
            if (++settled > MaxSearchSpots) break;
            Vector3 p = PositionOf(node);
            float dTarget = Vector3.Distance(p, target);
            if (dTarget < nearestD)
            {
                nearestD = dTarget;
                nearest = node;
            }
            float y = heights[node], here = v.cost;
            for (int slot = 0, k = node * 8; slot < 8; slot++, k++)
            {
                int m = links[k];
                if (m < 0) continue;
                float dy = heights[m] - y;
                float g = here + MathF.Sqrt(flat2[slot] + dy * dy);
                ref Visit w = ref visits[m];
                if (w.closed == generation || (w.seen == generation && g >= w.cost)) continue;
                w.seen = generation;
                w.cost = g;
                w.from = node;
                open.Enqueue(m, g + Heuristic(PositionOf(m), target));
            }
        }
        return nearest;
    }

    /// <summary>
    /// Grid distance on open ground (straight and diagonal moves) with the climb, weighted a
    /// little: paths may come out a few per cent long, which the straightening takes back,
    /// and a search across hilly ground visits far fewer spots.
    /// </summary>
    static float Heuristic(Vector3 a, Vector3 b)
    {
        float dx = MathF.Abs(a.X - b.X), dz = MathF.Abs(a.Z - b.Z), dy = a.Y - b.Y;
        float lo = MathF.Min(dx, dz), hi = MathF.Max(dx, dz);
        float flat = hi + (MathF.Sqrt(2f) - 1f) * lo;
        return MathF.Sqrt(flat * flat + dy * dy) * 1.2f;
    }

    /// <summary>Drops every spot of the node path that a straight walk can skip.</summary>
    void Pull(List<Vector3> corners)
    {
        corners.Clear();
        if (nodePath.Count == 0) return;
        int i = 0;
        corners.Add(PositionOf(nodePath[0]));
        while (i < nodePath.Count - 1)
        {
            // Reach as far along the path as a straight walk goes, then turn there: gallop out, then halve back.
            int last = nodePath.Count - 1;
            int j = i + 1, step = 1;
            Vector3 a = PositionOf(nodePath[i]);
            while (j < last && Straight(a, PositionOf(nodePath[Math.Min(last, j + step)])))
            {
                j = Math.Min(last, j + step);
                step *= 2;
            }
            for (step /= 2; step >= 1 && j < last; step /= 2)
                if (Straight(a, PositionOf(nodePath[Math.Min(last, j + step)]))) j = Math.Min(last, j + step);
            corners.Add(PositionOf(nodePath[j]));
            i = j;
        }
    }

    /// <summary>Whether the ground carries an agent in a straight line from a to b, every sample within reach of the last.</summary>
    bool Straight(Vector3 a, Vector3 b) => StraightEnd(a, b) >= 0;

    /// <summary>The spot a straight walk from a to b ends on (under b, at the height the walk arrives at), or -1 where the ground does not carry it.</summary>
    int StraightEnd(Vector3 a, Vector3 b)
    {
        int end = -1;
        float len = new Vector2(b.X - a.X, b.Z - a.Z).Length();
        int samples = Math.Max(1, (int)MathF.Ceiling(len / (settings.cellSize * 0.5f)));
        float y = a.Y;
        float r = settings.agentRadius * 0.5f;
        float spacing = len / samples;
        Vector2 dir = len > 1e-6f ? new Vector2(b.X - a.X, b.Z - a.Z) / len : Vector2.Zero;
        var side = new Vector2(-dir.Y, dir.X) * r;
        for (int k = 1; k <= samples; k++)
        {
            Vector3 p = Vector3.Lerp(a, b, k / (float)samples);
            // The line and a little to each side must stay on walkable ground.
            for (int s = -1; s <= 1; s++)
            {
                var q = new Vector3(p.X + side.X * s, y, p.Z + side.Y * s);
                if (!CellOf(q, out int ix, out int iz)) return -1;
                int m = SpotNear(ix, iz, y, settings.agentClimb + spacing * rise);
                if (m < 0) return -1;
                if (s == 0)
                {
                    y = heights[m];
                    end = m;
                }
            }
        }
        return end;
    }
}
