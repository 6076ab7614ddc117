namespace Lastdrop.Game;

/// <summary>
/// A gun or melee weapon in hand. Every peer casts a shot's pellets from the database template's
/// statistics, never from values in the message, so these fields of the template are the shot.
/// </summary>
public class FPSWeaponEquipment : FPSItemEquipment
{
    /// <summary>Pellets per shot (0 counts as 1).</summary>
    public byte BulletNum = 1;
    /// <summary>Spread of the pellets, in thousandths of the aim direction's length.</summary>
    public byte Spread = 20;
    /// <summary>Damage per pellet before the hit box's multipliers.</summary>
    public byte Damage = 10;
    /// <summary>How many objects one pellet may hit.</summary>
    public byte MaxPenetrate = 1;
    /// <summary>Pellet range.</summary>
    public float Distance = 100f;
    /// <summary>Automatic fire while the trigger is held; false fires once per press.</summary>
    public bool HoldFire = true;
    /// <summary>Shortest time between two shots, in seconds.</summary>
    public float FireRate = 0.09f;
    /// <summary>Cartridges in the magazine.</summary>
    public int Ammo;
    /// <summary>The inventory entry this gun was taken from; its tag value keeps the loaded cartridges.</summary>
    [NonSerialized] public ItemCollector? CollectorSlot;
}
