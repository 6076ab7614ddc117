namespace Lastdrop.Game;

/// <summary>
/// The quick bar: nine slots, keys 1 to 9, each bound to at most one entry through its
/// <see cref="ItemCollector.Shortcut"/>. Using a slot takes a holdable item into the hand and
/// wears anything else.
/// </summary>
public static class QuickSlots
{
    public const int Count = 9;

    /// <summary>What is used from the hand: weapons, grenades and things used up or placed. Worn gear and crafting stuff only look the part there.</summary>
    public static bool Holdable(ItemCollector c)
        => c.Num > 0 && c.Item is { FPSTemplate: not null, EquipTemplate.itemType: EquipType.PrimaryGun or EquipType.SecondaryGun or EquipType.MeleeWeapon or EquipType.Grenade or EquipType.Use };

    /// <summary>The entry bound to <paramref name="slot"/>, or none.</summary>
    public static ItemCollector? EntryFor(CharacterInventory inventory, int slot)
    {
        if (slot < 0 || slot >= Count) return null;
        foreach (ItemCollector c in inventory.Items)
            if (c.Shortcut == slot && c.Item != null && c.Num > 0) return c;
        return null;
    }

    /// <summary>Takes the slot's entry into use; false when the slot is empty.</summary>
    public static bool Use(CharacterInventory inventory, int slot)
    {
        if (EntryFor(inventory, slot) is not { } entry) return false;
        if (Holdable(entry)) inventory.ToggleUseEquipped(entry);
        else inventory.EquipItemByCollector(entry);
        return true;
    }

    /// <summary>
    /// Binds <paramref name="entry"/> to <paramref name="slot"/>. The entry that had the slot takes
    /// the new one's old binding, so two entries never share a slot.
    /// </summary>
    public static void Bind(CharacterInventory inventory, ItemCollector entry, int slot)
    {
        if (slot < 0 || slot >= Count || entry?.Item == null || !inventory.Items.Contains(entry)) return;
        ItemCollector? had = EntryFor(inventory, slot);
        if (had != null && !ReferenceEquals(had, entry)) inventory.SwarpShortcut(entry, had);
        inventory.SetShortcut(entry, slot);
        // Leftovers from an older save may still name the slot twice.
        foreach (ItemCollector c in inventory.Items)
            if (!ReferenceEquals(c, entry) && c.Shortcut == slot) inventory.SetShortcut(c, -1);
    }

    /// <summary>The first slot no entry is bound to, or -1.</summary>
    public static int FirstFree(CharacterInventory inventory)
    {
        for (int s = 0; s < Count; s++)
            if (EntryFor(inventory, s) == null) return s;
        return -1;
    }

    /// <summary>
    /// Gives every holdable entry not seen before (not in <paramref name="known"/>) the first free
    /// slot, as a picked-up gun lands on the bar. An entry the player let go from the bar stays off it.
    /// </summary>
    public static void Fill(CharacterInventory inventory, HashSet<ItemCollector> known)
    {
        known.RemoveWhere(k => !inventory.Items.Contains(k));
        foreach (ItemCollector c in inventory.Items)
        {
            if (!known.Add(c) || !Holdable(c) || c.Shortcut >= 0) continue;
            int free = FirstFree(inventory);
            if (free >= 0) inventory.SetShortcut(c, free);
        }
    }

    /// <summary>The next (or previous) filled slot after the one in the hand, taken into use; -1 when the bar is empty.</summary>
    public static int Step(CharacterInventory inventory, int direction)
    {
        int at = -1;
        foreach (ItemCollector c in inventory.Items)
            if (c.InUse && c.Shortcut >= 0 && c.Shortcut < Count) at = c.Shortcut;
        int start = at >= 0 ? at : direction > 0 ? -1 : Count;
        for (int i = 1; i <= Count; i++)
        {
            int s = ((start + direction * i) % Count + Count) % Count;
            if (EntryFor(inventory, s) is { } entry && !entry.InUse)
            {
                Use(inventory, s);
                return s;
            }
        }
        return -1;
    }
}
