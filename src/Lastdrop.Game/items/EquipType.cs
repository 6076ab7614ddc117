namespace Lastdrop.Game;

/// <summary>The body slot kinds; templates store the numbers, so the values never change.</summary>
public enum EquipType
{
    None = 0,
    /// <summary>The hand: what the character holds and uses.</summary>
    PrimaryUse = 1,
    Head = 2,
    Armor = 3,
    BackPack = 4,
    Foot = 5,
    /// <summary>The first-person view holder of the local player.</summary>
    FPSItemView = 6,
    PrimaryGun = 7,
    SecondaryGun = 8,
    MeleeWeapon = 9,
    Grenade = 10,
    /// <summary>Consumables and tools.</summary>
    Use = 11,
}
