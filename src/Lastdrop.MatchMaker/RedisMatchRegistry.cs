using System.Buffers.Binary;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Extensions.Options;
using StackExchange.Redis;

namespace Lastdrop.MatchMaker;

/// <summary>
/// The matches kept in Redis, so every service process on it shares one list. A match is a
/// hash that expires by Redis's own clock <see cref="MatchMakerOptions.MatchTimeout"/> after
/// its last heartbeat; beside it a sorted set of deadlines lets each call unlist just the ones
/// that ran out, and a sorted set in creation order lets a page be read without the rest.
/// Every change of more than one key runs as one Lua script, so processes never see half of
/// one. Redis holds hashes of host tokens and passwords and the salts of ticket keys, never a
/// secret that works on its own.
/// </summary>
/// <remarks>
/// Keys under the prefix P: <c>m:ID</c> the match; <c>order</c> id by creation; <c>beats</c> id
/// by deadline (ms); <c>names</c> upper-cased name to id; <c>meta</c> id to "creator\nNAME", for
/// unlisting a match whose hash already expired; <c>a:CREATOR:held</c> and <c>a:CREATOR:made</c>
/// the per-address counts; <c>t:NONCE</c> a redeemed ticket; <c>rl:ADDRESS</c> a request bucket;
/// <c>pw:a:</c>, <c>pw:m:</c>, <c>pc:a:</c> and <c>pc:g</c> the password guard's (<see cref="RedisPasswordGuard"/>).
/// The scripts name their keys themselves, which a single Redis (not a cluster) allows.
/// </remarks>
sealed partial class RedisMatchRegistry : IMatchRegistry
{
    const ulong IdMask = (1UL << 53) - 1;

    // Opens every script: Redis's time, and the matches whose deadline passed taken off every index.
    const string Sweep = """
        local P = ARGV[1]
        local t = redis.call('TIME')
        local now = tonumber(t[1]) * 1000 + math.floor(tonumber(t[2]) / 1000)
        local function unlist(id)
          local meta = redis.call('HGET', P .. 'meta', id)
          if meta then
            local sep = string.find(meta, '\n', 1, true)
            local uname = string.sub(meta, sep + 1)
            redis.call('SREM', P .. 'a:' .. string.sub(meta, 1, sep - 1) .. ':held', id)
            if redis.call('HGET', P .. 'names', uname) == id then redis.call('HDEL', P .. 'names', uname) end
            redis.call('HDEL', P .. 'meta', id)
          end
          redis.call('ZREM', P .. 'beats', id)
          redis.call('ZREM', P .. 'order', id)
          redis.call('DEL', P .. 'm:' .. id)
        end
        local dead = redis.call('ZRANGEBYSCORE', P .. 'beats', '-inf', now)
        for _, id in ipairs(dead) do unlist(id) end

        """;

    const string CountScript = Sweep + "return {dead, redis.call('ZCARD', P .. 'order')}";

    // ARGV: P, timeout ms, max matches, max held, max made, window ms, creator, NAME, commit, id,
    // then name, size, private, address, port, token hash, key salt, password salt, password hash.
    const string CreateScript = Sweep + """
        local made = P .. 'a:' .. ARGV[7] .. ':made'
        local window = tonumber(ARGV[6])
        if redis.call('ZCARD', P .. 'order') >= tonumber(ARGV[3]) then return {dead, 'full', 0} end
        local held = redis.call('SCARD', P .. 'a:' .. ARGV[7] .. ':held')
        if held >= tonumber(ARGV[4]) then return {dead, 'held', held} end
        redis.call('ZREMRANGEBYSCORE', made, '-inf', now - window)
        local n = redis.call('ZCARD', made)
        if n >= tonumber(ARGV[5]) then
          local oldest = redis.call('ZRANGE', made, 0, 0, 'WITHSCORES')
          return {dead, 'made', tonumber(oldest[2]) + window - now, n}
        end
        if redis.call('HEXISTS', P .. 'names', ARGV[8]) == 1 then return {dead, 'name', 0} end
        if ARGV[9] == '0' then return {dead, 'ok', 0} end
        local id = ARGV[10]
        local key = P .. 'm:' .. id
        if redis.call('EXISTS', key) == 1 or redis.call('HEXISTS', P .. 'meta', id) == 1 then return {dead, 'id', 0} end
        redis.call('HSET', key, 'name', ARGV[11], 'max', ARGV[12], 'priv', ARGV[13], 'addr', ARGV[14], 'port', ARGV[15],
          'tok', ARGV[16], 'ksalt', ARGV[17], 'cur', 1)
        if ARGV[13] == '1' then redis.call('HSET', key, 'psalt', ARGV[18], 'phash', ARGV[19]) end
        redis.call('PEXPIRE', key, tonumber(ARGV[2]))
        redis.call('ZADD', P .. 'beats', now + tonumber(ARGV[2]), id)
        redis.call('ZADD', P .. 'order', redis.call('INCR', P .. 'seq'), id)
        redis.call('HSET', P .. 'names', ARGV[8], id)
        redis.call('HSET', P .. 'meta', id, ARGV[7] .. '\n' .. ARGV[8])
        redis.call('SADD', P .. 'a:' .. ARGV[7] .. ':held', id)
        redis.call('ZADD', made, now, now .. ':' .. id)
        redis.call('PEXPIRE', made, window)
        return {dead, 'ok', 0}
        """;

    // ARGV: P, offset, count, NAME filter ('' for all).
    const string ListScript = Sweep + """
        local order = P .. 'order'
        local offset = tonumber(ARGV[2])
        local count = tonumber(ARGV[3])
        local filter = ARGV[4]
        local rows = {}
        local function row(id)
          local v = redis.call('HMGET', P .. 'm:' .. id, 'name', 'cur', 'max', 'priv')
          if v[1] then
            rows[#rows + 1] = id; rows[#rows + 1] = v[1]; rows[#rows + 1] = v[2]; rows[#rows + 1] = v[3]; rows[#rows + 1] = v[4]
          end
        end
        local total = 0
        if filter == '' then
          total = redis.call('ZCARD', order)
          for _, id in ipairs(redis.call('ZRANGE', order, offset, offset + count - 1)) do row(id) end
        else
          -- A name filter has no index: it reads every name, but only the page's matches.
          for _, id in ipairs(redis.call('ZRANGE', order, 0, -1)) do
            local meta = redis.call('HGET', P .. 'meta', id)
            if meta and string.find(string.sub(meta, string.find(meta, '\n', 1, true) + 1), filter, 1, true) then
              if total >= offset and total < offset + count then row(id) end
              total = total + 1
            end
          end
        end
        return {dead, total, rows}
        """;

    // ARGV: P, id, current size, timeout ms. A match past its deadline stays dead.
    const string BeatScript = Sweep + """
        local key = P .. 'm:' .. ARGV[2]
        local deadline = redis.call('ZSCORE', P .. 'beats', ARGV[2])
        if not deadline or tonumber(deadline) <= now or redis.call('EXISTS', key) == 0 then return {dead, 0} end
        redis.call('HSET', key, 'cur', ARGV[3])
        redis.call('PEXPIRE', key, tonumber(ARGV[4]))
        redis.call('ZADD', P .. 'beats', now + tonumber(ARGV[4]), ARGV[2])
        return {dead, 1}
        """;

    // ARGV: P, id.
    const string DestroyScript = Sweep + """
        if redis.call('EXISTS', P .. 'm:' .. ARGV[2]) == 0 then return {dead, 0} end
        unlist(ARGV[2])
        return {dead, 1}
        """;

    readonly IDatabase db;
    readonly TimeProvider time;
    readonly RedisPasswordGuard passwords;
    readonly ILogger<RedisMatchRegistry> log;
    readonly MatchMakerOptions settings;
    readonly string prefix;
    readonly byte[] keySecret;

    public RedisMatchRegistry(IConnectionMultiplexer redis, TimeProvider time, IOptions<MatchMakerOptions> options, RedisPasswordGuard passwords, ILogger<RedisMatchRegistry> log)
    {
        db = redis.GetDatabase();
        this.time = time;
        this.passwords = passwords;
        this.log = log;
        settings = options.Value;
        prefix = settings.RedisPrefix;
        keySecret = Convert.FromBase64String(settings.KeySecret!);
    }

    RedisKey Match(ulong id) => prefix + "m:" + Id(id);

    static string Id(ulong id) => id.ToString(CultureInfo.InvariantCulture);

    long TimeoutMs => (long)settings.MatchTimeout.TotalMilliseconds;

    async Task<RedisResult[]> RunAsync(string script, params RedisValue[] args)
    {
        var result = (RedisResult[])(await db.ScriptEvaluateAsync(script, values: [prefix, .. args]))!;
        foreach (RedisResult id in (RedisResult[])result[0]!) RegistryLog.Dropped(log, (string)id!, settings.MatchTimeout.TotalSeconds);
        return result;
    }

    public async Task<int> CountAsync() => (int)(await RunAsync(CountScript))[1];

    public async Task<(Verdict Verdict, CreatedEntry? Created)> CreateAsync(ClientAddress client, string name, int size, string? password, int hostPort)
    {
        string upper = name.ToUpperInvariant();
        // Refuse before the slow hash, so a refused create costs nothing; the script checks again as it writes.
        Verdict early = Answer(client, await RunAsync(CreateScript, Limits(client, upper, commit: false)));
        if (!early.Ok) return (early, null);
        if (password is not null)
        {
            Verdict budget = await passwords.TakeCheckAsync(client);
            if (!budget.Ok) return (budget, null);
        }
        string token = Secrets.NewToken();
        byte[] salt = RandomNumberGenerator.GetBytes(Secrets.SaltBytes);
        (byte[] Salt, byte[] Hash)? hashed = password is null ? null : Secrets.HashPassword(password, settings.PasswordIterations);
        while (true)
        {
            ulong id = NewId();
            RedisResult[] result = await RunAsync(CreateScript, [.. Limits(client, upper, commit: true), Id(id),
                name, size, hashed is null ? 0 : 1, client.Address, hostPort, Secrets.HashToken(token), salt,
                hashed?.Salt ?? [], hashed?.Hash ?? []]);
            // A random id already taken: draw another.
            if ((string)result[1]! == "id") continue;
            Verdict late = Answer(client, result);
            if (!late.Ok) return (late, null);
            RegistryLog.Created(log, id, name, size, hashed is not null);
            return (Verdict.None, new CreatedEntry(id, token, TicketKey(id, salt)));
        }
    }

    RedisValue[] Limits(ClientAddress client, string upperName, bool commit) =>
        [TimeoutMs, settings.MaxMatches, settings.MaxMatchesPerAddress, settings.MaxCreatesPerAddress,
         (long)settings.CreateWindow.TotalMilliseconds, client.Key, upperName, commit ? 1 : 0];

    Verdict Answer(ClientAddress client, RedisResult[] result)
    {
        switch ((string)result[1]!)
        {
            case "ok": return Verdict.None;
            case "full": return MatchFailure.ServiceFull;
            case "name": return MatchFailure.NameTaken;
            case "held":
                RegistryLog.Capped(log, client.Key, $"already lists {(long)result[2]} matches");
                return MatchFailure.TooManyListed;
            case "made":
                RegistryLog.Capped(log, client.Key, $"created {(long)result[3]} matches in {settings.CreateWindow.TotalMinutes:0.#} min");
                return new Verdict(MatchFailure.TooManyCreated, TimeSpan.FromMilliseconds(Math.Max(0, (long)result[2])));
            default: throw new InvalidOperationException($"unexpected answer from the create script: {result[1]}");
        }
    }

    public async Task<(List<MatchListing> Page, int Total)> ListAsync(int page, int pageSize, string filter)
    {
        long offset = (long)page * pageSize;
        RedisResult[] result = await RunAsync(ListScript, offset, pageSize, filter.ToUpperInvariant());
        var rows = (RedisResult[])result[2]!;
        var listed = new List<MatchListing>(rows.Length / 5);
        for (int i = 0; i + 4 < rows.Length; i += 5)
            listed.Add(new MatchListing(ulong.Parse((string)rows[i]!, CultureInfo.InvariantCulture), (string)rows[i + 1]!,
                (int)rows[i + 2], (int)rows[i + 3], (int)rows[i + 4] == 1));
        return (listed, (int)result[1]);
    }

    public async Task<(Verdict Verdict, JoinGrant? Grant)> JoinAsync(ClientAddress client, ulong id, string? password)
    {
        RedisValue[] v = await db.HashGetAsync(Match(id), ["max", "priv", "addr", "port", "ksalt", "psalt", "phash", "cur"]);
        if (v[0].IsNull) return (MatchFailure.NotFound, null);
        if ((int)v[1] == 1)
        {
            (Verdict allowed, RedisPasswordGuard.Attempt? attempt) = await passwords.BeginAsync(client, id);
            if (!allowed.Ok)
            {
                RegistryLog.Refused(log, id, allowed.Failure switch
                {
                    MatchFailure.AddressLockedOut => $"{client.Key} is locked out after wrong passwords",
                    MatchFailure.MatchLockedOut => "locked out after wrong passwords",
                    _ => "password checks are spent for this second",
                });
                return (allowed, null);
            }
            bool right = Secrets.PasswordMatches(password ?? "", (byte[])v[5]!, (byte[])v[6]!, settings.PasswordIterations);
            await passwords.EndAsync(attempt!, right);
            if (!right)
            {
                RegistryLog.Refused(log, id, "wrong password");
                return (MatchFailure.WrongPassword, null);
            }
            // The check took a while: read the size again, and whether it is still listed.
            v[7] = await db.HashGetAsync(Match(id), "cur");
            if (v[7].IsNull) return (MatchFailure.NotFound, null);
        }
        if ((int)v[7] >= (int)v[0]) return (MatchFailure.Full, null);
        DateTimeOffset expiry = time.GetUtcNow() + settings.TicketLifetime;
        var grant = new JoinGrant((string)v[2]!, (int)v[3], JoinTickets.Issue(id, TicketKey(id, (byte[])v[4]!), expiry), expiry);
        RegistryLog.Joined(log, id);
        return (Verdict.None, grant);
    }

    public async Task<MatchFailure> DestroyAsync(ulong id, string token)
    {
        MatchFailure owner = await CheckHostAsync(id, token);
        if (owner != MatchFailure.None) return owner;
        if ((long)(await RunAsync(DestroyScript, Id(id)))[1] == 0) return MatchFailure.NotFound;
        RegistryLog.Destroyed(log, id);
        return MatchFailure.None;
    }

    public async Task<MatchFailure> HeartbeatAsync(ulong id, string token, int currentSize)
    {
        RedisValue[] v = await db.HashGetAsync(Match(id), ["tok", "max"]);
        if (v[0].IsNull) return MatchFailure.NotFound;
        if (!Secrets.TokenMatches(token, (byte[])v[0]!)) return Refuse(id);
        if (currentSize > (int)v[1]) return MatchFailure.SizeTooLarge;
        bool beaten = (long)(await RunAsync(BeatScript, Id(id), currentSize, TimeoutMs))[1] == 1;
        return beaten ? MatchFailure.None : MatchFailure.NotFound;
    }

    public async Task<MatchFailure> RedeemAsync(ulong id, string token, string ticket)
    {
        RedisValue[] v = await db.HashGetAsync(Match(id), ["tok", "ksalt"]);
        if (v[0].IsNull) return MatchFailure.NotFound;
        if (!Secrets.TokenMatches(token, (byte[])v[0]!)) return Refuse(id);
        DateTimeOffset now = time.GetUtcNow();
        MatchFailure check = JoinTickets.Check(ticket, id, TicketKey(id, (byte[])v[1]!), now, out string nonce, out DateTimeOffset expiry);
        if (check != MatchFailure.None) return check;
        // Kept a second past the ticket's expiry, after which the expiry check refuses it anyway.
        bool first = await db.StringSetAsync(prefix + "t:" + nonce, 1, expiry - now + TimeSpan.FromSeconds(1), When.NotExists);
        return first ? MatchFailure.None : MatchFailure.TicketUsed;
    }

    async Task<MatchFailure> CheckHostAsync(ulong id, string token)
    {
        RedisValue hash = await db.HashGetAsync(Match(id), "tok");
        if (hash.IsNull) return MatchFailure.NotFound;
        return Secrets.TokenMatches(token, (byte[])hash!) ? MatchFailure.None : Refuse(id);
    }

    MatchFailure Refuse(ulong id)
    {
        RegistryLog.Refused(log, id, "bad host token");
        return MatchFailure.BadToken;
    }

    /// <summary>Every process derives the same key from the shared secret and the match's salt.</summary>
    byte[] TicketKey(ulong id, byte[] salt) =>
        HMACSHA256.HashData(keySecret, (byte[])[.. Encoding.ASCII.GetBytes($"ticket-key|{Id(id)}|"), .. salt]);

    static ulong NewId()
    {
        Span<byte> bytes = stackalloc byte[8];
        while (true)
        {
            RandomNumberGenerator.Fill(bytes);
            ulong id = BinaryPrimitives.ReadUInt64LittleEndian(bytes) & IdMask;
            if (id != 0) return id;
        }
    }
}
