namespace Lastdrop.MatchMaker;

/// <summary>
/// Up to <c>perSecond</c> takes a second, refilled continuously by the service's clock, so
/// tests can drive it. Holds one second's worth at most. Not thread-safe.
/// </summary>
sealed class TokenBucket(int perSecond, DateTimeOffset now)
{
    double tokens = perSecond;
    DateTimeOffset last = now;

    public bool TryTake(DateTimeOffset now)
    {
        if (now > last)
        {
            tokens = Math.Min(perSecond, tokens + (now - last).TotalSeconds * perSecond);
            last = now;
        }
        if (tokens < 1) return false;
        tokens--;
        return true;
    }

    /// <summary>True when it has refilled, so a fresh bucket would behave the same.</summary>
    public bool Full(DateTimeOffset now) => tokens + (now - last).TotalSeconds * perSecond >= perSecond;
}
