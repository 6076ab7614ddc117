namespace Lastdrop.Game;

/// <summary>The component that holds a character's first-person item (its inventory).</summary>
public interface IFPSItemHolder
{
    /// <summary>The item in hand, or null with empty hands.</summary>
    IFPSItem? FPSEquipment { get; }
}
