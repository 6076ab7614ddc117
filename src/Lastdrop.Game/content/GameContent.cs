namespace Lastdrop.Game;

/// <summary>Everything a level designer authored: the scenes the game can load.</summary>
public static class GameContent
{
    static int registered;

    /// <summary>Registers the scene builders; safe to call more than once.</summary>
    public static void Register()
    {
        if (Interlocked.Exchange(ref registered, 1) == 1) return;
        LayerMask.SetLayerName(HitMark.Layer, "Hitbox");
        SceneCatalog.Register(new BootstrapScene());
        SceneCatalog.Register(new SplashScene());
        SceneCatalog.Register(new MainMenuScene());
        SceneCatalog.Register(new ZombielandScene());
        SceneCatalog.Register(new CrossroadsScene());
        SceneCatalog.Register(new LineupScene());
    }
}
