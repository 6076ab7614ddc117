using System.Globalization;
using System.Net;
using System.Threading.RateLimiting;
using Lastdrop.MatchMaker.Wire;
using Microsoft.AspNetCore.Diagnostics;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Options;
using StackExchange.Redis;

namespace Lastdrop.MatchMaker;

/// <summary>
/// Builds the match-making web service. <c>Program</c> runs it; tests build it, start it on a
/// free loopback port, and stop it.
/// </summary>
public static class MatchMakerApp
{
    internal const string StoreUnavailable = "the match list is unavailable; try again later";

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
            .Validate(o => o.UsesRedis || string.Equals(o.Store, "memory", StringComparison.OrdinalIgnoreCase), "MatchMaker:Store must be \"memory\" or \"redis\"")
            .Validate(o => !o.UsesRedis || KeySecretFits(o.KeySecret),
                "the redis store needs MatchMaker:KeySecret, base64 of at least 32 random bytes, the same for every service process")
            .Validate(o => !o.UsesRedis || (!string.IsNullOrWhiteSpace(o.Redis) && !string.IsNullOrEmpty(o.RedisPrefix)), "the redis store needs MatchMaker:Redis and MatchMaker:RedisPrefix")
            .ValidateOnStart();
        builder.Services.TryAddSingleton(TimeProvider.System);
        builder.Services.TryAddSingleton<PasswordGuard>();
        // The store is read from the settings as the service is put together; a test's options can't switch it.
        bool redis = string.Equals(builder.Configuration["MatchMaker:Store"], "redis", StringComparison.OrdinalIgnoreCase);
        if (redis)
        {
            builder.Services.TryAddSingleton<IConnectionMultiplexer>(services => ConnectRedis(services.GetRequiredService<IOptions<MatchMakerOptions>>().Value,
                services.GetRequiredService<ILoggerFactory>().CreateLogger(typeof(MatchMakerApp))));
            builder.Services.TryAddSingleton<IMatchRegistry, RedisMatchRegistry>();
            builder.Services.TryAddSingleton<RedisPasswordGuard>();
            builder.Services.TryAddSingleton<SharedRequestLimit>();
        }
        else
        {
            builder.Services.TryAddSingleton<MatchRegistry>();
            builder.Services.TryAddSingleton<IMatchRegistry>(services => services.GetRequiredService<MatchRegistry>());
        }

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
            // Redis away is the service's trouble, not the request's: say so, and that it is worth another go.
            if (http.Features.Get<IExceptionHandlerFeature>()?.Error is RedisException)
            {
                http.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
                http.Response.Headers.RetryAfter = "5";
                return http.Response.WriteAsJsonAsync(new ErrorBody(StoreUnavailable), JsonBody.Options);
            }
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
        if (redis)
        {
            SharedRequestLimit limit = app.Services.GetRequiredService<SharedRequestLimit>();
            app.Use(limit.InvokeAsync);
            // Connect now, so a Redis that can't be reached stops the service at its start with the reason.
            app.Services.GetRequiredService<IMatchRegistry>();
        }
        else app.UseRateLimiter();
        MatchEndpoints.Map(app);
        RemoteText.Map(app);

        app.Lifetime.ApplicationStarted.Register(() => WarnIfPlainPublic(app));
        return app;
    }

    /// <summary>The addresses the running service listens on, with the real port when 0 was asked.</summary>
    public static IReadOnlyList<Uri> Addresses(WebApplication app)
    {
        ICollection<string>? bound = app.Services.GetRequiredService<Microsoft.AspNetCore.Hosting.Server.IServer>().Features.Get<IServerAddressesFeature>()?.Addresses;
        return bound is null ? [] : [.. bound.Select(a => new Uri(a))];
    }

    static bool KeySecretFits(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return false;
        var bytes = new byte[text.Length];
        return Convert.TryFromBase64String(text, bytes, out int length) && length >= 32;
    }

    /// <summary>Throws <see cref="RedisConnectionException"/> when Redis can't be reached; the password is neither logged nor in the message.</summary>
    static IConnectionMultiplexer ConnectRedis(MatchMakerOptions o, ILogger log)
    {
        ConfigurationOptions redis = ConfigurationOptions.Parse(o.Redis);
        if (!string.IsNullOrEmpty(o.RedisPassword)) redis.Password = o.RedisPassword;
        redis.ClientName = "lastdrop-matchmaker";
        // A command not answered in 2 s fails, well inside the game client's 10 s, unless the settings say otherwise.
        if (!o.Redis.Contains("asyncTimeout", StringComparison.OrdinalIgnoreCase)) redis.AsyncTimeout = 2000;
        IConnectionMultiplexer connection = ConnectionMultiplexer.Connect(redis);
        log.LogInformation("Matches kept in Redis at {Endpoints}, keys under \"{Prefix}\"", string.Join(", ", redis.EndPoints), o.RedisPrefix);
        return connection;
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
