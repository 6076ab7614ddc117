namespace Lastdrop.Game;

/// <summary>
/// Places the markers of the heads-up display's map: the local player's position and heading,
/// and the match's safe circle and closing ring. A marker's anchored position is the world
/// position scaled to the map, so the markers' anchor point shows the world origin. Local to
/// each peer; it keeps nothing but <see cref="MapScale"/> and the tracked player.
/// </summary>
public sealed class Minimap : Behaviour
{
    /// <summary>False: the map stays and the player marker moves; true: the marker stays in the middle and the map slides under it.</summary>
    public bool FixedPlayer;
    /// <summary>World extent the map image covers: x along world X, y along world Z.</summary>
    public Vector2 WorldRealSize = new(512f, 512f);
    public RectTransform? MiniMap;
    /// <summary>The tracked character; found from the player manager when empty.</summary>
    public GameObject? Player;
    public RectTransform? SafeArea;
    public RectTransform? DeadArea;
    public RectTransform? PlayerIndicator;
    /// <summary>Zoom factor, never below 1.</summary>
    public float MapScale = 1f;

    /// <summary>A world position on a map of <paramref name="minimap"/> units; the height is ignored.</summary>
    public Vector2 WorldPositionToMap(Vector2 minimap, Vector3 realposition)
        => new(minimap.X / WorldRealSize.X * realposition.X, minimap.Y / WorldRealSize.Y * realposition.Z);

    public float resize(float minimap, float realsize) => minimap / realsize;

    /// <summary>For zoom buttons: positive values zoom in, negative out; never below 1, where the map re-centres.</summary>
    public void Zoom(float zoom)
    {
        if (MiniMap == null) return;
        MapScale += zoom;
        if (MapScale < 1f || !float.IsFinite(MapScale))
        {
            MiniMap.anchoredPosition = Vector2.Zero;
            MapScale = 1f;
        }
        MiniMap.transform.localScale = new Vector3(MapScale, MapScale, 1f);
    }

    protected override void Update()
    {
        Vector2 size = MiniMap != null ? MiniMap.rect.size : Vector2.Zero;
        if (Varnix.NetworkGameplay is { } match)
        {
            Place(SafeArea, match.safeArea, size);
            Place(DeadArea, match.lastDeadArea, size);
        }
        if (Player == null && Varnix.playerManager is { PlayingCharacter: { } playing } && playing != null) Player = playing.gameObject;
        if (MiniMap == null || PlayerIndicator == null || Player == null) return;
        Vector3 at = Player.transform.position;
        // The zoomed map spreads the world over MapScale times the image, so the marker (not
        // under the image) moves as far, and a fixed player stays over its own spot.
        if (!FixedPlayer) PlayerIndicator.anchoredPosition = WorldPositionToMap(size, at) * MapScale;
        else
        {
            MiniMap.anchoredPosition = WorldPositionToMap(-size, at) * MapScale;
            PlayerIndicator.anchoredPosition = Vector2.Zero;
        }
        Vector3 tilt = PlayerIndicator.transform.localEulerAngles;
        PlayerIndicator.transform.localEulerAngles = new Vector3(tilt.X, tilt.Y, -Player.transform.eulerAngles.Y);
    }

    /// <summary>A zone marker over its circle at map scale; hidden while the circle is missing or switched off.</summary>
    void Place(RectTransform? marker, GameObject? zone, Vector2 size)
    {
        if (marker == null) return;
        bool shown = zone != null && zone.activeSelf;
        if (marker.gameObject.activeSelf != shown) marker.gameObject.SetActive(shown);
        if (zone == null) return;
        marker.anchoredPosition = WorldPositionToMap(size, zone.transform.position);
        Vector3 scale = zone.transform.localScale;
        marker.sizeDelta = new Vector2(size.X / WorldRealSize.X * scale.X, size.Y / WorldRealSize.Y * scale.Z);
    }
}
