/*
 * Measures the matchmaker's Redis store in two ways, each on a private redis-server started on a
 * local port. MatchListBench fills the store with 10,000 matches and times its paged listing
 * against a raw key scan. HeartbeatLoad starts two service processes on one Redis, creates matches
 * over HTTP, then sends heartbeats on a fixed timetable and prints latency percentiles. Both rely
 * on the port helper to find a port and to wait until the server there accepts connections.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Json;
using System.Net.Sockets;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Lastdrop.MatchMaker;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Options;
using StackExchange.Redis;

namespace Lastdrop.Bench;

/// <summary>A redis-server of the bench's own on a free 127.0.0.1 port, nothing saved, killed on dispose.</summary>
sealed class BenchRedis : IDisposable
{
    readonly Process process;

    public BenchRedis()
    {
        port = MatchStorePorts.Free();
        var info = new ProcessStartInfo("redis-server") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (string a in new[] { "--port", port.ToString(CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no" })
            info.ArgumentList.Add(a);
        // Process.Start throws Win32Exception when the executable cannot be found; it is rethrown
        // with the install hint and the cause kept inside.
        try { process = Process.Start(info)!; }
        catch (System.ComponentModel.Win32Exception ex) { throw new InvalidOperationException("redis-server is not installed (Debian: apt-get install redis-server)", ex); }
        // The redirected output has to be drained, or the server could block once the pipe fills.
        process.BeginOutputReadLine();
        // The process exists before it listens, so connecting without this wait could fail.
        MatchStorePorts.WaitFor(port);
        connection = ConnectionMultiplexer.Connect($"127.0.0.1:{port}");
    }

    public int port { get; }
    public ConnectionMultiplexer connection { get; }

    public void Dispose()
    {
        // The connection closes before the server dies, so the client does not see a lost server
        // and try to reconnect.
        connection.Dispose();
        process.Kill();
        process.WaitForExit();
        process.Dispose();
    }
}

static class MatchStorePorts
{
    // This bench's share of the machine's ports.
    const int First = 47400, Last = 47499;
    /// <summary>
    /// A random starting point makes it less likely that two bench processes running at once try
    /// the same ports in the same order.
    /// </summary>
    static int next = First + Random.Shared.Next(Last - First);

    public static int Free()
    {
        for (int i = 0; i <= Last - First; i++)
        {
            // Interlocked gives concurrent callers different candidates, and the modulo wraps them
            // into the range: after 47499 the counter reads 47500, 100 past First, which maps back
            // to 47400.
            int port = First + (Interlocked.Increment(ref next) - First) % (Last - First + 1);
            try
            {
                // Binding is the test: a port in use throws SocketException and the loop tries the
                // next, up to 100 in all. The probe is disposed on return, which releases the port
                // for the caller's child process.
                using var probe = new TcpListener(IPAddress.Loopback, port);
                probe.Start();
                return port;
            }
            catch (SocketException) { }
        }
        throw new InvalidOperationException($"no free port in {First}..{Last}");
    }

    /// <summary>
    /// Tries a real connection, pausing 20 ms after each refusal, and gives up with an exception
    /// after about 15 seconds.
    /// </summary>
    public static void WaitFor(int port)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(15);
        while (DateTime.UtcNow < until)
        {
            try
            {
                using var socket = new TcpClient();
                socket.Connect(IPAddress.Loopback, port);
                return;
            }
            catch (SocketException) { Thread.Sleep(20); }
        }
        throw new InvalidOperationException($"nothing listens on 127.0.0.1:{port}");
    }
}

/// <summary>
/// All of 10,000 matches listed through the Redis store, page by page as players page
/// (100 a page), against a raw SCAN of the same match keys reading the same four fields of
/// each in one pipelined batch per SCAN step, which knows no order, total or filter.
/// </summary>
[MemoryDiagnoser]
public class MatchListBench
{
    public const int Matches = 10_000;
    const int PageSize = 100;
    const string Prefix = "bench:";

    BenchRedis redis = null!;
    IMatchRegistry registry = null!;
    IDatabase db = null!;
    IServer server = null!;

    [GlobalSetup]
    public void Setup()
    {
        redis = new BenchRedis();
        db = redis.connection.GetDatabase();
        server = redis.connection.GetServer($"127.0.0.1:{redis.port}");
        var options = Options.Create(new MatchMakerOptions
        {
            Store = "redis",
            RedisPrefix = Prefix,
            KeySecret = Convert.ToBase64String(new byte[32]),
            // Long enough that nothing expires while the bench runs.
            MatchTimeout = TimeSpan.FromHours(2),
            MaxMatches = Matches,
            MaxMatchesPerAddress = Matches,
            MaxCreatesPerAddress = Matches,
        });
        registry = new RedisMatchRegistry(redis.connection, TimeProvider.System, options, new RedisPasswordGuard(redis.connection, options),
            NullLogger<RedisMatchRegistry>.Instance);
        // All matches come from this one address, which is why the per-address limits above are
        // raised to the full match count.
        var host = new ClientAddress("127.0.0.1", "127.0.0.1");
        // The body blocks on each create because Parallel.For does not await an async lambda: it
        // would return early and the count check below would run before the matches exist. Sizes
        // cycle through 2 to 64 and ports through 7000 to 7999.
        Parallel.For(0, Matches, new ParallelOptions { MaxDegreeOfParallelism = 16 }, i =>
        {
            (Verdict v, _) = registry.CreateAsync(host, $"Match {i:00000}", 2 + i % 63, null, 7000 + i % 1000).GetAwaiter().GetResult();
            if (!v.Ok) throw new InvalidOperationException($"match {i}: {v.Failure}");
        });
        // Both listings must find every match before anything is timed, so neither side can look
        // fast by skipping rows.
        if (RegistryPages().GetAwaiter().GetResult() != Matches || RawScan().GetAwaiter().GetResult() != Matches) throw new InvalidOperationException("the two listings disagree");
    }

    [GlobalCleanup]
    public void Cleanup() => redis.Dispose();

    [Benchmark(Baseline = true, Description = "raw SCAN + HMGET of 10,000 match keys")]
    public async Task<int> RawScan()
    {
        int rows = 0;
        var batch = new List<RedisKey>(1000);
        await foreach (RedisKey key in server.KeysAsync(pattern: Prefix + "m:*", pageSize: 1000))
        {
            batch.Add(key);
            if (batch.Count == 1000) rows += await ReadAsync(batch);
        }
        // Reads whatever is left below a full batch. With exactly 10,000 keys the tenth batch
        // empties the list, and this last call adds 0.
        return rows + await ReadAsync(batch);
    }

    async Task<int> ReadAsync(List<RedisKey> keys)
    {
        // ToArray sends every read now. Left lazy, the query would run only after keys had been
        // cleared and would read nothing. Clearing the list lets the caller fill it again.
        var reads = keys.Select(k => db.HashGetAsync(k, ["name", "cur", "max", "priv"])).ToArray();
        keys.Clear();
        RedisValue[][] rows = await Task.WhenAll(reads);
        // A missing hash field comes back null, so a key without a name is not counted.
        return rows.Count(r => !r[0].IsNull);
    }

    [Benchmark(Description = "store listing, 100 pages of 100")]
    public async Task<int> RegistryPages()
    {
        int rows = 0;
        // Pages count from 0: 10,000 matches at 100 a page give pages 0 to 99.
        for (int page = 0; page * PageSize < Matches; page++)
            rows += (await registry.ListAsync(page, PageSize, "")).Page.Count;
        return rows;
    }
}

/// <summary>
/// Heartbeats at a steady rate through two service processes on one Redis, each sent on its
/// schedule whether or not the ones before have answered, so a stall shows in the latency of
/// every beat it held up (timed from when the beat was due, not when it went).
/// </summary>
static class HeartbeatLoad
{
    public const int Matches = 200;

    public static void Print(int perSecond, int seconds)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "lastdrop-matchmaker.dll");
        if (!File.Exists(dll)) throw new InvalidOperationException($"no {dll}: build the bench");
        using var redis = new BenchRedis();
        var services = new List<(Process Process, Uri Address)>();
        try
        {
            for (int i = 0; i < 2; i++)
            {
                int port = MatchStorePorts.Free();
                var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
                foreach (string a in new[]
                {
                    dll, "--listen", $"127.0.0.1:{port}", "--MatchMaker:Store=redis", $"--MatchMaker:Redis=127.0.0.1:{redis.port}",
                    "--MatchMaker:KeySecret=" + Convert.ToBase64String(new byte[32]),
                    // Every beat comes from 127.0.0.1: limits high enough to let them all through, still paid for on each request.
                    "--MatchMaker:MaxMatchesPerAddress=1000", "--MatchMaker:MaxCreatesPerAddress=1000",
                    "--MatchMaker:RateLimitPerSecond=1000000", "--MatchMaker:RateLimitBurst=1000000",
                    "--Logging:LogLevel:Default=Warning",
                })
                    info.ArgumentList.Add(a);
                Process process = Process.Start(info)!;
                // Both redirected streams are drained for the same reason as the redis-server's
                // output.
                process.BeginOutputReadLine();
                process.BeginErrorReadLine();
                // Added before the wait, so the finally block still kills a service whose port
                // never opens.
                services.Add((process, new Uri($"http://127.0.0.1:{port}")));
                MatchStorePorts.WaitFor(port);
            }
            Run(services.Select(s => s.Address).ToArray(), perSecond, seconds);
        }
        finally
        {
            // The services stop here, before the using declaration above disposes the Redis they
            // depend on.
            foreach ((Process p, _) in services)
            {
                p.Kill();
                p.WaitForExit();
                p.Dispose();
            }
        }
    }

    static void Run(Uri[] services, int perSecond, int seconds)
    {
        // At most 256 requests per service are in flight; further beats queue inside the client,
        // and that wait counts in their latency. A request that passes the 10 second timeout is
        // cancelled, which Beat reports as a failure.
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 256, PooledConnectionLifetime = TimeSpan.FromMinutes(10) })
        {
            Timeout = TimeSpan.FromSeconds(10),
        };
        var matches = new List<(ulong Id, string Token)>();
        // Creates alternate between the services as the beats in Fire do. Matches is even, so
        // match 7 is created through service 1 and its beats 7, 207 and so on go there too.
        for (int i = 0; i < Matches; i++)
        {
            using HttpResponseMessage created = http.PostAsJsonAsync(new Uri(services[i % 2], "/matches"), new { name = $"Beat {i}", size = 16, hostPort = 7000 + i })
                .GetAwaiter().GetResult();
            if (created.StatusCode != HttpStatusCode.Created) throw new InvalidOperationException($"create {i}: {(int)created.StatusCode} {created.Content.ReadAsStringAsync().Result}");
            using JsonDocument body = JsonDocument.Parse(created.Content.ReadAsStringAsync().Result);
            matches.Add((body.RootElement.GetProperty("matchId").GetUInt64(), body.RootElement.GetProperty("hostToken").GetString()!));
        }

        // A second of warm-up at the same rate, not counted.
        Fire(http, services, matches, perSecond, 1);
        var (latencies, failures, elapsed) = Fire(http, services, matches, perSecond, seconds);
        latencies.Sort();
        // Nearest-rank percentile over the sorted list: the rank is q times the count, rounded up,
        // then made zero-based. For 200 latencies p50 is rank 100, index 99.
        double P(double q) => latencies.Count == 0 ? double.NaN : latencies[Math.Min(latencies.Count - 1, (int)Math.Ceiling(q * latencies.Count) - 1)];
        Console.WriteLine($"{latencies.Count + failures} heartbeats over {elapsed.TotalSeconds:0.0} s ({(latencies.Count + failures) / elapsed.TotalSeconds:0} a second asked {perSecond}), " +
            $"{Matches} matches, alternating between 2 service processes on one Redis:");
        Console.WriteLine($"  answered 204: {latencies.Count}, failed: {failures}");
        Console.WriteLine($"  latency from when each was due: p50 {P(0.50):0.00} ms, p99 {P(0.99):0.00} ms, p99.9 {P(0.999):0.00} ms, max {latencies[^1]:0.00} ms");
    }

    static (List<double> Latencies, int Failures, TimeSpan Elapsed) Fire(HttpClient http, Uri[] services, List<(ulong Id, string Token)> matches, int perSecond, int seconds)
    {
        int total = perSecond * seconds;
        var tasks = new Task<double>[total];
        var clock = Stopwatch.StartNew();
        double interval = 1000.0 / perSecond;
        for (int i = 0; i < total; i++)
        {
            // Due times come from the index, not from the previous send, so a late beat does not
            // push back the ones after it. At 500 a second, beat 10 is due at 20 ms.
            double due = i * interval;
            while (clock.Elapsed.TotalMilliseconds < due)
            {
                double left = due - clock.Elapsed.TotalMilliseconds;
                // Sleep(1) can overshoot, so it is used only while more than 2 ms remain; spinning
                // covers the rest to hit the due time closely.
                if (left > 2) Thread.Sleep(1);
                else Thread.SpinWait(50);
            }
            (ulong id, string token) = matches[i % matches.Count];
            // The task is stored, not awaited, so a slow answer does not hold up the schedule.
            tasks[i] = Beat(http, new Uri(services[i % 2], $"/matches/{id}/heartbeat"), token, 1 + i % 8, clock, due);
        }
        Task.WaitAll(tasks);
        // Read after the last answer, so the printed rate falls below the one asked for when
        // answers trail behind the schedule.
        TimeSpan elapsed = clock.Elapsed;
        var latencies = tasks.Where(t => t.Result >= 0).Select(t => t.Result).ToList();
        return (latencies, total - latencies.Count, elapsed);
    }

    /// <summary>
    /// Returns milliseconds from the due time to the answer, or -1 for any status other than 204, a
    /// connection error or a timeout. A beat due at 20 ms and answered at 23.5 ms gives 3.5.
    /// Returning -1 instead of throwing keeps one failed beat from making Task.WaitAll throw, and
    /// Fire counts the negatives as failures.
    /// </summary>
    static async Task<double> Beat(HttpClient http, Uri url, string token, int size, Stopwatch clock, double due)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = JsonContent.Create(new { currentSize = size }) };
        request.Headers.Authorization = new("Bearer", token);
        try
        {
            using HttpResponseMessage response = await http.SendAsync(request);
            return response.StatusCode == HttpStatusCode.NoContent ? clock.Elapsed.TotalMilliseconds - due : -1;
        }
        catch (HttpRequestException) { return -1; }
        catch (TaskCanceledException) { return -1; }
    }
}
