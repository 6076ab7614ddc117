namespace Lastdrop.Engine;

/// <summary>
/// A line through a list of points, drawn as a flat ribbon <see cref="width"/> wide lying across
/// the world's up axis (zone circles, paths on the ground seen from above), both faces shown.
/// Points are in the object's local space unless <see cref="useWorldSpace"/> is set. It draws
/// through a mesh filter and renderer on the same object, added when missing.
/// </summary>
public sealed class LineRenderer : Behaviour
{
    [SerializeField] Vector3[] points = [];
    public bool useWorldSpace;
    public float width = 1f;
    public Color color = Color.white;
    /// <summary>Joins the last point back to the first.</summary>
    public bool loop;

    Mesh? mesh;
    bool dirty = true;
    Color builtColor;

    public int positionCount
    {
        get => points.Length;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value == points.Length) return;
            Array.Resize(ref points, value);
            dirty = true;
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)points.Length) throw new ArgumentOutOfRangeException(nameof(index), index, $"The line has {points.Length} points.");
        points[index] = position;
        dirty = true;
    }

    public Vector3 GetPosition(int index) => (uint)index < (uint)points.Length ? points[index] : throw new ArgumentOutOfRangeException(nameof(index), index, $"The line has {points.Length} points.");

    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        points = positions.ToArray();
        dirty = true;
    }

    protected internal override void OnEnable()
    {
        dirty = true;
        Rebuild();
    }

    protected internal override void LateUpdate() => Rebuild();

    void Rebuild()
    {
        if (!dirty && builtColor == color) return;
        dirty = false;
        builtColor = color;
        MeshFilter filter = GetComponent<MeshFilter>() ?? gameObject.AddComponent<MeshFilter>();
        MeshRenderer renderer = GetComponent<MeshRenderer>() ?? gameObject.AddComponent<MeshRenderer>();
        renderer.sharedMaterial ??= new Material("line", Color.white) { unlit = true };
        mesh ??= new Mesh { name = "line" };
        filter.sharedMesh = mesh;
        int n = points.Length;
        int segments = n < 2 ? 0 : loop ? n : n - 1;
        var v = new Vector3[segments * 4];
        var c = new Color[v.Length];
        var tri = new int[segments * 12];
        float half = MathF.Max(0f, width) / 2f;
        for (int s = 0; s < segments; s++)
        {
            Vector3 a = Local(points[s]), b = Local(points[(s + 1) % n]);
            Vector3 side = Vector3.Cross(Vector3.UnitY, b - a);
            side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) * half : Vector3.UnitX * half;
            int k = s * 4;
            v[k] = a - side;
            v[k + 1] = a + side;
            v[k + 2] = b + side;
            v[k + 3] = b - side;
            int t = s * 12;
            // Both windings, so the ribbon shows from above and below.
            ReadOnlySpan<int> quad = [0, 1, 2, 0, 2, 3, 0, 2, 1, 0, 3, 2];
            for (int q = 0; q < 12; q++) tri[t + q] = k + quad[q];
        }
        Array.Fill(c, color);
        mesh.vertices = v;
        mesh.colors = c;
        mesh.triangles = tri;
        mesh.normals = [.. Enumerable.Repeat(Vector3.UnitY, v.Length)];
        mesh.uv = new Vector2[v.Length];
        mesh.RecalculateBounds();
        mesh.MarkChanged();
    }

    Vector3 Local(Vector3 p) => useWorldSpace ? transform.InverseTransformPoint(p) : p;
}
