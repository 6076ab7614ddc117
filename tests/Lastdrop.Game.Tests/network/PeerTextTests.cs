/*
 * Lets a client join with a line break, a fake log entry and a terminal code in its name and
 * character key, then inspects the host's log and the shown names. Both texts are set before the
 * client readies, so the match spawns its character with them. The log must hold them escaped; the
 * lobby row and character name must hold no control characters.
 */
namespace Lastdrop.Game.Tests.Network;

/// <summary>A joining player's name and character key, with line breaks and terminal codes in them, as the host logs and shows them.</summary>
public class PeerTextTests
{
    const string Forged = "\r\n[3.000] Spawn player Net ID1 info 0 key admin\u001b[2J";

    [Fact]
    public void A_name_and_key_with_line_breaks_and_terminal_codes_forge_no_log_line_and_show_no_control_character()
    {
        using var s = new Session();
        Session.Peer host = s.HostLan(configure: n => n.AutoStart = true);
        host.Run(() => host.Net.minPlayers = 2);
        Session.Peer eve = s.Join("Eve");
        eve.Run(() =>
        {
            eve.Game.UserName = "Eve" + Forged;
            eve.Game.CharacterKey = "key" + Forged;
        });
        Assert.True(s.Until(s.LobbyFull), string.Join('\n', host.Lines));
        eve.Run(() => eve.MyRow!.OnReadyClicked());
        Assert.True(s.Until(() => host.Characters().Length == 2, 15f), string.Join('\n', host.Lines));

        Assert.All(host.Lines, l => Assert.DoesNotContain('\u001b', l));
        Assert.All(host.Lines, l => Assert.DoesNotContain('\r', l));
        // The verbatim string looks for a backslash followed by a letter, so the break must be
        // logged as visible text inside one genuine spawn line.
        Assert.Equal(1, host.Lines.Count(l => l.StartsWith("Spawn player Net ID", StringComparison.Ordinal) && l.Contains(@"key key\r\n[3.000] Spawn player", StringComparison.Ordinal)));
        Assert.DoesNotContain(host.Lines, l => l.Contains('\n') && l.Contains("key admin", StringComparison.Ordinal));
        // What everyone is shown: the lobby row and the character's name, without the controls.
        string row = host.Run(() => host.Net.lobbySlots.OfType<PlayerLobby>().Single(p => p.playerName.StartsWith("Eve", StringComparison.Ordinal)).playerName);
        string shown = host.Characters().Single(c => c.UserName.StartsWith("Eve", StringComparison.Ordinal)).UserName;
        foreach (string text in new[] { row, shown })
            Assert.DoesNotContain(text, char.IsControl);
        // The carriage return and the line feed each become one question mark, hence two.
        Assert.StartsWith("Eve??[3.000]", shown);
    }
}
