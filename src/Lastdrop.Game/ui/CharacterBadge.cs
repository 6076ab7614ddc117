namespace Lastdrop.Game;

/// <summary>One row of the character list: the preset's icon, the name, "play" and "delete".</summary>
public sealed class CharacterBadge : Behaviour
{
    public Image? GUIImage;
    public Text? GUIName;
    /// <summary>Shown on the row of the character currently picked.</summary>
    public GameObject? Current;
    public CharacterSaveData CharacterData;
    public int Index;
    public CharacterCreatorCanvas? CharacterCreatorS;

    public void PlayThisCharacter()
    {
        if (CharacterCreatorS == null || CharacterData.PlayerName == "") return;
        CharacterCreatorS.SelectCharacter(CharacterData);
    }

    /// <summary>Deletes the character once the player has said yes; a save cannot be brought back.</summary>
    public void Delete()
    {
        if (CharacterCreatorS == null) return;
        CharacterCreatorCanvas screen = CharacterCreatorS;
        int index = Index;
        Popup? pop = Popup.Pop;
        if (pop == null)
        {
            screen.RemoveCharacter(index);
            return;
        }
        pop.Asking($"Delete {CharacterData.PlayerName}? The character and what it carries are gone for good.", () => screen.RemoveCharacter(index), null,
            "Delete character", "Delete", "Keep");
    }
}
