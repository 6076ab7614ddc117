/*
 * Follows the player's options from the preference store to the systems they affect. GameSettings
 * is loaded, saved and applied directly in the first tests, while the later ones open the real
 * main menu scene, go to its "Options" page and work its controls. Sliders and toggles act during
 * a step, but a window mode is requested only through the apply button, and anti-aliasing waits
 * for the next start.
 */
namespace Lastdrop.Game.Tests.Ui;

public class OptionsTests
{
    /// <summary>
    /// Runs once before any test of the class, so the content is registered by the time a test
    /// loads the menu scene.
    /// </summary>
    static OptionsTests() => GameContent.Register();

    [Fact]
    public void Absurd_stored_values_come_back_clamped()
    {
        using var t = new GameTestWorld();
        PreferenceStore store = t.World.Prefs;
        store.SetFloat(GameSettings.SensitivityKey, -4f);
        store.SetFloat(GameSettings.FieldOfViewKey, 5000f);
        // NaN is neither below nor above a limit, so a clamp made only of comparisons would let it
        // through. It has to come back as 1.
        store.SetFloat(GameSettings.VolumeKey, float.NaN);
        store.SetInt(GameSettings.WidthKey, 3);
        store.SetInt(GameSettings.HeightKey, int.MaxValue);
        GameSettings s = GameSettings.Load(store);
        Assert.Equal(new GameSettings(GameSettings.MinSensitivity, false, GameSettings.MaxFieldOfView, 1f, false, GameSettings.MinWidth, GameSettings.MaxHeight), s);

        // Infinity does not clamp to the largest sensitivity but comes back as 1, whereas the
        // finite width 100000 becomes MaxWidth and the height -1 becomes MinHeight.
        new GameSettings(float.PositiveInfinity, true, -90f, 7f, true, 100000, -1).Save(store);
        s = GameSettings.Load(store);
        Assert.Equal((1f, true, GameSettings.MinFieldOfView, 1f, true), (s.mouseSensitivity, s.invertLook, s.fieldOfView, s.masterVolume, s.fullScreen));
        Assert.Equal((GameSettings.MaxWidth, GameSettings.MinHeight), (s.width, s.height));
    }

    [Fact]
    public void Applied_options_reach_input_sound_the_main_camera_and_the_window()
    {
        using var t = new GameTestWorld();
        var cam = new GameObject("Cam") { tag = "MainCamera" }.AddComponent<Camera>();
        t.Step();
        // The display argument lets the call request a window mode; the request is then read from
        // PendingMode.
        new GameSettings(2.5f, true, 95f, 0.3f, true, 1920, 1080).Apply(t.World, display: true);
        Assert.Equal((2.5f, true), (t.World.Input.Config.MouseSensitivity, t.World.Input.Config.InvertMouseY));
        Assert.Equal(0.3f, t.World.Audio.masterVolume, 4);
        Assert.Equal(95f, cam.fieldOfView);
        Assert.Equal((1920, 1080, true), t.World.Screen.PendingMode);
    }

    [Fact]
    public void The_options_screen_stores_what_the_sliders_say_and_keeps_the_window_until_applied()
    {
        using var t = new GameTestWorld(0.05f);
        t.World.Scenes.LoadSceneImmediate(MainMenuScene.SceneName);
        t.Step(2);
        MainMenuManager menu = MainMenuManager.menu!;
        menu.OpenPanelByName("Options");
        t.Step();
        var o = menu.Pages.First(p => p.name == "Options").GetComponent<OptionsMenu>()!;
        // Cleared so that the null check after moving the controls proves that none of them asked
        // for a new window mode, not even the full-screen toggle.
        t.World.Screen.PendingMode = null;
        o.Sensitivity!.value = 3f;
        o.Volume!.value = 0.25f;
        o.InvertLook!.isOn = true;
        o.FullScreen!.isOn = true;
        t.Step();
        Assert.Equal(3f, PlayerPrefs.GetFloat(GameSettings.SensitivityKey), 3);
        Assert.Equal(0.25f, t.World.Audio.masterVolume, 3);
        Assert.True(t.World.Input.Config.InvertMouseY);
        Assert.Null(t.World.Screen.PendingMode);
        Assert.Equal("3.0", o.SensitivityValue!.text);

        UiDriver.Click(t, o.ApplyDisplay!.gameObject);
        Assert.Equal(1, PlayerPrefs.GetInt(GameSettings.FullScreenKey));
        Assert.Equal((1280, 720, true), t.World.Screen.PendingMode);
        // One click moves the shown resolution from 1280 × 720 to the next entry in the list.
        UiDriver.Click(t, o.ResolutionNext!.gameObject);
        Assert.Equal("1366 × 768", o.ResolutionValue!.text);
    }

    /// <summary>
    /// The first pick differs by renderer: software starts at "Off" and one click gives "4×", while
    /// hardware starts at "4×" and one click wraps round to "Off".
    /// </summary>
    [Theory]
    [InlineData(true, "Off", "4×")]
    [InlineData(false, "4×", "Off")]
    public void Anti_aliasing_starts_from_the_renderer_and_a_pick_is_kept_for_the_next_start(bool software, string first, string picked)
    {
        using var t = new GameTestWorld(0.05f);
        // Set before the scene loads, so the menu finds the renderer when it fills in its first
        // value.
        t.World.SetService(new RendererInfo { Name = software ? "llvmpipe" : "a graphics card", Software = software, Samples = AntiAliasing.ForRenderer(software) });
        t.World.Scenes.LoadSceneImmediate(MainMenuScene.SceneName);
        t.Step(2);
        MainMenuManager menu = MainMenuManager.menu!;
        menu.OpenPanelByName("Options");
        t.Step();
        var o = menu.Pages.First(p => p.name == "Options").GetComponent<OptionsMenu>()!;
        Assert.Equal(first, o.AntiAliasingValue!.text);
        // Null means that no pick is stored: merely showing the default must not save it, or it
        // would count as the player's choice.
        Assert.Null(AntiAliasing.Load(t.World.Prefs));
        Assert.DoesNotContain("next start", o.AntiAliasingNote!.text);

        UiDriver.Click(t, o.AntiAliasingNext!.gameObject);
        Assert.Equal(picked, o.AntiAliasingValue.text);
        Assert.Contains("Changes at the next start", o.AntiAliasingNote.text);
        // The next window opens with the pick, whatever the renderer.
        Assert.Equal(picked == "Off" ? 0 : 4, AntiAliasing.Samples(t.World.Prefs, software));
        // A stored value the window can't give (2, or junk) falls back to the renderer's default.
        t.World.Prefs.SetInt(AntiAliasing.Key, 2);
        Assert.Equal(AntiAliasing.ForRenderer(software), AntiAliasing.Samples(t.World.Prefs, software));
    }
}
