/*
 * Sets the splash up in one pass: render settings and camera first, then the objects for the
 * remote text and the ads, then a canvas with title, accent bar, tagline and spinner. The world
 * comes from World.Current, so the right one must be current when the building starts. Build does
 * not itself move on to the next scene.
 */
namespace Lastdrop.Game;

/// <summary>
/// The first scene of a player's start: the game's name over the ad splash while the remote
/// text downloads, then the main menu.
/// </summary>
public sealed class SplashScene : SceneBuilder
{
    public const string SceneName = "splash";
    public override string Name => SceneName;

    /// <summary>The scenes in the order a "next level" button walks them.</summary>
    public static readonly string[] BuildOrder = [SceneName, MainMenuScene.SceneName, ZombielandScene.SceneName];

    /// <summary>
    /// As an iterator, it runs none of its body until the caller asks for the first value; the
    /// whole scene stands by the time the single 1 is yielded.
    /// </summary>
    public override IEnumerable<float> Build(Scene scene)
    {
        World w = World.Current;
        w.RenderSettings.Reset();
        var cam = new GameObject("Camera") { tag = "MainCamera" };
        var c = cam.AddComponent<Camera>();
        c.clearFlags = CameraClearFlags.SolidColor;
        c.backgroundColor = Palette.Ui;

        var fetcher = new GameObject("RemoteConfig");
        // Kept inactive while DURL is added, so that its url is already set when activation wakes
        // the component.
        fetcher.SetActive(false);
        fetcher.AddComponent<DURL>().url = RemoteConfig.Address(w);
        fetcher.SetActive(true);
        new GameObject("AdsInit").AddComponent<AdsInit>();
        new GameObject("Splash").AddComponent<ADSPLASH>();

        Canvas canvas = UiKit.Canvas("SplashCanvas", 0);
        RectTransform title = UiKit.Place(canvas.transform, "Title", new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(900, 110));
        UiKit.Label(title, "Text", "LASTDROP", UiKit.TitleSize, Palette.UiText, TextAnchor.MiddleCenter, bold: true);
        RectTransform bar = UiKit.Place(canvas.transform, "Accent", new Vector2(0.5f, 0.5f), new Vector2(0, -22), new Vector2(88, 5));
        UiKit.Fill(bar, Palette.UiAccent, 2f);
        RectTransform line = UiKit.Place(canvas.transform, "Tagline", new Vector2(0.5f, 0.5f), new Vector2(0, -62), new Vector2(900, 36));
        UiKit.Label(line, "Text", "Drop in. Loot. Be the last one standing.", UiKit.BodySize, Palette.UiMuted, TextAnchor.MiddleCenter);
        UiKit.Spinner(canvas.transform, "Spinner", new Vector2(0.5f, 0f), new Vector2(0, 90), 36);
        yield return 1f;
    }
}
