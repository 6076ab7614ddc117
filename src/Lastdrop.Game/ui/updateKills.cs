namespace Lastdrop.Game;

/// <summary>The lifetime counters of this device: matches won and kills over all finished matches.</summary>
public sealed class updateKills : Behaviour
{
    public Text? Wins, kills;

    protected override void OnEnable()
    {
        if (Wins != null) Wins.text = PlayerPrefs.GetInt(EndMatchHUD.WinKey).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (kills != null) kills.text = PlayerPrefs.GetInt(EndMatchHUD.KillsKey).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
