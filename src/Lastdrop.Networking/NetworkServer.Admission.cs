using System.Net;

namespace Lastdrop.Networking;

// Who may hold a seat: a connection must make progress within a while, and one address may
// open only so many connections a minute. Without these a few idle peers fill every seat (the
// transport's keep-alive holds them up for ever) and a closed peer is straight back.
public sealed partial class NetworkServer
{
    /// <summary>
    /// Seconds a connection has, from connecting or from each scene change, to make progress
    /// (<see cref="ProgressCheck"/>); one that hasn't is closed. 0 or less never closes one.
    /// </summary>
    public float ProgressTimeout { get; set; } = 30f;

    /// <summary>
    /// Whether a connection has progressed in the current scene; checked each frame until it
    /// has once. Unset: it has loaded the scene (the game adds what else it expects).
    /// </summary>
    public Func<NetworkConnection, bool>? ProgressCheck { get; set; }

    /// <summary>Connections one address may open within <see cref="ReconnectWindow"/> seconds; more are refused. 0 or less: no limit.</summary>
    public int ReconnectLimit { get; set; } = 20;
    public float ReconnectWindow { get; set; } = 60f;

    /// <summary>Connections from one address still making progress at once; another is refused. 0 or less: no limit.</summary>
    public int PendingPerAddress { get; set; } = 4;

    // Addresses remembered for the reconnect limit; beyond this the oldest are forgotten (forged
    // source addresses must not grow it without bound).
    const int MaxTrackedAddresses = 4096;

    readonly Dictionary<string, Queue<float>> recentConnects = new();
    // Admitted requests whose connection hasn't opened yet (a burst is approved in one poll).
    readonly List<(string key, float at)> admitted = new();
    const float AdmittedGrace = 5f;
    RefusalLog? refusals;
    RefusalLog Refusals => refusals ??= new RefusalLog(world.Log, "connection requests");

    /// <summary>Connection requests refused over the server's life (limits and approval).</summary>
    public int RefusedConnections => Refusals.Total;

    /// <summary>The host part of a transport address ("1.2.3.4:5678" → "1.2.3.4"); other forms are kept whole.</summary>
    public static string AddressKey(string address)
        => IPEndPoint.TryParse(address, out IPEndPoint? ep) && address.Contains(':') ? ep.Address.ToString() : address;

    /// <summary>What the refused peer reads for a refusal of <see cref="AdmissionRefusal"/>: players behind one address (a shared connection) can meet these limits.</summary>
    public static string AdmissionSentence(string why) => why.Contains("still joining", StringComparison.Ordinal)
        ? "Too many players from your address are joining at once. Try again in a moment."
        : "Too many joins from your address in a short while. Try again in a minute.";

    /// <summary>The server's own limits on a request; null admits it, otherwise why not.</summary>
    string? AdmissionRefusal(string address)
    {
        string key = AddressKey(address);
        if (PendingPerAddress > 0)
        {
            int pending = 0;
            foreach (NetworkConnection c in connections.Values)
                if (!c.progressed && c.addressKey == key) pending++;
            admitted.RemoveAll(a => a.at < Now - AdmittedGrace);
            foreach ((string k, float _) in admitted)
                if (k == key) pending++;
            if (pending >= PendingPerAddress) return $"{pending} connections from it are still joining";
        }
        if (ReconnectLimit <= 0) return null;
        float now = Now;
        if (!recentConnects.TryGetValue(key, out Queue<float>? times)) return null;
        while (times.Count > 0 && times.Peek() < now - ReconnectWindow) times.Dequeue();
        return times.Count >= ReconnectLimit ? $"{times.Count} connections from it in {ReconnectWindow:0} s" : null;
    }

    /// <summary>A request passed every check: it counts towards its address's limits from now on.</summary>
    void Admitted(string address)
    {
        string key = AddressKey(address);
        if (PendingPerAddress > 0) admitted.Add((key, Now));
        if (ReconnectLimit <= 0) return;
        if (!recentConnects.TryGetValue(key, out Queue<float>? times))
        {
            if (recentConnects.Count >= MaxTrackedAddresses) ForgetStaleAddresses();
            recentConnects[key] = times = new Queue<float>();
        }
        times.Enqueue(Now);
    }

    /// <summary>An admitted request became a connection: it now counts as one.</summary>
    void Opened(NetworkConnection c)
    {
        int i = admitted.FindIndex(a => a.key == c.addressKey);
        if (i >= 0) admitted.RemoveAt(i);
    }

    void ForgetStaleAddresses()
    {
        float cutoff = Now - ReconnectWindow;
        foreach ((string key, Queue<float> times) in recentConnects.ToArray())
            if (times.Count == 0 || times.Last() < cutoff) recentConnects.Remove(key);
        // Still full of live entries: forget the ones heard from least recently.
        if (recentConnects.Count >= MaxTrackedAddresses)
            foreach (string key in recentConnects.OrderBy(kv => kv.Value.Last()).Take(recentConnects.Count / 4).Select(kv => kv.Key).ToArray())
                recentConnects.Remove(key);
    }

    /// <summary>Logs a refused connection request (the game's own approval too), at most a line a second with a count.</summary>
    public void Refuse(string address, string reason) => Refusals.Refuse(LogText.Escape(address), reason, Now);

    /// <summary>Each frame: connections that made progress are left alone; the ones out of time are closed.</summary>
    void CheckProgress()
    {
        refusals?.Flush(Now);
        if (ProgressTimeout <= 0 || connections.Count == 0) return;
        float now = Now;
        List<NetworkConnection>? late = null;
        foreach (NetworkConnection c in connections.Values)
        {
            if (c.progressed) continue;
            if (HasProgressed(c)) c.progressed = true;
            else if (now - c.stageStart > ProgressTimeout) (late ??= new()).Add(c);
        }
        if (late is null) return;
        foreach (NetworkConnection c in late)
        {
            world.Log.Warning($"Server: closing {c}: it made no progress in {ProgressTimeout:0} s ({(c.isReady ? "ready, but never joined" : "never ready")}).");
            Disconnect(c);
        }
    }

    bool HasProgressed(NetworkConnection c)
    {
        if (ProgressCheck is not { } check) return c.isReady;
        try
        {
            return check(c);
        }
        catch (Exception e)
        {
            world.Log.Error($"Exception in the progress check: {e}");
            return true;
        }
    }

    /// <summary>A new scene is a new stage: every connection has the timeout again to make progress in it.</summary>
    void RestartProgress()
    {
        float now = Now;
        foreach (NetworkConnection c in connections.Values)
        {
            c.progressed = false;
            c.stageStart = now;
        }
    }
}

/// <summary>
/// Refusals of one kind (connection requests, tickets), logged at most once a second with how
/// many there were and the latest, so a flood of them can't flood the log.
/// </summary>
public sealed class RefusalLog(Log log, string what)
{
    float lastLine = float.NegativeInfinity;
    int pending;
    string last = "";

    public int Total { get; private set; }

    /// <param name="who">Already escaped for the log.</param>
    public void Refuse(string who, string reason, float now)
    {
        Total++;
        pending++;
        last = $"{who}: {reason}";
        Flush(now);
    }

    public void Flush(float now)
    {
        if (pending == 0 || now - lastLine < 1f) return;
        log.Warning(pending == 1 ? $"Refused one of the {what}; {last}" : $"Refused {pending} {what}; the last: {last}");
        pending = 0;
        lastLine = now;
    }
}
