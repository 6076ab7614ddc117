using System.Numerics;
using Lastdrop.Engine;
using Lastdrop.Raylib.Render;

namespace Lastdrop.Raylib.Tests;

/// <summary>The draw list without a window: what a camera keeps, how it batches, and the order of transparent draws.</summary>
public class DrawListTests
{
    [Fact]
    public void A_camera_keeps_what_it_sees_batched_by_mesh_material_and_mirroring_and_transparent_draws_farthest_first()
    {
        using var s = new TestScene();
        var red = new Material("red", Color.red);
        var glass = new Material("glass", new Color(1, 1, 1, 0.5f)) { transparent = true };
        MeshRenderer a = s.Box(new Vector3(0, 0, 5), Color.red, material: red);
        s.Box(new Vector3(1, 0, 5), Color.red, material: red);
        MeshRenderer mirrored = s.Box(new Vector3(-1, 0, 5), Color.red, material: red);
        mirrored.transform.localScale = new Vector3(-1, 1, 1);
        s.Box(new Vector3(0, 0, -5), Color.red, material: red);
        MeshRenderer hidden = s.Box(new Vector3(2, 0, 5), Color.red, material: red);
        hidden.gameObject.layer = 3;
        s.Box(new Vector3(0, 1, 4), Color.white, material: glass);
        s.Box(new Vector3(0, 1, 9), Color.white, material: glass);

        var list = new DrawList();
        list.Gather(s.World.RenderScene);
        Assert.Equal(7, list.itemsGathered);
        list.Cull(Vector3.Zero, Quaternion.Identity, 60f, 1f, 0.1f, 100f, ~(1 << 3));
        // Behind the eye, and on a layer the camera leaves out.
        Assert.Equal(2, list.culled);
        Assert.Equal(5, list.visible);

        Assert.Collection(list.batches,
            b => Assert.True(b is { mirrored: false, count: 2 } && b.material == red),
            b => Assert.True(b is { mirrored: true, count: 1 } && b.material == red));
        // Matrices come in the window's layout (columns for rows).
        Assert.Equal(Matrix4x4.Transpose(a.transform.localToWorldMatrix), list.batches[0].matrices[0]);
        Assert.Equal(new[] { 9f, 4f }, list.transparent.Select(t => list.ItemAt(t.item).bounds.center.Z));

        // The next camera starts from empty lists.
        list.Cull(Vector3.Zero, Quaternion.Euler(0, 180, 0), 60f, 1f, 0.1f, 100f, ~0);
        Assert.Equal(1, Assert.Single(list.batches).count);
        Assert.Empty(list.transparent);
    }
}
