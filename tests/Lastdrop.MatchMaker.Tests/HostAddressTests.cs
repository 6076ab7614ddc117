/*
 * Checks which address a match may be listed under and how much a single address may create. Each
 * test starts a service and makes clients with service.Client(from: ...), which sets the address
 * their requests seem to come from. Three limits are covered: matches listed at one time,
 * creations within a time window, and the number of addresses remembered for that window. Window
 * tests move service.clock by hand, so their results depend on the order of creates and advances.
 */
using Lastdrop.Networking;

namespace Lastdrop.MatchMaker.Tests;

/// <summary>A listing sends joiners to whoever created it, and one address can't fill the list.</summary>
public class HostAddressTests
{
    [Theory]
    [InlineData("203.0.113.9", "must be the address this request comes from (127.0.0.1)")]
    [InlineData("example.com", "must be the address this request comes from")]
    [InlineData("::ffff:203.0.113.9", "must be the address this request comes from")]
    [InlineData("127.0.0.2", "must be the address this request comes from")]
    public async Task A_match_can_not_name_someone_elses_address(string claimed, string reason)
    {
        await using TestService service = await TestService.StartAsync();
        MatchMakerClient client = service.Client();
        Expect.Fails(await client.CreateMatchAsync(new MatchSettings("Decoy", 8, 7777, hostAddress: claimed)), MatchMakerError.BadRequest, 400, reason);
        Assert.Equal(0, Expect.Ok(await client.ListMatchesAsync()).total);
    }

    [Theory]
    [InlineData(null, "127.0.0.1", "127.0.0.1")]
    [InlineData(null, "::ffff:127.0.0.1", "127.0.0.1")]
    [InlineData("198.51.100.7", "198.51.100.7", "198.51.100.7")]
    [InlineData("2001:db8::7", "2001:db8::7", "2001:db8::7")]
    [InlineData("2001:db8::7", "2001:DB8:0::7", "2001:db8::7")]
    public async Task A_match_may_name_its_own_address_in_any_spelling(string? from, string claimed, string listedAt)
    {
        await using TestService service = await TestService.StartAsync();
        MatchMakerClient client = service.Client(from: from);
        HostedMatch hosted = Expect.Ok(await client.CreateMatchAsync(new MatchSettings("Mine", 8, 7777, hostAddress: claimed)));
        Assert.Equal(listedAt, Expect.Ok(await client.JoinMatchAsync(hosted.networkId)).hostAddress);
    }

    [Fact]
    public async Task Forty_addresses_flooding_creates_get_a_few_matches_each()
    {
        await using TestService service = await TestService.StartAsync();
        MatchMakerClient[] hosts = [.. Enumerable.Range(0, 40).Select(a => service.Client(from: $"10.9.{a}.1"))];
        var all = new List<MatchMakerResult<HostedMatch>>();
        // 120 creations an address, as 4 waves of 30 at once.
        for (int wave = 0; wave < 4; wave++)
        {
            // i % 40 deals the 1,200 calls of a wave out evenly, 30 to each host, all in flight
            // together. A check and an insert that were not one step could let more than the limit
            // through here.
            all.AddRange(await Task.WhenAll(Enumerable.Range(0, 40 * 30).Select(i =>
                hosts[i % 40].CreateMatchAsync(new MatchSettings($"flood {wave} {i}", 4, 7777)))));
        }

        // Four matches for each of 40 addresses make 160 successes out of 4,800 tries.
        Assert.Equal(4 * 40, all.Count(r => r.success));
        Assert.All(all.Where(r => !r.success), r => Expect.Fails(r, MatchMakerError.TooManyMatches, 429, "already lists as many matches as it may"));
        Assert.Equal(4 * 40, Expect.Ok(await service.Client().ListMatchesAsync()).total);
    }

    [Fact]
    public async Task An_ipv6_address_counts_with_its_whole_64()
    {
        // With a limit of 2, the first two hosts fill the share of 2001:db8:0:1::/64. The third
        // differs only in its lower 64 bits and is refused, while 2001:db8:0:2::1 lies in another
        // /64 and has its own share.
        await using TestService service = await TestService.StartAsync(o => o.MaxMatchesPerAddress = 2);
        Expect.Ok(await service.Client(from: "2001:db8:0:1::1").CreateMatchAsync(new MatchSettings("a", 4, 7777)));
        Expect.Ok(await service.Client(from: "2001:db8:0:1::2").CreateMatchAsync(new MatchSettings("b", 4, 7777)));
        Expect.Fails(await service.Client(from: "2001:db8:0:1:ffff::9").CreateMatchAsync(new MatchSettings("c", 4, 7777)),
            MatchMakerError.TooManyMatches, 429, "already lists");
        Expect.Ok(await service.Client(from: "2001:db8:0:2::1").CreateMatchAsync(new MatchSettings("c", 4, 7777)));
    }

    [Fact]
    public async Task Creating_and_ending_matches_in_a_loop_is_capped_per_window()
    {
        await using TestService service = await TestService.StartAsync(o => { o.MaxCreatesPerAddress = 5; o.CreateWindow = TimeSpan.FromMinutes(10); });
        MatchMakerClient client = service.Client();
        for (int i = 0; i < 5; i++)
        {
            // Advancing before each create puts the five at minutes 1 to 5, so the sixth is tried
            // at minute 5.
            service.clock.Advance(TimeSpan.FromMinutes(1));
            // Ending each match at once keeps the limit on listed matches out of play, leaving
            // only the count of creations.
            Expect.Ok(await client.DestroyMatchAsync(Expect.Ok(await client.CreateMatchAsync(new MatchSettings($"loop {i}", 4, 7777)))));
        }
        // The first of the five was made 4 minutes ago, so it leaves the window in 6.
        MatchMakerResult<HostedMatch> refused = await client.CreateMatchAsync(new MatchSettings("one more", 4, 7777));
        Expect.Fails(refused, MatchMakerError.TooManyMatches, 429, "created too many matches; try again in 6 min");
        // Another address is not held back by this one.
        Expect.Ok(await service.Client(from: "10.0.0.2").CreateMatchAsync(new MatchSettings("elsewhere", 4, 7777)));

        // Now at minute 11, exactly 10 minutes after the first create, which must no longer count.
        service.clock.Advance(TimeSpan.FromMinutes(6));
        Expect.Ok(await client.CreateMatchAsync(new MatchSettings("one more", 4, 7777)));
    }

    [Fact]
    public async Task Addresses_remembered_for_their_creations_are_bounded_and_forgotten_after_the_window()
    {
        await using TestService service = await TestService.StartAsync(o => { o.MaxTrackedAddresses = 3; o.CreateWindow = TimeSpan.FromMinutes(10); });
        for (int i = 1; i <= 3; i++)
        {
            MatchMakerClient host = service.Client(from: $"10.5.0.{i}");
            // Destroying the match does not make the service forget the address, so three hosts
            // fill all three places.
            Expect.Ok(await host.DestroyMatchAsync(Expect.Ok(await host.CreateMatchAsync(new MatchSettings($"m{i}", 4, 7777)))));
        }
        MatchMakerClient late = service.Client(from: "10.5.0.9");
        // The answer is 503 and not 429, because this address has used up nothing itself; the
        // service has no room to track it.
        Expect.Fails(await late.CreateMatchAsync(new MatchSettings("late", 4, 7777)), MatchMakerError.ServiceError, 503, "try again later");
        // One the service already knows still gets its share.
        Expect.Ok(await service.Client(from: "10.5.0.1").CreateMatchAsync(new MatchSettings("again", 4, 7777)));

        // The creates all happened at the same clock time, so one full window frees every place
        // together.
        service.clock.Advance(TimeSpan.FromMinutes(10));
        Expect.Ok(await late.CreateMatchAsync(new MatchSettings("late", 4, 7777)));
    }
}
