namespace Lastdrop.Game;

/// <summary>
/// One player's row of the match's table: id (the connector's net id, also its character's
/// NetID), kills, team name, deaths and display name. Copied, never shared; the absent row is
/// all zeros and empty names.
/// </summary>
public record struct PlayerData
{
    public int ID;
    public int Score;
    public string Team;
    public int Dead;
    public string Name;
}
