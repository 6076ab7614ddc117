namespace Lastdrop.Game;

/// <summary>
/// Where the match's screens find the player table, the chat and the final rank. Each is a
/// look-up, not a copy, so a screen always reads the current match's service.
/// </summary>
public static class MatchBoards
{
    public static Func<IPlayerTable?> Table = () => Varnix.NetworkGameplay?.playersManager;
    public static Func<IChatBox?> Chat = () => Varnix.NetworkGameplay?.chatLog;
    /// <summary>The local player's final rank (1 wins) and how many played, once the match is over.</summary>
    public static Func<(int rank, int playersAliveMax)> Result = () => Varnix.NetworkGameplay is { } m ? (m.EndgameRanked, m.PlayersAliveMax) : (0, 0);
}
