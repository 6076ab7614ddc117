/*
 * Checks how the character manager selects, creates and removes characters, and how it registers
 * their templates for network spawning. Build() sets up the managers that work together, and a
 * Without flag leaves one out. Selecting or creating a character writes its name and key to the
 * game manager's profile; creating and removing also change the saved preferences. Several tests
 * read those preferences by their raw keys, so the key and list formats are part of what they hold
 * fixed.
 */
using System.Text.RegularExpressions;
using static Lastdrop.Game.Tests.GameSetup;

namespace Lastdrop.Game.Tests.Core;

public partial class CharacterManagerTests
{
    /// <summary>
    /// Three groups of upper-case hexadecimal digits joined by hyphens; the anchors reject anything
    /// before or after them.
    /// </summary>
    [GeneratedRegex("^[0-9A-F]+-[0-9A-F]+-[0-9A-F]+$")]
    private static partial Regex UniqueId();

    /// <summary>
    /// Each preset gets a template of its own, so Assert.Same can tell which was selected. ToArray
    /// matters: a lazy sequence would create new templates each time it was enumerated.
    /// </summary>
    static CharacterPreset[] Presets(int count) =>
        Enumerable.Range(0, count).Select(i => new CharacterPreset { Name = "P" + i, CharacterPrefab = CharacterTemplate<CharacterSystem>("T" + i) }).ToArray();

    /// <summary>
    /// Three templates make 0 to 2 the valid range, so 9 and 3 both end at 2, and -4 at 0.
    /// </summary>
    [Theory]
    [InlineData(9, 2)]
    [InlineData(3, 2)]
    [InlineData(-4, 0)]
    [InlineData(1, 1)]
    public void Selecting_a_character_clamps_its_index_into_the_templates(int index, int expected)
    {
        using var t = new GameTestWorld();
        var s = Build();
        CharacterManager cm = s.Characters!;
        cm.CharacterPresets = Presets(3);

        cm.SetupCharacter(new CharacterSaveData("Ana", "K1", index));

        Assert.Equal(expected, cm.CharacterIndex);
        Assert.Same(cm.CharacterPresets[expected].CharacterPrefab!.gameObject, cm.CharacterSelected);
        Assert.Equal(("Ana", "K1"), (s.Game!.UserName, s.Game.CharacterKey));
    }

    [Fact]
    public void With_no_templates_selection_leaves_the_profile_and_preview_alone()
    {
        using var t = new GameTestWorld();
        var s = Build();
        CharacterManager cm = s.Characters!;
        var preview = new GameObject("preview");
        cm.CharacterSelected = preview;
        s.Game!.UserName = "Old";

        cm.SetupCharacter(new CharacterSaveData("New", "K", 5));

        // With no template to clamp against, the index is stored as given, and the method stops
        // short of the preview and the profile.
        Assert.Equal(5, cm.CharacterIndex);
        Assert.Same(preview, cm.CharacterSelected);
        Assert.Equal(("Old", ""), (s.Game.UserName, s.Game.CharacterKey));
    }

    [Fact]
    public void Creating_a_character_files_it_and_makes_it_the_profile()
    {
        using var t = new GameTestWorld();
        var s = Build();
        CharacterManager cm = s.Characters!;
        cm.SelectCreateCharacter(2);

        Assert.True(cm.CreateCharacter("Ana"));

        // The key is generated during creation, so the test reads it back from the profile and
        // checks only its form.
        string key = s.Game!.CharacterKey;
        Assert.Matches(UniqueId(), key);
        Assert.Equal("Ana", s.Game.UserName);
        // Each key is appended with a comma before it, so one character gives ",key"; loading must
        // skip the empty piece ahead of the first comma.
        Assert.Equal("," + key, PlayerPrefs.GetString("CHARACTERS"));
        Assert.Equal("Ana", PlayerPrefs.GetString("CHARACTER_" + key));
        Assert.Equal(2, PlayerPrefs.GetInt("CharacterIndex_" + key));
        Assert.Equal([new CharacterSaveData("Ana", key, 2)], s.Save!.LoadAllCharacters());
    }

    [Fact]
    public void An_empty_name_creates_nothing_and_leaves_the_store_untouched()
    {
        using var t = new GameTestWorld();
        var s = Build();
        Assert.False(s.Characters!.CreateCharacter(""));
        Assert.Equal(CreateResult.Failed, s.Characters.SaveNewCharacter(""));
        // An empty store shows that the refusal came before anything was written, not after a
        // partial save.
        Assert.Empty(t.World.Prefs.Keys);
    }

    [Theory]
    [InlineData(Without.Save)]
    [InlineData(Without.Game)]
    public void Without_the_game_manager_or_the_save_store_nothing_is_created(Without missing)
    {
        using var t = new GameTestWorld();
        CharacterManager cm = Build(missing).Characters!;
        Assert.False(cm.CreateCharacter("Ana"));
        Assert.Equal(CreateResult.Failed, cm.SaveNewCharacter("Ana"));
        Assert.Empty(t.World.Prefs.Keys);
    }

    [Fact]
    public void Removing_a_character_takes_it_off_the_list_and_blanks_its_save_here()
    {
        using var t = new GameTestWorld();
        var s = Build();
        // The user id becomes part of the save's key below, so it is set before any character is
        // created.
        s.Game!.UserID = "U1";
        CharacterManager cm = s.Characters!;
        Assert.True(cm.CreateCharacter("Ana"));
        string ana = s.Game.CharacterKey;
        Assert.True(cm.CreateCharacter("Bo"));
        string bo = s.Game.CharacterKey;

        cm.RemoveCharacter(new CharacterSaveData("Ana", ana, 0));

        Assert.Equal("," + bo, PlayerPrefs.GetString("CHARACTERS"));
        Assert.False(PlayerPrefs.HasKey("CHARACTER_" + ana));
        Assert.False(PlayerPrefs.HasKey("CharacterIndex_" + ana));
        Assert.Equal("U1,", PlayerPrefs.GetString("PLAYERS"));
        // The player save is blanked rather than deleted: its name stays, health becomes 0 and
        // position becomes empty, under a key made of user id, scene, character key and name.
        string k = $"U1_{SceneManager.GetActiveScene().name}_{ana}_Ana";
        Assert.Equal("Ana", PlayerPrefs.GetString("NAME_" + k));
        // The default of -1 tells a stored 0 from an absent key; "missing" does the same for the
        // texts.
        Assert.Equal(0, PlayerPrefs.GetInt("HEALTH" + k, -1));
        Assert.Equal("", PlayerPrefs.GetString("POS" + k, "missing"));

        cm.RemoveCharacter(new CharacterSaveData("Bo", bo, 0));
        Assert.Equal("", PlayerPrefs.GetString("CHARACTERS", "missing"));
        Assert.Empty(s.Save!.LoadAllCharacters());
    }

    [Fact]
    public void Starting_registers_every_character_template_for_network_spawning()
    {
        using var t = new GameTestWorld();
        var s = Build();
        CharacterPreset[] presets = Presets(2);
        // The empty preset has no prefab and must be skipped, and the repeated first one must be
        // registered only once, in order of first appearance.
        s.Characters!.CharacterPresets = [presets[0], new CharacterPreset(), presets[1], presets[0]];
        // Registration happens when the manager starts, in this step, so the presets have to be
        // assigned before it.
        t.Step();

        Assert.Equal([presets[0].CharacterPrefab!.gameObject, presets[1].CharacterPrefab!.gameObject], s.Network!.spawnPrefabs);
    }
}
