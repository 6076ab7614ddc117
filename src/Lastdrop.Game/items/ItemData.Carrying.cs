namespace Lastdrop.Game;

// What a carried item becomes: its body and first-person equipment.
public partial class ItemData
{
    /// <summary>The third-person equipment of <see cref="ItemEquip"/>, or null.</summary>
    public ItemEquipment? EquipTemplate => ItemEquip != null ? ItemEquip.GetComponent<ItemEquipment>() : null;

    /// <summary>The first-person equipment of <see cref="ItemFPS"/>, or null.</summary>
    public FPSItemEquipment? FPSTemplate => ItemFPS != null ? ItemFPS.GetComponent<FPSItemEquipment>() : null;
}
