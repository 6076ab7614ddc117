/*
 * Gives the client's JSON its shape; nullable answer fields let the converters turn missing values
 * into BadResponse.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Lastdrop.Networking;

// The service's JSON shapes, kept private: the public records are what the game sees.
public sealed partial class MatchMakerClient
{
    /// <summary>
    /// Web defaults would accept quoted numbers; Strict makes them a JsonException.
    /// </summary>
    static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web)
    {
        NumberHandling = JsonNumberHandling.Strict,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    };

    /// <summary>
    /// A set failure comes with status 0 and empty content, so readers check it first.
    /// </summary>
    sealed record Answer(MatchMakerResult? failure, int status, byte[] content);

    sealed record CreateWire(string name, int size, bool isPrivate, string? password, string? hostAddress, int hostPort);

    sealed record CreatedWire(ulong matchId, string? hostToken, string? ticketKey, int heartbeatSeconds, int ticketSeconds, long serviceTime);

    sealed record PageWire(int page, int pageSize, int total, List<MatchWire?>? matches);

    sealed record MatchWire(ulong networkId, string? name, int currentSize, int maxSize, bool isPrivate);

    sealed record JoinWire(string password);

    sealed record JoinedWire(ulong networkId, string? hostAddress, int hostPort, string? ticket, long ticketExpiry);

    sealed record HeartbeatWire(int currentSize);

    /// <summary>
    /// A known code overrides the status: 409 alone means Full, but with name-taken it becomes
    /// NameTaken.
    /// </summary>
    sealed record ErrorWire(string? error, string? code);
}
