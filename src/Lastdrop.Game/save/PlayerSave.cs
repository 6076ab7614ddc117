using System.Globalization;
using System.Text;

namespace Lastdrop.Game;

/// <summary>
/// Everything a device keeps between runs in the preference store: the list of created
/// characters and, per character and level, the state it last left that level in; the state's
/// one-line text form that a client hands to its host; and the device's user id.
/// </summary>
/// <remarks>
/// Keys: "CHARACTERS" (every character key, each preceded by ","), "CHARACTER_" + key (name),
/// "CharacterIndex_" + key (template index), "PLAYERS" (registered user ids, each followed by
/// ","), and the state entries "PLAYER_", "NAME_", "CHARACTERKEY_", "ITEM_", "EQUIP_" +
/// save key and "FPSINDEX", "POS", "LEVELNAME", "FOOD", "WATER", "HEALTH" + save key, where the
/// save key is UID_scene_characterKey_playerName.
/// </remarks>
public sealed class PlayerSave : Behaviour, ICharacterSaveStore
{
    /// <summary>Where the entries of a save that could not be read are copied before anything new is written.</summary>
    public const string BrokenPrefix = "BROKEN_";
    const string UidKey = "UID";
    static readonly string[] TextPrefixes = ["PLAYER_", "NAME_", "CHARACTERKEY_", "ITEM_", "EQUIP_", "POS", "LEVELNAME"];
    static readonly string[] IntPrefixes = ["FPSINDEX", "FOOD", "WATER", "HEALTH"];

    /// <summary>The character last passed to <see cref="LoadPlayer"/>.</summary>
    public CharacterSystem? MainCharacter;

    protected override void Awake() => world.SetService<ICharacterSaveStore>(this);

    protected override void OnDestroy()
    {
        if (ReferenceEquals(world.GetService<ICharacterSaveStore>(), this)) world.SetService<ICharacterSaveStore>(null);
    }

    protected override void Start()
    {
        GameManager? gm = Varnix.gameManager;
        if (gm == null || gm.UserID != "") return;
        Debug.Log("UID is not assigned");
        gm.UserID = PlayerPrefs.GetString(UidKey, "");
        if (gm.UserID == "")
        {
            gm.UserID = GetUniqueID();
            PlayerPrefs.SetString(UidKey, gm.UserID);
            Debug.Log("UID is generated " + gm.UserID);
        }
        else Debug.Log("UID is " + gm.UserID);
    }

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

    /// <summary>Takes the character's state and files it under its save key.</summary>
    public void SavePlayer(CharacterSystem character)
    {
        if (TakeState(character, out PlayerSaveData d)) WriteData(d);
    }

    /// <summary>The character's state as one save text; "" without a game manager or character.</summary>
    public string GetPlayerSaveToText(CharacterSystem character) =>
        TakeState(character, out PlayerSaveData d) ? PlayerSaveDataText(d) : "";

    // Where each character last stood when its state was taken.
    readonly System.Runtime.CompilerServices.ConditionalWeakTable<CharacterSystem, System.Runtime.CompilerServices.StrongBox<Vector3>> footing = new();

    /// <summary>
    /// The place to come back to: where the character stands, or, while it rides a vehicle or is
    /// off the ground (the aircraft, a fall, the canopy), where it last stood at a save: a body put
    /// back in mid-air or in a seat that is gone would fall or stand in the road. "" (the spawn
    /// point) when it has not stood anywhere yet.
    /// </summary>
    string PlaceText(CharacterSystem character)
    {
        bool riding = character.GetComponent<CharacterDriver>() is { CurrentVehicle: not null };
        bool standing = !riding && (character.GetComponent<CharacterMotor>() is not { } motor || motor.IsGrounded());
        if (standing)
        {
            footing.AddOrUpdate(character, new System.Runtime.CompilerServices.StrongBox<Vector3>(character.transform.position));
            return PositionText(character.transform.position);
        }
        return footing.TryGetValue(character, out var stood) ? PositionText(stood.Value!) : "";
    }

    bool TakeState(CharacterSystem? character, out PlayerSaveData d)
    {
        d = default;
        GameManager? gm = Varnix.gameManager;
        if (gm == null || character == null) return false;
        PlayersRegister(gm.UserID);
        d = new PlayerSaveData { UID = gm.UserID, PlayerName = gm.UserName, CharacterKey = character.CharacterKey };
        if (character.inventory is CharacterInventory inv)
        {
            d.ItemData = inv.GetItemDataText();
            d.EquipData = inv.GenStickerTextData();
            d.FPSItemIndex = inv.GetCollectorFPSindex();
        }
        d.Position = PlaceText(character);
        d.LevelName = SceneManager.GetActiveScene().name;
        d.Health = character.HP;
        if (character.GetComponent<CharacterLiving>() is { } living)
        {
            d.Food = living.Hungry;
            d.Water = living.Water;
        }
        return true;
    }

    /// <summary>Reads the state filed under the character's save key and applies it (a save that can't be read is refused).</summary>
    public void LoadPlayer(CharacterSystem character)
    {
        GameManager? gm = Varnix.gameManager;
        if (gm == null || character == null) return;
        MainCharacter = character;
        string k = SaveKey(gm.UserID, SceneManager.GetActiveScene().name, character.CharacterKey, gm.UserName);
        ReceiveDataAndApply(GetDataFromLocal(k), character);
    }

    /// <summary>The eleven entries filed under <paramref name="hasKey"/>; missing texts read "", missing numbers 0.</summary>
    public PlayerSaveData ReadData(string hasKey) => new()
    {
        UID = PlayerPrefs.GetString("PLAYER_" + hasKey, ""),
        PlayerName = PlayerPrefs.GetString("NAME_" + hasKey, ""),
        CharacterKey = PlayerPrefs.GetString("CHARACTERKEY_" + hasKey, ""),
        ItemData = PlayerPrefs.GetString("ITEM_" + hasKey, ""),
        EquipData = PlayerPrefs.GetString("EQUIP_" + hasKey, ""),
        FPSItemIndex = PlayerPrefs.GetInt("FPSINDEX" + hasKey, 0),
        Position = PlayerPrefs.GetString("POS" + hasKey, ""),
        LevelName = PlayerPrefs.GetString("LEVELNAME" + hasKey, ""),
        Food = (byte)PlayerPrefs.GetInt("FOOD" + hasKey, 0),
        Water = (byte)PlayerPrefs.GetInt("WATER" + hasKey, 0),
        Health = (byte)PlayerPrefs.GetInt("HEALTH" + hasKey, 0),
    };

    /// <summary>UID^name^items^equipment^hand^position^level^food^water^health^characterKey.</summary>
    public static string PlayerSaveDataText(PlayerSaveData d)
    {
        var ci = CultureInfo.InvariantCulture;
        return string.Join('^', d.UID, d.PlayerName, d.ItemData, d.EquipData, d.FPSItemIndex.ToString(ci), d.Position,
            d.LevelName, d.Food.ToString(ci), d.Water.ToString(ci), d.Health.ToString(ci), d.CharacterKey);
    }

    /// <summary>The record a save text holds; an empty record for a text of fewer than eleven pieces. Unreadable numbers count 0.</summary>
    public static PlayerSaveData GetSaveDataFromText(string text) => TryParse(text, out PlayerSaveData d) ? d : new PlayerSaveData();

    static bool TryParse(string? text, out PlayerSaveData d)
    {
        d = new PlayerSaveData();
        string[] p = (text ?? "").Split('^');
        if (p.Length < 11) return false;
        d = new PlayerSaveData
        {
            UID = p[0],
            PlayerName = p[1],
            ItemData = p[2],
            EquipData = p[3],
            FPSItemIndex = int.TryParse(p[4], NumberStyles.Integer, CultureInfo.InvariantCulture, out int hand) ? hand : 0,
            Position = p[5],
            LevelName = p[6],
            Food = Need(p[7]),
            Water = Need(p[8]),
            Health = Need(p[9]),
            CharacterKey = p[10],
        };
        return true;
    }

    static byte Need(string s) => byte.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out byte v) ? v : (byte)0;

    /// <summary>"x,y,z", each in the general form of up to 7 significant digits, "." as the decimal point.</summary>
    public static string PositionText(Vector3 p)
    {
        var ci = CultureInfo.InvariantCulture;
        return p.X.ToString("G7", ci) + "," + p.Y.ToString("G7", ci) + "," + p.Z.ToString("G7", ci);
    }

    /// <summary>Applies a saved state to <see cref="MainCharacter"/>.</summary>
    public void ApplyPlayerData(PlayerSaveData data)
    {
        if (MainCharacter != null) ApplyPlayerData(data, MainCharacter);
    }

    /// <summary>
    /// Position (when the text has three pieces), health and needs (all three 0 is a blank save:
    /// everything full), the starter items replaced by the saved ones, the worn items, the hand.
    /// </summary>
    public void ApplyPlayerData(PlayerSaveData data, CharacterSystem character)
    {
        if (character == null || character.inventory is not CharacterInventory inv) return;
        string[] pos = data.Position.Split(',');
        if (pos.Length >= 3)
            character.transform.position = new Vector3(Coordinate(pos[0]), Coordinate(pos[1]), Coordinate(pos[2]));
        ApplyNeeds(data, character);
        inv.SetupStarterItem();
        // A blank save has no items of its own: the starter ones stay.
        if (data.ItemData.Length > 0) inv.SetItemsFromText(data.ItemData);
        inv.UpdateSticker(data.EquipData);
        if (data.FPSItemIndex >= 0 && data.FPSItemIndex < inv.Items.Count)
        {
            ItemCollector held = inv.Items[data.FPSItemIndex];
            inv.EquipItemByCollector(held);
            // Back into the hand too (its holstered copy hides), when the worn text shows it there:
            // the index alone reads 0 for an empty hand as well.
            if (!held.InUse && HandShows(inv, data.EquipData, held.ItemIndex)) inv.ToggleUseEquipped(held);
        }
    }

    static bool HandShows(CharacterInventory inv, string equipData, int itemIndex)
    {
        int hand = inv.itemStickers.FindIndex(s => s.equipType == EquipType.PrimaryUse);
        string[] slots = equipData.Split(',');
        return hand >= 0 && hand < slots.Length && int.TryParse(slots[hand], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v) && v == itemIndex;
    }

    static void ApplyNeeds(PlayerSaveData data, CharacterSystem character)
    {
        CharacterLiving? living = character.GetComponent<CharacterLiving>();
        character.NetworkHP = data.Health;
        if (living != null)
        {
            living.NetworkHungry = data.Food;
            living.NetworkWater = data.Water;
        }
        if (data.Food == 0 && data.Water == 0 && data.Health == 0)
        {
            character.NetworkHP = character.HPmax;
            if (living != null)
            {
                living.NetworkHungry = living.HungryMax;
                living.NetworkWater = living.WaterMax;
            }
        }
    }

    static float Coordinate(string s) => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) ? v : 0f;

    /// <summary>Files a save text of this device's own character.</summary>
    public void SaveToLocal(string dataText)
    {
        if (TryParse(dataText, out PlayerSaveData d)) WriteData(d);
        else Debug.LogWarning($"Save text refused: it has {Pieces(dataText)} of the 11 pieces.");
    }

    /// <summary>Host: files a client's save text, only when it is the sending character's own state.</summary>
    public void SaveToServer(string dataText, CharacterSystem sender)
    {
        if (!TryParse(dataText, out PlayerSaveData d))
        {
            Debug.LogWarning($"Save text from {Who(sender)} refused: it has {Pieces(dataText)} of the 11 pieces.");
            return;
        }
        if (sender == null || d.UID != sender.UserID || d.CharacterKey != sender.CharacterKey || d.PlayerName != sender.UserName)
        {
            Debug.LogWarning($"Save text from {Who(sender)} refused: it is the state of {d.PlayerName} ({d.UID}, {d.CharacterKey}).");
            return;
        }
        WriteData(d);
    }

    /// <summary>ICharacterSaveStore's host path, for callers that have no sender to check.</summary>
    public void SaveToServer(string dataText) => SaveToLocal(dataText);

    /// <summary>Host: the save text filed for a client under <paramref name="hasKey"/>.</summary>
    public string GetDataFromServer(string hasKey) => GetDataFromLocal(hasKey);

    /// <summary>
    /// The save text filed under <paramref name="hasKey"/>. When its entries can't be read they are
    /// copied aside first, so the fresh state the character starts with never replaces the only copy.
    /// </summary>
    public string GetDataFromLocal(string hasKey)
    {
        PlayerSaveData d = ReadData(hasKey);
        string why = Unreadable(d);
        if (why.Length > 0)
        {
            SetAside(hasKey);
            Debug.LogWarning($"The saved state under {hasKey} {why}; its entries are kept under {BrokenPrefix}.");
        }
        return PlayerSaveDataText(d);
    }

    /// <summary>
    /// Applies a save text to <paramref name="character"/>. A text that can't be read is refused, said
    /// in the log and on screen, and the character starts fresh: starter items, full needs, where it spawned.
    /// </summary>
    public void ReceiveDataAndApply(string datatext, CharacterSystem character)
    {
        if (character == null) return;
        string why = TryParse(datatext, out PlayerSaveData d) ? Unreadable(d) : $"has {Pieces(datatext)} of the 11 pieces";
        if (why.Length > 0)
        {
            string line = $"The saved state of {Who(character)} could not be read: it {why}. Starting fresh; the old save is kept.";
            Debug.LogWarning(line);
            // The chat line is narrow: the short form on screen, the reason in the log.
            if (Varnix.NetworkGameplay is { chatLog: { } chat }) chat.AddLog($"{character.UserName}'s save was unreadable: fresh start");
            d = new PlayerSaveData();
        }
        ApplyPlayerData(d, character);
    }

    /// <summary>Host: a client's saved health and needs, set on the server's copy, which is the one that counts.</summary>
    public void ApplyOnServer(string datatext, CharacterSystem character)
    {
        if (character == null || !character.HasServerAuthority || character.IsMine) return;
        if (!TryParse(datatext, out PlayerSaveData d) || Unreadable(d).Length > 0) d = new PlayerSaveData();
        ApplyNeeds(d, character);
    }

    /// <summary>Why a record's item or equipment text can't be applied, or "".</summary>
    static string Unreadable(PlayerSaveData d)
    {
        if (d.ItemData.Length > 0)
        {
            ItemManager? db = Varnix.itemManager;
            if (db != null && !InventoryText.TryRead(d.ItemData, db, readBuffer, out string why)) return "has an item list that " + why;
            readBuffer.Clear();
        }
        if (d.EquipData.Length > CharacterInventory.MaxStickerTextLength) return $"has an equipment list of {d.EquipData.Length} characters";
        string[] slots = d.EquipData.Split(',');
        for (int i = 0; i < slots.Length; i++)
        {
            if (slots[i].Length == 0 && i == slots.Length - 1) continue;
            if (!int.TryParse(slots[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v) || v < -1)
                return $"has equipment value \"{slots[i]}\" in slot {i}";
        }
        return "";
    }

    static readonly List<InventoryTextEntry> readBuffer = new();

    void SetAside(string hasKey)
    {
        foreach (string p in TextPrefixes)
            if (PlayerPrefs.HasKey(p + hasKey)) PlayerPrefs.SetString(BrokenPrefix + p + hasKey, PlayerPrefs.GetString(p + hasKey, ""));
        foreach (string p in IntPrefixes)
            if (PlayerPrefs.HasKey(p + hasKey)) PlayerPrefs.SetInt(BrokenPrefix + p + hasKey, PlayerPrefs.GetInt(p + hasKey, 0));
    }

    static int Pieces(string? text) => (text ?? "").Split('^').Length;

    static string Who(CharacterSystem? c) => c == null ? "nobody" : $"{c.UserName} ({c.CharacterKey})";

    /// <summary>Blanks the save of the game manager's current character in the current level.</summary>
    public void DeleteSave()
    {
        GameManager? gm = Varnix.gameManager;
        if (gm != null) DeleteSave(gm.UserID, gm.CharacterKey, gm.UserName);
    }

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
