namespace Lastdrop.MatchMaker.Wire;

/// <summary>
/// Answer to a create. The host token proves the host on heartbeat and destroy; the
/// ticket key lets the host check join tickets itself. Service time (Unix milliseconds)
/// lets the host allow for its own clock being off.
/// </summary>
sealed record CreatedBody(ulong MatchId, string HostToken, string TicketKey, int HeartbeatSeconds, int TicketSeconds, long ServiceTime);
