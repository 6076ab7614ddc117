/*
 * Converts colours channel by channel, alpha included, clamping out-of-range values.
 */
using EColor = Lastdrop.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Lastdrop.Raylib.Render;

/// <summary>Engine colours (floats 0..1) to Raylib's bytes.</summary>
internal static class RaylibColors
{
    public static RColor ToRaylib(EColor c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    /// <summary>
    /// Adding 0.5 rounds to nearest, so 0.5 gives 128; NaN fails both tests and gives 0.
    /// </summary>
    static byte ToByte(float v) => v >= 1f ? (byte)255 : v > 0f ? (byte)(v * 255f + 0.5f) : (byte)0;
}
