/*
 * Drives the level list through the real menu scene: each test boots a world with one stored
 * character, opens pages by click, key or call, then checks which page is showing and which scene
 * name the menu holds. A choice made in the list lands in the menu's SceneStart, which a later
 * single game loads. Tests that open the list step the world before reading its rows. The helper
 * hands back a live world, so each test disposes it with its own using block.
 */
namespace Lastdrop.Game.Tests.Ui;

/// <summary>The menu's level list: its rows, the choice it makes and the level a game then plays.</summary>
public class LevelListTests
{
    static LevelListTests() => GameContent.Register();

    /// <summary>
    /// The character and the user name are stored before the scene loads, so the menu finds them on
    /// its first frames. The caller owns the returned world and must dispose it.
    /// </summary>
    static (GameTestWorld t, MainMenuManager menu) Menu()
    {
        var t = new GameTestWorld(0.05f);
        CharacterScreenTests.Seed(("Ada", 0));
        PlayerPrefs.SetString("user_name", "Ada");
        t.World.Scenes.LoadSceneImmediate(MainMenuScene.SceneName);
        t.Step(2);
        return (t, MainMenuManager.menu!);
    }

    static PanelInstance Page(MainMenuManager menu, string name) => menu.Pages.First(p => p.name == name);

    /// <summary>
    /// Joins the names of all active pages, so comparing with a single name also proves that no
    /// second page was left open.
    /// </summary>
    static string Shown(MainMenuManager menu) => string.Join(",", menu.Pages.Where(p => p.gameObject.activeSelf).Select(p => p.name));

    /// <summary>
    /// Reads the canvas's children in sibling order, so index 0 is the top row. Call it again after
    /// a redraw, since the array keeps the old rows.
    /// </summary>
    static RectTransform[] Rows(GUILevelPresetsLoader loader)
        => Enumerable.Range(0, loader.Canvas!.transform.childCount).Select(i => RectTransform.Of(loader.Canvas.transform.GetChild(i).gameObject)).ToArray();

    [Fact]
    public void The_host_panel_opens_a_row_per_level_and_a_row_clicked_is_the_level_hosting_plays()
    {
        var (t, menu) = Menu();
        using (t)
        {
            UiDriver.Click(t, UiDriver.Find(menu.transform, "HostGame"));
            UiDriver.Click(t, UiDriver.Find(Page(menu, "HostGame").transform, "ChooseLevel"));
            Assert.Equal("Levels", Shown(menu));
            t.Step();

            var loader = Page(menu, "Levels").GetComponent<GUILevelPresetsLoader>()!;
            RectTransform[] rows = Rows(loader);
            Assert.Equal(["zombieland", "crossroads"], rows.Select(r => r.gameObject.name));
            GUILevelPresetSelector second = rows[1].GetComponent<GUILevelPresetSelector>()!;
            Assert.Equal("Crossroads", second.Name!.text);
            Assert.Contains("quick matches", second.Detail!.text);
            Assert.NotNull(second.Icon!.sprite);

            UiDriver.Click(t, rows[1].gameObject);
            Assert.Equal("HostGame", Shown(menu));
            // One click has to reach three places: the menu's own field, the stored preference and
            // the label on the host page.
            Assert.Equal(CrossroadsScene.SceneName, menu.SceneStart);
            Assert.Equal(CrossroadsScene.SceneName, PlayerPrefs.GetString(MainMenuManager.StartSceneKey));
            Assert.Equal("Crossroads", Page(menu, "HostGame").GetComponent<ConnectionInfo>()!.MapSelect!.text);
            Assert.Empty(t.Problems);
        }
    }

    [Fact]
    public void Rows_stand_a_template_height_and_a_gap_apart_and_a_redraw_replaces_them()
    {
        var (t, menu) = Menu();
        using (t)
        {
            menu.OpenPanelByName("Levels");
            t.Step();
            var loader = Page(menu, "Levels").GetComponent<GUILevelPresetsLoader>()!;
            float h = loader.LevelPrefab!.sizeDelta.Y;
            LevelManager levels = Varnix.levelManager!;
            // A third preset is added after the list was first drawn, so the explicit redraw has
            // to rebuild it. Exactly 3 rows afterwards shows that the first two were replaced and
            // not added to.
            levels.LevelPresets = [.. levels.LevelPresets, new LevelPreset { LevelName = "Third", SceneName = "third" }];
            loader.DrawGameLobby();

            RectTransform[] rows = Rows(loader);
            Assert.Equal(3, rows.Length);
            // Rows hang downwards from the top, so their offsets are negative. With a template
            // height of 40 they would sit at 0, -45 and -90, and the content would be 135 tall,
            // including a gap after the last row.
            Assert.Equal([new Vector2(5, 0), new Vector2(5, -(h + 5)), new Vector2(5, -2 * (h + 5))], rows.Select(r => r.anchoredPosition));
            Assert.Equal(3 * (h + 5), loader.Canvas!.sizeDelta.Y);
            Assert.All(rows, r => Assert.True(r.gameObject.activeSelf));
            // The rows fit the list's width.
            t.World.UI.BuildDrawList();
            Rect list = RectTransform.Of(loader.Canvas.transform.parent!.gameObject).screenRect;
            Assert.All(rows, r => Assert.True(r.screenRect.xMax <= list.xMax + 0.5f, $"a row ends at {r.screenRect.xMax}, the list at {list.xMax}"));
        }
    }

    [Fact]
    public void The_keyboard_starts_on_the_chosen_level_and_enter_on_another_row_chooses_that()
    {
        var (t, menu) = Menu();
        using (t)
        {
            // Choosing the second level before the list opens separates the two possible starting
            // points: a focus that simply took the first row would land on zombieland and fail.
            menu.LevelSelected(CrossroadsScene.SceneName);
            menu.OpenPanelByName("HostGame");
            menu.OpenPanelByName("Levels");
            t.Step(2);
            UiDriver.Key(t, KeyCode.Tab);
            Assert.Equal(CrossroadsScene.SceneName, t.World.UI.events.currentSelectedGameObject?.name);
            UiDriver.Key(t, KeyCode.UpArrow);
            UiDriver.Key(t, KeyCode.Return);
            Assert.Equal(ZombielandScene.SceneName, menu.SceneStart);
            Assert.Equal("HostGame", Shown(menu));
        }
    }

    [Fact]
    public void A_single_game_after_choosing_crossroads_loads_it_and_puts_the_player_on_it()
    {
        var (t, menu) = Menu();
        using (t)
        {
            menu.OpenPanelByName("Levels");
            t.Step();
            UiDriver.Click(t, Rows(Page(menu, "Levels").GetComponent<GUILevelPresetsLoader>()!)[1].gameObject);
            menu.OpenPanelByName("Home");
            UiDriver.Click(t, UiDriver.Find(menu.transform, "SingleGame"));
            // Both waits stop as soon as their condition holds and give up after a fixed number of
            // steps, so a level that fails to load ends in a failed assertion, not a hang.
            for (int i = 0; i < 40 && SceneManager.GetActiveScene().name != CrossroadsScene.SceneName; i++) t.Step();
            for (int i = 0; i < 200 && Varnix.playerManager!.PlayingCharacter == null; i++) t.Step();
            Assert.Equal(CrossroadsScene.SceneName, SceneManager.GetActiveScene().name);
            CharacterSystem me = Varnix.playerManager!.PlayingCharacter!;
            Vector3 p = me.transform.position;
            // The terrain is treated as centred on the origin, so each horizontal coordinate must
            // stay under half its size. Height is compared with the ground at that same spot, from
            // 0.5 below to 3 above.
            Assert.True(MathF.Abs(p.X) < CrossroadsTerrain.Size / 2 && MathF.Abs(p.Z) < CrossroadsTerrain.Size / 2, $"the player is at {p}");
            Assert.InRange(p.Y, CrossroadsTerrain.HeightAt(p.X, p.Z) - 0.5f, CrossroadsTerrain.HeightAt(p.X, p.Z) + 3f);
        }
    }
}
