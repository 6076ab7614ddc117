namespace Lastdrop.Game;

/// <summary>A buildable object in hand; the server spawns <see cref="Item"/> where it is placed.</summary>
public class FPSItemPlacing : FPSItemEquipment
{
    /// <summary>Template of the placed networked object (carries an <see cref="ObjectPlacing"/>).</summary>
    public GameObject? Item;
}
