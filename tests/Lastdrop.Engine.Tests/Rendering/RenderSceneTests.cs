/*
 * Checks which renderers, cameras and lights a world offers for drawing, and which one wins when
 * several qualify. The tests switch objects on and off, destroy them or copy them, and read the
 * result straight away without stepping the world, so the lists must follow such changes at once.
 * Where age decides, it is the age of the object that counts and not when it was last enabled.
 */
namespace Lastdrop.Engine.Tests.Rendering;

public class RenderSceneTests
{
    [Fact]
    public void Renderers_are_listed_exactly_while_active_and_enabled()
    {
        using var t = new TestWorld();
        RenderScene scene = t.World.RenderScene;
        var parent = new GameObject("parent");
        var rs = new List<MeshRenderer>();
        for (int i = 0; i < 5; i++)
        {
            var go = new GameObject($"r{i}");
            if (i < 2) go.transform.SetParent(parent.transform);
            rs.Add(go.AddComponent<MeshRenderer>());
        }
        Assert.Equal(5, scene.renderers.Count);

        int version = scene.rendererVersion;
        rs[4].enabled = false;
        parent.SetActive(false);
        // Two ways of hiding are mixed: r4 is disabled itself, while r0 and r1 go with their
        // inactive parent. Sorting by name keeps the list's own order out of the check.
        Assert.Equal([rs[2], rs[3]], scene.renderers.OrderBy(r => r.name));
        Assert.NotEqual(version, scene.rendererVersion);

        EngineObject.DestroyImmediate(rs[2].gameObject);
        parent.SetActive(true);
        rs[4].enabled = true;
        Assert.Equal([rs[0], rs[1], rs[3], rs[4]], scene.renderers.OrderBy(r => r.name));

        // Templates and their parts are never drawn; copies are.
        var template = GameObject.CreateTemplate("tree");
        template.AddComponent<MeshRenderer>();
        Assert.Equal(4, scene.renderers.Count);
        EngineObject.Instantiate(template);
        Assert.Equal(5, scene.renderers.Count);
    }

    [Fact]
    public void Main_camera_prefers_the_tag_and_otherwise_the_oldest()
    {
        using var t = new TestWorld();
        Assert.Null(Camera.main);
        var first = new GameObject("a").AddComponent<Camera>();
        var second = new GameObject("b").AddComponent<Camera>();
        Assert.Same(first, Camera.main);
        second.tag = "MainCamera";
        Assert.Same(second, Camera.main);
        // A disabled camera loses its claim even with the tag, so the choice falls back to the
        // oldest enabled one.
        second.enabled = false;
        Assert.Same(first, Camera.main);
        second.enabled = true;
        first.enabled = false;
        first.enabled = true;
        // first was switched off and on again, yet it still comes before second.
        Assert.Equal([first, second], Camera.allCameras);
    }

    [Fact]
    public void Cameras_draw_by_depth_and_the_older_first_at_equal_depth()
    {
        using var t = new TestWorld();
        var older = new GameObject("older").AddComponent<Camera>();
        var overlay = new GameObject("overlay").AddComponent<Camera>();
        var newer = new GameObject("newer").AddComponent<Camera>();
        overlay.depth = 1;
        // Re-enabling moves a camera in the render scene's list; the draw order must not follow that.
        older.enabled = false;
        older.enabled = true;
        // The list starts in exactly the reverse of the expected order. List.Sort does not keep
        // equal items in place, so DrawOrder itself has to settle the tie between older and newer.
        var order = new List<Camera> { overlay, newer, older };
        order.Sort(Camera.DrawOrder);
        Assert.Equal([older, newer, overlay], order);
    }

    [Fact]
    public void The_sun_is_the_chosen_light_or_the_first_directional_one()
    {
        using var t = new TestWorld();
        RenderScene scene = t.World.RenderScene;
        RenderSettings settings = t.World.RenderSettings;
        var lamp = new GameObject("lamp").AddComponent<Light>();
        lamp.type = LightType.Point;
        // The lamp is the oldest light, but a point light never stands in for the sun.
        Assert.Null(scene.Sun(settings));

        // No type is set on these two, so the test also relies on a new Light being directional.
        var sun = new GameObject("sun").AddComponent<Light>();
        var moon = new GameObject("moon").AddComponent<Light>();
        Assert.Same(sun, scene.Sun(settings));
        settings.sun = moon;
        Assert.Same(moon, scene.Sun(settings));
        // A chosen sun that is switched off means night, not some other light.
        moon.enabled = false;
        Assert.Null(scene.Sun(settings));
        // Destroying the chosen light differs from switching it off: the setting no longer names a
        // living light, so the search for the first directional one resumes.
        EngineObject.DestroyImmediate(moon.gameObject);
        Assert.Same(sun, scene.Sun(settings));
    }
}
