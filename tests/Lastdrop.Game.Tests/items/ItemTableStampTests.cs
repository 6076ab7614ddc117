/*
 * Tests the short text that sums up an item table, so that two peers can tell whether their tables
 * agree. The text has the form `items:count:hash:codes`, with eight hex digits for the hash and
 * four for each code. The count and the hash decide a match, while the codes serve to place the
 * first difference. The tests cover parsing, shortening to a given length, comparing, and which
 * item changes alter the stamp.
 */
namespace Lastdrop.Game.Tests.Items;

/// <summary>The item-table fingerprint a joining peer sends: its text, what a bad one does, and placing a difference.</summary>
public class ItemTableStampTests
{
    /// <summary>
    /// Makes a stamp from chosen parts, so a test can pair any count with any codes, even fewer
    /// codes than the count.
    /// </summary>
    static ItemTableStamp Stamp(int count, uint hash, params ushort[] codes) => new(count, hash, codes);

    [Theory]
    [InlineData("")]
    [InlineData("items:")]
    [InlineData("items:3:0000ABCD")]
    [InlineData("items:3:0000ABCD:0001000200030004")]   // more codes than kinds
    [InlineData("items:3:ABCD:000100020003")]            // short hash
    [InlineData("items:-3:0000ABCD:")]
    [InlineData("items:3:0000ABCD:00010002000")]         // a code cut short
    [InlineData("items:3:0000ABCD:0001zz020003")]
    [InlineData("items:9999999:0000ABCD:")]
    [InlineData("stuff:3:0000ABCD:000100020003")]
    [InlineData("items:3:0000ABCD:000100020003:")]
    public void A_malformed_stamp_is_not_read(string text) => Assert.False(ItemTableStamp.TryParse(text, out _));

    [Fact]
    public void A_stamp_reads_back_as_written_and_fits_the_room_it_is_given_by_leaving_out_codes()
    {
        // The largest code is 39 × 977 = 38,103, which fits a `ushort`, so all forty codes stay
        // different and a misplaced one would show.
        ItemTableStamp s = Stamp(40, 0xDEADBEEF, Enumerable.Range(0, 40).Select(i => (ushort)(i * 977)).ToArray());
        Assert.True(ItemTableStamp.TryParse(s.ToString(), out ItemTableStamp back));
        Assert.Equal((40, 0xDEADBEEFu), (back.Count, back.Hash));
        Assert.Equal(s.Codes.Take(ItemTableStamp.MaxCodes), back.Codes);

        // "items:40:DEADBEEF:" already takes 18 characters, which leaves 12, room for three codes
        // of four digits.
        string tight = s.ToString(30);
        Assert.True(tight.Length <= 30, tight);
        Assert.True(ItemTableStamp.TryParse(tight, out back));
        // Still a match with most codes left out, so a shortened stamp can prove equality but
        // places fewer differences.
        Assert.True(back.Matches(s));
        Assert.Equal(s.Codes.Take(back.Codes.Length), back.Codes);
    }

    [Theory]
    // host codes, peer count and codes → first differing position (−1: can't tell)
    [InlineData(new ushort[] { 1, 2, 3 }, 3, new ushort[] { 1, 9, 3 }, 1)]
    [InlineData(new ushort[] { 1, 2, 3 }, 4, new ushort[] { 1, 2, 3, 4 }, 3)]
    [InlineData(new ushort[] { 1, 2, 3 }, 2, new ushort[] { 1, 2 }, 2)]
    [InlineData(new ushort[] { 1, 2, 3 }, 5, new ushort[] { 1, 2 }, -1)]   // the peer sent only its first codes
    [InlineData(new ushort[] { 1, 2, 3 }, 3, new ushort[] { 1, 2, 3 }, -1)] // same codes, other hash
    public void The_first_difference_is_placed_only_from_what_both_sent(ushort[] host, int peerCount, ushort[] peer, int first)
    {
        // The hashes 1 and 2 make the stamps differ in every row. With host codes 1, 2, 3 and a
        // peer claiming 5 kinds but sending 1, 2, both sent codes agree and position 2 is unknown,
        // so the result is null.
        int? at = Stamp(host.Length, 1, host).FirstDifference(Stamp(peerCount, 2, peer));
        Assert.Equal(first, at ?? -1);
    }

    [Fact]
    public void The_stamp_follows_ids_kinds_and_stacking_but_not_descriptions_or_prices()
    {
        using var t = new GameTestWorld();
        GameSetup.Build(GameSetup.Without.Network | GameSetup.Without.Hud);
        ItemManager db = ItemKit.Fill();
        t.Step();
        ItemTableStamp before = ItemTableStamp.Of(db);
        Assert.Equal(6, before.Count);

        db.ItemsList[0].Description = "Crisp.";
        db.ItemsList[0].Price = 99;
        Assert.True(ItemTableStamp.Of(db).Matches(before));
        // Each change on its own, undone after.
        foreach ((Action change, Action undo) in new (Action, Action)[]
        {
            (() => db.ItemsList[0].Stack = false, () => db.ItemsList[0].Stack = true),
            (() => db.ItemsList[4].ItemName = "Flashbang", () => db.ItemsList[4].ItemName = "Grenade"),
            (() => { db.ItemsList.Reverse(); db.SetupItems(); }, () => { db.ItemsList.Reverse(); db.SetupItems(); }),
        })
        {
            // Reversing the list also needs `SetupItems`, which hands out the ids again by
            // position; the undo does the same.
            change();
            Assert.False(ItemTableStamp.Of(db).Matches(before));
            undo();
            // Matching again after the undo shows that the stamp depends on the present content
            // alone, and that the next change starts from the same table.
            Assert.True(ItemTableStamp.Of(db).Matches(before));
        }
        // A missing database gives a stamp of zero kinds instead of an exception.
        Assert.Equal(0, ItemTableStamp.Of(null).Count);
    }
}
