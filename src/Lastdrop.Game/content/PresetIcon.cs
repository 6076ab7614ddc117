namespace Lastdrop.Game;

/// <summary>
/// A character preset's picture for the menus: head and shoulders painted from the look's own
/// colours (skin, hair, shirt, headgear), so each preset reads apart at a glance.
/// </summary>
public static class PresetIcon
{
    public const int Size = 64;

    public static Texture2D Draw(LookPreset look)
    {
        var tex = new Texture2D(Size, Size) { name = "icon-" + look.name, repeat = false };
        var px = new Color[Size * Size];
        float w = look.width;
        // Row 0 is the bottom of the picture.
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float fx = x + 0.5f - Size / 2f, fy = y + 0.5f;
                Color? c = null;
                // Shoulders: a rounded block across the bottom.
                if (fy < 20 && MathF.Abs(fx) < 24 * w - Math.Max(0, fy - 12) * 1.2f) c = look.shirt;
                // Neck.
                if (c == null && fy >= 16 && fy < 26 && MathF.Abs(fx) < 5) c = Shade(look.skin, 0.85f);
                float hx = fx / 12.5f, hy = (fy - 38) / 15f;
                bool head = hx * hx + hy * hy <= 1f;
                if (head) c = look.skin;
                // Hair over the top and back of the head.
                if (head && fy > 44 && look.headgear == Game.Headgear.None) c = look.hair;
                if (look.headgear != Game.Headgear.None && Covers(look.headgear, fx, fy)) c = look.headgearColor;
                if (head && c == look.skin && fy > 36 && fy < 40 && MathF.Abs(MathF.Abs(fx) - 5) < 1.6f) c = Color.Hex(0x222222);
                px[y * Size + x] = c is { } col ? new Color(col.r, col.g, col.b, 1f) : Color.clear;
            }
        tex.SetPixels(px);
        tex.Apply();
        return tex;
    }

    static bool Covers(Headgear kind, float fx, float fy)
    {
        float hx = fx / 13.5f, hy = (fy - 40) / 15f;
        bool dome = hx * hx + hy * hy <= 1f;
        return kind switch
        {
            Game.Headgear.Cap => (dome && fy > 45) || (fy > 44 && fy < 47 && fx > 0 && fx < 19),
            Game.Headgear.Helmet => dome && fy > 42,
            Game.Headgear.Hood => (dome && fy > 46) || (MathF.Abs(fx) > 10 && MathF.Abs(fx) < 15 && fy > 26 && fy < 48),
            _ => false,
        };
    }

    static Color Shade(Color c, float f) => new(c.r * f, c.g * f, c.b * f, 1f);
}
