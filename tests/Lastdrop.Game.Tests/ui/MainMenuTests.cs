/*
 * Exercises the main menu end to end: page navigation, LAN hosting and the lobby, starting and
 * leaving a single game, connection settings, name entry and the connecting timeout. Nearly every
 * test gets a world and menu from one helper, which prepares the stored data, loads the menu scene
 * and steps twice before handing both over. Tests then act through clicks, keys or direct calls,
 * step the world so the interface can react, and read the result from pages, network settings or
 * stored preferences. Each test disposes its world, and one builds three in turn to compare
 * startups.
 */
namespace Lastdrop.Game.Tests.Ui;

public class MainMenuTests
{
    /// <summary>
    /// A static constructor runs once, before the first test of the class, so the game content is
    /// registered ahead of any world that needs it.
    /// </summary>
    static MainMenuTests() => GameContent.Register();

    /// <summary>The menu over a store with one character, so it opens on "Home".</summary>
    static (GameTestWorld t, MainMenuManager menu) Menu(Action? beforeLoad = null, bool seed = true)
    {
        var t = new GameTestWorld(0.05f);
        if (seed) CharacterScreenTests.Seed(("Ada", 0));
        // The hook runs after seeding and before the scene loads, which makes it the place to
        // write preferences the menu reads at startup. Written later, they would miss that read.
        beforeLoad?.Invoke();
        t.World.Scenes.LoadSceneImmediate(MainMenuScene.SceneName);
        t.Step(2);
        return (t, MainMenuManager.menu!);
    }

    static GameObject Find(MainMenuManager menu, string name) => UiDriver.Find(menu.transform, name);

    /// <summary>
    /// Lists every active page, so equality with one name also fails when another page stays open
    /// beside it.
    /// </summary>
    static string Shown(MainMenuManager menu) => string.Join(",", menu.Pages.Where(p => p.gameObject.activeSelf).Select(p => p.name));

    [Fact]
    public void The_menu_has_every_panel_and_opens_home_with_the_mouse_free()
    {
        var (t, menu) = Menu();
        using (t)
        {
            string[] needed = ["Home", "NewCharacter", "CreateCharacter", "EnterWorld", "FindGame", "Lobby"];
            Assert.All(needed, n => Assert.Contains(menu.Pages, p => p.name == n));
            Assert.Equal("Home", Shown(menu));
            Assert.False(Varnix.gameManager!.IsPlaying);
            Assert.False(MouseLock.MouseLocked);
            Assert.NotNull(Popup.Pop);
            Assert.Empty(t.Problems);
        }
    }

    [Fact]
    public void Clicking_through_the_screens_and_escape_goes_back_one_step()
    {
        var (t, menu) = Menu();
        using (t)
        {
            UiDriver.Click(t, Find(menu, "HostGame"));
            Assert.Equal("HostGame", Shown(menu));
            UiDriver.Key(t, KeyCode.Escape);
            Assert.Equal("Home", Shown(menu));
            UiDriver.Click(t, Find(menu, "Options"));
            Assert.Equal("Options", Shown(menu));
            // The search starts from the Options page and not from the menu root, so a Back button
            // on another page cannot be picked instead.
            UiDriver.Click(t, UiDriver.Find(menu.Pages.First(p => p.name == "Options").transform, "Back"));
            Assert.Equal("Home", Shown(menu));
        }
    }

    [Fact]
    public void Hosting_on_the_lan_opens_the_lobby_with_the_host_ready_and_leave_comes_back()
    {
        var (t, menu) = Menu();
        using (t)
        {
            GameNetwork net = Varnix.gameNetwork!;
            // A free UDP port is chosen before hosting starts, so the test does not depend on the
            // default port being unused on the machine.
            net.networkPort = FreePort.Udp();
            menu.OpenPanelByName("HostGame");
            t.Step();
            UiDriver.Click(t, UiDriver.Find(menu.Pages.First(p => p.name == "HostGame").transform, "HostLan"));
            t.Step(3);
            Assert.True(net.isNetworkActive);
            Assert.Contains("Host Game", t.World.Log.Lines);
            Assert.Equal("Lobby", Shown(menu));
            GameLobby lobby = GameLobby.instance!;
            // Assert.Single both checks that the host is alone in the lobby and returns its row,
            // which must be the same object the lobby treats as the local player.
            PlayerLobby me = Assert.Single(lobby.players);
            Assert.Same(me, lobby.currentPlayerLobby);
            Assert.Equal("Ready", me.StatusText!.text);
            Assert.True(lobby.StartButton!.gameObject.activeSelf);
            UiDriver.Click(t, UiDriver.Find(menu.Pages.First(p => p.name == "Lobby").transform, "Leave"));
            t.Step(2);
            Assert.False(net.isNetworkActive);
            // Only the lobby's closing is required here; which page takes its place is left open.
            Assert.NotEqual("Lobby", Shown(menu));
        }
    }

    [Fact]
    public void A_first_start_plays_zombieland_and_a_stored_level_is_kept()
    {
        var (t, menu) = Menu();
        using (t)
        {
            Assert.Equal("zombieland", menu.SceneStart);
            menu.LevelSelected(TestScenes.Play);
            Assert.Equal(TestScenes.Play, PlayerPrefs.GetString(MainMenuManager.StartSceneKey));
        }
        // The preference is written before this second menu loads, so SceneStart can match it only
        // by being read at startup. The first world is already disposed by then.
        var (t2, menu2) = Menu(() => PlayerPrefs.SetString(MainMenuManager.StartSceneKey, TestScenes.Play));
        using (t2) Assert.Equal(TestScenes.Play, menu2.SceneStart);

        // A stored name that matches no level falls back to zombieland and is also reported as a
        // problem, so the bad value does not pass silently.
        var (t3, menu3) = Menu(() => PlayerPrefs.SetString(MainMenuManager.StartSceneKey, "atlantis"));
        using (t3)
        {
            Assert.Equal("zombieland", menu3.SceneStart);
            Assert.Contains(t3.Problems, p => p.Contains("atlantis"));
        }
    }

    [Fact]
    public void A_single_game_loads_the_level_puts_the_player_in_and_leaving_comes_back()
    {
        var (t, menu) = Menu(() => PlayerPrefs.SetString("user_name", "Ada"));
        using (t)
        {
            menu.LevelSelected(TestScenes.Play);
            UiDriver.Click(t, Find(menu, "SingleGame"));
            // Loading takes several steps, so the loop polls for the scene with a limit of 20. If
            // the limit runs out, the scene assertion below fails.
            for (int i = 0; i < 20 && SceneManager.GetActiveScene().name != TestScenes.Play; i++) t.Step();
            // The connector asks the server for the character a moment after the scene is in.
            for (int i = 0; i < 200 && Varnix.playerManager!.PlayingCharacter == null; i++) t.Step();
            Assert.Equal(TestScenes.Play, SceneManager.GetActiveScene().name);
            GameManager gm = Varnix.gameManager!;
            Assert.True(gm.IsPlaying);
            CharacterSystem me = Varnix.playerManager!.PlayingCharacter!;
            Assert.True(me.IsMine);
            Assert.Equal("Ada", me.UserName);
            Assert.True(MouseLock.MouseLocked);
            Assert.False(Varnix.levelManager!.Preloader!.activeSelf);

            // Leaving has to undo the whole session: the menu scene returns, play stops, the mouse
            // is released and the network shuts down.
            gm.QuitGame();
            t.Step(3);
            Assert.Equal(MainMenuScene.SceneName, SceneManager.GetActiveScene().name);
            Assert.False(gm.IsPlaying);
            Assert.False(MouseLock.MouseLocked);
            Assert.False(Varnix.gameNetwork!.isNetworkActive);
        }
    }

    [Fact]
    public void A_single_game_of_a_level_that_is_missing_says_so_and_stays_in_the_menu()
    {
        var (t, menu) = Menu();
        using (t)
        {
            // The name is assigned directly, after startup, so the fallback for unknown stored
            // levels has already run and the missing level reaches the start call itself.
            menu.SceneStart = "atlantis";
            menu.StartSinglePlayer();
            t.Step(3);
            Assert.Equal(MainMenuScene.SceneName, SceneManager.GetActiveScene().name);
            Assert.True(Popup.Pop!.PopupObject!.gameObject.activeSelf);
            Assert.Contains("atlantis", Popup.Pop.PopupObject.ContentText!.text);
            // The loading screen must be hidden again after the failure, or it would stay over the
            // menu and the popup.
            Assert.False(Varnix.levelManager!.Preloader!.activeSelf);
        }
    }

    /// <summary>
    /// Surrounding spaces are accepted, while text, an empty field, 0, 70000 (above the 65535 limit
    /// of a port) and a number too large for an int all leave 7777 in place.
    /// </summary>
    [Theory]
    [InlineData("8000", 8000)]
    [InlineData(" 9001 ", 9001)]
    [InlineData("abc", 7777)]
    [InlineData("", 7777)]
    [InlineData("70000", 7777)]
    [InlineData("0", 7777)]
    [InlineData("99999999999", 7777)]
    public void A_port_that_is_no_port_keeps_the_old_one(string typed, int expected)
    {
        var (t, menu) = Menu();
        using (t)
        {
            menu.OpenPanelByName("JoinGame");
            t.Step();
            var info = menu.Pages.First(p => p.name == "JoinGame").GetComponent<ConnectionInfo>()!;
            var field = new GameObject("Port").AddComponent<InputField>();
            field.text = typed;
            info.SetPort(field);
            Assert.Equal(expected, Varnix.gameNetwork!.networkPort);
            // An accepted entry stays in the field exactly as typed, so " 9001 " keeps its spaces,
            // while a rejected one is overwritten with the port still in force.
            Assert.Equal(expected == 7777 ? "7777" : typed, field.text);
        }
    }

    [Fact]
    public void The_connection_screens_show_and_take_the_network_settings()
    {
        var (t, menu) = Menu();
        using (t)
        {
            GameNetwork net = Varnix.gameNetwork!;
            // The name is set before the page opens, because the page is expected to fill its
            // field from the network settings when shown.
            net.matchName = "Friday night";
            menu.OpenPanelByName("HostGame");
            t.Step();
            PanelInstance host = menu.Pages.First(p => p.name == "HostGame");
            var info = host.GetComponent<ConnectionInfo>()!;
            Assert.Equal("Friday night", info.ServerNameText!.text);
            Assert.Equal("Zombieland", info.MapSelect!.text);

            UiDriver.Click(t, info.ServerNameText.gameObject);
            // End puts the caret after the existing text wherever the click landed, so the typing
            // appends. The closing newline submits the field.
            UiDriver.Key(t, KeyCode.End);
            UiDriver.Type(t, " 😀\n");
            Assert.Equal("Friday night 😀", net.matchName);
            info.PaasswordText!.text = "s3cret";
            info.SetPassword(info.PaasswordText);
            Assert.Equal("s3cret", net.HostPassword);
        }
    }

    [Fact]
    public void Any_characters_in_the_name_field_reach_the_store_unchanged_and_stay_inside_the_field()
    {
        // The profile's own name, as it is before any character is picked.
        var (t, menu) = Menu(seed: false);
        using (t)
        {
            menu.OpenPanelByName("Home");
            t.Step();
            GameObject field = Find(menu, "PlayerName");
            UiDriver.Click(t, field);
            // Mixes Greek letters, an emoji that takes two UTF-16 units, and quote and comment
            // marks, so any escaping, filtering or splitting on the way to the store would show up
            // in the comparison.
            string name = "Ζωή 😀 '; DROP TABLE--";
            UiDriver.Type(t, name + "\n");
            Assert.Equal(name, Varnix.gameManager!.UserName);
            Assert.Equal(name, PlayerPrefs.GetString("user_name"));

            // Long after the first click, so this one is no double click (which would select everything).
            t.Step(10);
            UiDriver.Click(t, field);
            UiDriver.Key(t, KeyCode.End);
            // The stored name is already 22 UTF-16 units long, so just 2 of these 60 letters fit
            // before the limit of 24 checked at the end.
            UiDriver.Type(t, new string('W', 60) + "\n");
            t.World.UI.BuildDrawList();
            Rect box = UISystem_TopLeft(RectTransform.Of(field).screenRect);
            var text = t.World.UI.drawList.commands.First(c => c.kind == UIDrawKind.Text && c.text!.StartsWith("Ζωή", StringComparison.Ordinal));
            int at = t.World.UI.drawList.commands.ToList().IndexOf(text);
            // Takes the nearest clip command drawn before the name. If that were a ClipEnd, no
            // clip would be open and the text could spill out, so it must be a Clip lying within
            // the field's width.
            UIDrawCommand clip = t.World.UI.drawList.commands.Take(at).Last(c => c.kind is UIDrawKind.Clip or UIDrawKind.ClipEnd);
            Assert.Equal(UIDrawKind.Clip, clip.kind);
            Assert.True(clip.rect.x >= box.x && clip.rect.xMax <= box.xMax, $"{clip.rect} inside {box}");
            Assert.Equal(24, Varnix.gameManager.UserName.Length);
        }
    }

    /// <summary>
    /// Flips a rectangle measured from the bottom of a 720-high screen into one measured from the
    /// top, as the draw commands use. A rectangle at y 100 with height 40 moves to 720 - 100 - 40 =
    /// 580.
    /// </summary>
    static Rect UISystem_TopLeft(Rect r) => new(r.x, 720 - r.y - r.height, r.width, r.height);

    /// <summary>
    /// Results stay between 0 and the maximum. Unreadable or negative text gives 0, but a run of
    /// digits too long for an int counts as a large number and gives the maximum, 20 here.
    /// </summary>
    [Theory]
    [InlineData("5", 20, 5)]
    [InlineData("25", 20, 20)]
    [InlineData("", 20, 0)]
    [InlineData("abc", 20, 0)]
    [InlineData("-3", 20, 0)]
    [InlineData("99999999999999", 20, 20)]
    public void The_bot_number_is_parsed_and_held_within_the_maximum(string text, int max, int expected)
        => Assert.Equal(expected, GameLobby.ParseBots(text, max));

    [Fact]
    public void The_lobby_shows_rows_in_order_and_the_host_gets_the_bot_field_and_start()
    {
        var (t, menu) = Menu();
        using (t)
        {
            menu.OpenPanelByName("Lobby");
            t.Step();
            GameLobby lobby = GameLobby.instance!;
            GameNetwork net = Varnix.gameNetwork!;
            // A host nobody can join gives the real host row; the guest row is a copy of the same template.
            net.acceptClients = false;
            net.HostGame(TestScenes.Play, false);
            t.Step(2);
            // The guest row is added by hand with no connection behind it, so its name and ready
            // state are set by calling the handlers directly.
            var guest = EngineObject.Instantiate(net.lobbyPlayerPrefab!).GetComponent<PlayerLobby>()!;
            lobby.AddPlayer(guest);
            guest.OnMyName("Guest");
            guest.OnClientReady(false);
            List<PlayerLobby> rows = [lobby.players[0], guest];
            Assert.Same(rows[0], lobby.currentPlayerLobby);
            lobby.BotNumber!.text = "72";
            // The limit is applied during the step: 72 becomes 50 both in the field and in the
            // game manager.
            t.Step();
            Assert.Equal("50", lobby.BotNumber.text);
            Assert.Equal(50, Varnix.gameManager!.BotNumber);
            Assert.True(lobby.StartButton!.gameObject.activeSelf);
            Assert.False(lobby.ReadyButton!.gameObject.activeSelf);
            Assert.Equal(("Ready", "Waiting"), (rows[0].StatusText!.text, rows[1].StatusText!.text));
            // The second row sits one row height of 44 plus the gap below the first; the offset is
            // negative because rows run downwards.
            Assert.Equal(-(44f + PlayerLobby.Gap), rows[1].GetComponent<RectTransform>()!.anchoredPosition.Y);

            EngineObject.Destroy(rows[0].gameObject);
            // After this step the destroyed host row must be gone from the list and the guest must
            // have moved up to offset 0.
            t.Step();
            Assert.Equal([rows[1]], lobby.players);
            Assert.Equal(0f, rows[1].GetComponent<RectTransform>()!.anchoredPosition.Y);
        }
    }

    [Theory]
    [InlineData("HostGame")]
    [InlineData("JoinGame")]
    [InlineData("FindGame")]
    [InlineData("Options")]
    [InlineData("Lobby")]
    public void Every_row_of_a_card_stays_inside_it(string name)
    {
        var (t, menu) = Menu();
        using (t)
        {
            menu.OpenPanelByName(name);
            // The host's lobby with every row it can show: the warning of a game without the service.
            if (name == "Lobby") GameLobby.instance!.warningDirectPlayServer!.SetActive(true);
            t.Step(2);
            t.World.UI.BuildDrawList();
            Transform content = UiDriver.Find(menu.Pages.First(p => p.name == name).transform, "Content").transform;
            // The card is the content's parent, so rows are measured against the visible frame and
            // not against a content area that might itself overflow.
            Rect box = RectTransform.Of(content.parent!.gameObject).screenRect;
            for (int i = 0; i < content.childCount; i++)
            {
                Transform row = content.GetChild(i);
                // Hidden rows are not drawn, so their position does not count.
                if (!row.gameObject.activeSelf) continue;
                Rect r = RectTransform.Of(row.gameObject).screenRect;
                // All four edges are checked, with half a unit of slack for rounding in the
                // layout.
                Assert.True(r.x >= box.x - 0.5f && r.xMax <= box.xMax + 0.5f && r.y >= box.y - 0.5f && r.yMax <= box.yMax + 0.5f,
                    $"{name}: {row.gameObject.name} at {r} leaves the card {box}");
            }
        }
    }

    [Fact]
    public void The_connecting_screen_times_out_after_ten_seconds()
    {
        var (t, menu) = Menu();
        using (t)
        {
            menu.OpenPanelByName("Connecting");
            t.Step();
            var ev = menu.Pages.First(p => p.name == "Connecting").GetComponent<ConnectingEvent>()!;
            Assert.Equal(ConnectingEvent.ConnectingText, ev.TextInfo!.text);
            // Times are counted from the screen's own start stamp, so the steps spent loading and
            // opening do not matter. The two checks at 9.9 and 10.05 seconds bracket the limit
            // closely: still waiting at the first, timed out at the second.
            t.StepUntil(ev.timeTemp + 9.9f);
            Assert.True(ev.Preloading!.activeSelf);
            t.StepUntil(ev.timeTemp + 10.05f);
            Assert.Equal(ConnectingEvent.TimedOutText, ev.TextInfo.text);
            Assert.False(ev.Preloading.activeSelf);
        }
    }
}
