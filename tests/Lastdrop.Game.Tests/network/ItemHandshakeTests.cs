/*
 * Joins a peer to a host over UDP and checks the refusal that follows when their item tables can't
 * be matched. Table fills each side's items in the configure callback, so any difference exists
 * before the peers meet, and Notice reads the sentence a peer's popup shows. The second test
 * leaves out the game's own joining code: a bare NetworkClient connects with a hand-written token
 * and takes the reason from its Disconnected event.
 */
using Lastdrop.Game.Tests.Items;

namespace Lastdrop.Game.Tests.Network;

/// <summary>A joining peer whose item table differs from the host's is refused, and both are told what differs.</summary>
public class ItemHandshakeTests
{
    /// <summary>
    /// Gives null while no popup is active, so a test can poll it; text left in a hidden popup does
    /// not count.
    /// </summary>
    static string? Notice(Session.Peer p) => p.Run(() =>
    {
        PopUpInfo? view = Popup.Pop?.PopupObject;
        return view != null && view.gameObject.activeInHierarchy ? view.ContentText!.text : null;
    });

    /// <summary>
    /// Applies one named change to a freshly filled table; a name without a case leaves the table
    /// as ItemKit filled it, which is how the host gets its own.
    /// </summary>
    static void Table(string change)
    {
        ItemManager db = ItemKit.Fill();
        switch (change)
        {
            // Appended last, so the host's six entries, QK0 to QK5, still match and the first
            // difference is QK6.
            case "one more":
                GameObject extra = GameObject.CreateTemplate("ItemExtra");
                extra.AddComponent<ItemData>().ItemName = "Extra";
                db.ItemsList.Add(extra.GetComponent<ItemData>()!);
                break;
            case "one less":
                db.ItemsList.RemoveAt(db.ItemsList.Count - 1);
                break;
            // The count stays at 6 here and in the next case, so only comparing the items
            // themselves can find the difference.
            case "stacking":
                db.ItemsList[ItemKit.Wall].Stack = false;
                break;
            case "renamed":
                db.ItemsList[ItemKit.Rifle].ItemName = "Carbine";
                break;
        }
    }

    [Theory]
    // what the joiner's table changes → the sentence it reads (null: it joins)
    [InlineData("", null)]
    [InlineData("one more", "the host has 6 kinds of item, you have 7; the first that differs is QK6.")]
    [InlineData("one less", "the host has 6 kinds of item, you have 5; the first that differs is QK5.")]
    [InlineData("stacking", "the host has 6 kinds of item, you have 6; the first that differs is QK3.")]
    [InlineData("renamed", "the host has 6 kinds of item, you have 6; the first that differs is QK1.")]
    public void A_peer_with_another_item_table_is_refused_over_udp_and_both_sides_read_what_differs(string change, string? told)
    {
        using var s = new Session(udp: true);
        Session.Peer host = s.HostLan(configure: _ => Table(""));
        Session.Peer bob = s.Join("Bob", _ => Table(change));

        if (told is null)
        {
            Assert.True(s.Until(s.LobbyFull), string.Join('\n', host.Lines));
            return;
        }
        Assert.True(s.Until(() => Notice(bob) is not null), string.Join('\n', bob.Lines));
        Assert.Equal("The host's items differ from yours: " + told + " Play the same version of the game as the host.", Notice(bob));
        Assert.False(bob.Net.isNetworkActive);
        Assert.Empty(host.Net.server!.Connections);
        // The host reads the same facts from its own side: "you have 7; the first that differs is
        // QK6." becomes "it has 7; the first that differs is QK6", without the full stop because
        // it is looked for inside longer lines.
        string hostSide = told.Replace("you have", "it has", StringComparison.Ordinal).TrimEnd('.');
        Assert.Contains(host.Lines, l => l.Contains("Refused a connection from 127.0.0.1:", StringComparison.Ordinal) && l.Contains(hostSide, StringComparison.Ordinal));
        Assert.Contains(hostSide, Notice(host));
    }

    [Theory]
    [InlineData("")]
    [InlineData("some-ticket")]
    [InlineData("some-ticket\nitems:6:0000:")]
    public void A_peer_that_sends_no_readable_item_table_is_refused_and_told_so(string token)
    {
        using var s = new Session(udp: true);
        Session.Peer host = s.HostLan(configure: _ => Table(""));
        World w = s.H.CreateWorld("raw");
        var c = new NetworkClient(w, s.H.Transports.Create(w));
        string? reason = null;
        // Subscribed before Connect, so the refusal cannot arrive unheard.
        c.Disconnected += r => reason = r;
        NetworkHarness.In(w, () => c.Connect("127.0.0.1", s.Port, token));
        Assert.True(s.Until(() => reason is not null));
        Assert.StartsWith(ITransport.Rejected + ": The host could not compare its items with yours", reason);
        Assert.Empty(host.Net.server!.Connections);
        Assert.Contains(host.Lines, l => l.Contains("it did not say what its items are", StringComparison.Ordinal));
    }
}
