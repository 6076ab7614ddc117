using System.Text;

namespace Lastdrop.Game;

/// <summary>
/// The items lying within reach of the local player, as cards of the kind "Ground". Rebuilt when
/// the kinds nearby change: the key is their database indexes, so one item swapped for another
/// of its kind keeps the cards.
/// </summary>
public sealed class GUIItemGroundLoader : GUIItemLoader
{
    /// <summary>
    /// How far the player reaches for a ground item: the interact key's reach, so an item the
    /// player drops (2 back on x and z, 2.8 away) is still in the list it was dropped on.
    /// </summary>
    public const float Reach = FPSRayActive.InteractionLength;

    public ItemCollector[] getitems = [new ItemCollector()];
    public string tmp = "";

    readonly StringBuilder key = new();

    public GUIItemGroundLoader() => Type = GUIItemCollector.KindGround;

    protected override void OnEnable() { }

    protected override void OnDisable()
    {
        getitems = [new ItemCollector()];
        tmp = "";
    }

    protected override void Update()
    {
        CharacterInventory? inventory = GUICrafting.LocalInventory();
        if (inventory == null) return;
        List<ItemCollector> items = inventory.GetAllItemAround(Reach);
        key.Clear();
        foreach (ItemCollector c in items) key.Append(c.ItemIndex).Append(',');
        if (key.Equals(tmp.AsSpan())) return;
        getitems = items.ToArray();
        tmp = key.ToString();
        UpdateGUIInventory();
    }

    public override void UpdateGUIInventory()
    {
        Clear();
        foreach (ItemCollector c in getitems)
            if (c != null && c.Num > 0 && c.Item != null && c.ItemIndex >= 0) AddCard(c, null, Type);
    }
}
