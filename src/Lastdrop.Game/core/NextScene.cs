namespace Lastdrop.Game;

/// <summary>A bare bootstrap: goes straight on to another scene when it starts.</summary>
public sealed class NextScene : Behaviour
{
    public string SceneName = "mainmenu";

    protected override void Start() => SceneManager.LoadScene(SceneName);
}
