namespace Lastdrop.Game;

/// <summary>What the match's screens read of the player table: the rows in joining order and the team names in order of first appearance.</summary>
public interface IPlayerTable
{
    IReadOnlyList<PlayerData> PlayerList { get; }
    IReadOnlyList<string> TeamsList { get; }
}
