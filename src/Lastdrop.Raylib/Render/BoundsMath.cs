/*
 * Computes a world-space box from the moved centre and half sizes instead of eight corners;
 * DrawList.Gather stores it for Frustum.Intersects.
 */
using System.Numerics;
using Lastdrop.Engine;

namespace Lastdrop.Raylib.Render;

internal static class BoundsMath
{
    /// <summary>The world box around a local box moved by an engine (row-vector) matrix.</summary>
    public static Bounds Transform(in Bounds local, in Matrix4x4 m)
    {
        Vector3 c = Vector3.Transform(local.center, m);
        Vector3 e = local.extents;
        // Absolute values keep negative entries from cancelling reach: extents (1, 2, 3) turned
        // 90° about Z become (2, 1, 3).
        var world = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds { center = c, extents = world };
    }
}
