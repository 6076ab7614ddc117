namespace Lastdrop.Game;

/// <summary>Another inventory (an opened box) as cards; the display opens it with the kind "Stock".</summary>
public sealed class GUIIStockItemLoader : GUIItemLoader
{
    public GUIIStockItemLoader() => Type = GUIItemCollector.KindStock;

    public void OpenInventory(CharacterInventory? inventory, string type)
    {
        Type = type;
        currentInventory = inventory;
        if (inventory == null) Clear();
        else UpdateGUIInventory();
    }
}
