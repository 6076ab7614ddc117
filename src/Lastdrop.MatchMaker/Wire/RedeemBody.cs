namespace Lastdrop.MatchMaker.Wire;

/// <summary>Body of POST /matches/{id}/redeem: the ticket a joiner handed the host.</summary>
sealed class RedeemBody
{
    public string? Ticket { get; set; }
}
