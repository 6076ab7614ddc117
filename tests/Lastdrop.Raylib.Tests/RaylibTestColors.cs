using Lastdrop.Engine;
using RColor = Raylib_cs.Color;

namespace Lastdrop.Raylib.Tests;

public static class RaylibTestColors
{
    /// <summary>The pixel a colour with alpha gives when blended over <paramref name="over"/>.</summary>
    public static RColor Of(Color c, RColor over)
    {
        static byte Mix(float src, byte dst, float a) => (byte)Math.Clamp(MathF.Round(src * 255f * a + dst * (1f - a)), 0, 255);
        return new RColor(Mix(c.r, over.R, c.a), Mix(c.g, over.G, c.a), Mix(c.b, over.B, c.a), (byte)255);
    }
}
