/*
 * Checks how PlayerSave lays out users, characters and saves as PlayerPrefs entries. Each test
 * opens its own GameTestWorld, adds a store to it, calls the store and then reads back either
 * through it or straight from PlayerPrefs. The raw reads pin down key names and separators, which
 * stored data depends on.
 */
namespace Lastdrop.Game.Tests.Save;

public class PlayerSaveTests
{
    /// <summary>
    /// Needs an open GameTestWorld, since it creates a GameObject; each test therefore makes the
    /// world first.
    /// </summary>
    static PlayerSave Store() => new GameObject("save").AddComponent<PlayerSave>();

    [Fact]
    public void A_user_is_registered_once()
    {
        using var t = new GameTestWorld();
        PlayerSave save = Store();
        Assert.True(save.PlayersRegister("U1"));
        Assert.Equal("U1,", PlayerPrefs.GetString("PLAYERS"));
        Assert.False(save.PlayersRegister("U1"));
        // "U" is contained in the stored "U1,", so this passes only if whole entries are compared
        // and not substrings.
        Assert.True(save.PlayersRegister("U"));
        Assert.Equal("U1,U,", PlayerPrefs.GetString("PLAYERS"));
    }

    [Fact]
    public void A_taken_key_is_refused_and_the_list_is_left_alone()
    {
        using var t = new GameTestWorld();
        PlayerSave save = Store();
        Assert.True(save.SaveCharacter(new CharacterSaveData("Ana", "K", 1)));
        Assert.False(save.SaveCharacter(new CharacterSaveData("Bo", "K", 2)));
        Assert.Equal(new CharacterSaveData("Ana", "K", 1), save.LoadCharacter("K"));
        // An unknown key gives an empty record, not null.
        Assert.Equal(new CharacterSaveData("", "", 0), save.LoadCharacter("missing"));
    }

    [Fact]
    public void Only_a_filed_character_is_renamed()
    {
        using var t = new GameTestWorld();
        PlayerSave save = Store();
        Assert.False(save.UpdateCharacter(new CharacterSaveData("Ann", "K", 1)));
        // The refused update must not create the entry as a side effect.
        Assert.False(PlayerPrefs.HasKey("CHARACTER_K"));
        save.SaveCharacter(new CharacterSaveData("Ann", "K", 1));
        Assert.True(save.UpdateCharacter(new CharacterSaveData("Anna", "K", 2)));
        Assert.Equal(new CharacterSaveData("Anna", "K", 2), save.LoadCharacter("K"));
    }

    [Fact]
    public void The_list_reads_in_creation_order_and_skips_entries_without_a_name()
    {
        using var t = new GameTestWorld();
        PlayerSave save = Store();
        CreateResult a = save.CreateCharacter(new CharacterSaveData("Ana", "ignored", 0));
        CreateResult b = save.CreateCharacter(new CharacterSaveData("Bo", "", 1));
        // Adds an empty entry and a key with no character behind it. Together with the name
        // blanked on the next line, that makes three kinds of entry to skip, leaving only Ana.
        PlayerPrefs.SetString("CHARACTERS", PlayerPrefs.GetString("CHARACTERS") + ",,ghost");
        PlayerPrefs.SetString("CHARACTER_" + b.CharacterKey, "");

        Assert.True(a.IsSuccess);
        Assert.NotEqual(a.CharacterKey, b.CharacterKey);
        Assert.Equal([new CharacterSaveData("Ana", a.CharacterKey, 0)], save.LoadAllCharacters());
    }

    [Fact]
    public void A_blanked_save_is_filed_under_user_scene_character_and_name()
    {
        using var t = new GameTestWorld();
        PlayerSave save = Store();
        // Without a user id nothing at all is written, not even the PLAYERS list.
        save.DeleteSave("", "K", "Ana");
        Assert.Empty(t.World.Prefs.Keys);

        save.DeleteSave("U1", "K", "Ana");
        string k = "U1_" + SceneManager.GetActiveScene().name + "_K_Ana";
        string[] prefixes = ["PLAYER_", "NAME_", "CHARACTERKEY_", "ITEM_", "EQUIP_", "FPSINDEX", "POS", "LEVELNAME", "FOOD", "WATER", "HEALTH"];
        // Compares the complete key set in ordinal order, so an extra or renamed entry fails too.
        // PLAYERS is shared by all users and so carries no suffix.
        Assert.Equal(prefixes.Select(p => p + k).Append("PLAYERS").Order(StringComparer.Ordinal), t.World.Prefs.Keys);
        Assert.Equal("U1", PlayerPrefs.GetString("PLAYER_" + k));
        Assert.Equal("K", PlayerPrefs.GetString("CHARACTERKEY_" + k));
    }

    [Fact]
    public void A_name_with_a_broken_surrogate_still_makes_a_usable_key()
    {
        using var t = new GameTestWorld();
        PlayerSave save = Store();
        save.DeleteSave("U1", "K", "An\uD800a");
        // A lone surrogate is not valid text; it is replaced by U+FFFD both in the key and in the
        // stored name.
        Assert.Equal("An\uFFFDa", PlayerPrefs.GetString("NAME_U1_" + SceneManager.GetActiveScene().name + "_K_An\uFFFDa"));
    }
}
