namespace Lastdrop.Game;

/// <summary>
/// Sits on a fighter's first-person holder: a weapon attached there is the fighter's, with
/// endless ammunition, no model and no sound of its own (the one in its hand shows and sounds).
/// </summary>
public sealed class AIWeapon : Behaviour
{
    [NonSerialized] public FPSWeaponEquipment? EquippedWeapon;

    /// <summary>The "OnAttached" message the inventory sends when it attaches an equipment view.</summary>
    public void OnAttached(GameObject item)
    {
        if (item == null || item.GetComponent<FPSWeaponEquipment>() is not { } weapon) return;
        EquippedWeapon = weapon;
        weapon.InfinityAmmo = true;
        weapon.IsVisible = false;
        if (weapon.GetComponent<AudioSource>() is { } sound) sound.enabled = false;
    }
}
