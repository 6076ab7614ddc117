/*
 * Sets a player limit on a host and checks what follows from it: how many lobby slots exist,
 * whether late slots still lead to characters, and who is refused. The limit is set before hosting
 * begins, because SetMaxPlayers returns false and changes nothing once a session runs. The last
 * test covers the range the limit is held to and the number of connections derived from it.
 */
namespace Lastdrop.Game.Tests.Network;

/// <summary>The host's player limit: the lobby, the characters and the door all follow it.</summary>
public class MaxPlayersTests
{
    [Fact]
    public void With_forty_players_the_seventeenth_and_thirty_third_join_the_lobby_and_get_characters()
    {
        using var s = new Session();
        Session.Peer host = s.HostLan(configure: n =>
        {
            Assert.True(n.SetMaxPlayers(40));
            // Every player here comes from one address, all at once.
            n.pendingPerAddress = 40;
            n.reconnectLimit = 40;
        });
        // The host is the first player, so P16 is the seventeenth and P32 the thirty-third. With
        // 33 joiners, 34 characters are expected.
        for (int i = 1; i <= 33; i++) s.Join("P" + i);
        Assert.True(s.Until(s.LobbyFull, 20f), string.Join('\n', host.Lines.TakeLast(20)));
        // The list has a slot for each allowed player, and unfilled ones are null, which is why
        // the ready check below passes over nulls.
        Assert.Equal(40, host.Net.lobbySlots.Count);
        foreach (Session.Peer p in s.Peers.Skip(1)) p.Run(() => p.MyRow!.OnReadyClicked());
        Assert.True(s.Until(() => host.Net.lobbySlots.All(r => r is null || r.readyToBegin)));
        host.Run(() => host.Net.StartServerGame());
        Assert.True(s.Until(() => host.Characters().Length == 34, 30f), string.Join('\n', host.Lines.TakeLast(20)));
        foreach (string who in new[] { "P16", "P32" })
            Assert.True(s.Until(() => s.Peers.Single(p => p.Game.UserName == who).Run(() => Varnix.playerManager!.PlayingCharacter?.UserName) == who),
                $"{who} plays no character of its own");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_player_past_the_limit_is_refused_and_told_so(bool udp)
    {
        using var s = new Session(udp);
        Session.Peer host = s.HostLan(configure: n => n.SetMaxPlayers(3));
        s.Join("Bob");
        s.Join("Carol");
        Assert.True(s.Until(s.LobbyFull));
        // Dan is added without joining, so that his handler is attached before the refusal can
        // arrive.
        Session.Peer dan = s.Add("Dan");
        var told = new List<string>();
        dan.Run(() => dan.Net.sessionFailed += told.Add);
        dan.Run(() => dan.Net.JoinGame());
        Assert.True(s.Until(() => told.Count > 0), string.Join('\n', dan.Lines));
        Assert.Contains("the game is full", told[0]);
        Assert.Equal(3, host.Net.lobbySlots.Count(r => r is not null));
    }

    /// <summary>
    /// The limit is held between 2 and 64, so 1 becomes 2 and 500 becomes 64. The host needs no
    /// connection to itself, so the transport is given one fewer: 16 players need 15.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 1)]
    [InlineData(16, 16, 15)]
    [InlineData(64, 64, 63)]
    [InlineData(500, 64, 63)]
    public void The_limit_stays_in_range_and_lets_in_everyone_but_the_host_through_the_transport(int asked, int players, int connections)
    {
        using var s = new Session();
        Session.Peer p = s.Add("Host");
        p.Run(() => p.Net.SetMaxPlayers(asked));
        Assert.Equal((players, connections), (p.Net.maxPlayers, p.Net.maxConnections));
        p.Run(() => p.Net.HostGame(Session.Play, online: false));
        // A running session keeps the number it started with.
        Assert.False(p.Run(() => p.Net.SetMaxPlayers(8)));
        Assert.Equal(players, p.Net.maxPlayers);
    }
}
