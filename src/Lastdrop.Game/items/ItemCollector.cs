namespace Lastdrop.Game;

/// <summary>One inventory entry: a database template and its count, tag value, quick-bar slot and body slot.</summary>
public sealed class ItemCollector
{
    /// <summary>The database template, never a world copy.</summary>
    public ItemData? Item;
    public int Num;
    /// <summary>Per-entry tag value (a gun's loaded cartridges); −1 = none.</summary>
    public int NumTag = -1;
    /// <summary>Filled from a text.</summary>
    public bool Active;
    /// <summary>Quick-bar slot, −1 = none.</summary>
    public int Shortcut = -1;
    /// <summary>Body slot it is equipped in, −1 = not equipped.</summary>
    public int EquipIndex = -1;
    public int EquipMod = -1;
    /// <summary>This is the entry held in the hands.</summary>
    public bool InUse;
    /// <summary>Position in the owner's list, renumbered every frame.</summary>
    public int InventoryIndex;
    /// <summary>Database index of <see cref="Item"/>.</summary>
    public int ItemIndex;

    public void Clear()
    {
        NumTag = -1;
        Shortcut = -1;
        EquipIndex = -1;
        InUse = false;
        InventoryIndex = -1;
        ItemIndex = -1;
    }
}
