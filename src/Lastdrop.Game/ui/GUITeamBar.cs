namespace Lastdrop.Game;

/// <summary>A team's header on the scoreboard.</summary>
public sealed class GUITeamBar : Behaviour
{
    public Text? TeamName;
}
