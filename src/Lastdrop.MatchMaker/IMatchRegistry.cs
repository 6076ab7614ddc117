namespace Lastdrop.MatchMaker;

/// <summary>
/// Where the matches are kept: <see cref="MatchRegistry"/> in this process's memory, or
/// <see cref="RedisMatchRegistry"/> shared by every service process on one Redis. The
/// "MatchMaker:Store" setting picks one; both answer alike.
/// </summary>
interface IMatchRegistry
{
    Task<int> CountAsync();

    Task<(Verdict Verdict, CreatedEntry? Created)> CreateAsync(ClientAddress client, string name, int size, string? password, int hostPort);

    /// <summary>One page of the matches whose name contains <paramref name="filter"/> (any case), oldest first.</summary>
    Task<(List<MatchListing> Page, int Total)> ListAsync(int page, int pageSize, string filter);

    Task<(Verdict Verdict, JoinGrant? Grant)> JoinAsync(ClientAddress client, ulong id, string? password);

    Task<MatchFailure> DestroyAsync(ulong id, string token);

    Task<MatchFailure> HeartbeatAsync(ulong id, string token, int currentSize);

    /// <summary>Uses up a join ticket for its match's host: a ticket is good once, whichever process sees it.</summary>
    Task<MatchFailure> RedeemAsync(ulong id, string token, string ticket);
}
