using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using StackExchange.Redis;

namespace Lastdrop.MatchMaker.Tests;

/// <summary>
/// A redis-server of the test's own on a free 127.0.0.1 port, with nothing saved to disk,
/// stopped on dispose. A machine without redis-server fails the test with how to get it,
/// rather than letting it pass untried.
/// </summary>
public sealed class RedisServer : IDisposable
{
    // The ports this project's tests may take on a shared machine.
    const int FirstPort = 47400, LastPort = 47499;
    static int nextPort = FirstPort + Random.Shared.Next(LastPort - FirstPort);

    readonly Process process;

    RedisServer(Process process, int port, string? password)
    {
        this.process = process;
        this.port = port;
        this.password = password;
        connection = ConnectionMultiplexer.Connect(Configuration);
    }

    public int port { get; }
    public string? password { get; }
    public string Configuration => $"127.0.0.1:{port}" + (password is null ? "" : $",password={password}");
    /// <summary>A client for looking into what the service wrote.</summary>
    public ConnectionMultiplexer connection { get; }

    /// <summary>A fresh key prefix, so tests on one server never see each other's matches.</summary>
    public static string NewPrefix() => $"t{Guid.NewGuid():N}:";

    /// <summary>The service's command line for this server under <paramref name="prefix"/>; every process given the same one shares its matches.</summary>
    public string[] Args(string prefix) =>
        ["--MatchMaker:Store=redis", $"--MatchMaker:Redis=127.0.0.1:{port}", $"--MatchMaker:RedisPrefix={prefix}", $"--MatchMaker:KeySecret={KeySecret}",
         .. password is null ? Array.Empty<string>() : [$"--MatchMaker:RedisPassword={password}"]];

    public const string KeySecret = "c2VjcmV0LXNoYXJlZC1ieS10aGUtdGVzdC1zZXJ2aWNlcy0xMjM0NTY3OA==";

    public static RedisServer Start(string? password = null)
    {
        string binary = Find() ?? throw new InvalidOperationException(
            "redis-server was not found on PATH or in /usr/bin: these tests need it (Debian: apt-get install redis-server; .ci/run installs it)");
        for (int attempt = 0; attempt < 20; attempt++)
        {
            int port = FreePort();
            var info = new ProcessStartInfo(binary) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (string a in new[] { "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no" })
                info.ArgumentList.Add(a);
            if (password is not null) { info.ArgumentList.Add("--requirepass"); info.ArgumentList.Add(password); }
            Process process = Process.Start(info)!;
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            if (WaitForPort(port, process)) return new RedisServer(process, port, password);
            // Someone took the port between the check and the start: try another.
            if (!process.HasExited) process.Kill();
            process.Dispose();
        }
        throw new InvalidOperationException($"redis-server would not start on any port {FirstPort}..{LastPort}");
    }

    static string? Find()
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Append("/usr/bin").Append("/usr/sbin"))
        {
            string path = Path.Combine(dir, "redis-server");
            if (dir.Length > 0 && File.Exists(path)) return path;
        }
        return null;
    }

    static int FreePort()
    {
        for (int i = 0; i <= LastPort - FirstPort; i++)
        {
            int port = FirstPort + (Interlocked.Increment(ref nextPort) - FirstPort) % (LastPort - FirstPort + 1);
            try
            {
                using var probe = new TcpListener(IPAddress.Loopback, port);
                probe.Start();
                return port;
            }
            catch (SocketException) { }
        }
        throw new InvalidOperationException($"no free port in {FirstPort}..{LastPort}");
    }

    static bool WaitForPort(int port, Process process)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (DateTime.UtcNow < until && !process.HasExited)
        {
            try
            {
                using var socket = new TcpClient();
                socket.Connect(IPAddress.Loopback, port);
                return true;
            }
            catch (SocketException) { Thread.Sleep(20); }
        }
        return false;
    }

    /// <summary>Stops the server at once, as a crash would.</summary>
    public void Kill()
    {
        if (!process.HasExited) process.Kill();
        process.WaitForExit();
    }

    public void Dispose()
    {
        connection.Dispose();
        Kill();
        process.Dispose();
    }
}

/// <summary>One redis-server for all the tests that share it; each takes its own key prefix.</summary>
public sealed class SharedRedis : IDisposable
{
    public RedisServer server { get; } = RedisServer.Start();

    public void Dispose() => server.Dispose();
}
