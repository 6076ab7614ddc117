namespace Lastdrop.Networking;

/// <summary>One page of the match list; <paramref name="total"/> counts every match the filter lets through.</summary>
public sealed record MatchPage(int page, int pageSize, int total, IReadOnlyList<MatchDescription> matches);
