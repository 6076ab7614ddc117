namespace Lastdrop.Game;

/// <summary>Shows a storage's stock in the in-match screen: on start it finds that screen and opens "InventoryStock".</summary>
public sealed class NPCDialogManager : Behaviour
{
    public const string StockPanel = "InventoryStock";

    /// <summary>Found on start.</summary>
    public PlayerHUDCanvas? HUD;

    protected override void Start()
    {
        if (HUD == null) HUD = Varnix.Hud;
        if (HUD != null) HUD.OpenPanelByName(StockPanel);
    }

    public void CloseStock()
    {
        if (HUD != null) HUD.ClosePanelByName(StockPanel);
    }
}
