namespace Lastdrop.Networking;

/// <summary>
/// Counts what a peer sent that had to be dropped, and writes at most one log line a second
/// for it (with the count and the latest reason), so garbage can't flood the log.
/// </summary>
internal sealed class DropLog
{
    readonly Log log;
    readonly string peer;
    float lastLine = float.NegativeInfinity;
    int pending;
    string lastReason = "";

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
