/*
 * Tests the screens around joining a game: the connection settings, the connecting display, the
 * lobby's bot field and the password prompt. The first two build their component by hand in a
 * `GameTestWorld`, on an object that stays inactive until its fields are set. The others run whole
 * peers in a `Session`, wait until the lobby player exists where they need one, and read each
 * peer's state inside its `Run`.
 */
namespace Lastdrop.Game.Tests.Network;

/// <summary>The connection settings screen, the connecting display and the lobby's bot field.</summary>
public class ConnectionScreensTests
{
    [Fact]
    public void Connection_settings_fill_from_the_manager_and_copy_back_and_a_bad_port_is_ignored()
    {
        using var t = new GameTestWorld();
        var s = GameSetup.Build();
        GameNetwork net = s.Network!;
        // Set before the screen is switched on, because the fields are filled from the manager at
        // that moment.
        net.networkPort = 7000;
        net.HostNameFillter = "eu";
        var go = new GameObject("settings");
        // Kept inactive while the component is added and wired up, so it does not wake before its
        // text fields exist.
        go.SetActive(false);
        var info = go.AddComponent<ConnectionInfo>();
        InputField Field(string name)
        {
            var f = new GameObject(name);
            f.transform.SetParent(go.transform, false);
            return f.AddComponent<InputField>();
        }
        (info.PortText, info.ServerIPText, info.ServerNameText, info.ServerNameFillterText) = (Field("Port"), Field("IP"), Field("Name"), Field("Filter"));
        go.SetActive(true);
        Assert.Equal(("7000", "localhost", "Lastdrop", "eu"), (info.PortText.text, info.ServerIPText.text, info.ServerNameText.text, info.ServerNameFillterText.text));

        // Text that is not a number leaves the port at 7000, and the valid one after it shows that
        // the setter still works.
        info.SetPort("abc");
        Assert.Equal(7000, net.networkPort);
        info.SetPort("7100");
        info.SetServerIP("10.0.0.2");
        info.SetServerName("Ours");
        info.SetServerNameFillter("us");
        info.SetPassword("pw");
        Assert.Equal((7100, "10.0.0.2", "Ours", "us", "pw"), (net.networkPort, net.networkAddress, net.matchName, net.HostNameFillter, net.HostPassword));
    }

    [Fact]
    public void The_connecting_display_times_out_after_ten_seconds()
    {
        using var t = new GameTestWorld();
        var go = new GameObject("connecting");
        // As with the settings screen, the component must not wake before its label and its busy
        // object are assigned.
        go.SetActive(false);
        var busy = new GameObject("busy");
        busy.SetActive(false);
        var c = go.AddComponent<ConnectingEvent>();
        c.Preloading = busy;
        var label = new GameObject("label");
        label.transform.SetParent(go.transform, false);
        c.TextInfo = label.AddComponent<Text>();
        go.SetActive(true);
        Assert.Equal("Connecting to server", c.TextInfo.text);
        Assert.True(busy.activeSelf);
        // No step is taken before the object is switched on, so 9.75 and 10.5 seconds lie on
        // either side of the ten-second limit.
        t.StepUntil(9.75f);
        Assert.Equal("Connecting to server", c.TextInfo.text);
        t.StepUntil(10.5f);
        Assert.Equal("Connecting Time out", c.TextInfo.text);
        Assert.False(busy.activeSelf);
    }

    [Theory]
    [InlineData("3", "3", 3)]
    [InlineData("55", "50", 50)]
    [InlineData("", "0", 0)]
    [InlineData("many", "0", 0)]
    public void The_bot_field_is_read_into_the_profile_and_capped(string typed, string shown, int bots)
    {
        using var s = new Session();
        Session.Peer host = s.HostLan();
        // The lobby is usable once its local player exists, so the bot field is not touched before
        // that.
        Assert.True(s.Until(() => host.Run(() => GameLobby.instance?.currentPlayerLobby) is not null));
        GameLobby lobby = host.Run(() => GameLobby.instance!);
        Assert.Equal("1", lobby.BotNumberText);
        lobby.BotNumberText = typed;
        // The typed text is taken over during a step. "55" is cut to 50 in the field as well as in
        // the profile, and "many" turns into 0 in both.
        s.H.Step();
        Assert.Equal((shown, bots), (lobby.BotNumberText, host.Game.BotNumber));
        Assert.True(lobby.BotNumber!.gameObject.activeSelf);
    }

    [Fact]
    public void Only_the_host_sees_the_bot_field_and_its_caption()
    {
        using var s = new Session();
        Session.Peer host = s.HostLan();
        Session.Peer client = s.Join("Bob");
        Assert.True(s.Until(() => client.Run(() => GameLobby.instance?.currentPlayerLobby) is not null));
        // One more step after the player exists, so the lobby can settle which controls this peer
        // gets to see.
        s.H.Step();
        Assert.Equal((true, true), host.Run(() => (GameLobby.instance!.BotNumber!.gameObject.activeSelf, GameLobby.instance.BotLabel!.activeSelf)));
        Assert.Equal((false, false), client.Run(() => (GameLobby.instance!.BotNumber!.gameObject.activeSelf, GameLobby.instance.BotLabel!.activeSelf)));
    }

    [Fact]
    public void A_private_match_asks_for_the_password_and_cancel_leaves_the_match_making_session()
    {
        using var s = new Session();
        Session.Peer p = s.Add("Bob");
        string? header = null;
        p.Run(() =>
        {
            MainMenuManager menu = MainMenuManager.menu!;
            menu.OpenPanelByName("FindGame");
            // Stands in for the dialog and cancels from within the call, so the whole refusal has
            // run by the time `EnterGame` returns and needs no stepping.
            p.Net.passwordPrompt = (h, ok, cancel) =>
            {
                header = h;
                cancel();
            };
            p.Net.MatchSelect(new MatchDescription(42, "Locked", 1, 8, isPrivate: true));
            // Selecting records the match at once; the password is not asked for until
            // `EnterGame`.
            Assert.Equal(42ul, p.Net.currentMatchID);
            menu.EnterGame(VarnixGameType.Connect);
        });
        // Compared exactly, including the space at the end. A null here would mean that the prompt
        // was never called.
        Assert.Equal("need password ", header);
        // Cancelling has to undo all three: the selected match, the match maker and the running
        // network.
        Assert.Null(p.Net.MatchSelected);
        Assert.Null(p.Net.matchMaker);
        Assert.False(p.Net.isNetworkActive);
        // Back where the join started.
        Assert.True(p.Run(() => MainMenuManager.menu!.IsPanelOpened("FindGame")));
        // Other log lines are filtered out first, so this checks that the three messages come in
        // this order and once each.
        Assert.Equal(["Connect Game", "Need password", "Connecting to matchMaker"], p.Lines.Where(l => l is "Connect Game" or "Need password" or "Connecting to matchMaker"));
    }
}
