/*
 * Writes the match list's events through source-generated methods: each body comes from its
 * attribute, whose placeholders are matched to parameters by name, ignoring case, so rename both
 * together.
 */
using Microsoft.Extensions.Logging;

namespace Lastdrop.MatchMaker;

/// <summary>The match list's log lines, the same for the store in memory and the one on Redis.</summary>
static partial class RegistryLog
{
    [LoggerMessage(Level = LogLevel.Information, Message = "Match {Id} created: \"{Name}\", size {Size}, private {IsPrivate}")]
    public static partial void Created(ILogger logger, ulong id, string name, int size, bool isPrivate);

    [LoggerMessage(Level = LogLevel.Information, Message = "Match {Id}: ticket issued")]
    public static partial void Joined(ILogger logger, ulong id);

    [LoggerMessage(Level = LogLevel.Information, Message = "Match {Id} destroyed by its host")]
    public static partial void Destroyed(ILogger logger, ulong id);

    /// <summary>
    /// RedisMatchRegistry passes the id as the text its sweep script returned, and the configured
    /// timeout as the seconds, not a measured silence.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Information, Message = "Match {Id} dropped: no heartbeat for {Seconds} s")]
    public static partial void Dropped(ILogger logger, string id, double seconds);

    /// <summary>
    /// The reason continues the sentence after the client's key, as in "already lists 3 matches".
    /// </summary>
    [LoggerMessage(Level = LogLevel.Warning, Message = "Create refused: {Client} {Reason}")]
    public static partial void Capped(ILogger logger, string client, string reason);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Match {Id}: refused, {Reason}")]
    public static partial void Refused(ILogger logger, ulong id, string reason);
}
