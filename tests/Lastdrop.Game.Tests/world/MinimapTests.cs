/*
 * Checks how Minimap turns world positions into anchored positions on a UI rectangle, and how
 * MinimapGround paints the terrain beneath. Map builds a small canvas by hand at half a unit per
 * metre, which the expected numbers of the marker tests rest on. A test changes the world (player,
 * match circles, terrain), steps it so the components update, then reads the rectangles. World x
 * goes to map x and world z to map y. The last test checks the same rules on the map inside the
 * real HUD.
 */
namespace Lastdrop.Game.Tests.WorldObjects;

/// <summary>The heads-up map: where its markers go, zooming, and the picture of the level's ground.</summary>
public class MinimapTests
{
    /// <summary>A 200 × 200 map of 400 m × 400 m, with its markers and a player at <paramref name="at"/> facing <paramref name="yaw"/>.</summary>
    static Minimap Map(Vector3 at, float yaw, bool fixedPlayer = false)
    {
        // The parts are nested as the map needs them: the zone markers hang under MiniMap and so
        // move and scale with it, while the arrow hangs under the frame and stays put when the map
        // slides.
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        RectTransform frame = UiKit.Place(canvas.transform, "Frame", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200));
        var map = frame.gameObject.AddComponent<Minimap>();
        map.FixedPlayer = fixedPlayer;
        // 200 units for 400 m make 0.5 units per metre: a player at x = 200 belongs at 100 on the
        // map.
        map.WorldRealSize = new Vector2(400, 400);
        map.MiniMap = UiKit.Place(frame, "Map", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200));
        map.SafeArea = UiKit.Place(map.MiniMap, "Safe", new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        map.DeadArea = UiKit.Place(map.MiniMap, "Dead", new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        map.PlayerIndicator = UiKit.Place(frame, "Arrow", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10));
        var player = new GameObject("Player");
        player.transform.position = at;
        player.transform.rotation = Quaternion.Euler(0, yaw, 0);
        map.Player = player;
        return map;
    }

    /// <summary>
    /// Euler angles may come back as 270 for a quarter turn clockwise; angles above 180 are brought
    /// down by 360, so 270 reads as -90.
    /// </summary>
    static float ScreenAngle(RectTransform rt)
    {
        float z = rt.transform.localEulerAngles.Z;
        return z > 180f ? z - 360f : z;
    }

    [Theory]
    [InlineData(false, 100f, 0f, 0f)]
    [InlineData(true, 0f, 0f, -100f)]
    public void The_player_marker_follows_the_player_or_the_map_slides_under_it(bool fixedPlayer, float markerX, float markerY, float mapX)
    {
        using var t = new GameTestWorld();
        Minimap map = Map(new Vector3(200, 35, 0), 90f, fixedPlayer);
        t.Step();
        // In the fixed mode the arrow stays at the middle and the map takes the same offset with
        // its sign turned, so the player's spot still lies under the arrow.
        Assert.Equal(new Vector2(markerX, markerY), map.PlayerIndicator!.anchoredPosition);
        Assert.Equal(new Vector2(mapX, 0), map.MiniMap!.anchoredPosition);
        // Facing east turns the arrow a quarter clockwise on screen.
        Assert.Equal(-90f, ScreenAngle(map.PlayerIndicator), 3);
        // North-west is up and left; the height never counts.
        map.Player!.transform.position = new Vector3(-40, 500, 80);
        t.Step();
        // (-40, 80) at half a unit per metre is (-20, 40); the sliding map needs the opposite,
        // (20, -40).
        Vector2 expected = new Vector2(-20, 40) * (fixedPlayer ? -1 : 1);
        Assert.Equal(expected, fixedPlayer ? map.MiniMap.anchoredPosition : map.PlayerIndicator.anchoredPosition);
    }

    [Fact]
    public void Zooming_scales_the_map_never_below_one_and_a_zoomed_map_keeps_the_player_on_its_spot()
    {
        using var t = new GameTestWorld();
        Minimap map = Map(new Vector3(100, 0, 0), 0f, fixedPlayer: true);
        // Zoom adds to the scale rather than setting it: 1 + 0.5 gives 1.5, and z stays 1.
        map.Zoom(0.5f);
        t.Step();
        Assert.Equal(new Vector3(1.5f, 1.5f, 1f), map.MiniMap!.transform.localScale);
        // Scaled about its middle, the map must move 1.5 times as far to keep the player's spot under the arrow.
        Assert.Equal(new Vector2(-75, 0), map.MiniMap.anchoredPosition);

        // 1.5 - 5 would be negative, so the scale stops at 1. There is no step before the checks:
        // Zoom itself must set the scale and put the map back at its middle, and the player's
        // offset returns only with a later update.
        map.Zoom(-5f);
        Assert.Equal(1f, map.MapScale);
        Assert.Equal(Vector2.Zero, map.MiniMap.anchoredPosition);
        Assert.Equal(Vector3.One, map.MiniMap.transform.localScale);
        // Without a map rectangle Zoom must leave MapScale as it was and not throw.
        map.MiniMap = null;
        map.Zoom(3f);
        Assert.Equal(1f, map.MapScale);
    }

    [Fact]
    public void The_zone_markers_show_the_match_circles_at_map_scale_only_while_they_are_up()
    {
        using var t = new GameTestWorld();
        Minimap map = Map(Vector3.Zero, 0f);
        t.Step();
        Assert.True(map.SafeArea!.gameObject.activeSelf, "no match: the markers are left alone");

        var holder = new GameObject("Match");
        // The holder is switched off before the manager is added, and the test puts the manager
        // into Varnix by hand, so that the map finds a match without one being played.
        holder.SetActive(false);
        var match = holder.AddComponent<NetworkGameplayManager>();
        Varnix.NetworkGameplay = match;
        t.Step();
        // A match now exists but has no circles yet, and that hides the markers; having no match
        // at all left them as they were.
        Assert.False(map.SafeArea.gameObject.activeSelf);
        Assert.False(map.DeadArea!.gameObject.activeSelf);

        // The match scales its circles to their diameters (and the height with them).
        match.safeArea = new GameObject("SafeArea");
        match.safeArea.transform.position = new Vector3(40, 10, -20);
        match.safeArea.transform.localScale = new Vector3(100, 50, 100);
        match.lastDeadArea = new GameObject("DeadArea");
        match.lastDeadArea.transform.localScale = new Vector3(300, 150, 300);
        t.Step();
        Assert.True(map.SafeArea.gameObject.activeSelf);
        // Position and size share the map's scale: (40, -20) becomes (20, -10), and the diameters
        // 100 and 300 become 50 and 150. The circles' height and y scale play no part.
        Assert.Equal(new Vector2(20, -10), map.SafeArea.anchoredPosition);
        Assert.Equal(new Vector2(50, 50), map.SafeArea.sizeDelta);
        Assert.Equal(new Vector2(150, 150), map.DeadArea.sizeDelta);

        // An inactive circle counts as absent, and each marker follows its own circle: the safe
        // one stays up.
        match.lastDeadArea.SetActive(false);
        t.Step();
        Assert.False(map.DeadArea.gameObject.activeSelf);
        Assert.True(map.SafeArea.gameObject.activeSelf);
    }

    [Fact]
    public void An_empty_player_is_taken_from_the_playing_character_and_taken_again_after_a_respawn()
    {
        using var t = new GameTestWorld();
        Minimap map = Map(Vector3.Zero, 0f);
        map.Player = null;
        var players = new GameObject("PlayerManager").AddComponent<PlayerManager>();
        Varnix.playerManager = players;
        t.Step();
        // A player manager without a playing character must leave Player empty instead of failing.
        Assert.Null(map.Player);

        CharacterSystem first = new GameObject("First").AddComponent<CharacterSystem>();
        first.transform.position = new Vector3(80, 0, 0);
        players.PlayingCharacter = first;
        t.Step();
        Assert.Same(first.gameObject, map.Player);
        Assert.Equal(new Vector2(40, 0), map.PlayerIndicator!.anchoredPosition);

        // The map still holds the destroyed object here. It has to notice that the object is gone
        // and ask the player manager again.
        EngineObject.Destroy(first.gameObject);
        CharacterSystem second = new GameObject("Second").AddComponent<CharacterSystem>();
        second.transform.position = new Vector3(0, 0, -120);
        players.PlayingCharacter = second;
        t.Step(2);
        Assert.Same(second.gameObject, map.Player);
        Assert.Equal(new Vector2(0, -60), map.PlayerIndicator.anchoredPosition);
    }

    [Fact]
    public void The_ground_picture_is_made_once_per_level_from_its_terrain_north_up_and_over_the_terrain_middle()
    {
        // Quarter-second steps let the painter's look-outs for terrain pass in few steps: 20 steps
        // are five seconds.
        using var t = new GameTestWorld(0.25f);
        Minimap map = Map(Vector3.Zero, 0f);
        RectTransform ground = UiKit.Place(map.MiniMap!, "Ground", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200));
        var painter = map.gameObject.AddComponent<MinimapGround>();
        painter.Map = map;
        painter.Ground = UiKit.Fill(ground, Color.white);
        painter.PictureSize = 32;
        t.Step(3);
        Assert.Equal(0, painter.pictures);
        // The image stays off while there is no terrain, so no blank square covers the map.
        Assert.False(painter.Ground.enabled);

        // 300 m × 600 m, red in its southern half and blue in its northern, its middle at (50, 0, 100).
        var data = new TerrainData(17, new Vector3(300, 40, 600));
        data.Paint((x, z) => z < 8 ? Color.red : Color.blue);
        var level = new GameObject("Terrain");
        // A terrain's position is its south-west corner: -100 + 300 / 2 = 50 and -200 + 600 / 2 =
        // 100 give the middle.
        level.transform.position = new Vector3(-100, 0, -200);
        level.AddComponent<Terrain>().terrainData = data;
        t.Step(20);
        Assert.Equal(1, painter.pictures);
        Assert.True(painter.Ground.enabled);
        // The painter also sets the map's world size from the terrain, replacing the 400 × 400
        // given by Map, so markers and picture share one scale.
        Assert.Equal(new Vector2(300, 600), map.WorldRealSize);
        Texture2D picture = painter.Ground.sprite!;
        int version = picture.version;
        // Row 0 is the picture's bottom: the south.
        Assert.True(picture.GetPixel(16, 1).r > picture.GetPixel(16, 1).b);
        Assert.True(picture.GetPixel(16, 30).b > picture.GetPixel(16, 30).r);
        // The picture is shifted by the terrain's middle, with a scale per axis: 50 m of 300 and
        // 100 m of 600 both come to about 33.3 units.
        Assert.Equal(new Vector2(200f / 300f * 50f, 200f / 600f * 100f), ground.anchoredPosition);
        t.Step(20);
        // An unchanged version after five more seconds shows that the texture was not written
        // again for the same terrain.
        Assert.Equal(version, picture.version);

        // The next level brings its own ground.
        EngineObject.Destroy(level);
        new GameObject("Next").AddComponent<Terrain>().terrainData = new TerrainData(9, new Vector3(100, 10, 100));
        t.Step(8);
        Assert.Equal(2, painter.pictures);
        Assert.Equal(new Vector2(100, 100), map.WorldRealSize);
    }

    [Fact]
    public void The_HUD_map_shows_the_playing_character_over_the_level_ground_while_it_plays()
    {
        using var t = new GameTestWorld(0.25f);
        var (_, hud, me) = Ui.HudTests.Playing(t);
        var data = new TerrainData(17, new Vector3(512, 40, 512));
        var level = new GameObject("Terrain");
        level.transform.position = new Vector3(-256, 0, -256);
        level.AddComponent<Terrain>().terrainData = data;
        me.transform.position = new Vector3(128, 3, -256);
        t.Step(6);

        Minimap map = hud.MiniMap!.GetComponent<Minimap>()!;
        Assert.True(hud.MiniMap.activeInHierarchy);
        Assert.Same(me.gameObject, map.Player);
        float side = map.MiniMap!.rect.width;
        // The terrain is 512 m wide about the origin, so x = 128 is a quarter of a side to the
        // right and z = -256 is half a side down, at the very edge. Using the rectangle's own
        // width keeps the test free of the HUD's layout size.
        Assert.Equal(new Vector2(side / 4, -side / 2), map.PlayerIndicator!.anchoredPosition);
        Assert.NotNull(hud.MiniMap.GetComponent<MinimapGround>()!.Ground!.sprite);

        // Another character takes over while the first still stands: the map follows the new one.
        CharacterSystem next = new GameObject("Next").AddComponent<CharacterSystem>();
        next.transform.position = new Vector3(0, 0, 128);
        Varnix.playerManager!.PlayingCharacter = next;
        t.Step();
        Assert.Same(next.gameObject, map.Player);
        Assert.Equal(new Vector2(0, side / 4), map.PlayerIndicator.anchoredPosition);

        // With both characters gone nobody plays, and the HUD must switch the map off.
        EngineObject.Destroy(next.gameObject);
        EngineObject.Destroy(me.gameObject);
        t.Step(2);
        Assert.False(hud.MiniMap.activeInHierarchy);
    }
}
