namespace Lastdrop.MatchMaker.Wire;

/// <summary>Body of POST /matches/{id}/heartbeat.</summary>
sealed class HeartbeatBody
{
    public int? CurrentSize { get; set; }
}
