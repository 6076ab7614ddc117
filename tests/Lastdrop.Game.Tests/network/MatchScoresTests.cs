/*
 * Plays one short match between a host and a single client and reads the player table on both ends
 * after the characters appear, after a kill and after the client quits. Players and Status look
 * things up inside a peer's Run, so each answer comes from that peer's own world, and Row searches
 * the table that Players returns. The three stages share one session and must keep their order:
 * the kill is read from rows the first stage waited for, and the last stage expects only the
 * host's row to be left.
 */
using System.Text.Json;

namespace Lastdrop.Game.Tests.Network;

/// <summary>The player table through the game's own session: the connector registers, a kill is credited everywhere, a leaver is removed.</summary>
public class MatchScoresTests
{
    static PlayersManager? Players(Session.Peer p) => p.Run(() => Varnix.NetworkGameplay?.playersManager);

    /// <summary>
    /// A name listed twice throws here, so a double registration fails the test. A name that is
    /// absent gives the type's default value.
    /// </summary>
    static PlayerData Row(Session.Peer p, string name) => Players(p)!.PlayerList.SingleOrDefault(r => r.Name == name);

    static string Status(Session.Peer p) => p.Run(() =>
    {
        using var buffer = new MemoryStream();
        // The writer is disposed before the buffer is read because disposal flushes its pending
        // bytes; read sooner, the JSON could be cut short.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            StatusFields.Of(p.World).WriteAll(w);
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    });

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Players_register_on_joining_a_kill_is_credited_on_both_peers_and_a_leaver_is_removed(bool udp)
    {
        using var s = new Session(udp);
        Session.Peer host = s.HostLan(configure: n => n.AutoStart = true);
        host.Run(() => host.Net.minPlayers = 2);
        // A comma or bar in a name would break the table's text for everyone.
        Session.Peer bob = s.Join("Bo,b|");
        Assert.True(s.Until(s.LobbyFull));
        bob.Run(() => bob.MyRow!.OnReadyClicked());
        Assert.True(s.Until(s.EveryoneHasACharacter, 15f), string.Join('\n', host.Lines));

        Stage.Run("both players are listed on both peers under their connection ids", () =>
        {
            Assert.True(s.Until(() => s.Peers.All(p => Players(p)?.PlayerList.Count == 2)));
            // The comma and the bar each become a space in the table, so "Bo,b|" is found as "Bo b
            // ", with the trailing space as part of the key.
            Assert.All(s.Peers, p => Assert.Equal((host.Game.PlayerNetID, bob.Game.PlayerNetID), (Row(p, "Host").ID, Row(p, "Bo b ").ID)));
        });

        Stage.Run("the host's kill of the client is credited on both peers and shows in their status lines", () =>
        {
            // Damage counts from the battle's start.
            Assert.True(s.UntilBattle());
            // The character keeps the raw name; only the table holds the cleaned one.
            CharacterSystem bobsBody = host.Characters().Single(c => c.UserName == "Bo,b|");
            // The third argument is the attacker's connection id, and it is what earns the host
            // the kill.
            host.Run(() => bobsBody.ApplyDamage(255, Vector3.UnitX, host.Game.PlayerNetID, 0));
            Assert.True(s.Until(() => s.Peers.All(p => Row(p, "Host").Score == 1 && Row(p, "Bo b ").Dead == 1)));
            Assert.All(s.Peers, p => Assert.Equal((0, 0), (Row(p, "Host").Dead, Row(p, "Bo b ").Score)));
            using JsonDocument status = JsonDocument.Parse(Status(bob));
            // Its own property: no other part of the line may write the same name.
            Assert.Single(status.RootElement.EnumerateObject(), p => p.Name == PlayersManager.StatusProperty);
            JsonElement hostRow = status.RootElement.GetProperty(PlayersManager.StatusProperty).EnumerateArray().Single(r => r.GetProperty("name").GetString() == "Host");
            Assert.Equal((host.Game.PlayerNetID, 1, 0), (hostRow.GetProperty("id").GetInt32(), hostRow.GetProperty("kills").GetInt32(), hostRow.GetProperty("deaths").GetInt32()));
        });

        Stage.Run("the client quits and is removed from the host's table", () =>
        {
            bob.Run(() => bob.Game.QuitGame());
            Assert.True(s.Until(() => Players(host)!.PlayerList.Count == 1));
            Assert.Equal("Host", Players(host)!.PlayerList.Single().Name);
        });
        if (!udp) Assert.All(s.Peers, p => Assert.Empty(s.H.Problems(p.World)));
    }
}
