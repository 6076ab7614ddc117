using Lastdrop.Attacks;

namespace Lastdrop.Game.Tests.App;

/// <summary>
/// The quick scripted attacks, each against a real headless host of its own over UDP on
/// 127.0.0.1, the attacker in this process (scripts/attacks/run.sh runs the same ones longer).
/// </summary>
public sealed class AttackTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("lastdrop-attack-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    // Churn and idle spend the address's connection allowance, so each has a host of its own.
    [Theory]
    [InlineData("blow,nan,garbage,text", 3)]
    [InlineData("churn", 3)]
    [InlineData("idle", 3)]
    public void The_host_holds_against_the_attacks(string attacks, double seconds)
    {
        int port = FreePort.Udp();
        string log = Path.Combine(dir, "host.log");
        using var host = new GameProcess(dir, "host", "--host", "zombieland", "--autostart", "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--log", log);
        Assert.True(GameProcess.Until(() => host.Output.Contains("Server started", StringComparison.Ordinal), TimeSpan.FromSeconds(60)), host.Output);

        foreach (string attack in attacks.Split(','))
        {
            AttackResult result = Attacks.Attacks.Run(attack, "127.0.0.1", port, seconds, new HostLog(log));
            Assert.True(result.Held, result.ToString());
        }
        Assert.False(host.HasExited, host.Output);
        Assert.DoesNotContain("Unhandled exception", host.Output);
    }
}
