namespace Lastdrop.Game;

/// <summary>
/// What a player can make. Each ingredient count must fit in one inventory entry (entries of
/// one item are not added up), so only stacking items are ever needed more than once.
/// </summary>
public static class Recipes
{
    /// <summary>For the crafting screen, in the order it lists them.</summary>
    public static ItemCrafter[] Crafting() =>
    [
        Recipe(ItemTable.Bandage, 1, 3f, (ItemTable.Cloth, 2)),
        Recipe(ItemTable.Campfire, 1, 4f, (ItemTable.Wood, 3)),
        Recipe(ItemTable.WoodenWall, 1, 5f, (ItemTable.Wood, 4)),
        Recipe(ItemTable.StorageBox, 1, 8f, (ItemTable.Wood, 6), (ItemTable.Metal, 1)),
        Recipe(ItemTable.PistolAmmo, 12, 4f, (ItemTable.Metal, 1)),
        Recipe(ItemTable.Backpack, 1, 10f, (ItemTable.Cloth, 6)),
        Recipe(ItemTable.Vest, 1, 12f, (ItemTable.Metal, 4), (ItemTable.Cloth, 2)),
    ];

    /// <summary>For a cooking place.</summary>
    public static ItemCrafter[] Cooking() =>
    [
        Recipe(ItemTable.CookedMeat, 1, 8f, (ItemTable.RawMeat, 1)),
    ];

    static ItemCrafter Recipe(int result, int num, float seconds, params (int kind, int num)[] needs) => new()
    {
        ItemResult = ItemTable.Template(result),
        NumResult = num,
        CraftTime = seconds,
        ItemNeeds = needs.Select(n => new ItemNeeded { Item = ItemTable.Template(n.kind), Num = n.num }).ToArray(),
    };
}
