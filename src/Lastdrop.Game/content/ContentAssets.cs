namespace Lastdrop.Game;

/// <summary>
/// Shared unit meshes and one material per palette colour. Assets never change after they are
/// made, so every world in the process shares them, and the window batches what shares them.
/// </summary>
public static class ContentAssets
{
    static readonly Lazy<Mesh> unitBox = new(() => MeshBuilder.Box(Vector3.One));
    static readonly Lazy<Mesh> unitCylinder = new(() => MeshBuilder.Cylinder(0.5f, 1f, 10));
    static readonly Lazy<Mesh> unitCone = new(() => MeshBuilder.Cone(0.5f, 1f, 10));
    static readonly Lazy<Mesh> unitSphere = new(() => MeshBuilder.Sphere(0.5f, 10, 7));
    static readonly Lazy<Mesh> unitCapsule = new(() => MeshBuilder.Capsule(0.5f, 2f, 8));
    static readonly Dictionary<(Color, bool), Material> materials = new();

    /// <summary>A 1 m cube centred on its origin.</summary>
    public static Mesh UnitBox => unitBox.Value;
    /// <summary>A cylinder of diameter 1 and height 1 standing on its origin... centred, see MeshBuilder.</summary>
    public static Mesh UnitCylinder => unitCylinder.Value;
    public static Mesh UnitCone => unitCone.Value;
    public static Mesh UnitSphere => unitSphere.Value;
    /// <summary>A low-poly capsule 1 m across and 2 m from tip to tip, standing on Y: limbs scale it.</summary>
    public static Mesh UnitCapsule => unitCapsule.Value;

    public static Material Mat(Color c, bool unlit = false)
    {
        lock (materials)
        {
            if (!materials.TryGetValue((c, unlit), out Material? m))
            {
                m = new Material($"mat-{c}", c) { unlit = unlit };
                materials[(c, unlit)] = m;
            }
            return m;
        }
    }

    /// <summary>A drawn, static piece of scenery with a box collider matching it.</summary>
    public static GameObject Block(Transform? parent, string name, Vector3 localPosition, Vector3 size, Color color, Quaternion? localRotation = null, bool collider = true)
    {
        var go = new GameObject(name);
        if (parent is not null) go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        go.transform.localRotation = localRotation ?? Quaternion.Identity;
        go.transform.localScale = size;
        Draw(go, UnitBox, color);
        if (collider) go.AddComponent<BoxCollider>();
        return go;
    }

    /// <summary>Gives an object a static mesh renderer.</summary>
    public static MeshRenderer Draw(GameObject go, Mesh mesh, Color color, bool isStatic = true)
    {
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = Mat(color);
        r.isStatic = isStatic;
        return r;
    }
}
