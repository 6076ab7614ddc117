namespace Lastdrop.Game;

/// <summary>
/// Applies the stored options when the game starts (the display mode once, the rest again with
/// every scene), and keeps the main camera's field of view on the player's choice (a player's own view
/// through its controller, which zooms from it).
/// Sits on the persistent "GameManager" object.
/// </summary>
public sealed class SettingsKeeper : Behaviour
{
    GameSettings current = GameSettings.Defaults;

    public GameSettings Current => current;

    protected override void Start()
    {
        current = GameSettings.Load(world.Prefs);
        bool stored = world.Prefs.HasKey(GameSettings.WidthKey) || world.Prefs.HasKey(GameSettings.FullScreenKey);
        current.Apply(world, display: stored);
    }

    /// <summary>Stores and applies new options; <paramref name="display"/> also changes the window.</summary>
    public void Change(GameSettings settings, bool display)
    {
        current = settings.Clamped();
        current.Save(world.Prefs);
        current.Apply(world, display);
    }

    protected override void LateUpdate()
    {
        Camera? main = Camera.main;
        // A player's own view zooms: its controller keeps it on the chosen field of view.
        if (main != null && main.fieldOfView != current.fieldOfView && main.GetComponentInParent<FPSController>() == null)
            main.fieldOfView = current.fieldOfView;
    }
}
