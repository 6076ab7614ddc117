/*
 * Each test builds a Session of peers, drives a peer's menu as a player would, then steps the
 * session until the network and menu settle and checks the open panel and the pop-up text.
 * JoinFromMenu starts a join, while Notice and Opened read what is on screen. Access to a peer's
 * menu or pop-up goes through Peer.Run, because statics such as MainMenuManager.menu stand for a
 * different object in each peer's world. Sessions made with udp: true use real sockets, which the
 * lookup and time-out cases need; the others use the memory network.
 */
namespace Lastdrop.Game.Tests.Network;

/// <summary>What the player sees when a session can't start or ends against their will, and that the menu still works after it.</summary>
public class SessionFailureTests
{
    /// <summary>The question pop-up's text while it is shown, or null.</summary>
    static string? Notice(Session.Peer p) => p.Run(() =>
    {
        // The pop-up object outlives its closing, so existence alone doesn't count as a notice; it
        // has to be active in the hierarchy too.
        PopUpInfo? view = Popup.Pop?.PopupObject;
        return view != null && view.gameObject.activeInHierarchy ? view.ContentText!.text : null;
    });

    static bool Opened(Session.Peer p, string panel) => p.Run(() => MainMenuManager.menu!.IsPanelOpened(panel));

    /// <summary>
    /// Sets address and port straight on the network manager and then calls the menu's ConnectIP.
    /// Nothing is stepped here, so a caller can look at the menu before any answer arrives.
    /// </summary>
    static void JoinFromMenu(Session.Peer p, string address, int port)
    {
        p.Run(() =>
        {
            MainMenuManager menu = MainMenuManager.menu!;
            // The panel is opened only when it isn't up yet, so a second try after a failure goes
            // on from the panel that failure left open.
            if (!menu.IsPanelOpened("JoinGame")) menu.OpenPanelByName("JoinGame");
            p.Net.networkAddress = address;
            p.Net.networkPort = port;
            menu.ConnectIP();
        });
    }

    [Fact]
    public void An_address_that_cant_be_resolved_says_so_and_a_good_join_in_the_same_world_reaches_the_lobby()
    {
        using var s = new Session(udp: true);
        Session.Peer host = s.HostLan();
        Session.Peer bob = s.Add("Bob");
        // Longer than any host name may be, so it fails without asking a name server.
        JoinFromMenu(bob, new string('a', 300), s.Port);
        // Waits for both the network to be down and the notice to be up, since the retry below
        // needs a peer that is no longer active.
        Assert.True(s.Until(() => !bob.Net.isNetworkActive && Notice(bob) is not null), string.Join('\n', bob.Lines));
        Assert.Contains("could not be found", Notice(bob));
        Assert.True(Opened(bob, "JoinGame"));
        Assert.DoesNotContain(s.H.Problems(bob.World), l => l.Contains("Exception", StringComparison.Ordinal));

        // The first notice is closed before the retry, as a player would have to do.
        bob.Run(() => Popup.Pop!.PopupObject!.Close());
        JoinFromMenu(bob, "127.0.0.1", s.Port);
        // Checked with no step in between: ConnectIP has to switch the panel itself, not a later
        // frame.
        Assert.True(bob.Run(() => MainMenuManager.menu!.IsPanelOpened("Connecting")));
        Assert.True(s.Until(s.LobbyFull), string.Join('\n', bob.Lines));
        Assert.True(Opened(bob, "Lobby"));
        // lobbySlots can hold null entries, so only filled ones are counted: the host's row and
        // Bob's.
        Assert.Equal(2, host.Net.lobbySlots.Count(r => r is not null));
    }

    [Fact]
    public void A_join_that_gets_no_answer_shows_the_time_out_on_the_connecting_panel_and_cancel_goes_back()
    {
        using var s = new Session(udp: true);
        // Two separate clocks are cut to one second: the network manager's connectTimeout here and
        // the connecting panel's own Timeout on the next line. Both must be set before the join
        // starts.
        Session.Peer bob = s.Add("Bob", n => n.connectTimeout = 1f);
        bob.Run(() => MainMenuManager.menu!.Pages.First(p => p.name == "Connecting").GetComponent<ConnectingEvent>()!.Timeout = 1f);
        // Nobody listens on the session's port.
        JoinFromMenu(bob, "127.0.0.1", s.Port);
        // The component is kept from the panel that is current right after the join, so the later
        // checks read the same panel's text even if the menu moved on.
        ConnectingEvent ev = bob.Run(() => MainMenuManager.menu!.currentPanel!.GetComponent<ConnectingEvent>()!);
        Assert.Equal(ConnectingEvent.ConnectingText, ev.TextInfo!.text);
        Assert.True(s.Until(() => !bob.Net.isNetworkActive, 5f));
        // The panel changes its text in its own update, so a few more frames are run after the
        // network has stopped.
        s.H.Step(3);
        Assert.Equal(ConnectingEvent.TimedOutText, ev.TextInfo.text);
        Assert.False(ev.Preloading!.activeSelf);
        // A time-out doesn't close the panel by itself; the player leaves it with the cancel
        // below.
        Assert.True(Opened(bob, "Connecting"));

        bob.Run(() => MainMenuManager.menu!.CancelConnecting());
        Assert.True(Opened(bob, "JoinGame"));
    }

    [Fact]
    public void A_refused_join_returns_to_the_join_panel_with_a_notice()
    {
        using var s = new Session();
        Session.Peer bob = s.Add("Bob");
        // The memory network refuses at once when nobody listens.
        JoinFromMenu(bob, "127.0.0.1", s.Port);
        Assert.True(s.Until(() => Notice(bob) is not null));
        Assert.Contains($"Could not connect to 127.0.0.1:{s.Port}", Notice(bob));
        Assert.True(Opened(bob, "JoinGame"));
        Assert.False(bob.Net.isNetworkActive);
    }

    [Fact]
    public void A_port_in_use_says_so_and_a_single_game_still_starts_afterwards()
    {
        using var s = new Session();
        // This host stays up for the whole test and so keeps the session's port taken when the
        // second peer tries to host.
        s.HostLan();
        Session.Peer second = s.Add("Second");
        second.Run(() =>
        {
            MainMenuManager menu = MainMenuManager.menu!;
            menu.OpenPanelByName("HostGame");
            menu.SceneStart = Session.Play;
            menu.HostGame();
        });
        // One step is enough because hosting fails at once; there is no time-out to wait for.
        s.H.Step();
        Assert.Contains($"UDP port {s.Port}", Notice(second));
        Assert.True(Opened(second, "HostGame"));
        Assert.False(second.Net.isNetworkActive);

        // The failed attempt must leave nothing behind that blocks a start, so the same peer goes
        // straight on to a single game.
        second.Run(() => MainMenuManager.menu!.StartSinglePlayer());
        Assert.True(s.Until(() => second.Scene == Session.Play, 5f), string.Join('\n', second.Lines));
    }

    /// <summary>
    /// Each row gives the way the match ends and the exact notice the client must then show. The
    /// first value picks the branch in the test.
    /// </summary>
    public static TheoryData<string, string> Endings => new()
    {
        { "host leaves", "The host left the game." },
        { "kicked", "The host removed you from the game." },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void A_client_sent_back_to_the_menu_is_told_why(string how, string said)
    {
        using var s = new Session();
        Session.Peer host = s.HostLan(configure: n => n.AutoStart = true);
        // With AutoStart on, a minimum of two players holds the match back until Bob is in the
        // lobby.
        host.Run(() => host.Net.minPlayers = 2);
        Session.Peer bob = s.Join("Bob");
        Assert.True(s.Until(s.LobbyFull));
        bob.Run(() => bob.MyRow!.OnReadyClicked());
        Assert.True(s.Until(() => bob.Scene == Session.Play && host.Scene == Session.Play, 10f));

        // Connections holds remote peers and not the host's own player, so Single yields Bob.
        if (how == "kicked") host.Run(() => host.Net.KickPlayer(host.Net.server!.Connections.Values.Single()));
        else host.Run(() => host.Net.Disconnect());
        Assert.True(s.Until(() => bob.Scene == Session.Lobby && Notice(bob) is not null, 10f), string.Join('\n', bob.Lines));
        Assert.Equal(said, Notice(bob));
    }

    [Fact]
    public void Leaving_the_lobby_goes_back_to_the_panel_the_game_was_joined_or_hosted_from()
    {
        using var s = new Session();
        Session.Peer host = s.Add("Host");
        // The HostGame panel is opened before hosting because the panel current at that moment is
        // the one the menu must come back to on leaving.
        host.Run(() =>
        {
            MainMenuManager.menu!.OpenPanelByName("HostGame");
            host.Net.HostGame(Session.Play, online: false);
        });
        Session.Peer bob = s.Add("Bob");
        JoinFromMenu(bob, "127.0.0.1", s.Port);
        Assert.True(s.Until(s.LobbyFull), string.Join('\n', bob.Lines));
        Assert.True(Opened(bob, "Lobby"));
        // Bob leaves first, so the host is still in its lobby and its own way back can be checked
        // afterwards.
        bob.Run(() => GameLobby.instance!.DisconnectMatch());
        s.H.Step(5);
        Assert.False(bob.Net.isNetworkActive);
        Assert.Equal("JoinGame", bob.Run(() => MainMenuManager.menu!.currentPanel!.name));

        Assert.True(Opened(host, "Lobby"));
        host.Run(() => GameLobby.instance!.DisconnectMatch());
        s.H.Step(5);
        Assert.False(host.Net.isNetworkActive);
        Assert.Equal("HostGame", host.Run(() => MainMenuManager.menu!.currentPanel!.name));
    }

    [Fact]
    public void Leaving_on_purpose_shows_no_notice()
    {
        using var s = new Session();
        s.HostLan();
        Session.Peer bob = s.Join("Bob");
        Assert.True(s.Until(s.LobbyFull));
        // Ends in a lost connection like the failures above, but by the player's own choice, so
        // the pop-up must stay hidden.
        bob.Run(() => GameLobby.instance!.DisconnectMatch());
        s.H.Step(5);
        Assert.False(bob.Net.isNetworkActive);
        Assert.Null(Notice(bob));
    }
}
