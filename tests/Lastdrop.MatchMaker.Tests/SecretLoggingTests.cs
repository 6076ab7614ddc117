/*
 * Takes a private match through its whole life, refusals included, and then searches everything
 * logged for the secrets used on the way. A second test prints the result and settings objects,
 * since a log line or message could leak through their text form as well. Both also look for
 * something that must be present, so an empty text cannot pass.
 */
using Lastdrop.Networking;

namespace Lastdrop.MatchMaker.Tests;

public class SecretLoggingTests
{
    [Fact]
    public async Task Passwords_tokens_keys_and_tickets_never_reach_the_log()
    {
        await using TestService service = await TestService.StartAsync();
        MatchMakerClient client = service.Client();
        const string password = "Correct-Horse-7f3a91";
        const string wrongPassword = "Wrong-Guess-c0ffee";

        HostedMatch hosted = Expect.Ok(await client.CreateMatchAsync(new MatchSettings("Secret base", 4, 7777, isPrivate: true, password: password)));
        Expect.Fails(await client.JoinMatchAsync(hosted.networkId, wrongPassword), MatchMakerError.Forbidden, 403, "wrong password");
        MatchJoinInfo join = Expect.Ok(await client.JoinMatchAsync(hosted.networkId, password));
        Expect.Ok(await client.HeartbeatAsync(hosted, 2));
        // The copy differs only in its token, so the id is found and the refusals are about the
        // token alone.
        HostedMatch forged = hosted with { hostToken = "Forged-Token-0123456789abcdef" };
        Expect.Fails(await client.HeartbeatAsync(forged, 2), MatchMakerError.Forbidden, 403, "bad host token");
        Expect.Fails(await client.DestroyMatchAsync(forged), MatchMakerError.Forbidden, 403, "bad host token");
        Expect.Ok(await client.DestroyMatchAsync(hosted));
        // A request that fails to parse, with a password inside.
        using var broken = new StringContent($$"""{"password":"{{password}}" """, System.Text.Encoding.UTF8, "application/json");
        (await service.raw.PostAsync($"matches/{hosted.networkId}/join", broken)).Dispose();

        // Read only after the last request, so that every step above is covered.
        string log = service.log.Text;
        // The log is really being captured, framework lines included.
        Assert.Contains($"Match {hosted.networkId} created", log, StringComparison.Ordinal);
        Assert.Contains("wrong password", log, StringComparison.Ordinal);
        // TestService captures from Trace level up, so framework lines that could quote a request
        // are searched too.
        Assert.Contains("Microsoft.AspNetCore", log, StringComparison.Ordinal);
        // The last part of the ticket is also sought by itself, because a log line holding just
        // that piece would not match the whole ticket.
        string[] secrets = [password, wrongPassword, hosted.hostToken, hosted.ticketKey, join.ticket, forged.hostToken, join.ticket.Split('.')[3]];
        foreach (string secret in secrets)
            Assert.DoesNotContain(secret, log, StringComparison.Ordinal);
    }

    [Fact]
    public void Printing_the_results_leaves_the_secrets_out()
    {
        // Every sensitive value here contains the word "secret" and the harmless ones do not, so a
        // single search covers all three objects.
        var hosted = new HostedMatch(5, "host-token-secret", "ticket-key-secret", TimeSpan.FromSeconds(30), TimeSpan.FromSeconds(60), TimeSpan.Zero);
        var join = new MatchJoinInfo(5, "10.0.0.1", 7777, "ticket-secret", DateTimeOffset.UnixEpoch);
        var settings = new MatchSettings("x", 4, 7777, isPrivate: true, password: "password-secret");
        string printed = $"{hosted} {join} {settings}";
        Assert.Contains("networkId = 5", printed, StringComparison.Ordinal);
        Assert.DoesNotContain("secret", printed, StringComparison.Ordinal);
    }
}
