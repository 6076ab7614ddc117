/*
 * Builds a Frustum from a camera's position, rotation, lens and clip distances, then asks
 * Intersects whether boxes given by centre and size can be seen. One test moves boxes around a
 * fixed camera; the other turns the camera and keeps the boxes still.
 */
using System.Numerics;
using Lastdrop.Engine;
using Lastdrop.Raylib.Render;

namespace Lastdrop.Raylib.Tests;

public class FrustumTests
{
    [Theory]
    [InlineData(0, 0, 10, true, "ahead")]
    [InlineData(0, 0, -10, false, "behind")]
    [InlineData(30, 0, 10, false, "far to the right")]
    [InlineData(-30, 0, 10, false, "far to the left")]
    [InlineData(0, 20, 10, false, "above")]
    [InlineData(0, 0, 150, false, "past the far plane")]
    [InlineData(0, 0, 0.05f, false, "before the near plane")]
    [InlineData(6, 0, 10, true, "at the edge, partly inside")]
    public void Boxes_are_kept_only_when_the_camera_can_see_them(float x, float y, float z, bool visible, string where)
    {
        // Camera at the origin looking +Z: 60° vertical, 4:3, clip 0.1..100. Boxes of 1 m, except the near one.
        Frustum f = Frustum.ForCamera(Vector3.Zero, Quaternion.Identity, 60f, 4f / 3f, 0.1f, 100f);
        // A 1 m box centred at 0.05 would reach past the near plane at 0.1; at 0.02 it spans 0.04
        // to 0.06 and stays before it.
        float size = where.Contains("near") ? 0.02f : 1f;
        Assert.True(visible == f.Intersects(new Bounds(new Vector3(x, y, z), new Vector3(size))), where);
    }

    [Fact]
    public void A_turned_camera_sees_along_its_own_forward()
    {
        Quaternion yaw = Quaternion.Euler(0, 90, 0);
        Frustum f = Frustum.ForCamera(new Vector3(5, 0, 0), yaw, 60f, 1f, 0.1f, 100f);
        // Yaw 90 turns forward from +Z to +X.
        Assert.True(f.Intersects(new Bounds(new Vector3(20, 0, 0), Vector3.One)));
        Assert.False(f.Intersects(new Bounds(new Vector3(5, 0, 20), Vector3.One)));
    }
}
