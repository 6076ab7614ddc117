/*
 * Checks the paged match listing, its name filter and its privacy flag against a running service.
 * Each test starts its own service through one helper, which registers the same seven matches one
 * after another, so the order of the name array is the creation order that the expected strings
 * rely on. The names a page returns are joined with '|', which checks content, order and count at
 * once.
 */
using Lastdrop.Networking;

namespace Lastdrop.MatchMaker.Tests;

public class ListingTests
{
    static readonly string[] Names = ["Alpha Room", "beta room", "Gamma", "ROOM of doom", "Delta", "Epsilon room", "Zeta"];

    static async Task<(TestService, MatchMakerClient)> StartWithMatchesAsync()
    {
        // The caller gets this service undisposed and must dispose it.
        TestService service = await TestService.StartAsync();
        MatchMakerClient client = service.Client();
        // Each from its own address, as real hosts are.
        for (int i = 0; i < Names.Length; i++)
            Expect.Ok(await service.Client(from: $"10.4.0.{i + 1}").CreateMatchAsync(
                new MatchSettings(Names[i], 4, 7777, isPrivate: Names[i] == "Gamma", password: Names[i] == "Gamma" ? "g" : "")));
        return (service, client);
    }

    /// <summary>
    /// Pages count from zero: page 2 of size 3 starts at index 6 and holds just the seventh name.
    /// Pages past the end succeed and come back empty.
    /// </summary>
    [Theory]
    [InlineData(0, 3, "Alpha Room|beta room|Gamma")]
    [InlineData(1, 3, "ROOM of doom|Delta|Epsilon room")]
    [InlineData(2, 3, "Zeta")]
    [InlineData(3, 3, "")]
    [InlineData(1000, 100, "")]
    [InlineData(0, 100, "Alpha Room|beta room|Gamma|ROOM of doom|Delta|Epsilon room|Zeta")]
    public async Task Pages_run_in_creation_order(int page, int pageSize, string expected)
    {
        (TestService service, MatchMakerClient client) = await StartWithMatchesAsync();
        await using TestService _ = service;
        MatchPage result = Expect.Ok(await client.ListMatchesAsync(page, pageSize));
        // The total stays 7 even on an empty page, since it counts matches, not the rows returned.
        Assert.Equal((page, pageSize, Names.Length), (result.page, result.pageSize, result.total));
        Assert.Equal(expected, string.Join('|', result.matches.Select(m => m.name)));
    }

    /// <summary>
    /// Paging applies after filtering: "ROOM" has four hits, so page 1 of size 2 gives the third
    /// and fourth. "  gam " hits because outer spaces are dropped. "a r" alone would hit Alpha Room
    /// and beta room, so zero hits for "a r/&amp;?=" shows that the URL characters reach the
    /// service as part of the filter.
    /// </summary>
    [Theory]
    [InlineData("room", 0, 50, 4, "Alpha Room|beta room|ROOM of doom|Epsilon room")]
    [InlineData("ROOM", 1, 2, 4, "ROOM of doom|Epsilon room")]
    [InlineData("  gam ", 0, 50, 1, "Gamma")]
    [InlineData("nothing", 0, 50, 0, "")]
    [InlineData("a r/&?=", 0, 50, 0, "")]
    public async Task Name_filter_matches_any_case_and_pages_within_the_hits(string filter, int page, int pageSize, int total, string expected)
    {
        (TestService service, MatchMakerClient client) = await StartWithMatchesAsync();
        await using TestService _ = service;
        MatchPage result = Expect.Ok(await client.ListMatchesAsync(page, pageSize, filter));
        Assert.Equal(total, result.total);
        Assert.Equal(expected, string.Join('|', result.matches.Select(m => m.name)));
    }

    [Fact]
    public async Task Private_matches_are_listed_and_flagged()
    {
        (TestService service, MatchMakerClient client) = await StartWithMatchesAsync();
        await using TestService _ = service;
        MatchPage result = Expect.Ok(await client.ListMatchesAsync());
        Assert.Equal(["Gamma"], result.matches.Where(m => m.isPrivate).Select(m => m.name));
    }
}
