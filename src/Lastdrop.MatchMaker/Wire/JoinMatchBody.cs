namespace Lastdrop.MatchMaker.Wire;

/// <summary>Body of POST /matches/{id}/join.</summary>
sealed class JoinMatchBody
{
    public string? Password { get; set; }
}
