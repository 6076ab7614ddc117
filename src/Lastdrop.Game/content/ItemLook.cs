namespace Lastdrop.Game;

/// <summary>
/// A low-poly item model as parts of the shared unit meshes, merged into one vertex-coloured
/// mesh, and its icon: the same parts drawn into a small image on the CPU, so icons exist in
/// headless runs too and the window has nothing extra to render.
/// </summary>
public sealed class ItemLook
{
    readonly List<(Mesh mesh, Matrix4x4 transform, Color? color)> parts = new();
    Mesh? merged;
    Texture2D? icon;

    /// <summary>A part of the unit <paramref name="mesh"/> scaled to <paramref name="size"/>, turned by <paramref name="euler"/> and centred at <paramref name="centre"/>.</summary>
    public ItemLook Part(Mesh mesh, Vector3 centre, Vector3 size, Color color, Vector3? euler = null)
    {
        Vector3 e = euler ?? Vector3.Zero;
        Matrix4x4 m = Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(Quaternion.Euler(e.X, e.Y, e.Z)) * Matrix4x4.CreateTranslation(centre);
        parts.Add((mesh, m, color));
        return this;
    }

    public ItemLook Box(Vector3 centre, Vector3 size, Color color, Vector3? euler = null) => Part(ContentAssets.UnitBox, centre, size, color, euler);

    public ItemLook Cylinder(Vector3 centre, Vector3 size, Color color, Vector3? euler = null) => Part(ContentAssets.UnitCylinder, centre, size, color, euler);

    public ItemLook Sphere(Vector3 centre, Vector3 size, Color color) => Part(ContentAssets.UnitSphere, centre, size, color);

    public Mesh Mesh
    {
        get
        {
            lock (parts)
            {
                if (merged is null)
                {
                    merged = MeshBuilder.Merge(parts);
                    merged.RecalculateBounds();
                }
                return merged;
            }
        }
    }

    /// <summary>Size of the model's bounding box.</summary>
    public Vector3 Size => Mesh.bounds.size;

    public Bounds Bounds => Mesh.bounds;

    /// <summary>Hangs the model under <paramref name="parent"/> as a child named <paramref name="name"/>.</summary>
    public GameObject Attach(Transform parent, string name = "Look", Vector3? localPosition = null, Quaternion? localRotation = null, float scale = 1f)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition ?? Vector3.Zero;
        go.transform.localRotation = localRotation ?? Quaternion.Identity;
        go.transform.localScale = new Vector3(scale, scale, scale);
        go.AddComponent<MeshFilter>().sharedMesh = Mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = ContentAssets.Mat(Color.white);
        r.isStatic = false;
        return go;
    }

    public const int IconSize = 64;

    /// <summary>The model seen from the front, above and to the side, lit from the upper left, on a clear background.</summary>
    public Texture2D Icon
    {
        get
        {
            lock (parts)
            {
                return icon ??= DrawIcon(Mesh);
            }
        }
    }

    static Texture2D DrawIcon(Mesh mesh)
    {
        var tex = new Texture2D(IconSize, IconSize) { name = "icon-" + mesh.name, repeat = false };
        var depth = new float[IconSize * IconSize];
        Array.Fill(depth, float.PositiveInfinity);
        var px = new Color[IconSize * IconSize];
        // Turned 35° about Y and tipped 25° towards the viewer, then fitted to the image with a margin.
        Quaternion view = Quaternion.Euler(25f, 0, 0) * Quaternion.Euler(0, 35f, 0);
        Vector3 centre = mesh.bounds.center;
        var projected = new Vector3[mesh.vertices.Length];
        float reach = 1e-4f;
        for (int i = 0; i < projected.Length; i++)
        {
            projected[i] = view * (mesh.vertices[i] - centre);
            reach = MathF.Max(reach, MathF.Max(MathF.Abs(projected[i].X), MathF.Abs(projected[i].Y)));
        }
        float scale = IconSize * 0.44f / reach, mid = IconSize / 2f;
        Vector3 light = Vector3.Normalize(new Vector3(-0.5f, 0.8f, -0.6f));
        int[] t = mesh.triangles;
        for (int k = 0; k + 2 < t.Length; k += 3)
        {
            // Row 0 of a texture is its bottom, so Y runs up as in the view.
            Vector3 a = Screen(projected[t[k]]), b = Screen(projected[t[k + 1]]), c = Screen(projected[t[k + 2]]);
            Vector3 n = Vector3.Normalize(view * mesh.normals[t[k]] + view * mesh.normals[t[k + 1]] + view * mesh.normals[t[k + 2]]);
            // Only faces towards the viewer (−Z) are drawn.
            if (n.Z > 0.05f) continue;
            Color baseColor = mesh.colors.Length == mesh.vertices.Length ? mesh.colors[t[k]] : Color.white;
            float shade = 0.45f + 0.55f * MathF.Max(0f, Vector3.Dot(n, light));
            var col = new Color(baseColor.r * shade, baseColor.g * shade, baseColor.b * shade, 1f);
            Fill(a, b, c, col, depth, px);
        }
        tex.SetPixels(px);
        tex.Apply();
        return tex;

        Vector3 Screen(Vector3 p) => new(mid + p.X * scale, mid + p.Y * scale, p.Z);
    }

    static void Fill(Vector3 a, Vector3 b, Vector3 c, Color col, float[] depth, Color[] px)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X)))), x1 = Math.Min(IconSize - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y)))), y1 = Math.Min(IconSize - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        float area = Edge(a, b, c.X, c.Y);
        if (MathF.Abs(area) < 1e-6f) return;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float sx = x + 0.5f, sy = y + 0.5f;
                float w0 = Edge(b, c, sx, sy) / area, w1 = Edge(c, a, sx, sy) / area, w2 = Edge(a, b, sx, sy) / area;
                if (w0 < 0 || w1 < 0 || w2 < 0) continue;
                float z = w0 * a.Z + w1 * b.Z + w2 * c.Z;
                int i = y * IconSize + x;
                if (z >= depth[i]) continue;
                depth[i] = z;
                px[i] = col;
            }
    }

    static float Edge(Vector3 a, Vector3 b, float x, float y) => (b.X - a.X) * (y - a.Y) - (b.Y - a.Y) * (x - a.X);
}
