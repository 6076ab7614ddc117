namespace Lastdrop.Game;

// How an item behaves once carried: stacking, uniqueness and what it looks like on a body.
public partial class ItemData
{
    /// <summary>Entries of this item merge into one whose count grows; otherwise every copy is its own entry of 1.</summary>
    public bool Stack = true;
    /// <summary>A character holds at most as many per equipment kind as it has body slots of that kind.</summary>
    public bool UniqueItem;
    /// <summary>The inventory list hides the entry while it sits in a body slot.</summary>
    public bool HideOnUse = true;
    /// <summary>Template of what is attached to the body when equipped (carries an <see cref="ItemEquipment"/>).</summary>
    public GameObject? ItemEquip;
    /// <summary>Taking it into the hands remembers it, so using up a consumable switches back to it.</summary>
    public bool SavePreviousUse = true;

    /// <summary>The third-person equipment of <see cref="ItemEquip"/>, or null.</summary>
    public ItemEquipment? EquipTemplate => ItemEquip != null ? ItemEquip.GetComponent<ItemEquipment>() : null;

    /// <summary>The first-person equipment of <see cref="ItemFPS"/>, or null.</summary>
    public FPSItemEquipment? FPSTemplate => ItemFPS != null ? ItemFPS.GetComponent<FPSItemEquipment>() : null;
}
