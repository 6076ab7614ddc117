/*
 * Drives the step between entering the play scene and owning a character, where each connection
 * has a PlayerConnector that asks the server for a spawn. Each test brings up a session, waits for
 * the connectors or the play scene, then lets the spawn request succeed, lie or fail. What the
 * host did is read from its characters, its connectors and its log.
 */
namespace Lastdrop.Game.Tests.Network;

/// <summary>The connector's introduction, its spawn request and the server's checks on what a client claims.</summary>
public class PlayerConnectorTests
{
    /// <summary>
    /// Changes the connector template before the peer hosts or joins, so connectors made from it
    /// wait for an explicit request.
    /// </summary>
    static void NoAutoSpawn(GameNetwork n) => n.gamePlayerPrefab!.GetComponent<PlayerConnector>()!.AutoSpawn = false;

    [Fact]
    public void Without_auto_spawn_nothing_is_asked_for_until_the_player_picks_and_only_the_team_variant_carries_a_team()
    {
        using var s = new Session();
        Session.Peer host = s.HostLan(configure: n => { NoAutoSpawn(n); n.AutoStart = true; n.minPlayers = 2; });
        Session.Peer bob = s.Join("Bob", NoAutoSpawn);
        Assert.True(s.Until(s.LobbyFull));
        bob.Run(() => bob.MyRow!.OnReadyClicked());
        // Bob's connector is found on the host as the one whose client connection is not local; it
        // is null until the server has made it.
        PlayerConnector? BobsConnector() => host.Run(() => EngineObject.FindObjectsOfType<PlayerConnector>()
            .SingleOrDefault(c => c.connectionToClient is { isLocal: false }));
        Assert.True(s.Until(() => BobsConnector() is { ConnectID: not -1 }));
        PlayerConnector onHost = BobsConnector()!;
        Assert.Equal((int)onHost.netId, onHost.ConnectID);
        // Three seconds pass with both connectors ready, so an unasked spawn would have had time
        // to show up.
        s.H.Advance(3f);
        Assert.Empty(host.Characters());
        // The id reached every copy, the owner's player id follows it.
        PlayerConnector mine = bob.Run(() => EngineObject.FindObjectsOfType<PlayerConnector>().Single(c => c.hasAuthority));
        Assert.Equal(onHost.ConnectID, mine.ConnectID);
        Assert.Equal(onHost.ConnectID, bob.Game.PlayerNetID);

        bob.Run(() => mine.RequestSpawnWithTeam(3, 1));
        // The host asks through the variant without a team, and its character is expected on team
        // 0.
        host.Run(() => EngineObject.FindObjectsOfType<PlayerConnector>().Single(c => c.isLocalPlayer).RequestSpawn(0));
        Assert.True(s.Until(s.EveryoneHasACharacter));
        Assert.Equal(3, host.Characters().Single(c => c.UserName == "Bob").Team);
        Assert.Equal(0, host.Characters().Single(c => c.UserName == "Host").Team);
        // Bob asked for team 3 at spawn index 1. The play scene puts marker i at (i * 5, 0, 10),
        // so index 1 gives (5, 0, 10).
        Assert.Equal(new Vector3(5, 0, 10), host.Characters().Single(c => c.UserName == "Bob").transform.position);
        Assert.True(s.Until(() => bob.Characters().Single(c => c.UserName == "Bob").Team == 3));
    }

    [Fact]
    public void A_client_claiming_another_players_id_gets_its_own()
    {
        using var s = new Session();
        Session.Peer host = s.HostLan(configure: n => { NoAutoSpawn(n); n.AutoStart = true; n.minPlayers = 2; });
        Session.Peer bob = s.Join("Bob", NoAutoSpawn);
        Assert.True(s.Until(s.LobbyFull));
        bob.Run(() => bob.MyRow!.OnReadyClicked());
        // The player id is -1 until the connector's introduction is through; waiting for it makes
        // the ConnectID read below a real one.
        Assert.True(s.Until(() => bob.Run(() => EngineObject.FindObjectsOfType<PlayerConnector>().Length) == 2
            && bob.Game.PlayerNetID != -1));
        PlayerConnector hostConnector = host.Run(() => EngineObject.FindObjectsOfType<PlayerConnector>().Single(c => c.isLocalPlayer));
        int hostId = (int)hostConnector.netId;
        PlayerConnector mine = bob.Run(() => EngineObject.FindObjectsOfType<PlayerConnector>().Single(c => c.hasAuthority));
        int bobId = mine.ConnectID;

        // Calls the command directly with the host's id in place of Bob's own, which the
        // connector's ordinary request methods give no way to do.
        bob.Run(() => mine.CmdRequestSpawnPlayer(Vector3.zero, hostId, "uid", "Bob", 0, "k", -1));
        Assert.True(s.Until(() => host.Characters().Length == 1));
        // The request is still served, but under the id the server gave Bob, and the false claim
        // is logged as a problem.
        Assert.Equal(bobId, host.Characters().Single().NetID);
        Assert.Contains(s.H.Problems(host.World), p => p.Contains($"claimed player id {hostId}"));
        Assert.True(s.Until(() => bob.Characters().Length == 1 && bob.Run(() => bob.Characters()[0].IsMine)));
    }

    [Fact]
    public void A_character_that_cannot_be_built_leaves_the_connection_without_one_and_asks_no_more()
    {
        using var s = new Session();
        Session.Peer host = s.HostLan(configure: n => n.AutoStart = true);
        // The index is set before the play scene loads, because the connector asks for its
        // character by itself in this test.
        host.Run(() => Varnix.characterManager!.CharacterIndex = 7);
        Assert.True(s.Until(() => host.Scene == Session.Play));
        s.H.Advance(3f);
        Assert.Empty(host.Characters());
        Assert.Empty(host.Run(() => EngineObject.FindObjectsOfType<PlayerConnector>()));
        // After the failed build the connector is gone as well, so the connection has no object
        // left to ask again with; the single log line below confirms one attempt.
        Assert.Null(host.Net.server!.localConnection!.identity);
        Assert.Equal(1, host.Count("could not be built"));
    }
}
