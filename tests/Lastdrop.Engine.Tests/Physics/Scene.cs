/*
 * Builds ready-made objects for the physics tests: each method creates a GameObject, places it,
 * adds and sets up its components, and returns the one a test is most likely to use. The objects
 * are not tracked here, so a test needs its world open before it calls these. The object behind a
 * returned component is reached through its gameObject.
 */
namespace Lastdrop.Engine.Tests.Physics;

/// <summary>Small builders for physics scenes in tests.</summary>
internal static class Scene
{
    /// <summary>
    /// The position is the box's centre and size is its full extent, so a size of 2 reaches 1 m
    /// each way.
    /// </summary>
    public static BoxCollider Box(Vector3 position, Vector3 size, string name = "box", int layer = 0, bool trigger = false, Quaternion? rotation = null)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = position;
        if (rotation is Quaternion r) go.transform.rotation = r;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        return box;
    }

    public static SphereCollider Sphere(Vector3 position, float radius, string name = "sphere", int layer = 0, bool trigger = false)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = position;
        var s = go.AddComponent<SphereCollider>();
        s.radius = radius;
        s.isTrigger = trigger;
        return s;
    }

    /// <summary>A flat floor 200 m across whose top is at y = <paramref name="top"/>.</summary>
    public static BoxCollider Floor(float top = 0f) => Box(new Vector3(0, top - 0.5f, 0), new Vector3(200, 1, 200), "floor");

    /// <summary>A terrain of rolling hills spanning (x0, z0) to (x0 + size, z0 + size).</summary>
    public static TerrainCollider Terrain(float x0, float z0, float size, int resolution, Func<float, float, float> height)
    {
        // The height function is called by the terrain data, which isn't told x0 or z0, so its
        // arguments match world coordinates only when the corner is at the origin.
        var data = new TerrainData(resolution, new Vector3(size, 60f, size));
        data.Fill(height);
        var go = new GameObject("terrain");
        go.transform.position = new Vector3(x0, 0, z0);
        var t = go.AddComponent<TerrainCollider>();
        t.terrainData = data;
        return t;
    }

    /// <summary>
    /// A cube with a body, given by its centre: one of size 1 rests on a floor at y = 0 when its
    /// own y is 0.5.
    /// </summary>
    public static Rigidbody Crate(Vector3 position, float size = 1f, float mass = 1f)
    {
        var go = new GameObject("crate");
        go.transform.position = position;
        go.AddComponent<BoxCollider>().size = new Vector3(size);
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        return rb;
    }

    public static CharacterController Walker(Vector3 feet, float radius = 0.4f, float height = 1.8f)
    {
        var go = new GameObject("walker");
        go.transform.position = feet;
        var cc = go.AddComponent<CharacterController>();
        cc.radius = radius;
        cc.height = height;
        // Raising the capsule by half its height puts its bottom at the object's position, so
        // callers place a walker by its feet.
        cc.center = new Vector3(0, height / 2f, 0);
        return cc;
    }
}
