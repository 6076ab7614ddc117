namespace Lastdrop.MatchMaker;

enum MatchFailure
{
    None,
    NotFound,
    WrongPassword,
    BadToken,
    Full,
    SizeTooLarge,
    ServiceFull,
    /// <summary>Another listed match has the name, in some case.</summary>
    NameTaken,
    /// <summary>The creating address already holds as many matches as it may.</summary>
    TooManyListed,
    /// <summary>The creating address made as many matches as it may in the window.</summary>
    TooManyCreated,
    AddressLockedOut,
    MatchLockedOut,
    /// <summary>The password derivations of this second are spent.</summary>
    Busy,
    /// <summary>Not a ticket of this match's key.</summary>
    BadTicket,
    TicketExpired,
    /// <summary>The ticket was redeemed before, by this process or another.</summary>
    TicketUsed,
}
