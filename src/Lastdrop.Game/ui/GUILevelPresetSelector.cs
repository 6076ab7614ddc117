namespace Lastdrop.Game;

/// <summary>One row of the level list: the level's picture, name and description; pressed, it becomes the level hosting plays.</summary>
public sealed class GUILevelPresetSelector : Behaviour
{
    public LevelPreset? Level;
    public Image? Icon;
    public Text? Name;
    public Text? Detail;

    protected override void Start()
    {
        if (Level == null) return;
        if (Icon != null && Level.Icon != null) Icon.sprite = Level.Icon;
        if (Name != null) Name.text = Level.LevelName;
        if (Detail != null) Detail.text = Level.Detail;
    }

    public void Select()
    {
        MainMenuManager? menu = MainMenuManager.menu;
        if (menu == null || Level == null) return;
        menu.LevelSelected(Level.SceneName);
        menu.OpenPreviousPanel();
    }
}
