using Microsoft.Extensions.Options;
using StackExchange.Redis;

namespace Lastdrop.MatchMaker;

/// <summary>
/// <see cref="PasswordGuard"/>'s rules kept in Redis, so the wrong passwords and the password
/// checks of an address or a match count over every service process: a guesser spreading
/// tries over the processes gets no more of them. Each decision and its counting run as one
/// script on Redis's clock; the records expire once they can no longer matter.
/// </summary>
sealed class RedisPasswordGuard(IConnectionMultiplexer redis, IOptions<MatchMakerOptions> options)
{
    /// <summary>A try let through; hand it back to <see cref="EndAsync"/>.</summary>
    public sealed record Attempt(string AddressKey, string MatchKey, long AddressLockBefore, long AddressLockSet, long MatchLockBefore, long MatchLockSet);

    // ARGV: P, address key, then the per-address and service-wide checks a second (0: no bound).
    const string Budget = """
        local P = ARGV[1]
        local t = redis.call('TIME')
        local now = tonumber(t[1]) * 1000 + math.floor(tonumber(t[2]) / 1000)
        -- Up to rate takes a second, holding one second's worth, as TokenBucket does.
        local function take(key, rate)
          if rate <= 0 then return true end
          local v = redis.call('HMGET', key, 'tk', 'ts')
          local tokens = tonumber(v[1]) or rate
          local last = tonumber(v[2]) or now
          if now > last then
            tokens = math.min(rate, tokens + (now - last) * rate / 1000)
            last = now
          end
          if tokens < 1 then return false end
          redis.call('HSET', key, 'tk', tostring(tokens - 1), 'ts', last)
          redis.call('PEXPIRE', key, 2000)
          return true
        end
        local function budget()
          -- The address's own share first, so one address spending its share can't drain the service's.
          if not take(P .. 'pc:a:' .. ARGV[2], tonumber(ARGV[3])) then return false end
          return take(P .. 'pc:g', tonumber(ARGV[4]))
        end

        """;

    const string TakeScript = Budget + "if budget() then return 1 end return 0";

    // ARGV after the budget's: match id, free per address, free per match, first wait, longest wait, memory (ms).
    const string BeginScript = Budget + """
        local akey = P .. 'pw:a:' .. ARGV[2]
        local mkey = P .. 'pw:m:' .. ARGV[5]
        local first, longest, memory = tonumber(ARGV[8]), tonumber(ARGV[9]), tonumber(ARGV[10])
        local function wait(key)
          local u = tonumber(redis.call('HGET', key, 'until') or '0')
          if u > now then return u - now end
          return 0
        end
        local w = wait(akey)
        if w > 0 then return {'address', w} end
        w = wait(mkey)
        if w > 0 then return {'match', w} end
        if not budget() then return {'busy', 1000} end
        -- Counted as wrong before the check runs, as Backoff.Fail does; a right one is taken back.
        local function fail(key, free)
          local v = redis.call('HMGET', key, 'n', 'until', 'last')
          local n = tonumber(v[1]) or 0
          local u = tonumber(v[2]) or 0
          local last = tonumber(v[3]) or 0
          if n == 0 or (u <= now and now - last >= memory) then n = 0 end
          local before = u
          n = n + 1
          if n >= free then
            local doubled = first * (2 ^ math.min(n - free, 20))
            if doubled > longest then doubled = longest end
            u = now + doubled
          end
          redis.call('HSET', key, 'n', n, 'until', tostring(u), 'last', now)
          redis.call('PEXPIRE', key, memory + longest)
          return before, u
        end
        local ab, aset = fail(akey, tonumber(ARGV[6]))
        local mb, mset = fail(mkey, tonumber(ARGV[7]))
        return {'ok', 0, ab, aset, mb, mset}
        """;

    // ARGV: address record, lock before, lock set, then the same for the match.
    const string UndoScript = """
        local function undo(key, before, set)
          local v = redis.call('HMGET', key, 'n', 'until')
          if not v[1] then return end
          local n = tonumber(v[1])
          if n > 0 then redis.call('HSET', key, 'n', n - 1) end
          -- Another try may have locked it since; that lock stands.
          if tonumber(v[2]) == tonumber(set) then redis.call('HSET', key, 'until', before) end
        end
        undo(ARGV[1], ARGV[2], ARGV[3])
        undo(ARGV[4], ARGV[5], ARGV[6])
        return 1
        """;

    readonly IDatabase db = redis.GetDatabase();
    readonly MatchMakerOptions settings = options.Value;

    RedisValue[] BudgetArgs(ClientAddress client) =>
        [settings.RedisPrefix, client.Key, settings.PasswordChecksPerAddressPerSecond, settings.PasswordChecksPerSecond];

    /// <summary>Lets a join's password check go ahead, or says why not.</summary>
    public async Task<(Verdict Verdict, Attempt? Attempt)> BeginAsync(ClientAddress client, ulong matchId)
    {
        string id = matchId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var result = (RedisResult[])(await db.ScriptEvaluateAsync(BeginScript, values: [.. BudgetArgs(client), id,
            settings.WrongPasswordsPerAddress, settings.WrongPasswordsPerMatch, (long)settings.PasswordBackoff.TotalMilliseconds,
            (long)settings.PasswordBackoffMax.TotalMilliseconds, (long)settings.PasswordFailureMemory.TotalMilliseconds]))!;
        TimeSpan wait = TimeSpan.FromMilliseconds((long)result[1]);
        switch ((string)result[0]!)
        {
            case "address": return (new Verdict(MatchFailure.AddressLockedOut, wait), null);
            case "match": return (new Verdict(MatchFailure.MatchLockedOut, wait), null);
            case "busy": return (new Verdict(MatchFailure.Busy, wait), null);
        }
        string prefix = settings.RedisPrefix;
        return (Verdict.None, new Attempt(prefix + "pw:a:" + client.Key, prefix + "pw:m:" + id, (long)result[2], (long)result[3], (long)result[4], (long)result[5]));
    }

    /// <summary>Settles a try: a right password takes back the failure counted for it.</summary>
    public async Task EndAsync(Attempt attempt, bool right)
    {
        if (!right) return;
        await db.ScriptEvaluateAsync(UndoScript, values: [attempt.AddressKey, attempt.AddressLockBefore, attempt.AddressLockSet,
            attempt.MatchKey, attempt.MatchLockBefore, attempt.MatchLockSet]);
    }

    /// <summary>Takes one derivation from the budgets, for a private match being created.</summary>
    public async Task<Verdict> TakeCheckAsync(ClientAddress client) =>
        (long)await db.ScriptEvaluateAsync(TakeScript, values: BudgetArgs(client)) == 1 ? Verdict.None : new Verdict(MatchFailure.Busy, TimeSpan.FromSeconds(1));
}
