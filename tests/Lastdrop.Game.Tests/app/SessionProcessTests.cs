/*
 * Starts a host and a client as separate processes, joined directly by address and port, and waits
 * until both report the same characters. BothHold is the measure of a finished join, and the
 * match-making tests use it as well. The failure to bind a port is tested with a single process
 * through ProcessTests.Run, since that one ends by itself. The class's own directory holds the
 * processes' files and is deleted after each test.
 */
namespace Lastdrop.Game.Tests.App;

/// <summary>A host and a client as two real processes on 127.0.0.1, each on a port of the test's own.</summary>
public sealed class SessionProcessTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("lastdrop-session-").FullName;
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>Both hold a character named <paramref name="name"/> with the same key and net id.</summary>
    internal static bool BothHold(GameProcess a, GameProcess b, string name)
    {
        var x = a.Characters().Where(c => c.name == name).ToList();
        var y = b.Characters().Where(c => c.name == name).ToList();
        // The tuples compare name, key and net id together. Exactly one match on each side is
        // required, so a character spawned twice fails, and two empty keys don't count as
        // agreement.
        return x.Count == 1 && y.Count == 1 && x[0] == y[0] && x[0].key.Length > 0;
    }

    [Fact]
    public void A_host_whose_port_is_taken_says_so_in_one_sentence_without_a_stack_trace()
    {
        // Port 0 lets the system choose a free port, and the open socket keeps it taken until the
        // test ends.
        using var taken = new System.Net.Sockets.UdpClient(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0));
        string port = ((System.Net.IPEndPoint)taken.Client.LocalEndPoint!).Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var (exit, output) = ProcessTests.Run(dir, Timeout, "--headless", "--host", "zombieland", "--port", port,
            "--prefs", Path.Combine(dir, "taken.db"), "--quit-after", "30");
        Assert.Equal(3, exit);
        Assert.Contains($"Could not host on UDP port {port}: another program (or another game) is using it.", output);
        Assert.DoesNotContain("   at ", output);
        Assert.DoesNotContain("Exception", output);
    }

    [Fact]
    public void A_host_and_a_joining_client_reach_the_play_scene_and_the_clients_character_exists_on_both()
    {
        string port = FreePort.Udp().ToString(System.Globalization.CultureInfo.InvariantCulture);
        using var host = new GameProcess(dir, "host", "--host", "zombieland", "--autostart", "--port", port, "--name", "Ann", "--quit-after", "80");
        // The test disposes this process by hand to make the client leave, and the using does it
        // again at the end, so GameProcess.Dispose has to bear a second call.
        using var client = new GameProcess(dir, "client", "--join", "127.0.0.1:" + port, "--ready", "--name", "Bob", "--quit-after", "80");

        // Both names are checked because each character starts on a different side: Ann must reach
        // the client and Bob the host.
        Assert.True(GameProcess.Until(() => BothHold(host, client, "Bob") && BothHold(host, client, "Ann"), Timeout),
            $"host:\n{host.Output}\nclient:\n{client.Output}");
        Assert.Equal(1, client.Count("Game is begin.."));
        // One spawn for Ann and one for Bob; a third would mean a character was made twice.
        Assert.Equal(2, host.Count("Spawn player Net ID"));
        Assert.Equal(("host", "client"), (host.Role(), client.Role()));
        // The key is the one the client filed for its character and sent.
        string key = client.Characters().Single(c => c.name == "Bob").key;
        Assert.Contains($"Playing as Bob (character {key})", client.Output);
        Assert.Contains($" key {key}", host.Output);

        // The client leaves: the host frees its character.
        client.Dispose();
        // The host notices the departure in its own time, so the count is waited for and not read
        // once.
        Assert.True(GameProcess.Until(() => host.Characters().Count == 1, Timeout), host.Output);
        Assert.Equal("Ann", host.Characters().Single().name);
    }

    [Fact]
    public void A_client_behind_a_lossy_delaying_network_still_joins_and_both_hold_its_character()
    {
        string port = FreePort.Udp().ToString(System.Globalization.CultureInfo.InvariantCulture);
        using var host = new GameProcess(dir, "host", "--host", "zombieland", "--autostart", "--port", port, "--name", "Ann", "--quit-after", "80");
        // The simulation is set on the client alone. The fixed seed goes into its random choices,
        // and the message checked below repeats all four values.
        using var client = new GameProcess(dir, "client", "--join", "127.0.0.1:" + port, "--ready", "--name", "Bob", "--quit-after", "80",
            "--net-sim", "loss=10,delay=100,jitter=20,seed=4");

        Assert.True(GameProcess.Until(() => BothHold(host, client, "Bob") && BothHold(host, client, "Ann"), Timeout),
            $"host:\n{host.Output}\nclient:\n{client.Output}");
        Assert.Contains($"Network simulation towards 127.0.0.1:{port}: loss 10 %, delay 100 ms ± 20 ms, seed 4", client.Output);
        Assert.Equal(("host", "client"), (host.Role(), client.Role()));
    }
}
