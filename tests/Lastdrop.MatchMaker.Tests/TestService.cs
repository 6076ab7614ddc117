using System.Net;
using Lastdrop.Networking;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Lastdrop.MatchMaker.Tests;

/// <summary>
/// The service running in-process on a free 127.0.0.1 port, with a manual clock and a captured
/// log. Every request still comes from 127.0.0.1; a client made with <see cref="Client"/>'s
/// <c>from</c> names another source address in a header that only this test service reads, so
/// the per-address limits can be tried with many addresses.
/// </summary>
public sealed class TestService : IAsyncDisposable
{
    readonly WebApplication app;
    readonly List<MatchMakerClient> clients = [];

    TestService(WebApplication app, ManualClock clock, CapturedLog log, Uri address)
    {
        this.app = app;
        this.clock = clock;
        this.log = log;
        this.address = address;
        raw = new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(10) };
    }

    public ManualClock clock { get; }
    public CapturedLog log { get; }
    public Uri address { get; }
    /// <summary>For requests the typed client would never send.</summary>
    public HttpClient raw { get; }

    /// <summary><paramref name="args"/> go on the service's command line, e.g. <see cref="RedisServer.Args"/>.</summary>
    public static async Task<TestService> StartAsync(Action<MatchMakerOptions>? options = null, ManualClock? clock = null, string[]? args = null)
    {
        clock ??= new ManualClock();
        var log = new CapturedLog();
        WebApplication app = MatchMakerApp.Build(["--listen", "127.0.0.1:0", .. args ?? []], builder =>
        {
            builder.Logging.ClearProviders();
            builder.Logging.AddProvider(log);
            builder.Logging.AddFilter<CapturedLog>(null, LogLevel.Trace);
            builder.Services.AddSingleton<TimeProvider>(clock);
            builder.Services.AddSingleton<IStartupFilter, PretendSource>();
            builder.Services.PostConfigure<MatchMakerOptions>(o =>
            {
                // Tests fire requests faster than any player; they check the limiter on their own.
                o.RateLimitPerSecond = 0;
                o.PasswordIterations = 10_000;
                o.PasswordChecksPerSecond = 0;
                o.PasswordChecksPerAddressPerSecond = 0;
                options?.Invoke(o);
            });
        });
        await app.StartAsync();
        Uri address = MatchMakerApp.Addresses(app).Single();
        Assert.Equal("127.0.0.1", address.Host);
        Assert.NotEqual(0, address.Port);
        return new TestService(app, clock, log, address);
    }

    /// <summary>A client on the service's clock, disposed with the service; <paramref name="from"/> is the source address the service sees.</summary>
    public MatchMakerClient Client(TimeProvider? time = null, string? from = null)
    {
        HttpMessageHandler? handler = from is null ? null : new FromHandler(from) { InnerHandler = new SocketsHttpHandler() };
        var client = new MatchMakerClient(address, handler, time: time ?? clock);
        clients.Add(client);
        return client;
    }

    public IServiceProvider services => app.Services;

    public async ValueTask DisposeAsync()
    {
        foreach (MatchMakerClient c in clients) c.Dispose();
        raw.Dispose();
        await app.StopAsync();
        await app.DisposeAsync();
    }

    const string SourceHeader = "X-Test-Source";

    sealed class FromHandler(string from) : DelegatingHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            request.Headers.Add(SourceHeader, from);
            return base.SendAsync(request, cancellationToken);
        }
    }

    /// <summary>Runs ahead of the whole service, so its rate limiter sees the pretended address too.</summary>
    sealed class PretendSource : IStartupFilter
    {
        public Action<IApplicationBuilder> Configure(Action<IApplicationBuilder> next) => app =>
        {
            app.Use((context, then) =>
            {
                if (context.Request.Headers[SourceHeader].ToString() is { Length: > 0 } from)
                    context.Connection.RemoteIpAddress = IPAddress.Parse(from);
                return then(context);
            });
            next(app);
        };
    }
}
