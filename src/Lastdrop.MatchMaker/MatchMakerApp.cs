using System.Globalization;
using System.Net;
using System.Threading.RateLimiting;
using Lastdrop.MatchMaker.Wire;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Options;

namespace Lastdrop.MatchMaker;

/// <summary>
/// Builds the match-making web service. <c>Program</c> runs it; tests build it, start it on a
/// free loopback port, and stop it.
/// </summary>
public static class MatchMakerApp
{
    /// <summary>
    /// Builds the service from command-line <paramref name="args"/>. <c>--listen HOST:PORT</c>
    /// (or the framework's <c>--urls</c>) picks the address; without either it listens on
    /// <see cref="ListenAddress.DefaultUrl"/>. <paramref name="configure"/> runs before the
    /// service's own registrations, so a test can put in its own <see cref="TimeProvider"/>,
    /// log provider or options. Throws <see cref="FormatException"/> for a bad <c>--listen</c>.
    /// </summary>
    public static WebApplication Build(string[] args, Action<WebApplicationBuilder>? configure = null)
    {
        WebApplicationBuilder builder = WebApplication.CreateBuilder(args);

        string? listen = builder.Configuration["listen"];
        if (!string.IsNullOrWhiteSpace(listen)) builder.WebHost.UseUrls(ListenAddress.ToUrl(listen));
        else if (string.IsNullOrWhiteSpace(builder.Configuration["urls"]) && !builder.Configuration.GetSection("Kestrel:Endpoints").Exists())
            builder.WebHost.UseUrls(ListenAddress.DefaultUrl);

        // Per-request lines name only method and path, but they are noise at this rate.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);

        configure?.Invoke(builder);

        builder.Services.AddOptions<MatchMakerOptions>()
            .Bind(builder.Configuration.GetSection("MatchMaker"))
            .Validate(o => o.MatchTimeout > TimeSpan.Zero && o.TicketLifetime > TimeSpan.Zero, "time-outs must be positive")
            .Validate(o => o.MaxMatches > 0 && o.MaxBodyBytes >= 256 && o.PasswordIterations >= 1000, "limits are too small")
            .Validate(o => o.RateLimitPerSecond >= 0 && o.RateLimitBurst >= 0, "rate limits can't be negative")
            .Validate(o => o.MaxMatchesPerAddress > 0 && o.MaxCreatesPerAddress > 0 && o.CreateWindow > TimeSpan.Zero && o.MaxTrackedAddresses > 0,
                "creation limits must be positive")
            .Validate(o => o.WrongPasswordsPerAddress > 0 && o.WrongPasswordsPerMatch > 0 && o.PasswordBackoff > TimeSpan.Zero &&
                o.PasswordBackoffMax >= o.PasswordBackoff && o.PasswordFailureMemory > TimeSpan.Zero, "password back-off settings must be positive")
            .Validate(o => o.PasswordChecksPerSecond >= 0 && o.PasswordChecksPerAddressPerSecond >= 0, "password check rates can't be negative")
            .ValidateOnStart();
        builder.Services.TryAddSingleton(TimeProvider.System);
        builder.Services.TryAddSingleton<PasswordGuard>();
        builder.Services.TryAddSingleton<MatchRegistry>();

        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = k.ApplicationServices.GetRequiredService<IOptions<MatchMakerOptions>>().Value.MaxBodyBytes;
            k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
        });
        builder.Services.AddRateLimiter(r =>
        {
            r.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            r.OnRejected = async (context, token) =>
            {
                context.HttpContext.Response.Headers.RetryAfter = "1";
                await context.HttpContext.Response.WriteAsJsonAsync(new ErrorBody("too many requests"), JsonBody.Options, token);
            };
            r.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(http =>
            {
                MatchMakerOptions o = http.RequestServices.GetRequiredService<IOptions<MatchMakerOptions>>().Value;
                if (o.RateLimitPerSecond == 0) return RateLimitPartition.GetNoLimiter("");
                string client = http.Connection.RemoteIpAddress?.ToString() ?? "";
                return RateLimitPartition.GetTokenBucketLimiter(client, _ => new TokenBucketRateLimiterOptions
                {
                    TokenLimit = Math.Max(1, o.RateLimitBurst),
                    TokensPerPeriod = o.RateLimitPerSecond,
                    ReplenishmentPeriod = TimeSpan.FromSeconds(1),
                    QueueLimit = 0,
                    AutoReplenishment = true,
                });
            });
        });

        WebApplication app = builder.Build();

        app.UseExceptionHandler(error => error.Run(http =>
        {
            http.Response.StatusCode = StatusCodes.Status500InternalServerError;
            return http.Response.WriteAsJsonAsync(new ErrorBody("internal error"), JsonBody.Options);
        }));
        // Unknown routes and wrong methods answer in the same JSON shape as everything else.
        app.UseStatusCodePages(context =>
        {
            HttpResponse response = context.HttpContext.Response;
            string reason = response.StatusCode switch
            {
                404 => "no such route",
                405 => "method not allowed",
                _ => $"request refused ({response.StatusCode.ToString(CultureInfo.InvariantCulture)})",
            };
            return response.WriteAsJsonAsync(new ErrorBody(reason), JsonBody.Options);
        });
        app.UseRateLimiter();
        MatchEndpoints.Map(app);
        RemoteText.Map(app);

        app.Lifetime.ApplicationStarted.Register(() => WarnIfPlainPublic(app));
        return app;
    }

    /// <summary>The addresses the running service listens on, with the real port when 0 was asked.</summary>
    public static IReadOnlyList<Uri> Addresses(WebApplication app)
    {
        ICollection<string>? bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses;
        return bound is null ? [] : [.. bound.Select(a => new Uri(a))];
    }

    static void WarnIfPlainPublic(WebApplication app)
    {
        foreach (Uri address in Addresses(app))
        {
            bool loopback = address.IsLoopback || (IPAddress.TryParse(address.Host.Trim('[', ']'), out IPAddress? ip) && IPAddress.IsLoopback(ip));
            if (address.Scheme == Uri.UriSchemeHttp && !loopback)
                app.Logger.LogWarning("Serving plain HTTP on {Address}: passwords and host tokens cross the network in the clear; serve HTTPS or put it behind a TLS proxy", address);
        }
    }
}
