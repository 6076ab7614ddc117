using System.Diagnostics;
using System.Globalization;
using Lastdrop.Game;

namespace Lastdrop.Attacks;

/// <summary>What one attack did and whether the host held.</summary>
public sealed record AttackResult(string Name, bool Held, IReadOnlyList<string> Seen)
{
    public override string ToString() => $"{(Held ? "HELD" : "BROKE")} {Name}: {string.Join("; ", Seen)}";
}

/// <summary>The host's log file, when the attack may read it (same machine).</summary>
public sealed class HostLog(string? path)
{
    public long Size => path is not null && File.Exists(path) ? new FileInfo(path).Length : 0;

    /// <summary>The log's text written since <paramref name="from"/> bytes.</summary>
    public string Since(long from)
    {
        if (path is null || !File.Exists(path)) return "";
        using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        if (from > f.Length) return "";
        f.Seek(from, SeekOrigin.Begin);
        using var r = new StreamReader(f);
        return r.ReadToEnd();
    }

    public bool Known => path is not null;
}

/// <summary>
/// The attacks an outside run found, each against a host on 127.0.0.1, each saying what held.
/// Every one is bounded in time; the durations are arguments so a test can run them short.
/// </summary>
public static class Attacks
{
    public static readonly string[] Names = ["blow", "nan", "idle", "churn", "garbage", "text"];

    public static AttackResult Run(string name, string address, int port, double seconds, HostLog log) => name switch
    {
        "blow" => Blow(address, port, seconds, log, radius: 100_000f),
        "nan" => Blow(address, port, seconds, log, radius: float.NaN),
        "idle" => Idle(address, port, seconds),
        "churn" => Churn(address, port, seconds),
        "garbage" => Garbage(address, port, seconds),
        "text" => Text(address, port, log),
        _ => throw new ArgumentException($"No attack named '{name}' ({string.Join(", ", Names)})."),
    };

    static string S(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>
    /// A client's character swings blows of a radius it chose (100 km, or not a number) and the
    /// most damage a byte holds, many a frame. Held: the host keeps answering a state change
    /// quickly, keeps the client, writes a bounded log and throws nothing.
    /// </summary>
    static AttackResult Blow(string address, int port, double seconds, HostLog log, float radius)
    {
        string name = float.IsNaN(radius) ? "nan" : "blow";
        using var c = new HostileClient(address, port, "Brute");
        var seen = new List<string>();
        if (!c.StepUntil(() => c.Mine != null, 60))
            return new AttackResult(name, false, ["never got a character"]);
        CharacterSystem mine = c.Mine!;
        long logBefore = log.Size;
        var echoes = new List<double>();
        var clock = Stopwatch.StartNew();
        int blows = 0;
        byte state = 0;
        double askedAt = -1;
        while (clock.Elapsed.TotalSeconds < seconds && c.Connected)
        {
            c.In(() =>
            {
                for (int i = 0; i < 10; i++)
                    mine.CmddoOverlapDamage(mine.transform.position + Vector3.UnitY, mine.transform.forward, 255, radius, -1f, mine.NetID, mine.Team);
                blows += 10;
                // A state change and its echo: how long the host takes to answer while it is hit.
                if (askedAt < 0)
                {
                    state = (byte)(mine.MovementIndex == 0 ? 1 : 0);
                    mine.CmdChangeState(state);
                    askedAt = clock.Elapsed.TotalSeconds;
                }
                else if (mine.MovementIndex == state)
                {
                    echoes.Add(clock.Elapsed.TotalSeconds - askedAt);
                    askedAt = -1;
                }
            });
            c.Step();
        }
        bool connected = c.Connected;
        double worst = echoes.Count > 0 ? echoes.Max() : double.PositiveInfinity;
        seen.Add($"{blows} blows of radius {S(radius)} in {S(clock.Elapsed.TotalSeconds)} s");
        seen.Add($"{echoes.Count} state changes answered, slowest {S(worst * 1000)} ms");
        seen.Add(connected ? "still connected" : "disconnected");
        bool held = connected && echoes.Count > 0 && worst < 1.0;
        if (log.Known)
        {
            long grew = log.Size - logBefore;
            string text = log.Since(logBefore);
            int exceptions = CountOf(text, "Exception");
            seen.Add($"host log grew {grew} bytes, {exceptions} exceptions");
            // A line or two a second at most, whatever the blows touch.
            held &= exceptions == 0 && grew < 2000 + 400 * clock.Elapsed.TotalSeconds;
        }
        return new AttackResult(name, held, seen);
    }

    /// <summary>
    /// An honest player joins; then eight bare peers connect and never load the scene,
    /// reconnecting whenever they are closed or refused (all from this one address). Held: the
    /// player keeps playing, the idle peers never hold more than a few seats at once, and none
    /// holds one much past the host's progress time.
    /// </summary>
    static AttackResult Idle(string address, int port, double seconds)
    {
        var clock = Stopwatch.StartNew();
        double Now() => clock.Elapsed.TotalSeconds;
        using var honest = new HostileClient(address, port, "Patient");
        if (!honest.StepUntil(() => honest.Mine != null, 60))
            return new AttackResult("idle", false, ["the honest client never got a character"]);
        double attackFrom = Now();
        var peers = Enumerable.Range(0, 8).Select(_ => new RawPeer(address, port, Now)).ToList();
        var all = new List<RawPeer>(peers);
        try
        {
            int mostAtOnce = 0;
            while (Now() - attackFrom < seconds)
            {
                for (int i = 0; i < peers.Count; i++)
                {
                    peers[i].Poll();
                    // Straight back once closed or refused: the churn of a kicked peer.
                    if (peers[i].Closed || peers[i].Refused)
                    {
                        peers[i].Dispose();
                        peers[i] = new RawPeer(address, port, Now);
                        all.Add(peers[i]);
                    }
                }
                mostAtOnce = Math.Max(mostAtOnce, peers.Count(p => p.Holding));
                honest.Step();
            }
            int admitted = all.Count(p => p.Connected), refused = all.Count(p => p.Refused), closed = all.Count(p => p.Closed);
            double longest = all.Where(p => p.Connected).Select(p => (p.Closed ? p.ClosedAt : Now()) - p.ConnectedAt).DefaultIfEmpty(0).Max();
            bool playing = honest.Connected && honest.Mine != null;
            var seen = new List<string>
            {
                $"{all.Count} idle connection attempts in {S(Now() - attackFrom)} s: {admitted} admitted, {refused} refused, {closed} closed by the host",
                $"at most {mostAtOnce} seats held idle at once, the longest for {S(longest)} s",
                playing ? "the honest player kept playing" : "the honest player was lost",
            };
            // The defaults: 4 joining per address, closed after 30 s.
            return new AttackResult("idle", playing && mostAtOnce <= 4 && longest < 36, seen);
        }
        finally
        {
            foreach (RawPeer p in all) p.Dispose();
        }
    }

    /// <summary>Connect, leave, connect again, as fast as the host answers. Held: most of them are refused.</summary>
    static AttackResult Churn(string address, int port, double seconds)
    {
        var clock = Stopwatch.StartNew();
        double Now() => clock.Elapsed.TotalSeconds;
        int admitted = 0, refused = 0;
        while (Now() < seconds)
        {
            using var p = new RawPeer(address, port, Now);
            double end = Now() + 2;
            while (!p.Answered && Now() < end)
            {
                p.Poll();
                Thread.Sleep(2);
            }
            if (p.Connected) admitted++;
            else if (p.Refused) refused++;
            p.Leave();
        }
        var seen = new List<string> { $"{admitted + refused} connections in {S(Now())} s: {admitted} admitted, {refused} refused" };
        // The host's default: 20 connections an address a minute.
        return new AttackResult("churn", refused > 0 && admitted <= 20 * Math.Ceiling(Now() / 60), seen);
    }

    /// <summary>
    /// A connected peer sends datagrams that can't be read, what anyone forging a player's
    /// source address could send in its name. Held: the host doesn't close the connection for it.
    /// </summary>
    /// <summary>The item stamp an honest copy of the game sends: nothing secret, so an attacker has it too.</summary>
    static string HonestToken()
    {
        GameContent.Register();
        using var world = new World("attacker-items");
        using (world.Enter())
        {
            var database = new GameObject("Items").AddComponent<ItemManager>();
            ItemTable.Register(database);
            database.SetupItems();
            return ItemTableStamp.Of(database).ToString(Lastdrop.Networking.ITransport.MaxTokenLength);
        }
    }

    static AttackResult Garbage(string address, int port, double seconds)
    {
        var clock = Stopwatch.StartNew();
        double Now() => clock.Elapsed.TotalSeconds;
        using var p = new RawPeer(address, port, Now, HonestToken());
        while (!p.Answered && Now() < 5)
        {
            p.Poll();
            Thread.Sleep(5);
        }
        if (!p.Connected) return new AttackResult("garbage", false, ["could not connect"]);
        var random = new Random(12);
        int sent = 0;
        // Shorter than the progress time, so only the garbage could close it.
        double end = Math.Min(seconds, 20);
        while (Now() < end && !p.Closed)
        {
            for (int i = 0; i < 20; i++)
            {
                byte[] d = new byte[random.Next(1, 40)];
                random.NextBytes(d);
                p.Send(d);
                sent++;
            }
            p.Poll();
            Thread.Sleep(30);
        }
        p.Poll();
        var seen = new List<string> { $"{sent} unreadable messages in {S(Now())} s", p.Closed ? "the host closed the connection" : "the connection stayed" };
        return new AttackResult("garbage", !p.Closed, seen);
    }

    const string Forged = "\r\n[1.000] Server: connection 1 (127.0.0.1) left (forged).\u001b[2J\u001b[31m";

    /// <summary>A player whose name and character key carry line breaks and terminal codes. Held: the host's log shows them escaped.</summary>
    static AttackResult Text(string address, int port, HostLog log)
    {
        long before = log.Size;
        using var c = new HostileClient(address, port, "Eve");
        bool spawned = c.StepUntil(() =>
        {
            if (Varnix.gameManager is { } gm)
            {
                gm.UserName = "Eve" + Forged;
                gm.CharacterKey = "key" + Forged;
            }
            return EngineObject.FindObjectsOfType<CharacterSystem>().Any(x => x.IsMine);
        }, 60);
        var seen = new List<string> { spawned ? "joined and spawned with the forged name and key" : "never got a character" };
        if (!log.Known) return new AttackResult("text", spawned, [.. seen, "host log not given: nothing to check"]);
        c.StepUntil(() => false, 1);
        string text = log.Since(before);
        bool escapes = text.Contains('\u001b', StringComparison.Ordinal);
        bool forgedLine = text.Split('\n').Any(l => l.StartsWith("[1.000] Server: connection 1", StringComparison.Ordinal));
        seen.Add(escapes ? "terminal codes reached the host's log" : "no terminal code in the host's log");
        seen.Add(forgedLine ? "a forged line stands in the host's log" : "no forged line in the host's log");
        return new AttackResult("text", spawned && !escapes && !forgedLine, seen);
    }

    static int CountOf(string text, string what)
    {
        int n = 0;
        for (int i = text.IndexOf(what, StringComparison.Ordinal); i >= 0; i = text.IndexOf(what, i + what.Length, StringComparison.Ordinal)) n++;
        return n;
    }
}
