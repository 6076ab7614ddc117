/*
 * Follows matches from creation through listing, joining and heartbeats to their removal, by the
 * host or by silence. Each test runs its own service and talks to it through clients whose calls
 * can be given a source address. Creating a match returns the id and host token that later
 * heartbeat and destroy calls must present, while joining needs only the id. Time is the service's
 * manual clock, so expiry is tested by advancing it, not by waiting.
 */
using Lastdrop.Networking;

namespace Lastdrop.MatchMaker.Tests;

public class MatchLifecycleTests
{
    [Fact]
    public async Task Created_match_is_listed_joined_and_gone_after_destroy()
    {
        await using TestService service = await TestService.StartAsync();
        MatchMakerClient client = service.Client(from: "192.168.1.20");

        HostedMatch hosted = Expect.Ok(await client.CreateMatchAsync(new MatchSettings("Zombie Night", 8, 7777)));
        Assert.NotEqual(0UL, hosted.networkId);
        Assert.Equal(TimeSpan.FromSeconds(30), hosted.heartbeatTimeout);

        MatchPage page = Expect.Ok(await client.ListMatchesAsync());
        Assert.Equal(1, page.total);
        // A new match lists one player before any heartbeat has reported a size.
        Assert.Equal(new MatchDescription(hosted.networkId, "Zombie Night", 1, 8, false), Assert.Single(page.matches));

        MatchJoinInfo join = Expect.Ok(await client.JoinMatchAsync(hosted.networkId));
        // The settings name no address, so the one handed to joiners is the address the create
        // call came from.
        Assert.Equal(("192.168.1.20", 7777), (join.hostAddress, join.hostPort));
        // Exact equality works because the clock stands still between the join and this line.
        Assert.Equal(service.clock.GetUtcNow() + TimeSpan.FromSeconds(60), join.ticketExpiry);
        // Public matches get tickets too; the host just doesn't insist on them.
        Assert.Equal(JoinTicketCheck.Valid, hosted.CreateTicketValidator(service.clock).Validate(join.ticket));

        Expect.Ok(await client.DestroyMatchAsync(hosted));
        Assert.Empty(Expect.Ok(await client.ListMatchesAsync()).matches);
        // Once the match is gone its id is unknown, so even the genuine host token gets 404 rather
        // than 403.
        Expect.Fails(await client.JoinMatchAsync(hosted.networkId), MatchMakerError.NotFound, 404, "no such match");
        Expect.Fails(await client.DestroyMatchAsync(hosted), MatchMakerError.NotFound, 404, "no such match");
    }

    [Fact]
    public async Task Host_address_defaults_to_where_the_host_called_from()
    {
        await using TestService service = await TestService.StartAsync();
        MatchMakerClient client = service.Client();
        HostedMatch hosted = Expect.Ok(await client.CreateMatchAsync(new MatchSettings("Lan", 4, 7000)));
        MatchJoinInfo join = Expect.Ok(await client.JoinMatchAsync(hosted.networkId));
        // With no source address given, the call arrives over loopback.
        Assert.Equal(("127.0.0.1", 7000), (join.hostAddress, join.hostPort));
    }

    [Fact]
    public async Task Heartbeat_sets_the_listed_size_and_a_full_match_refuses_joins()
    {
        await using TestService service = await TestService.StartAsync();
        MatchMakerClient client = service.Client();
        HostedMatch hosted = Expect.Ok(await client.CreateMatchAsync(new MatchSettings("Busy", 3, 7777)));

        // The listed size follows what the host reports. Two of three leaves a place, so the join
        // below succeeds.
        Expect.Ok(await client.HeartbeatAsync(hosted, 2));
        Assert.Equal(2, Assert.Single(Expect.Ok(await client.ListMatchesAsync()).matches).currentSize);
        Expect.Ok(await client.JoinMatchAsync(hosted.networkId));

        // Reporting exactly the maximum is valid and closes the match to joins; 4 against a
        // maximum of 3 is refused as a bad request.
        Expect.Ok(await client.HeartbeatAsync(hosted, 3));
        Expect.Fails(await client.JoinMatchAsync(hosted.networkId), MatchMakerError.Full, 409, "full");
        Expect.Fails(await client.HeartbeatAsync(hosted, 4), MatchMakerError.BadRequest, 400, "above the match's size");
    }

    [Fact]
    public async Task Only_the_host_token_beats_or_destroys_a_match()
    {
        await using TestService service = await TestService.StartAsync();
        MatchMakerClient client = service.Client();
        HostedMatch mine = Expect.Ok(await client.CreateMatchAsync(new MatchSettings("Mine", 4, 7777)));
        HostedMatch other = Expect.Ok(await client.CreateMatchAsync(new MatchSettings("Other", 4, 7778)));

        // Another host's real token, and a made-up one, against my match.
        HostedMatch stolen = mine with { hostToken = other.hostToken };
        HostedMatch forged = mine with { hostToken = "AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA" };
        foreach (HostedMatch impostor in new[] { stolen, forged })
        {
            Expect.Fails(await client.HeartbeatAsync(impostor, 2), MatchMakerError.Forbidden, 403, "bad host token");
            Expect.Fails(await client.DestroyMatchAsync(impostor), MatchMakerError.Forbidden, 403, "bad host token");
        }
        // Both matches must survive the refused destroys.
        Assert.Equal(2, Expect.Ok(await client.ListMatchesAsync()).total);

        // The typed calls take a HostedMatch with its token, so a request without one has to be
        // built by hand.
        using var noToken = new HttpRequestMessage(HttpMethod.Delete, $"matches/{mine.networkId}");
        using HttpResponseMessage refused = await service.raw.SendAsync(noToken);
        Assert.Equal(403, (int)refused.StatusCode);
        Assert.Contains("host token required", await refused.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Counted from creation, the beat lands at 29 s. At 58 s the match is still listed, though it
    /// would have expired at 30 s without that beat. At 59 s exactly 30 s have passed since the
    /// beat, and the match is gone: the limit itself already counts as expired.
    /// </summary>
    [Fact]
    public async Task Match_that_stops_beating_is_dropped_after_30_seconds()
    {
        await using TestService service = await TestService.StartAsync();
        MatchMakerClient client = service.Client();
        HostedMatch hosted = Expect.Ok(await client.CreateMatchAsync(new MatchSettings("Fading", 4, 7777)));

        service.clock.Advance(TimeSpan.FromSeconds(29));
        Assert.Single(Expect.Ok(await client.ListMatchesAsync()).matches);
        Expect.Ok(await client.HeartbeatAsync(hosted, 1));

        // The beat restarted the 30 s.
        service.clock.Advance(TimeSpan.FromSeconds(29));
        Assert.Single(Expect.Ok(await client.ListMatchesAsync()).matches);

        service.clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Empty(Expect.Ok(await client.ListMatchesAsync()).matches);
        Expect.Fails(await client.JoinMatchAsync(hosted.networkId), MatchMakerError.NotFound, 404, "no such match");
        // A late beat tells the host to create the match again.
        Expect.Fails(await client.HeartbeatAsync(hosted, 1), MatchMakerError.NotFound, 404, "no such match");
        // The drop must also leave a log line carrying the match's id.
        Assert.Contains(service.log.Lines, l => l.Contains($"Match {hosted.networkId} dropped", StringComparison.Ordinal));
    }

    /// <summary>
    /// Forty creates overlap, each with its own address, name and port, so neither a shared name
    /// nor a shared address can explain a failure. Even indexes are private, which makes 20 of the
    /// 40.
    /// </summary>
    [Fact]
    public async Task Many_hosts_creating_at_once_get_distinct_listed_matches()
    {
        await using TestService service = await TestService.StartAsync();
        MatchMakerResult<HostedMatch>[] results = await Task.WhenAll(
            Enumerable.Range(0, 40).Select(i => service.Client(from: $"10.0.0.{i + 1}")
                .CreateMatchAsync(new MatchSettings($"m{i}", 4, 7000 + i, isPrivate: i % 2 == 0, password: "pw"))));
        // The set collapses duplicates, so a count of 40 proves the ids distinct.
        var ids = results.Select(r => Expect.Ok(r).networkId).ToHashSet();
        Assert.Equal(40, ids.Count);
        // A page of 100 holds all 40 matches, so the two id sets can be compared whole.
        MatchPage page = Expect.Ok(await service.Client().ListMatchesAsync(pageSize: 100));
        Assert.Equal(ids, page.matches.Select(m => m.networkId).ToHashSet());
        Assert.Equal(20, page.matches.Count(m => m.isPrivate));
    }

    [Fact]
    public async Task Service_refuses_matches_past_its_capacity()
    {
        await using TestService service = await TestService.StartAsync(o => o.MaxMatches = 2);
        MatchMakerClient client = service.Client();
        HostedMatch first = Expect.Ok(await client.CreateMatchAsync(new MatchSettings("a", 4, 7777)));
        Expect.Ok(await client.CreateMatchAsync(new MatchSettings("b", 4, 7777)));
        // The limit of two is reached, so the third create is refused with 503.
        Expect.Fails(await client.CreateMatchAsync(new MatchSettings("c", 4, 7777)), MatchMakerError.ServiceError, 503, "too many matches");
        Expect.Ok(await client.DestroyMatchAsync(first));
        // Destroying one match frees its slot. Using "c" again also shows that the refused create
        // did not keep the name reserved.
        Expect.Ok(await client.CreateMatchAsync(new MatchSettings("c", 4, 7777)));
    }
}
