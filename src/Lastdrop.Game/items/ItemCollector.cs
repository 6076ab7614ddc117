namespace Lastdrop.Game;

/// <summary>One entry of an inventory. <see cref="Item"/> is always the database template, never a world copy.</summary>
[Serializable]
public sealed class ItemCollector
{
    public ItemData? Item;
    public int Num;
    /// <summary>Per-entry tag value (a gun's loaded cartridges); −1 = none.</summary>
    public int NumTag = -1;
    /// <summary>Filled from text.</summary>
    public bool Active;
    /// <summary>Quick-bar slot, −1 = none.</summary>
    public int Shortcut = -1;
    /// <summary>Index of the body slot it is worn in, −1 = not worn.</summary>
    public int EquipIndex = -1;
    /// <summary>Reserved; nothing reads it.</summary>
    public int EquipMod = -1;
    /// <summary>The entry held in the hands.</summary>
    public bool InUse;
    /// <summary>Position in the owner's list, renumbered every frame.</summary>
    public int InventoryIndex;
    /// <summary>Database index of <see cref="Item"/>.</summary>
    public int ItemIndex;

    /// <summary>Empties the entry; its count, fill flag and reserved value stay.</summary>
    public void Clear()
    {
        Item = null;
        NumTag = -1;
        Shortcut = -1;
        EquipIndex = -1;
        InUse = false;
        InventoryIndex = -1;
        ItemIndex = -1;
    }
}
