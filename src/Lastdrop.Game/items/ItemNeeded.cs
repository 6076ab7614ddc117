namespace Lastdrop.Game;

/// <summary>One ingredient line of a recipe: how many units of which item it needs and takes.</summary>
[Serializable]
public sealed class ItemNeeded
{
    /// <summary>None: the line is skipped by every check and by the payment.</summary>
    public ItemData? Item;
    public int Num;
}
