/*
 * Builds the details text of an item from whatever templates it carries: gun figures, worn
 * equipment, and the effects of something used up. Lines gathers the facts in that fixed order and
 * leaves out those that don't apply, and Describe joins them under the item's own description.
 * Numbers are written with the invariant culture, so they read the same on every system.
 */
using System.Globalization;
using System.Text;

namespace Lastdrop.Game;

/// <summary>The details text of an item: its description, then what matters in play, a line each.</summary>
public static class ItemFacts
{
    public static string Describe(ItemData item, ItemCollector? entry = null)
    {
        var b = new StringBuilder();
        if (item.Description.Length > 0) b.Append(item.Description);
        foreach (string line in Lines(item, entry))
        {
            // The break goes in only once there is text, so an item without a description starts
            // straight with its first fact.
            if (b.Length > 0) b.Append('\n');
            b.Append(line);
        }
        return b.ToString();
    }

    public static List<string> Lines(ItemData item, ItemCollector? entry = null)
    {
        var lines = new List<string>();
        CultureInfo c = CultureInfo.InvariantCulture;
        if (item.FPSTemplate is FPSWeaponEquipment gun)
        {
            // The fraction is dropped and anything below one counts as a single pellet; damage 12
            // with 8 pellets reads "Damage 12 × 8", with one pellet just "Damage 12".
            int pellets = Math.Max(1, (int)gun.BulletNum);
            lines.Add("Damage " + gun.Damage.ToString(c) + (pellets > 1 ? " × " + pellets.ToString(c) : ""));
            // The loaded count needs an entry whose NumTag is zero or more: 7 of 30 reads
            // "Magazine 7 / 30", otherwise only "Magazine 30".
            lines.Add("Magazine " + (entry != null && entry.NumTag >= 0 ? entry.NumTag.ToString(c) + " / " : "") + gun.AmmoMax.ToString(c));
        }
        if (item.EquipTemplate is { } equip)
        {
            // A fraction of the damage taken.
            if (equip.Armor > 0f) lines.Add("Armour " + MathF.Round(equip.Armor * 100f).ToString(c) + "%");
            if (equip.InventoryPlus > 0) lines.Add("Carries +" + equip.InventoryPlus.ToString(c));
            string? slot = Slot(equip.itemType);
            if (slot != null) lines.Add("Goes on the " + slot);
        }
        if (item.FPSTemplate is FPSItemSpending { Item: { } effect })
        {
            // The three components are looked up separately, so one effect can contribute lines
            // from several of them.
            if (effect.GetComponent<ApplyFood>() is { } food)
            {
                if (food.HealthPlus > 0) lines.Add("Health +" + food.HealthPlus.ToString(c));
                if (food.DrinkPlus > 0) lines.Add("Pills +" + food.DrinkPlus.ToString(c));
            }
            if (effect.GetComponent<ApplyNeeds>() is { } needs)
            {
                if (needs.FoodPlus > 0) lines.Add("Food +" + needs.FoodPlus.ToString(c));
                if (needs.WaterPlus > 0) lines.Add("Water +" + needs.WaterPlus.ToString(c));
                if (needs.HealthPlus > 0) lines.Add("Health +" + needs.HealthPlus.ToString(c));
            }
            if (effect.GetComponent<FuelApplying>() is { } fuel) lines.Add("Fuel +" + fuel.FuelPlus.ToString("0", c));
        }
        return lines;
    }

    /// <summary>
    /// Null means no place is named, and Lines then leaves the "Goes on the" line out.
    /// </summary>
    static string? Slot(EquipType t) => t switch
    {
        EquipType.Head => "head",
        EquipType.Armor => "chest",
        EquipType.BackPack => "back",
        EquipType.Foot => "feet",
        EquipType.PrimaryGun => "back",
        EquipType.SecondaryGun => "hip",
        EquipType.MeleeWeapon or EquipType.Grenade or EquipType.Use => "belt",
        _ => null,
    };
}
