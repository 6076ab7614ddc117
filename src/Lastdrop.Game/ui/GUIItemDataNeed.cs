namespace Lastdrop.Game;

/// <summary>One ingredient line under an expanded recipe card: the item, and whether the player holds enough of it.</summary>
public sealed class GUIItemDataNeed : GUIItemData
{
    public Color Ready = new(0, 1, 0, 1);
    public Color NotReady = new(1, 0, 0, 1);
    public CharacterInventory? Inventory;
    public int Need;

    protected override void Update()
    {
        base.Update();
        if (Item == null || Num == null || Inventory == null) return;
        // Any one entry holding enough reads ready; the craft itself counts the first entry only.
        bool ready = Inventory.CheckItem(Item, Need);
        if ((ready, Need) != shown)
        {
            shown = (ready, Need);
            Num.text = ready ? "X " + Need + " Ready" : "X " + Need;
        }
        Num.color = ready ? Ready : NotReady;
    }

    // The text is made again only when it changes: the line redraws every frame while open.
    (bool, int) shown = (false, int.MinValue);
}
