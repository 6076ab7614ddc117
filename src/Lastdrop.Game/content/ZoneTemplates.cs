namespace Lastdrop.Game;

/// <summary>
/// The looks of the closing zone: "DeadArea", the closing ring (the damage boundary), a tall
/// translucent red wall seen from inside and outside, from the ground and from the aircraft; and
/// "SafeArea", a low pale band where the next circle lies. Both are open tubes of diameter 1
/// standing on their origin, scaled out to the circle by the match. Neither collides and neither
/// is networked: every peer places its own from the match's synchronised fields.
/// </summary>
public static class ZoneTemplates
{
    public const string Safe = "SafeArea";
    public const string Dead = "DeadArea";

    /// <summary>
    /// The match doubles a template's height scale with the radius (2 × (r, h, r)), so both keep
    /// 0.5: the walls stand as tall as their meshes say, in metres.
    /// </summary>
    public const float HeightScale = 0.5f;

    /// <summary>From well below the centre (the ground dips) to well above the town, under the aircraft's 260 m: from up there it reads as a ring, not a tower.</summary>
    public const float RingBottom = -60f, RingTop = 130f;
    public const float SafeBottom = -40f, SafeTop = 7f;

    public static readonly Color RingColor = new(1f, 0.2f, 0.12f);
    public static readonly Color SafeColor = new(0.6f, 0.95f, 1f);

    // 128 sides: a 260 m ring's edge is within 8 cm of a true circle.
    const int Sides = 128;

    /// <summary>Builds both templates in the current world (once) and returns them.</summary>
    public static (GameObject safe, GameObject dead) Build()
    {
        World w = World.Current;
        GameObject safe = w.FindTemplate(Safe) ?? Template(Safe, SafeMesh.Value, SafeColor);
        GameObject dead = w.FindTemplate(Dead) ?? Template(Dead, RingMesh.Value, RingColor);
        return (safe, dead);
    }

    // Strongest near the ground, where the line is crossed, thinning out to nothing at the top.
    static readonly Lazy<Mesh> RingMesh = new(() => Tube("zone ring", [(RingBottom, 0.6f), (0f, 0.55f), (12f, 0.45f), (45f, 0.2f), (RingTop, 0f)]));
    static readonly Lazy<Mesh> SafeMesh = new(() => Tube("safe circle", [(SafeBottom, 0.7f), (0.8f, 0.7f), (SafeTop, 0f)]));

    static GameObject Template(string name, Mesh mesh, Color color)
    {
        GameObject t = GameObject.CreateTemplate(name);
        t.transform.localScale = new Vector3(1f, HeightScale, 1f);
        t.AddComponent<MeshFilter>().sharedMesh = mesh;
        var r = t.AddComponent<MeshRenderer>();
        // Unlit: no sun shading, and no fog, which would swallow the far side of a wide ring.
        r.sharedMaterial = new Material("zone-" + name, color) { unlit = true, transparent = true };
        r.castShadows = false;
        r.isStatic = false;
        World.Current.RegisterTemplate(t);
        return t;
    }

    /// <summary>
    /// An open tube of radius 0.5 whose rings stand at the given heights (metres, for a height
    /// scale of 1) with the given opacity. Every face is there twice, once each way round, so it
    /// is drawn from inside as from outside.
    /// </summary>
    internal static Mesh Tube(string name, (float y, float alpha)[] rows)
    {
        int across = Sides + 1, n = across * rows.Length;
        var vertices = new Vector3[n * 2];
        var normals = new Vector3[n * 2];
        var uv = new Vector2[n * 2];
        var colors = new Color[n * 2];
        for (int r = 0; r < rows.Length; r++)
            for (int j = 0; j < across; j++)
            {
                float a = MathF.Tau * j / Sides;
                var outward = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
                int i = r * across + j;
                vertices[i] = vertices[n + i] = outward * 0.5f + new Vector3(0f, rows[r].y, 0f);
                normals[i] = outward;
                normals[n + i] = -outward;
                uv[i] = uv[n + i] = new Vector2((float)j / Sides, (float)r / (rows.Length - 1));
                colors[i] = colors[n + i] = new Color(1f, 1f, 1f, rows[r].alpha);
            }
        var triangles = new int[(rows.Length - 1) * Sides * 12];
        int k = 0;
        for (int r = 0; r + 1 < rows.Length; r++)
            for (int j = 0; j < Sides; j++)
            {
                int a = r * across + j, b = a + 1, c = a + across, d = c + 1;
                // Outside: clockwise seen from outside.
                (triangles[k++], triangles[k++], triangles[k++]) = (a, b, c);
                (triangles[k++], triangles[k++], triangles[k++]) = (b, d, c);
                // Inside: the same quad on the inward copy, wound the other way.
                (triangles[k++], triangles[k++], triangles[k++]) = (n + a, n + c, n + b);
                (triangles[k++], triangles[k++], triangles[k++]) = (n + b, n + c, n + d);
            }
        var mesh = new Mesh { name = name, vertices = vertices, normals = normals, uv = uv, colors = colors, triangles = triangles };
        mesh.RecalculateBounds();
        return mesh;
    }
}
