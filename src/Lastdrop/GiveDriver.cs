using System.Globalization;
using Lastdrop.Game;

namespace Lastdrop;

/// <summary>
/// --give: development and scripts only. Once the local player's character is in (and its saved
/// state is back from the host), its own inventory gets the listed items (by their table names
/// without spaces), as if picked up.
/// </summary>
public sealed class GiveDriver : IWorldSystem
{
    public const int MaxCount = 999;

    readonly World world;
    readonly IReadOnlyList<(string item, int num)> items;
    bool given;

    public GiveDriver(World world, IReadOnlyList<(string item, int num)> items)
    {
        this.world = world;
        this.items = items;
    }

    public int Order => 915;

    static string Key(string name) => name.Replace(" ", "");

    /// <summary>"Wood=6,Cloth=2" as (name, count) pairs; null with a reason when a name or count is wrong.</summary>
    public static List<(string, int)>? Parse(string text, out string problem)
    {
        problem = "";
        var list = new List<(string, int)>();
        var names = ItemTable.Kinds.Select(k => Key(k.Name)).ToArray();
        foreach (string part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            string[] kv = part.Split('=', 2, StringSplitOptions.TrimEntries);
            string? name = names.FirstOrDefault(n => string.Equals(n, kv[0], StringComparison.OrdinalIgnoreCase));
            if (name is null)
            {
                problem = $"there is no item named '{kv[0]}' (items: {string.Join(", ", names)}).";
                return null;
            }
            int num = 1;
            if (kv.Length == 2 && (!int.TryParse(kv[1], NumberStyles.None, CultureInfo.InvariantCulture, out num) || num < 1 || num > MaxCount))
            {
                problem = $"'{part}' needs a count from 1 to {MaxCount}.";
                return null;
            }
            list.Add((name, num));
        }
        if (list.Count == 0) problem = "needs items, as NAME=COUNT separated by commas (e.g. Wood=6,Cloth=2).";
        return list.Count == 0 ? null : list;
    }

    public void OnFrameEnd()
    {
        if (given) return;
        using var scope = world.Enter();
        if (Varnix.playerManager?.PlayingCharacter is not { } c || !c || c.GetComponent<CharacterInventory>() is not { } inventory) return;
        // A client's saved state comes back from its host and replaces the inventory: give after it.
        if (c.AwaitingSave) return;
        given = true;
        foreach (var (item, num) in items)
        {
            int index = ItemTable.Kinds.ToList().FindIndex(k => Key(k.Name) == item);
            if (ItemTable.Template(index) is { } template) inventory.AddItemByItemData(template, num, -1, -1);
        }
        world.Log.Info($"Given {string.Join(", ", items.Select(i => i.item + " × " + i.num))}");
    }
}
