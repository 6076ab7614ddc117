/*
 * Starts the built game as a headless child process and lets tests watch it through its console
 * text and its status file. Handlers gather both output streams into one shared buffer while the
 * test runs, and the status file is read afresh at each query. A test usually polls with Until,
 * then calls WaitForExit or leaves the ending to Dispose.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json;

namespace Lastdrop.Game.Tests.App;

/// <summary>One running lastdrop process with its output collected; killed on dispose if it still runs.</summary>
public sealed class GameProcess : IDisposable
{
    readonly Process process;
    /// <summary>
    /// Filled by the stream handlers on other threads while the test reads it, so both sides lock
    /// it.
    /// </summary>
    readonly StringBuilder output = new();

    public GameProcess(string workDir, string name, params string[] args)
    {
        Name = name;
        StatusFile = Path.Combine(workDir, name + ".status.jsonl");
        var psi = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = workDir,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "lastdrop.dll"));
        foreach (string a in args) psi.ArgumentList.Add(a);
        // The files carry the process's name, so processes sharing a folder need different names.
        foreach (string a in new[] { "--headless", "--prefs", Path.Combine(workDir, name + ".db"), "--status", StatusFile })
            psi.ArgumentList.Add(a);
        process = new Process { StartInfo = psi };
        process.OutputDataReceived += (_, e) => Append(e.Data);
        process.ErrorDataReceived += (_, e) => Append(e.Data);
        process.Start();
        // Both streams are drained from the start, since a full pipe would block the child.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public string Name { get; }
    public string StatusFile { get; }

    void Append(string? line)
    {
        // Null marks the end of a stream.
        if (line is null) return;
        lock (output) output.AppendLine(line);
    }

    public string Output
    {
        get
        {
            lock (output) return output.ToString();
        }
    }

    public int Count(string text)
    {
        string all = Output;
        int n = 0;
        // Matches do not overlap: "aa" counts twice in "aaaa". The text must not be empty, or the
        // search would not advance.
        for (int i = all.IndexOf(text, StringComparison.Ordinal); i >= 0; i = all.IndexOf(text, i + text.Length, StringComparison.Ordinal)) n++;
        return n;
    }

    /// <summary>The last status line, or null before the first.</summary>
    public JsonDocument? LastStatus()
    {
        if (!File.Exists(StatusFile)) return null;
        string? last = null;
        // Sharing for writing lets the game keep the file open. A line without a closing brace,
        // such as one half written, is passed over. The caller disposes the document.
        using (var f = new FileStream(StatusFile, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
        using (var r = new StreamReader(f))
            for (string? l = r.ReadLine(); l is not null; l = r.ReadLine())
                if (l.EndsWith('}')) last = l;
        return last is null ? null : JsonDocument.Parse(last);
    }

    /// <summary>The characters of the last status line as (name, key, net id).</summary>
    public List<(string name, string key, int netId)> Characters()
    {
        using JsonDocument? doc = LastStatus();
        var list = new List<(string, string, int)>();
        if (doc is null || !doc.RootElement.TryGetProperty("characters", out JsonElement cs)) return list;
        foreach (JsonElement c in cs.EnumerateArray())
            // Fighters and wolves of the level come and go; these are the players'.
            if (!c.TryGetProperty("bot", out JsonElement bot) || !bot.GetBoolean())
                list.Add((c.GetProperty("name").GetString()!, c.GetProperty("key").GetString()!, c.GetProperty("netId").GetInt32()));
        return list;
    }

    public string? Role()
    {
        using JsonDocument? doc = LastStatus();
        return doc is not null && doc.RootElement.TryGetProperty("role", out JsonElement r) ? r.GetString() : null;
    }

    public bool HasExited => process.HasExited;

    public int WaitForExit(TimeSpan timeout)
    {
        if (!process.WaitForExit(timeout)) throw new TimeoutException($"{Name} did not exit within {timeout}:\n{Output}");
        // Only the wait without a timeout also waits for the output handlers, so Output is
        // complete afterwards.
        process.WaitForExit();
        return process.ExitCode;
    }

    /// <summary>Polls <paramref name="condition"/> every 100 ms for up to <paramref name="timeout"/>.</summary>
    public static bool Until(Func<bool> condition, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            if (condition()) return true;
            Thread.Sleep(100);
        }
        // One last look catches a condition that came true during the final sleep.
        return condition();
    }

    public void Dispose()
    {
        try
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            // Kill returns before the process is gone; waiting lets it release its files before a
            // test deletes the folder.
            process.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
            // Never started or already gone.
        }
        process.Dispose();
    }
}
