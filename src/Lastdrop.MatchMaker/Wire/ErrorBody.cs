using System.Text.Json.Serialization;

namespace Lastdrop.MatchMaker.Wire;

/// <summary>
/// Every refusal carries one of these: <c>{ "error": "reason" }</c>, and for the refusals a
/// client tells apart by more than the status, a <c>"code"</c>.
/// </summary>
sealed record ErrorBody(string Error, [property: JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] string? Code = null);
