namespace Lastdrop.MatchMaker.Wire;

/// <summary>Answer to a join; the ticket expiry is in Unix seconds.</summary>
sealed record JoinedBody(ulong NetworkId, string HostAddress, int HostPort, string Ticket, long TicketExpiry);
