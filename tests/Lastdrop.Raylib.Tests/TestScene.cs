/*
 * Sets up a world for a drawing test and makes it current until disposal, so the objects the
 * helpers create land in it. It starts with a fixed frame time, black ambient light and a black
 * camera background, which leaves colour in a frame to what the test adds.
 */
using System.Numerics;
using Lastdrop.Engine;

namespace Lastdrop.Raylib.Tests;

/// <summary>A world to draw, with helpers for the few objects the drawing tests need.</summary>
public sealed class TestScene : IDisposable
{
    readonly World.WorldScope scope;

    public TestScene()
    {
        World = new World("render-test");
        World.Time.fixedFrameTime = 0.02f;
        scope = World.Enter();
        World.RenderSettings.ambientLight = Color.black;
    }

    public World World { get; }

    /// <summary>
    /// Shared by the tests through a static property, so a change to this mesh would reach the
    /// others.
    /// </summary>
    public static Mesh UnitBox { get; } = MeshBuilder.Box(Vector3.One);

    public Camera Camera(Vector3 position, Quaternion? rotation = null, CameraClearFlags clear = CameraClearFlags.SolidColor)
    {
        var go = new GameObject("camera");
        go.transform.position = position;
        go.transform.rotation = rotation ?? Quaternion.Identity;
        var cam = go.AddComponent<Camera>();
        cam.clearFlags = clear;
        cam.backgroundColor = Color.black;
        return cam;
    }

    public MeshRenderer Box(Vector3 position, Color color, float size = 1f, bool unlit = true, Mesh? mesh = null, Material? material = null)
    {
        var go = new GameObject("box");
        go.transform.position = position;
        go.transform.localScale = new Vector3(size);
        go.AddComponent<MeshFilter>().sharedMesh = mesh ?? UnitBox;
        var r = go.AddComponent<MeshRenderer>();
        // A given material is used as it is; color and unlit then have no effect.
        r.sharedMaterial = material ?? new Material("m", color) { unlit = unlit };
        return r;
    }

    public Light Sun(Vector3 travel, float intensity = 1f)
    {
        var go = new GameObject("sun");
        go.transform.forward = travel;
        var l = go.AddComponent<Light>();
        l.intensity = intensity;
        return l;
    }

    /// <summary>Where the engine's camera maths puts a world point, in pixels from the top left.</summary>
    public static (int x, int y) Pixel(Camera cam, Vector3 world)
    {
        Vector3 p = cam.WorldToScreenPoint(world);
        // Flips y from bottom-up to top-down: on a screen 240 high, y = 0 becomes row 239.
        return ((int)p.X, Lastdrop.Engine.Screen.height - 1 - (int)p.Y);
    }

    public void Dispose()
    {
        // Leaves the world before disposing it, so it is no longer current when it goes.
        scope.Dispose();
        World.Dispose();
    }
}
