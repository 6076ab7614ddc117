namespace Lastdrop.Game;

/// <summary>Kinds of body slot; templates store the numbers, so they never change.</summary>
public enum EquipType
{
    None = 0,
    /// <summary>The hand: what the character holds and uses.</summary>
    PrimaryUse = 1,
    Head = 2,
    Armor = 3,
    BackPack = 4,
    Foot = 5,
    /// <summary>The local player's first-person view holder.</summary>
    FPSItemView = 6,
    PrimaryGun = 7,
    SecondaryGun = 8,
    MeleeWeapon = 9,
    Grenade = 10,
    Use = 11,
}
