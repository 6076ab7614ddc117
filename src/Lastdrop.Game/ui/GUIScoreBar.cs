namespace Lastdrop.Game;

/// <summary>One player's row of the scoreboard: name, kills and deaths of the row copied when the board was drawn.</summary>
public sealed class GUIScoreBar : Behaviour
{
    public Text? Name, Kills, Deads;
    public PlayerData Player;

    protected override void Update()
    {
        if (Name != null) Name.text = Player.Name ?? "";
        if (Kills != null) Kills.text = Player.Score.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (Deads != null) Deads.text = Player.Dead.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
