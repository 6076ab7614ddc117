using Lastdrop.MatchMaker.Wire;
using Microsoft.Extensions.Options;
using StackExchange.Redis;

namespace Lastdrop.MatchMaker;

/// <summary>
/// The per-address request limit kept in Redis, so an address gets one allowance from all the
/// service processes together rather than one from each. The same token bucket as the
/// in-process limiter: <see cref="MatchMakerOptions.RateLimitBurst"/> at most, refilled at
/// <see cref="MatchMakerOptions.RateLimitPerSecond"/>, taken and written back in one script.
/// </summary>
sealed class SharedRequestLimit(IConnectionMultiplexer redis, IOptions<MatchMakerOptions> options)
{
    // KEYS: the bucket. ARGV: rate per second, burst. Answers 1 when a request may go ahead.
    const string TakeScript = """
        local t = redis.call('TIME')
        local now = tonumber(t[1]) * 1000 + math.floor(tonumber(t[2]) / 1000)
        local rate = tonumber(ARGV[1])
        local burst = tonumber(ARGV[2])
        local v = redis.call('HMGET', KEYS[1], 'tk', 'ts')
        local tokens = tonumber(v[1]) or burst
        local last = tonumber(v[2]) or now
        if now > last then
          tokens = math.min(burst, tokens + (now - last) * rate / 1000)
          last = now
        end
        local ok = 0
        if tokens >= 1 then
          tokens = tokens - 1
          ok = 1
        end
        redis.call('HSET', KEYS[1], 'tk', tostring(tokens), 'ts', last)
        -- Once full again the bucket is the same as none: let it go.
        redis.call('PEXPIRE', KEYS[1], math.ceil(burst * 1000 / rate) + 1000)
        return ok
        """;

    readonly IDatabase db = redis.GetDatabase();
    readonly MatchMakerOptions settings = options.Value;

    public async Task InvokeAsync(HttpContext http, RequestDelegate next)
    {
        // While Redis is away every command would wait out its time-out, longer than a player's client
        // waits for an answer: refuse at once instead, so the player reads why.
        if (!redis.IsConnected)
        {
            http.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
            http.Response.Headers.RetryAfter = "5";
            await http.Response.WriteAsJsonAsync(new ErrorBody(MatchMakerApp.StoreUnavailable), JsonBody.Options, http.RequestAborted);
            return;
        }
        if (settings.RateLimitPerSecond > 0)
        {
            string client = http.Connection.RemoteIpAddress?.ToString() ?? "";
            var result = await db.ScriptEvaluateAsync(TakeScript, [settings.RedisPrefix + "rl:" + client],
                [settings.RateLimitPerSecond, Math.Max(1, settings.RateLimitBurst)]);
            if ((long)result == 0)
            {
                http.Response.StatusCode = StatusCodes.Status429TooManyRequests;
                http.Response.Headers.RetryAfter = "1";
                await http.Response.WriteAsJsonAsync(new ErrorBody("too many requests"), JsonBody.Options, http.RequestAborted);
                return;
            }
        }
        await next(http);
    }
}
