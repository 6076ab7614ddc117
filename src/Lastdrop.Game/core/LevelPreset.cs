namespace Lastdrop.Game;

/// <summary>A level offered in the menu: what is shown and which scene it plays.</summary>
[Serializable]
public sealed class LevelPreset
{
    public string LevelName = "";
    public string Detail = "";
    public string SceneName = "";
    public Texture2D? Icon;
}
