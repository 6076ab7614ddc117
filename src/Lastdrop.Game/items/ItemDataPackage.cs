namespace Lastdrop.Game;

/// <summary>An item template and a count: starting items and item sets.</summary>
[Serializable]
public sealed class ItemDataPackage
{
    public ItemData? item;
    public int Num = 1;
}
