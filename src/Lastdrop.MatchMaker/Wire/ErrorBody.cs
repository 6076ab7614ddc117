namespace Lastdrop.MatchMaker.Wire;

/// <summary>Every refusal carries one of these: <c>{ "error": "reason" }</c>.</summary>
sealed record ErrorBody(string Error);
