namespace Lastdrop.Game;

/// <summary>An item template and a count: starter items and item sets.</summary>
public sealed class ItemDataPackage
{
    public ItemData? item;
    public int Num = 1;
}
