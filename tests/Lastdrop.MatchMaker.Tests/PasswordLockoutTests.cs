/*
 * Checks the limits on password attempts at private matches. Three of them interact: wrong guesses
 * per address, wrong guesses per match, and password checks per second for the service and for
 * each address. Each test lowers the limit it studies through the service options, then sends
 * joins while the manual clock stands still, so the outcome depends on the count of attempts and
 * not on test speed. The error tells them apart: Forbidden means the password was tried, LockedOut
 * or RateLimited that it was not.
 */
using Lastdrop.Networking;

namespace Lastdrop.MatchMaker.Tests;

/// <summary>Guessing a private match's password gets slower with every wrong guess, and guesses can't eat the service's CPU.</summary>
public class PasswordLockoutTests
{
    /// <summary>
    /// The host has an address of its own, so creating the match does not use up the per-address
    /// allowance of the players under test.
    /// </summary>
    static async Task<HostedMatch> Private(TestService service, string name, string password = "right") =>
        Expect.Ok(await service.Client(from: "192.0.2.1").CreateMatchAsync(new MatchSettings(name, 8, 7777, isPrivate: true, password: password)));

    [Fact]
    public async Task After_a_hundred_wrong_passwords_the_right_one_waits_out_a_doubling_back_off()
    {
        await using TestService service = await TestService.StartAsync(o => { o.WrongPasswordsPerAddress = 5; o.PasswordBackoff = TimeSpan.FromSeconds(1); });
        HostedMatch locked = await Private(service, "Vault");
        MatchMakerClient guesser = service.Client();

        var answers = new List<MatchMakerResult<MatchJoinInfo>>();
        // All 100 guesses fall at one instant on the manual clock. Five are tried and 95 turned
        // away, and the wait stays at 1 s throughout, so refused guesses do not lengthen it.
        for (int i = 0; i < 100; i++) answers.Add(await guesser.JoinMatchAsync(locked.networkId, $"guess{i}"));
        Assert.All(answers.Take(5), r => Expect.Fails(r, MatchMakerError.Forbidden, 403, "wrong password"));
        Assert.All(answers.Skip(5), r => Expect.Fails(r, MatchMakerError.LockedOut, 429, "too many wrong passwords from this address; try again in 1 s"));
        // While locked, even the right password is refused, so the answer reveals nothing about a
        // guess.
        Expect.Fails(await guesser.JoinMatchAsync(locked.networkId, "right"), MatchMakerError.LockedOut, 429, "too many wrong passwords");

        // Each further wrong one doubles the wait: 2 s, then 4 s.
        service.clock.Advance(TimeSpan.FromSeconds(1));
        // The first wait is over, so this sixth wrong guess is tried and sets the wait to 2 s.
        Expect.Fails(await guesser.JoinMatchAsync(locked.networkId, "again"), MatchMakerError.Forbidden, 403, "wrong password");
        service.clock.Advance(TimeSpan.FromSeconds(1.5));
        // After 1.5 of those 2 s, half a second remains and is reported rounded up to 1 s.
        Expect.Fails(await guesser.JoinMatchAsync(locked.networkId, "right"), MatchMakerError.LockedOut, 429, "try again in 1 s");
        service.clock.Advance(TimeSpan.FromSeconds(0.5));
        // At exactly 2 s the lock is open again. This seventh wrong guess doubles the wait to 4 s.
        Expect.Fails(await guesser.JoinMatchAsync(locked.networkId, "and again"), MatchMakerError.Forbidden, 403, "wrong password");
        Expect.Fails(await guesser.JoinMatchAsync(locked.networkId, "right"), MatchMakerError.LockedOut, 429, "try again in 4 s");

        // The lock is on the address, not the match: another player gets in, and so does this one once it waited.
        Expect.Ok(await service.Client(from: "198.51.100.3").JoinMatchAsync(locked.networkId, "right"));
        service.clock.Advance(TimeSpan.FromSeconds(4));
        Expect.Ok(await guesser.JoinMatchAsync(locked.networkId, "right"));
        Assert.Contains(service.log.Lines, l => l.Contains("127.0.0.1 is locked out after wrong passwords", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Wrong_passwords_from_many_addresses_lock_the_match_for_everyone_a_while()
    {
        // Each guess below comes from a new address with a single failure, which keeps the
        // per-address lock out of play.
        await using TestService service = await TestService.StartAsync(o => o.WrongPasswordsPerMatch = 20);
        HostedMatch target = await Private(service, "Target");
        HostedMatch bystander = await Private(service, "Bystander");

        var answers = new List<MatchMakerResult<MatchJoinInfo>>();
        for (int i = 0; i < 30; i++) answers.Add(await service.Client(from: $"10.2.0.{i + 1}").JoinMatchAsync(target.networkId, "guess"));
        Assert.Equal(20, answers.Count(r => r.error == MatchMakerError.Forbidden));
        // Guesses are sent in turn, so the first 20 use up the match's limit and the last 10 meet
        // the lock.
        Assert.All(answers.Skip(20), r => Expect.Fails(r, MatchMakerError.LockedOut, 429, "too many wrong passwords for this match"));

        MatchMakerClient friend = service.Client(from: "198.51.100.3");
        // This player has never guessed wrong, yet is shut out of the target; the other private
        // match still admits them.
        Expect.Fails(await friend.JoinMatchAsync(target.networkId, "right"), MatchMakerError.LockedOut, 429, "for this match");
        Expect.Ok(await friend.JoinMatchAsync(bystander.networkId, "right"));
        service.clock.Advance(TimeSpan.FromSeconds(1));
        Expect.Ok(await friend.JoinMatchAsync(target.networkId, "right"));
    }

    /// <summary>
    /// Five tries and 55 refusals account for all 60 joins. An attempt has to count against the
    /// limit before the outcome of its check is known; otherwise overlapping guesses could all slip
    /// in while the count was still low.
    /// </summary>
    [Fact]
    public async Task Guesses_sent_side_by_side_get_no_more_tries_than_guesses_sent_in_turn()
    {
        await using TestService service = await TestService.StartAsync(o => o.WrongPasswordsPerAddress = 5);
        HostedMatch locked = await Private(service, "Vault");
        MatchMakerClient guesser = service.Client();
        MatchMakerResult<MatchJoinInfo>[] answers = await Task.WhenAll(Enumerable.Range(0, 60).Select(i => guesser.JoinMatchAsync(locked.networkId, $"g{i}")));
        Assert.Equal(5, answers.Count(r => r.error == MatchMakerError.Forbidden));
        Assert.Equal(55, answers.Count(r => r.error == MatchMakerError.LockedOut));
    }

    [Fact]
    public async Task Wrong_passwords_are_forgotten_after_a_quiet_spell()
    {
        await using TestService service = await TestService.StartAsync(o => { o.WrongPasswordsPerAddress = 2; o.PasswordFailureMemory = TimeSpan.FromSeconds(20); });
        HostedMatch locked = await Private(service, "Vault");
        MatchMakerClient player = service.Client();
        Expect.Fails(await player.JoinMatchAsync(locked.networkId, "typo"), MatchMakerError.Forbidden, 403, "wrong password");
        // A right one neither counts nor wipes the slate.
        Expect.Ok(await player.JoinMatchAsync(locked.networkId, "right"));
        // This is the second failure and locks the address at the limit of two. Had the right
        // password cleared the count, it would be the first and the next join would succeed.
        Expect.Fails(await player.JoinMatchAsync(locked.networkId, "typo"), MatchMakerError.Forbidden, 403, "wrong password");
        Expect.Fails(await player.JoinMatchAsync(locked.networkId, "right"), MatchMakerError.LockedOut, 429, "try again in 1 s");

        // Within the match's 30 s without a heartbeat.
        service.clock.Advance(TimeSpan.FromSeconds(20));
        // After 20 quiet seconds this counts as a first failure. If the old two were remembered it
        // would be the third, and the right password below would be locked out.
        Expect.Fails(await player.JoinMatchAsync(locked.networkId, "typo"), MatchMakerError.Forbidden, 403, "wrong password");
        Expect.Ok(await player.JoinMatchAsync(locked.networkId, "right"));
    }

    [Fact]
    public async Task Password_derivations_are_bounded_per_second_for_the_service_and_each_address()
    {
        await using TestService service = await TestService.StartAsync(o =>
        {
            // Set high so that the match lock cannot take the place of the rate limit under test.
            o.WrongPasswordsPerMatch = 1000;
            o.PasswordChecksPerSecond = 5;
            o.PasswordChecksPerAddressPerSecond = 2;
        });
        HostedMatch locked = await Private(service, "Vault");
        // The create spent one of this second's five.
        MatchMakerClient[] guessers = [.. Enumerable.Range(0, 20).Select(i => service.Client(from: $"10.3.0.{i + 1}"))];
        MatchMakerResult<MatchJoinInfo>[] answers = await Task.WhenAll(guessers.Select(g => g.JoinMatchAsync(locked.networkId, "guess")));
        // Five checks less the one spent by the create leaves four guesses tried; the other 16 are
        // refused even though each has an address of its own.
        Assert.Equal(4, answers.Count(r => r.error == MatchMakerError.Forbidden));
        Assert.All(answers.Where(r => r.error != MatchMakerError.Forbidden), r => Expect.Fails(r, MatchMakerError.RateLimited, 429, "too many password checks at once; try again in 1 s"));

        service.clock.Advance(TimeSpan.FromSeconds(1));
        // One address, even with the right password, gets its own two a second.
        MatchMakerClient member = service.Client(from: "198.51.100.3");
        // The awaits run in order, so the last element is the third join within this second.
        MatchMakerResult<MatchJoinInfo>[] joins = [await member.JoinMatchAsync(locked.networkId, "right"), await member.JoinMatchAsync(locked.networkId, "right"), await member.JoinMatchAsync(locked.networkId, "right")];
        Assert.True(joins[0].success && joins[1].success);
        Expect.Fails(joins[2], MatchMakerError.RateLimited, 429, "too many password checks");
        // A different address still gets in, so the refusal above came from the address's limit
        // and not the service's five.
        Expect.Ok(await service.Client(from: "198.51.100.4").JoinMatchAsync(locked.networkId, "right"));

        // Sent raw to read the Retry-After header. It uses the address whose two checks are
        // already spent, so the wrong password is answered with 429 instead of 403.
        using var request = new HttpRequestMessage(HttpMethod.Post, $"matches/{locked.networkId}/join") { Content = new StringContent("""{"password":"x"}""", System.Text.Encoding.UTF8, "application/json") };
        request.Headers.Add("X-Test-Source", "198.51.100.3");
        using HttpResponseMessage raw = await service.raw.SendAsync(request);
        Assert.Equal(429, (int)raw.StatusCode);
        Assert.Equal(TimeSpan.FromSeconds(1), raw.Headers.RetryAfter?.Delta);
    }
}
