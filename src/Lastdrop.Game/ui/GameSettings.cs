namespace Lastdrop.Game;

/// <summary>
/// The player's options as kept in the preference store, each clamped to a sensible range on
/// the way in and on the way out, so a hand-edited or broken store never reaches the game with
/// a negative sensitivity, a field of view of 500° or a window of 3 pixels.
/// </summary>
public readonly record struct GameSettings(
    float mouseSensitivity,
    bool invertLook,
    float fieldOfView,
    float masterVolume,
    bool fullScreen,
    int width,
    int height,
    bool soundCues = true)
{
    public const string SensitivityKey = "opt_mouse_sensitivity";
    public const string InvertKey = "opt_invert_look";
    public const string FieldOfViewKey = "opt_field_of_view";
    public const string VolumeKey = "opt_master_volume";
    public const string FullScreenKey = "opt_fullscreen";
    public const string WidthKey = "opt_resolution_width";
    public const string HeightKey = "opt_resolution_height";
    public const string SoundCuesKey = "opt_sound_cues";

    public const float MinSensitivity = 0.1f, MaxSensitivity = 10f;
    public const float MinFieldOfView = 50f, MaxFieldOfView = 110f;
    public const int MinWidth = 640, MaxWidth = 7680, MinHeight = 360, MaxHeight = 4320;

    /// <summary>The window sizes the options screen offers.</summary>
    public static readonly (int width, int height)[] Resolutions =
    [
        (1024, 576), (1280, 720), (1366, 768), (1600, 900), (1920, 1080), (2560, 1440), (3840, 2160),
    ];

    public static GameSettings Defaults => new(1f, false, 70f, 1f, false, 1280, 720);

    /// <summary>The same settings with every value inside its range (not-a-number takes the default).</summary>
    public GameSettings Clamped()
    {
        GameSettings d = Defaults;
        return new GameSettings(
            Clamp(mouseSensitivity, MinSensitivity, MaxSensitivity, d.mouseSensitivity),
            invertLook,
            Clamp(fieldOfView, MinFieldOfView, MaxFieldOfView, d.fieldOfView),
            Clamp(masterVolume, 0f, 1f, d.masterVolume),
            fullScreen,
            Math.Clamp(width, MinWidth, MaxWidth),
            Math.Clamp(height, MinHeight, MaxHeight),
            soundCues);
    }

    static float Clamp(float v, float lo, float hi, float fallback) => float.IsFinite(v) ? Math.Clamp(v, lo, hi) : fallback;

    public static GameSettings Load(PreferenceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        GameSettings d = Defaults;
        return new GameSettings(
            store.GetFloat(SensitivityKey, d.mouseSensitivity),
            store.GetInt(InvertKey, 0) != 0,
            store.GetFloat(FieldOfViewKey, d.fieldOfView),
            store.GetFloat(VolumeKey, d.masterVolume),
            store.GetInt(FullScreenKey, 0) != 0,
            store.GetInt(WidthKey, d.width),
            store.GetInt(HeightKey, d.height),
            store.GetInt(SoundCuesKey, 1) != 0).Clamped();
    }

    public void Save(PreferenceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        GameSettings c = Clamped();
        store.SetFloat(SensitivityKey, c.mouseSensitivity);
        store.SetInt(InvertKey, c.invertLook ? 1 : 0);
        store.SetFloat(FieldOfViewKey, c.fieldOfView);
        store.SetFloat(VolumeKey, c.masterVolume);
        store.SetInt(FullScreenKey, c.fullScreen ? 1 : 0);
        store.SetInt(WidthKey, c.width);
        store.SetInt(HeightKey, c.height);
        store.SetInt(SoundCuesKey, c.soundCues ? 1 : 0);
    }

    /// <summary>Look, sound and view of <paramref name="world"/>; the display mode only with <paramref name="display"/>.</summary>
    public void Apply(World world, bool display)
    {
        ArgumentNullException.ThrowIfNull(world);
        GameSettings c = Clamped();
        world.Input.Config.MouseSensitivity = c.mouseSensitivity;
        world.Input.Config.InvertMouseY = c.invertLook;
        world.Audio.masterVolume = c.masterVolume;
        using (world.Enter())
        {
            Camera? main = Camera.main;
            if (main != null) main.fieldOfView = c.fieldOfView;
        }
        if (display) world.Screen.RequestResolution(c.width, c.height, c.fullScreen);
    }
}
