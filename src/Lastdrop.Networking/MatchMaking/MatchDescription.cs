namespace Lastdrop.Networking;

/// <summary>One row of the online match list.</summary>
public sealed record MatchDescription(ulong networkId, string name, int currentSize, int maxSize, bool isPrivate);
