/*
 * These tests run a character's state through PlayerSave: collected into text pieces joined by
 * '^', stored in PlayerPrefs under a key for that character and level, then read back and applied
 * to a body. Rig builds the shared scene and local player, and its Key gives the place in the
 * store the tests look at. Bodies are stepped after creation so that their start-up is done before
 * a save is loaded over it. Saves that can't be read must leave the state AssertFresh describes,
 * with a line in the log and the stored values kept aside.
 */
using static Lastdrop.Game.Tests.GameSetup;

namespace Lastdrop.Game.Tests.Save;

/// <summary>A character's saved state on one device: the user id, the save text, applying it, and saves that can't be read.</summary>
public class CharacterStateTests
{
    const int MyNetID = 7;
    static readonly Vector3 Spawn = new(4, 0, 6);

    /// <summary>The game's item table and player template, the save store, and the local player's character at <see cref="Spawn"/>.</summary>
    sealed class Rig
    {
        public required GameSetup Setup;
        public required PlayerSave Save;
        public required CharacterSystem Me;
        public CharacterInventory Inv => Me.GetComponent<CharacterInventory>()!;
        public CharacterLiving Living => Me.GetComponent<CharacterLiving>()!;
        /// <summary>
        /// Worked out anew at each use from the active scene and the current names, so it changes
        /// when a level is loaded. Keep a copy to look at an earlier level's save.
        /// </summary>
        public string Key => PlayerSave.SaveKey(Setup.Game!.UserID, SceneManager.GetActiveScene().name, Me.CharacterKey, Setup.Game.UserName);

        /// <summary>
        /// The order matters: the item table is filled before Body looks up the starter item in it,
        /// and the templates are built before Body instantiates one. With players set, the player
        /// manager is built as well and will load and save by itself.
        /// </summary>
        public static Rig Make(GameTestWorld t, bool players = false)
        {
            GameSetup s = Build(Without.Network | Without.Levels | Without.AI | Without.Hud | (players ? Without.None : Without.Players));
            s.Game!.UserID = "U1";
            ItemManager db = Varnix.itemManager!;
            ItemTable.Register(db);
            db.SetupItems();
            // One unit thick and centred half a unit down, so its top lies at height 0, where the
            // body spawns.
            var floor = new GameObject("Floor");
            var box = floor.AddComponent<BoxCollider>();
            (box.center, box.size) = (new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200));
            CharacterTemplates.Build();
            var rig = new Rig { Setup = s, Save = s.Save!, Me = Body() };
            t.Step(3);
            // After the game manager's start, which reads the profile's name.
            (s.Game.UserName, s.Game.CharacterKey, s.Game.PlayerNetID) = ("Ann", "K1", MyNetID);
            return rig;
        }

        /// <summary>A fresh body of the local player, starting with one can of food.</summary>
        public static CharacterSystem Body()
        {
            GameObject go = EngineObject.Instantiate(World.Current.FindTemplate("CharacterScout")!, Spawn, Quaternion.identity);
            CharacterSystem c = go.GetComponent<CharacterSystem>()!;
            (c.NetID, c.UserID, c.UserName, c.CharacterKey) = (MyNetID, "U1", "Ann", "K1");
            // Given before the body's first step, since the starter items are handed out in its
            // start-up.
            go.GetComponent<CharacterInventory>()!.StarterItems = [new ItemDataPackage { item = Item(ItemTable.CannedFood), Num = 1 }];
            return c;
        }

        public static ItemData Item(int kind) => Varnix.itemManager!.ItemsList[kind];

        /// <summary>Only the starter can, full health and needs, where it spawned.</summary>
        public static void AssertFresh(CharacterSystem c)
        {
            var inv = c.GetComponent<CharacterInventory>()!;
            // The inventory text has four lists parted by '|', each entry ending in a comma: item
            // ids, counts, number tags, and a fourth value per item. One can gives QK7, count 1,
            // tag -1 and 0.
            Assert.Equal("QK7,|1,|-1,|0,", inv.GetItemDataText());
            var living = c.GetComponent<CharacterLiving>()!;
            Assert.Equal((c.HPmax, living.HungryMax, living.WaterMax), (c.HP, living.Hungry, living.Water));
            Assert.Equal(Spawn.X, c.transform.position.X, 3);
            Assert.Equal(Spawn.Z, c.transform.position.Z, 3);
        }
    }

    [Fact]
    public void The_user_id_is_made_on_the_first_start_and_taken_from_the_store_after()
    {
        var lines = new List<string>();
        string made;
        using (var t = new GameTestWorld())
        {
            // Subscribed before the game objects are built, so that no line from their start-up is
            // missed.
            t.World.Log.LineWritten += (_, l) => lines.Add(l);
            GameSetup s = Build(Without.Network | Without.Hud);
            t.Step();
            made = s.Game!.UserID;
            Assert.Matches("^[0-9A-F]+-[0-9A-F]+-[0-9A-F]+$", made);
            Assert.Equal(made, PlayerPrefs.GetString("UID"));
            // Comparing the whole filtered list checks order and number too: the id is looked for
            // first and made once.
            Assert.Equal(["UID is not assigned", "UID is generated " + made], lines.Where(l => l.StartsWith("UID", StringComparison.Ordinal)));
        }
        lines.Clear();
        using (var t = new GameTestWorld())
        {
            t.World.Log.LineWritten += (_, l) => lines.Add(l);
            // Preferences belong to the test world and the second world begins without the first
            // one's, so the id is carried over by hand to stand for a later start of the game.
            PlayerPrefs.SetString("UID", made);
            GameSetup s = Build(Without.Network | Without.Hud);
            t.Step();
            Assert.Equal(made, s.Game!.UserID);
            // The first line comes up on this start too, since the manager begins without an id
            // and then asks the store. The second shows it was read and not generated.
            Assert.Equal(["UID is not assigned", "UID is " + made], lines.Where(l => l.StartsWith("UID", StringComparison.Ordinal)));
        }
    }

    /// <summary>
    /// A record of defaults, one with every field filled, and one with non-ASCII letters, a
    /// negative hand index and a position that isn't numeric. The position is plain text at this
    /// stage, so it has to pass through unchanged.
    /// </summary>
    public static TheoryData<PlayerSaveData> Records() => new()
    {
        new PlayerSaveData(),
        new PlayerSaveData { UID = "A-B-C", PlayerName = "Ann Lee", ItemData = "QK0,QK3,|1,30,|12,-1,|0,1,", EquipData = "-1,10,11,", FPSItemIndex = 1,
            CharacterKey = "1-2-3", Position = "1.5,-0.25,300", LevelName = "zombieland", Food = 255, Water = 1, Health = 99 },
        new PlayerSaveData { UID = "u", PlayerName = "Jürgen_ß 名", FPSItemIndex = -4, Position = "a,b", LevelName = "x_y" },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void A_record_reads_back_from_its_save_text(PlayerSaveData d)
    {
        string text = PlayerSave.PlayerSaveDataText(d);
        // Eleven fields give ten separators, and empty fields keep theirs. ReceiveDataAndApply
        // refuses a text with fewer pieces.
        Assert.Equal(11, text.Split('^').Length);
        Assert.Equal(d, PlayerSave.GetSaveDataFromText(text));
    }

    [Fact]
    public void The_save_text_has_the_fields_in_its_own_order_and_the_position_in_the_general_form()
    {
        var d = new PlayerSaveData { UID = "U", PlayerName = "N", ItemData = "I", EquipData = "E", FPSItemIndex = 3, Position = "P", LevelName = "L", Food = 4, Water = 5, Health = 6, CharacterKey = "K" };
        // Each field has a value of its own, so two swapped fields can't go unnoticed. The
        // character key comes last, after the three needs.
        Assert.Equal("U^N^I^E^3^P^L^4^5^6^K", PlayerSave.PlayerSaveDataText(d));
        Assert.Equal("1.5,-0.1,123456.7", PlayerSave.PositionText(new Vector3(1.5f, -0.1f, 123456.7f)));
        // A third is written with seven digits, where float's default text in current .NET would
        // be 0.33333334. Large values go over to exponent form.
        Assert.Equal("0,1E+07,0.3333333", PlayerSave.PositionText(new Vector3(0f, 1e7f, 1f / 3f)));
        // Unreadable numbers count 0; pieces past the eleventh are ignored.
        Assert.Equal(new PlayerSaveData { UID = "U", CharacterKey = "K", Health = 0, Food = 0 }, PlayerSave.GetSaveDataFromText("U^^^^x^^^300^-1^^K^extra"));
    }

    [Fact]
    public void A_character_saved_off_the_ground_keeps_the_place_it_last_stood()
    {
        using var t = new GameTestWorld(0.02f);
        var r = Rig.Make(t);
        CharacterMotor motor = r.Me.GetComponent<CharacterMotor>()!;
        // Never stood at a save yet: the spawn point (an empty place).
        motor.grounded = false;
        // No step runs between setting grounded and saving, so the motor can't work the flag out
        // again and the test's value holds.
        r.Me.transform.position = new Vector3(0, 270, 0);
        Assert.Equal("", PlayerSave.GetSaveDataFromText(r.Save.GetPlayerSaveToText(r.Me)).Position);
        motor.grounded = true;
        r.Me.transform.position = new Vector3(7, 0, 8);
        // This save does two things: it writes the present place, and it makes that place the one
        // remembered for saves taken in the air.
        Assert.Equal("7,0,8", PlayerSave.GetSaveDataFromText(r.Save.GetPlayerSaveToText(r.Me)).Position);
        // Up in the aircraft, or falling under the canopy.
        motor.grounded = false;
        r.Me.transform.position = new Vector3(30, 250, -40);
        Assert.Equal("7,0,8", PlayerSave.GetSaveDataFromText(r.Save.GetPlayerSaveToText(r.Me)).Position);
    }

    [Fact]
    public void Every_kind_of_item_the_equipment_the_hand_the_place_and_the_needs_come_back_in_a_new_body()
    {
        using var t = new GameTestWorld();
        Rig r = Rig.Make(t);
        List<ItemData> kinds = Varnix.itemManager!.ItemsList;
        // Spreads the values so that mix-ups show: counts run 1, 2, 3 and repeat, only the rifle
        // has a number tag, and every fourth kind gets a fourth value. Kind 8, for example, has
        // count 3, tag -1 and fourth value 2.
        for (int k = 0; k < kinds.Count; k++) r.Inv.AddItemByItemDataNoLimit(kinds[k], 1 + k % 3, k == ItemTable.Rifle ? 17 : -1, k % 4 == 0 ? k / 4 : -1);
        r.Inv.EquipItem(r.Inv.GetItemCollectorByItemIndex(ItemTable.Helmet)!);
        r.Inv.EquipItem(r.Inv.GetItemCollectorByItemIndex(ItemTable.Vest)!);
        // As a found gun is: on its slot, then in the hand.
        ItemCollector rifle = r.Inv.GetItemCollectorByItemIndex(ItemTable.Rifle)!;
        r.Inv.EquipItem(rifle);
        // ToggleUseEquipped flips the state, so it is called only if equipping hasn't already put
        // the rifle in the hand.
        if (!rifle.InUse) r.Inv.ToggleUseEquipped(rifle);
        t.Step(2);
        // Moved after the last step before saving, so nothing shifts the body. Both fractions are
        // exact in binary and come back as the same text.
        r.Me.transform.position = new Vector3(12.5f, 0f, -30.25f);
        r.Living.NetworkHungry = 40;
        r.Living.NetworkWater = 30;
        r.Me.NetworkHP = 70;
        string text = r.Save.GetPlayerSaveToText(r.Me);
        PlayerSaveData saved = PlayerSave.GetSaveDataFromText(text);
        // Distinct is needed because the starter can lies in the inventory beside the added one of
        // its kind. Sorting both sides makes this a comparison of sets.
        Assert.Equal(kinds.Select(k => k.ItemID).Order(), saved.ItemData.Split('|')[0].TrimEnd(',').Split(',').Distinct().Order());
        // Equipment is saved as indexes into the item table, with -1 for an empty slot, unlike the
        // item list, which uses ids.
        Assert.Contains(ItemTable.Helmet.ToString(), saved.EquipData.Split(','));
        Assert.Contains(ItemTable.Vest.ToString(), saved.EquipData.Split(','));
        // The hand is saved as a position in the inventory's own list and not as an item table
        // index, so it's only right if loading rebuilds the items in the same order.
        Assert.Equal(r.Inv.Items.IndexOf(r.Inv.GetItemCollectorByItemIndex(ItemTable.Rifle)!), saved.FPSItemIndex);
        // Rules out 0, the value a save that never recorded the hand would have.
        Assert.True(saved.FPSItemIndex > 0);
        Assert.Equal(("12.5,0,-30.25", (byte)40, (byte)30, (byte)70), (saved.Position, saved.Food, saved.Water, saved.Health));

        r.Save.SaveToLocal(text);
        // The old body is gone at once, so what the new one shows below can only have come from
        // the store.
        EngineObject.DestroyImmediate(r.Me.gameObject);
        CharacterSystem again = Rig.Body();
        t.Step(3);
        r.Save.LoadPlayer(again);
        Assert.Same(again, r.Save.MainCharacter);
        // Saving again must give the identical text, which covers items, equipment, hand, place
        // and needs in one comparison.
        Assert.Equal(text, r.Save.GetPlayerSaveToText(again));
        CharacterInventory inv = again.GetComponent<CharacterInventory>()!;
        Assert.Equal(17, inv.GetItemCollectorByItemIndex(ItemTable.Rifle)!.NumTag);
        Assert.True(inv.GetItemCollectorByItemIndex(ItemTable.Rifle)!.InUse);
    }

    /// <summary>
    /// In the text the last numbers are food, water, health, while the expected tuple is health,
    /// food, water: 50^40^60 becomes (60, 50, 40). A null place means the body stays put. "4,5" has
    /// too few coordinates to move it, but in "x,2,3" the unreadable one counts as 0. The needs are
    /// filled only if all three are 0, so 10^0^0 is taken literally.
    /// </summary>
    public static TheoryData<string, Vector3?, (byte hp, byte food, byte water)> Applied() => new()
    {
        { "^^^^0^^^50^40^60^", null, (60, 50, 40) },
        { "^^^^0^1.5,2,-3^^50^40^60^", new Vector3(1.5f, 2f, -3f), (60, 50, 40) },
        { "^^^^0^4,5^^50^40^60^", null, (60, 50, 40) },
        { "^^^^0^x,2,3^^50^40^60^", new Vector3(0f, 2f, 3f), (60, 50, 40) },
        // A blank save: everything full.
        { "^^^^0^^^0^0^0^", null, (100, 100, 100) },
        { "^^^^0^^^10^0^0^", null, (0, 10, 0) },
    };

    [Theory]
    [MemberData(nameof(Applied))]
    public void A_save_places_the_body_only_with_three_coordinates_and_a_blank_one_fills_every_need(string text, Vector3? at, (byte hp, byte food, byte water) needs)
    {
        using var t = new GameTestWorld();
        Rig r = Rig.Make(t);
        // Put back exactly on the spawn point, since the steps in Make may have moved the body a
        // little and the comparison below is exact.
        r.Me.transform.position = Spawn;
        r.Save.ReceiveDataAndApply(text, r.Me);
        Assert.Equal(at ?? Spawn, r.Me.transform.position);
        Assert.Equal(needs, (r.Me.HP, r.Living.Hungry, r.Living.Water));
        // No items of its own: the starter ones.
        Assert.Equal("QK7,|1,|-1,|0,", r.Inv.GetItemDataText());
    }

    /// <summary>
    /// Each text breaks one rule, and the second value is the part of the log line that must name
    /// it. The empty text still splits into one piece. QK0,QK1 with the single count 1 has lists of
    /// unequal length. Equipment slots are counted from 0, so "helmet" after -1 is in slot 1.
    /// </summary>
    public static TheoryData<string, string> BadTexts() => new()
    {
        { "", "has 1 of the 11 pieces" },
        { "U1^Ann^QK0,|1,|-1,|-1,^^0", "has 5 of the 11 pieces" },
        { "U1^Ann^QK999,|1,|-1,|-1,^^0^1,2,3^L^50^50^50^K1", "\"QK999\", which the item table does not hold" },
        { "U1^Ann^QK0,|1,|-1,^^0^1,2,3^L^50^50^50^K1", "has 3 of the 4 lists" },
        { "U1^Ann^QK0,QK1,|1,|-1,-1,|-1,-1,^^0^1,2,3^L^50^50^50^K1", "count list of another length" },
        { "U1^Ann^QK0^^0^1,2,3^L^50^50^50^K1", "has 1 of the 4 lists" },
        { "U1^Ann^QK0,|1,|-1,|-1,^-1,helmet,^0^1,2,3^L^50^50^50^K1", "equipment value \"helmet\" in slot 1" },
    };

    [Theory]
    [MemberData(nameof(BadTexts))]
    public void A_save_text_that_cannot_be_read_is_refused_aloud_and_the_character_starts_fresh(string text, string reason)
    {
        using var t = new GameTestWorld();
        Rig r = Rig.Make(t);
        // The body is given a rifle and low health first. Otherwise a refusal that merely left the
        // character alone would look like a fresh start.
        r.Inv.AddItemByItemDataNoLimit(Rig.Item(ItemTable.Rifle), 1, 5, -1);
        r.Me.NetworkHP = 20;
        r.Save.ReceiveDataAndApply(text, r.Me);
        Rig.AssertFresh(r.Me);
        // Single also makes sure the refusal is reported once and not again for each step of the
        // reset.
        string line = Assert.Single(t.Problems, l => l.Contains("could not be read", StringComparison.Ordinal));
        Assert.Contains("Ann (K1)", line);
        Assert.Contains(reason, line);
    }

    [Fact]
    public void A_stored_save_that_cannot_be_read_is_kept_aside_before_the_fresh_character_is_saved_over_it()
    {
        using var t = new GameTestWorld();
        Rig r = Rig.Make(t);
        // Two well-formed entries of which only the second id is unknown. The whole save is
        // refused, so QK0 isn't kept either.
        const string Broken = "QK0,QK77,|1,1,|-1,-1,|-1,-1,";
        // WriteData files the fields straight under their keys, which allows a stored save that no
        // character could have produced.
        r.Save.WriteData(new PlayerSaveData { UID = "U1", PlayerName = "Ann", CharacterKey = "K1", ItemData = Broken, Position = "9,9,9", Food = 5, Water = 6, Health = 7 });
        r.Save.LoadPlayer(r.Me);
        Rig.AssertFresh(r.Me);
        // This is the step that would lose the old data: it writes the fresh character under the
        // same key the broken save was read from.
        r.Save.SavePlayer(r.Me);

        Assert.Equal("QK7,|1,|-1,|0,", PlayerPrefs.GetString("ITEM_" + r.Key));
        // The copies keep the full original key with BrokenPrefix in front, so each stored field
        // can be found again by its usual name.
        Assert.Equal(Broken, PlayerPrefs.GetString(PlayerSave.BrokenPrefix + "ITEM_" + r.Key));
        Assert.Equal("9,9,9", PlayerPrefs.GetString(PlayerSave.BrokenPrefix + "POS" + r.Key));
        Assert.Equal(7, PlayerPrefs.GetInt(PlayerSave.BrokenPrefix + "HEALTH" + r.Key));
        Assert.Contains(t.Problems, l => l.Contains(r.Key, StringComparison.Ordinal) && l.Contains("QK77", StringComparison.Ordinal));
    }

    [Fact]
    public void The_player_manager_loads_the_character_once_and_saves_it_on_leaving_the_match()
    {
        using var t = new GameTestWorld();
        const string Kept = "QK1,|1,|9,|-1,";
        Rig r = Rig.Make(t, players: true);
        GameManager gm = r.Setup.Game!;
        // Stored before IsPlaying is set, because the player manager loads the character when play
        // begins.
        r.Save.WriteData(new PlayerSaveData { UID = "U1", PlayerName = "Ann", CharacterKey = "K1", ItemData = Kept, Position = "3,0,3", Food = 50, Water = 50, Health = 50 });
        gm.IsPlaying = true;
        t.Step(2);
        Assert.Same(r.Me, r.Setup.Players!.PlayingCharacter);
        Assert.Equal(Kept, r.Inv.GetItemDataText());
        Assert.Equal(50, r.Me.HP);

        // Between two autosaves: leaving files where it stands now.
        r.Me.transform.position = new Vector3(30, 0, 40);
        // No frame runs between the move and this call, so the new place can only be stored by the
        // quit itself.
        gm.QuitGame();
        Assert.Equal("30,0,40", PlayerPrefs.GetString("POS" + r.Key));

        // A body still waiting for its host's answer is not saved over the host's copy.
        r.Me.AwaitingSave = true;
        gm.IsPlaying = true;
        r.Me.transform.position = new Vector3(1, 0, 1);
        // Both ways of saving are tried while the answer is awaited: the direct call, and whatever
        // the manager does by itself in the 30 steps after it.
        r.Setup.Players.SaveNow();
        t.Step(30);
        Assert.Equal("30,0,40", PlayerPrefs.GetString("POS" + r.Key));
    }

    [Fact]
    public void One_character_has_a_separate_save_in_every_level()
    {
        using var t = new GameTestWorld();
        Rig r = Rig.Make(t);
        string first = SceneManager.GetActiveScene().name;
        // The motor still counts as grounded from the steps in Make, and no step follows the move,
        // so this place is saved although it is above the floor.
        r.Me.transform.position = new Vector3(1, 2, 3);
        r.Save.SavePlayer(r.Me);
        // Kept now because Key follows the active scene and will name the other level's save after
        // the load.
        string firstKey = r.Key;

        t.World.Scenes.LoadSceneImmediate(TestScenes.Play);
        CharacterSystem there = Rig.Body();
        t.Step(3);
        r.Save.LoadPlayer(there);
        // Nothing is stored for this level yet, so the character starts fresh and doesn't take
        // over the place it had in the first one.
        Rig.AssertFresh(there);
        there.transform.position = new Vector3(7, 8, 9);
        // The other level has no floor under it; it stands there as far as its save goes.
        there.GetComponent<CharacterMotor>()!.grounded = true;
        r.Save.SavePlayer(there);

        Assert.NotEqual(first, TestScenes.Play);
        // The first level's entry is read after the second save, which shows that saving in one
        // level doesn't touch the other's.
        Assert.Equal("1,2,3", PlayerPrefs.GetString("POS" + firstKey));
        Assert.Equal(first, PlayerPrefs.GetString("LEVELNAME" + firstKey));
        Assert.Equal("7,8,9", PlayerPrefs.GetString("POS" + r.Key));
        Assert.Equal(TestScenes.Play, PlayerPrefs.GetString("LEVELNAME" + r.Key));
    }

    [Fact]
    public void A_host_files_a_clients_text_only_when_it_is_that_characters_own()
    {
        using var t = new GameTestWorld();
        Rig r = Rig.Make(t);
        // Builds a valid text for any owner. Health 50 serves as the mark to look for in the
        // store.
        string Text(string uid, string name, string key) => PlayerSave.PlayerSaveDataText(new PlayerSaveData { UID = uid, PlayerName = name, CharacterKey = key, Health = 50 });
        // Each of these three texts differs from the character in one field only: the name, the
        // user id, then the character key. One mismatch is enough to refuse it. The fourth is too
        // short to be read.
        r.Save.SaveToServer(Text("U1", "Bob", "K1"), r.Me);
        r.Save.SaveToServer(Text("U2", "Ann", "K1"), r.Me);
        r.Save.SaveToServer(Text("U1", "Ann", "K2"), r.Me);
        r.Save.SaveToServer("U1^Ann", r.Me);
        // Looks through all stored keys and not just this character's, since a wrongly accepted
        // text might be filed under the names it carries.
        Assert.DoesNotContain(t.World.Prefs.Keys, k => k.StartsWith("HEALTH", StringComparison.Ordinal));
        // The matching text is sent last, to show that the earlier ones were turned away for their
        // owner and not because nothing is stored here.
        r.Save.SaveToServer(Text("U1", "Ann", "K1"), r.Me);
        Assert.Equal(50, PlayerPrefs.GetInt("HEALTH" + r.Key));
    }
}
