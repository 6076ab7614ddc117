namespace Lastdrop.Game;

/// <summary>
/// The ground under the map's markers: a picture of the level's own terrain (its colours,
/// shaded by its slopes as if lit from the north-west), made once when a level with a terrain
/// is found and kept until that terrain goes. It sets the map's <see cref="Minimap.WorldRealSize"/>
/// to the terrain's extent and places the picture over the terrain's middle, so the markers'
/// world origin lands on the right spot even for a terrain that is not centred on it.
/// </summary>
public sealed class MinimapGround : Behaviour
{
    public Minimap? Map;
    /// <summary>The picture of the ground, a child of the map image.</summary>
    public Image? Ground;
    /// <summary>Picture side in pixels: about the on-screen size, so nothing is wasted.</summary>
    public int PictureSize = 256;
    /// <summary>How often to look for a level's terrain while there is none (the search walks the scene).</summary>
    public float SearchInterval = 1f;

    Terrain? terrain;
    float timeSearch = float.NegativeInfinity;

    /// <summary>How many pictures were made: one per level.</summary>
    public int pictures { get; private set; }

    protected override void Update()
    {
        if (terrain != null || Map == null || Ground == null) return;
        if (Time.time < timeSearch + SearchInterval) return;
        timeSearch = Time.time;
        terrain = FindObjectOfType<Terrain>();
        if (terrain == null || terrain.terrainData is not { } data)
        {
            terrain = null;
            Ground.enabled = false;
            return;
        }
        Vector3 size = data.size;
        Map.WorldRealSize = new Vector2(size.X, size.Z);
        Ground.sprite = Picture(data, PictureSize);
        Ground.enabled = true;
        pictures++;
        RectTransform map = Map.MiniMap != null ? Map.MiniMap : Ground.rectTransform;
        Vector2 extent = map.rect.size;
        Vector3 centre = terrain.transform.position + new Vector3(size.X / 2f, 0f, size.Z / 2f);
        RectTransform rt = Ground.rectTransform;
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = Map.WorldPositionToMap(extent, centre);
        rt.sizeDelta = extent;
    }

    /// <summary>
    /// The terrain seen from above, <paramref name="side"/> pixels square, row 0 at world −Z (the
    /// picture's bottom), column 0 at world −X. Heights darken the valleys a little and slopes
    /// facing away from the north-west light are shaded, so hills read on the map.
    /// </summary>
    public static Texture2D Picture(TerrainData data, int side)
    {
        side = Math.Clamp(side, 2, 2048);
        var picture = new Texture2D(side, side) { name = "minimap ground", repeat = false };
        var pixels = new Color[side * side];
        Vector3 size = data.size;
        var light = Vector3.Normalize(new Vector3(-1f, 1.4f, 1f));
        int last = data.resolution - 1;
        for (int y = 0; y < side; y++)
            for (int x = 0; x < side; x++)
            {
                float lx = (x + 0.5f) / side * size.X, lz = (y + 0.5f) / side * size.Z;
                int sx = Math.Clamp((int)MathF.Round(lx / data.spacingX), 0, last), sz = Math.Clamp((int)MathF.Round(lz / data.spacingZ), 0, last);
                Color c = data.hasColors ? data.GetSampleColor(sx, sz) : new Color(0.45f, 0.55f, 0.35f);
                // The slope from the neighbouring samples: a picture pixel is about one sample.
                float dx = (data.GetSampleHeight(sx + 1, sz) - data.GetSampleHeight(sx - 1, sz)) / (2f * data.spacingX);
                float dz = (data.GetSampleHeight(sx, sz + 1) - data.GetSampleHeight(sx, sz - 1)) / (2f * data.spacingZ);
                Vector3 n = Vector3.Normalize(new Vector3(-dx, 1f, -dz));
                float shade = 0.55f + 0.6f * MathF.Max(0f, Vector3.Dot(n, light));
                float height = size.Y > 0f ? data.GetSampleHeight(sx, sz) / size.Y : 0f;
                shade *= 0.85f + 0.3f * Mathf.Clamp01(height);
                pixels[y * side + x] = new Color(Mathf.Clamp01(c.r * shade), Mathf.Clamp01(c.g * shade), Mathf.Clamp01(c.b * shade));
            }
        picture.SetPixels(pixels);
        picture.Apply();
        return picture;
    }
}
