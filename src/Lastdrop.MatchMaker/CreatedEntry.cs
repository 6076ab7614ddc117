namespace Lastdrop.MatchMaker;

/// <summary>The secrets handed to a host once, at creation; the registry keeps no clear copy of the token.</summary>
sealed record CreatedEntry(ulong MatchId, string HostToken, byte[] TicketKey)
{
    // Keep secrets out of anything that prints the record.
    public override string ToString() => $"CreatedEntry {{ MatchId = {MatchId} }}";
}
