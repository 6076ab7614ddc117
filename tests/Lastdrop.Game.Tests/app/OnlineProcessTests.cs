/*
 * Runs host and client game processes against a match-making service that each test starts for
 * itself, and judges them by console output, exit codes and status files. xUnit makes a new
 * instance for each test and awaits InitializeAsync before the test body, so the service address
 * is known when Online adds it to a command line. Waits are on a condition with an upper limit,
 * not on fixed sleeps. At the end the using declarations dispose the processes first, then the
 * service goes, then the directory.
 */
using System.Globalization;
using Lastdrop.Game.Tests.Network;

namespace Lastdrop.Game.Tests.App;

/// <summary>Hosting and joining through the match-making service, which runs in the test on a free 127.0.0.1 port.</summary>
public sealed class OnlineProcessTests : IAsyncLifetime, IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("lastdrop-online-").FullName;
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);
    /// <summary>
    /// Stays null if StartAsync throws, hence the null check in DisposeAsync.
    /// </summary>
    LocalMatchMaker? service;
    string url = "";

    public async Task InitializeAsync()
    {
        service = await LocalMatchMaker.StartAsync();
        url = service.Url;
    }

    public async Task DisposeAsync()
    {
        if (service is not null) await service.DisposeAsync();
    }

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// The test's own arguments come first, then those that send the process through the local
    /// service. The address is read at each call, so this can only be used once InitializeAsync has
    /// finished.
    /// </summary>
    string[] Online(params string[] args) => [.. args, "--online", "--matchmaker", url, "--quit-after", "80"];

    static string Port() => FreePort.Udp().ToString(CultureInfo.InvariantCulture);

    [Fact]
    public void A_public_match_is_listed_and_joined()
    {
        // The host lists "Open Field" and the client asks for "open field", so a join shows that
        // the lookup ignores case, while the listing keeps the host's spelling.
        using var host = new GameProcess(dir, "host", Online("--host", "zombieland", "--match", "Open Field", "--autostart", "--port", Port(), "--name", "Ann"));
        using var client = new GameProcess(dir, "client", Online("--match", "open field", "--ready", "--name", "Bob"));

        Assert.True(GameProcess.Until(() => SessionProcessTests.BothHold(host, client, "Bob"), Timeout), $"host:\n{host.Output}\nclient:\n{client.Output}");
        Assert.Contains("On Match created!! True", host.Output);
        Assert.Contains("Server lists ", client.Output);
        Assert.Contains("Open Field 1/16", client.Output);
        Assert.Contains("Connecting success True", client.Output);
        Assert.Equal(1, client.Count("Game is begin.."));
    }

    [Fact]
    public void A_second_host_can_not_take_a_listed_name_in_another_case_and_says_why()
    {
        using var host = new GameProcess(dir, "host", Online("--host", "zombieland", "--match", "Open Field", "--port", Port(), "--name", "Ann"));
        // The second host may start only once the first is listed; started together, either could
        // get the name.
        Assert.True(GameProcess.Until(() => host.Count("On Match created!! True") == 1, Timeout), host.Output);

        using var second = new GameProcess(dir, "second", Online("--host", "zombieland", "--match", "OPEN FIELD", "--port", Port(), "--name", "Cy"));
        Assert.Equal(3, second.WaitForExit(Timeout));
        Assert.Contains("On Match created!! False", second.Output);
        Assert.Contains("a match named \"OPEN FIELD\" is already listed; pick another name", second.Output);
    }

    [Fact]
    public void A_private_match_refuses_a_wrong_password_and_a_joiner_that_skips_the_service_and_admits_the_right_password()
    {
        const string password = "Tr0ub4dor-and-3";
        string port = Port();
        using var host = new GameProcess(dir, "host", Online("--host", "zombieland", "--match", "Locked", "--password", password, "--autostart", "--port", port, "--name", "Ann"));
        // The later joiners need both: a listed match to find, and a process that already acts as
        // host on its port.
        Assert.True(GameProcess.Until(() => host.Count("On Match created!! True") == 1 && host.Role() == "host", Timeout), host.Output);

        using (var wrong = new GameProcess(dir, "wrong", Online("--match", "Locked", "--password", "guess", "--name", "Mallory")))
        {
            Assert.Equal(3, wrong.WaitForExit(Timeout));
            Assert.Contains("Connecting success False", wrong.Output);
            Assert.Contains("Unable to connect", wrong.Output);
        }

        // Built without Online, so this process knows nothing of the service and goes straight to
        // the host's port. It therefore has no ticket to show, which the host's output must name
        // as the reason.
        using (var direct = new GameProcess(dir, "direct", "--join", "127.0.0.1:" + port, "--name", "Eve", "--quit-after", "80"))
        {
            Assert.Equal(3, direct.WaitForExit(Timeout));
            Assert.Contains("Cient error", direct.Output);
            Assert.DoesNotContain("Received server info Client", direct.Output);
        }
        Assert.Contains("join ticket Missing", host.Output);

        using var bob = new GameProcess(dir, "bob", Online("--match", "Locked", "--password", password, "--ready", "--name", "Bob"));
        // Bob comes after two refusals, so his joining also shows that failed attempts leave the
        // match open to others.
        Assert.True(GameProcess.Until(() => SessionProcessTests.BothHold(host, bob, "Bob"), Timeout), $"host:\n{host.Output}\nbob:\n{bob.Output}");
        Assert.Contains("Need password", bob.Output);
        Assert.Contains("Access with Password ", bob.Output);
        Assert.Equal(1, bob.Count("Game is begin.."));
        // Mallory must not turn up anywhere in the host's output. Eve did reach the host's port,
        // so for her the check is that no character was made.
        Assert.DoesNotContain("Mallory", host.Output);
        Assert.DoesNotContain("Eve", host.Characters().Select(c => c.name));

        // Both processes got the password on their command line, and neither may repeat it in its
        // output or status file.
        foreach (GameProcess p in new[] { host, bob })
        {
            Assert.DoesNotContain(password, p.Output);
            Assert.DoesNotContain(password, File.ReadAllText(p.StatusFile));
        }
    }
}
