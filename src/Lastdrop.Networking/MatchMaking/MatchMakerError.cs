namespace Lastdrop.Networking;

/// <summary>Why a match-making call did not succeed.</summary>
public enum MatchMakerError
{
    None,
    /// <summary>The service found the request invalid (400, 413); the reason says what.</summary>
    BadRequest,
    /// <summary>Wrong password or host token (403).</summary>
    Forbidden,
    /// <summary>No such match, or it was dropped (404).</summary>
    NotFound,
    /// <summary>The match is full (409).</summary>
    Full,
    /// <summary>Too many requests from this address (429).</summary>
    RateLimited,
    /// <summary>The service failed or is over capacity (5xx).</summary>
    ServiceError,
    /// <summary>No answer within the client's time-out.</summary>
    Timeout,
    /// <summary>The service could not be reached.</summary>
    Unreachable,
    /// <summary>An answer came that this client cannot read.</summary>
    BadResponse,
    /// <summary>Another listed match has that name, in some case; the host must pick another.</summary>
    NameTaken,
    /// <summary>This address lists, or lately created, as many matches as the service allows.</summary>
    TooManyMatches,
    /// <summary>Too many wrong passwords, from this address or for the match; the reason says how long to wait.</summary>
    LockedOut,
}
