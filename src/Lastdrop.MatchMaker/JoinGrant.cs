/*
 * Carries a successful join from the registry to its endpoint.
 */
namespace Lastdrop.MatchMaker;

sealed record JoinGrant(string HostAddress, int HostPort, string Ticket, DateTimeOffset TicketExpiry);
