/*
 * Draws small scenes with the real renderer and checks the pixels and counters that come out. A
 * test fills a TestScene, calls Frame.Draw with the window and the scene's world, then reads the
 * returned frame, where x runs right and y runs down over 320 by 240 pixels. TestScene.Pixel turns
 * a world point into the pixel to look at, and the renderer's stats are read after the draw they
 * belong to. Hud and debug line tests also step the world, because their drawing is asked for in
 * Update and OnGUI. The window and its renderer are shared between tests, so a renderer setting
 * that is changed must be put back.
 */
using System.Numerics;
using Lastdrop.Engine;
using RColor = Raylib_cs.Color;

namespace Lastdrop.Raylib.Tests;

/// <summary>
/// xUnit runs the tests of one collection one after another, so no other test in it can draw
/// between a Frame.Draw here and the reading of the shared renderer's stats.
/// </summary>
[Collection(WindowCollection.Name)]
public class RendererTests(WindowFixture window)
{
    /// <summary>
    /// Black is also what these tests expect where a camera made without a background colour has
    /// nothing to draw.
    /// </summary>
    static readonly RColor Red = new(255, 0, 0, 255), Green = new(0, 255, 0, 255), Blue = new(0, 0, 255, 255), Black = new(0, 0, 0, 255);

    [WindowFact]
    public void Objects_land_where_the_engine_camera_says_right_is_right_and_up_is_up() => window.On(w =>
    {
        using var s = new TestScene();
        // Turned a little so the test is not only about the identity view.
        Camera cam = s.Camera(new Vector3(1, 2, -10), Quaternion.Euler(5, 10, 0));
        // The points double as box positions and as inputs to Pixel, so a box drawn somewhere
        // other than where the engine's camera projects its centre fails the colour check.
        Vector3 right = new(4, 0, 0), left = new(-4, 0, 0), up = new(0, 4, 0);
        s.Box(right, new Color(1, 0, 0));
        s.Box(left, new Color(0, 0, 1));
        s.Box(up, new Color(0, 1, 0));
        Frame f = Frame.Draw(w, s.World);

        foreach (var (p, c) in new[] { (right, Red), (left, Blue), (up, Green) })
        {
            var (x, y) = TestScene.Pixel(cam, p);
            Assert.True(f.Is(x, y, c), $"{p}: expected {c} at {f.Describe(x, y)}");
        }
        var (rx, _) = TestScene.Pixel(cam, right);
        var (lx, _) = TestScene.Pixel(cam, left);
        var (_, uy) = TestScene.Pixel(cam, up);
        // The loop alone would still pass if the projection and the drawing were mirrored alike.
        // This pins the directions themselves; pixel rows count downward, so up means a y below
        // half the height.
        Assert.True(rx > f.width / 2 && lx < f.width / 2 && uy < f.height / 2, "world +X is on the right and +Y on top");
    });

    [WindowFact]
    public void Faces_turned_to_the_sun_are_lit_and_the_others_get_ambient_only() => window.On(w =>
    {
        using var s = new TestScene();
        s.Camera(new Vector3(0, 0, -5));
        // At size 3 the box covers the middle of the view, so pixel (160, 120) reads its front
        // face in the four frames below and only the light differs between them.
        s.Box(Vector3.Zero, Color.white, size: 3f, unlit: false);
        // The face the camera sees points at −Z; light travelling +Z falls on it.
        Light sun = s.Sun(Vector3.UnitZ);
        int lit = Frame.Draw(w, s.World)[160, 120].R;
        // The light now travels towards the camera and reaches the far side of the box, so the
        // visible face has its back to it.
        sun.transform.forward = -Vector3.UnitZ;
        int away = Frame.Draw(w, s.World)[160, 120].R;
        // This direction meets the face at 45°, where the cosine is about 0.71, so the result must
        // fall clearly between the two extremes.
        sun.transform.forward = new Vector3(1, 0, 1);
        int slanted = Frame.Draw(w, s.World)[160, 120].R;
        // With the sun off, the half grey ambient is the only light left, which separates its
        // share from the sun's.
        sun.enabled = false;
        s.World.RenderSettings.ambientLight = new Color(0.5f, 0.5f, 0.5f);
        int ambient = Frame.Draw(w, s.World)[160, 120].R;

        Assert.True(lit > 240, $"facing the sun: {lit}");
        Assert.True(away < 5, $"facing away, no ambient: {away}");
        // The bounds are wide on purpose of the check: they ask for a graded response, not for one
        // exact shading curve.
        Assert.InRange(slanted, away + 40, lit - 20);
        Assert.InRange(ambient, 60, 200);
    });

    [WindowFact]
    public void Linear_fog_hides_far_objects_in_the_fog_colour_and_leaves_near_ones() => window.On(w =>
    {
        using var s = new TestScene();
        RenderSettings rs = s.World.RenderSettings;
        // There is no sun in this scene, so white ambient is what makes the lit boxes bright
        // enough to tell from fog.
        rs.ambientLight = Color.white;
        rs.fog = true;
        rs.fogMode = FogMode.Linear;
        rs.fogStartDistance = 10f;
        rs.fogEndDistance = 40f;
        rs.fogColor = new Color(0, 1, 0);
        Camera cam = s.Camera(Vector3.Zero);
        // The far box spans 90 to 110 m and has to lie inside the clip range, or its pixel would
        // show background instead of fog.
        cam.farClipPlane = 500f;
        MeshRenderer near = s.Box(new Vector3(-2, 0, 6), Color.white, unlit: false);
        MeshRenderer far = s.Box(new Vector3(20, 0, 100), Color.white, size: 20f, unlit: false);
        Frame f = Frame.Draw(w, s.World);

        // Half the box size is taken off z to aim at the centre of the face turned to the camera.
        // That face is at z = 5.5, before the fog starts at 10; the far one is at 90, well past
        // the end at 40.
        var (nx, ny) = TestScene.Pixel(cam, near.transform.position - new Vector3(0, 0, 0.5f));
        var (fx, fy) = TestScene.Pixel(cam, far.transform.position - new Vector3(0, 0, 10f));
        Assert.True(f.Is(fx, fy, Green), $"far box should be fog: {f.Describe(fx, fy)}");
        Assert.True(f[nx, ny].R > 180 && f[nx, ny].B > 180, $"near box should stay white-ish: {f.Describe(nx, ny)}");
        // Unlit surfaces ignore fog.
        far.sharedMaterial!.unlit = true;
        // The same pixel is read again, so a change from green to white can come only from the
        // material's switch to unlit.
        Frame g = Frame.Draw(w, s.World);
        Assert.True(g.Is(fx, fy, new RColor(255, 255, 255, 255)), $"unlit far box: {g.Describe(fx, fy)}");
    });

    [WindowFact]
    public void The_sky_runs_from_the_horizon_colour_at_eye_level_to_the_top_colour_overhead() => window.On(w =>
    {
        using var s = new TestScene();
        s.World.RenderSettings.skyColorHorizon = new Color(1, 1, 1);
        s.World.RenderSettings.skyColorTop = new Color(0, 0, 1);
        s.Camera(Vector3.Zero, clear: CameraClearFlags.Skybox);
        Frame level = Frame.Draw(w, s.World);
        // The view is level, so the horizon lies at the middle of the 240 rows and row 121 is
        // right beside it.
        Assert.True(level.Is(160, 121, new RColor(255, 255, 255, 255), 12), $"horizon: {level.Describe(160, 121)}");
        Assert.True(level.Is(160, 230, new RColor(255, 255, 255, 255), 12), $"below the horizon: {level.Describe(160, 230)}");
        // White and blue both have full blue, so B stays high all the way up and only the fall in
        // R tells how far the blend has gone.
        Assert.True(level[160, 2].R < 120 && level[160, 2].B > 240, $"top of view should be well into the top colour: {level.Describe(160, 2)}");

        // A negative pitch looks up; at -89 the centre pixel is one degree from straight overhead.
        s.World.RenderScene.cameras[0].transform.rotation = Quaternion.Euler(-89, 0, 0);
        Frame overhead = Frame.Draw(w, s.World);
        Assert.True(overhead.Is(160, 120, Blue, 12), $"straight up: {overhead.Describe(160, 120)}");

        // The time of day tints both colours of a sky already drawn: a red tint leaves the white horizon red and the blue top black.
        s.World.RenderSettings.skyTint = new Color(1, 0, 0);
        Frame tinted = Frame.Draw(w, s.World);
        Assert.True(tinted.Is(160, 120, Black, 12), $"tinted straight up: {tinted.Describe(160, 120)}");
        // Back to the level view, so that row 121 shows the horizon again, now under the tint.
        s.World.RenderScene.cameras[0].transform.rotation = Quaternion.identity;
        Frame tintedLevel = Frame.Draw(w, s.World);
        Assert.True(tintedLevel.Is(160, 121, Red, 12), $"tinted horizon: {tintedLevel.Describe(160, 121)}");
    });

    [WindowFact]
    public void Cameras_draw_in_depth_order_into_their_bottom_left_based_rects() => window.On(w =>
    {
        using var s = new TestScene();
        Camera back = s.Camera(Vector3.Zero);
        back.backgroundColor = new Color(1, 0, 0);
        Camera inset = s.Camera(Vector3.Zero);
        inset.backgroundColor = new Color(0, 1, 0);
        // The rect is in fractions of the window with y counted from the bottom, so this is x 160
        // to 320 and pixel rows 120 to 240 as the frame counts them.
        inset.rect = new Rect(0.5f, 0f, 0.5f, 0.5f);
        inset.depth = 1;
        Frame f = Frame.Draw(w, s.World);
        Assert.True(f.Is(300, 230, Green), $"bottom right holds the inset: {f.Describe(300, 230)}");
        Assert.True(f.Is(300, 10, Red) && f.Is(10, 230, Red), $"{f.Describe(300, 10)} {f.Describe(10, 230)}");

        // Now the inset goes first and the full-window camera clears over it, although neither
        // rect has changed.
        inset.depth = -1;
        Frame g = Frame.Draw(w, s.World);
        Assert.True(g.Is(300, 230, Red), $"drawn first, the inset is covered: {g.Describe(300, 230)}");

        // A camera that clears only depth keeps what was drawn under it, but draws over it.
        inset.depth = 1;
        inset.clearFlags = CameraClearFlags.Depth;
        s.Box(new Vector3(0, 0, 5), new Color(0, 0, 1), size: 0.5f).gameObject.layer = 3;
        // Only the inset may draw the box on layer 3. Blue in the middle therefore proves that the
        // second camera drew, and red at the corner that it did not clear to its own green.
        back.cullingMask = ~(1 << 3);
        inset.rect = new Rect(0, 0, 1, 1);
        Frame h = Frame.Draw(w, s.World);
        Assert.True(h.Is(160, 120, Blue) && h.Is(10, 10, Red), $"{h.Describe(160, 120)} {h.Describe(10, 10)}");
    });

    [WindowFact]
    public void Layers_outside_the_culling_mask_and_disabled_renderers_are_not_drawn() => window.On(w =>
    {
        using var s = new TestScene();
        Camera cam = s.Camera(new Vector3(0, 0, -5));
        MeshRenderer box = s.Box(Vector3.Zero, new Color(1, 0, 0), size: 2f);
        // The box must be seen first, or the black results below would prove nothing.
        Assert.True(Frame.Draw(w, s.World).Is(160, 120, Red));
        box.gameObject.layer = 9;
        cam.cullingMask = ~(1 << 9);
        Assert.True(Frame.Draw(w, s.World).Is(160, 120, Black));
        // The mask is opened again before the renderer is disabled, so the next black frame has
        // one cause only. The same is done with enabled before the object is deactivated.
        cam.cullingMask = LayerMask.Everything;
        box.enabled = false;
        Assert.True(Frame.Draw(w, s.World).Is(160, 120, Black));
        box.enabled = true;
        box.gameObject.SetActive(false);
        Assert.True(Frame.Draw(w, s.World).Is(160, 120, Black));
    });

    [WindowFact]
    public void Renderers_sharing_mesh_and_material_draw_in_one_instanced_call_each_in_its_place() => window.On(w =>
    {
        using var s = new TestScene();
        Camera cam = s.Camera(new Vector3(0, 0, -12));
        // One Material object is handed to the boxes; sharing it, together with the mesh, is what
        // lets them go into a single call.
        var shared = new Material("shared", new Color(0, 1, 0)) { unlit = true };
        var boxes = new List<MeshRenderer>();
        for (int i = 0; i < 12; i++)
        {
            // x runs from -5.5 to 5.5 in steps of 1 and y cycles through -1, 0 and 1, so at size
            // 0.6 the boxes do not overlap and a misplaced one leaves its pixel black.
            MeshRenderer b = s.Box(new Vector3(-5.5f + i, (i % 3) - 1, 0), default, size: 0.6f, material: shared);
            // The turns differ from box to box, so the call has to carry a whole transform per
            // instance. Turning about its own centre keeps a box over the pixel checked below.
            b.transform.rotation = Quaternion.Euler(0, i * 7, 0);
            boxes.Add(b);
        }
        // Behind the camera: culled, so not in the instanced call.
        s.Box(new Vector3(0, 0, -20), default, material: shared);
        Frame f = Frame.Draw(w, s.World);

        Assert.Equal(1, w.renderer.stats.instancedDraws);
        // Thirteen boxes exist: twelve in view and the one behind the camera, which counts as
        // culled instead.
        Assert.Equal(12, w.renderer.stats.instances);
        Assert.Equal(1, w.renderer.stats.culled);
        foreach (MeshRenderer b in boxes)
        {
            var (x, y) = TestScene.Pixel(cam, b.transform.position);
            Assert.True(f.Is(x, y, Green), $"instance at {b.transform.position}: {f.Describe(x, y)}");
        }
    });

    [WindowFact]
    public void Mirrored_objects_show_their_outside_drawn_alone_instanced_or_baked() => window.On(w =>
    {
        using var s = new TestScene();
        Camera cam = s.Camera(new Vector3(0, 0, -8));
        // Red outside, and just within it a blue box facing inward: blue shows only if the wrong side is culled.
        Mesh inward = MeshBuilder.Box(new Vector3(0.96f), new Color(0, 0, 1));
        // Swapping two corners of a triangle reverses its winding, which turns its front side to
        // the inside of the box.
        for (int t = 0; t < inward.triangles.Length; t += 3) (inward.triangles[t + 1], inward.triangles[t + 2]) = (inward.triangles[t + 2], inward.triangles[t + 1]);
        for (int i = 0; i < inward.normals.Length; i++) inward.normals[i] = -inward.normals[i];
        // The index and normal arrays were edited in place, so the mesh has to be told.
        inward.MarkChanged();
        // The colour given with the outer box paints it red; null leaves the inner box the blue it
        // was built with.
        Mesh twoSided = MeshBuilder.Merge([(TestScene.UnitBox, Matrix4x4.Identity, new Color(1, 0, 0)), (inward, Matrix4x4.Identity, null)]);
        var shared = new Material("box", Color.white) { unlit = true };
        Vector3[] spots = [new(-3, 0, 0), new(-1, 0, 0), new(1, 0, 0), new(3, 0, 0), new(0, 2, 0)];
        var boxes = new List<MeshRenderer>();
        for (int i = 0; i < spots.Length; i++)
        {
            MeshRenderer r = s.Box(spots[i], Color.white, mesh: twoSided, material: shared);
            // A negative scale on one axis reverses the winding of the triangles on screen. Unless
            // the renderer allows for that, it drops the red outside and shows the blue box
            // within.
            r.transform.localScale = new Vector3(-1, 1, 1);
            boxes.Add(r);
        }
        // The fifth box takes the static path, and its own material keeps it apart from the four
        // that share one. That gives one baked renderer and one instanced call.
        boxes[4].isStatic = true;
        boxes[4].sharedMaterial = new Material("baked", Color.white) { unlit = true };
        Frame f = default!;
        // Static renderers are baked only after some unchanged frames, so several are drawn and
        // the last one is checked.
        for (int i = 0; i < 5; i++) f = Frame.Draw(w, s.World);
        Assert.Equal(1, w.renderer.stats.staticRenderers);
        Assert.Equal(1, w.renderer.stats.instancedDraws);
        foreach (MeshRenderer r in boxes)
        {
            var (x, y) = TestScene.Pixel(cam, r.transform.position);
            Assert.True(f.Is(x, y, Red), $"{r.transform.position}: {f.Describe(x, y)}");
        }
    });

    [WindowFact]
    public void Static_renderers_are_baked_once_the_set_settles_and_a_removed_one_vanishes_at_once() => window.On(w =>
    {
        using var s = new TestScene();
        // Away from the origin so every part falls in one map cell.
        Camera cam = s.Camera(new Vector3(20, 0, -10));
        var mat = new Material("wall", new Color(1, 0, 0)) { unlit = true };
        var parts = new List<MeshRenderer>();
        for (int i = 0; i < 5; i++)
        {
            // The boxes stand at x = 16, 18, 20, 22 and 24, so parts[2] is the one straight ahead
            // of the camera.
            MeshRenderer r = s.Box(new Vector3(16 + 2 * i, 0, 0), default, material: mat);
            r.isStatic = true;
            parts.Add(r);
        }
        // Reads the pixel at the centre of the given renderers. The list must hold live objects
        // only, because their transforms are asked for here.
        void AllDrawn(Frame f, IEnumerable<MeshRenderer> which)
        {
            foreach (MeshRenderer r in which)
            {
                var (x, y) = TestScene.Pixel(cam, r.transform.position);
                Assert.True(f.Is(x, y, Red), $"{r.transform.position}: {f.Describe(x, y)}");
            }
        }

        AllDrawn(Frame.Draw(w, s.World), parts);
        // Nothing is baked after the first frame, yet the parts are on screen: until the set
        // settles they are drawn one by one.
        Assert.Equal(0, w.renderer.stats.staticRenderers);
        Frame settled = default!;
        for (int i = 0; i < 4; i++) settled = Frame.Draw(w, s.World);
        // Same material and same map cell, so the five parts end up in one group.
        Assert.Equal((5, 1), (w.renderer.stats.staticRenderers, w.renderer.stats.staticGroups));
        AllDrawn(settled, parts);

        // The part is already inside baked geometry, so the frame right after has to stop using
        // that bake and still show the other four.
        EngineObject.DestroyImmediate(parts[2].gameObject);
        Frame after = Frame.Draw(w, s.World);
        var (gx, gy) = TestScene.Pixel(cam, new Vector3(20, 0, 0));
        Assert.True(after.Is(gx, gy, Black), $"destroyed part still drawn: {after.Describe(gx, gy)}");
        // The destroyed part leaves the list before its transform could be read; the frame checked
        // next was drawn before this line.
        parts.RemoveAt(2);
        AllDrawn(after, parts);
        // A few unchanged frames let the smaller set settle, after which the four that remain are
        // baked again.
        for (int i = 0; i < 4; i++) after = Frame.Draw(w, s.World);
        Assert.Equal(4, w.renderer.stats.staticRenderers);
        AllDrawn(after, parts);
    });

    [WindowFact]
    public void Plain_static_materials_share_a_bake_by_vertex_colour_and_a_new_colour_rebakes() => window.On(w =>
    {
        using var s = new TestScene();
        s.World.RenderSettings.ambientLight = Color.white;
        Camera cam = s.Camera(new Vector3(20, 0, -10));
        Material[] mats = [new("r", new Color(1, 0, 0)), new("g", new Color(0, 1, 0)), new("b", new Color(0, 0, 1))];
        var parts = new List<MeshRenderer>();
        for (int i = 0; i < 6; i++)
        {
            // Materials repeat red, green, blue along the row, so neighbours differ and a colour
            // baked onto the wrong box is noticed.
            MeshRenderer r = s.Box(new Vector3(15 + 2 * i, 0, 0), default, material: mats[i % 3]);
            r.isStatic = true;
            parts.Add(r);
        }
        // Gives the index of the colour in mats, or -1 when no channel clearly leads. The loose
        // limits leave room for shading, and because the order matches mats the result can be
        // compared with i % 3.
        static int Hue(RColor c) => c.R > 150 && c.G < 40 && c.B < 40 ? 0 : c.G > 150 && c.R < 40 && c.B < 40 ? 1 : c.B > 150 && c.R < 40 && c.G < 40 ? 2 : -1;
        Frame f = default!;
        for (int i = 0; i < 5; i++) f = Frame.Draw(w, s.World);
        // Three materials but one group: they differ in colour only, and the vertices can carry
        // that.
        Assert.Equal((6, 1), (w.renderer.stats.staticRenderers, w.renderer.stats.staticGroups));
        for (int i = 0; i < 6; i++)
        {
            var (x, y) = TestScene.Pixel(cam, parts[i].transform.position);
            Assert.True(Hue(f[x, y]) == i % 3, $"box {i}: {f.Describe(x, y)}");
        }

        // The old red is held in the baked vertices, so changing the material has to lead to a new
        // bake before box 0 can turn blue. The count of 6 below shows that it was baked again, not
        // left out.
        mats[0].color = new Color(0, 0, 1);
        for (int i = 0; i < 5; i++) f = Frame.Draw(w, s.World);
        Assert.Equal(6, w.renderer.stats.staticRenderers);
        var (x0, y0) = TestScene.Pixel(cam, parts[0].transform.position);
        Assert.True(Hue(f[x0, y0]) == 2, $"recoloured box: {f.Describe(x0, y0)}");
    });

    [WindowFact]
    public void A_changed_mesh_or_texture_is_uploaded_again() => window.On(w =>
    {
        using var s = new TestScene();
        s.Camera(new Vector3(0, 0, -4));
        // The colour sits in the vertices and the material is white, so the pixel follows the mesh
        // data.
        Mesh mesh = MeshBuilder.Box(Vector3.One, new Color(1, 0, 0));
        s.Box(Vector3.Zero, Color.white, size: 2f, mesh: mesh);
        Assert.True(Frame.Draw(w, s.World).Is(160, 120, Red));
        // There must be one colour per vertex, hence the repeat up to vertexCount.
        mesh.colors = Enumerable.Repeat(new Color(0, 0, 1), mesh.vertexCount).ToArray();
        mesh.MarkChanged();
        Assert.True(Frame.Draw(w, s.World).Is(160, 120, Blue));

        var tex = new Texture2D(1, 1);
        tex.SetPixel(0, 0, new Color(0, 1, 0));
        tex.Apply();
        // The blue vertex colours are taken away so that they cannot tint the texture, and the
        // pixel shows the texture alone.
        mesh.colors = [];
        mesh.MarkChanged();
        s.World.RenderScene.renderers[0].sharedMaterial!.mainTexture = tex;
        Assert.True(Frame.Draw(w, s.World).Is(160, 120, Green));
        // The mesh and the material stay as they are; only the pixels of a texture already in use
        // change, and Apply is what announces it.
        tex.SetPixel(0, 0, new Color(1, 0, 0));
        tex.Apply();
        Assert.True(Frame.Draw(w, s.World).Is(160, 120, Red));
    });

    [WindowFact]
    public void Texture_rows_run_bottom_up_in_3D_and_in_the_GUI() => window.On(w =>
    {
        using var s = new TestScene();
        // Point filtering keeps the two rows as flat halves; smoothing would mix red and blue
        // between them.
        var tex = new Texture2D(2, 2) { filterMode = FilterMode.Point };
        // Pixels are listed from the bottom row up: two reds below, two blues above. Blue must
        // therefore come out on top in both views.
        tex.SetPixels([new Color(1, 0, 0), new Color(1, 0, 0), new Color(0, 0, 1), new Color(0, 0, 1)]);
        tex.Apply();
        s.Camera(new Vector3(0, 0, -3));
        // A plane faces +Y; tipped back by 90° about X it faces the camera with its v axis up.
        MeshRenderer quad = s.Box(Vector3.Zero, Color.white, mesh: MeshBuilder.Plane(2, 2));
        quad.transform.rotation = Quaternion.Euler(-90, 0, 0);
        quad.sharedMaterial!.mainTexture = tex;
        var hud = new GameObject("hud").AddComponent<Hud>();
        hud.draw = () => GUI.DrawTexture(new Rect(0, 0, 60, 60), tex);
        // The step runs the hud's OnGUI, so the frame drawn next has the texture to show.
        s.World.Step(0f);
        Frame f = Frame.Draw(w, s.World);
        Assert.True(f.Is(160, 80, Blue) && f.Is(160, 160, Red), $"3D: top {f.Describe(160, 80)}, bottom {f.Describe(160, 160)}");
        Assert.True(f.Is(30, 5, Blue) && f.Is(30, 55, Red), $"GUI: top {f.Describe(30, 5)}, bottom {f.Describe(30, 55)}");
    });

    [WindowFact]
    public void Transparent_surfaces_blend_over_opaque_ones_whatever_the_order() => window.On(w =>
    {
        using var s = new TestScene();
        s.Camera(new Vector3(0, 0, -5));
        // The glass is nearer and is added first, so drawing in scene order would blend it over
        // the empty background instead of the red box.
        s.Box(new Vector3(0, 0, -1), default, size: 1f, material: new Material("glass", new Color(1, 1, 1, 0.5f)) { unlit = true, transparent = true });
        s.Box(new Vector3(0, 0, 2), new Color(1, 0, 0), size: 3f);
        Frame f = Frame.Draw(w, s.World);
        // Half of white plus half of red gives 255 in R, and 0.5 × 255 + 0.5 × 0, about 128, in G
        // and B.
        Assert.True(f.Is(160, 120, new RColor(255, 128, 128, 255), 8), $"half white over red: {f.Describe(160, 120)}");
    });

    [WindowFact]
    public void Debug_lines_show_only_when_enabled() => window.On(w =>
    {
        using var s = new TestScene();
        s.Camera(new Vector3(0, 0, -5));
        var hud = new GameObject("hud").AddComponent<Hud>();
        hud.update = () => Lastdrop.Engine.Debug.DrawLine(new Vector3(-10, 0, 0), new Vector3(10, 0, 0), new Color(1, 1, 0));
        static bool Yellow(RColor c) => c.R > 200 && c.G > 200 && c.B < 50;
        // A line lasts its own frame, so the frame is drawn inside the step, as the window does.
        Frame f = default!;
        s.World.Step(0f, () => f = Frame.Draw(w, s.World));
        // With Gizmos not switched on, the same DrawLine call has to leave no yellow in the band
        // of rows around the middle, where the line would lie.
        Assert.Equal(0, f.Count(0, 110, 320, 130, Yellow));
        s.World.Gizmos.Enabled = true;
        s.World.Step(0f, () => f = Frame.Draw(w, s.World));
        // The line runs 10 m to both sides and is seen from 5 m away, so it crosses the full 320
        // pixels; 200 leaves a margin.
        Assert.True(f.Count(0, 110, 320, 130, Yellow) > 200, "a yellow line across the view");
        // The step is over, so its lines must be gone, or they would pile up from frame to frame.
        Assert.Empty(s.World.Gizmos.Current);
    });

    [WindowFact]
    public void Terrain_draws_from_its_height_field_at_the_object_position() => window.On(w =>
    {
        using var s = new TestScene();
        var data = new TerrainData(129, new Vector3(200, 20, 200));
        // Fill is given positions within the terrain, in metres from its corner, and returns the
        // height there.
        data.Fill((x, z) => x < 100 ? 0f : 10f);
        var go = new GameObject("ground");
        // This shift centres the 200 m square on the origin, which brings the step at local x =
        // 100 to world x = 0. The ground then lies at y = -5 on one side and 5 on the other.
        go.transform.position = new Vector3(-100, -5, -100);
        var t = go.AddComponent<Terrain>();
        t.terrainData = data;
        t.sharedMaterial = new Material("grass", new Color(0, 1, 0)) { unlit = true };
        // Looking straight down: the step up at world x = 0 splits the view down the middle.
        Camera cam = s.Camera(new Vector3(0, 40, 0), Quaternion.Euler(90, 0, 0));
        Frame f = Frame.Draw(w, s.World);
        // One pixel on either side of the step: both heights have to be drawn.
        Assert.True(f.Is(40, 120, Green) && f.Is(280, 120, Green), $"{f.Describe(40, 120)} {f.Describe(280, 120)}");
        Assert.True(w.renderer.stats.terrainChunks >= 1);

        // Moved away under the camera's feet, it is gone.
        go.transform.position = new Vector3(1000, 0, 1000);
        // The ground now covers 1000 to 1200 on x and z, far outside what the camera over the
        // origin sees, so this fails if the old place is still used.
        Assert.True(Frame.Draw(w, s.World).Is(160, 120, Black));
    });

    [WindowFact]
    public void Distant_ground_is_drawn_coarser_without_opening_cracks() => window.On(w =>
    {
        using var s = new TestScene();
        // 257 samples over 256 m put them 1 m apart.
        var data = new TerrainData(257, new Vector3(256, 30, 256));
        // The ground is bumpy because cracks open where neighbouring detail levels disagree on
        // height; flat ground would hide them.
        data.Fill((x, z) => 15f + 8f * Noise.Perlin(x * 0.15f, z * 0.15f) + 5f * MathF.Sin(x * 0.4f) * MathF.Cos(z * 0.33f));
        var go = new GameObject("ground");
        go.transform.position = new Vector3(-128, 0, -128);
        var t = go.AddComponent<Terrain>();
        t.terrainData = data;
        t.sharedMaterial = new Material("grass", new Color(0, 1, 0)) { unlit = true };
        // Looking down from above the middle, the view spans chunks at several distances.
        Camera cam = s.Camera(new Vector3(0, 60, 0), Quaternion.Euler(90, 0, 0));
        cam.fieldOfView = 100f;
        // Magenta shares no channel with the green ground, so a magenta pixel is a hole. From 60 m
        // up at 100° the view reaches about 95 m sideways, less than the terrain's 128 m, so no
        // edge can be mistaken for one.
        cam.backgroundColor = new Color(1, 0, 1);
        static bool Background(RColor c) => c.R > 128 && c.B > 128;

        float saved = w.renderer.terrainDetailDistance;
        try
        {
            // Zero gives the full-detail picture, which sets the vertex count to compare with and
            // shows that the view has no holes to begin with.
            w.renderer.terrainDetailDistance = 0f;
            Frame full = Frame.Draw(w, s.World);
            int fullVertices = w.renderer.stats.terrainVertices;
            Assert.Equal(0, full.Count(0, 0, 320, 240, Background));

            w.renderer.terrainDetailDistance = 25f;
            Frame coarse = Frame.Draw(w, s.World);
            // The drop in vertices proves that coarser levels were really used; without it the
            // check for holes would say nothing about them.
            Assert.True(w.renderer.stats.terrainVertices < fullVertices / 3, $"{w.renderer.stats.terrainVertices} vertices with detail levels, {fullVertices} without");
            Assert.Equal(0, coarse.Count(0, 0, 320, 240, Background));
        }
        finally
        {
            // Restored in finally, so a failed assertion does not leave the shared renderer with
            // another detail distance for later tests.
            w.renderer.terrainDetailDistance = saved;
        }
    });

    [WindowFact]
    public void GUI_text_and_buttons_draw_over_the_3D_view_where_the_rects_say() => window.On(w =>
    {
        using var s = new TestScene();
        s.Camera(new Vector3(0, 0, -5));
        // The red box fills the view behind the GUI, which gives the see-through button a known
        // colour to blend over.
        s.Box(new Vector3(0, 0, 10), new Color(1, 0, 0), size: 20f);
        var hud = new GameObject("hud").AddComponent<Hud>();
        // A copy of the skin's label style, so the alignment and colour set here do not change the
        // shared one.
        var right = new GUIStyle(GUI.skin.label) { fontSize = 20, alignment = TextAnchor.MiddleRight };
        right.normal.textColor = new Color(0, 1, 0);
        hud.draw = () =>
        {
            GUI.Label(new Rect(10, 10, 300, 30), "Ammo 30 / 90", right);
            GUI.Button(new Rect(100, 150, 120, 40), "Start");
        };
        s.World.Step(0f);
        Frame f = Frame.Draw(w, s.World);

        static bool IsText(RColor c) => c.G > 200 && c.R < 60;
        // The label spans x 10 to 310, so 160 is its middle. Text of this length fits in the right
        // half, and a single green pixel on the left means the alignment was ignored.
        int rightHalf = f.Count(160, 10, 310, 40, IsText), leftHalf = f.Count(10, 10, 160, 40, IsText);
        Assert.True(rightHalf > 80 && leftHalf == 0, $"right-aligned text: {rightHalf} px right, {leftHalf} px left");
        // The label's rect starts at row 10, so text above that has slipped out of it.
        Assert.Equal(0, f.Count(0, 0, 320, 8, IsText));
        RColor button = RaylibTestColors.Of(GUI.skin.button.normal.backgroundColor, over: Red);
        // Five pixels in from the button's corner, clear of the caption in its middle.
        Assert.True(f.Is(105, 155, button, 8), $"button face: {f.Describe(105, 155)}, expected {button}");
        Assert.True(f.Count(100, 150, 220, 190, c => c.R > 200 && c.G > 200 && c.B > 200) > 20, "white button caption");
        Assert.Equal(3, w.renderer.stats.guiCommands);
    });

    [WindowFact]
    public void A_broken_mesh_is_skipped_and_logged_and_the_rest_still_draws() => window.On(w =>
    {
        using var s = new TestScene();
        s.Camera(new Vector3(0, 0, -6));
        s.Box(new Vector3(-1.5f, 0, 0), new Color(1, 0, 0));
        Mesh broken = MeshBuilder.Box(Vector3.One);
        broken.name = "broken";
        // Edited behind MarkChanged's back: an index past the vertices.
        broken.triangles = [0, 1, 99];
        s.Box(new Vector3(1.5f, 0, 0), new Color(0, 1, 0), mesh: broken);
        // The same mesh is used once as an ordinary and once as a static renderer, so both paths
        // meet the bad index.
        s.Box(new Vector3(1.5f, 1.5f, 0), new Color(0, 1, 0), mesh: broken).isStatic = true;
        Frame f = default!;
        // Eight frames are more than the bake needs to settle, so a message repeated per frame
        // would push the count past two.
        for (int i = 0; i < 8; i++) f = Frame.Draw(w, s.World);

        Assert.True(f.Count(0, 0, 160, 240, c => c.R > 200 && c.G < 50) > 100, "the good box is drawn");
        Assert.Equal(1, w.renderer.stats.staticRenderers);
        // Once drawn alone while the bake settles, once when baked; then never again.
        Assert.Equal(2, s.World.Log.Lines.Count(l => l.Contains("Mesh 'broken'") && l.Contains("cannot be drawn")));
    });

    [WindowFact]
    public void Steady_drawing_allocates_nothing() => window.On(w =>
    {
        using var s = new TestScene();
        s.World.RenderSettings.fog = true;
        s.Sun(new Vector3(0.3f, -1, 0.2f));
        s.Camera(new Vector3(0, 2, -15), clear: CameraClearFlags.Skybox);
        var shared = new Material("shared", new Color(0, 1, 0));
        for (int i = 0; i < 20; i++) s.Box(new Vector3(i - 10, 0, 0), default, 0.5f, material: shared);
        // The scene mixes the paths a frame can take: instanced, baked, transparent, skinned,
        // terrain, sky, fog, GUI and debug lines. An allocation in any of these shows up in the
        // total.
        for (int i = 0; i < 3; i++) s.Box(new Vector3(i * 3 - 3, 2, 0), new Color(1, 0, 0), unlit: false).isStatic = true;
        s.Box(new Vector3(0, 0, -3), default, material: new Material("glass", new Color(1, 1, 1, 0.3f)) { transparent = true });
        ArmRig arm = ArmRig.Make(skinned: true, new Vector3(4, -2, 0));
        var data = new TerrainData(33, new Vector3(64, 4, 64));
        var ground = new GameObject("ground");
        ground.transform.position = new Vector3(-32, -3, -32);
        ground.AddComponent<Terrain>().terrainData = data;
        var hud = new GameObject("hud").AddComponent<Hud>();
        hud.draw = () =>
        {
            GUI.Label(new Rect(5, 5, 200, 20), "Score");
            GUI.Button(new Rect(5, 40, 100, 30), "Go");
        };
        s.World.Gizmos.Enabled = true;
        hud.update = () =>
        {
            Lastdrop.Engine.Debug.DrawLine(Vector3.Zero, Vector3.One, Color.red);
            // A moving body: its palette changes every frame.
            arm.lower.localRotation *= Quaternion.Euler(0, 0, 5);
        };

        var allocations = new List<long>();
        // Drawing happens inside the step, while the debug line is still alive, and the reading is
        // taken straight after the draw it belongs to.
        for (int i = 0; i < 16; i++)
            s.World.Step(0f, () =>
            {
                Frame.Draw(w, s.World);
                allocations.Add(w.renderer.stats.allocatedBytes);
            });
        // Confirms that the bake and the skinned draw were at work in the last frame; a path that
        // was skipped would allocate nothing either.
        Assert.Equal(3, w.renderer.stats.staticRenderers);
        Assert.Equal(1, w.renderer.stats.skinnedDraws);
        // The first frames upload, bake and load fonts; after that nothing. A frame's own
        // allocation shows in every frame; a one-off of the runtime's on this thread in one, so
        // of the last eight at most one may show it and the last four none.
        Assert.True(allocations.Skip(8).Count(a => a != 0) <= 1, string.Join(", ", allocations));
        Assert.All(allocations.Skip(12), a => Assert.Equal(0, a));
    });

    /// <summary>
    /// Lets a test hand in the body of Update and OnGUI as lambdas, so that its calls are made when
    /// the world steps. A delegate left null does nothing, and one may be set after the component
    /// has been added.
    /// </summary>
    sealed class Hud : Behaviour
    {
        public Action? draw;
        public Action? update;
        protected override void Update() => update?.Invoke();
        protected override void OnGUI() => draw?.Invoke();
    }
}
