/*
 * Checks that a match name is held by one listed match at a time and comes free when that match
 * goes. The tests create a match, then try the same name from another address, from many hosts at
 * once, or after the holder has gone silent. Names are compared without regard to case or outer
 * spaces.
 */
using Lastdrop.Networking;

namespace Lastdrop.MatchMaker.Tests;

/// <summary>Joining by name picks one match, so a name is listed once.</summary>
public class MatchNameTests
{
    /// <summary>
    /// The rows vary case, outer spaces and non-ASCII letters, so "Café Ünter" and "CAFÉ üNTER"
    /// must count as one name.
    /// </summary>
    [Theory]
    [InlineData("Open Field", "Open Field")]
    [InlineData("Open Field", "open field")]
    [InlineData("Open Field", "OPEN FIELD")]
    [InlineData("Open Field", "  oPEN fIELD ")]
    [InlineData("Café Ünter", "CAFÉ üNTER")]
    public async Task A_listed_name_is_taken_in_any_case_and_from_any_address(string name, string second)
    {
        await using TestService service = await TestService.StartAsync();
        HostedMatch first = Expect.Ok(await service.Client().CreateMatchAsync(new MatchSettings(name, 8, 7777)));
        MatchMakerClient other = service.Client(from: "10.0.0.2");

        Expect.Fails(await other.CreateMatchAsync(new MatchSettings(second, 8, 7777)), MatchMakerError.NameTaken, 409, "is already listed; pick another name");
        // The refused create must leave nothing behind: searching for its name finds just the
        // first match.
        Assert.Equal(first.networkId, Assert.Single(Expect.Ok(await other.ListMatchesAsync(nameFilter: second.Trim())).matches).networkId);

        // Free again once the first is gone.
        Expect.Ok(await service.Client().DestroyMatchAsync(first));
        Expect.Ok(await other.CreateMatchAsync(new MatchSettings(second, 8, 7777)));
    }

    [Fact]
    public async Task Hosts_racing_for_one_name_get_it_once()
    {
        await using TestService service = await TestService.StartAsync();
        // Spellings alternate and every third create is private, so 10 private and 20 public
        // claims compete for one name.
        MatchMakerResult<HostedMatch>[] results = await Task.WhenAll(Enumerable.Range(0, 30).Select(i =>
            service.Client(from: $"10.0.1.{i + 1}").CreateMatchAsync(new MatchSettings(i % 2 == 0 ? "Rush" : "RUSH", 8, 7777, isPrivate: i % 3 == 0, password: "pw"))));
        Assert.Single(results, r => r.success);
        // The other 29 must fail because the name is taken, not for another reason.
        Assert.All(results.Where(r => !r.success), r => Assert.Equal(MatchMakerError.NameTaken, r.error));
        Assert.Single(Expect.Ok(await service.Client().ListMatchesAsync()).matches);
    }

    [Fact]
    public async Task A_name_freed_by_a_silent_host_can_be_taken()
    {
        await using TestService service = await TestService.StartAsync();
        Expect.Ok(await service.Client().CreateMatchAsync(new MatchSettings("Ghost", 8, 7777)));
        // Thirty seconds without a heartbeat is the point of expiry. No other request comes before
        // the next create, so freeing the name can't depend on someone listing first.
        service.clock.Advance(TimeSpan.FromSeconds(30));
        Expect.Ok(await service.Client(from: "10.0.0.2").CreateMatchAsync(new MatchSettings("ghost", 8, 7777)));
    }
}
