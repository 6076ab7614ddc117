namespace Lastdrop.Game;

/// <summary>
/// One tile of the preset strip. Pressed, it either starts a new character with this preset or
/// gives the current character this look; pointed at or focused, it shows its description.
/// </summary>
public sealed class GUICharacterPreset : Behaviour, IPointerEnterHandler, ISelectHandler
{
    public Image? GUIImage;
    public Text? Name;
    public string Description = "";
    public int Index;
    public bool changeCharacter;

    public void Select()
    {
        if (changeCharacter)
        {
            if (FindObjectOfType<CharacterCreatorCanvas>() is { } screen) screen.ChangeCharacter(Index);
            if (FindObjectOfType<MainMenuManager>() is { } menu) menu.OpenPanelByName("Home");
        }
        else
        {
            if (FindObjectOfType<MainMenuManager>() is { } menu) menu.OpenPanelByName("NewCharacter");
            if (FindObjectOfType<CharacterCreatorCanvas>() is { } screen) screen.SelectCreateCharacter(Index);
        }
    }

    public void Hover()
    {
        if (FindObjectOfType<GUICharacterPresetLoader>() is { } loader && loader.Description != null) loader.Description.text = Description;
    }

    public void OnPointerEnter(PointerEventData eventData) => Hover();

    public void OnSelect(BaseEventData eventData) => Hover();
}
