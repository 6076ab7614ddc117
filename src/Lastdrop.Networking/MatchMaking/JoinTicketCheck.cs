namespace Lastdrop.Networking;

/// <summary>Verdict of <see cref="JoinTicketValidator.Validate"/>; only <see cref="Valid"/> admits.</summary>
public enum JoinTicketCheck
{
    Valid,
    Missing,
    Malformed,
    /// <summary>Signed for another match.</summary>
    WrongMatch,
    BadSignature,
    Expired,
    /// <summary>Its nonce was already used: a replay.</summary>
    Reused,
    /// <summary>Too many live tickets are remembered to take one more; refused rather than forgetting one.</summary>
    TooMany,
}
