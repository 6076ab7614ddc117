/*
 * Plays one match start from the lobby to spawned characters, with a host and one client, once
 * with UDP off and once with it on. The stages share a session and run in order, each relying on
 * the state the last one left. Objects are looked up separately in each peer's world and then
 * compared, which shows that the character the host spawned is the one the client asked for and
 * controls.
 */
namespace Lastdrop.Game.Tests.Network;

/// <summary>Hosting, joining, the lobby, the countdown and the begin message, and the spawn of each player's character.</summary>
public class LobbyFlowTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Host_and_client_go_from_the_lobby_to_play_and_each_gets_the_character_it_asked_for(bool udp)
    {
        using var s = new Session(udp);
        Session.Peer host = s.HostLan(configure: n => n.AutoStart = true);
        // The host's row is ready by itself, so with AutoStart on, a minimum of 2 keeps the game
        // from starting before Bob has joined and readied up.
        host.Run(() => host.Net.minPlayers = 2);
        Session.Peer bob = s.Join("Bob");
        Stage.Run("the client joins the host's lobby", () =>
        {
            Assert.True(s.Until(s.LobbyFull), string.Join('\n', bob.Lines));
            Assert.True(host.MyRow!.readyToBegin);
            Assert.Equal(Session.Lobby, host.Scene);
            Assert.Contains("On Start Host", host.Lines);
            Assert.Contains("Received server info Client 127.0.0.1", bob.Lines);
        });

        Stage.Run("the client readies up and the game begins once for everyone", () =>
        {
            bob.Run(() => bob.MyRow!.OnReadyClicked());
            Assert.True(s.Until(s.EveryoneHasACharacter, 15f), string.Join('\n', host.Lines));
            Assert.Equal(1, bob.Count("Game is begin.."));
            Assert.Equal(1, host.Count("Game is begin.."));
            // One spawn for the host's own character and one for Bob's.
            Assert.Equal(2, host.Count("Spawn player Net ID"));
            Assert.Equal(2, host.Count("has connect to the server"));
        });
        // These are two copies of one networked character, one in each world, tied together by
        // their net id.
        CharacterSystem mine = bob.Characters().Single(c => c.UserName == "Bob");
        CharacterSystem onHost = host.Characters().Single(c => c.UserName == "Bob");
        Stage.Run("the host built the character the client asked for, and only the client steers it", () =>
        {
            Assert.Equal((mine.netId, "key-Bob", "uid-Bob"), (onHost.netId, onHost.CharacterKey, onHost.UserID));
            Assert.Contains($"Spawn player Net ID{onHost.NetID} info 0 key key-Bob", host.Lines);
            Assert.True(s.Until(() => bob.Run(() => mine.IsMine) && host.Run(() => host.Characters().Single(c => c.UserName == "Host").IsMine)));
            Assert.False(host.Run(() => onHost.IsMine));
            Assert.Equal(bob.Game.PlayerNetID, mine.NetID);
        });
        Stage.Run("the connectors are gone everywhere and the characters are the connections' players", () =>
        {
            Assert.True(s.Until(() => s.Peers.All(p => p.Run(() => EngineObject.FindObjectsOfType<PlayerConnector>().Length == 0))));
            // Connections holds the remote clients and not the host's own player, so Single finds
            // Bob's.
            Assert.Same(onHost.netIdentity, host.Net.server!.Connections.Values.Single().identity);
        });
        Stage.Run("the match service was made once, on the server, and reached the client", () =>
        {
            Assert.True(s.Until(() => bob.Run(() => Varnix.NetworkGameplay != null)));
            Assert.Empty(s.H.Problems(host.World));
            Assert.Empty(s.H.Problems(bob.World));
            // Bob's row may be gone by now; the host's last row, which is also Bob's because he
            // joined second, then stands in for it.
            Assert.Equal(0, bob.MyRow?.countdown ?? host.Net.lobbySlots.OfType<PlayerLobby>().Last().countdown);
        });
    }
}
