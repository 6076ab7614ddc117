/*
 * Full sessions are started with several players, and the tests compare where the host placed each
 * character with the three spawn markers. Begin takes a session from the lobby into the match and
 * returns the positions by user name; AllApart and Apart then measure them on the ground plane.
 * Preferred spawn points have to be set before Begin, because the characters are placed while it
 * runs.
 */
namespace Lastdrop.Game.Tests.Network;

/// <summary>Where the server puts the characters of players who arrive together.</summary>
public class SpawningTests
{
    /// <summary>The three markers of the session's play scene.</summary>
    static readonly Vector3[] Markers = [new(0, 0, 10), new(5, 0, 10), new(10, 0, 10)];

    /// <summary>
    /// Height is left out, so a body that has settled slightly above or below its marker still
    /// counts as standing on it.
    /// </summary>
    static float Apart(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    /// <summary>Everyone ready, the host starts on its own; the characters as the host placed them, by name.</summary>
    static Dictionary<string, Vector3> Begin(Session s)
    {
        Assert.True(s.Until(s.LobbyFull));
        // The first peer is the host, which never clicks ready here; AutoStart on the next line
        // starts the match once the others have.
        foreach (Session.Peer p in s.Peers.Skip(1)) p.Run(() => p.MyRow!.OnReadyClicked());
        s.Host.Run(() => s.Host.Net.AutoStart = true);
        Assert.True(s.Until(s.EveryoneHasACharacter, 15f), string.Join('\n', s.Host.Lines));
        return s.Host.Characters().ToDictionary(c => c.UserName, c => c.transform.position);
    }

    static void AllApart(Dictionary<string, Vector3> at)
    {
        // The ordinal comparison takes each pair once and skips a name paired with itself. The
        // limit is one unit less a thousandth for rounding.
        foreach (var (a, pa) in at)
            foreach (var (b, pb) in at)
                if (string.CompareOrdinal(a, b) < 0) Assert.True(Apart(pa, pb) >= 0.999f, $"{a} at {pa} and {b} at {pb} stand inside each other");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Four_players_on_three_markers_take_one_each_and_the_last_stands_beside_one(bool udp)
    {
        using var s = new Session(udp);
        s.HostLan();
        foreach (string name in new[] { "Bob", "Carol", "Dave" }) s.Join(name);
        Dictionary<string, Vector3> at = Begin(s);

        Assert.Equal(4, at.Count);
        AllApart(at);
        Assert.All(Markers, m => Assert.Single(at.Values, p => Apart(p, m) < 0.001f));
        // Single fails both when nobody stands off the markers and when more than one does.
        Vector3 beside = at.Values.Single(p => Markers.All(m => Apart(p, m) >= 0.001f));
        Assert.Contains(Markers, m => Apart(beside, m) < 5.001f);
    }

    [Fact]
    public void A_requested_marker_is_kept_while_free_and_the_next_to_ask_for_it_stands_beside_it()
    {
        using var s = new Session();
        Session.Peer host = s.HostLan();
        host.Run(() => host.Game.PreferredSpawnPoint = 0);
        foreach (string name in new[] { "Bob", "Carol" })
        {
            Session.Peer p = s.Join(name);
            p.Run(() => p.Game.PreferredSpawnPoint = 2);
        }
        Dictionary<string, Vector3> at = Begin(s);

        AllApart(at);
        Assert.Equal(0f, Apart(at["Host"], Markers[0]), 3);
        // Who gets the marker depends on who is placed first, so the test accepts either order:
        // one of the two on it, the other between one and five units away.
        Vector3[] asked = [at["Bob"], at["Carol"]];
        Assert.Single(asked, p => Apart(p, Markers[2]) < 0.001f);
        Assert.Single(asked, p => Apart(p, Markers[2]) is >= 0.999f and <= 5.001f);
    }
}
