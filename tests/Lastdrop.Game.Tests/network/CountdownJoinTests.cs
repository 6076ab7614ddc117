namespace Lastdrop.Game.Tests.Network;

/// <summary>Players who join while the host counts down, or while it loads the level: the game begins once and nobody plays without a character.</summary>
public class CountdownJoinTests
{
    // Frames of 20 ms after the countdown starts: its first frame, the middle, its last frames,
    // the frame the begin goes out, while the host loads the level, and once it plays.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(25)]
    [InlineData(48)]
    [InlineData(49)]
    [InlineData(50)]
    [InlineData(51)]
    [InlineData(53)]
    [InlineData(56)]
    [InlineData(70)]
    public void A_player_joining_at_any_moment_of_the_countdown_gets_a_character_and_the_game_begins_once(int frame)
    {
        using var s = new Session();
        Session.Peer host = s.HostLan(configure: n => { n.AutoStart = true; n.maxPlayers = 8; });
        host.Run(() => host.Net.minPlayers = 2);
        Session.Peer bob = s.Join("Bob");
        Assert.True(s.Until(s.LobbyFull));
        bob.Run(() => bob.MyRow!.OnReadyClicked());
        Assert.True(s.Until(() => host.Net.startingServer));

        s.H.Step(frame);
        Session.Peer late = s.Join("Late");
        // Readies the moment it has a row, as a joining player with --ready does.
        bool AllPlaying()
        {
            foreach (Session.Peer p in s.Peers.Skip(1))
                if (p.Scene == Session.Lobby && p.MyRow is { readyToBegin: false } row && p.Run(() => p.Net.IsOnLobby(""))) p.Run(row.OnReadyClicked);
            return s.EveryoneHasACharacter();
        }
        Assert.True(s.Until(AllPlaying, 15f), string.Join("\n", host.Lines) + "\n----\n" + string.Join("\n", late.Lines));
        s.H.Advance(2f);

        Assert.Equal(1, host.Count("Game is begin.."));
        Assert.Equal(1, bob.Count("Game is begin.."));
        // A late joiner who had no row when the game began hears no begin at all.
        Assert.InRange(late.Count("Game is begin.."), 0, 1);
        Assert.Equal(3, host.Count("Spawn player Net ID"));
        Assert.All(s.Peers, p => Assert.Equal(1, p.Characters().Count(c => c.UserName == "Late")));
        Assert.All(s.Peers, p => Assert.Equal(1, p.Run(() => EngineObject.FindObjectsOfType<NetworkGameplayManager>().Length)));
        Assert.DoesNotContain(host.Lines, l => l.Contains("asked for twice", StringComparison.Ordinal));
        Assert.False(host.Net.startingServer);
    }
}
