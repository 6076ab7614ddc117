
/*
 * Drives the menu's online pages through the same calls and button presses a player would cause,
 * against a match-making service started for the test. HostOnline lists a match, and a second peer
 * then opens the list, chooses a row and ends in the lobby or with a notice. List and Notice read
 * what that peer's menu currently shows. Answers from the service take real time, so each request
 * is followed by LocalMatchMaker.Until before its result is checked.
 */
namespace Lastdrop.Game.Tests.Network;

/// <summary>The menu's online screens against the match-making service, run in the test on a free 127.0.0.1 port.</summary>
public sealed class OnlineMenuTests : IAsyncLifetime
{
    /// <summary>
    /// The test framework creates a new instance for each test, so every test has its own service
    /// and starts with no matches listed.
    /// </summary>
    LocalMatchMaker? service;
    string url = "";

    public async Task InitializeAsync()
    {
        service = await LocalMatchMaker.StartAsync();
        url = service.Url;
    }

    public async Task DisposeAsync()
    {
        if (service is not null) await service.DisposeAsync();
    }


    /// <summary>
    /// The text counts only while the pop-up is actually visible; a closed one gives null, even if
    /// it still holds an old message.
    /// </summary>
    static string? Notice(Session.Peer p) => p.Run(() =>
    {
        PopUpInfo? view = Popup.Pop?.PopupObject;
        return view != null && view.gameObject.activeInHierarchy ? view.ContentText!.text : null;
    });

    static MatchListView List(Session.Peer p) => p.Run(() => MainMenuManager.menu!.Pages.First(x => x.name == "FindGame").GetComponent<MatchListView>()!);

    Session.Peer HostOnline(Session s, string match, string password = "")
    {
        Session.Peer host = s.Add("Host", n =>
        {
            n.matchMakerAddress = url;
            n.matchName = match;
            n.HostPassword = password;
        });
        host.Run(() => host.Net.HostGame(Session.Play, online: true));
        // Hosting online has to wait for the service, so the peer is not yet a host when HostGame
        // returns.
        Assert.True(LocalMatchMaker.Until(s, () => host.Net.isHost), string.Join('\n', host.Lines));
        return host;
    }

    [Fact]
    public void The_online_list_shows_the_listed_match_and_choosing_it_joins_its_lobby()
    {
        using var s = new Session();
        HostOnline(s, "Open Field");
        Session.Peer bob = s.Add("Bob", n => n.matchMakerAddress = url);
        bob.Run(() => MainMenuManager.menu!.FindInternetGame());
        MatchListView list = List(bob);
        Assert.True(LocalMatchMaker.Until(s, () => list.rows.Count == 1), string.Join('\n', bob.Lines));
        // The host is the one player counted; no limit is set here, so the 4 is the default.
        Assert.Equal("Open Field Players 1/4", list.rows[0].GetComponentInChildren<Text>()!.text);

        bob.Run(() => list.rows[0].GetComponent<Button>()!.Press());
        Assert.True(LocalMatchMaker.Until(s, s.LobbyFull), string.Join('\n', bob.Lines));
        Assert.True(bob.Run(() => MainMenuManager.menu!.IsPanelOpened("Lobby")));
    }

    [Fact]
    public async Task Coming_back_to_the_list_asks_the_service_again_and_opening_it_asks_once()
    {
        using var s = new Session();
        HostOnline(s, "Open Field");
        Session.Peer bob = s.Add("Bob", n => n.matchMakerAddress = url);
        int asked = 0;
        // Attached before the list is opened, so that the very first request is counted.
        bob.Run(() => bob.Net.matchListRequested += () => asked++);
        bob.Run(() => MainMenuManager.menu!.FindInternetGame());
        MatchListView list = List(bob);
        Assert.True(LocalMatchMaker.Until(s, () => list.rows.Count == 1), string.Join('\n', bob.Lines));
        Assert.Equal(1, asked);

        // Another match is listed while the player is elsewhere in the menu (never joined, so no host behind it).
        using var other = new MatchMakerClient(url, allowInsecureHttp: true);
        // Created directly at the service, without a game behind it. Only its row is needed, to
        // prove that the second list is a new one.
        Assert.True((await other.CreateMatchAsync(new MatchSettings("Second Field", 8, 47199))).success);
        PanelInstance page = bob.Run(() => MainMenuManager.menu!.Pages.First(x => x.name == "FindGame"));
        bob.Run(() => MainMenuManager.menu!.OpenPanelByName("Home"));
        // The page must really have closed first; otherwise opening it again might not count as
        // coming back.
        Assert.True(LocalMatchMaker.Until(s, () => !page.gameObject.activeSelf));
        bob.Run(() => MainMenuManager.menu!.OpenPanelByName("FindGame"));
        Assert.True(LocalMatchMaker.Until(s, () => list.rows.Count == 2), $"{list.rows.Count} rows");
        // One request for each opening: a refresh that fired twice would give 3 or more.
        Assert.Equal(2, asked);
    }

    [Fact]
    public void A_private_match_asks_in_the_pop_up_says_when_the_password_is_wrong_and_admits_the_right_one()
    {
        using var s = new Session();
        HostOnline(s, "Locked", "Tr0ub4dor-and-3");
        Session.Peer bob = s.Add("Bob", n => n.matchMakerAddress = url);
        bob.Run(() => MainMenuManager.menu!.FindInternetGame());
        MatchListView list = List(bob);
        Assert.True(LocalMatchMaker.Until(s, () => list.rows.Count == 1));
        Assert.Equal("Locked Players 1/4 is Private", list.rows[0].GetComponentInChildren<Text>()!.text);
        PopUpPassword ask = bob.Run(() => Popup.Pop!.PopupPasswordObject!);

        // Makes one whole attempt: the row opens the prompt, the text is handed over through
        // SetPassword before Ok confirms it, and Ok closes the prompt. It is used for both
        // attempts, so the row must still work after a refusal.
        void Try(string password)
        {
            bob.Run(() => list.rows[0].GetComponent<Button>()!.Press());
            Assert.True(ask.gameObject.activeSelf);
            bob.Run(() =>
            {
                ask.ServerNameText!.text = password;
                ask.SetPassword(ask.ServerNameText);
                ask.Ok();
            });
            Assert.False(ask.gameObject.activeSelf);
        }

        Try("guess");
        Assert.True(LocalMatchMaker.Until(s, () => Notice(bob) is not null), string.Join('\n', bob.Lines));
        Assert.Equal("Unable to connect\nThe password is wrong.", Notice(bob));
        // A refused player is left disconnected and on the list page, ready to try again.
        Assert.False(bob.Net.isNetworkActive);
        Assert.True(bob.Run(() => MainMenuManager.menu!.IsPanelOpened("FindGame")));
        // The notice is dismissed as a player would do it before trying again.
        bob.Run(() => Popup.Pop!.PopupObject!.Close());

        Try("Tr0ub4dor-and-3");
        Assert.True(LocalMatchMaker.Until(s, s.LobbyFull), string.Join('\n', bob.Lines));
        // Only the start of the password is searched for, so a shortened form in the log would be
        // caught as well.
        Assert.DoesNotContain(bob.Lines, l => l.Contains("Tr0ub4dor", StringComparison.Ordinal));
    }

    [Fact]
    public void An_unreachable_service_is_said_in_the_list_and_when_hosting_online()
    {
        using var s = new Session();
        // Nothing listens there.
        string nowhere = $"http://127.0.0.1:{SessionTestsPort()}/";
        Session.Peer bob = s.Add("Bob", n => n.matchMakerAddress = nowhere);
        bob.Run(() => MainMenuManager.menu!.FindInternetGame());
        MatchListView list = List(bob);
        Assert.True(LocalMatchMaker.Until(s, () => list.Message!.text == MatchListView.UnreachableText), list.Message!.text);

        bob.Run(() =>
        {
            MainMenuManager menu = MainMenuManager.menu!;
            menu.OpenPanelByName("HostGame");
            // The scene is chosen before hosting is asked for, as a player would do on this page.
            menu.SceneStart = Session.Play;
            menu.HostGameOnline();
        });
        Assert.True(LocalMatchMaker.Until(s, () => Notice(bob) is not null));
        Assert.Equal($"Couldn't reach the match-making service at {nowhere}.", Notice(bob));
        // The failure leaves the player on the hosting page and not in a lobby.
        Assert.True(bob.Run(() => MainMenuManager.menu!.IsPanelOpened("HostGame")));
    }

    /// <summary>
    /// Port 0 makes the system pick a free port. The listener is released on return, so the number
    /// belongs to a port that has just been given up and connections to it should be refused.
    /// </summary>
    static int SessionTestsPort()
    {
        using var l = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        l.Start();
        return ((System.Net.IPEndPoint)l.LocalEndpoint).Port;
    }

    [Fact]
    public void Refresh_then_back_leaves_the_online_list()
    {
        using var s = new Session();
        Session.Peer bob = s.Add("Bob", n => n.matchMakerAddress = url);
        bob.Run(() =>
        {
            MainMenuManager menu = MainMenuManager.menu!;
            menu.FindInternetGame();
            // Opening the page while it is already open acts as a refresh and must not add a
            // second step to the way back, so a single step leads to Home.
            menu.FindInternetGame();
            menu.OpenPreviousPanel();
            Assert.True(menu.IsPanelOpened("Home"));
            Assert.False(menu.IsPanelOpened("FindGame"));
        });
    }
}
