using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Lastdrop.Engine;

/// <summary>
/// A height grid as one shape: the heights themselves, two triangles a cell (split from the
/// cell's low corner to its high corner, faces up). It is not convex, so the world never hands
/// it to the general convex tests: rays walk the cells the ray crosses, and contacts, sweeps and
/// overlaps take the few triangles under the other shape's box (see <see cref="PhysicsWorld"/>).
/// Its body is static and unrotated, so local and world axes agree.
/// </summary>
internal sealed class TerrainShape : RigidBodyShape, IColliderShape
{
    readonly float[] heights;
    readonly int n;
    readonly float sx, sz, invSx, invSz;
    readonly JVector offset;
    readonly float minY, maxY;

    public TerrainShape(Collider owner, TerrainData data, JVector offset)
    {
        Owner = owner;
        n = data.resolution;
        sx = data.spacingX;
        sz = data.spacingZ;
        invSx = 1f / sx;
        invSz = 1f / sz;
        this.offset = offset;
        heights = new float[n * n];
        float lo = float.MaxValue, hi = float.MinValue;
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                float h = data.GetSampleHeight(x, z);
                heights[z * n + x] = h;
                lo = MathF.Min(lo, h);
                hi = MathF.Max(hi, h);
            }
        minY = lo;
        maxY = hi;
        UpdateWorldBoundingBox();
    }

    public Collider Owner { get; }

    public int Resolution => n;

    /// <summary>Bytes held for the grid itself.</summary>
    public long GridBytes => (long)heights.Length * sizeof(float);

    JVector LocalMin => offset + new JVector(0f, minY, 0f);
    JVector LocalMax => offset + new JVector((n - 1) * sx, maxY, (n - 1) * sz);

    // ---- the convex stand-in Jitter2 asks for; never used for contacts ----

    public override void SupportMap(in JVector direction, out JVector result)
    {
        JVector lo = LocalMin, hi = LocalMax;
        result = new JVector(direction.X >= 0f ? hi.X : lo.X, direction.Y >= 0f ? hi.Y : lo.Y, direction.Z >= 0f ? hi.Z : lo.Z);
    }

    public override void GetCenter(out JVector point) => point = (LocalMin + LocalMax) * 0.5f;

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
        => box = new JBoundingBox(position + LocalMin, position + LocalMax);

    public override void CalculateMassInertia(out JSymmetricMatrix inertia, out JVector com, out float mass)
    {
        inertia = JSymmetricMatrix.Identity;
        GetCenter(out com);
        mass = 1f;
    }

    // ---- the grid ----

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    float H(int x, int z) => heights[z * n + x];

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    JVector Vertex(int x, int z) => new(offset.X + x * sx, offset.Y + H(x, z), offset.Z + z * sz);

    /// <summary>The cells whose columns a world box reaches, or false when it misses the grid (above, below or beside it).</summary>
    public bool CellRange(in JBoundingBox world, out int x0, out int z0, out int x1, out int z1)
    {
        JVector p = RigidBody?.Position ?? JVector.Zero;
        JVector lo = world.Min - p - offset, hi = world.Max - p - offset;
        x0 = z0 = x1 = z1 = 0;
        if (hi.Y < minY || lo.Y > maxY) return false;
        int last = n - 2;
        float fx0 = MathF.Floor(lo.X * invSx), fz0 = MathF.Floor(lo.Z * invSz);
        float fx1 = MathF.Floor(hi.X * invSx), fz1 = MathF.Floor(hi.Z * invSz);
        if (fx1 < 0f || fz1 < 0f || fx0 > last || fz0 > last || !(fx0 <= fx1) || !(fz0 <= fz1)) return false;
        x0 = (int)MathF.Max(fx0, 0f);
        z0 = (int)MathF.Max(fz0, 0f);
        x1 = (int)MathF.Min(fx1, last);
        z1 = (int)MathF.Min(fz1, last);
        return true;
    }

    /// <summary>Whether a cell's corners rise into or reach below the height band [lo, hi] (world heights).</summary>
    public bool CellTouchesBand(int x, int z, float lo, float hi)
    {
        float baseY = (RigidBody?.Position.Y ?? 0f) + offset.Y;
        float a = H(x, z), b = H(x, z + 1), c = H(x + 1, z + 1), d = H(x + 1, z);
        float cmin = MathF.Min(MathF.Min(a, b), MathF.Min(c, d)) + baseY;
        float cmax = MathF.Max(MathF.Max(a, b), MathF.Max(c, d)) + baseY;
        return cmax >= lo && cmin <= hi;
    }

    /// <summary>One of the two triangles of a cell in world space (half 0 toward +z, half 1 toward +x), wound to face up.</summary>
    public TriangleSupport Triangle(int x, int z, int half)
    {
        JVector p = RigidBody?.Position ?? JVector.Zero;
        JVector a = p + Vertex(x, z), c = p + Vertex(x + 1, z + 1);
        JVector third = half == 0 ? p + Vertex(x, z + 1) : p + Vertex(x + 1, z);
        return half == 0 ? new TriangleSupport(a, third, c) : new TriangleSupport(a, c, third);
    }

    // ---- rays ----

    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
        => RayCastLocal(origin, direction, float.MaxValue, out normal, out lambda);

    /// <summary>The first front face along a ray within <paramref name="maxLambda"/> (in units of the direction), visiting only the cells it crosses.</summary>
    public bool RayCastLocal(in JVector origin, in JVector direction, float maxLambda, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = float.MaxValue;
        JVector o = origin - offset;
        JVector d = direction;
        float w = (n - 1) * sx, dep = (n - 1) * sz;
        // Clip the ray to the grid's box.
        float t0 = 0f, t1 = maxLambda;
        if (!Slab(o.X, d.X, 0f, w, ref t0, ref t1) || !Slab(o.Y, d.Y, minY, maxY, ref t0, ref t1) || !Slab(o.Z, d.Z, 0f, dep, ref t0, ref t1)) return false;
        const float eps = 1e-5f;
        float ex = (o.X + d.X * t0) * invSx, ez = (o.Z + d.Z * t0) * invSz;
        int last = n - 2;
        int cx = Math.Clamp((int)MathF.Floor(ex), 0, last), cz = Math.Clamp((int)MathF.Floor(ez), 0, last);
        int stepX = d.X > 0f ? 1 : d.X < 0f ? -1 : 0, stepZ = d.Z > 0f ? 1 : d.Z < 0f ? -1 : 0;
        float dtx = stepX != 0 ? sx / MathF.Abs(d.X) : float.PositiveInfinity;
        float dtz = stepZ != 0 ? sz / MathF.Abs(d.Z) : float.PositiveInfinity;
        float nextX = stepX > 0 ? ((cx + 1) * sx - o.X) / d.X : stepX < 0 ? (cx * sx - o.X) / d.X : float.PositiveInfinity;
        float nextZ = stepZ > 0 ? ((cz + 1) * sz - o.Z) / d.Z : stepZ < 0 ? (cz * sz - o.Z) / d.Z : float.PositiveInfinity;
        float enter = t0;
        while (true)
        {
            float exit = MathF.Min(MathF.Min(nextX, nextZ), t1);
            // Skip cells the ray passes wholly above or below.
            float ya = o.Y + d.Y * enter, yb = o.Y + d.Y * exit;
            float a = H(cx, cz), b = H(cx, cz + 1), c = H(cx + 1, cz + 1), e = H(cx + 1, cz);
            float cmax = MathF.Max(MathF.Max(a, b), MathF.Max(c, e)), cmin = MathF.Min(MathF.Min(a, b), MathF.Min(c, e));
            if (MathF.Min(ya, yb) <= cmax + eps && MathF.Max(ya, yb) >= cmin - eps)
            {
                JVector va = Vertex(cx, cz), vc = Vertex(cx + 1, cz + 1);
                bool got = false;
                if (HitFront(origin, direction, va, Vertex(cx, cz + 1), vc, out JVector n0, out float l0) && l0 <= maxLambda)
                {
                    normal = n0;
                    lambda = l0;
                    got = true;
                }
                if (HitFront(origin, direction, va, vc, Vertex(cx + 1, cz), out JVector n1, out float l1) && l1 <= maxLambda && l1 < lambda)
                {
                    normal = n1;
                    lambda = l1;
                    got = true;
                }
                if (got) return true;
            }
            if (exit >= t1) return false;
            if (nextX <= nextZ)
            {
                cx += stepX;
                enter = nextX;
                nextX += dtx;
                if (cx < 0 || cx > last) return false;
            }
            else
            {
                cz += stepZ;
                enter = nextZ;
                nextZ += dtz;
                if (cz < 0 || cz > last) return false;
            }
        }
    }

    static bool Slab(float o, float d, float lo, float hi, ref float t0, ref float t1)
    {
        if (d == 0f) return o >= lo && o <= hi;
        float inv = 1f / d;
        float a = (lo - o) * inv, b = (hi - o) * inv;
        if (a > b) (a, b) = (b, a);
        if (a > t0) t0 = a;
        if (b < t1) t1 = b;
        return t0 <= t1;
    }

    /// <summary>
    /// Front faces only, edges and corners included: a ray straight down a shared edge or onto a
    /// grid vertex (whole-number spawn points) must not slip through.
    /// </summary>
    static bool HitFront(in JVector origin, in JVector direction, in JVector a, in JVector b, in JVector c, out JVector normal, out float lambda)
    {
        JVector nrm = JVector.Cross(b - a, c - a);
        normal = JVector.Zero;
        if (!RayTriangle.HitFront(origin, direction, a, b, c, nrm, out lambda)) return false;
        normal = JVector.Normalize(nrm);
        return true;
    }
}

/// <summary>One triangle of a terrain cell, in world space, for the convex tests.</summary>
internal readonly struct TriangleSupport(JVector a, JVector b, JVector c) : ISupportMappable
{
    public readonly JVector A = a, B = b, C = c;

    public JVector Normal => JVector.Normalize(JVector.Cross(B - A, C - A));

    public void SupportMap(in JVector direction, out JVector result)
    {
        float da = JVector.Dot(A, direction), db = JVector.Dot(B, direction), dc = JVector.Dot(C, direction);
        result = da >= db ? (da >= dc ? A : C) : (db >= dc ? B : C);
    }

    public void GetCenter(out JVector point) => point = (A + B + C) * (1f / 3f);
}
