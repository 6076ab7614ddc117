namespace Lastdrop.MatchMaker;

/// <summary>A registry answer: the failure, if any, and when it is worth trying again.</summary>
readonly record struct Verdict(MatchFailure Failure, TimeSpan RetryAfter = default)
{
    public static readonly Verdict None = new(MatchFailure.None);

    public bool Ok => Failure == MatchFailure.None;

    public static implicit operator Verdict(MatchFailure failure) => new(failure);
}
