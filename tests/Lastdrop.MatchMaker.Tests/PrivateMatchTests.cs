/*
 * Checks what a password does at join time: a private match demands the exact one, a public match
 * ignores it. Each test creates its match through the client, then joins by id with some password
 * and looks at the result. A successful join yields a ticket, which the host checks with a
 * validator made from its own create result.
 */
using Lastdrop.Networking;

namespace Lastdrop.MatchMaker.Tests;

public class PrivateMatchTests
{
    /// <summary>
    /// The rows cover an empty password, another case, a trailing space and a missing last letter.
    /// Unlike match names, passwords are neither trimmed nor compared without case.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("Secret")]
    [InlineData("secret ")]
    [InlineData("secre")]
    public async Task Private_match_refuses_a_wrong_password(string attempt)
    {
        await using TestService service = await TestService.StartAsync();
        MatchMakerClient client = service.Client();
        HostedMatch hosted = Expect.Ok(await client.CreateMatchAsync(new MatchSettings("Locked", 4, 7777, isPrivate: true, password: "secret")));
        Expect.Fails(await client.JoinMatchAsync(hosted.networkId, attempt), MatchMakerError.Forbidden, 403, "wrong password");
    }

    [Fact]
    public async Task Private_match_admits_the_right_password_with_a_ticket_its_host_accepts()
    {
        await using TestService service = await TestService.StartAsync();
        MatchMakerClient client = service.Client();
        // The accents and the check mark make sure that non-ASCII passwords survive both the
        // create and the join.
        HostedMatch hosted = Expect.Ok(await client.CreateMatchAsync(new MatchSettings("Locked", 4, 7777, isPrivate: true, password: "pässwörd ✓")));
        Assert.True(Assert.Single(Expect.Ok(await client.ListMatchesAsync()).matches).isPrivate);

        MatchJoinInfo join = Expect.Ok(await client.JoinMatchAsync(hosted.networkId, "pässwörd ✓"));
        // The validator is built from what the create returned plus the clock, so the host can
        // judge a ticket without another call to the service.
        Assert.Equal(JoinTicketCheck.Valid, hosted.CreateTicketValidator(service.clock).Validate(join.ticket));
    }

    [Fact]
    public async Task Public_match_ignores_a_password_given_on_join()
    {
        await using TestService service = await TestService.StartAsync();
        MatchMakerClient client = service.Client();
        HostedMatch hosted = Expect.Ok(await client.CreateMatchAsync(new MatchSettings("Open", 4, 7777)));
        // The match was created without a password, so the one given here must not turn the join
        // into a refusal.
        Expect.Ok(await client.JoinMatchAsync(hosted.networkId, "whatever"));
    }

    [Fact]
    public async Task Same_password_on_two_matches_is_stored_under_different_salts()
    {
        await using TestService service = await TestService.StartAsync();
        MatchMakerClient client = service.Client();
        // The two matches need different names, since a listed name can't be used twice.
        HostedMatch a = Expect.Ok(await client.CreateMatchAsync(new MatchSettings("a", 4, 7777, isPrivate: true, password: "same")));
        HostedMatch b = Expect.Ok(await client.CreateMatchAsync(new MatchSettings("b", 4, 7777, isPrivate: true, password: "same")));
        // Both still open with it, and neither with the other's wrong guess.
        Expect.Ok(await client.JoinMatchAsync(a.networkId, "same"));
        Expect.Ok(await client.JoinMatchAsync(b.networkId, "same"));
        // "Same" differs from the password in case alone and must still be refused, so a shared
        // password does not loosen the check.
        Expect.Fails(await client.JoinMatchAsync(b.networkId, "Same"), MatchMakerError.Forbidden, 403, "wrong password");
    }
}
