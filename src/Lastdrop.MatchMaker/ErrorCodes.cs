namespace Lastdrop.MatchMaker;

/// <summary>The <c>"code"</c> values of refusals that share a status with others; the game's client reads them.</summary>
public static class ErrorCodes
{
    public const string NameTaken = "name-taken";
    public const string TooManyMatches = "too-many-matches";
    public const string LockedOut = "locked-out";
    public const string TicketUsed = "ticket-used";
}
