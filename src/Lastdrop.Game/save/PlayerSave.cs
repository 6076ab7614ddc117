using System.Text;

namespace Lastdrop.Game;

/// <summary>
/// Everything a device keeps between runs in the preference store: the list of created
/// characters and, per character and level, the state it last left that level in. Saving and
/// loading a character's state, its text form and the user id arrive with the save work.
/// </summary>
/// <remarks>
/// Keys: "CHARACTERS" (every character key, each preceded by ","), "CHARACTER_" + key (name),
/// "CharacterIndex_" + key (template index), "PLAYERS" (registered user ids, each followed by
/// ","), and the state entries "PLAYER_", "NAME_", "CHARACTERKEY_", "ITEM_", "EQUIP_" +
/// save key and "FPSINDEX", "POS", "LEVELNAME", "FOOD", "WATER", "HEALTH" + save key, where the
/// save key is UID_scene_characterKey_playerName.
/// </remarks>
public sealed class PlayerSave : Behaviour
{
    const string CharactersKey = "CHARACTERS";
    const string CharacterNamePrefix = "CHARACTER_";
    const string CharacterIndexPrefix = "CharacterIndex_";
    const string PlayersKey = "PLAYERS";

    public string GetUniqueID() => UniqueIdText.New();

    // ---- character list ----

    /// <summary>Files a new character under a freshly generated key (the key in <paramref name="character"/> is ignored).</summary>
    public CreateResult CreateCharacter(CharacterSaveData character)
    {
        string list = PlayerPrefs.GetString(CharactersKey, "");
        string id = GetUniqueID();
        bool filed = SaveCharacter(new CharacterSaveData(character.PlayerName, id, character.CharacterIndex));
        if (filed) PlayerPrefs.SetString(CharactersKey, list + "," + id);
        return new CreateResult(filed, id);
    }

    /// <summary>Files a character under its own key; false when that key is taken.</summary>
    public bool SaveCharacter(CharacterSaveData character)
    {
        string key = character.CharacterKey;
        if (PlayerPrefs.HasKey(CharacterNamePrefix + key)) return false;
        PlayerPrefs.SetString(CharacterNamePrefix + key, character.PlayerName);
        PlayerPrefs.SetInt(CharacterIndexPrefix + key, character.CharacterIndex);
        return true;
    }

    /// <summary>Rewrites a filed character's name and template; false when no character has its key.</summary>
    public bool UpdateCharacter(CharacterSaveData character)
    {
        string key = character.CharacterKey;
        if (key.Length == 0 || !PlayerPrefs.HasKey(CharacterNamePrefix + key)) return false;
        PlayerPrefs.SetString(CharacterNamePrefix + key, character.PlayerName);
        PlayerPrefs.SetInt(CharacterIndexPrefix + key, character.CharacterIndex);
        return true;
    }

    /// <summary>
    /// Deletes the character from the list and blanks its save for the current level; its saves
    /// of other levels stay in the store.
    /// </summary>
    public void RemoveCharacter(CharacterSaveData character)
    {
        string key = character.CharacterKey;
        var kept = new StringBuilder();
        foreach (string piece in PlayerPrefs.GetString(CharactersKey, "").Split(','))
            if (piece.Length > 0 && piece != key) kept.Append(',').Append(piece);
        PlayerPrefs.SetString(CharactersKey, kept.ToString());
        PlayerPrefs.DeleteKey(CharacterNamePrefix + key);
        PlayerPrefs.DeleteKey(CharacterIndexPrefix + key);
        GameManager? gm = Varnix.gameManager;
        if (gm != null) DeleteSave(gm.UserID, key, character.PlayerName);
    }

    /// <summary>The character filed under <paramref name="key"/>, or an empty record.</summary>
    public CharacterSaveData LoadCharacter(string key)
    {
        if (!PlayerPrefs.HasKey(CharacterNamePrefix + key)) return new CharacterSaveData("", "", 0);
        return new CharacterSaveData(
            PlayerPrefs.GetString(CharacterNamePrefix + key, ""),
            key,
            PlayerPrefs.GetInt(CharacterIndexPrefix + key, 0));
    }

    /// <summary>Every listed character with a name, in creation order.</summary>
    public CharacterSaveData[] LoadAllCharacters()
    {
        var all = new List<CharacterSaveData>();
        foreach (string piece in PlayerPrefs.GetString(CharactersKey, "").Split(','))
        {
            if (piece.Length == 0) continue;
            CharacterSaveData c = LoadCharacter(piece);
            if (c.PlayerName.Length > 0) all.Add(c);
        }
        return all.ToArray();
    }

    // ---- saved states ----

    /// <summary>
    /// Blanks the save of one character in the current level: the entries are overwritten, not
    /// removed, so the next load starts it afresh. Nothing for an empty user id.
    /// </summary>
    public void DeleteSave(string userID, string characterKey, string userName)
    {
        if (string.IsNullOrEmpty(userID)) return;
        PlayersRegister(userID);
        WriteData(new PlayerSaveData { UID = userID, PlayerName = userName, CharacterKey = characterKey });
    }

    /// <summary>Adds <paramref name="uid"/> to "PLAYERS"; false when it is already there.</summary>
    public bool PlayersRegister(string uid)
    {
        string players = PlayerPrefs.GetString(PlayersKey, "");
        foreach (string piece in players.Split(','))
            if (piece.Length > 0 && piece == uid) return false;
        PlayerPrefs.SetString(PlayersKey, players + uid + ",");
        return true;
    }

    /// <summary>Files a state under its save key, built with the scene active on this device.</summary>
    public void WriteData(PlayerSaveData data)
    {
        string k = SaveKey(data.UID, SceneManager.GetActiveScene().name, data.CharacterKey, data.PlayerName);
        PlayerPrefs.SetString("PLAYER_" + k, data.UID);
        PlayerPrefs.SetString("NAME_" + k, data.PlayerName);
        PlayerPrefs.SetString("CHARACTERKEY_" + k, data.CharacterKey);
        PlayerPrefs.SetString("ITEM_" + k, data.ItemData);
        PlayerPrefs.SetString("EQUIP_" + k, data.EquipData);
        PlayerPrefs.SetInt("FPSINDEX" + k, data.FPSItemIndex);
        PlayerPrefs.SetString("POS" + k, data.Position);
        PlayerPrefs.SetString("LEVELNAME" + k, data.LevelName);
        PlayerPrefs.SetInt("FOOD" + k, data.Food);
        PlayerPrefs.SetInt("WATER" + k, data.Water);
        PlayerPrefs.SetInt("HEALTH" + k, data.Health);
    }

    /// <summary>
    /// UID_scene_characterKey_playerName. Nothing escapes "_" inside the parts. A lone surrogate
    /// (a name pasted in half) becomes U+FFFD, as the store does to every text value, so the
    /// key of a name matches the name read back.
    /// </summary>
    internal static string SaveKey(string uid, string scene, string characterKey, string playerName)
    {
        string k = uid + "_" + scene + "_" + characterKey + "_" + playerName;
        return k.AsSpan().ContainsAnyInRange('\uD800', '\uDFFF') ? Encoding.UTF8.GetString(Encoding.UTF8.GetBytes(k)) : k;
    }
}
