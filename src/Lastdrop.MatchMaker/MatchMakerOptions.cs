namespace Lastdrop.MatchMaker;

/// <summary>
/// Limits and timings of the service. Bound from the "MatchMaker" configuration section,
/// so any of them can be set on the command line (<c>--MatchMaker:MaxMatches=500</c>).
/// </summary>
public sealed class MatchMakerOptions
{
    /// <summary>A match whose host has not beaten for this long is dropped.</summary>
    public TimeSpan MatchTimeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>How long a join ticket stays good; the joiner must reach the host within it.</summary>
    public TimeSpan TicketLifetime { get; set; } = TimeSpan.FromSeconds(60);

    /// <summary>Matches held at once; creating past it is refused (503).</summary>
    public int MaxMatches { get; set; } = 10_000;

    /// <summary>Largest request body accepted, in bytes.</summary>
    public long MaxBodyBytes { get; set; } = 4096;

    /// <summary>Requests a second one address may make on average; 0 turns the limit off.</summary>
    public int RateLimitPerSecond { get; set; } = 20;

    /// <summary>Requests one address may make in a burst before the average applies.</summary>
    public int RateLimitBurst { get; set; } = 60;

    /// <summary>PBKDF2-SHA256 rounds for match passwords.</summary>
    public int PasswordIterations { get; set; } = 100_000;
}
