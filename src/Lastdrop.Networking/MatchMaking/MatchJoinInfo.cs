namespace Lastdrop.Networking;

/// <summary>
/// Where to connect for a joined match, and the one-time ticket to hand the host in the
/// connection request. The ticket is good until <paramref name="ticketExpiry"/> and only once.
/// </summary>
public sealed record MatchJoinInfo(ulong networkId, string hostAddress, int hostPort, string ticket, DateTimeOffset ticketExpiry)
{
    bool PrintMembers(System.Text.StringBuilder builder)
    {
        builder.Append($"networkId = {networkId}, hostAddress = {hostAddress}, hostPort = {hostPort}, ticketExpiry = {ticketExpiry:O}");
        return true;
    }
}
