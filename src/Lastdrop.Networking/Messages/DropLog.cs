namespace Lastdrop.Networking;

/// <summary>
/// Counts what a peer sent that had to be dropped, and writes at most one log line a second
/// for it (with the count and the latest reason), so garbage can't flood the log. Malformed
/// messages also count as strikes; too many strikes in a short while disconnect the peer.
/// </summary>
internal sealed class DropLog
{
    readonly Log log;
    readonly string peer;
    float lastLine = float.NegativeInfinity;
    int pending;
    string lastReason = "";
    readonly Queue<float> strikes = new();

    public DropLog(Log log, string peer)
    {
        this.log = log;
        this.peer = peer;
    }

    /// <summary>Messages dropped over the peer's whole life.</summary>
    public int Total { get; private set; }

    public void Drop(string reason, float now)
    {
        Total++;
        pending++;
        lastReason = reason;
        Flush(now);
    }

    /// <summary>Records a malformed message; true when the peer has now sent too many and should go.</summary>
    public bool Strike(float now, int limit, float window)
    {
        strikes.Enqueue(now);
        while (strikes.Count > 0 && strikes.Peek() < now - window) strikes.Dequeue();
        return strikes.Count >= limit;
    }

    public void Flush(float now)
    {
        if (pending == 0 || now - lastLine < 1f) return;
        log.Warning(pending == 1
            ? $"Dropped a message from {peer}: {lastReason}"
            : $"Dropped {pending} messages from {peer}; the last: {lastReason}");
        pending = 0;
        lastLine = now;
    }
}
