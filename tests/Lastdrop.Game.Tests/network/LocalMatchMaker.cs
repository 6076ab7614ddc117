using Lastdrop.MatchMaker;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Lastdrop.Game.Tests.Network;

/// <summary>
/// The match-making service run inside the test on a free 127.0.0.1 port. Its general request
/// limit and its password checks per second are off: every player shares 127.0.0.1 here, a joiner
/// polls the list while the host starts, and a host and a joiner check passwords within a second.
/// </summary>
public sealed class LocalMatchMaker : IAsyncDisposable
{
    readonly WebApplication service;

    LocalMatchMaker(WebApplication service, string url)
    {
        this.service = service;
        Url = url;
    }

    public string Url { get; }

    public static async Task<LocalMatchMaker> StartAsync(Action<MatchMakerOptions>? configure = null)
    {
        WebApplication service = MatchMakerApp.Build(["--listen", "127.0.0.1:0"], b =>
        {
            b.Logging.ClearProviders();
            b.Services.PostConfigure<MatchMakerOptions>(o =>
            {
                o.RateLimitPerSecond = 0;
                o.PasswordChecksPerSecond = 0;
                o.PasswordChecksPerAddressPerSecond = 0;
                configure?.Invoke(o);
            });
        });
        await service.StartAsync();
        return new LocalMatchMaker(service, MatchMakerApp.Addresses(service).Single().ToString());
    }

    /// <summary>Steps the session until the condition holds or <paramref name="seconds"/> of wall-clock time pass: the service answers in real time.</summary>
    public static bool Until(Session s, Func<bool> condition, double seconds = 10)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds) return false;
            s.H.Step();
            Thread.Sleep(2);
        }
        return true;
    }

    public async ValueTask DisposeAsync()
    {
        await service.StopAsync();
        await service.DisposeAsync();
    }
}
