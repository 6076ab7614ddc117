/*
 * Carries one page of rows; the client rejects null Matches.
 */
namespace Lastdrop.MatchMaker.Wire;

sealed record MatchPageBody(int Page, int PageSize, int Total, IReadOnlyList<MatchBody> Matches);
