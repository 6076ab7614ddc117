namespace Lastdrop.Game;

/// <summary>
/// What other players see of an item on a body: the slot kind it fits, whether it equips or goes
/// into the hand by itself, and the animation set it asks of the character.
/// </summary>
public class ItemEquipment : Behaviour
{
    public EquipType itemType;
    /// <summary>Equipping also takes it into the hand.</summary>
    public bool AutoToggle;
    /// <summary>Equipped as soon as it enters the inventory.</summary>
    public bool AutoEquip;
    /// <summary>Animation set sent with "OnEquipChanged".</summary>
    public int UsingType;
    /// <summary>Fraction of damage absorbed when worn in an armour slot.</summary>
    public float Armor;
    public int InventoryPlus;

    /// <summary>Replays a shot or blow this copy didn't fire itself (muzzle flash, tracer, sound).</summary>
    public virtual void Action(Vector3 direction, byte num, byte spread, byte seed) { }
}
