namespace Lastdrop.Game;

/// <summary>The first scene: a plain screen that goes straight on to the main menu.</summary>
public sealed class BootstrapScene : SceneBuilder
{
    public const string SceneName = "bootstrap";
    public override string Name => SceneName;

    public override IEnumerable<float> Build(Scene scene)
    {
        World.Current.RenderSettings.Reset();
        var cam = new GameObject("Camera") { tag = "MainCamera" };
        var c = cam.AddComponent<Camera>();
        c.clearFlags = CameraClearFlags.SolidColor;
        c.backgroundColor = Palette.Ui;
        new GameObject("Bootstrap").AddComponent<NextScene>().SceneName = MainMenuScene.SceneName;
        yield return 1f;
    }
}
