/*
 * Runs the match service against a real redis-server, mostly as two instances under one key
 * prefix, and checks that what one writes holds for the other. Tests that take a store name run
 * the same steps on memory and on Redis, so both stores must give the same answers. StartAsync and
 * StartStoreAsync build the services, RedeemAsync sends a host's ticket request by hand, and
 * ExpectAsync judges the raw answer. The redis-server is shared by the class, so a test takes a
 * new prefix before it starts a service; the test that kills Redis starts a server of its own.
 */
using System.Buffers.Text;
using System.Net;
using System.Net.Http.Json;
using System.Text;
using Lastdrop.Networking;
using Microsoft.Extensions.Options;
using StackExchange.Redis;

namespace Lastdrop.MatchMaker.Tests;

/// <summary>
/// Service processes sharing one redis-server: what one lists, another serves, and a limit or
/// a used ticket counts over all of them. Each test runs under its own key prefix.
/// </summary>
public class RedisStoreTests(SharedRedis redis) : IClassFixture<SharedRedis>
{
    /// <summary>
    /// Owned by the class fixture, so a test must neither stop it nor touch keys outside its own
    /// prefix.
    /// </summary>
    readonly RedisServer server = redis.server;

    /// <summary>
    /// The prefix decides who shares state: two calls with the same one give two services over the
    /// same keys, each with its own clock and log.
    /// </summary>
    Task<TestService> StartAsync(string prefix, Action<MatchMakerOptions>? options = null) =>
        TestService.StartAsync(options, args: server.Args(prefix));

    /// <summary>The store named, a fresh Redis prefix for "redis".</summary>
    Task<TestService> StartStoreAsync(string store, Action<MatchMakerOptions>? options = null) =>
        store == "redis" ? StartAsync(RedisServer.NewPrefix(), options) : TestService.StartAsync(options);

    /// <summary>
    /// Posts the ticket as JSON with the host token as bearer. A null token means the match's own;
    /// passing another match's token tries the host check. The answer comes back unjudged, so
    /// refusals can be tested as well.
    /// </summary>
    static async Task<HttpResponseMessage> RedeemAsync(TestService service, HostedMatch match, string ticket, string? token = null)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, $"/matches/{match.networkId}/redeem") { Content = JsonContent.Create(new { ticket }) };
        request.Headers.Authorization = new("Bearer", token ?? match.hostToken);
        return await service.raw.SendAsync(request);
    }

    /// <summary>
    /// The body is read before the status is judged, so a wrong status fails with the service's own
    /// explanation in the message.
    /// </summary>
    static async Task ExpectAsync(HttpResponseMessage response, HttpStatusCode status, string reason = "")
    {
        string body = await response.Content.ReadAsStringAsync();
        Assert.True(status == response.StatusCode, $"{(int)response.StatusCode}: {body}");
        Assert.Contains(reason, body, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_match_made_through_one_process_is_listed_joined_beaten_and_ended_through_another_after_the_first_is_gone()
    {
        string prefix = RedisServer.NewPrefix();
        // Not an await using like the second: the test disposes it by hand midway, to show that
        // the match outlives the process that made it.
        TestService first = await StartAsync(prefix);
        await using TestService second = await StartAsync(prefix);
        HostedMatch hosted = Expect.Ok(await first.Client().CreateMatchAsync(new MatchSettings("Dust Bowl", 8, 7777)));
        MatchMakerClient other = second.Client();

        MatchDescription listed = Assert.Single(Expect.Ok(await other.ListMatchesAsync()).matches);
        // No heartbeat has been sent yet, so a new match already counts one player.
        Assert.Equal((hosted.networkId, "Dust Bowl", 1, 8, false), (listed.networkId, listed.name, listed.currentSize, listed.maxSize, listed.isPrivate));

        // The ticket the second process signs passes the host's check with the key the first handed out.
        MatchJoinInfo joined = Expect.Ok(await other.JoinMatchAsync(hosted.networkId));
        // The settings gave only the port; the address equals the one the create request came
        // from.
        Assert.Equal(("127.0.0.1", 7777), (joined.hostAddress, joined.hostPort));
        // The second service issued the ticket on its own clock, so the validator must read that
        // same clock to judge the expiry.
        Assert.Equal(JoinTicketCheck.Valid, hosted.CreateTicketValidator(second.clock).Validate(joined.ticket));

        Expect.Ok(await other.HeartbeatAsync(hosted, 3));
        Assert.Equal(3, Assert.Single(Expect.Ok(await first.Client().ListMatchesAsync()).matches).currentSize);

        // Used once through the first process, refused through the second.
        await ExpectAsync(await RedeemAsync(first, hosted, joined.ticket), HttpStatusCode.NoContent);
        await ExpectAsync(await RedeemAsync(second, hosted, joined.ticket), HttpStatusCode.Conflict, "\"code\":\"ticket-used\"");

        await first.DisposeAsync();
        // The host token was handed out by the process that is now gone, yet the second one must
        // still accept it, for this heartbeat and for the destroy below.
        Expect.Ok(await other.HeartbeatAsync(hosted, 4));
        Assert.Equal(4, Assert.Single(Expect.Ok(await other.ListMatchesAsync()).matches).currentSize);
        Expect.Ok(await other.DestroyMatchAsync(hosted));
        Assert.Empty(Expect.Ok(await other.ListMatchesAsync()).matches);
        Expect.Fails(await other.JoinMatchAsync(hosted.networkId), MatchMakerError.NotFound, 404, "no such match");
    }

    [Fact]
    public async Task A_match_without_heartbeats_expires_in_Redis_and_frees_its_name()
    {
        string prefix = RedisServer.NewPrefix();
        // Redis counts expiry in real time, which the manual clock cannot move, so the time-out is
        // short and the test really waits.
        void Short(MatchMakerOptions o) => o.MatchTimeout = TimeSpan.FromSeconds(2);
        await using TestService first = await StartAsync(prefix, Short);
        await using TestService second = await StartAsync(prefix, Short);
        MatchMakerClient host = first.Client();
        HostedMatch quiet = Expect.Ok(await host.CreateMatchAsync(new MatchSettings("Quiet", 4, 7777)));
        HostedMatch beating = Expect.Ok(await host.CreateMatchAsync(new MatchSettings("Beating", 4, 7778)));

        // Redis itself expires the match; nothing has to read every match to drop it.
        long ttl = (long)server.connection.GetDatabase().KeyTimeToLive($"{prefix}m:{quiet.networkId}")!.Value.TotalMilliseconds;
        Assert.InRange(ttl, 1, 2000);

        // Both matches start with 2 s. Beating is renewed at about 1 s and so lasts until about 3
        // s, while Quiet ends at about 2 s. The check at about 2.5 s falls between the two, so
        // changing one delay means checking the other.
        await Task.Delay(1000);
        Expect.Ok(await second.Client().HeartbeatAsync(beating, 2));
        await Task.Delay(1500);

        MatchMakerClient other = second.Client();
        Assert.Equal(["Beating"], Expect.Ok(await other.ListMatchesAsync()).matches.Select(m => m.name));
        Expect.Fails(await other.JoinMatchAsync(quiet.networkId), MatchMakerError.NotFound, 404, "no such match");
        Expect.Fails(await host.HeartbeatAsync(quiet, 1), MatchMakerError.NotFound, 404, "no such match");
        // Either process may be the one that notices and logs the drop, so the two logs are
        // searched together.
        Assert.Contains($"Match {quiet.networkId} dropped: no heartbeat for 2 s", first.log.Text + second.log.Text, StringComparison.Ordinal);
        // Its name and its place in the address's count are free again.
        Expect.Ok(await host.CreateMatchAsync(new MatchSettings("quiet", 4, 7777)));
    }

    [Theory]
    [InlineData("memory")]
    [InlineData("redis")]
    public async Task Pages_come_oldest_first_with_the_total_and_the_name_filter(string store)
    {
        // All 230 matches come from one address, so both per-address limits must lie above that
        // number.
        await using TestService service = await StartStoreAsync(store, o => { o.MaxMatchesPerAddress = 500; o.MaxCreatesPerAddress = 500; });
        MatchMakerClient client = service.Client();
        var ids = new List<ulong>();
        // Even numbers are Red and odd ones Blue, which makes 115 of each: "Red 000", "Blue 001",
        // "Red 002" and so on. The ids are kept in order of creation, the order the pages must
        // follow.
        for (int i = 0; i < 230; i++)
            ids.Add(Expect.Ok(await client.CreateMatchAsync(new MatchSettings($"{(i % 2 == 0 ? "Red" : "Blue")} {i:000}", 4, 7000 + i))).networkId);

        var pages = new List<MatchPage>();
        // Pages count from 0: 230 matches at 100 a page give 100, 100 and 30. Page 3 lies past the
        // end and must be empty, not an error.
        for (int page = 0; page < 3; page++) pages.Add(Expect.Ok(await client.ListMatchesAsync(page, 100)));
        Assert.All(pages, p => Assert.Equal(230, p.total));
        Assert.Equal([100, 100, 30], pages.Select(p => p.matches.Count));
        Assert.Equal(ids, pages.SelectMany(p => p.matches).Select(m => m.networkId));
        Assert.Empty(Expect.Ok(await client.ListMatchesAsync(3, 100)).matches);

        // The filter ignores case, and the total counts the filtered matches. Page 1 skips the
        // first 100 of the 115 red ones and so holds 15, numbers 200 to 228.
        MatchPage red = Expect.Ok(await client.ListMatchesAsync(1, 100, "rED"));
        Assert.Equal(115, red.total);
        Assert.Equal(ids.Where((_, i) => i % 2 == 0).Skip(100), red.matches.Select(m => m.networkId));
    }

    [Theory]
    [InlineData("memory")]
    [InlineData("redis")]
    public async Task Names_and_per_address_limits_hold_in_either_store(string store)
    {
        // Two limits are told apart here: at most 2 matches open at once, and at most 3 made
        // within the window.
        await using TestService service = await StartStoreAsync(store, o => { o.MaxMatchesPerAddress = 2; o.MaxCreatesPerAddress = 3; });
        MatchMakerClient client = service.Client();
        HostedMatch a = Expect.Ok(await client.CreateMatchAsync(new MatchSettings("Harbour", 4, 7777)));
        // Asked from another address, so the name is the only thing that can refuse it; upper case
        // does not make it a different name.
        Expect.Fails(await service.Client(from: "10.9.9.9").CreateMatchAsync(new MatchSettings("HARBOUR", 4, 7777)),
            MatchMakerError.NameTaken, 409, "already listed");
        HostedMatch quarry = Expect.Ok(await client.CreateMatchAsync(new MatchSettings("Quarry", 4, 7778)));
        // Refused for the two open matches. This attempt must not count as a create, or the second
        // Harbour below would be the fourth and fail.
        Expect.Fails(await client.CreateMatchAsync(new MatchSettings("Third", 4, 7779)), MatchMakerError.TooManyMatches, 429, "end one first");

        Expect.Ok(await client.DestroyMatchAsync(a));
        Expect.Ok(await client.CreateMatchAsync(new MatchSettings("Harbour", 4, 7777)));
        // Three made in the window, one of them ended: the fourth waits for the window.
        Expect.Ok(await client.DestroyMatchAsync(quarry));
        // Only one match is open by now, so the refusal can come only from the create window. The
        // client is new but the address is the same, which shows that the count belongs to the
        // address.
        Expect.Fails(await service.Client().CreateMatchAsync(new MatchSettings("Fourth", 4, 7780)), MatchMakerError.TooManyMatches, 429, "try again in");
    }

    [Theory]
    [InlineData("memory")]
    [InlineData("redis")]
    public async Task A_ticket_is_redeemed_once_by_its_own_host_before_it_expires(string store)
    {
        // Shorter than the match's time-out, so the match outlives its ticket on the service's clock.
        await using TestService service = await StartStoreAsync(store, o => o.TicketLifetime = TimeSpan.FromSeconds(10));
        MatchMakerClient client = service.Client();
        HostedMatch hosted = Expect.Ok(await client.CreateMatchAsync(new MatchSettings("Pier", 4, 7777)));
        // A second match supplies a host token and a ticket that are both genuine but belong
        // elsewhere.
        HostedMatch other = Expect.Ok(await client.CreateMatchAsync(new MatchSettings("Dock", 4, 7778)));
        string ticket = Expect.Ok(await client.JoinMatchAsync(hosted.networkId)).ticket;
        string otherTicket = Expect.Ok(await client.JoinMatchAsync(other.networkId)).ticket;
        string[] parts = ticket.Split('.');
        // The ticket has four parts split by dots. The numeric third is raised by 3600, say from
        // 1000 to 4600, and the others are kept, so the result is well formed but altered after
        // signing.
        string forged = string.Join('.', parts[0], parts[1], (long.Parse(parts[2], System.Globalization.CultureInfo.InvariantCulture) + 3600).ToString(System.Globalization.CultureInfo.InvariantCulture), parts[3]);

        // The ticket is good here and only the token is wrong; in the three calls below it is the
        // other way round. Each refusal thus has a single cause.
        await ExpectAsync(await RedeemAsync(service, hosted, ticket, other.hostToken), HttpStatusCode.Forbidden, "bad host token");
        await ExpectAsync(await RedeemAsync(service, hosted, otherTicket), HttpStatusCode.Forbidden, "not a ticket of this match");
        await ExpectAsync(await RedeemAsync(service, hosted, forged), HttpStatusCode.Forbidden, "not a ticket of this match");
        await ExpectAsync(await RedeemAsync(service, hosted, "nonsense"), HttpStatusCode.Forbidden, "not a ticket of this match");
        // None of the refusals above used it up.
        await ExpectAsync(await RedeemAsync(service, hosted, ticket), HttpStatusCode.NoContent);
        await ExpectAsync(await RedeemAsync(service, hosted, ticket), HttpStatusCode.Conflict, "the ticket was already used");

        string late = Expect.Ok(await client.JoinMatchAsync(hosted.networkId)).ticket;
        // One second past the lifetime, 11 s for the 10 s set above. The ticket is a fresh one, so
        // the refusal cannot be for earlier use.
        service.clock.Advance(hosted.ticketLifetime + TimeSpan.FromSeconds(1));
        await ExpectAsync(await RedeemAsync(service, hosted, late), HttpStatusCode.Forbidden, "the ticket has expired");
    }

    [Fact]
    public async Task The_request_limit_of_an_address_is_shared_by_all_processes()
    {
        string prefix = RedisServer.NewPrefix();
        // TestService switches the rate limit off and then applies these options, so the values
        // set here win.
        void Tight(MatchMakerOptions o) { o.RateLimitPerSecond = 1; o.RateLimitBurst = 3; }
        await using TestService first = await StartAsync(prefix, Tight);
        await using TestService second = await StartAsync(prefix, Tight);
        // The first service takes requests 0 and 2, the second takes request 1. Neither has seen
        // three by itself, so the refusals below prove a common count.
        for (int i = 0; i < 3; i++) Expect.Ok(await (i % 2 == 0 ? first : second).Client().ListMatchesAsync());
        Expect.Fails(await second.Client().ListMatchesAsync(), MatchMakerError.RateLimited, 429, "too many requests");
        Expect.Fails(await first.Client().ListMatchesAsync(), MatchMakerError.RateLimited, 429, "too many requests");
        // Another address has its own allowance.
        Expect.Ok(await first.Client(from: "10.1.2.3").ListMatchesAsync());
    }

    [Theory]
    [InlineData(true, "too many wrong passwords from this address")]
    [InlineData(false, "too many wrong passwords for this match")]
    public async Task Wrong_passwords_spread_over_processes_count_together(bool oneAddress, string reason)
    {
        string prefix = RedisServer.NewPrefix();
        // The limit under test is 3 and the other is 20, far enough away that only the expected
        // one can trip and give its reason.
        void Strict(MatchMakerOptions o)
        {
            (o.WrongPasswordsPerAddress, o.WrongPasswordsPerMatch) = oneAddress ? (3, 20) : (20, 3);
            // Long enough that the lock-out is still in force when the last joins are tried.
            o.PasswordBackoff = TimeSpan.FromMinutes(1);
        }
        await using TestService first = await StartAsync(prefix, Strict);
        await using TestService second = await StartAsync(prefix, Strict);
        HostedMatch locked = Expect.Ok(await first.Client(from: "10.0.0.1").CreateMatchAsync(new MatchSettings("Locked", 4, 7777, isPrivate: true, password: "right")));
        MatchMakerClient Guesser(int i) => (i % 2 == 0 ? first : second).Client(from: oneAddress ? "10.0.0.2" : $"10.0.1.{i}");

        // A right password takes its count back, so it never adds to a lock-out.
        Expect.Ok(await Guesser(0).JoinMatchAsync(locked.networkId, "right"));
        for (int i = 0; i < 3; i++) Expect.Fails(await Guesser(i).JoinMatchAsync(locked.networkId, "wrong"), MatchMakerError.Forbidden, 403, "wrong password");
        // Three wrong ones, two through one process and one through the other: even the right one waits now.
        Expect.Fails(await Guesser(3).JoinMatchAsync(locked.networkId, "right"), MatchMakerError.LockedOut, 429, reason + "; try again in");
        // A lock on one address leaves others free to join. In the other case the match itself is
        // locked, so there is nobody to let in.
        if (oneAddress) Expect.Ok(await second.Client(from: "10.0.0.9").JoinMatchAsync(locked.networkId, "right"));
    }

    [Fact]
    public async Task The_password_check_share_of_an_address_is_spent_over_all_processes()
    {
        string prefix = RedisServer.NewPrefix();
        // TestService sets this limit to 0 for other tests; one check a second means a single join
        // uses up an address's share.
        void OnePerSecond(MatchMakerOptions o) => o.PasswordChecksPerAddressPerSecond = 1;
        await using TestService first = await StartAsync(prefix, OnePerSecond);
        await using TestService second = await StartAsync(prefix, OnePerSecond);
        HostedMatch locked = Expect.Ok(await first.Client(from: "10.0.0.1").CreateMatchAsync(new MatchSettings("Locked", 4, 7777, isPrivate: true, password: "right")));
        Expect.Ok(await first.Client(from: "10.0.0.2").JoinMatchAsync(locked.networkId, "right"));
        // The password is right and the second service has checked nothing for this address yet,
        // so only the check spent through the first can refuse it.
        Expect.Fails(await second.Client(from: "10.0.0.2").JoinMatchAsync(locked.networkId, "right"), MatchMakerError.RateLimited, 429, "too many password checks at once");
        Expect.Ok(await second.Client(from: "10.0.0.3").JoinMatchAsync(locked.networkId, "right"));
    }

    [Fact]
    public async Task Redis_holds_no_secret_that_works_on_its_own()
    {
        string prefix = RedisServer.NewPrefix();
        await using TestService service = await StartAsync(prefix);
        MatchMakerClient client = service.Client();
        HostedMatch hosted = Expect.Ok(await client.CreateMatchAsync(new MatchSettings("Vault", 4, 7777, isPrivate: true, password: "hunter22")));
        string ticket = Expect.Ok(await client.JoinMatchAsync(hosted.networkId, "hunter22")).ticket;
        // Joining and redeeming come before the scan, so that whatever they leave in Redis is
        // looked through too.
        await ExpectAsync(await RedeemAsync(service, hosted, ticket), HttpStatusCode.NoContent);

        IDatabase db = server.connection.GetDatabase();
        var stored = new List<byte[]>();
        // Listing keys is a call on a server, not on a database, hence the endpoint. The pattern
        // keeps out the keys of other tests.
        foreach (RedisKey key in server.connection.GetServer($"127.0.0.1:{server.port}").Keys(pattern: prefix + "*"))
        {
            stored.Add(key!);
            RedisType type = await db.KeyTypeAsync(key);
            // Each type needs its own read command. Key names and hash field names are gathered as
            // well, since a secret could sit in those too; a new type of key in the store would
            // need a branch here.
            if (type == RedisType.Hash) foreach (HashEntry e in await db.HashGetAllAsync(key)) { stored.Add(e.Name!); stored.Add(e.Value!); }
            else if (type == RedisType.String) stored.Add((await db.StringGetAsync(key))!);
            else if (type == RedisType.Set) stored.AddRange((await db.SetMembersAsync(key)).Select(v => (byte[])v!));
            else if (type == RedisType.SortedSet) stored.AddRange((await db.SortedSetRangeByRankAsync(key)).Select(v => (byte[])v!));
        }
        // Proves that the scan really read the match; with nothing gathered, the checks below
        // would pass for no reason.
        Assert.Contains(stored, v => Encoding.UTF8.GetString(v) == "Vault");

        // Tokens and keys are sought both as text and as the bytes they decode to, because a store
        // could hold either form.
        byte[][] secrets =
        [
            Encoding.UTF8.GetBytes(hosted.hostToken), Base64Url.DecodeFromChars(hosted.hostToken),
            Encoding.UTF8.GetBytes(hosted.ticketKey), Base64Url.DecodeFromChars(hosted.ticketKey),
            Encoding.UTF8.GetBytes("hunter22"), Encoding.UTF8.GetBytes(RedisServer.KeySecret), Convert.FromBase64String(RedisServer.KeySecret),
        ];
        // The search is for a part of a value, so a secret embedded in a longer record is found
        // too.
        foreach (byte[] secret in secrets)
            Assert.DoesNotContain(stored, v => v.AsSpan().IndexOf(secret) >= 0);
    }

    [Fact]
    public async Task A_lost_Redis_is_a_readable_refusal_and_its_password_stays_out_of_logs()
    {
        // Unusual enough that finding it in the log could not be chance.
        const string password = "redis-pass-7f3a";
        using RedisServer guarded = RedisServer.Start(password);
        string prefix = RedisServer.NewPrefix();
        TestService service = await TestService.StartAsync(args: guarded.Args(prefix));
        await using TestService _ = service;
        MatchMakerClient client = service.Client();
        // Success here shows that the password works, so the failures below come from the kill.
        Expect.Ok(await client.CreateMatchAsync(new MatchSettings("Outpost", 4, 7777)));

        guarded.Kill();
        // Told at once, not after the game's client has given up waiting (10 s).
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // No match has to exist under id 1: with the store out of reach the answer must be 503,
        // not a 404 that would claim the match is gone.
        foreach (MatchMakerResult down in new MatchMakerResult[] { await client.ListMatchesAsync(), await client.JoinMatchAsync(1) })
            Expect.Fails(down, MatchMakerError.ServiceError, 503, "the match list is unavailable; try again later");
        // Real time for both calls together, since the service's manual clock stands still.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(4), $"the refusals took {clock.Elapsed.TotalSeconds:0.0} s");

        // A wrong password, or no Redis at all, stops the service at its start with the reason.
        string[] wrong = [.. guarded.Args(prefix).Where(a => !a.StartsWith("--MatchMaker:RedisPassword", StringComparison.Ordinal)), "--MatchMaker:RedisPassword=wrong-one-9c2"];
        RedisConnectionException refused = await Assert.ThrowsAsync<RedisConnectionException>(() => TestService.StartAsync(args: wrong));
        // The failed start returns no service whose log could be read, so the exception text is
        // searched, inner exceptions included.
        Assert.DoesNotContain("wrong-one-9c2", refused.ToString(), StringComparison.Ordinal);
        Assert.DoesNotContain(password, service.log.Text, StringComparison.Ordinal);
    }

    /// <summary>
    /// A null value leaves the setting out altogether; the other rows give it a value that must be
    /// refused.
    /// </summary>
    [Theory]
    [InlineData("KeySecret", null, "MatchMaker:KeySecret")]
    [InlineData("KeySecret", "c2hvcnQ=", "MatchMaker:KeySecret")]
    // A mistyped store must not quietly run on its own memory while the operator believes it shared.
    [InlineData("Store", "rediss", "MatchMaker:Store must be \"memory\" or \"redis\"")]
    public async Task Settings_the_redis_store_cannot_run_with_stop_it_at_its_start(string setting, string? value, string reason)
    {
        // Takes the one setting out of an otherwise working command line and puts the bad value in
        // its place, so nothing else can stop the start.
        string[] args = [.. server.Args(RedisServer.NewPrefix()).Where(a => !a.StartsWith($"--MatchMaker:{setting}=", StringComparison.Ordinal)),
            .. value is null ? Array.Empty<string>() : [$"--MatchMaker:{setting}={value}"]];
        OptionsValidationException ex = await Assert.ThrowsAsync<OptionsValidationException>(() => TestService.StartAsync(args: args));
        // The message has to name the setting, so that the operator knows what to correct.
        Assert.Contains(reason, ex.Message, StringComparison.Ordinal);
    }
}
