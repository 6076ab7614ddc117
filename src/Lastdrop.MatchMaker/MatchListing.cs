namespace Lastdrop.MatchMaker;

/// <summary>What the list shows of a match, copied out under the registry's lock.</summary>
sealed record MatchListing(ulong NetworkId, string Name, int CurrentSize, int MaxSize, bool IsPrivate);
