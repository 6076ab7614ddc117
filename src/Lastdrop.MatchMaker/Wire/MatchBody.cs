/*
 * Carries one list row as JSON; MatchWire reads these same fields.
 */
namespace Lastdrop.MatchMaker.Wire;

sealed record MatchBody(ulong NetworkId, string Name, int CurrentSize, int MaxSize, bool IsPrivate);
