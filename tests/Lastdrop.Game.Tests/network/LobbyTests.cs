/*
 * Drives a host and up to two clients through the lobby and into play, reading results from each
 * peer's rows, scene and logged lines. Tests that need a full lobby start from Three, which fixes
 * the order of the slots. Peers are stepped together in simulated time: Until waits for a
 * condition, Advance for a length of time. Statics such as GameLobby.instance differ from peer to
 * peer, so they are read inside Run, which acts as the peer it is called on.
 */
namespace Lastdrop.Game.Tests.Network;

/// <summary>The lobby's rows, the start rules and countdown, the kick and begin messages, and players leaving.</summary>
public class LobbyTests
{
    /// <summary>
    /// Hands the open session to the caller, who must dispose it; hence the "using var _ = s" that
    /// follows each call.
    /// </summary>
    static (Session s, Session.Peer host, Session.Peer bob, Session.Peer carol) Three(bool udp = false)
    {
        var s = new Session(udp);
        Session.Peer host = s.HostLan();
        Session.Peer bob = s.Join("Bob");
        // Waiting for Bob's row before Carol joins puts the host, Bob and Carol in slots 0, 1 and
        // 2, an order the tests index by.
        Assert.True(s.Until(() => bob.MyRow is not null));
        Session.Peer carol = s.Join("Carol");
        Assert.True(s.Until(s.LobbyFull));
        return (s, host, bob, carol);
    }

    [Fact]
    public void Rows_are_named_after_the_user_and_the_row_count_and_every_team_is_zero()
    {
        var (s, host, bob, carol) = Three();
        using var _ = s;
        // The host is always ready; the others wait.
        PlayerLobby[] rows = host.Net.lobbySlots.OfType<PlayerLobby>().ToArray();
        // Names can arrive after the rows do, so this waits for them on the host and for Carol's
        // own copy to agree.
        Assert.True(s.Until(() => rows.All(r => r.playerName.Length > 0) && carol.MyRow!.Name == rows[2].playerName));
        // The list holds the add-row, then one row per player: the name carries the count less one.
        Assert.Equal(["Host1", "Bob2", "Carol3"], rows.Select(r => r.playerName));
        Assert.All(rows, r => Assert.Equal(0, r.playerTeam));
        Assert.Equal([true, false, false], rows.Select(r => r.readyToBegin));
        Assert.Equal(["Ready", "Waiting", "Waiting"], rows.Select(r => r.Status));
        GameLobby lobby = carol.Run(() => GameLobby.instance!);
        Assert.Equal(["Host1", "Bob2", "Carol3"], lobby.players.Select(p => p.playerName));
        // Rows are stacked 43 units apart: row 2 sits at 2 * -43 = -86.
        Assert.Equal([0f, -43f, -86f], lobby.players.Select(p => p.transform.localPosition.Y));
        // The add-row has to remain the last child to stay below the players' rows.
        Assert.Same(lobby.addButtonRow, lobby.playerListContentTransform!.GetChild(lobby.playerListContentTransform.childCount - 1));
        // The host gets kick buttons on the others' rows and a start button; a client a ready button.
        Assert.True(rows[1].RemoveButtonShown);
        // The host's own row reads as leaving, never as kicking itself.
        Assert.Equal(["Leave", "Kick", "Kick"], rows.Select(r => r.RemoveButton!.GetComponentInChildren<Text>()!.text));
        s.H.Step();
        Assert.True(host.Run(() => GameLobby.instance!.StartButton!.gameObject.activeSelf && !GameLobby.instance.ReadyButton!.gameObject.activeSelf));
        Assert.True(carol.Run(() => !GameLobby.instance!.StartButton!.gameObject.activeSelf && GameLobby.instance.ReadyButton!.gameObject.activeSelf));
        Assert.True(host.Run(() => GameLobby.instance!.warningDirectPlayServer!.activeSelf));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Starting_with_players_not_ready_is_refused_once_per_player_and_a_second_start_runs_no_second_countdown(bool udp)
    {
        var (s, host, bob, carol) = Three(udp);
        using var _ = s;
        host.Run(() => host.Net.StartServerGame());
        // One line each for Bob and Carol; the host is ready from the start.
        Assert.Equal(2, host.Count("Can't Start!, Some one not ready"));
        Assert.False(host.Net.startingServer);
        // Longer than the one-second countdown, so a countdown started in spite of the refusal
        // would have changed the scene by now.
        s.H.Advance(1.5f);
        Assert.Equal(Session.Lobby, host.Scene);

        bob.Run(() => bob.MyRow!.OnReadyClicked());
        carol.Run(() => carol.MyRow!.OnReadyClicked());
        // Free slots are null and must not count as players who are not ready.
        Assert.True(s.Until(() => host.Net.lobbySlots.All(r => r is null || r.readyToBegin)));
        // No auto-start: everyone ready still waits for the host.
        s.H.Advance(1f);
        Assert.Equal(Session.Lobby, host.Scene);

        host.Run(() => host.Net.StartServerGame());
        host.Run(() => host.Net.StartServerGame());
        Assert.True(host.Net.startingServer);
        // Still the two lines from the refused start: the second call during the countdown adds
        // none.
        Assert.Equal(2, host.Count("Can't Start!"));
        int frames = 0;
        // Stepped by hand to count the frames: 50 frames of 0.02 s make 1.00 s. The cap of 200, or
        // 4 s, ends the loop if the begin never comes.
        while (host.Count("Game is begin..") == 0 && frames < 200)
        {
            s.H.Step();
            frames++;
        }
        // One second of 20 ms frames, give or take the frame the begin message is read in.
        Assert.InRange(frames * 0.02f, 0.99f, 1.1f);
        Assert.False(host.Net.startingServer);
        Assert.True(s.Until(s.EveryoneHasACharacter));
        Assert.All(s.Peers, p => Assert.Equal(1, p.Count("Game is begin..")));
        Assert.All(s.Peers, p => Assert.Equal(1, p.Run(() => EngineObject.FindObjectsOfType<NetworkGameplayManager>().Length)));
        Assert.All(host.Net.lobbySlots.OfType<PlayerLobby>(), r => Assert.Equal(0, r.countdown));
        // Read from Carol's copy of Bob's row, so a peer that neither hosts nor owns the row must
        // show zero too.
        Assert.Equal(0, carol.Run(() => EngineObject.FindObjectsOfType<PlayerLobby>().Single(r => r.playerName == "Bob2").countdown));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_kick_and_begin_messages_are_ids_48_and_49_with_empty_bodies(bool udp)
    {
        var (s, host, bob, carol) = Three(udp);
        using var _ = s;
        // Both connections are fetched while the slots are full, since Bob's slot is emptied by
        // the kick further down.
        NetworkConnection bobOnHost = host.Net.lobbySlots[1]!.connectionToClient!;
        NetworkConnection carolOnHost = host.Net.lobbySlots[2]!.connectionToClient!;
        // An inactive object that the begin message is expected to switch on, which gives Bob's
        // side an effect to check besides the logged line.
        var preloader = bob.Run(() =>
        {
            var p = new GameObject("Preloader");
            p.SetActive(false);
            bob.Setup.Levels!.Preloader = p;
            return p;
        });

        // Sent by hand, as any server would: the id alone carries the meaning.
        host.Run(() => carolOnHost.Send(49));
        Assert.True(s.Until(() => carol.Count("Game is begin..") == 1));
        host.Run(() => bobOnHost.Send(49));
        Assert.True(s.Until(() => preloader.activeSelf));

        host.Run(() => bobOnHost.Send(48));
        // Two rows are left, the host's and Carol's.
        Assert.True(s.Until(() => bob.Count("Kicked by Server") == 1 && host.Net.lobbySlots.Count(r => r is not null) == 2));
        Assert.False(bob.Net.isNetworkActive);
        Assert.Equal(0, carol.Count("Kicked"));
        Assert.True(s.Until(() => carol.Run(() => GameLobby.instance!.players.Count == 2)));
        Assert.Contains("On server disconnect", host.Lines);
        Assert.Contains("On Lobby server remove lobby player", host.Lines);

        // And through the host's button.
        host.Run(() => host.Net.lobbySlots[2]!.GetComponent<PlayerLobby>()!.OnRemovePlayerClick());
        // Carol is still found at index 2 after Bob has gone: a freed slot becomes null and the
        // later ones do not move up.
        Assert.True(s.Until(() => carol.Count("Kicked by Server") == 1 && host.Net.server!.Connections.Count == 0));
        Assert.Equal(1, host.Run(() => GameLobby.instance!.players.Count));
    }

    [Fact]
    public void A_client_joining_during_play_gets_the_player_template_directly_with_no_lobby_row()
    {
        using var s = new Session();
        Session.Peer host = s.HostLan(configure: n => n.AutoStart = true);
        Assert.True(s.Until(() => host.Scene == Session.Play && host.Characters().Length == 1));
        Session.Peer late = s.Join("Late");
        Assert.True(s.Until(s.EveryoneHasACharacter), string.Join('\n', late.Lines));
        Assert.Single(host.Net.lobbySlots, r => r is not null);
        // The late peer may hold copies of other players' rows, so only a row of its own would be
        // wrong.
        Assert.Empty(late.Run(() => EngineObject.FindObjectsOfType<PlayerLobby>().Where(r => r.isLocalPlayer)));
        Assert.Equal(0, late.Count("Game is begin.."));
        // The trailing space ends the number, so that ID 1 does not also match ID 12.
        Assert.Equal(1, host.Count("Spawn player Net ID" + late.Characters().Single(c => c.UserName == "Late").NetID + " "));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_client_that_leaves_in_the_lobby_or_in_the_match_frees_its_slot_and_its_objects_everywhere(bool udp)
    {
        var (s, host, bob, carol) = Three(udp);
        using var _ = s;
        carol.Run(() => carol.Net.LeaveMatch());
        Assert.True(s.Until(() => host.Net.lobbySlots.Count(r => r is not null) == 2
            && bob.Run(() => EngineObject.FindObjectsOfType<PlayerLobby>().Length) == 2, 10f));

        // Turned on only after Carol has left, so Bob's ready click is the last thing the start
        // waits for.
        host.Run(() => host.Net.AutoStart = true);
        bob.Run(() => bob.MyRow!.OnReadyClicked());
        // Carol's peer still exists but has left the match; kept in the list, she would make
        // EveryoneHasACharacter wait for a character that never comes.
        s.Peers.Remove(carol);
        Assert.True(s.Until(s.EveryoneHasACharacter, 15f));
        bob.Run(() => bob.Net.Disconnect());
        Assert.True(s.Until(() => host.Characters().Length == 1 && host.Net.lobbySlots.Count(r => r is not null) == 1
            && host.Net.server!.Connections.Count == 0, 10f));
        Assert.Equal("Host", host.Characters().Single().UserName);
        // The one who left is back in the menu with nothing of the match left.
        Assert.True(s.Until(() => bob.Scene == Session.Lobby && bob.Characters().Length == 0));
        Assert.Empty(bob.Run(() => EngineObject.FindObjectsOfType<PlayerLobby>()));
    }

    [Fact]
    public void A_single_game_begins_about_a_second_after_hosting_and_listens_on_no_port()
    {
        using var s = new Session();
        Session.Peer solo = s.Add("Solo");
        // The level has to be chosen before EnterGame, which starts hosting at once.
        solo.Run(() => MainMenuManager.menu!.SceneStart = Session.Play);
        solo.Run(() => MainMenuManager.menu!.EnterGame(VarnixGameType.Single));
        Assert.True(solo.Net.isHost);
        Assert.Equal(0, solo.Net.server!.listenPort);
        Assert.Contains("Single Game", solo.Lines);
        // The two advances bracket the one-second countdown: no begin at 0.9 s, exactly one by 1.1
        // s.
        s.H.Advance(0.9f);
        Assert.Equal(0, solo.Count("Game is begin.."));
        s.H.Advance(0.2f);
        Assert.Equal(1, solo.Count("Game is begin.."));
        Assert.True(s.Until(() => solo.Characters().Any(c => c.UserName == "Solo" && c.IsMine)));
    }
}
