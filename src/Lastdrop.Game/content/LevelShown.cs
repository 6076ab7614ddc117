namespace Lastdrop.Game;

/// <summary>Shows the name and description of the level the main menu will play.</summary>
public sealed class LevelShown : Behaviour
{
    public Text? Name;
    public Text? Detail;

    protected override void LateUpdate()
    {
        MainMenuManager? menu = MainMenuManager.menu;
        LevelManager? levels = Varnix.levelManager;
        if (menu == null) return;
        LevelPreset? preset = levels?.LevelPresets.FirstOrDefault(p => p.SceneName == menu.SceneStart);
        if (Name != null) Name.text = preset?.LevelName ?? menu.SceneStart;
        if (Detail != null) Detail.text = preset?.Detail ?? "";
    }
}
