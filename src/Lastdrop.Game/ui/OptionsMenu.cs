/*
 * Keeps the options controls and the stored settings in step. Each time the screen is enabled,
 * Fill copies the stored settings into the controls; from then on a control's listener calls
 * Changed, which reads the controls back through Shown, then stores and applies the result. Window
 * mode and size stay a choice on screen until the apply button is pressed. Anti-aliasing takes its
 * own path, straight to the preference store. Each path ends in Labels, which rewrites the texts.
 */
using System.Globalization;

namespace Lastdrop.Game;

/// <summary>
/// The options screen: look sensitivity, invert look, field of view, master volume and the marks for unseen sounds take
/// effect as they change; window mode and size when applied. Everything goes to the preference
/// store through <see cref="SettingsKeeper"/>.
/// </summary>
public sealed class OptionsMenu : Behaviour
{
    public Slider? Sensitivity;
    public Text? SensitivityValue;
    public Toggle? InvertLook;
    /// <summary>Marks around the crosshair for shots, explosions and steps the player can't see.</summary>
    public Toggle? SoundCues;
    public Slider? FieldOfView;
    public Text? FieldOfViewValue;
    public Slider? Volume;
    public Text? VolumeValue;
    public Toggle? FullScreen;
    public Text? ResolutionValue;
    public Button? ResolutionPrevious;
    public Button? ResolutionNext;
    public Button? ApplyDisplay;
    /// <summary>Cycles the anti-aliasing choice; the value and a line on when it applies beside it.</summary>
    public Button? AntiAliasingNext;
    public Text? AntiAliasingValue;
    public Text? AntiAliasingNote;

    /// <summary>
    /// Index into GameSettings.Resolutions of the size on display, which may differ from the stored
    /// size until it is applied.
    /// </summary>
    int resolution;
    /// <summary>
    /// True while Fill sets the controls, so that Changed ignores any call made meanwhile and a
    /// half-filled screen is never stored.
    /// </summary>
    bool filling;

    /// <summary>
    /// The full screen toggle gets no listener here, since its state is only read when the apply
    /// button passes true to Changed.
    /// </summary>
    protected override void Awake()
    {
        Sensitivity?.onValueChanged.AddListener(_ => Changed(false));
        FieldOfView?.onValueChanged.AddListener(_ => Changed(false));
        Volume?.onValueChanged.AddListener(_ => Changed(false));
        InvertLook?.onValueChanged.AddListener(_ => Changed(false));
        SoundCues?.onValueChanged.AddListener(_ => Changed(false));
        ResolutionPrevious?.onClick.AddListener(() => StepResolution(-1));
        ResolutionNext?.onClick.AddListener(() => StepResolution(1));
        ApplyDisplay?.onClick.AddListener(() => Changed(true));
        AntiAliasingNext?.onClick.AddListener(StepAntiAliasing);
    }

    /// <summary>
    /// Refilling on every opening drops a window size or mode that was picked but not applied.
    /// </summary>
    protected override void OnEnable() => Fill();

    static SettingsKeeper? Keeper => Varnix.gameManager?.GetComponent<SettingsKeeper>();

    /// <summary>
    /// Without a keeper the settings are read from the preference store on each call, the same
    /// store Changed then saves to.
    /// </summary>
    GameSettings Stored => Keeper is { } k ? k.Current : GameSettings.Load(world.Prefs);

    /// <summary>Shows the stored settings.</summary>
    public void Fill()
    {
        GameSettings s = Stored;
        filling = true;
        try
        {
            Sensitivity?.SetValueWithoutNotify(s.mouseSensitivity);
            InvertLook?.SetIsOnWithoutNotify(s.invertLook);
            SoundCues?.SetIsOnWithoutNotify(s.soundCues);
            FieldOfView?.SetValueWithoutNotify(s.fieldOfView);
            Volume?.SetValueWithoutNotify(s.masterVolume);
            FullScreen?.SetIsOnWithoutNotify(s.fullScreen);
            resolution = Nearest(s.width, s.height);
        }
        finally
        {
            // Reset even when filling throws, otherwise Changed would go on ignoring the controls.
            filling = false;
        }
        Labels();
    }

    /// <summary>
    /// Picks the listed size with the smallest sum of width and height differences, because the
    /// stored size need not be in the list. For 1366 × 768, an entry of 1280 × 720 scores 86 + 48 =
    /// 134 and beats 1920 × 1080 with 866. On a tie the earlier entry wins; the long arithmetic
    /// keeps extreme stored values from overflowing.
    /// </summary>
    static int Nearest(int w, int h)
    {
        int best = 0;
        long bestD = long.MaxValue;
        for (int i = 0; i < GameSettings.Resolutions.Length; i++)
        {
            var (rw, rh) = GameSettings.Resolutions[i];
            long d = Math.Abs((long)rw - w) + Math.Abs((long)rh - h);
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }

    void StepResolution(int step)
    {
        int n = GameSettings.Resolutions.Length;
        // The remainder of a negative number is negative in C#, so n is added before the second
        // one: with 5 sizes, stepping back from 0 gives -1, then 4.
        resolution = ((resolution + step) % n + n) % n;
        Labels();
    }

    /// <summary>The settings the screen shows now.</summary>
    public GameSettings Shown()
    {
        // Supplies the value for any control that isn't assigned; the window size instead comes
        // from the chosen index.
        GameSettings s = Stored;
        var (w, h) = GameSettings.Resolutions[resolution];
        return new GameSettings(
            Sensitivity?.value ?? s.mouseSensitivity,
            InvertLook?.isOn ?? s.invertLook,
            FieldOfView?.value ?? s.fieldOfView,
            Volume?.value ?? s.masterVolume,
            FullScreen?.isOn ?? s.fullScreen,
            w, h,
            SoundCues?.isOn ?? s.soundCues).Clamped();
    }

    /// <summary>The anti-aliasing the screen shows: the stored choice, else this renderer's default.</summary>
    public int ShownAntiAliasing => AntiAliasing.Load(world.Prefs) ?? AntiAliasing.ForRenderer(world.GetService<RendererInfo>()?.Software ?? false);

    void StepAntiAliasing()
    {
        // A value that isn't offered gives -1, so the next step lands on the first choice; from
        // the last choice the remainder wraps to the first as well.
        int i = Array.IndexOf(AntiAliasing.Offered, ShownAntiAliasing);
        AntiAliasing.Save(world.Prefs, AntiAliasing.Offered[(i + 1) % AntiAliasing.Offered.Length]);
        Labels();
    }

    void Changed(bool display)
    {
        if (filling) return;
        GameSettings shown = Shown();
        GameSettings stored = Stored;
        // Only the apply button changes the window; the other controls keep the stored window.
        if (!display) shown = shown with { fullScreen = stored.fullScreen, width = stored.width, height = stored.height };
        // The keeper takes over both storing and applying when there is one; otherwise both are
        // done here, saving first.
        if (Keeper is { } k) k.Change(shown, display);
        else
        {
            shown.Save(world.Prefs);
            shown.Apply(world, display);
        }
        Labels();
    }

    /// <summary>
    /// Reads Shown rather than the stored settings, so a size that is picked but not yet applied is
    /// already visible.
    /// </summary>
    void Labels()
    {
        GameSettings s = Shown();
        if (SensitivityValue != null) SensitivityValue.text = s.mouseSensitivity.ToString("0.0", CultureInfo.InvariantCulture);
        if (FieldOfViewValue != null) FieldOfViewValue.text = s.fieldOfView.ToString("0", CultureInfo.InvariantCulture) + "°";
        // The volume is kept as a fraction, so 0.8 reads "80%".
        if (VolumeValue != null) VolumeValue.text = (s.masterVolume * 100f).ToString("0", CultureInfo.InvariantCulture) + "%";
        if (ResolutionValue != null) ResolutionValue.text = $"{s.width} × {s.height}";
        int aa = ShownAntiAliasing;
        if (AntiAliasingValue != null) AntiAliasingValue.text = AntiAliasing.Label(aa);
        if (AntiAliasingNote != null)
        {
            RendererInfo? r = world.GetService<RendererInfo>();
            string now = r is null ? "" : $"Now {AntiAliasing.Label(r.Samples)}{(r.Software ? " (software renderer)" : "")}. ";
            // The restart hint appears only when the renderer's sample count differs from the
            // choice; with no renderer information both this and the "Now" part stay empty.
            string when = r is not null && r.Samples != aa ? "Changes at the next start. " : "";
            AntiAliasingNote.text = $"{now}{when}The window offers 4× only, no 2×.";
        }
    }
}
