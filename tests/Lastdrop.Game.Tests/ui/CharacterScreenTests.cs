/*
 * Drives the main menu's character pages with simulated clicks and keys and checks what they show,
 * store and select. Menu opens a world, lets a test seed PlayerPrefs, loads the menu scene and
 * returns the world, the menu and the character screen; the test then owns the world and disposes
 * it. Four things have to stay in step throughout: the stored list, the stored index, the
 * character selected in the managers and the single preview model. Most tests act through UiDriver
 * and then compare several of these.
 */
namespace Lastdrop.Game.Tests.Ui;

public class CharacterScreenTests
{
    /// <summary>
    /// A static constructor runs once, before the first test of the class, so the content is
    /// registered before a menu is loaded.
    /// </summary>
    static CharacterScreenTests() => GameContent.Register();

    /// <summary>Files characters the way the store lists them: (name, preset index) each, in order.</summary>
    internal static void Seed(params (string name, int preset)[] characters)
    {
        // Two characters give ",K0,K1". The leading comma leaves an empty first entry, which the
        // store skips. Tests rely on the keys being K plus the position, as in "K0" for the first
        // one.
        string list = "";
        for (int i = 0; i < characters.Length; i++)
        {
            string key = "K" + i;
            list += "," + key;
            PlayerPrefs.SetString("CHARACTER_" + key, characters[i].name);
            PlayerPrefs.SetInt("CharacterIndex_" + key, characters[i].preset);
        }
        PlayerPrefs.SetString("CHARACTERS", list);
    }

    /// <summary>
    /// beforeLoad runs between the two steps that matter: the world must exist for PlayerPrefs to
    /// be written, and the menu picks its first page and character from those values while it
    /// loads. Seeding after this call would be too late for that choice.
    /// </summary>
    static (GameTestWorld t, MainMenuManager menu, CharacterCreatorCanvas screen) Menu(Action? beforeLoad = null)
    {
        var t = new GameTestWorld(0.05f);
        beforeLoad?.Invoke();
        t.World.Scenes.LoadSceneImmediate(MainMenuScene.SceneName);
        t.Step(2);
        MainMenuManager menu = MainMenuManager.menu!;
        return (t, menu, menu.characterCreator!);
    }

    /// <summary>
    /// Joins the names of all active pages, so comparing with a single name also proves that no
    /// other page is open.
    /// </summary>
    static string Shown(MainMenuManager menu) => string.Join(",", menu.Pages.Where(p => p.gameObject.activeSelf).Select(p => p.name));

    static Transform Panel(MainMenuManager menu, string name) => menu.Pages.First(p => p.name == name).transform;

    /// <summary>
    /// Looks at the roots of the active scene, inactive ones included, so a forgotten preview that
    /// was merely switched off is still counted.
    /// </summary>
    static GameObject[] Previews(GameTestWorld t)
        => t.World.Scenes.activeScene.GetRootGameObjects().Where(g => g.name == "CharacterPreview").ToArray();

    [Fact]
    public void A_first_start_with_no_characters_opens_the_create_screen_and_stands_no_preview()
    {
        var (t, menu, screen) = Menu();
        using (t)
        {
            Assert.Equal("CreateCharacter", Shown(menu));
            Assert.Null(screen.characterPreviewer);
            Assert.Empty(Previews(t));
            Assert.Empty(t.Problems);
        }
    }

    [Fact]
    public void A_stored_index_past_the_end_picks_the_last_character_and_is_stored_back()
    {
        var (t, menu, screen) = Menu(() =>
        {
            Seed(("Ada", 0), ("Bo", 1), ("Cy", 2));
            // Three characters have the indices 0 to 2, so 7 is clamped to 2, which is Cy.
            PlayerPrefs.SetInt(CharacterCreatorCanvas.IndexKey, 7);
        });
        using (t)
        {
            Assert.Equal("Home", Shown(menu));
            Assert.Equal(2, screen.indexCharacter);
            Assert.Equal(2, PlayerPrefs.GetInt(CharacterCreatorCanvas.IndexKey));
            CharacterManager cm = Varnix.characterManager!;
            Assert.Equal("Cy", cm.SelectedCharacter.PlayerName);
            Assert.Equal("Cy", Varnix.gameManager!.UserName);
            // The selection is the prefab of the preset filed with the character, not the preview
            // standing in the menu.
            Assert.Same(cm.CharacterPresets[2].CharacterPrefab!.gameObject, cm.CharacterSelected);
            Assert.Single(Previews(t));
        }
    }

    [Fact]
    public void Deleting_asks_first_and_the_list_reloads_keeping_or_clamping_the_current_one()
    {
        var (t, menu, screen) = Menu(() =>
        {
            Seed(("Ada", 0), ("Bo", 1), ("Cy", 2));
            PlayerPrefs.SetInt(CharacterCreatorCanvas.IndexKey, 2);
        });
        using (t)
        {
            UiDriver.Click(t, UiDriver.Find(Panel(menu, "Home"), "Characters"));
            Assert.Equal("Characters", Shown(menu));
            // The container is held, not its rows: a reload may replace the children, so each
            // click below fetches its row again by position.
            Transform rows = screen.Canvas!.transform;
            Assert.Equal(["Ada", "Bo", "Cy"], Enumerable.Range(0, rows.childCount).Select(i => rows.GetChild(i).name));

            // Saying no keeps everyone.
            UiDriver.Click(t, UiDriver.Find(rows.GetChild(2), "Delete"));
            PopUpInfo ask = Popup.Pop!.PopupObject!;
            Assert.True(ask.gameObject.activeSelf);
            Assert.StartsWith("Delete Cy?", ask.ContentText!.text);
            // The question says what its buttons do; a plain notice afterwards is a notice again.
            Assert.Equal(("Delete character", "Delete", "Keep"), (ask.TitleText!.text, ask.OkText!.text, ask.CloseText!.text));
            // Escape counts as a refusal. The three characters are counted further down, after the
            // notice has been closed as well.
            UiDriver.Key(t, KeyCode.Escape);
            // Uses the same popup object as the question, so captions left over from "Delete
            // character" would show here.
            Popup.Pop!.ShowPopup("Something happened.");
            Assert.Equal(("Notice", "OK", "Close"), (ask.TitleText.text, ask.OkText.text, ask.CloseText.text));
            ask.Close();
            Assert.Equal(3, Varnix.playerSave!.LoadAllCharacters().Length);

            // The current one goes: the index clamps onto the new last one.
            UiDriver.Click(t, UiDriver.Find(rows.GetChild(2), "Delete"));
            UiDriver.Click(t, UiDriver.Find(ask.transform, "Ok"));
            Assert.Equal(["Ada", "Bo"], Varnix.playerSave.LoadAllCharacters().Select(c => c.PlayerName));
            Assert.Equal(["Ada", "Bo"], Enumerable.Range(0, rows.childCount).Select(i => rows.GetChild(i).name));
            Assert.Equal("Bo", screen.characterLoaded.PlayerName);
            Assert.Equal(1, PlayerPrefs.GetInt(CharacterCreatorCanvas.IndexKey));
            Assert.Single(Previews(t));

            // A row above the current one goes: the current one stays.
            UiDriver.Click(t, UiDriver.Find(rows.GetChild(0), "Delete"));
            UiDriver.Click(t, UiDriver.Find(ask.transform, "Ok"));
            Assert.Equal("Bo", screen.characterLoaded.PlayerName);
            Assert.Equal(0, PlayerPrefs.GetInt(CharacterCreatorCanvas.IndexKey));

            // The last one goes: back to creating, with no model left standing.
            UiDriver.Click(t, UiDriver.Find(rows.GetChild(0), "Delete"));
            UiDriver.Click(t, UiDriver.Find(ask.transform, "Ok"));
            Assert.Equal("CreateCharacter", Shown(menu));
            Assert.Empty(Previews(t));
            // An emptied list must also clear the selection, or the deleted character could still
            // be taken into a game.
            Assert.Equal("", Varnix.characterManager!.SelectedCharacter.CharacterKey);
        }
    }

    /// <summary>
    /// Tiles stand 5 apart. In the first case three tiles of 100 take 3 * 105 = 315, leaving 300 of
    /// the 615; half of that is the offset 150, and the first centre is 150 + 50 = 200. In the
    /// second case 4 * 155 = 620 exceeds 500, so the offset is 0, the first centre is 75 and the
    /// strip is 620 wide.
    /// </summary>
    [Theory]
    [InlineData(100f, 3, 615f, 150f, new[] { 200f, 305f, 410f }, 615f)]
    // Too many for the window: no centring, the strip runs past it and scrolls.
    [InlineData(150f, 4, 500f, 0f, new[] { 75f, 230f, 385f, 540f }, 620f)]
    public void The_preset_strip_centres_a_short_row_of_tiles(float w, int count, float view, float offset, float[] xs, float width)
    {
        var (t, _, _) = Menu();
        using (t)
        {
            CharacterManager cm = Varnix.characterManager!;
            // Replaces the presets so that the number of tiles is the one under test, with
            // descriptions that tell the tiles apart.
            cm.CharacterPresets = Enumerable.Range(0, count).Select(i => new CharacterPreset { Name = "P" + i, Description = "D" + i }).ToArray();
            var holder = UiKit.Canvas("StripTest", 5);
            RectTransform viewRt = UiKit.Place(holder.transform, "View", new Vector2(0, 1), Vector2.Zero, new Vector2(view, 200), new Vector2(0, 1));
            RectTransform strip = UiKit.Place(viewRt, "Strip", new Vector2(0, 1), Vector2.Zero, new Vector2(1, 200), new Vector2(0, 1));
            // The template hangs under the holder and not in the strip, so it is not counted among
            // the strip's children.
            RectTransform tile = UiKit.Place(holder.transform, "Tile", Vector2.Zero, Vector2.Zero, new Vector2(w, 150));
            tile.gameObject.AddComponent<GUICharacterPreset>();
            tile.gameObject.SetActive(false);
            var loader = holder.gameObject.AddComponent<GUICharacterPresetLoader>();
            (loader.Canvas, loader.View, loader.CharacterPresetPrefab, loader.ChangeCharacter) = (strip, viewRt, tile, true);
            t.World.UI.Layout();
            loader.Draw();

            // The static calculation is checked apart from the drawn result, which tells a wrong
            // offset from a wrong placement.
            Assert.Equal(offset, GUICharacterPresetLoader.Offset(w, count, view));
            Assert.Equal(xs, Enumerable.Range(0, strip.transform.childCount).Select(i => RectTransform.Of(strip.transform.GetChild(i).gameObject).anchoredPosition.X));
            Assert.Equal(width, strip.sizeDelta.X);
            // The last tile shows that each copy gets its own index and text, and that the
            // loader's ChangeCharacter flag is passed on.
            var last = strip.transform.GetChild(count - 1).GetComponent<GUICharacterPreset>()!;
            Assert.Equal((count - 1, "D" + (count - 1), true), (last.Index, last.Description, last.changeCharacter));
        }
    }

    [Fact]
    public void Creating_goes_from_a_preset_tile_through_the_name_to_home_and_files_the_character()
    {
        var (t, menu, screen) = Menu();
        using (t)
        {
            UiDriver.Click(t, UiDriver.Find(Panel(menu, "CreateCharacter"), "Ranger"));
            Assert.Equal("NewCharacter", Shown(menu));
            // Ranger is the second preset, so its index is 1. It is held in characterCreate until
            // a name is given.
            Assert.Equal(1, Varnix.characterManager!.characterCreate.CharacterIndex);

            GameObject field = UiDriver.Find(Panel(menu, "NewCharacter"), "CharacterName");
            UiDriver.Click(t, field);
            // The blanks around the name must be trimmed: the filed name is compared with "Ada"
            // below.
            UiDriver.Type(t, "  Ada  ");
            UiDriver.Key(t, KeyCode.Return);

            Assert.Equal("Home", Shown(menu));
            CharacterSaveData ada = Assert.Single(Varnix.playerSave!.LoadAllCharacters());
            Assert.Equal(("Ada", 1), (ada.PlayerName, ada.CharacterIndex));
            // The new character becomes the current one without a further click, and the game
            // manager takes over its name and key.
            Assert.Equal(ada, screen.characterLoaded);
            Assert.Equal((ada.PlayerName, ada.CharacterKey), (Varnix.gameManager!.UserName, Varnix.gameManager.CharacterKey));
            Assert.Single(Previews(t));

            // A second one is the one shown and played next, not the first.
            menu.OpenPanelByName("CreateCharacter");
            UiDriver.Click(t, UiDriver.Find(Panel(menu, "CreateCharacter"), "Medic"));
            // The same field is used a second time. If "Ada" were still in it and typing added to
            // it, the name would not come out as plain "Bo".
            UiDriver.Click(t, field);
            UiDriver.Type(t, "Bo");
            UiDriver.Key(t, KeyCode.Return);
            Assert.Equal("Bo", screen.characterLoaded.PlayerName);
            // Ada has index 0 and Bo was appended after her, so the stored index moves to 1.
            Assert.Equal(1, PlayerPrefs.GetInt(CharacterCreatorCanvas.IndexKey));
            Assert.Single(Previews(t));
        }
    }

    [Fact]
    public void The_keyboard_alone_creates_a_character()
    {
        var (t, menu, _) = Menu();
        using (t)
        {
            // Tab puts the focus on the first tile and the arrow moves it to the second, which is
            // Presets[1].
            UiDriver.Key(t, KeyCode.Tab);
            UiDriver.Key(t, KeyCode.RightArrow);
            // The focused tile says what it is.
            Assert.Equal(CharacterTemplates.Presets[1].description, Panel(menu, "CreateCharacter").GetComponent<GUICharacterPresetLoader>()!.Description!.text);
            UiDriver.Key(t, KeyCode.Return);
            Assert.Equal("NewCharacter", Shown(menu));
            // With no click on the field, this Return has to ready it for typing; the Return after
            // the text submits the name.
            UiDriver.Key(t, KeyCode.Return);
            UiDriver.Type(t, "Kay");
            UiDriver.Key(t, KeyCode.Return);
            Assert.Equal("Home", Shown(menu));
            CharacterSaveData kay = Assert.Single(Varnix.playerSave!.LoadAllCharacters());
            Assert.Equal(("Kay", 1), (kay.PlayerName, kay.CharacterIndex));
        }
    }

    /// <summary>
    /// The second value is only a part of the message: the character that was refused, in quotes. A
    /// name of blanks is treated like an empty one. "_" joins the parts of a save key and ","
    /// separates entries in the stored lists, so either inside a name would blur those borders.
    /// </summary>
    [Theory]
    [InlineData("", "Type a name")]
    [InlineData("    ", "Type a name")]
    [InlineData("Ada_Lovelace", "\"_\"")]
    [InlineData("A^b", "\"^\"")]
    [InlineData("Smith, J", "\",\"")]
    [InlineData("x|y", "\"|\"")]
    public void A_name_that_cannot_be_saved_is_refused_with_a_reason_on_the_screen(string typed, string said)
    {
        var (t, menu, screen) = Menu();
        using (t)
        {
            UiDriver.Click(t, UiDriver.Find(Panel(menu, "CreateCharacter"), "Scout"));
            UiDriver.Click(t, UiDriver.Find(Panel(menu, "NewCharacter"), "CharacterName"));
            UiDriver.Type(t, typed);
            UiDriver.Key(t, KeyCode.Return);
            Assert.Equal("NewCharacter", Shown(menu));
            // Checks the whole parent chain, because a message switched on inside a hidden panel
            // would not be seen.
            Assert.True(screen.Message!.gameObject.activeInHierarchy);
            Assert.Contains(said, screen.Message.text);
            Assert.Empty(Varnix.playerSave!.LoadAllCharacters());

            // Coming back to the panel starts clean.
            UiDriver.Key(t, KeyCode.Escape);
            UiDriver.Click(t, UiDriver.Find(Panel(menu, "CreateCharacter"), "Scout"));
            // Checks the message's own switch this time, so it has to be turned off itself and not
            // just hidden along with a parent.
            Assert.False(screen.Message.gameObject.activeSelf);
        }
    }

    [Fact]
    public void The_longest_name_is_cut_to_fit_its_row_before_the_buttons()
    {
        // W is a wide letter, so a name made up of it at the length limit is a hard case for the
        // row.
        string longest = new('W', CharacterCreatorCanvas.NameLimit);
        var (t, menu, screen) = Menu(() => Seed((longest, 0)));
        using (t)
        {
            menu.OpenPanelByName("Characters");
            t.Step(2);
            t.World.UI.BuildDrawList();
            // Reads the drawn text, where the cut shows. The search uses only the first letters,
            // because the end of the name has been replaced by the ellipsis.
            UIDrawCommand name = t.World.UI.drawList.commands.First(c => c.kind == UIDrawKind.Text && c.text!.StartsWith("WWW", StringComparison.Ordinal));
            Assert.EndsWith("…", name.text);
            Rect play = RectTransform.Of(UiDriver.Find(screen.Canvas!.transform.GetChild(0), "Play")).screenRect;
            // The right edge of the text may touch the button's left edge but not pass it.
            Assert.True(name.rect.xMax <= play.x, $"{name.rect} runs into the play button at {play}");
        }
    }

    [Fact]
    public void The_preview_stands_still_and_nothing_takes_it_for_a_player()
    {
        var (t, _, screen) = Menu(() => Seed(("Ada", 0)));
        using (t)
        {
            GameObject preview = screen.characterPreviewer!;
            // The previewer is only the stand; the character model is its first child.
            GameObject body = preview.transform.GetChild(0).gameObject;
            Vector3 at = body.transform.position;
            // Sixty steps give gravity, input or movement code time to shift the body, were any of
            // it still running.
            t.Step(60);
            Assert.Equal(at, body.transform.position);
            Assert.Equal(screen.previewSpot!.position, preview.transform.position);
            Assert.False(body.GetComponent<CharacterMotor>()!.enabled);
            Assert.False(body.GetComponent<CharacterSystem>()!.enabled);
            Assert.False(body.GetComponent<FPSController>()!.enabled);
            Assert.False(body.GetComponent<CharacterInventory>()!.enabled);
            // An animator left on would bend the still body at the chest.
            Assert.All(body.GetComponentsInChildren<Animator>(true), a => Assert.False(a.enabled));
            Assert.NotEqual("Player", body.tag);
            // A netId of 0 means that the object was never spawned on the network.
            Assert.Equal(0u, body.GetComponent<NetworkIdentity>()!.netId);
            // The model brings a camera of its own. If that were active, it could become
            // Camera.main in place of the menu's.
            Assert.False(body.GetComponentInChildren<FPSCamera>(true)!.MainCamera!.gameObject.activeInHierarchy);
            // The menu looks at it, through its own camera.
            Assert.Same(preview, EngineObject.FindObjectOfType<MenuCamera>()!.Subject);
            Assert.Equal("MenuCamera", Camera.main!.gameObject.name);
        }
    }

    [Fact]
    public void Loading_the_menu_again_and_again_leaves_one_preview()
    {
        var (t, _, _) = Menu(() => Seed(("Ada", 0), ("Bo", 2)));
        using (t)
        {
            for (int i = 0; i < 3; i++)
            {
                t.World.Scenes.LoadSceneImmediate(TestScenes.Play);
                t.Step(2);
                // The menu camera must go with its scene and not carry over into play.
                Assert.Empty(EngineObject.FindObjectsOfType<MenuCamera>());
                t.World.Scenes.LoadSceneImmediate(MainMenuScene.SceneName);
                t.Step(2);
                // Checked after every return, so a preview left behind by one round is caught at
                // once.
                Assert.Single(Previews(t));
            }
            Assert.Empty(t.Problems);
        }
    }

    [Fact]
    public void Playing_a_picked_character_plays_it_and_it_is_picked_again_on_the_next_start()
    {
        var (t, menu, screen) = Menu(() => Seed(("Ada", 0), ("Bo", 2)));
        using (t)
        {
            menu.LevelSelected(TestScenes.Play);
            UiDriver.Click(t, UiDriver.Find(Panel(menu, "Home"), "Characters"));
            // Row 1 is Bo, filed with key K1 and preset 2, the Medic.
            UiDriver.Click(t, UiDriver.Find(screen.Canvas!.transform.GetChild(1), "Play"));
            Assert.Equal("EnterWorld", Shown(menu));
            Assert.Equal("Bo", screen.characterLoaded.PlayerName);
            Assert.Equal(1, PlayerPrefs.GetInt(CharacterCreatorCanvas.IndexKey));

            UiDriver.Click(t, UiDriver.Find(Panel(menu, "EnterWorld"), "SingleGame"));
            // Loading takes a number of steps, so this polls with a limit of 200. If no character
            // appears by then, the reads below fail on null.
            for (int i = 0; i < 200 && Varnix.playerManager!.PlayingCharacter == null; i++) t.Step();
            CharacterSystem me = Varnix.playerManager!.PlayingCharacter!;
            Assert.Equal(("Bo", "K1"), (me.UserName, me.CharacterKey));
            // Compares only the start, since an instance may carry a suffix after its prefab's
            // name.
            Assert.StartsWith("CharacterMedic", me.gameObject.name);
            Varnix.gameManager!.QuitGame();
            t.Step(3);
            // Fetches the menu anew: the variables menu and screen belong to the menu scene that
            // was left for the game.
            Assert.Equal("Bo", MainMenuManager.menu!.characterCreator!.characterLoaded.PlayerName);

            // Picked outside the list (as a command-line start does), the character played stays
            // picked when the menu comes back, whatever the stored index says.
            Varnix.characterManager!.SetupCharacter(Varnix.playerSave!.LoadCharacter("K0"));
            t.World.Scenes.LoadSceneImmediate(MainMenuScene.SceneName);
            t.Step(2);
            Assert.Equal("Ada", MainMenuManager.menu!.characterCreator!.characterLoaded.PlayerName);
            Assert.Equal("Ada", Varnix.gameManager!.UserName);
        }
    }

    [Fact]
    public void Changing_the_look_is_stored_at_once_and_the_preview_is_rebuilt()
    {
        var (t, menu, screen) = Menu(() => Seed(("Ada", 0)));
        using (t)
        {
            // Kept so that the old model can be checked after the change.
            GameObject before = screen.characterPreviewer!;
            menu.OpenPanelByName("ChangeLook");
            t.Step(2);
            UiDriver.Click(t, UiDriver.Find(Panel(menu, "ChangeLook"), "Ranger"));
            Assert.Equal("Home", Shown(menu));
            // Read back from the store, which shows that the new look was written without a
            // separate save step.
            Assert.Equal(1, Varnix.playerSave!.LoadCharacter("K0").CharacterIndex);
            Assert.Equal(("Ada", "K0"), (Varnix.gameManager!.UserName, Varnix.gameManager.CharacterKey));
            // The variable still holds a reference. The engine's == reports a destroyed object as
            // null, which Assert.Null, a plain reference check, would not do.
            Assert.True(before == null);
            // The model is now that of preset 1, while name and key stay those of Ada.
            Assert.StartsWith("CharacterRanger", screen.characterPreviewer!.transform.GetChild(0).name);
            Assert.Single(Previews(t));
        }
    }
}
