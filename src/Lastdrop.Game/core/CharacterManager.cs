namespace Lastdrop.Game;

/// <summary>The playable character templates and the saved character the player has selected.</summary>
public sealed class CharacterManager : Behaviour
{
    /// <summary>Template index of the selected character, kept inside the template list.</summary>
    public int CharacterIndex;
    public CharacterPreset[] CharacterPresets = [];
    /// <summary>The character being made in the creation screen: only index and name are filled before saving.</summary>
    public CharacterSaveData characterCreate;
    public CharacterSaveData SelectedCharacter;
    /// <summary>Template object of the selected character (the menu preview shows it).</summary>
    public GameObject? CharacterSelected;

    protected override void Start()
    {
        // Clients can only create what the server spawns if they know the template too.
        GameNetwork? net = Varnix.gameNetwork;
        if (net == null) return;
        foreach (CharacterPreset preset in CharacterPresets)
        {
            CharacterSystem? prefab = preset?.CharacterPrefab;
            if (prefab != null) net.RegisterPrefab(prefab.gameObject);
        }
    }

    public void SelectCreateCharacter(int index) => characterCreate = new CharacterSaveData("", "", index);

    public CreateResult SaveNewCharacter(string characterName)
    {
        PlayerSave? save = Varnix.playerSave;
        if (string.IsNullOrEmpty(characterName) || Varnix.gameManager == null || save == null) return CreateResult.Failed;
        characterCreate.PlayerName = characterName;
        return save.CreateCharacter(characterCreate);
    }

    public bool CreateCharacter(string characterName)
    {
        GameManager? gm = Varnix.gameManager;
        if (gm == null || string.IsNullOrEmpty(characterName)) return false;
        CreateResult result = SaveNewCharacter(characterName);
        if (!result.IsSuccess) return false;
        gm.UserName = characterName;
        gm.CharacterKey = result.CharacterKey;
        return true;
    }

    public void SetupCharacter(CharacterSaveData character)
    {
        SelectedCharacter = character;
        CharacterIndex = character.CharacterIndex;
        SetCharacter();
    }

    public void SetCharacter()
    {
        CharacterIndex = SelectedCharacter.CharacterIndex;
        if (CharacterPresets.Length == 0) return;
        CharacterIndex = Math.Clamp(CharacterIndex, 0, CharacterPresets.Length - 1);
        GameManager? gm = Varnix.gameManager;
        if (gm == null) return;
        gm.UserName = SelectedCharacter.PlayerName;
        gm.CharacterKey = SelectedCharacter.CharacterKey;
        CharacterSystem? prefab = CharacterPresets[CharacterIndex]?.CharacterPrefab;
        CharacterSelected = prefab != null ? prefab.gameObject : null;
    }

    public void RemoveCharacter(CharacterSaveData character)
    {
        PlayerSave? save = Varnix.playerSave;
        if (save != null) save.RemoveCharacter(character);
    }
}
