namespace Lastdrop.Game;

/// <summary>
/// The in-match screen and its panels ("Lose", "Win", "InGameMenu", …). Its bars, labels and
/// per-frame control of the touch controls and mouse lock arrive with the interface work.
/// </summary>
public sealed class PlayerHUDCanvas : PanelsManager
{
    /// <summary>Busy display shown while match-making or counting down.</summary>
    public GameObject? ProcessPopup;

    protected override void Awake()
    {
        Varnix.Hud = this;
        if (Pages.Length > 0) ClosePanel(Pages[0]);
    }
}
