namespace Lastdrop.Game;

// Scenes and saved layouts name this component "enable"; the lower-case name stays.
#pragma warning disable CS8981

/// <summary>While its own object is shown, the bottom equipment bar and the heads-up display are hidden.</summary>
public sealed class enable : Behaviour
{
    public GameObject? EquipBaixo;
    public GameObject? PlayerHUD;

    protected override void OnEnable() => Show(false);

    protected override void OnDisable() => Show(true);

    void Show(bool show)
    {
        if (EquipBaixo != null) EquipBaixo.SetActive(show);
        if (PlayerHUD != null) PlayerHUD.SetActive(show);
    }
}
#pragma warning restore CS8981
