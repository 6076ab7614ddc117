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

    /// <summary>Matches one address (an IPv6 /64) may hold listed at once.</summary>
    public int MaxMatchesPerAddress { get; set; } = 4;

    /// <summary>Matches one address may create within <see cref="CreateWindow"/>, destroyed ones included.</summary>
    public int MaxCreatesPerAddress { get; set; } = 20;

    public TimeSpan CreateWindow { get; set; } = TimeSpan.FromMinutes(10);

    /// <summary>Wrong passwords one address may try, over all matches, before each further try must wait.</summary>
    public int WrongPasswordsPerAddress { get; set; } = 5;

    /// <summary>Wrong passwords one match may take, from all addresses together, before each further try must wait.</summary>
    public int WrongPasswordsPerMatch { get; set; } = 20;

    /// <summary>The first wait once the wrong passwords run out; it doubles with each further wrong one.</summary>
    public TimeSpan PasswordBackoff { get; set; } = TimeSpan.FromSeconds(1);

    public TimeSpan PasswordBackoffMax { get; set; } = TimeSpan.FromMinutes(10);

    /// <summary>Wrong passwords are forgotten after this long without another.</summary>
    public TimeSpan PasswordFailureMemory { get; set; } = TimeSpan.FromMinutes(30);

    /// <summary>Password derivations (joins and creations of private matches) the whole service runs a second; 0 turns the bound off.</summary>
    public int PasswordChecksPerSecond { get; set; } = 20;

    /// <summary>Password derivations one address may cause a second; 0 turns the bound off.</summary>
    public int PasswordChecksPerAddressPerSecond { get; set; } = 2;

    /// <summary>Addresses whose creations and wrong passwords are remembered at once; past it new ones are asked to come back later.</summary>
    public int MaxTrackedAddresses { get; set; } = 100_000;

    /// <summary>Where matches are kept: "memory" (this process alone, the default) or "redis" (shared by every process on <see cref="Redis"/>).</summary>
    public string Store { get; set; } = "memory";

    /// <summary>The Redis server for <see cref="Store"/> "redis", as <c>host:port</c> (more client settings may follow, comma-separated).</summary>
    public string Redis { get; set; } = "127.0.0.1:6379";

    /// <summary>Redis's password, if it asks for one. Set it in the environment (MatchMaker__RedisPassword), not on a command line others can read; it is never logged.</summary>
    public string? RedisPassword { get; set; }

    /// <summary>Every key the service writes starts with this, so one Redis can hold other things too.</summary>
    public string RedisPrefix { get; set; } = "lastdrop:mm:";

    /// <summary>
    /// Base64 of at least 32 random bytes, the same for every process on one Redis. Match ticket keys are
    /// derived from it and a salt Redis keeps, so what Redis holds can't sign a ticket. Needed with "redis".
    /// </summary>
    public string? KeySecret { get; set; }

    internal bool UsesRedis => string.Equals(Store, "redis", StringComparison.OrdinalIgnoreCase);
}
