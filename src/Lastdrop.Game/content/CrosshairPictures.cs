namespace Lastdrop.Game;

/// <summary>
/// The crosshair pictures every first-person item carries, drawn once per process: a cross, the
/// hit marker's diagonal cross, and the scope's vignette (clear in the middle, dark at the rim).
/// </summary>
public static class CrosshairPictures
{
    const int CrossSize = 24;
    const int ScopeSize = 128;

    static readonly Lazy<Texture2D> cross = new(() => Cross("crosshair", diagonal: false));
    static readonly Lazy<Texture2D> hit = new(() => Cross("crosshair-hit", diagonal: true));
    static readonly Lazy<Texture2D> scope = new(Scope);

    public static Texture2D Cross() => cross.Value;

    public static Texture2D Hit() => hit.Value;

    public static Texture2D ScopeVignette() => scope.Value;

    /// <summary>Gives a first-person item template its crosshair with the three pictures.</summary>
    public static Crosshair Attach(GameObject item)
    {
        Crosshair c = item.AddComponent<Crosshair>();
        c.CrosshairImg = Cross();
        c.CrosshairZoomImg = ScopeVignette();
        c.CrosshairHit = Hit();
        return c;
    }

    static Texture2D Cross(string name, bool diagonal)
    {
        var t = new Texture2D(CrossSize, CrossSize) { name = name, repeat = false };
        const int mid = CrossSize / 2, gap = 3;
        for (int y = 0; y < CrossSize; y++)
            for (int x = 0; x < CrossSize; x++)
            {
                int dx = x - mid, dy = y - mid;
                bool on = diagonal
                    ? Math.Abs(Math.Abs(dx) - Math.Abs(dy)) <= 1 && Math.Abs(dx) > gap
                    : (Math.Abs(dx) <= 1 && Math.Abs(dy) > gap) || (Math.Abs(dy) <= 1 && Math.Abs(dx) > gap);
                t.SetPixel(x, y, on ? Color.white : Color.clear);
            }
        t.Apply();
        return t;
    }

    static Texture2D Scope()
    {
        var t = new Texture2D(ScopeSize, ScopeSize) { name = "scope", repeat = false };
        float half = ScopeSize / 2f;
        for (int y = 0; y < ScopeSize; y++)
            for (int x = 0; x < ScopeSize; x++)
            {
                float r = MathF.Sqrt((x + 0.5f - half) * (x + 0.5f - half) + (y + 0.5f - half) * (y + 0.5f - half)) / half;
                // Clear to 70 % of the way out, then a quick fall into black.
                float dark = Math.Clamp((r - 0.7f) / 0.12f, 0f, 1f);
                t.SetPixel(x, y, new Color(0, 0, 0, dark));
            }
        t.Apply();
        return t;
    }
}
