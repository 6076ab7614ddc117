namespace Lastdrop.Game.Tests.Network;

/// <summary>Seats held by connections that never join: closed after the progress time; honest waiting is left alone.</summary>
public class IdleConnectionTests
{
    const float Timeout = 5f;

    static void Quick(GameNetwork n) => n.progressTimeout = Timeout;

    [Fact]
    public void In_the_lobby_a_client_without_a_row_is_closed_and_one_waiting_unready_for_long_stays()
    {
        using var s = new Session();
        Session.Peer host = s.HostLan(configure: Quick);
        Session.Peer bob = s.Join("Bob");
        // Loads the scene but never asks for its row: holds a seat and nothing else.
        Session.Peer idle = s.Join("Idle", n => n.autoCreatePlayer = false);
        Assert.True(s.Until(() => bob.MyRow is not null && host.Net.server!.Connections.Count == 2));

        s.H.Advance(Timeout * 3);

        Assert.Single(host.Net.server!.Connections.Values);
        Assert.True(bob.Net.client!.isConnected);
        Assert.False(bob.MyRow!.readyToBegin);
        Assert.False(idle.Net.client is { isConnected: true });
        Assert.Equal(1, host.Count("made no progress"));
        // The honest one still starts the match when it is ready at last.
        host.Run(() => host.Net.AutoStart = true);
        bob.Run(() => bob.MyRow!.OnReadyClicked());
        Assert.True(s.Until(() => bob.Scene == Session.Play && host.Scene == Session.Play, 10f));
    }

    [Fact]
    public void In_play_a_connector_that_never_asks_for_its_character_is_closed()
    {
        using var s = new Session();
        Session.Peer host = s.HostLan(configure: Quick);
        host.Run(() => host.Net.StartServerGame());
        Assert.True(s.Until(() => host.Scene == Session.Play && host.Characters().Length == 1, 10f));
        Session.Peer bob = s.Join("Bob");
        Assert.True(s.Until(() => bob.Characters().Any(c => c.UserName == "Bob"), 10f), string.Join('\n', host.Lines));
        Session.Peer lurker = s.Join("Lurker");
        // Its connector arrives, but the client never sends the spawn request.
        Assert.True(s.Until(() => lurker.Run(() => EngineObject.FindObjectsOfType<PlayerConnector>()) is { Length: 1 } cs && Silence(cs[0]), 10f));

        s.H.Advance(Timeout * 2);

        Assert.Single(host.Net.server!.Connections.Values);
        Assert.True(bob.Net.client!.isConnected);
        Assert.Equal(1, host.Count("made no progress"));
        Assert.DoesNotContain(host.Characters(), c => c.UserName == "Lurker");
    }

    static bool Silence(PlayerConnector c)
    {
        c.AutoSpawn = false;
        return true;
    }
}
