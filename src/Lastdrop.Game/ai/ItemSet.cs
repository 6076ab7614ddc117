namespace Lastdrop.Game;

/// <summary>One stage of a fighter's starting items.</summary>
[Serializable]
public sealed class ItemSet
{
    public ItemData[] Items = [];
    /// <summary>One random item of the stage instead of all of them.</summary>
    public bool RandomEquipOne = true;
    /// <summary>Base wait before the next stage, seconds (0 to 9 more are added).</summary>
    public float NextTime = 60f;
}
