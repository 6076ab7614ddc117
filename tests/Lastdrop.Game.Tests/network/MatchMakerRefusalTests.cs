/*
 * Checks that a refusal by the match-making service reaches GameNetwork's matchMakerRefusal and
 * leaves the network inactive. xUnit makes a new instance for each test and awaits InitializeAsync
 * first, so listed names and lockouts do not carry over between tests. A plain MatchMakerClient
 * plays the other party and lists a match; the game's peer then runs in a Session, stepped by
 * LocalMatchMaker.Until because the service answers in real time.
 */
using System.Diagnostics;
using Lastdrop.MatchMaker;

namespace Lastdrop.Game.Tests.Network;

/// <summary>The game's managers against a real match-making service on a free 127.0.0.1 port: what a refusal leaves for the screen.</summary>
public sealed class MatchMakerRefusalTests : IAsyncLifetime
{
    LocalMatchMaker? service;
    string url = "";

    public async Task InitializeAsync()
    {
        service = await LocalMatchMaker.StartAsync(o =>
        {
            o.PasswordIterations = 1000;
            // One wrong password uses up the allowance, so the next try from this address is
            // locked out whatever it types.
            o.WrongPasswordsPerAddress = 1;
        });
        url = service.Url;
    }

    public async Task DisposeAsync()
    {
        if (service is not null) await service.DisposeAsync();
    }


    [Fact]
    public async Task A_host_asking_for_a_taken_name_is_shown_why_and_does_not_host()
    {
        using var other = new MatchMakerClient(new Uri(url));
        Assert.True((await other.CreateMatchAsync(new MatchSettings("Open Field", 8, 7777))).success);

        using var session = new Session();
        var shown = new List<string>();
        Session.Peer host = session.Add("Ann", net =>
        {
            net.matchMakerAddress = url;
            // Differs from the listed "Open Field" only in case, so names must be compared without
            // regard to it.
            net.matchName = "OPEN FIELD";
            net.sessionFailed += shown.Add;
        });
        host.Run(() => host.Net.HostGame(Session.Play, online: true));

        Assert.True(LocalMatchMaker.Until(session, () => host.Net.matchMakerRefusal is not null), string.Join('\n', host.Lines));
        Assert.Equal(MatchMakerError.NameTaken, host.Net.matchMakerRefusal!.error);
        Assert.Contains("a match named \"OPEN FIELD\" is already listed; pick another name", Assert.Single(shown));
        Assert.False(host.Net.isNetworkActive);
    }

    [Fact]
    public async Task A_joiner_locked_out_after_a_wrong_password_is_told_so_even_with_the_right_one()
    {
        using var hostClient = new MatchMakerClient(new Uri(url));
        MatchMakerResult<HostedMatch> created = await hostClient.CreateMatchAsync(new MatchSettings("Locked", 8, 7777, isPrivate: true, password: "right"));
        Assert.True(created.success, created.ToString());
        // Built from the id the service returned, so the joiner can select the match without
        // fetching the list.
        var listed = new MatchDescription(created.value!.networkId, "Locked", 1, 8, true);

        using var session = new Session();
        string typed = "wrong";
        Session.Peer joiner = session.Add("Bob", net =>
        {
            net.matchMakerAddress = url;
            // The lambda captures the variable and not its value, so each pass of the loop below
            // answers with its own password.
            net.passwordPrompt = (_, ok, _) => ok(typed);
        });
        // The order matters: the wrong password must come first to cause the lockout that the
        // right one then meets.
        foreach ((string password, MatchMakerError expected) in new[] { ("wrong", MatchMakerError.Forbidden), ("right", MatchMakerError.LockedOut) })
        {
            typed = password;
            joiner.Run(() =>
            {
                joiner.Net.MatchSelect(listed);
                joiner.Net.JoinGame();
            });
            // Waits for the expected error and not just any refusal, since the one from the first
            // pass may still be set during the second.
            Assert.True(LocalMatchMaker.Until(session, () => joiner.Net.matchMakerRefusal?.error == expected), $"{joiner.Net.matchMakerRefusal}\n{string.Join('\n', joiner.Lines)}");
        }
        Assert.Contains("too many wrong passwords from this address", joiner.Net.matchMakerRefusal!.reason);
        Assert.False(joiner.Net.isNetworkActive);
    }
}
