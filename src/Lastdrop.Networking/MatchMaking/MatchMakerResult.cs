namespace Lastdrop.Networking;

/// <summary>
/// Outcome of a match-making call. Expected failures (wrong password, unknown match,
/// time-out, service down) arrive here with the service's reason, never as exceptions.
/// </summary>
public class MatchMakerResult
{
    protected MatchMakerResult(MatchMakerError error, int statusCode, string reason)
    {
        this.error = error;
        this.statusCode = statusCode;
        this.reason = reason;
    }

    public bool success => error == MatchMakerError.None;
    public MatchMakerError error { get; }
    /// <summary>The HTTP status, or 0 when no answer came.</summary>
    public int statusCode { get; }
    /// <summary>"" on success; otherwise the service's reason or what went wrong on the way.</summary>
    public string reason { get; }

    public static MatchMakerResult Ok(int statusCode) => new(MatchMakerError.None, statusCode, "");

    public static MatchMakerResult Fail(MatchMakerError error, int statusCode, string reason) => new(error, statusCode, reason);

    public override string ToString() => success ? $"ok ({statusCode})" : $"{error} ({statusCode}): {reason}";
}
