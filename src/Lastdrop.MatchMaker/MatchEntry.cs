namespace Lastdrop.MatchMaker;

/// <summary>One listed match. Secrets are held only as hashes, except the ticket key, which signing needs.</summary>
sealed class MatchEntry
{
    public required ulong Id { get; init; }
    public required long Order { get; init; }
    public required string Name { get; init; }
    public required int MaxSize { get; init; }
    public required bool IsPrivate { get; init; }
    public required string HostAddress { get; init; }
    public required int HostPort { get; init; }
    /// <summary>The <see cref="ClientAddress.Key"/> that created it, which its per-address limits count under.</summary>
    public required string Creator { get; init; }
    public required byte[] HostTokenHash { get; init; }
    public required byte[] TicketKey { get; init; }
    public byte[]? PasswordSalt { get; init; }
    public byte[]? PasswordHash { get; init; }
    public int CurrentSize { get; set; }
    public DateTimeOffset LastBeat { get; set; }
    /// <summary>Wrong passwords tried on this match, from every address; only <see cref="PasswordGuard"/> touches it.</summary>
    public Backoff WrongPasswords { get; } = new();
}
